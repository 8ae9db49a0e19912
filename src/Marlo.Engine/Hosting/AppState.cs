namespace Marlo.Engine;

/// <summary>Application facts the host decides (platform, folders) and the game may change (reachability).</summary>
public sealed class AppState
{
    private readonly List<string> _openedUrls = new();
    private string _clipboard = string.Empty;
    private KeyValueStore? _store;
    private Task<KeyValueStore>? _opening;
    private readonly object _storeGate = new();

    public DevicePlatform Platform { get; set; } = DevicePlatform.Desktop;

    /// <summary>Writable folder that survives restarts.</summary>
    public string PersistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "marlo-data");

    /// <summary>The folder the package ships (on a simulated Android a "file://" URL, as phones hand it out).</summary>
    public string PackagedDataPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "package");

    /// <summary>Written by the simulated build; read by the game as the running version.</summary>
    public string Version { get; set; } = "1.0.0";

    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalAreaNetwork;

    public string DeviceUniqueIdentifier { get; set; } = Environment.MachineName;

    public bool IsPaused { get; internal set; }

    public bool QuitRequested { get; private set; }

    public bool HasShutDown { get; internal set; }

    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>The window backend replaces these to reach the real system clipboard.</summary>
    public Func<string>? ClipboardReader { get; set; }

    public Action<string>? ClipboardWriter { get; set; }

    /// <summary>The window backend (or device simulator) decides what opening a URL means.</summary>
    public Action<string>? UrlOpener { get; set; }

    public string Clipboard
    {
        get => ClipboardReader?.Invoke() ?? _clipboard;
        set
        {
            if (ClipboardWriter != null)
            {
                ClipboardWriter(value);
            }
            else
            {
                _clipboard = value;
            }
        }
    }

    /// <summary>The durable key-value store, one file in the persistent data folder, opened on first use.</summary>
    /// <summary>
    /// The host's store, opened on first use; a worker may be the first to ask (the list-server request reads
    /// its address there), so the first use is taken under a lock and the store is opened once.
    /// </summary>
    public KeyValueStore Store
    {
        get
        {
            if (Volatile.Read(ref _store) is { } store)
            {
                return store;
            }
            lock (_storeGate)
            {
                if (_store == null)
                {
                    var opening = _opening;
                    _opening = null;
                    Volatile.Write(ref _store, opening?.GetAwaiter().GetResult() ?? new KeyValueStore(PersistentDataPath));
                }
                return _store!;
            }
        }
    }

    /// <summary>
    /// Starts opening the store on a worker, so that its first use does not wait for the file and the
    /// database library to start up (tens of milliseconds on a cold start); the folder must be final.
    /// </summary>
    public void PrepareStore()
    {
        lock (_storeGate)
        {
            if (_store == null && _opening == null)
            {
                var folder = PersistentDataPath;
                StoreFileWasAbsent = !File.Exists(Path.Combine(folder, KeyValueStore.DefaultFileName));
                _opening = Task.Run(() => new KeyValueStore(folder));
            }
        }
    }

    /// <summary>
    /// True when <see cref="PrepareStore"/> found no store file in the folder: a first start, whose store holds
    /// nothing from an earlier run. Opening a new store costs tens of milliseconds (the file made durable), which
    /// a reader of what an earlier run left need not wait for.
    /// </summary>
    public bool StoreFileWasAbsent { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Saves and closes the store; the next use opens it again.</summary>
    public void CloseStore()
    {
        lock (_storeGate)
        {
            var opening = _opening;
            _opening = null;
            opening?.GetAwaiter().GetResult().Dispose();
            _store?.Dispose();
            _store = null;
        }
    }

    public void OpenUrl(string url)
    {
        _openedUrls.Add(url);
        Log.Info("open url: " + url);
        UrlOpener?.Invoke(url);
    }
}

using System.Collections.Concurrent;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Player;

/// <summary>
/// Keeps the running game's scripts in step with their source folder ("--watch-scripts"): a script saved
/// there is written, as the builder stores it, into the data folder's "luabytes" folder the client loads
/// from (atomically, so a reader never sees half a file), and reloaded in the running state without a
/// restart. The file system's events arrive on pool threads and only mark files; the main thread takes
/// them once a frame has passed with no new event, so the several events of one save make one reload.
/// </summary>
public sealed class ScriptWatch : Component
{
    /// <summary>Frames without a new event before the marked files are taken.</summary>
    public const int QuietFrames = 2;

    private readonly ConcurrentDictionary<string, byte> _marked = new(StringComparer.Ordinal);
    private FileSystemWatcher? _watcher;
    private string _root = string.Empty;
    private int _events;
    private int _seenEvents;
    private int _quietFrames;
    private volatile bool _rescan;
    private LuaRuntime? _lastState;
    private readonly HashSet<string> _edited = new(StringComparer.Ordinal);

    /// <summary>The source folder watched.</summary>
    public string Root => _root;

    /// <summary>File-system events seen so far (any thread may read it).</summary>
    public int Events => Volatile.Read(ref _events);

    /// <summary>Script files written into the data folder so far.</summary>
    public int Written { get; private set; }

    /// <summary>
    /// Reloads a stored script after it was written: its stored name and source path give the names
    /// reloaded, or null when it failed. By default the running host's state reloads it.
    /// </summary>
    public Func<string, string, IReadOnlyList<string>?>? Reload { get; set; }

    /// <summary>Starts watching <paramref name="folder"/> and everything below it for changed ".lua" files.</summary>
    public void Watch(string folder)
    {
        _root = Path.GetFullPath(folder);
        _watcher?.Dispose();
        // Every name, not only "*.lua": a folder made (or moved in) with scripts inside has its scripts
        // written before the watcher watches it, so its arrival is what tells of them.
        _watcher = new FileSystemWatcher(_root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        _watcher.Changed += (_, e) => Mark(e.FullPath);
        _watcher.Created += (_, e) => Arrived(e.FullPath);
        _watcher.Renamed += (_, e) => Arrived(e.FullPath);
        // Too many changes at once overflow the watcher's buffer: compare every file then.
        _watcher.Error += (_, _) =>
        {
            _rescan = true;
            Interlocked.Increment(ref _events);
        };
        _watcher.EnableRaisingEvents = true;
        Log.Info($"player: watching {_root} for script changes");
    }

    protected override void OnFrame()
    {
        // A new state (after a return to the login screen) started from what the update installed: put the
        // scripts edited in this run back into it.
        var state = LuaLoadManager.Instance?.m_luaState;
        if (state != null && state != _lastState)
        {
            if (_lastState != null)
            {
                foreach (var path in _edited)
                {
                    Mark(path);
                }
            }
            _lastState = state;
        }
        var events = Events;
        if (events != _seenEvents)
        {
            _seenEvents = events;
            _quietFrames = 0;
            return;
        }
        if ((_marked.IsEmpty && !_rescan) || ++_quietFrames < QuietFrames)
        {
            return;
        }
        _quietFrames = 0;
        var paths = new List<string>();
        if (_rescan)
        {
            _rescan = false;
            paths.AddRange(Directory.Exists(_root) ? Directory.GetFiles(_root, "*.lua", SearchOption.AllDirectories) : []);
        }
        foreach (var path in _marked.Keys)
        {
            if (_marked.TryRemove(path, out _))
            {
                paths.Add(path);
            }
        }
        foreach (var path in paths.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            Rebuild(path);
        }
    }

    protected override void OnDestroyed()
    {
        _watcher?.Dispose();
        _watcher = null;
    }

    private void Mark(string path)
    {
        if (!path.EndsWith(".lua", StringComparison.Ordinal))
        {
            return;
        }
        _marked[path] = 0;
        Interlocked.Increment(ref _events);
    }

    private void Arrived(string path)
    {
        if (!Directory.Exists(path))
        {
            Mark(path);
            return;
        }
        try
        {
            foreach (var script in Directory.EnumerateFiles(path, "*.lua", SearchOption.AllDirectories))
            {
                Mark(script);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone again, or not readable: the next events say what is there.
        }
    }

    private void Rebuild(string path)
    {
        var relative = Path.GetRelativePath(_root, path).Replace('\\', '/');
        if (relative.StartsWith("../", StringComparison.Ordinal) || Path.IsPathRooted(relative) || !relative.EndsWith(".lua", StringComparison.Ordinal))
        {
            return;
        }
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                Log.Info($"player: {relative} is gone from the script folder; the running game keeps what it loaded");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still being written or locked by the editor: the next quiet frames try again.
            Log.Warning($"player: cannot read {relative} yet ({e.Message}); trying again");
            Mark(path);
            return;
        }
        if (bytes.Length == 0)
        {
            // An editor that empties the file before writing it: the rest of the save comes with its own event.
            return;
        }
        var stored = LuaFileLoader.GetStoredName(relative);
        var target = ResourcePath.GetLuaFilePath(stored);
        try
        {
            if (File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(bytes))
            {
                return;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            AtomicFile.WriteAllBytes(target, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"player: cannot write {target}: {e.Message}");
            return;
        }
        Written++;
        _edited.Add(path);
        var reload = Reload ?? ReloadInHost;
        var names = reload(stored, path);
        if (names == null)
        {
            Log.Error($"player: {relative} was not reloaded (the error is above); the game runs on with the version it had");
        }
        else if (names.Count == 0)
        {
            Log.Info($"player: {relative} written to luabytes/{stored}; nothing has loaded it yet");
        }
        else
        {
            Log.Info($"player: {relative} reloaded ({string.Join(", ", names)})");
        }
    }

    private static IReadOnlyList<string>? ReloadInHost(string stored, string path)
    {
        var state = LuaLoadManager.Instance?.m_luaState;
        // No state yet: the file is in place for when one starts.
        return state == null ? [] : state.ReloadScript(stored, path);
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;

namespace Marlo.Engine;

/// <summary>
/// Runs a world without a window: a manual clock (or a real one), frames on demand, and the log lines
/// of the run kept for inspection. Tests of frame-by-frame behaviour and the headless player use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ConcurrentQueue<LogEntry> _logs = new();
    private readonly string? _ownedDataFolder;
    private bool _disposed;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        FrameSeconds = options.FrameSeconds;
        if (options.Clock is ManualClock manual)
        {
            ManualClock = manual;
        }
        else if (options.Clock == null)
        {
            ManualClock = new ManualClock();
        }
        Clock = options.Clock ?? ManualClock!;
        World = new World();
        World.MakeCurrent();
        World.App.Platform = options.Platform;
        if (options.DataFolder == null)
        {
            _ownedDataFolder = Path.Combine(Path.GetTempPath(), "marlo-host-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(_ownedDataFolder);
        }
        World.App.PersistentDataPath = options.DataFolder ?? _ownedDataFolder!;
        if (options.PackagedDataFolder != null)
        {
            World.App.PackagedDataPath = options.PackagedDataFolder;
        }
        Loop = new GameLoop(World, Clock) { OverlayCanvas = Overlay };
        Log.SetMainThread();
        Log.Prepare();
        Log.MessageReceivedThreaded += Capture;
    }

    public World World { get; }

    public GameLoop Loop { get; }

    public IClock Clock { get; }

    /// <summary>Null when the host runs on a real clock.</summary>
    public ManualClock? ManualClock { get; }

    /// <summary>Game time a frame takes on the manual clock.</summary>
    public float FrameSeconds { get; set; }

    public OverlayRecorder Overlay { get; } = new();

    /// <summary>Every log line since the host started, in order.</summary>
    public IReadOnlyList<LogEntry> Logs => _logs.ToArray();

    public bool HasLog(string fragment, LogType? type = null)
    {
        foreach (var entry in _logs)
        {
            if (entry.Message.Contains(fragment, StringComparison.Ordinal) && (type == null || entry.Type == type))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Runs one frame; on the manual clock time moves by <paramref name="seconds"/> (default <see cref="FrameSeconds"/>) first.</summary>
    public void Step(float? seconds = null)
    {
        ManualClock?.Advance(seconds ?? FrameSeconds);
        Loop.RunFrame();
    }

    public void RunFrames(int count, float? seconds = null)
    {
        for (var i = 0; i < count; i++)
        {
            Step(seconds);
        }
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>, and
    /// returns whether it held. Work on real threads (files, sockets) needs real time too: with
    /// <paramref name="realTimeout"/> the host also sleeps a little between frames and gives up after it.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000, TimeSpan? realTimeout = null, float? seconds = null)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            if (realTimeout != null)
            {
                if (watch.Elapsed > realTimeout.Value)
                {
                    return condition();
                }
                Thread.Sleep(1);
            }
            Step(seconds);
        }
        return condition();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="realTimeout"/> passes, the
    /// manual clock moving no faster than the wall clock (at most a frame's time per frame). For waits on
    /// real peers whose time-outs count game time: a loopback connect must not time out because this
    /// machine happens to draw frames faster than the peer answers.
    /// </summary>
    public bool RunUntilPaced(Func<bool> condition, TimeSpan realTimeout)
    {
        var watch = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!condition())
        {
            if (watch.Elapsed > realTimeout)
            {
                return condition();
            }
            Thread.Sleep(1);
            var now = watch.Elapsed;
            Step(Math.Min(FrameSeconds, (float)(now - last).TotalSeconds));
            last = now;
        }
        return true;
    }

    /// <summary>Sends the quit notice and destroys every object, as the player does at exit.</summary>
    public void Quit() => World.Shutdown();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        try
        {
            World.Shutdown();
        }
        finally
        {
            Log.MessageReceivedThreaded -= Capture;
            World.Release();
            if (_ownedDataFolder != null)
            {
                TryDelete(_ownedDataFolder);
            }
        }
    }

    private void Capture(string message, string stack, LogType type) => _logs.Enqueue(new LogEntry(message, stack, type));

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

public sealed class HeadlessHostOptions
{
    public DevicePlatform Platform { get; init; } = DevicePlatform.Desktop;

    /// <summary>Null: a fresh temporary folder, deleted when the host is disposed.</summary>
    public string? DataFolder { get; init; }

    public string? PackagedDataFolder { get; init; }

    /// <summary>Null: a manual clock.</summary>
    public IClock? Clock { get; init; }

    public float FrameSeconds { get; init; } = 1f / 60f;
}

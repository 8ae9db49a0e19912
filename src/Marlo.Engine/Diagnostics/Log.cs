using System.Collections.Concurrent;
using System.Diagnostics;
using Serilog;
using Serilog.Events;

namespace Marlo.Engine;

/// <summary>
/// The engine's log. Lines go to Serilog (console, and a file once <see cref="ConfigureFile"/> is called)
/// and to two kinds of listener: any-thread listeners are called on the thread that logged; main-thread
/// listeners are called on the main thread, at once for lines logged there and at the next frame for
/// lines logged by workers. A listener added while a world is current hears only the lines of that world,
/// one added outside any world hears every line, and "the main thread" is the thread of the current
/// world's loop, so hosts side by side in one process keep their logs apart.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly HostSlot<ConcurrentQueue<(LogEntry entry, World? world)>> FromWorkers = new(() => new());
    private static readonly LogListeners Listeners = new();
    // Lines queued for main-thread listeners in any host: a frame with none to hand over looks no further.
    private static int s_pending;
    private static readonly LogListeners ListenersThreaded = new();
    private static Serilog.Core.Logger? _logger;
    private static int _mainThreadId = -1;
    private static bool _console = true;
    private static string? _filePath;

    /// <summary>Called on the main thread for every line.</summary>
    public static event Action<string, string, LogType>? MessageReceived
    {
        add => Listeners.Add(value);
        remove => Listeners.Remove(value);
    }

    /// <summary>Called on whatever thread logged the line.</summary>
    public static event Action<string, string, LogType>? MessageReceivedThreaded
    {
        add => ListenersThreaded.Add(value);
        remove => ListenersThreaded.Remove(value);
    }

    /// <summary>Lowest level written to the console and file; listeners see everything.</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Log;

    public static bool IsMainThread
    {
        get
        {
            var world = World.Current;
            var main = world is { MainThreadId: >= 0 } ? world.MainThreadId : Volatile.Read(ref _mainThreadId);
            return Environment.CurrentManagedThreadId == main;
        }
    }

    /// <summary>Marks the calling thread as the main thread of the current world (the loop does this when it starts).</summary>
    public static void SetMainThread()
    {
        Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);
        if (World.Current is { } world)
        {
            world.MainThreadId = Environment.CurrentManagedThreadId;
        }
    }

    public static void Info(string message) => Write(message, LogType.Log, null);

    public static void Warning(string message) => Write(message, LogType.Warning, null);

    public static void Error(string message) => Write(message, LogType.Error, null);

    public static void Assert(string message) => Write(message, LogType.Assert, null);

    public static void Exception(Exception exception) =>
        Write($"{exception.GetType().FullName}: {exception.Message}", LogType.Exception, exception.StackTrace ?? string.Empty);

    /// <summary>Writes a line with an explicit stack trace (script errors carry their own).</summary>
    public static void Write(string message, LogType type, string? stackTrace)
    {
        stackTrace ??= type is LogType.Error or LogType.Exception or LogType.Assert
            ? new StackTrace(2, false).ToString()
            : string.Empty;
        WriteSink(message, type, stackTrace);
        var entry = new LogEntry(message, stackTrace, type);
        var world = World.Current;
        ListenersThreaded.Invoke(entry, world);
        if (IsMainThread)
        {
            Listeners.Invoke(entry, world);
        }
        else if (Listeners.Any)
        {
            FromWorkers.Value.Enqueue((entry, world));
            Interlocked.Increment(ref s_pending);
        }
    }

    /// <summary>Delivers lines logged by worker threads to the main-thread listeners; the loop calls it each frame.</summary>
    public static void DispatchPending()
    {
        if (Volatile.Read(ref s_pending) == 0)
        {
            return;
        }
        var pending = FromWorkers.Value;
        while (pending.TryDequeue(out var line))
        {
            Interlocked.Decrement(ref s_pending);
            Listeners.Invoke(line.entry, line.world);
        }
        // Lines of workers that belong to no world are for the listeners of no world; the loop that drains
        // them first hands them over.
        if (World.Current != null)
        {
            var orphans = FromWorkers.ValueOf(HostServices.Process);
            while (orphans.TryDequeue(out var line))
            {
                Interlocked.Decrement(ref s_pending);
                Listeners.Invoke(line.entry, null);
            }
        }
    }

    /// <summary>Also writes every line to this file (one per run, replaced on the next configure).</summary>
    public static void ConfigureFile(string? path)
    {
        lock (Gate)
        {
            _filePath = path;
            ResetLogger();
        }
    }

    /// <summary>Turns the console sink on or off (tests keep their output quiet).</summary>
    public static void ConfigureConsole(bool enabled)
    {
        lock (Gate)
        {
            _console = enabled;
            ResetLogger();
        }
    }

    /// <summary>
    /// Sets up the sinks now rather than at the first line: hosts call it while they start, so the first
    /// line the game writes does not also pay for starting the logging library (tens of milliseconds).
    /// </summary>
    public static void Prepare()
    {
        var logger = _logger ?? CreateLogger();
        // The first line also parses its template and opens the console's writer: both are done here too.
        logger?.BindMessageTemplate("{Message}", [string.Empty], out _, out _);
        _ = Console.Out.Encoding;
        // The lines' time stamps are formatted by generic code the runtime compiles on first use; a stamp
        // formatted here compiles it on the caller's thread (a worker at start) instead of the first line's.
        _ = DateTimeOffset.Now.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.CurrentCulture);
    }

    /// <summary>Flushes the sinks; call at exit.</summary>
    public static void Flush()
    {
        lock (Gate)
        {
            ResetLogger();
        }
    }

    private static void ResetLogger()
    {
        _logger?.Dispose();
        _logger = null;
    }

    private static void WriteSink(string message, LogType type, string stackTrace)
    {
        if (Rank(type) < Rank(ConsoleLevel))
        {
            return;
        }
        var logger = _logger ?? CreateLogger();
        if (logger == null)
        {
            return;
        }
        var level = type switch
        {
            LogType.Log => LogEventLevel.Information,
            LogType.Warning => LogEventLevel.Warning,
            _ => LogEventLevel.Error,
        };
        if (type == LogType.Exception && stackTrace.Length > 0)
        {
            logger.Write(level, "{Message}{NewLine}{Stack}", message, Environment.NewLine, stackTrace);
        }
        else
        {
            logger.Write(level, "{Message}", message);
        }
    }

    private static Serilog.Core.Logger? CreateLogger()
    {
        lock (Gate)
        {
            if (_logger != null)
            {
                return _logger;
            }
            if (!_console && _filePath == null)
            {
                return null;
            }
            var config = new LoggerConfiguration().MinimumLevel.Verbose();
            const string template = "{Timestamp:HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}";
            if (_console)
            {
                config = config.WriteTo.Console(outputTemplate: template, standardErrorFromLevel: LogEventLevel.Fatal);
            }
            if (_filePath != null)
            {
                config = config.WriteTo.File(_filePath, outputTemplate: template, flushToDiskInterval: TimeSpan.FromSeconds(1));
            }
            _logger = config.CreateLogger();
            return _logger;
        }
    }

    // Error levels outrank warnings, which outrank information.
    private static int Rank(LogType type) => type switch
    {
        LogType.Log => 0,
        LogType.Warning => 1,
        _ => 2,
    };
}

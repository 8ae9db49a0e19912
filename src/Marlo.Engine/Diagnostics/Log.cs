using System.Collections.Concurrent;
using System.Diagnostics;
using Serilog;
using Serilog.Events;

namespace Marlo.Engine;

/// <summary>
/// The engine's log. Lines go to Serilog (console, and a file once <see cref="ConfigureFile"/> is called)
/// and to two kinds of listener: any-thread listeners are called on the thread that logged; main-thread
/// listeners are called on the main thread, at once for lines logged there and at the next frame for
/// lines logged by workers.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly ConcurrentQueue<LogEntry> FromWorkers = new();
    private static Serilog.Core.Logger? _logger;
    private static int _mainThreadId = -1;
    private static bool _console = true;
    private static string? _filePath;

    /// <summary>Called on the main thread for every line.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>Called on whatever thread logged the line.</summary>
    public static event Action<string, string, LogType>? MessageReceivedThreaded;

    /// <summary>Lowest level written to the console and file; listeners see everything.</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Log;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    /// <summary>Marks the calling thread as the main thread (the loop does this when it starts).</summary>
    public static void SetMainThread() => Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);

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
        MessageReceivedThreaded?.Invoke(entry.Message, entry.StackTrace, entry.Type);
        if (IsMainThread)
        {
            MessageReceived?.Invoke(entry.Message, entry.StackTrace, entry.Type);
        }
        else if (MessageReceived != null)
        {
            FromWorkers.Enqueue(entry);
        }
    }

    /// <summary>Delivers lines logged by worker threads to the main-thread listeners; the loop calls it each frame.</summary>
    public static void DispatchPending()
    {
        while (FromWorkers.TryDequeue(out var entry))
        {
            MessageReceived?.Invoke(entry.Message, entry.StackTrace, entry.Type);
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
    public static void Prepare() => _ = _logger ?? CreateLogger();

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

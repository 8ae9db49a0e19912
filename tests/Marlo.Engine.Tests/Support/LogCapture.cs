/*
 * Subscribes to the log event on construction and unsubscribes on dispose, so a test can assert on
 * what was logged in between. The handler and the readers share one list, guarded by a lock on the
 * list itself.
 */
namespace Marlo.Engine.Tests;

/// <summary>Collects log lines (from any thread) while alive; tests using it belong to <see cref="EngineStaticCollection"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public LogCapture()
    {
        Log.ConfigureConsole(false);
        Log.MessageReceivedThreaded += OnMessage;
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                // The copy lets a caller enumerate while other threads keep logging.
                return _entries.ToArray();
            }
        }
    }

    public bool Has(LogType type, string fragment) =>
        Entries.Any(e => e.Type == type && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.MessageReceivedThreaded -= OnMessage;

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        lock (_entries)
        {
            _entries.Add(new LogEntry(message, stackTrace, type));
        }
    }
}

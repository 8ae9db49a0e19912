using Marlo.Engine;

namespace Marlo.Content;

/// <summary>
/// The client's readers tell why they refuse something in an error line of the engine's log; the tools turn
/// that reason into their own one-line message instead of pointing at a log the user may not see.
/// </summary>
public static class LoggedErrors
{
    /// <summary>Runs <paramref name="action"/> and gives the last error line it logged on this thread, or null.</summary>
    public static T Capture<T>(Func<T> action, out string? lastError)
    {
        var thread = Environment.CurrentManagedThreadId;
        string? last = null;
        void OnLine(string message, string stack, LogType type)
        {
            if (type == LogType.Error && Environment.CurrentManagedThreadId == thread)
            {
                last = message;
            }
        }
        Log.MessageReceivedThreaded += OnLine;
        try
        {
            return action();
        }
        finally
        {
            Log.MessageReceivedThreaded -= OnLine;
            lastError = last;
        }
    }
}

using System.Collections.Concurrent;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// A development console: Lua lines from any thread (a terminal reader, the window's input line) are
/// queued and evaluated at the next frame in the running script host's state, on the main thread; each
/// answer (the results as text, or the error) goes to <see cref="onOutput"/>. The host is looked up for
/// every line, so a line that closes the state, or a return to the login screen, only changes where the
/// next line runs.
/// </summary>
public class LuaConsole : Component
{
    public const string NoState = "no script state is running (it starts again once the content update has finished)";

    private readonly ConcurrentQueue<string> m_lines = new();

    /// <summary>Called on the main thread with each answer: the results tab separated, or "error: " and the error.</summary>
    public Action<string>? onOutput;

    /// <summary>The last answers, newest last (at most <see cref="intHistory"/>), for the window's console.</summary>
    public readonly List<string> lstAnswers = new();

    public int intHistory = 8;

    /// <summary>Seconds a line may run before it is stopped (a loop that never ends would stop the game).</summary>
    public float fltLineSeconds = 10f;

    /// <summary>Queues a line from any thread; it runs at the next frame.</summary>
    public void Enqueue(string line) => m_lines.Enqueue(line);

    /// <summary>Runs one line now (main thread only) and returns its answer.</summary>
    public string Evaluate(string line)
    {
        if (string.IsNullOrWhiteSpace(line))
        {
            return string.Empty;
        }
        string answer;
        var runtime = LuaLoadManager.Instance?.m_luaState;
        if (runtime == null || runtime.IsClosed || runtime.InCall)
        {
            answer = "error: " + NoState;
        }
        else
        {
            var (isOk, text) = runtime.Evaluate(line, fltLineSeconds);
            answer = isOk ? text : "error: " + text;
        }
        lstAnswers.Add(answer);
        if (lstAnswers.Count > intHistory)
        {
            lstAnswers.RemoveRange(0, lstAnswers.Count - intHistory);
        }
        onOutput?.Invoke(answer);
        return answer;
    }

    protected override void OnFrame()
    {
        // Only the lines queued before this frame: a line that queues more cannot keep the frame going.
        for (var count = m_lines.Count; count > 0 && m_lines.TryDequeue(out var line); count--)
        {
            Evaluate(line);
        }
    }
}

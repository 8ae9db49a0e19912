namespace Marlo.Core;

/// <summary>The body of a background thread: runs its action again and again until stopped.</summary>
public class ThreadDoWorker
{
    private readonly Action m_action;
    private volatile bool m_isStop;

    public ThreadDoWorker(Action action) => m_action = action;

    /// <summary>
    /// Runs the action until <see cref="Stop"/>; the run under way when it is called completes first.
    /// An exception from the action ends the thread.
    /// </summary>
    public void Done()
    {
        while (!m_isStop)
        {
            m_action();
        }
    }

    public void Stop() => m_isStop = true;
}

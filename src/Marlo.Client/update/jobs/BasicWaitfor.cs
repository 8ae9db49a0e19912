using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// Base of the update's background jobs. A job starts its own worker thread, writes its results and
/// only then clears its completion flag with release ordering; <see cref="keepWaiting"/> reads it with
/// acquire ordering, so a frame task that resumes sees the results.
/// </summary>
public class BasicWaitfor : WaitCondition
{
    private int m_notComplete;

    /// <summary>A message when the job failed; none or empty on success.</summary>
    public string? error { get; protected set; }

    public override bool keepWaiting => false;

    protected BasicWaitfor(bool startsIncomplete = false)
    {
        m_notComplete = startsIncomplete ? 1 : 0;
    }

    public BasicWaitfor()
        : this(false)
    {
    }

    /// <summary>True from creation until the worker has finished.</summary>
    public bool notComplete
    {
        get => Volatile.Read(ref m_notComplete) != 0;
        protected set => Volatile.Write(ref m_notComplete, value ? 1 : 0);
    }

    /// <summary>Runs <paramref name="job"/> on a new plain thread; the job must clear <see cref="notComplete"/> when done.</summary>
    protected static void StartWorker(string name, Action job)
    {
        var thread = new Thread(static state => ((Action)state!)())
        {
            IsBackground = true,
            Name = name,
        };
        thread.Start(job);
    }
}

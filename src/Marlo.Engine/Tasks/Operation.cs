namespace Marlo.Engine;

/// <summary>
/// An asynchronous engine operation (web request, bundle open). A frame task that yields it resumes on
/// the first frame after it is done. Completion is published with release semantics so that results
/// written before <see cref="Complete"/> are visible to the main thread.
/// </summary>
public abstract class Operation
{
    // Sentinel stored in place of the continuations once they have been run.
    private static readonly object Ran = new();

    private int _done;
    private object? _continuation;

    public bool IsDone => Volatile.Read(ref _done) != 0;

    /// <summary>0 to 1.</summary>
    public virtual float Progress => IsDone ? 1f : 0f;

    /// <summary>Called once by the operation's worker when results are in place.</summary>
    protected void Complete()
    {
        Volatile.Write(ref _done, 1);
        if (Interlocked.Exchange(ref _continuation, Ran) is Action continuation)
        {
            Run(continuation);
        }
    }

    /// <summary>
    /// Runs <paramref name="continuation"/> once the operation is done: on the thread that completes it, or
    /// at once on the caller's when it is done already. For work that needs no main thread, such as a
    /// request whose address the answer gives, so it leaves without waiting for the next frame. A
    /// continuation that throws is logged; the others still run.
    /// </summary>
    public void WhenDone(Action continuation)
    {
        while (true)
        {
            var current = Volatile.Read(ref _continuation);
            if (ReferenceEquals(current, Ran))
            {
                Run(continuation);
                return;
            }
            var next = current == null ? continuation : (Action)current + continuation;
            if (ReferenceEquals(Interlocked.CompareExchange(ref _continuation, next, current), current))
            {
                return;
            }
        }
    }

    private static void Run(Action continuation)
    {
        foreach (var one in continuation.GetInvocationList())
        {
            try
            {
                ((Action)one)();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Blocks the caller until done; for tools and tests, never for the main thread during play.</summary>
    public bool WaitForCompletion(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        var spinner = new SpinWait();
        while (!IsDone)
        {
            if (DateTime.UtcNow > until)
            {
                return false;
            }
            spinner.SpinOnce(sleep1Threshold: 20);
        }
        return true;
    }
}

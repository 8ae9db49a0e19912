namespace Marlo.Engine;

/// <summary>
/// An asynchronous engine operation (web request, bundle open). A frame task that yields it resumes on
/// the first frame after it is done. Completion is published with release semantics so that results
/// written before <see cref="Complete"/> are visible to the main thread.
/// </summary>
public abstract class Operation
{
    private int _done;

    public bool IsDone => Volatile.Read(ref _done) != 0;

    /// <summary>0 to 1.</summary>
    public virtual float Progress => IsDone ? 1f : 0f;

    /// <summary>Called once by the operation's worker when results are in place.</summary>
    protected void Complete() => Volatile.Write(ref _done, 1);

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

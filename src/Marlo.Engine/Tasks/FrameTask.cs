using System.Collections;

namespace Marlo.Engine;

/// <summary>A routine run across frames on behalf of a component; see <see cref="Component.StartTask"/>.</summary>
public sealed class FrameTask
{
    internal FrameTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }

    /// <summary>True once the routine has ended, failed or been stopped.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>True when the routine ended by throwing.</summary>
    public bool IsFaulted { get; private set; }

    internal IEnumerator Routine { get; }

    internal WaitKind Kind { get; set; }

    internal int YieldFrame { get; set; }

    internal float ResumeAt { get; set; }

    internal object? Awaited { get; set; }

    internal FrameTask? Child { get; set; }

    /// <summary>Stops the routine where it waits; it will not resume. A routine it is waiting on stops too.</summary>
    public void Stop()
    {
        if (IsFinished)
        {
            return;
        }
        IsFinished = true;
        Child?.Stop();
    }

    internal void Finish(bool faulted)
    {
        IsFinished = true;
        IsFaulted = faulted;
    }
}

internal enum WaitKind
{
    NextFrame,
    Delay,
    RealDelay,
    EndOfFrame,
    Task,
    Condition,
    Operation,
}

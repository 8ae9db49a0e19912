using System.Collections;

namespace Marlo.Engine;

/// <summary>
/// A routine that goes on past every wait already over when it meets one, and so may be resumed a second
/// time in the frame when a wait it was passed over for ends later in that frame's task pass.
/// </summary>
public interface IGoesOnWhenReady
{
}

/// <summary>
/// Runs the frame tasks of one world. Tasks resume after the per-frame hooks (or at the end of the frame
/// for <see cref="EndOfFrame"/>); a wait that is satisfied resumes the task on the first frame after the
/// frame in which it yielded. An exception ends only the task that threw it.
/// </summary>
public sealed class FrameScheduler
{
    private readonly World _world;
    private readonly List<FrameTask> _tasks = new();
    private readonly List<FrameTask> _endOfFrame = new();
    private readonly List<FrameTask> _endBatch = new();

    internal FrameScheduler(World world) => _world = world;

    /// <summary>Tasks that have not finished yet.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tasks)
            {
                n += t.IsFinished ? 0 : 1;
            }
            foreach (var t in _endOfFrame)
            {
                n += t.IsFinished ? 0 : 1;
            }
            return n;
        }
    }

    internal FrameTask Start(Component owner, IEnumerator routine)
    {
        var task = new FrameTask(owner, routine);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Frame task not started: '{owner.Name}' is inactive or destroyed.");
            task.Finish(false);
            return task;
        }
        Step(task);
        if (!task.IsFinished)
        {
            (task.Kind == WaitKind.EndOfFrame ? _endOfFrame : _tasks).Add(task);
        }
        return task;
    }

    internal void StopAll(Component owner)
    {
        StopOwned(_tasks, owner);
        StopOwned(_endOfFrame, owner);
    }

    private static void StopOwned(List<FrameTask> tasks, Component owner)
    {
        foreach (var t in tasks)
        {
            if (t.Owner == owner)
            {
                t.Stop();
            }
        }
    }

    /// <summary>Resumes every task whose wait is over; called once per frame after the per-frame hooks.</summary>
    internal void Tick()
    {
        var time = _world.Time;
        var end = _tasks.Count;
        for (var i = 0; i < end; i++)
        {
            var task = _tasks[i];
            if (task.IsFinished || task.Kind == WaitKind.EndOfFrame || !IsReady(task, time))
            {
                continue;
            }
            StepInTick(task, i, time);
        }
        // A second look at the routines that go on past waits already over: a wait that a task later in this
        // tick ended (a job whose last part was recorded further down the list) is over now, and waiting for
        // the next look would cost such a routine a whole frame at a display's pace. Other tasks keep the rule
        // of one look per frame; a task stepped in this tick yielded in this frame and is not looked at again.
        for (var i = 0; i < end; i++)
        {
            var task = _tasks[i];
            if (task.IsFinished || task.Routine is not IGoesOnWhenReady
                || task.Kind is not (WaitKind.Condition or WaitKind.Operation or WaitKind.Task) || !IsReady(task, time))
            {
                continue;
            }
            StepInTick(task, i, time);
        }
        RemoveDone(_tasks);
    }

    /// <summary>
    /// Resumes, in this frame, the tasks already passed over in this tick that wait on a task which has
    /// just ended; those after it in the list see the end when their turn comes. Without this a chain of
    /// routines waiting on routines would lose a frame at every link.
    /// </summary>
    private void ResumeWaitersBefore(FrameTask finished, int index, TimeState time)
    {
        for (var j = 0; j < index; j++)
        {
            var waiter = _tasks[j];
            if (waiter.IsFinished || waiter.Kind != WaitKind.Task || !ReferenceEquals(waiter.Awaited, finished)
                || time.FrameCount <= waiter.YieldFrame)
            {
                continue;
            }
            StepInTick(waiter, index, time);
        }
    }

    private void StepInTick(FrameTask task, int index, TimeState time)
    {
        Step(task);
        if (task.IsFinished)
        {
            ResumeWaitersBefore(task, index, time);
        }
        else if (task.Kind == WaitKind.EndOfFrame)
        {
            _endOfFrame.Add(task);
        }
    }

    /// <summary>Resumes the tasks waiting for the end of this frame.</summary>
    internal void TickEndOfFrame()
    {
        if (_endOfFrame.Count == 0)
        {
            return;
        }
        var frame = _world.Time.FrameCount;
        _endBatch.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var task in _endBatch)
        {
            if (task.IsFinished)
            {
                continue;
            }
            // A task that asked for the end of frame while already in it waits for the next one.
            if (task.Kind == WaitKind.EndOfFrame && task.YieldFrame == frame && task.Awaited != null)
            {
                task.Awaited = null;
                _endOfFrame.Add(task);
                continue;
            }
            Step(task);
            if (task.IsFinished)
            {
                continue;
            }
            if (task.Kind == WaitKind.EndOfFrame)
            {
                task.Awaited = EndOfFrame.Instance;
                _endOfFrame.Add(task);
            }
            else
            {
                _tasks.Add(task);
            }
        }
        _endBatch.Clear();
    }

    private static bool IsReady(FrameTask task, TimeState time)
    {
        if (time.FrameCount <= task.YieldFrame)
        {
            return false;
        }
        return task.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Delay => time.Time >= task.ResumeAt,
            WaitKind.RealDelay => time.RealtimeSinceStartup >= task.ResumeAt,
            WaitKind.Task => ((FrameTask)task.Awaited!).IsFinished,
            WaitKind.Condition => !PollCondition(task),
            WaitKind.Operation => ((Operation)task.Awaited!).IsDone,
            _ => false,
        };
    }

    private static bool PollCondition(FrameTask task)
    {
        try
        {
            return ((WaitCondition)task.Awaited!).keepWaiting;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    private void Step(FrameTask task)
    {
        bool more;
        try
        {
            more = task.Routine.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e);
            task.Finish(true);
            return;
        }
        if (!more)
        {
            task.Finish(false);
            return;
        }
        if (task.IsFinished)
        {
            // The routine stopped itself (or its owner) while running.
            return;
        }
        var time = _world.Time;
        task.YieldFrame = time.FrameCount;
        task.Child = null;
        switch (task.Routine.Current)
        {
            case null:
                task.Kind = WaitKind.NextFrame;
                task.Awaited = null;
                break;
            case Delay d:
                task.Kind = WaitKind.Delay;
                task.ResumeAt = time.Time + d.Seconds;
                break;
            case RealDelay r:
                task.Kind = WaitKind.RealDelay;
                task.ResumeAt = time.RealtimeSinceStartup + r.Seconds;
                break;
            case EndOfFrame:
                task.Kind = WaitKind.EndOfFrame;
                task.Awaited = null;
                break;
            case FrameTask other:
                task.Kind = WaitKind.Task;
                task.Awaited = other;
                break;
            case WaitCondition condition:
                task.Kind = WaitKind.Condition;
                task.Awaited = condition;
                break;
            case Operation operation:
                task.Kind = WaitKind.Operation;
                task.Awaited = operation;
                break;
            case IEnumerator nested:
                var child = Start(task.Owner, nested);
                task.Kind = WaitKind.Task;
                task.Awaited = child;
                task.Child = child;
                break;
            default:
                task.Kind = WaitKind.NextFrame;
                task.Awaited = null;
                break;
        }
    }

    private static void RemoveDone(List<FrameTask> list)
    {
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var t = list[read];
            if (!t.IsFinished && t.Kind != WaitKind.EndOfFrame)
            {
                list[write++] = t;
            }
        }
        if (write < list.Count)
        {
            list.RemoveRange(write, list.Count - write);
        }
    }
}

/*
 * Checks in which frame UpdateSteps resumes a routine after a wait. The test routines write a name
 * and the current frame number to the shared _trace, so a test compares both the order of steps
 * and the frames they ran in. Tasks are started on a component of a headless host, whose frames
 * advance when a test steps it; whatever is traced before the first step carries frame 0. Further
 * tests cover errors in nested and outermost routines, and stopping a task.
 */
using System.Collections;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>The update's routine runner: waits already over cost no frame, the rest are the loop's as before.</summary>
public sealed class UpdateStepsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Component _owner;
    private readonly List<string> _trace = new();

    public UpdateStepsTests() => _owner = new SceneObject("steps").AddComponent<Probe>();

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Component
    {
    }

    /// <summary>
    /// Exposes completion, so a test decides exactly when the wait ends.
    /// </summary>
    private sealed class ManualOperation : Operation
    {
        public void Finish() => Complete();
    }

    private string Mark(string name) => name + "@" + _host.World.Time.FrameCount;

    /// <summary>
    /// Takes a function, not a value, so the wait is created when the routine reaches it and not
    /// when the test is set up.
    /// </summary>
    private IEnumerator Routine(Func<object?> wait)
    {
        _trace.Add(Mark("before"));
        yield return wait();
        _trace.Add(Mark("after"));
    }

    private static IEnumerator Empty()
    {
        yield break;
    }

    private IEnumerator Inner()
    {
        _trace.Add(Mark("inner"));
        yield break;
    }

    public static TheoryData<string> OverWaits => new() { "finished operation", "finished task", "condition no longer holding", "routine ending at once", "routine of routines" };

    [Theory]
    [MemberData(nameof(OverWaits))]
    public void AWaitAlreadyOverIsPassedInTheSameStep(string kind)
    {
        // The last case nests a second runner around a routine that itself waits on Inner, so both
        // levels must pass through without a frame.
        Func<object?> wait = kind switch
        {
            "finished operation" => () =>
            {
                var op = new ManualOperation();
                op.Finish();
                return op;
            },
            "finished task" => () => _owner.StartTask(Empty()),
            "condition no longer holding" => () => new WaitUntil(() => true),
            "routine ending at once" => Inner,
            _ => () => new UpdateSteps(Routine(Inner)),
        };
        var task = _owner.StartTask(new UpdateSteps(Routine(wait)));

        // No frame has been stepped yet, so the task can only be finished if StartTask ran the
        // routine to its end.
        Assert.True(task.IsFinished);
        Assert.Equal("after@0", _trace[^1]);
        Assert.DoesNotContain(_trace, t => !t.EndsWith("@0", StringComparison.Ordinal));
    }

    // Frames are counted from 0, and the first frame is the one the routine started in: a wait over
    // during the second frame resumes the routine in the frame numbered 1.
    public static TheoryData<string, int> PendingWaits => new()
    {
        { "next frame", 1 },
        { "delay of two and a half frames", 2 },
        { "operation finished after two frames", 2 },
        { "condition holding for two frames", 2 },
    };

    [Theory]
    [MemberData(nameof(PendingWaits))]
    public void AWaitStillRunningIsTheLoops(string kind, int resumeFrame)
    {
        var op = new ManualOperation();
        var frames = 0;
        // The operation and the condition come true after the second step, which was frame 1, so
        // the routine resumes in the third, frame 2. A delay of 2.5 frames also runs out during
        // the third.
        Func<object?> wait = kind switch
        {
            "next frame" => () => null,
            "delay of two and a half frames" => () => new Delay(_host.FrameSeconds * 2.5f),
            "operation finished after two frames" => () => op,
            _ => () => new WaitUntil(() => frames >= 2),
        };
        var task = _owner.StartTask(new UpdateSteps(Routine(wait)));
        for (var i = 0; i < 2; i++)
        {
            _host.Step();
            frames++;
        }
        // Ends the wait in the operation case; the other cases do not wait on it. The frames that
        // follow give the routine time to resume and end, and the trace shows which frame it was.
        op.Finish();
        _host.RunFrames(3);

        Assert.True(task.IsFinished);
        Assert.Equal(new[] { "before@0", "after@" + resumeFrame }, _trace);
    }

    private IEnumerator Throwing()
    {
        _trace.Add(Mark("thrower"));
        yield return null;
        throw new InvalidOperationException("broken step");
    }

    /// <summary>
    /// Has no try block of its own: that it goes on after Throwing fails is the runner's doing.
    /// </summary>
    private IEnumerator Outer()
    {
        yield return Throwing();
        _trace.Add(Mark("outer goes on"));
    }

    /// <summary>
    /// Throwing passes frame 0, then fails in frame 1, and the outer routine resumes in that same
    /// frame. The error is logged but does not mark the task as faulted.
    /// </summary>
    [Fact]
    public void ANestedRoutineThatThrowsEndsAloneAndTheOuterGoesOn()
    {
        var task = _owner.StartTask(new UpdateSteps(Outer()));
        _host.RunFrames(2);

        Assert.True(task.IsFinished);
        Assert.False(task.IsFaulted);
        Assert.Equal(new[] { "thrower@0", "outer goes on@1" }, _trace);
        Assert.True(_host.HasLog("broken step", LogType.Exception));
    }

    /// <summary>
    /// With no outer routine to go on, the same error is logged and also faults the task.
    /// </summary>
    [Fact]
    public void TheOutermostRoutinesErrorFaultsTheTask()
    {
        var task = _owner.StartTask(new UpdateSteps(Throwing()));
        _host.RunFrames(2);

        Assert.True(task.IsFaulted);
        Assert.True(_host.HasLog("broken step", LogType.Exception));
    }

    /// <summary>
    /// Two levels have each traced their start when the task is stopped. Finishing the operation
    /// afterwards must wake neither, so no "after" entry appears.
    /// </summary>
    [Fact]
    public void StoppingTheTaskStopsTheNestedRoutineWhereItWaits()
    {
        var op = new ManualOperation();
        var task = _owner.StartTask(new UpdateSteps(Routine(() => Routine(() => op))));
        task.Stop();
        op.Finish();
        _host.RunFrames(2);

        Assert.Equal(new[] { "before@0", "before@0" }, _trace);
    }
}

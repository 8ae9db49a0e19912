/*
 * Checks when a frame task goes on after what it yields, and how it ends. Most tests start the
 * Steps routine on a component, advance a HeadlessHost and compare the log, whose entries name the
 * yielded thing and the frame in which the routine resumed. Frames count from 0 and the count
 * moves on as a step ends, so the first step runs as frame 0 and RunFrames(3) covers frames 0, 1
 * and 2. Waits on conditions, operations, nested routines and other tasks are covered, as are
 * stopping, destroying, faults and inactive owners.
 */
using System.Collections;
using Marlo.Engine;

namespace Marlo.Engine.Tests.Core;

public class FrameTaskTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// A wait the test ends by hand. It counts its polls, so a test can prove the scheduler really
    /// asked.
    /// </summary>
    private sealed class Flag : WaitCondition
    {
        public volatile bool Waiting = true;
        public int Polls;

        public override bool keepWaiting
        {
            get
            {
                Polls++;
                return Waiting;
            }
        }
    }

    /// <summary>
    /// Complete is not reachable from the test itself, so Finish opens it up.
    /// </summary>
    private sealed class ManualOperation : Operation
    {
        public void Finish() => Complete();
    }

    /// <summary>
    /// Logs once at the start and once after each yield, so n yields run to the end leave n + 1
    /// entries.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[]? yields)
    {
        log.Add($"begin@{GameTime.FrameCount}");
        // A lone null argument arrives as a null array, not as an array holding null. Steps(log,
        // null) therefore falls back to one null yield, while Steps(log, null, null) already has
        // two.
        foreach (var y in yields ?? new object?[] { null })
        {
            yield return y;
            log.Add($"{(y == null ? "null" : y.GetType().Name)}@{GameTime.FrameCount}");
        }
    }

    [Fact]
    public void FirstStepRunsAtOnceAndNullResumesNextFrame()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Host>();
        var log = new List<string>();
        var task = owner.StartTask(Steps(log, null, null));
        // The entry is there before any step: StartTask itself runs the routine up to its first
        // yield.
        Assert.Equal(new[] { "begin@0" }, log);
        host.RunFrames(3);
        Assert.Equal(new[] { "begin@0", "null@1", "null@2" }, log);
        Assert.True(task.IsFinished);
    }

    [Theory]
    [InlineData(0.1f, 0.016f, 6)] // frame 6 is the first whose game time reaches 0.1 s
    [InlineData(0f, 0.016f, 1)]   // no delay still waits for the next frame
    public void DelayWaitsForGameTime(float seconds, float frame, int expectedFrame)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = frame });
        var owner = new SceneObject("o").AddComponent<Host>();
        var log = new List<string>();
        owner.StartTask(Steps(log, new Delay(seconds)));
        host.RunFrames(10);
        // Entry 0 is the begin line. Seven steps of 0.016 s make 0.112 s, and the seventh runs as
        // frame 6; six make only 0.096 s.
        Assert.Equal($"Delay@{expectedFrame}", log[1]);
    }

    [Fact]
    public void EndOfFrameResumesInTheSameFrameAfterTheFrameHooks()
    {
        using var host = new HeadlessHost();
        var probe = new SceneObject("o").AddComponent<Probe>();
        var log = probe.Journal;
        host.Step();
        // The routine writes into the probe's own journal, so its entries and the frame hooks
        // stand in one order.
        probe.StartTask(Steps(log, EndOfFrame.Instance, EndOfFrame.Instance));
        host.Step();
        // The first five entries come from before the task began, and fixed-step lines do not
        // matter to this order, so both are left out.
        Assert.Equal(new[] { "begin@1", "p:frame@1", "p:after@1", "EndOfFrame@1" }, log.Skip(5).Where(l => !l.Contains("fixed")));
        host.Step();
        Assert.Equal("EndOfFrame@2", log[^1]);
    }

    [Fact]
    public void WaitConditionsOperationsAndOtherTasksResumeTheFrameAfterTheyEnd()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Host>();
        var log = new List<string>();
        var flag = new Flag();
        var op = new ManualOperation();
        // Three null yields end this task in frame 3, well before the outer routine waits on it. A
        // wait on a finished task must still resume, in the next frame.
        var inner = owner.StartTask(Steps(new List<string>(), null, null, null));
        owner.StartTask(Steps(log, flag, op, inner));
        host.RunFrames(3);
        Assert.Equal(new[] { "begin@0" }, log);
        Assert.True(flag.Polls >= 2);

        flag.Waiting = false;
        host.Step();
        // Frames 0 to 2 have run with the flag up, so this step is frame 3.
        Assert.Equal("Flag@3", log[^1]);
        host.Step();
        Assert.Equal(2, log.Count);
        new Thread(op.Finish).Start();
        // Blocks until the other thread has completed the operation; without it the next step
        // might run too early and the expected frame 5 would be missed.
        Assert.True(op.WaitForCompletion(TimeSpan.FromSeconds(5)));
        host.Step();
        Assert.Equal("ManualOperation@5", log[^1]);
        host.Step();
        Assert.Equal("FrameTask@6", log[^1]);
    }

    [Fact]
    public void NestedRoutineRunsAsAChildAndTheParentContinuesAfterIt()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator Parent()
        {
            log.Add("parent");
            yield return Steps(log, null);
            log.Add($"parent-after@{GameTime.FrameCount}");
        }
        owner.StartTask(Parent());
        // The nested routine also runs up to its first yield inside StartTask.
        Assert.Equal(new[] { "parent", "begin@0" }, log);
        host.RunFrames(3);
        Assert.Equal(new[] { "parent", "begin@0", "null@1", "parent-after@1" }, log);
    }

    [Fact]
    public void AWaiterResumesInTheFrameItsTaskEndsWhereverEitherStandsInTheQueue()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Host>();
        var log = new List<string>();
        FrameTask? later = null;
        IEnumerator Waiter()
        {
            // The variable later is assigned only after this routine has started. Yielding once
            // first puts off reading it until frame 1, when it is set.
            yield return null;
            yield return later!;
            log.Add($"waiter-after@{GameTime.FrameCount}");
        }
        // The waiter is queued before the task it waits on, so its turn in a frame comes first.
        owner.StartTask(Waiter());
        later = owner.StartTask(Steps(log, null, null));
        host.RunFrames(4);
        // In frame 2 the waiter's turn comes while the other task is still running; that task then
        // ends, and the waiter is resumed in the same frame.
        Assert.Equal(new[] { "begin@0", "null@1", "null@2", "waiter-after@2" }, log);
    }

    // Stands for a routine of the update: it goes on past waits already over.
    private sealed class GoesOn(IEnumerator inner) : IEnumerator, IGoesOnWhenReady
    {
        public object? Current => inner.Current;
        public bool MoveNext() => inner.MoveNext();
        public void Reset() => inner.Reset();
    }

    /// <summary>
    /// In frame 1 the waiter finds the flag up, then Ender lowers it. A routine marked
    /// IGoesOnWhenReady gets another look in that frame; a plain one waits for frame 2.
    /// </summary>
    [Theory]
    [InlineData(true, "Flag@1")]
    [InlineData(false, "Flag@2")]
    public void AWaitEndedLaterInTheTickResumesOnlyARoutineThatGoesOnInTheSameFrame(bool goesOn, string expected)
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Host>();
        var log = new List<string>();
        var flag = new Flag();
        IEnumerator Waiter() => Steps(log, flag);
        IEnumerator Ender()
        {
            yield return null;
            flag.Waiting = false;
        }
        // The waiter stands first in the queue, so in frame 1 it is looked at before the flag comes down.
        owner.StartTask(goesOn ? new GoesOn(Waiter()) : Waiter());
        owner.StartTask(Ender());
        host.RunFrames(3);
        Assert.Equal(new[] { "begin@0", expected }, log);
    }

    [Fact]
    public void StopAllAndDestroyEndTheOwnersTasksOnly()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<Host>();
        var b = new SceneObject("b").AddComponent<Host>();
        var logA = new List<string>();
        var logB = new List<string>();
        var first = a.StartTask(Steps(logA, null, null, null));
        var second = a.StartTask(Steps(logA, EndOfFrame.Instance, null));
        var other = b.StartTask(Steps(logB, null, null));
        // Both tasks are stopped before a frame has run, so logA holds just their two begin lines.
        a.StopAllTasks();
        host.RunFrames(3);
        Assert.True(first.IsFinished && second.IsFinished);
        Assert.Equal(new[] { "begin@0", "begin@0" }, logA);
        Assert.Equal(3, logB.Count);
        Assert.True(other.IsFinished);

        var third = b.StartTask(Steps(logB, null, null));
        // The third task has added its begin line, the fourth entry in logB. Destroying the owner
        // must keep a fifth from coming.
        SceneObject.Destroy(b.SceneObject);
        host.RunFrames(2);
        Assert.True(third.IsFinished);
        Assert.Equal(4, logB.Count);
    }

    [Fact]
    public void ExceptionEndsOnlyThatTaskAndWaitersGoOn()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Host>();
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("task failed here");
        }
        var log = new List<string>();
        var failing = owner.StartTask(Failing());
        owner.StartTask(Steps(log, failing, null));
        host.RunFrames(4);
        Assert.True(failing.IsFaulted);
        // The begin line, the wait on the failed task and the null yield make three: a fault
        // releases a waiter just as a normal end does. The exception goes to the log and does not
        // escape from RunFrames.
        Assert.Equal(3, log.Count);
        Assert.True(host.HasLog("task failed here", LogType.Exception));
    }

    [Fact]
    public void StartingOnAnInactiveOwnerIsRefused()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Host>();
        owner.SceneObject.SetActive(false);
        var log = new List<string>();
        var task = owner.StartTask(Steps(log, null));
        // The caller still gets a task object, already finished, and the routine has not run even
        // its first step.
        Assert.True(task.IsFinished);
        Assert.Empty(log);
        Assert.True(host.HasLog("Frame task not started", LogType.Error));
    }
}

/*
 * Checks the loop of ThreadDoWorker, whose Done repeats the given action on the calling thread
 * until Stop is called or the action throws.
 */
using Marlo.Core;

namespace Marlo.Client.Tests.App;

public class ThreadDoWorkerTests
{
    [Fact]
    public void StoppedBeforeItStartsItNeverRunsTheAction()
    {
        var runs = 0;
        var worker = new ThreadDoWorker(() => runs++);
        worker.Stop();
        worker.Done();
        Assert.Equal(0, runs);
    }

    [Fact]
    public void StopEndsTheLoopAfterTheRunUnderWay()
    {
        var runs = 0;
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var worker = new ThreadDoWorker(() =>
        {
            Interlocked.Increment(ref runs);
            inside.Set();
            release.Wait();
        });
        var thread = new Thread(worker.Done) { IsBackground = true };
        thread.Start();
        Assert.True(inside.Wait(TimeSpan.FromSeconds(10)));
        // Stop comes while the action is held inside its first run. Once released, the event stays
        // set, so a loop that missed the stop would run on and push the count past 1.
        worker.Stop();
        release.Set();
        Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, Volatile.Read(ref runs));
    }

    [Fact]
    public void AnExceptionFromTheActionEndsTheWorker()
    {
        var worker = new ThreadDoWorker(() => throw new IOException("disk gone"));
        // Done runs on the test's own thread here, so the action's exception reaches the assertion
        // directly.
        Assert.Throws<IOException>(worker.Done);
    }
}

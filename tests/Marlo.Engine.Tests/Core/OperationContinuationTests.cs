/*
 * Checks that callbacks given to WhenDone run exactly once, whether they are added before, during
 * or after completion. Callbacks that are already waiting run on the thread that completes the
 * operation; one added later runs at once on its caller's thread.
 */
namespace Marlo.Engine.Tests;

/// <summary>Work chained on an operation's end, without the main thread.</summary>
[Collection("engine-static")]
public sealed class OperationContinuationTests : IDisposable
{
    /// <summary>
    /// Collects log lines without a host, so that the exception from a broken callback can be
    /// checked.
    /// </summary>
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    private sealed class ManualOperation : Operation
    {
        public void Finish() => Complete();
    }

    [Fact]
    public void ContinuationsRunOnceEachOnTheCompletingThreadOrAtOnceWhenDone()
    {
        var op = new ManualOperation();
        var runs = new List<(string name, int thread)>();
        op.WhenDone(() => runs.Add(("before", Environment.CurrentManagedThreadId)));
        // Placed between two good callbacks to show that a throw is logged and does not stop those
        // behind it.
        op.WhenDone(() => throw new InvalidOperationException("broken continuation"));
        op.WhenDone(() => runs.Add(("after the broken one", Environment.CurrentManagedThreadId)));
        Assert.Empty(runs);

        var worker = new Thread(op.Finish);
        worker.Start();
        worker.Join();
        Assert.Equal(new[] { ("before", worker.ManagedThreadId), ("after the broken one", worker.ManagedThreadId) }, runs);
        Assert.True(_log.Has(LogType.Exception, "broken continuation"));

        op.WhenDone(() => runs.Add(("late", Environment.CurrentManagedThreadId)));
        Assert.Equal(("late", Environment.CurrentManagedThreadId), runs[^1]);
        Assert.Equal(3, runs.Count);
    }

    [Fact]
    public void ContinuationsAddedWhileTheOperationCompletesAllRunExactlyOnce()
    {
        // Many rounds give the threads a chance to interleave differently around the moment of
        // completion.
        for (var round = 0; round < 200; round++)
        {
            var op = new ManualOperation();
            var counts = new int[8];
            using var go = new ManualResetEventSlim();
            var adders = Enumerable.Range(0, counts.Length).Select(i => new Thread(() =>
            {
                // The gate holds the threads back until they have all been started, so that adding
                // and finishing overlap.
                go.Wait();
                op.WhenDone(() => Interlocked.Increment(ref counts[i]));
            })).ToList();
            var finisher = new Thread(() =>
            {
                go.Wait();
                op.Finish();
            });
            adders.ForEach(t => t.Start());
            finisher.Start();
            go.Set();
            adders.ForEach(t => t.Join());
            finisher.Join();
            // A count of 0 would mean a lost callback, and 2 one that ran both from the waiting
            // list and at once.
            Assert.All(counts, c => Assert.Equal(1, c));
        }
    }
}

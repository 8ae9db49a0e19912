/*
 * Checks the background decoder: requests run in order on a worker thread, failures stay with
 * their own request, and a stop keeps the queue for later. The tests share the UnSerialConfig
 * singleton, so they wait for it to be idle or stop it before relying on its state. Where timing
 * matters, one event reports that the worker is inside a callback and a second holds it there, so
 * the stop lands at a known point. WaitFor then polls isWorking from the test thread.
 */
using Marlo.Core;
using Marlo.Resource;

namespace Marlo.Client.Tests.Resource;

public class UnSerialConfigTests
{
    /// <summary>
    /// Builds a list with one entry whose name identifies the request when its callback receives
    /// the decoded record.
    /// </summary>
    private static byte[] Encode(string name) =>
        UpdateUtils.SerializeToBytes(new UpdateFileInfoList { listResDown = { new UpdateFileInfo { name = name, md5 = "0", size = 1 } } });

    /// <summary>
    /// Polls about once a millisecond and gives up after ten seconds with false, so a worker that
    /// hangs fails the assertion instead of blocking the run.
    /// </summary>
    private static bool WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > until)
            {
                return false;
            }
            Thread.Sleep(1);
        }
        return true;
    }

    [Fact]
    public void RequestsAreDecodedInOrderAndADamagedOneCostsOnlyItself()
    {
        var decoder = UnSerialConfig.Instance;
        var got = new List<string>();
        var threads = new HashSet<int>();
        // Runs on the worker thread, hence the lock around the list and the set.
        OnUnSerializeBack back = record =>
        {
            lock (got)
            {
                got.Add(((UpdateFileInfoList)record).listResDown[0].name!);
                threads.Add(Environment.CurrentManagedThreadId);
            }
        };
        decoder.UnSerializeBytes(Encode("first"), typeof(UpdateFileInfoList), back);
        // These bytes do not decode to a record, so the callback is skipped and the worker moves
        // on.
        decoder.UnSerializeBytes(new byte[] { 0x0a, 0xff, 0x01 }, typeof(UpdateFileInfoList), back);
        // This request decodes, but its callback throws; the worker has to survive that as well
        // and still serve "third".
        decoder.UnSerializeBytes(Encode("second"), typeof(UpdateFileInfoList), _ => throw new InvalidOperationException("callback failed"));
        decoder.UnSerializeBytes(Encode("third"), typeof(UpdateFileInfoList), back);
        // The results are read after the worker has finished, which is why the assertions below
        // take no lock.
        Assert.True(WaitFor(() => !decoder.isWorking));
        Assert.Equal(new[] { "first", "third" }, got);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);

        // The worker ended with the queue; the next request starts a new one.
        decoder.UnSerializeBytes(Encode("later"), typeof(UpdateFileInfoList), back);
        Assert.True(WaitFor(() => !decoder.isWorking));
        Assert.Equal("later", got[^1]);
    }

    [Fact]
    public void StopLeavesQueuedRequestsForTheNextWorker()
    {
        var decoder = UnSerialConfig.Instance;
        // Begins with the decoder stopped, so the request below sets a worker going.
        decoder.StopUnSerialize(true);
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var got = new List<string>();
        decoder.UnSerializeBytes(Encode("blocking"), typeof(UpdateFileInfoList), _ =>
        {
            // Reports that the worker is busy with this request, then holds it until the stop has
            // been made.
            inside.Set();
            release.Wait();
        });
        decoder.UnSerializeBytes(Encode("queued"), typeof(UpdateFileInfoList), r =>
        {
            lock (got)
            {
                got.Add(((UpdateFileInfoList)r).listResDown[0].name!);
            }
        });
        Assert.True(inside.Wait(TimeSpan.FromSeconds(10)));
        // The stop runs on a thread of its own so that this one stays free to set release, even if
        // the stop were to wait for the worker.
        var stopper = new Thread(() => decoder.StopUnSerialize(true));
        stopper.Start();
        // The stop must have taken effect before the worker finishes its request, or it would go on.
        Assert.True(WaitFor(() => !decoder.isWorking));
        release.Set();
        stopper.Join();
        Assert.False(decoder.isWorking);
        // The worker left after "blocking" without taking "queued", which is still in the queue.
        Assert.Empty(got);

        decoder.UnSerializeBytes(Encode("next"), typeof(UpdateFileInfoList), r =>
        {
            lock (got)
            {
                got.Add(((UpdateFileInfoList)r).listResDown[0].name!);
            }
        });
        Assert.True(WaitFor(() => !decoder.isWorking));
        // The new request restarts decoding, and the older waiting request is served first.
        Assert.Equal(new[] { "queued", "next" }, got);
    }

    /// <summary>A stop that lands while the worker is busy, followed by a new request: still one decoder.</summary>
    [Fact]
    public void ARequestAfterAStopWhileDecodingIsServedByTheSameWorkerAfterTheCurrentOne()
    {
        var decoder = UnSerialConfig.Instance;
        Assert.True(WaitFor(() => !decoder.isWorking));
        using var inside = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var events = new List<string>();
        var threads = new HashSet<int>();
        var running = 0;
        var most = 0;
        // Counts callbacks in progress and notes their thread. The optional action runs between
        // the two locks, so a parked callback does not hold the lock on events.
        OnUnSerializeBack Record(Action? during = null) => record =>
        {
            var now = Interlocked.Increment(ref running);
            lock (events)
            {
                most = Math.Max(most, now);
                threads.Add(Environment.CurrentManagedThreadId);
            }
            during?.Invoke();
            lock (events)
            {
                events.Add(((UpdateFileInfoList)record).listResDown[0].name!);
            }
            Interlocked.Decrement(ref running);
        };

        decoder.UnSerializeBytes(Encode("busy"), typeof(UpdateFileInfoList), Record(() =>
        {
            inside.Set();
            Assert.True(release.Wait(TimeSpan.FromSeconds(10)));
        }));
        decoder.UnSerializeBytes(Encode("queued"), typeof(UpdateFileInfoList), Record());
        Assert.True(inside.Wait(TimeSpan.FromSeconds(10)));

        // The stop returns while the worker is still inside "busy"; the new request keeps that worker on.
        decoder.StopUnSerialize(true);
        Assert.False(decoder.isWorking);
        decoder.UnSerializeBytes(Encode("next"), typeof(UpdateFileInfoList), Record());
        // The request alone sets isWorking again, while the worker is still parked in "busy".
        Assert.True(decoder.isWorking);
        release.Set();

        Assert.True(WaitFor(() => !decoder.isWorking));
        Assert.Equal(new[] { "busy", "queued", "next" }, events);
        Assert.Equal(1, most);
        // One thread id across the three callbacks shows that no second worker was started after
        // the stop.
        Assert.Single(threads);
    }
}

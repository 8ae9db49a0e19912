/*
 * Checks that a decoder stopped in the middle of a request and then given new work stays on one
 * worker thread. The test parks the worker inside the first callback with two events, stops and
 * re-requests from its own thread, then lets the worker go. The callbacks record order, thread and
 * overlap, which are compared once isWorking has turned false.
 */
using Marlo.Core;
using Marlo.Resource;

namespace Marlo.Client.Tests.Resource;

/// <summary>A stop that lands while the worker is busy, followed by a new request: still one decoder.</summary>
public class UnSerialConfigOverlapTests
{
    /// <summary>
    /// The name travels through serialization and back, so a callback can tell which request it
    /// serves.
    /// </summary>
    private static byte[] Encode(string name) =>
        UpdateUtils.SerializeToBytes(new UpdateFileInfoList { listResDown = { new UpdateFileInfo { name = name, md5 = "0", size = 1 } } });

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
        // Wraps a callback so that overlap is measurable: running is raised on entry and lowered
        // on exit, so two callbacks at once would set most to 2.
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
            // The wait is bounded so that a failing test cannot park the worker for good.
            Assert.True(release.Wait(TimeSpan.FromSeconds(10)));
        }));
        decoder.UnSerializeBytes(Encode("queued"), typeof(UpdateFileInfoList), Record());
        Assert.True(inside.Wait(TimeSpan.FromSeconds(10)));

        // The stop returns while the worker is still inside "busy"; the new request keeps that worker on.
        decoder.StopUnSerialize(true);
        Assert.False(decoder.isWorking);
        decoder.UnSerializeBytes(Encode("next"), typeof(UpdateFileInfoList), Record());
        Assert.True(decoder.isWorking);
        release.Set();

        Assert.True(WaitFor(() => !decoder.isWorking));
        // "queued" comes before "next" because the stop does not discard waiting requests.
        Assert.Equal(new[] { "busy", "queued", "next" }, events);
        Assert.Equal(1, most);
        Assert.Single(threads);
    }
}

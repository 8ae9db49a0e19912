/*
 * Checks that state kept per host stays apart when several hosts live in one process. Start makes
 * a host inside its own execution flow and returns both; In then runs code in that flow, where
 * World.Current and the HostSlot values are those of that host. The tests use pairs of such flows
 * to check slots, threads and tasks, frames driven from another flow, teardown and logging. Code
 * run outside In belongs to no world, which some tests use on purpose.
 */
using Marlo.Engine;

namespace Marlo.Engine.Tests.Core;

/// <summary>Per-host state: what one world's host sets or makes is its own, and goes with the world.</summary>
public class HostServicesTests
{
    /// <summary>
    /// The slots are static and shared by the tests here, but what Value reads or writes depends on
    /// the flow the code runs in.
    /// </summary>
    private static readonly HostSlot<string?> Service = new();
    /// <summary>
    /// An inherited slot gives a new world the value set outside any host; the plain one above
    /// starts empty there.
    /// </summary>
    private static readonly HostSlot<string?> Setting = new(inherited: true);
    /// <summary>
    /// Has a factory, so a host that reads it gets a list made for that host.
    /// </summary>
    private static readonly HostSlot<List<string>> Made = new(() => new List<string>());

    /// <summary>Makes a host in a copy of the test's flow (which carries no world) and hands back that flow.</summary>
    private static (HeadlessHost host, ExecutionContext flow) Start(HeadlessHostOptions? options = null)
    {
        HeadlessHost? host = null;
        ExecutionContext? flow = null;
        ExecutionContext.Run(ExecutionContext.Capture()!.CreateCopy(), _ =>
        {
            host = new HeadlessHost(options);
            // Captured after the constructor, so the flow carries the new world. What Run changes
            // in the flow does not leak back to the caller, which stays without a world.
            flow = ExecutionContext.Capture();
        }, null);
        return (host!, flow!);
    }

    /// <summary>
    /// Slot values written by the action last beyond the call, since they belong to the host and
    /// not to the copied flow. A later In on the same flow reads them back.
    /// </summary>
    private static T In<T>(ExecutionContext flow, Func<T> action)
    {
        T result = default!;
        ExecutionContext.Run(flow.CreateCopy(), _ => result = action(), null);
        return result;
    }

    private static void In(ExecutionContext flow, Action action) => In(flow, () =>
    {
        action();
        return 0;
    });

    [Fact]
    public void TwoHostsKeepTheirOwnValuesAndMadeServices()
    {
        var (a, inA) = Start();
        var (b, inB) = Start();
        using (a)
        using (b)
        {
            In(inA, () => Service.Value = "a");
            In(inB, () => Service.Value = "b");
            Assert.Equal("a", In(inA, () => Service.Value));
            Assert.Equal("b", In(inB, () => Service.Value));
            // Both flows use the same static slot and factory, yet must get separate lists.
            Assert.NotSame(In(inA, () => Made.Value), In(inB, () => Made.Value));
            Assert.Same(a.World, In(inA, () => World.Current));
            Assert.Same(b.World, In(inB, () => World.Current));
        }
    }

    [Fact]
    public void TheCurrentWorldFollowsTheWorkItsHostStarts()
    {
        var (a, inA) = Start();
        using (a)
        {
            // A new thread and a pool task both take over the flow of the code that starts them,
            // and the world must travel with it.
            var seen = In(inA, () =>
            {
                World? onThread = null;
                var thread = new Thread(() => onThread = World.Current);
                thread.Start();
                thread.Join();
                return (task: Task.Run(() => World.Current).Result, thread: onThread);
            });
            Assert.Same(a.World, seen.task);
            Assert.Same(a.World, seen.thread);
        }
    }

    [Fact]
    public void CodeOfAnotherHostRunOnAThreadInsideAFrameSeesItsOwnHost()
    {
        var (a, inA) = Start();
        var (b, inB) = Start();
        using (a)
        using (b)
        {
            In(inA, () => Service.Value = "a");
            In(inB, () => Service.Value = "b");
            // B's work run on A's frame thread, in B's flow, as a continuation completed inline or an
            // inlined task runs: it must neither read A's state nor write into it.
            var seen = new List<(World? world, string? value)>();
            // Made inside A's flow so that the object joins A's world and its hook runs in A's
            // frames.
            var frame = In(inA, () => new SceneObject("frame").AddComponent<OnFrameHook>());
            frame.Run = () => ExecutionContext.Run(inB.CreateCopy(), _ =>
            {
                seen.Add((World.Current, Service.Value));
                Service.Value = "b from a's frame";
            }, null);
            In(inA, () => a.Step());

            // One entry also proves that the hook ran, and ran once. The slot is read before it is
            // written, so it still holds b.
            Assert.Equal(new (World?, string?)[] { (b.World, "b") }, seen);
            Assert.Equal("a", In(inA, () => Service.Value));
            Assert.Equal("b from a's frame", In(inB, () => Service.Value));
        }
    }

    [Fact]
    public void WorkAFrameStartsIsItsHostsWhicheverFlowRunsTheLoop()
    {
        var (a, inA) = Start();
        var (b, inB) = Start();
        using (a)
        using (b)
        {
            var frame = In(inA, () => new SceneObject("frame").AddComponent<OnFrameHook>());
            World? onThread = null;
            World? onTask = null;
            // Runs inside A's frame while the loop is called from B's flow, so the world seen here
            // must come from the frame, not from the caller.
            frame.Run = () =>
            {
                var thread = new Thread(() => onThread = World.Current);
                thread.Start();
                thread.Join();
                onTask = Task.Run(() => World.Current).Result;
            };
            // A's loop driven from B's flow, as a test that made two hosts in one flow drives the first.
            var afterFrame = In(inB, () =>
            {
                a.Step();
                return World.Current;
            });

            Assert.Same(a.World, onThread);
            Assert.Same(a.World, onTask);
            // Stepping A must put the caller's world back when the frame is over.
            Assert.Same(b.World, afterFrame);
        }
    }

    [Fact]
    public void ANewWorldStartsWithTheSettingsSetOutsideAnyHostButWithoutItsServices()
    {
        // Values set outside a host outlive the test, so they are saved here and put back in the
        // finally block.
        var outside = (Setting.Value, Service.Value);
        try
        {
            Setting.Value = "before";
            Service.Value = "before";
            var (a, inA) = Start();
            using (a)
            {
                // Only the inherited slot carries its outside value into the new world.
                Assert.Equal(("before", (string?)null), In(inA, () => (Setting.Value, Service.Value)));
                In(inA, () => Setting.Value = "own");
                // A has its own value by now and must keep it, while B, started after this change,
                // begins with the new one.
                Setting.Value = "later";
                Assert.Equal("own", In(inA, () => Setting.Value));
                var (b, inB) = Start();
                using (b)
                {
                    Assert.Equal("later", In(inB, () => Setting.Value));
                }
            }
        }
        finally
        {
            (Setting.Value, Service.Value) = outside;
        }
    }

    [Fact]
    public void TeardownDisposesWhatTheWorldOwnsLastMadeFirstAndLeavesTheOtherHost()
    {
        // Host a has no using block because its disposal is the step under test.
        var (a, inA) = Start();
        var (b, inB) = Start();
        using (b)
        {
            var order = new List<string>();
            var first = new Disposable("first", order);
            var second = new Disposable("second", order);
            var other = new Disposable("other", order);
            // Objects handed over with Set and objects made through GetOrCreate must both be owned
            // by the world and disposed with it. Each serves as its own key.
            In(inA, () =>
            {
                a.World.Services.Set(first, first);
                a.World.Services.GetOrCreate(second, () => second);
            });
            In(inB, () => b.World.Services.Set(other, other));

            a.Dispose();
            // Reverse order lets a later service still use an earlier one while it is being
            // disposed.
            Assert.Equal(new[] { "second", "first" }, order);
            Assert.True(a.World.Services.IsDisposed);
            Assert.False(b.World.Services.IsDisposed);
            // What the world owned stays readable after its teardown.
            Assert.True(a.World.Services.TryGet(first, out var kept));
            Assert.Same(first, kept);

            In(inB, () => b.Step());
            // The using block disposes b again at its end, so a second Dispose has to be harmless.
            b.Dispose();
            Assert.Equal(new[] { "second", "first", "other" }, order);
        }
    }

    [Fact]
    public void AHostsLogHoldsItsOwnLinesOnlyAndAListenerOfNoWorldHearsThemAll()
    {
        var (a, inA) = Start();
        var (b, inB) = Start();
        using (a)
        using (b)
        {
            var heard = new List<string>();
            void Listen(string m, string s, LogType t)
            {
                // This event can be raised on the thread that logs, so the list is guarded by a
                // lock.
                lock (heard)
                {
                    heard.Add(m);
                }
            }
            Log.MessageReceivedThreaded += Listen;
            try
            {
                In(inA, () => Log.Warning("line of a"));
                In(inB, () => Log.Warning("line of b"));
                var outside = new Thread(() => Log.Warning("line of no world"));
                // Keeps the new thread from taking over any flow, so its line belongs to no world.
                // The flow is captured when the thread starts, so only Start needs to be inside.
                using (ExecutionContext.SuppressFlow())
                {
                    outside.Start();
                }
                outside.Join();
            }
            finally
            {
                Log.MessageReceivedThreaded -= Listen;
            }
            Assert.True(a.HasLog("line of a"));
            Assert.False(a.HasLog("line of b"));
            Assert.True(b.HasLog("line of b"));
            Assert.False(b.HasLog("line of a"));
            Assert.False(a.HasLog("line of no world") || b.HasLog("line of no world"));
            lock (heard)
            {
                // A subset check, because the listener may also hear lines that other code logs in
                // the meantime.
                Assert.Subset(heard.ToHashSet(), new HashSet<string> { "line of a", "line of b", "line of no world" });
            }
        }
    }

    [Fact]
    public void AWorkerLineReachesTheMainThreadListenersOfItsOwnHostOnly()
    {
        var (a, inA) = Start();
        var (b, inB) = Start();
        using (a)
        using (b)
        {
            var heardByA = new List<string>();
            var heardByB = new List<string>();
            void OnA(string m, string s, LogType t) => heardByA.Add(m);
            void OnB(string m, string s, LogType t) => heardByB.Add(m);
            // Subscribing inside a host's flow is what ties the listener to that host.
            In(inA, () => Log.MessageReceived += OnA);
            In(inB, () => Log.MessageReceived += OnB);
            try
            {
                In(inA, () =>
                {
                    var worker = new Thread(() => Log.Info("worker of a"));
                    worker.Start();
                    worker.Join();
                });
                // B steps first on purpose: if waiting lines were shared between hosts, this step
                // would hand A's line to B's listener.
                In(inB, () => b.Step());
                Assert.DoesNotContain("worker of a", heardByB);
                // The worker's line must have reached A's listener once A has stepped.
                In(inA, () => a.Step());
                Assert.Contains("worker of a", heardByA);
                Assert.DoesNotContain("worker of a", heardByB);
            }
            finally
            {
                Log.MessageReceived -= OnA;
                Log.MessageReceived -= OnB;
            }
        }
    }

    private sealed class Disposable(string name, List<string> order) : IDisposable
    {
        public void Dispose() => order.Add(name);
    }

    private sealed class OnFrameHook : Component
    {
        public Action? Run;

        protected internal override void OnFrame() => Run?.Invoke();
    }
}

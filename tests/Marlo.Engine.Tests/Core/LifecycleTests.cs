using Marlo.Engine;

namespace Marlo.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void HooksRunInOrderAndStartComesBeforeTheFirstFrame()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = 0.02f });
        var probe = new SceneObject("a").AddComponent<Probe>();
        // Creation and enabling run inside AddComponent, before any step; the start hook waits for
        // the first frame.
        Assert.Equal(new[] { "p:create@0", "p:enable@0" }, probe.Journal);

        host.Step();
        Assert.Equal(new[] { "p:create@0", "p:enable@0", "p:start@0", "p:fixed@0", "p:frame@0", "p:after@0" }, probe.Journal);

        host.Quit();
        // Skips the two creation entries and the four of the single frame. The count has advanced
        // to 1 by now, and quit comes before disable and destroy.
        Assert.Equal(new[] { "p:quit@1", "p:disable@1", "p:destroy@1" }, probe.Journal.Skip(6));
    }

    [Theory]
    // frame seconds, frames, fixed steps expected in total (fixed step 0.02 s)
    [InlineData(0.05f, 4, 10)] // several steps between two frames
    [InlineData(0.01f, 4, 2)]  // frames without any step
    [InlineData(0.02f, 5, 5)]  // exactly one per frame
    public void FixedStepsFollowGameTime(float frameSeconds, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = frameSeconds });
        var probe = new SceneObject("a").AddComponent<Probe>();
        host.RunFrames(frames);
        // Time left over from one frame must carry into the next: 4 frames of 0.05 s make 0.20 s,
        // which is 10 steps of 0.02 s, while dropping the remainder would give 2 per frame and
        // only 8.
        Assert.Equal(expectedSteps, probe.Journal.Count(j => j.Contains(":fixed")));
        Assert.Equal(frames, probe.Journal.Count(j => j.Contains(":frame")));
    }

    [Fact]
    public void FixedStepsOfAFrameRunBeforeItsFrameHooksAndSeeFixedTime()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = 0.05f });
        var seen = new List<(string, float)>();
        var probe = new SceneObject("a").AddComponent<Probe>();
        probe.OnHook = (_, hook) =>
        {
            if (hook is "fixed" or "frame")
            {
                seen.Add((hook, GameTime.Time));
            }
        };
        // One frame of 0.05 s holds steps at 0.02 and 0.04. Inside a fixed hook GameTime.Time
        // reads the step's time, and in the frame hook it reads the full 0.05.
        host.Step();
        Assert.Equal(new[] { "fixed", "fixed", "frame" }, seen.Select(s => s.Item1));
        Assert.Equal(0.02f, seen[0].Item2, 4);
        Assert.Equal(0.04f, seen[1].Item2, 4);
        Assert.Equal(0.05f, seen[2].Item2, 4);
    }

    [Fact]
    public void DisableAndDestroyDuringAFrameStopFurtherHooksAtOnce()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var a = new SceneObject("a").AddComponent<Probe>();
        var b = new SceneObject("b").AddComponent<Probe>();
        var c = new SceneObject("c").AddComponent<Probe>();
        // One list for all three probes makes the order between components visible. The creation
        // entries went to each probe's own list under the tag "p".
        a.Journal = b.Journal = c.Journal = journal;
        a.Tag = "a";
        b.Tag = "b";
        c.Tag = "c";
        host.Step();
        journal.Clear();

        a.OnHook = (_, hook) =>
        {
            if (hook == "frame")
            {
                b.Enabled = false;
                SceneObject.Destroy(c.SceneObject);
            }
        };
        host.Step();
        // Probe notes a hook before calling OnHook, so a:frame precedes what it triggers. The
        // fixed entries of b and c are filtered out because those steps ran before a's frame hook;
        // neither may show a frame or after entry.
        Assert.Equal(new[] { "a:fixed@1", "a:frame@1", "b:disable@1", "c:disable@1", "c:destroy@1", "a:after@1" },
            journal.Where(j => !j.StartsWith("b:fixed") && !j.StartsWith("c:fixed")));
        Assert.True(c.SceneObject.IsDestroyed);
        Assert.Null(SceneObject.Find("c"));

        journal.Clear();
        a.OnHook = null;
        b.Enabled = true;
        host.Step();
        Assert.Contains("b:enable@2", journal);
        // b already started in the first step, so enabling it again brings the enable hook but no
        // second start.
        Assert.DoesNotContain(journal, j => j.StartsWith("b:start"));
        Assert.Contains("b:frame@2", journal);
    }

    [Fact]
    public void InactiveObjectsDeferCreationAndParentsPropagateActivation()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        // Switched off before the component is added, so creation is held back even though the
        // child's own flag is still on.
        parent.SetActive(false);
        var probe = child.AddComponent<Probe>();
        host.Step();
        Assert.Empty(probe.Journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "p:create@1", "p:enable@1" }, probe.Journal);
        host.Step();
        Assert.Contains("p:start@1", probe.Journal);

        child.SetActive(false);
        parent.SetActive(false);
        parent.SetActive(true);
        // The child switched itself off, so toggling the parent adds nothing and the disable entry
        // stays last.
        Assert.Equal("p:disable@2", probe.Journal[^1]);
    }

    [Fact]
    public void ComponentAddedDuringAFrameStartsOnTheNextFrame()
    {
        using var host = new HeadlessHost();
        Probe? late = null;
        var first = new SceneObject("a").AddComponent<Probe>();
        first.OnHook = (p, hook) =>
        {
            // The null check limits this to one addition; without it each later frame would add
            // another probe.
            if (hook == "frame" && late == null)
            {
                late = p.SceneObject.AddComponent<Probe>();
            }
        };
        host.Step();
        Assert.Equal(new[] { "p:create@0", "p:enable@0" }, late!.Journal);
        host.Step();
        Assert.Equal(new[] { "p:create@0", "p:enable@0", "p:start@1", "p:fixed@1", "p:frame@1", "p:after@1" }, late.Journal);
    }

    [Fact]
    public void ExceptionInAHookIsLoggedAndTheLoopGoesOn()
    {
        using var host = new HeadlessHost();
        var thrower = new SceneObject("bad").AddComponent<Probe>();
        var other = new SceneObject("good").AddComponent<Probe>();
        // The throw leaves Note after the entry is written, and the after hook of the same
        // component must still run in that frame.
        thrower.OnHook = (_, hook) =>
        {
            if (hook == "frame")
            {
                throw new InvalidOperationException("boom in frame");
            }
        };
        host.RunFrames(3);
        Assert.Equal(3, other.Journal.Count(j => j.Contains(":frame")));
        Assert.Equal(3, thrower.Journal.Count(j => j.Contains(":after")));
        var logged = host.Logs.Where(l => l.Type == LogType.Exception).ToList();
        Assert.Equal(3, logged.Count);
        Assert.Contains("boom in frame", logged[0].Message);
        Assert.Contains("LifecycleTests", logged[0].StackTrace);
    }

    [Fact]
    public void PauseAndQuitReachActiveComponentsOnly()
    {
        using var host = new HeadlessHost();
        var active = new SceneObject("on").AddComponent<Probe>();
        var hiddenObject = new SceneObject("off");
        var hidden = hiddenObject.AddComponent<Probe>();
        hiddenObject.SetActive(false);
        host.Step();
        host.World.SendPause(true);
        host.World.SendPause(false);
        host.Quit();
        host.Quit();
        // Five entries precede the pause: create, enable, start, frame and after. At the default
        // frame length the first frame holds no fixed step, unlike the 0.02 s frame used above.
        // The second Quit must add nothing.
        Assert.Equal(new[] { "p:pause@1", "p:resume@1", "p:quit@1", "p:disable@1", "p:destroy@1" }, active.Journal.Skip(5));
        // The hidden probe was disabled before the step, so it gets neither pause nor quit and no
        // second disable, but it is still destroyed.
        Assert.Equal(new[] { "p:create@0", "p:enable@0", "p:disable@0", "p:destroy@1" }, hidden.Journal);
    }
}

/*
 * Checks the timing that the position, scale and alpha tweens share: styles, loop counts, gaps,
 * delays, time scale and finish callbacks. Begin creates a one second position tween, the tests
 * step the host in 1/8 s frames, and x divided by 8 gives the factor reached. The last tests turn
 * to what the alpha and position tweens write to, such as a sprite or the anchors of a rect.
 */
using Marlo.Core;
using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Ui;

/// <summary>
/// The shared tweener's timing, seen through a position tween from x 0 to x 8. Frames last 1/8 s, a
/// binary fraction, so every factor is exact: x is the factor times 8.
/// </summary>
public sealed class RkTweenerTests
{
    private const float Frame = 0.125f;
    /// <summary>
    /// The object waits at -1, outside the path from 0 to 8, so a tween that has not moved it yet
    /// can be told from one standing at its start.
    /// </summary>
    private static readonly Vector3 Start = new(-1f, 0f, 0f);

    private static RkTweenPosition Begin(UiWorld ui, int loop = 1, float delay = 0f, float loopGap = 0f, RkTweener.Style? style = null)
    {
        var obj = ui.Child("mover", position: Start);
        var tween = RkTweenPosition.Begin(obj, Vector3.Zero, new Vector3(8f, 0f, 0f), 1f, delay, loop, loopGap);
        // The style goes in after the tween's Begin, because a loop count other than 1 makes Begin
        // choose Loop and would overwrite PingPong.
        if (style != null)
        {
            tween.style = style.Value;
        }
        return tween;
    }

    // The first frame fixes the start time and adds nothing; each later one adds 1/8.
    [Theory]
    [InlineData(RkTweener.Style.Once, 1, 5, 4f, true)]
    [InlineData(RkTweener.Style.Once, 1, 9, 8f, true)]
    [InlineData(RkTweener.Style.Once, 1, 10, 8f, false)]
    [InlineData(RkTweener.Style.Loop, 2, 10, 1f, true)]
    [InlineData(RkTweener.Style.Loop, 2, 17, 8f, true)]
    [InlineData(RkTweener.Style.Loop, 2, 18, 8f, false)]
    [InlineData(RkTweener.Style.PingPong, 2, 12, 5f, true)]
    [InlineData(RkTweener.Style.PingPong, 2, 18, 0f, false)]
    [InlineData(RkTweener.Style.PingPong, 3, 18, 1f, true)]
    [InlineData(RkTweener.Style.PingPong, 3, 26, 8f, false)]
    public void Styles_and_loop_counts_shape_the_path_and_the_end(RkTweener.Style style, int loop, int frames, float x, bool running)
    {
        // Frame n stands for (n - 1) / 8 passes. Once reaches 8 on frame 9 but ends on frame 10,
        // the first past its duration. Loop on frame 10 is at 9/8 and shows 1/8, so x is 1.
        // PingPong on frame 12 is at 11/8 and runs back to 5/8, so x is 5; two passes end at 0,
        // three at 8.
        using var ui = new UiWorld();
        var tween = Begin(ui, loop, style: style);
        var finished = 0;
        UiEventCallback.Add(tween.onFinished!, () => finished++);
        ui.Host.RunFrames(frames, Frame);
        Assert.Equal(x, tween.value.X, 4);
        Assert.Equal(running, tween.Enabled);
        Assert.Equal(running ? 0 : 1, finished);
        // Twenty more frames carry the longest row, 18 of 26, past its end. The count must then be
        // 1 both for tweens that end now and for those that had ended before.
        ui.Host.RunFrames(20, Frame);
        Assert.Equal(1, finished);
        Assert.False(tween.Enabled);
    }

    [Fact]
    public void Begin_switches_to_loop_for_several_passes_and_otherwise_keeps_the_style()
    {
        using var ui = new UiWorld();
        Assert.Equal(RkTweener.Style.Loop, Begin(ui, loop: 3).style);
        Assert.Equal(RkTweener.Style.Loop, Begin(ui, loop: -1).style);
        // A single pass leaves a style that was set beforehand, and Begin reuses the component
        // already on the object. The amount per second is 1 / 0.5 = 2.
        var obj = ui.Child("kept");
        obj.AddComponent<RkTweenScale>().style = RkTweener.Style.Loop;
        var kept = RkTweenScale.Begin(obj, Vector3.One, new Vector3(2f), 0.5f, 0f, 1, 0f);
        Assert.Equal(RkTweener.Style.Loop, kept.style);
        Assert.Equal(2f, kept.amountPerDelta);
        Assert.Same(kept, obj.GetComponent<RkTweenScale>());
    }

    /// <summary>
    /// The gap of 0.5 s is four frames. A pass overshoots by 1/8, so the rest is spent at x 1 and
    /// not at 8: three frames without movement, then the fourth goes on to 2. Six more frames reach
    /// 8 and one wraps to 1, which makes a cycle of 11 frames.
    /// </summary>
    [Fact]
    public void Endless_loop_rests_for_its_gap_after_every_pass_and_never_finishes()
    {
        using var ui = new UiWorld();
        var tween = Begin(ui, loop: -1, loopGap: 0.5f);
        var finished = 0;
        UiEventCallback.Add(tween.onFinished!, () => finished++);
        // Frame 1 starts it, frames 2 to 9 run the first pass, frame 10 passes its end.
        ui.Host.RunFrames(10, Frame);
        Assert.Equal(1f, tween.value.X, 4);
        for (var pass = 0; pass < 5; pass++)
        {
            ui.Host.RunFrames(3, Frame);
            Assert.Equal(1f, tween.value.X, 4);
            ui.Host.Step(Frame);
            Assert.Equal(2f, tween.value.X, 4);
            ui.Host.RunFrames(6, Frame);
            Assert.Equal(8f, tween.value.X, 4);
            ui.Host.Step(Frame);
            Assert.Equal(1f, tween.value.X, 4);
        }
        Assert.True(tween.Enabled);
        Assert.Equal(0, finished);
    }

    /// <summary>
    /// The delay of 0.5 s is four frames, and the fifth moves by a full 1/8. It is measured in real
    /// time: at half speed five frames would not have been enough. After the same five frames the
    /// real-time tween has made four steps and the scaled one half of that.
    /// </summary>
    [Fact]
    public void Delay_holds_the_start_and_game_time_follows_the_time_scale()
    {
        using var ui = new UiWorld();
        var delayed = Begin(ui, delay: 0.5f);
        var scaled = Begin(ui);
        scaled.ignoreTimeScale = false;
        var real = Begin(ui);
        GameTime.TimeScale = 0.5f;
        try
        {
            ui.Host.RunFrames(4, Frame);
            Assert.Equal(Start, delayed.value);
            ui.Host.Step(Frame);
            Assert.Equal(1f, delayed.value.X, 4);
            Assert.Equal(4f, real.value.X, 4);
            Assert.Equal(2f, scaled.value.X, 4);
        }
        finally
        {
            // The time scale is static, so it has to be restored even when a check fails, or later
            // tests would run at half speed.
            GameTime.TimeScale = 1f;
        }
    }

    /// <summary>
    /// The delay of 0.25 s takes two frames, so frames 3 to 5 bring x to 3. After the pause the
    /// first two frames wait out the delay again with x held at 3, and the third goes on to 4
    /// instead of starting over.
    /// </summary>
    [Fact]
    public void Switching_off_keeps_progress_and_measures_the_delay_again()
    {
        using var ui = new UiWorld();
        var tween = Begin(ui, delay: 0.25f);
        ui.Host.RunFrames(5, Frame);
        Assert.Equal(3f, tween.value.X, 4);
        tween.Enabled = false;
        ui.Host.RunFrames(10, Frame);
        tween.Enabled = true;
        ui.Host.RunFrames(2, Frame);
        Assert.Equal(3f, tween.value.X, 4);
        ui.Host.Step(Frame);
        Assert.Equal(4f, tween.value.X, 4);
    }

    /// <summary>
    /// While the callbacks run, current is the tween and the tween is already disabled; current is
    /// null again afterwards. A callback added during the finish waits for the next one, and then
    /// runs before the older ones.
    /// </summary>
    [Fact]
    public void Finish_runs_each_callback_once_drops_one_shots_and_puts_new_ones_first()
    {
        using var ui = new UiWorld();
        var tween = Begin(ui);
        var log = new List<string>();
        var late = new UiEventCallback(() => log.Add("late"));
        UiEventCallback.Add(tween.onFinished!, () =>
        {
            log.Add("always " + (RkTweener.current == tween) + " " + tween.Enabled);
            // The late callback is not a one-shot and stays in the list, so without this check the
            // second finish would try to add it again.
            if (!tween.onFinished!.Contains(late))
            {
                tween.onFinished.Add(late);
            }
        });
        UiEventCallback.Add(tween.onFinished!, () => log.Add("once"), oneShot: true);
        ui.Host.RunFrames(30, Frame);
        Assert.Equal(new[] { "always True False", "once" }, log);
        Assert.Null(RkTweener.current);
        Assert.Same(late, tween.onFinished![0]);
        Assert.Equal(2, tween.onFinished.Count);

        tween.ReStart();
        ui.Host.RunFrames(30, Frame);
        Assert.Equal(new[] { "always True False", "once", "late", "always True False" }, log);
    }

    /// <summary>
    /// Alpha writes its end value inside Begin and is already switched off. Position leaves the
    /// object at -1 until a frame runs, and that first frame takes it straight to the end.
    /// </summary>
    [Fact]
    public void Zero_durations_alpha_at_once_position_on_the_next_frame()
    {
        using var ui = new UiWorld();
        var faded = ui.Child("faded");
        var widget = faded.AddComponent<UiWidget>();
        var alpha = RkTweenApha.Begin(faded, 1f, 0.25f, 0f, 0f, 1, 0f);
        Assert.Equal(0.25f, widget.Alpha, 4);
        Assert.False(alpha.Enabled);

        var moved = RkTweenPosition.Begin(ui.Child("moved", position: Start), Vector3.Zero, new Vector3(8f, 0f, 0f), 0f, 0f, 1, 0f);
        Assert.Equal(Start, moved.value);
        ui.Host.Step(Frame);
        Assert.Equal(new Vector3(8f, 0f, 0f), moved.value);
        Assert.False(moved.Enabled);
    }

    /// <summary>
    /// Five frames make four steps, so a fade from 1 to 0 stands at 0.5. The holder has no widget
    /// of its own and the fade goes to the one on its child. The bare object has nothing to fade,
    /// and its value reads 1.
    /// </summary>
    [Fact]
    public void Alpha_fades_the_widget_else_the_sprite_else_the_first_widget_below()
    {
        using var ui = new UiWorld();
        var sprite = ui.Child("sprite").AddComponent<WorldSprite>();
        var holder = ui.Child("holder");
        var inner = ui.Child("inner", holder).AddComponent<UiWidget>();
        var bare = ui.Child("bare");
        foreach (var obj in new[] { sprite.SceneObject, holder, bare })
        {
            RkTweenApha.Begin(obj, 1f, 0f, 1f, 0f, 1, 0f);
        }
        ui.Host.RunFrames(5, Frame);
        Assert.Equal(0.5f, sprite.Color.A, 4);
        Assert.Equal(0.5f, inner.Alpha, 4);
        Assert.Equal(1f, bare.GetComponent<RkTweenApha>()!.value);
    }

    [Fact]
    public void Position_moves_an_anchored_rect_with_its_anchors()
    {
        using var ui = new UiWorld();
        var obj = ui.Child("anchored");
        var rect = obj.AddComponent<UiWidget>();
        rect.Width = rect.Height = 100;
        // Both edges use the relative position 0 with offsets 10 and 110, which keeps the rect 100
        // wide.
        rect.LeftAnchor = new UiAnchorPoint(0f, 10);
        rect.RightAnchor = new UiAnchorPoint(0f, 110);
        rect.UpdateAnchors();
        var start = rect.Transform.LocalPosition;
        var tween = RkTweenPosition.Begin(obj, start, start + new Vector3(40f, 0f, 0f), 1f, 0f, 1, 0f);
        // The panel re-anchors its widgets every frame: without moved anchors the rect would not move.
        ui.Host.RunFrames(12, Frame);
        // Anchoring once more would pull the rect back if only its position had been moved. Both
        // offsets grew by the same 40, to 50 and 150, so the width is still 100.
        rect.UpdateAnchors();
        Assert.False(tween.Enabled);
        Assert.Equal(start.X + 40f, rect.Transform.LocalPosition.X, 3);
        Assert.Equal(50, rect.LeftAnchor.Absolute);
        Assert.Equal(150, rect.RightAnchor.Absolute);
        Assert.Equal(100, rect.Width);
    }
}

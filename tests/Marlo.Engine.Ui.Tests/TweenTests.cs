/*
 * Runs tweens through the host's frame loop with fixed time steps and checks their values,
 * callbacks and clocks. Fill supplies a sprite whose fill amount goes from 0 to 1, so the amount
 * shows the tween's factor directly. A tween's first frame only starts it, so n frames move it by
 * n - 1 steps.
 */
using System.Numerics;
using Marlo.Engine.Ui;

namespace Marlo.Engine.Ui.Tests;

public sealed class TweenTests
{
    private const float Frame = 0.1f;

    private static UiTweenFill Fill(UiScene scene, UiTweenStyle style, float duration = 1f, float delay = 0f)
    {
        var sprite = scene.Box("bar", 100, 10, Vector3.Zero);
        sprite.Type = UiSpriteType.Filled;
        sprite.FillAmount = 0f;
        // Begin receives only the end value, so the start, style and delay are set on the returned
        // tween before any frame runs.
        var tween = UiTweenFill.Begin(sprite.SceneObject, duration, 1f);
        tween.From = 0f;
        tween.Style = style;
        tween.Delay = delay;
        return tween;
    }

    [Theory]
    [InlineData(UiTweenStyle.Once, 3, 0.3f)]
    [InlineData(UiTweenStyle.Once, 15, 1f)]
    [InlineData(UiTweenStyle.Loop, 13, 0.3f)]
    [InlineData(UiTweenStyle.PingPong, 13, 0.7f)]
    [InlineData(UiTweenStyle.PingPong, 23, 0.3f)]
    public void Styles_shape_the_factor_over_time(UiTweenStyle style, int frames, float fill)
    {
        using var scene = new UiScene();
        var tween = Fill(scene, style);
        // The first frame starts the tween; each later one moves it by 0.1.
        scene.Host.RunFrames(frames + 1, Frame);
        var sprite = tween.SceneObject.GetComponent<UiSprite>()!;
        // After 1.3 durations a loop has wrapped to 0.3 and a ping-pong is on its way back at 0.7;
        // after 2.3 it is rising again at 0.3. Only Once ends, holding 1 and disabling itself.
        Assert.Equal(fill, sprite.FillAmount, 3);
        Assert.Equal(style != UiTweenStyle.Once || frames < 10, tween.Enabled);
    }

    [Fact]
    public void Finish_runs_callbacks_once_dropping_one_shots_and_disables()
    {
        using var scene = new UiScene();
        var tween = Fill(scene, UiTweenStyle.Once, duration: 0.5f);
        var log = new List<string>();
        // UiTween.Current must name the finishing tween while its callbacks run, which the logged
        // True records.
        UiEventCallback.Add(tween.OnFinished, () => log.Add("always " + (UiTween.Current == tween)));
        UiEventCallback.Add(tween.OnFinished, () => log.Add("once"), oneShot: true);
        scene.Host.RunFrames(20, Frame);
        Assert.Equal(new[] { "always True", "once" }, log);
        Assert.False(tween.Enabled);
        Assert.Single(tween.OnFinished);
        // A finished tween is disabled, so it needs both the rewind and Play to run again; the
        // second run logs only the callback that was kept.
        tween.ResetToBeginning();
        tween.Play();
        scene.Host.RunFrames(20, Frame);
        Assert.Equal(new[] { "always True", "once", "always True" }, log);
    }

    [Fact]
    public void Delay_holds_the_start_and_game_time_tweens_stop_with_the_time_scale()
    {
        using var scene = new UiScene();
        var tween = Fill(scene, UiTweenStyle.Once, delay: 0.5f);
        var sprite = tween.SceneObject.GetComponent<UiSprite>()!;
        // Five frames give 0.4 s of progress, still inside the 0.5 s delay; three more reach 0.7
        // s.
        scene.Host.RunFrames(5, Frame);
        Assert.Equal(0f, sprite.FillAmount);
        scene.Host.RunFrames(3, Frame);
        Assert.True(sprite.FillAmount > 0f);

        var scaled = Fill(scene, UiTweenStyle.Once);
        // Without this the tween would ignore the zero time scale and Factor would leave 0.
        scaled.IgnoreTimeScale = false;
        GameTime.TimeScale = 0f;
        scene.Host.RunFrames(5, Frame);
        Assert.Equal(0f, scaled.Factor);
        GameTime.TimeScale = 1f;
    }

    [Fact]
    public void Ping_pong_reverses_the_amount_per_delta()
    {
        using var scene = new UiScene();
        var tween = Fill(scene, UiTweenStyle.PingPong, duration: 0.5f);
        // The amount is 1 / duration, here 1 / 0.5. Six steps make 0.6 s, past the first end, so
        // the sign has flipped.
        Assert.Equal(2f, tween.AmountPerDelta);
        scene.Host.RunFrames(7, Frame);
        Assert.Equal(-2f, tween.AmountPerDelta);
    }

    [Fact]
    public void Position_and_alpha_tweens_reach_their_ends()
    {
        using var scene = new UiScene();
        var sprite = scene.Box("s", 10, 10, Vector3.Zero);
        UiTweenPosition.Begin(sprite.SceneObject, 0.3f, new Vector3(30, 60, 0));
        UiTweenAlpha.Begin(sprite.SceneObject, 0.3f, 0.25f);
        // A zero duration must still arrive at the target width.
        UiTweenWidth.Begin(sprite, 0f, 40);
        scene.Host.RunFrames(10, Frame);
        Assert.Equal(new Vector3(30, 60, 0), sprite.Transform.LocalPosition);
        Assert.Equal(0.25f, sprite.Alpha, 4);
        Assert.Equal(40, sprite.Width);
    }

    [Fact]
    public void Real_time_clock_runs_with_the_host_clock_not_the_time_scale()
    {
        using var scene = new UiScene();
        GameTime.TimeScale = 0f;
        scene.Host.RunFrames(4, 0.25f);
        // Here the first frame counts too: 4 × 0.25 s = 1 s, although game time stands still.
        Assert.Equal(1f, UiRealTime.Time, 4);
        Assert.Equal(0.25f, UiRealTime.DeltaTime, 4);
        GameTime.TimeScale = 1f;
    }
}

/*
 * Checks TweenBezier and TweenScrollPosition in a headless UI world, stepping the clock by hand
 * and reading the value halfway, the end value and the switched-off state. The frame length is an
 * exact binary fraction of a second, so positions compare without tolerance. A test builds its own
 * UiWorld, starts the tween through Begin, which takes the start value from where the object is,
 * and then runs frames.
 */
using System.Numerics;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Ui;

/// <summary>The curve and scroll tweens on the toolkit's tween base.</summary>
public sealed class ToolkitTweenTests
{
    private const float Frame = 0.125f;

    [Fact]
    public void Bezier_follows_the_quadratic_curve_from_where_the_object_is()
    {
        using var ui = new UiWorld();
        var obj = ui.Child("coin", position: new Vector3(0f, 0f, 0f));
        var tween = TweenBezier.Begin(obj, 1f, new Vector3(8f, 0f, 0f), new Vector3(4f, 8f, 0f));
        Assert.Equal(Vector3.Zero, tween.from);
        // Frame 1 starts the tween; four more make it halfway.
        ui.Host.RunFrames(5, Frame);
        // Halfway, the curve gives 0.25 × start + 0.5 × control + 0.25 × end: (2 + 2, 4) = (4, 4).
        Assert.Equal(new Vector3(4f, 4f, 0f), tween.value);
        ui.Host.RunFrames(6, Frame);
        Assert.Equal(new Vector3(8f, 0f, 0f), tween.value);
        Assert.False(tween.Enabled);

        // A zero duration lands on the target inside Begin, with no frame run.
        var now = TweenBezier.Begin(ui.Child("now", position: new Vector3(1f, 1f, 0f)), 0f, new Vector3(3f, 3f, 0f), Vector3.Zero, worldSpace: true);
        Assert.Equal(new Vector3(3f, 3f, 0f), now.SceneObject.Transform.Position);
        Assert.False(now.Enabled);
    }

    [Fact]
    public void Scroll_moves_the_panel_and_counters_its_clip_offset()
    {
        using var ui = new UiWorld();
        var obj = ui.Child("scroll", position: new Vector3(0f, 20f, 0f));
        var panel = obj.AddComponent<UiPanel>();
        panel.ClipOffset = new Vector2(0f, -20f);
        var tween = TweenScrollPosition.Begin(obj, 1f, new Vector2(0f, 100f));
        Assert.Equal(new Vector2(0f, 20f), tween.from);
        Assert.Same(panel, tween.cachedWidget);
        ui.Host.RunFrames(5, Frame);
        Assert.Equal(new Vector2(0f, 60f), tween.value);
        // Position and clip offset sum to zero: 20 + 0.5 × 80 = 60, countered by -60.
        Assert.Equal(new Vector2(0f, -60f), panel.ClipOffset);
        ui.Host.RunFrames(6, Frame);
        Assert.False(tween.Enabled);
        Assert.Equal(new Vector3(0f, 100f, 0f), obj.Transform.LocalPosition);
        Assert.Equal(new Vector2(0f, -100f), panel.ClipOffset);

        // The calls from here on act on the finished, disabled tween without a frame.
        tween.SetCurrentValueToStart();
        Assert.Equal(new Vector2(0f, -20f), panel.ClipOffset);
        tween.fillAmount = 0.5f;
        Assert.Equal(new Vector2(0f, 60f), tween.value);
        tween.SetEndToCurrentValue();
        Assert.Equal(new Vector2(0f, 60f), tween.to);
    }
}

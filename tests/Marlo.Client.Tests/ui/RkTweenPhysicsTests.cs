/*
 * Checks RkTweenPhysics, which moves an object by a velocity and a gravity for a set duration.
 * Frames of 1/8 s are stepped by hand, so the turning point and the stop fall on known frames. One
 * test follows a throw started by Begin, the other a flight that Play starts from the given
 * position in world space.
 */
using Marlo.Core;
using System.Numerics;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Ui;

public sealed class RkTweenPhysicsTests
{
    private const float Frame = 0.125f;

    [Fact]
    public void A_throw_rises_for_half_a_second_falls_and_stops_one_frame_after_its_duration()
    {
        using var ui = new UiWorld();
        var obj = ui.Child("stone", position: new Vector3(5f, 0f, 0f));
        // The flight leaves from where the object stands, not from the start position passed here,
        // so x is still 5 at the end.
        var tween = RkTweenPhysics.Begin(obj, 1f, new Vector3(0f, -50f, 0f), new Vector3(0f, 800f, 0f), 1600f);
        var finished = 0;
        UiEventCallback.Add(tween.onFinished!, () => finished++);
        // Begin leaves the object where it is.
        Assert.Equal(new Vector3(5f, 0f, 0f), tween.value);

        var heights = new List<float>();
        // One second is eight frames after the one that starts the clock, so frame 9 still runs
        // and frame 10 ends the tween.
        for (var frame = 1; frame <= 9; frame++)
        {
            ui.Host.Step(Frame);
            heights.Add(tween.value.Y);
            Assert.True(tween.Enabled, $"stopped at frame {frame}");
        }
        ui.Host.Step(Frame);
        Assert.False(tween.Enabled);
        Assert.Equal(1, finished);
        // Frame 1 starts the clock; the velocity reaches zero 0.5 s (four frames) later.
        var top = heights.IndexOf(heights.Max());
        Assert.Equal(4, top);
        // With 800 upwards and a gravity of 1600 the velocity is used up after 0.5 s. The frame
        // after the top therefore adds nothing, and the fall shows only from index 6.
        Assert.Equal(heights[4], heights[5]);
        for (var i = 1; i <= 4; i++)
        {
            Assert.True(heights[i] > heights[i - 1]);
        }
        for (var i = 6; i < heights.Count; i++)
        {
            Assert.True(heights[i] < heights[i - 1]);
        }
        // The finishing frame still moves the object before the tween switches off.
        Assert.True(tween.value.Y < heights[^1]);
        Assert.Equal(5f, tween.value.X);

        var rest = tween.value;
        ui.Host.RunFrames(5, Frame);
        Assert.Equal(rest, tween.value);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Play_starts_from_the_start_position_and_flies_in_world_space_when_asked()
    {
        using var ui = new UiWorld();
        var parent = ui.Child("parent", position: new Vector3(100f, 0f, 0f));
        var obj = ui.Child("stone", parent);
        var tween = RkTweenPhysics.Begin(obj, 1f, new Vector3(10f, 20f, 0f), new Vector3(8f, 0f, 0f), 0f);
        // World space has to be chosen before Play, which places the object: otherwise the
        // parent's x of 100 would be added to the start.
        tween.worldSpace = true;
        tween.Play();
        Assert.Equal(new Vector3(10f, 20f, 0f), obj.Transform.Position);
        ui.Host.RunFrames(3, Frame);
        // Frame 1 starts the clock; two frames at 8 units per second follow.
        Assert.Equal(12f, obj.Transform.Position.X, 3);
        Assert.Equal(20f, obj.Transform.Position.Y, 3);
    }
}

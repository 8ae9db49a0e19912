/*
 * Exercises SceneScrollScript, a scroller that moves its position along one axis within bounds and
 * carries a set of layers with it at their own speeds. The constructor builds a "map" object with
 * two layers and a 1750-wide range. The tests then drive it by simulated mouse or touch input, or
 * by direct calls such as SetPosition and ScrollPoistion. Movement shows up in position, in the
 * layers' LocalPosition, and in _moved and _moving, which the scroller's two callbacks fill.
 * Expected distances count from the second point of a press, because that one only starts the
 * drag.
 */
using Marlo.Core;
using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Ui;

public sealed class SceneScrollScriptTests : IDisposable
{
    private readonly UiWorld _ui = new();
    private readonly SceneScrollScript _scroll;
    /// <summary>
    /// Listed first in dragTrans, so it takes the first speed, 0.5, and travels half as far as the
    /// position.
    /// </summary>
    private readonly Transform _far;
    private readonly Transform _near;
    /// <summary>
    /// End states received from onMoved, in order: -1 at the low bound, 1 at the high bound, 0 for
    /// a stop in between. Tests compare the whole list, so an extra report fails them as surely as
    /// a missing one.
    /// </summary>
    private readonly List<int> _moved = new();
    private int _moving;

    public SceneScrollScriptTests()
    {
        _far = _ui.Child("far").Transform;
        _near = _ui.Child("near").Transform;
        _scroll = _ui.Child("map").AddComponent<SceneScrollScript>();
        // Turned off so that a drag moves by the full distance from its starting point. With it
        // on, the first movement would be swallowed and the expected positions below would not
        // hold.
        _scroll.smoothDragStart = false;
        _scroll.dragTrans = new Transform?[] { _far, _near };
        _scroll.dragObjSpeeds = new[] { 0.5f, 1f };
        // 1750 is 1000 wider than the 750-wide view, which gives -500 to 500 for a centred pivot.
        // The callbacks are attached after this call, so nothing it might report lands in the
        // lists.
        _scroll.ResetSize(1750, 0);
        _scroll.onMoved = _moved.Add;
        _scroll.onMoving = () => _moving++;
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    private InputState Input => _ui.Host.World.Input;

    private static Vector2 Px(float x, float y = 0) => UiWorld.Px(x, y);

    private void Mouse(Vector2 at, bool held) => _ui.Mouse(at, held);

    /// <summary>Presses at the first point, then holds through the others (the second one starts the drag).</summary>
    private void Hold(params Vector2[] points)
    {
        foreach (var p in points)
        {
            Mouse(p, true);
        }
    }

    private void Touch(int finger, Vector2 at, TouchPhase phase)
    {
        // The list is emptied before and after the step, so a touch exists for exactly one frame
        // and a finger that is not sent again is absent from the next one.
        Input.Touches.Clear();
        Input.Touches.Add(new TouchPoint(finger, at, Vector2.Zero, phase));
        _ui.Host.Step();
        Input.Touches.Clear();
    }

    private UiSprite Box(string name, SceneObject? parent, Vector3 at)
    {
        var box = _ui.Child(name, parent, at).AddComponent<UiSprite>();
        box.Width = box.Height = 100;
        // Makes the box something a press can land on, which the test of presses on other controls
        // depends on.
        box.HitTarget = true;
        return box;
    }

    [Fact]
    public void A_drag_moves_the_position_along_its_axis_only_and_the_layers_by_their_speeds()
    {
        // The drag starts at 20, so the point at 120 gives 100, and the later one at 170 gives
        // 150. The vertical parts, 60 and -300, must leave Y at zero.
        Hold(Px(0), Px(20, 5), Px(120, 60));
        Assert.Equal(new Vector3(100, 0, 0), _scroll.position);
        Hold(Px(170, -300));
        Assert.Equal(new Vector3(150, 0, 0), _scroll.position);
        Assert.Equal(new Vector3(75, 0, 0), _far.LocalPosition);
        Assert.Equal(new Vector3(150, 0, 0), _near.LocalPosition);
        // One call for each of the two movements; the press and the point that starts the drag add
        // none. No end was reached and the button is still down, so onMoved stays silent.
        Assert.Equal(2, _moving);
        Assert.Empty(_moved);
    }

    [Fact]
    public void A_vertical_scroller_takes_only_the_vertical_part_of_a_drag()
    {
        _scroll.moveMent = SceneScrollScript.Movement.Vertical;
        // The bounds are computed for an axis, so the size is set again after the switch. Without
        // a new height there would be no vertical range laid out for this drag.
        _scroll.ResetSize(0, 2334);
        Hold(Px(0), Px(5, 20), Px(300, 120));
        Assert.Equal(new Vector3(0, 100, 0), _scroll.position);
    }

    [Fact]
    public void With_a_smooth_start_the_first_movement_of_a_drag_only_takes_up_the_finger()
    {
        _scroll.smoothDragStart = true;
        // The step from 20 to 120 is absorbed and 120 becomes the new origin, so the next point at
        // 170 moves the scroller by 50 rather than 150.
        Hold(Px(0), Px(20), Px(120));
        Assert.Equal(Vector3.Zero, _scroll.position);
        Assert.Equal(Vector3.Zero, _near.LocalPosition);
        Hold(Px(170));
        Assert.Equal(new Vector3(50, 0, 0), _scroll.position);
    }

    [Theory]
    [InlineData(SceneScrollScript.Pivot.Center, -500f, 500f)]
    [InlineData(SceneScrollScript.Pivot.Left, -1000f, 0f)]
    [InlineData(SceneScrollScript.Pivot.Right, -1000f, 0f)]
    public void Dragging_past_either_end_stops_there_and_each_arrival_is_reported_once(SceneScrollScript.Pivot pivot, float lo, float hi)
    {
        _scroll.pivot = pivot;
        // Applies the pivot just assigned, since the constructor sized the scroller with the
        // earlier one.
        _scroll.ResetSize(1750, 0);
        // From 20 to -3000 asks for -3020, far beyond the low bound, so the result is the bound
        // itself. Going on to -4000 stays there and must not report a second -1.
        Hold(Px(0), Px(20), Px(-3000));
        Assert.Equal(lo, _scroll.position.X);
        Hold(Px(-4000));
        Assert.Equal(lo, _scroll.position.X);
        Hold(Px(3000), Px(4000));
        Assert.Equal(hi, _scroll.position.X);
        Assert.Equal(new[] { -1, 1 }, _moved);
    }

    /// <summary>
    /// The view measures 750 by 1334. A width of 1750 or a height of 2334 therefore leaves 1000 to
    /// travel, split evenly for Center and placed on one side for Left and Top. Content smaller
    /// than the view, 500 wide or 1000 high, has both bounds at zero and cannot move.
    /// </summary>
    [Theory]
    [InlineData(SceneScrollScript.Movement.Horizontal, SceneScrollScript.Pivot.Center, 1750, 0, -500f, 500f)]
    [InlineData(SceneScrollScript.Movement.Horizontal, SceneScrollScript.Pivot.Left, 1750, 0, -1000f, 0f)]
    [InlineData(SceneScrollScript.Movement.Vertical, SceneScrollScript.Pivot.Center, 0, 2334, -500f, 500f)]
    [InlineData(SceneScrollScript.Movement.Vertical, SceneScrollScript.Pivot.Top, 0, 2334, 0f, 1000f)]
    [InlineData(SceneScrollScript.Movement.Horizontal, SceneScrollScript.Pivot.Center, 500, 0, 0f, 0f)]
    [InlineData(SceneScrollScript.Movement.Vertical, SceneScrollScript.Pivot.Bottom, 0, 1000, 0f, 0f)]
    public void The_bounds_follow_size_pivot_and_axis(SceneScrollScript.Movement movement, SceneScrollScript.Pivot pivot, int w, int h, float lo, float hi)
    {
        _scroll.moveMent = movement;
        _scroll.pivot = pivot;
        _scroll.ResetSize(w, h);
        float Axis(Vector3 v) => movement == SceneScrollScript.Movement.Horizontal ? v.X : v.Y;
        // Both axes are pushed far out of range at once, so the same call shows the clamp on the
        // scroll axis and, in the last assertion, that the other axis is ignored.
        _scroll.SetPosition(new Vector3(-9999, -9999, 0));
        Assert.Equal(lo, Axis(_scroll.position));
        _scroll.SetPosition(new Vector3(9999, 9999, 0));
        Assert.Equal(hi, Axis(_scroll.position));
        Assert.Equal(0, movement == SceneScrollScript.Movement.Horizontal ? _scroll.position.Y : _scroll.position.X);
    }

    [Fact]
    public void After_release_inertia_carries_on_in_the_drag_direction_decays_and_reports_the_stop()
    {
        // Even steps of 30 give the scroller a steady speed to carry on with after the release.
        Hold(Px(0), Px(20), Px(50), Px(80), Px(110), Px(140));
        Mouse(Px(140), false);
        var released = _scroll.position.X;
        var steps = new List<float>();
        for (var i = 0; i < 600; i++)
        {
            var before = _scroll.position.X;
            _ui.Host.Step();
            steps.Add(_scroll.position.X - before);
        }
        Assert.True(_scroll.position.X > released + 5, $"no inertia: {released} -> {_scroll.position.X}");
        // The frames split into a leading run that moves forward and a rest that does not. The run
        // must shrink strictly from frame to frame, and the rest must be exactly zero, so inertia
        // cannot creep on or start again.
        var moving = steps.TakeWhile(s => s > 0).ToList();
        Assert.True(moving.Count > 10);
        Assert.All(moving.Zip(moving.Skip(1)), pair => Assert.True(pair.Second < pair.First));
        Assert.All(steps.Skip(moving.Count), s => Assert.Equal(0, s));
        Assert.Equal(new[] { 0 }, _moved);
    }

    [Fact]
    public void Inertia_stops_at_the_bound()
    {
        _scroll.SetPosition(new Vector3(300, 0, 0));
        // Drops the report made by the jump to 300, so that _moved[0] is the first one caused by
        // the drag or its inertia.
        _moved.Clear();
        // Adds 200 - 20 = 180 to 300, giving 480: close enough to the bound at 500 for inertia to
        // reach it, while the drag alone does not.
        Hold(Px(0), Px(20), Px(80), Px(140), Px(200));
        Mouse(Px(200), false);
        Assert.True(_scroll.position.X < 500);
        _ui.Host.RunFrames(600);
        Assert.Equal(500, _scroll.position.X);
        Assert.Equal(1, _moved[0]);
    }

    [Fact]
    public void A_drag_held_still_before_release_has_no_inertia()
    {
        Hold(Px(0), Px(20), Px(120));
        // Seventy more samples at the same point let the speed of the earlier jump to 120 die away
        // before the button is released.
        Hold(Enumerable.Repeat(Px(120), 70).ToArray());
        Mouse(Px(120), false);
        _ui.Host.RunFrames(30);
        Assert.Equal(100, _scroll.position.X);
    }

    [Theory]
    [InlineData(-300f, -300f, 0)]
    [InlineData(9999f, 500f, 1)]
    [InlineData(-9999f, -500f, -1)]
    public void A_glide_reaches_its_filtered_target_exactly_and_then_reports_the_end_state(float to, float expected, int state)
    {
        // The Y and Z parts, 77 and 5, must be dropped, and an X of 9999 must be cut to 500 before
        // the glide begins, because the final position is compared in full.
        _scroll.ScrollPoistion(new Vector3(to, 77, 5));
        // The spring is looked up only after the glide is ordered, on the scroller's own object.
        // It switches itself off on arrival, which is what the loop below waits for.
        var spring = _ui.Root.Transform.Find("map")!.SceneObject.GetComponent<SceneScrollSpring>()!;
        var path = new List<float>();
        Assert.True(_ui.Host.RunUntil(() =>
        {
            path.Add(_scroll.position.X);
            return !spring.Enabled;
        }, maxFrames: 2000));
        Assert.Equal(new Vector3(expected, 0, 0), _scroll.position);
        Assert.True(path.Count > 10, "a glide, not a jump");
        // Each sample must be strictly nearer to the target than the one before, so an overshoot
        // or a pause on the way fails.
        Assert.All(path.Zip(path.Skip(1)), p => Assert.True(Math.Abs(expected - p.Second) < Math.Abs(expected - p.First)));
        // Arriving at an end reports it with the last step and again as the glide's finish.
        Assert.Equal(new[] { state }, _moved.Distinct());
    }

    [Fact]
    public void A_drag_or_a_jump_stops_a_glide()
    {
        _scroll.ScrollPoistion(new Vector3(-400, 0, 0));
        _ui.Host.RunFrames(5);
        var spring = _ui.Root.Transform.Find("map")!.SceneObject.GetComponent<SceneScrollSpring>()!;
        var at = _scroll.position;
        // Moves by 10 from wherever the glide had got to. If the spring were still running, the 30
        // frames that follow would pull the position on towards -400.
        _scroll.Drag(new Vector3(10, 0, 0));
        Assert.False(spring.Enabled);
        _ui.Host.RunFrames(30);
        Assert.Equal(at + new Vector3(10, 0, 0), _scroll.position);

        _scroll.ScrollPoistion(new Vector3(-400, 0, 0));
        _ui.Host.RunFrames(5);
        _scroll.SetPosition(new Vector3(200, 0, 0));
        _ui.Host.RunFrames(30);
        Assert.Equal(new Vector3(200, 0, 0), _scroll.position);
    }

    [Fact]
    public void A_new_glide_ordered_on_arrival_runs_to_its_own_target()
    {
        _scroll.onMoved = state =>
        {
            _moved.Add(state);
            // Only the first arrival orders a new glide. The callback runs while the first glide
            // is finishing, so that finish must not switch off the spring just restarted towards
            // -200.
            if (_moved.Count == 1)
            {
                _scroll.ScrollPoistion(new Vector3(-200, 0, 0));
            }
        };
        _scroll.ScrollPoistion(new Vector3(300, 0, 0));
        _ui.Host.RunFrames(600);
        Assert.Equal(new Vector3(-200, 0, 0), _scroll.position);
        Assert.Equal(new[] { 0, 0 }, _moved);
    }

    [Fact]
    public void A_glide_notifies_its_receiver_by_name_with_itself_as_current()
    {
        var receiver = _ui.Child("receiver").AddComponent<GlideReceiver>();
        var spring = SceneScrollSpring.Begin(_scroll.SceneObject, new Vector3(-100, 0, 0), 8f);
        spring.eventReceiver = receiver.SceneObject;
        // The receiver's method is found by this string, so it has to match the name of
        // GlideReceiver.Arrived.
        spring.callWhenFinished = "Arrived";
        _ui.Host.RunFrames(600);
        Assert.Same(spring, receiver.Got);
        Assert.True(receiver.WasCurrent);
        // current is set only while the receiver is being called: Arrived sees the spring there,
        // and afterwards it is null again.
        Assert.Null(SceneScrollSpring.current);
        Assert.Equal(new Vector3(-100, 0, 0), _scroll.position);
    }

    private sealed class GlideReceiver : Component
    {
        public SceneScrollSpring? Got;
        public bool WasCurrent;

        public void Arrived(SceneScrollSpring spring)
        {
            Got = spring;
            WasCurrent = SceneScrollSpring.current == spring;
        }
    }

    [Fact]
    public void A_jump_reports_the_end_state_even_unchanged_but_a_jump_in_place_reports_nothing()
    {
        var extra = _ui.Child("extra").Transform;
        // Covers two irregular entries: a null layer, which must be skipped, and a fourth layer
        // although only two speeds are set.
        _scroll.dragTrans = new Transform?[] { _far, _near, null, extra };
        _scroll.SetPosition(new Vector3(100, 55, 9));
        Assert.Equal(new Vector3(100, 0, 0), _scroll.position);
        Assert.Equal(new Vector3(50, 0, 0), _far.LocalPosition);
        // A layer listed past the last speed moves with the position.
        Assert.Equal(new Vector3(100, 0, 0), extra.LocalPosition);
        // The state was 0 before the jump and is 0 after it, yet it is reported because the
        // position changed. The repeat at the same place below adds to neither list nor counter.
        Assert.Equal(new[] { 0 }, _moved);
        Assert.Equal(1, _moving);
        _scroll.SetPosition(new Vector3(100, 0, 0));
        Assert.Equal(new[] { 0 }, _moved);
        Assert.Equal(1, _moving);
        _scroll.SetPosition(new Vector3(-600, 0, 0));
        Assert.Equal(new[] { 0, -1 }, _moved);
    }

    /// <summary>
    /// Bounds are half of the width minus 750. 1600 gives 425, so 400 is kept; 1000 gives 125 and
    /// 1700 gives 475, so 400 and -480 lie outside and go back to zero instead of to the nearest
    /// bound.
    /// </summary>
    [Theory]
    [InlineData(400f, 1600, 400f)]
    [InlineData(-400f, 1600, -400f)]
    [InlineData(400f, 1000, 0f)]
    [InlineData(-480f, 1700, 0f)]
    public void Resizing_keeps_a_position_within_reach_of_the_new_bounds_and_resets_one_beyond(float at, int newWidth, float expected)
    {
        _scroll.SetPosition(new Vector3(at, 0, 0));
        _scroll.ResetSize(newWidth, 0);
        Assert.Equal(expected, _scroll.position.X);
        _scroll.SetPosition(new Vector3(9999, 0, 0));
        Assert.Equal((newWidth - 750) / 2f, _scroll.position.X);
    }

    [Theory]
    [InlineData("button", false)]
    [InlineData("child", true)]
    [InlineData("background", true)]
    public void A_press_on_another_control_cancels_the_drag_but_one_on_the_scroller_does_not(string where, bool moves)
    {
        // "button" stands outside the scroller's hierarchy and "child" inside it, placed apart so
        // that a press at one, or at the centre, cannot hit the other.
        Box("button", null, new Vector3(200, 400, 0));
        Box("child", _scroll.SceneObject, new Vector3(-200, -400, 0));
        _ui.Host.Step();
        var start = where switch
        {
            "button" => Px(200, 400),
            "child" => Px(-200, -400),
            _ => Px(0, 0),
        };
        Hold(start, start + new Vector2(20, 0), start + new Vector2(120, 0));
        Assert.Equal(moves ? 100 : 0, _scroll.position.X);
    }

    [Theory]
    [InlineData(TouchPhase.Ended)]
    [InlineData(TouchPhase.Canceled)]
    public void A_lifted_or_cancelled_finger_ends_its_drag(TouchPhase end)
    {
        Touch(3, Px(0), TouchPhase.Began);
        Touch(3, Px(20), TouchPhase.Moved);
        Touch(3, Px(120), TouchPhase.Moved);
        Assert.Equal(100, _scroll.position.X);
        // Holding the finger still uses up its speed, so any movement after the lift comes from
        // the drag not having ended and not from inertia.
        for (var i = 0; i < 70; i++)
        {
            Touch(3, Px(120), TouchPhase.Stationary);
        }
        Touch(3, Px(120), end);
        // Puts the mouse somewhere else, so a drag that went on following the pointer after the
        // lift would shift the position visibly.
        Input.MousePosition = Vector2.Zero;
        _ui.Host.RunFrames(60);
        Assert.True(Math.Abs(_scroll.position.X - 100) < 1, $"moved after the finger left: {_scroll.position.X}");
    }

    [Fact]
    public void Disabling_ends_a_drag_and_the_inertia()
    {
        Hold(Px(0), Px(20), Px(60));
        // The position is 60 - 20 = 40 here. The move to 300 and the release both happen while
        // disabled, and enabling again must neither catch up with them nor resume the old speed.
        _scroll.Enabled = false;
        Hold(Px(300));
        Mouse(Px(300), false);
        _scroll.Enabled = true;
        _ui.Host.RunFrames(60);
        Assert.Equal(40, _scroll.position.X);
    }
}

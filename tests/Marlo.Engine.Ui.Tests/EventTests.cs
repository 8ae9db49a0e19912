/*
 * Drives the UI toolkit's input handling with simulated mouse, touch and keyboard state and checks
 * which object is hit and which events follow. A test builds widgets in its own UiScene, sets the
 * input, runs a frame and compares the recorded events in order. The order matters as much as the
 * set: a click follows the release, and a drag ends before it. Callback lists and toggle groups
 * are checked directly, without simulated input.
 */
using System.Numerics;
using Marlo.Engine.Ui;

namespace Marlo.Engine.Ui.Tests;

public sealed class EventTests
{
    [Fact]
    public void Hit_test_takes_panel_depth_then_widget_depth_and_respects_clip_and_layers()
    {
        using var scene = new UiScene();
        var low = scene.Box("low", 100, 100, Vector3.Zero, depth: 5);
        var high = scene.Box("high", 100, 100, Vector3.Zero, depth: 6);
        Assert.Equal(high.SceneObject, scene.EventCamera.HitTest(UiScene.Px(0, 0)));

        var panel = scene.Add<UiPanel>("front");
        panel.Depth = 3;
        // The box covers x from -20 to 80, so it overlaps the other two at 0. Its widget depth of
        // 0 is the lowest, yet it wins because its panel's depth of 3 is compared first.
        var inFront = scene.Box("front-box", 100, 100, new Vector3(30, 0, 0), depth: 0, parent: panel.Transform);
        Assert.Equal(inFront.SceneObject, scene.EventCamera.HitTest(UiScene.Px(0, 0)));

        panel.Clipping = UiClipping.HardClip;
        // The region is centred on x = 100 and 100 wide, so it spans 50 to 150: x = 0 falls
        // outside and x = 60 inside.
        panel.BaseClipRegion = new Vector4(100, 0, 100, 100);
        // Clipped away at x = 0; still hit inside the region.
        Assert.Equal(high.SceneObject, scene.EventCamera.HitTest(UiScene.Px(0, 0)));
        Assert.Equal(inFront.SceneObject, scene.EventCamera.HitTest(UiScene.Px(60, 0)));

        high.SceneObject.Layer = 3;
        // Mask 1 has just the bit of layer 0 set. Layer 3 would need bit 8, so the high box is
        // passed over and the low one behind it is hit.
        scene.EventCamera.EventReceiverMask = 1;
        Assert.Equal(low.SceneObject, scene.EventCamera.HitTest(UiScene.Px(0, 0)));
        Assert.Null(scene.EventCamera.HitTest(UiScene.Px(300, 300)));
    }

    [Fact]
    public void Hit_box_stands_for_the_object_instead_of_its_rectangle()
    {
        using var scene = new UiScene();
        // The object has no widget, so the hit box alone makes it hittable.
        var plain = new SceneObject("boxed");
        plain.Transform.SetParent(scene.RootObject.Transform, false);
        plain.Transform.LocalPosition = new Vector3(200, 0, 0);
        var box = plain.AddComponent<HitBox2D>();
        // Centred on x = 200, the box spans 180 to 220, so 215 hits and 225 misses.
        box.Size = new Vector2(40, 40);
        Assert.Equal(plain, scene.EventCamera.HitTest(UiScene.Px(215, 15)));
        Assert.Null(scene.EventCamera.HitTest(UiScene.Px(225, 0)));
    }

    [Fact]
    public void Press_and_release_in_place_clicks()
    {
        using var scene = new UiScene();
        var rec = scene.Box("b", 100, 100, Vector3.Zero).SceneObject.AddComponent<Recorder>();
        scene.Mouse(UiScene.Px(0, 0), true);
        // A move of 5 pixels stays within the threshold, so the release still counts as a click.
        scene.Mouse(UiScene.Px(5, 0), true);
        scene.Mouse(UiScene.Px(5, 0), false);
        Assert.Equal(new[] { "press", "release", "click" }, rec.Events);
    }

    [Fact]
    public void Moving_past_the_threshold_drags_and_does_not_click()
    {
        using var scene = new UiScene();
        var rec = scene.Box("b", 100, 100, Vector3.Zero).SceneObject.AddComponent<Recorder>();
        var global = new List<string>();
        // These events are static and outlive the scene. Named handlers allow the finally block to
        // remove the same ones even when an assert fails.
        void OnPress(SceneObject? o, bool p) => global.Add((p ? "press " : "release ") + o?.Name);
        void OnStart(SceneObject? o) => global.Add("start " + o?.Name);
        void OnEnd(SceneObject? o) => global.Add("end " + o?.Name);
        UiEventCamera.GlobalPress += OnPress;
        UiEventCamera.GlobalDragStart += OnStart;
        UiEventCamera.GlobalDragEnd += OnEnd;
        try
        {
            scene.Mouse(UiScene.Px(0, 0), true);
            scene.Mouse(UiScene.Px(30, 0), true);
            Assert.True(UiEventCamera.IsDragging);
            // The mouse is reported as a touch with finger id 0.
            Assert.Equal(0, UiEventCamera.DraggingTouch!.FingerId);
            scene.Mouse(UiScene.Px(40, 5), true);
            // Released exactly where it was pressed, yet no click may follow, because a drag had
            // already begun.
            scene.Mouse(UiScene.Px(0, 0), false);
        }
        finally
        {
            UiEventCamera.GlobalPress -= OnPress;
            UiEventCamera.GlobalDragStart -= OnStart;
            UiEventCamera.GlobalDragEnd -= OnEnd;
        }
        Assert.Equal(new[] { "press", "dragstart", "drag", "dragend", "release" }, rec.Events);
        // The moves are (30, 0), (10, 5) and (-40, -5), which add up to (0, 0).
        Assert.Equal(new Vector2(0, 0), rec.Dragged);
        Assert.Equal(new[] { "press b", "start b", "end b", "release b" }, global);
        Assert.False(UiEventCamera.IsDragging);
    }

    [Fact]
    public void Touches_are_tracked_by_finger_id()
    {
        using var scene = new UiScene();
        var a = scene.Box("a", 100, 100, new Vector3(-200, 0, 0)).SceneObject.AddComponent<Recorder>();
        var b = scene.Box("b", 100, 100, new Vector3(200, 0, 0)).SceneObject.AddComponent<Recorder>();
        var input = scene.Input;
        // The ids 3 and 7 differ from the list positions 0 and 1, so mixing up the two would show.
        input.Touches.Add(new TouchPoint(3, UiScene.Px(-200, 0), Vector2.Zero, TouchPhase.Began));
        input.Touches.Add(new TouchPoint(7, UiScene.Px(200, 0), Vector2.Zero, TouchPhase.Began));
        scene.Frame();
        input.Touches.Clear();
        input.Touches.Add(new TouchPoint(3, UiScene.Px(-200, 0), Vector2.Zero, TouchPhase.Ended));
        // Box b spans x from 150 to 250, so this finger has left it. The drag events must still go
        // to the object that was pressed.
        input.Touches.Add(new TouchPoint(7, UiScene.Px(100, 0), Vector2.Zero, TouchPhase.Moved));
        scene.Frame();
        input.Touches.Clear();
        // Finger 7 is now first in the list, where finger 3 was before, and has to be matched by
        // its id.
        input.Touches.Add(new TouchPoint(7, UiScene.Px(100, 0), Vector2.Zero, TouchPhase.Ended));
        scene.Frame();
        Assert.Equal(new[] { "press", "release", "click" }, a.Events);
        Assert.Equal(new[] { "press", "dragstart", "drag", "dragend", "release" }, b.Events);
    }

    [Fact]
    public void One_shot_callbacks_run_once_and_others_stay()
    {
        var list = new List<UiEventCallback>();
        var runs = new List<string>();
        UiEventCallback.Add(list, () => runs.Add("keep"));
        // Placed in the middle, so removing it during the first run must not make the entry after
        // it be skipped.
        UiEventCallback.Add(list, () => runs.Add("once"), oneShot: true);
        UiEventCallback.Add(list, () => runs.Add("late"));
        UiEventCallback.Execute(list);
        UiEventCallback.Execute(list);
        Assert.Equal(new[] { "keep", "once", "late", "keep", "late" }, runs);
        // Set replaces the three-entry setup, leaving one callback in the list.
        UiEventCallback.Set(list, () => runs.Add("only"));
        Assert.Single(list);
    }

    [Fact]
    public void Button_clicks_only_while_enabled_and_marks_itself_current()
    {
        using var scene = new UiScene();
        var sprite = scene.Box("btn", 100, 100, Vector3.Zero);
        var button = sprite.SceneObject.AddComponent<UiButton>();
        var seen = new List<UiButton?>();
        // Current is read inside the callback because it is set just for the duration of the click
        // and is null again afterwards.
        UiEventCallback.Add(button.OnClick, () => seen.Add(UiButton.Current));
        scene.Mouse(UiScene.Px(0, 0), true);
        scene.Mouse(UiScene.Px(0, 0), false);
        Assert.Equal(new UiButton?[] { button }, seen);
        Assert.Null(UiButton.Current);

        button.IsEnabled = false;
        // No frame has run since the button was disabled, so the colour must change at once.
        Assert.Equal(button.DisabledColor, sprite.Color);
        scene.Mouse(UiScene.Px(0, 0), true);
        scene.Mouse(UiScene.Px(0, 0), false);
        Assert.Single(seen);
    }

    [Fact]
    public void Event_listener_forwards_to_callbacks_with_the_object()
    {
        using var scene = new UiScene();
        var obj = scene.Box("item", 100, 100, Vector3.Zero).SceneObject;
        var listener = UiEventListener.Get(obj);
        // Asking twice must give the same listener; a second one would not carry the callbacks set
        // below.
        Assert.Same(listener, UiEventListener.Get(obj));
        var got = new List<string>();
        listener.OnClick = o => got.Add("click " + o.Name);
        listener.OnPress = (o, p) => got.Add($"press {p}");
        scene.Mouse(UiScene.Px(0, 0), true);
        scene.Mouse(UiScene.Px(0, 0), false);
        Assert.Equal(new[] { "press True", "press False", "click item" }, got);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        using var scene = new UiScene();
        var a = scene.Add<UiToggle>("a");
        var b = scene.Add<UiToggle>("b");
        a.Group = b.Group = 1;
        a.Value = true;
        b.Value = true;
        Assert.False(a.Value);
        // Turning off the one toggle that is on is refused, so the group is not left without a
        // selection.
        b.Value = false;
        Assert.True(b.Value);
    }

    [Fact]
    public void Input_takes_typed_text_while_selected_and_submits_on_enter()
    {
        using var scene = new UiScene();
        var label = scene.Add<UiLabel>("label");
        var field = label.SceneObject.AddComponent<UiInput>();
        field.CharacterLimit = 5;
        var submitted = 0;
        UiEventCallback.Add(field.OnSubmit, () => submitted++);
        // The field is not selected yet, so this text must be ignored.
        scene.Input.TextInput = "ab";
        scene.Frame();
        Assert.Equal(string.Empty, field.Value);
        field.IsSelected = true;
        // Six characters against a limit of 5: the final d is dropped. Each Chinese character
        // counts as one, not by its bytes.
        scene.Input.TextInput = "中文abcd";
        scene.Frame();
        scene.Input.EndFrame();
        Assert.Equal("中文abc", field.Value);
        scene.Input.SetKey(Key.Backspace, true);
        scene.Frame();
        scene.Input.EndFrame();
        scene.Input.SetKey(Key.Backspace, false);
        scene.Input.SetKey(Key.Enter, true);
        scene.Frame();
        // Backspace removed the c, and the label on the same object shows the field's value.
        Assert.Equal("中文ab", label.Text);
        Assert.Equal(1, submitted);
        // Enter also ends the selection, so later typing would no longer reach the field.
        Assert.False(field.IsSelected);
    }
}

/*
 * Checks how the root's scale, widget rectangles, panel clipping, anchors and draw calls come out
 * of a frame. Tests build a UiScene, set properties, call Frame to have the results computed, and
 * then read them; a later change needs another Frame before its effect is read. The fill fraction
 * is the exception, read straight off the sprite. A scene made without a size is 750 × 1334 pixels
 * with one UI unit per pixel and the origin at the centre (375, 667), which is where the expected
 * screen numbers come from.
 */
using System.Numerics;
using Marlo.Engine.Ui;

namespace Marlo.Engine.Ui.Tests;

public sealed class RootAndPanelTests
{
    [Theory]
    [InlineData(750, 1334, true, true, 1334)]
    [InlineData(375, 667, true, true, 1334)]
    [InlineData(1000, 1334, true, true, 1334)] // wider than the design: fit the height
    [InlineData(500, 1334, true, true, 2001)] // narrower: fit the width, the screen shows more height
    [InlineData(500, 1334, false, true, 1334)]
    [InlineData(1500, 1334, true, false, 667)]
    public void Constrained_root_fits_the_design_size(int w, int h, bool fitWidth, bool fitHeight, int activeHeight)
    {
        using var scene = new UiScene(w, h);
        scene.Root.FitWidth = fitWidth;
        scene.Root.FitHeight = fitHeight;
        // When both sides are fitted, the larger of the two candidate heights wins, so the whole
        // 750 × 1334 design stays visible. At 500 × 1334, fitting the width needs 1334 × 750 / 500
        // = 2001; at 1000 × 1334 it would need only about 1000, so the height's 1334 is kept.
        Assert.Equal(activeHeight, scene.Root.ActiveHeight);
        scene.Frame();
        // The active height spans two world units, hence 2 / height. The adjustment below is UI
        // units per screen pixel: 1334 / 667 = 2 on the half-size screen.
        Assert.Equal(2f / activeHeight, scene.RootObject.Transform.LocalScale.X, 6);
        Assert.Equal(activeHeight / (float)h, scene.Root.PixelSizeAdjustment, 5);
    }

    [Fact]
    public void Widget_rectangles_land_on_screen_pixels_through_the_root()
    {
        using var scene = new UiScene(375, 667);
        var s = scene.Box("a", 100, 50, new Vector3(100, 200, 0));
        // With this pivot the position is the rectangle's lower left corner, so no half size
        // enters the expected value: the centre (187.5, 333.5) plus half of (100, 200).
        s.Pivot = UiPivot.BottomLeft;
        scene.Frame();
        // Half-size screen: one UI unit is half a pixel.
        Assert.Equal(new RectF(187.5f + 50, 333.5f + 100, 50, 25), Round(s.ScreenRect));
    }

    [Fact]
    public void Hard_clip_cuts_widgets_outside_the_region_and_moves_with_the_offset()
    {
        using var scene = new UiScene();
        var panel = scene.Add<UiPanel>("clip");
        panel.Clipping = UiClipping.HardClip;
        // A clip region is centre x, centre y, width, height. This one covers -100 to 100, so the
        // box at 0 is inside, the one spanning 50 to 150 straddles the edge and the one spanning
        // 275 to 325 is outside.
        panel.BaseClipRegion = new Vector4(0, 0, 200, 200);
        panel.Depth = 1;
        var inside = scene.Box("in", 50, 50, new Vector3(0, 0, 0), parent: panel.Transform);
        var straddling = scene.Box("edge", 100, 50, new Vector3(100, 0, 0), parent: panel.Transform);
        var outside = scene.Box("out", 50, 50, new Vector3(300, 0, 0), parent: panel.Transform);
        var moved = 0;
        panel.ClipMoved += _ => moved++;
        scene.Frame();

        Assert.Equal(panel, inside.Panel);
        Assert.True(panel.HasScreenClip);
        Assert.Equal(new RectF(275, 567, 200, 200), Round(panel.ScreenClipRect));
        Assert.True(inside.IsVisible);
        Assert.True(straddling.IsVisible);
        Assert.False(outside.IsVisible);

        // The offset shifts the region to 200 to 400 while the widgets stay put, which swaps the
        // inner and outer box. ClipMoved has fired once over both frames, so setting up the region
        // does not count as a move.
        panel.ClipOffset = new Vector2(300, 0);
        scene.Frame();
        Assert.Equal(1, moved);
        Assert.False(inside.IsVisible);
        Assert.True(outside.IsVisible);
        Assert.Equal(new Vector4(300, 0, 200, 200), panel.FinalClipRegion);
    }

    [Fact]
    public void Nested_clipping_panels_intersect_their_regions()
    {
        using var scene = new UiScene();
        var outer = scene.Add<UiPanel>("outer");
        outer.Clipping = UiClipping.HardClip;
        outer.BaseClipRegion = new Vector4(0, 0, 200, 200);
        var inner = scene.Add<UiPanel>("inner", outer.Transform, new Vector3(100, 0, 0));
        inner.Clipping = UiClipping.SoftClip;
        inner.ClipSoftness = new Vector2(4, 4);
        inner.BaseClipRegion = new Vector4(0, 0, 200, 200);
        scene.Frame();
        // In the outer panel's space the inner region runs from 0 to 200 and the outer one ends at
        // 100. The 100 units they share start at the screen centre, 375; vertically both cover the
        // same 200.
        Assert.Equal(new RectF(375, 567, 100, 200), Round(inner.ScreenClipRect));
    }

    [Fact]
    public void Draw_calls_batch_neighbours_by_atlas_in_depth_order_and_take_render_queues()
    {
        using var scene = new UiScene();
        var atlasA = new SpriteAtlas("a", new Texture("a", Array.Empty<byte>(), ImageFormat.Png, 8, 8), []);
        var atlasB = new SpriteAtlas("b", new Texture("b", Array.Empty<byte>(), ImageFormat.Png, 8, 8), []);
        var first = scene.Add<UiPanel>("first");
        first.Depth = 1;
        var second = scene.Add<UiPanel>("second");
        second.Depth = 2;
        // The depths deliberately differ from the creation order: sorted, they give s2 (atlas A),
        // s3 (atlas B), s1 (atlas A).
        var s1 = scene.Box("s1", 10, 10, Vector3.Zero, depth: 3, parent: first.Transform);
        var s2 = scene.Box("s2", 10, 10, Vector3.Zero, depth: 1, parent: first.Transform);
        var s3 = scene.Box("s3", 10, 10, Vector3.Zero, depth: 2, parent: first.Transform);
        s1.Atlas = atlasA;
        s2.Atlas = atlasA;
        s3.Atlas = atlasB;
        var label = scene.Add<UiLabel>("l", second.Transform);
        label.Text = "你好 hello";
        var empty = scene.Add<UiLabel>("empty", second.Transform);
        scene.Frame();

        Assert.Equal(new[] { "s2", "s3", "s1" }, first.DrawCalls.SelectMany(c => c.Widgets).Select(w => w.Name));
        // Only neighbours in depth order can share a draw call. s3 lies between the two widgets of
        // atlas A, and merging those would draw one of them on the wrong side of s3, so three
        // calls are needed.
        Assert.Equal(3, first.DrawCalls.Count);
        Assert.Single(second.DrawCalls);
        Assert.Null(empty.DrawCall);
        // The root panel (depth 0) has no draw calls; the others follow on from 3000.
        Assert.Equal(new[] { 3000, 3001, 3002 }, first.DrawCalls.Select(c => c.RenderQueue));
        Assert.Equal(3003, label.DrawCall!.RenderQueue);

        // Moving s3 to the bottom makes s2 and s1 neighbours, so they merge and two calls remain.
        s3.Depth = 0;
        second.RenderQueueMode = UiRenderQueueMode.StartAt;
        second.StartingRenderQueue = 2900;
        scene.Frame();
        Assert.Equal(new[] { "s3", "s2", "s1" }, first.DrawCalls.SelectMany(c => c.Widgets).Select(w => w.Name));
        Assert.Equal(2, first.DrawCalls.Count);
        Assert.Equal(2900, label.DrawCall!.RenderQueue);

        // Explicit and StartAt both put this panel's single draw call on the starting queue,
        // whatever queues the first panel takes.
        second.RenderQueueMode = UiRenderQueueMode.Explicit;
        second.StartingRenderQueue = 4000;
        scene.Frame();
        Assert.Equal(4000, label.DrawCall!.RenderQueue);
    }

    [Fact]
    public void Static_panels_recompute_rectangles_only_when_marked()
    {
        using var scene = new UiScene();
        var panel = scene.Add<UiPanel>("static");
        panel.WidgetsAreStatic = true;
        var s = scene.Box("s", 10, 10, Vector3.Zero, parent: panel.Transform);
        scene.Frame();
        var before = s.ScreenRect;
        s.Transform.LocalPosition = new Vector3(100, 0, 0);
        scene.Frame();
        // The transform has already moved, but a static panel keeps the old rectangle until
        // SetDirty is called and another frame has run.
        Assert.Equal(before, s.ScreenRect);
        panel.SetDirty();
        scene.Frame();
        Assert.Equal(before.X + 100, s.ScreenRect.X, 3);
    }

    [Fact]
    public void Anchored_widget_follows_its_targets_sides()
    {
        using var scene = new UiScene();
        var back = scene.Box("back", 400, 200, new Vector3(0, 0, 0));
        var bar = scene.Box("bar", 10, 10, Vector3.Zero, parent: back.Transform);
        // Named targets and, for the vertical pair, the parent by default.
        bar.LeftAnchor = new UiAnchorPoint(0f, 10, back.Transform);
        bar.RightAnchor = new UiAnchorPoint(1f, -10, back.Transform);
        bar.BottomAnchor = new UiAnchorPoint(0f, 0);
        bar.TopAnchor = new UiAnchorPoint(0.5f, 0);
        scene.Frame();
        // The parent spans -200 to 200 and -100 to 100. The sides land at -200 + 10 and 200 - 10,
        // giving width 380; the bottom is at -100 and the top at the middle, 0, giving height 100
        // and a centre at y = -50.
        Assert.Equal(380, bar.Width);
        Assert.Equal(100, bar.Height);
        Assert.Equal(new Vector3(0, -50, 0), bar.Transform.LocalPosition);
    }

    [Fact]
    public void A_copied_panel_draws_its_own_copied_widgets_and_leaves_the_original_alone()
    {
        using var scene = new UiScene();
        var panel = scene.Add<UiPanel>("list");
        panel.Clipping = UiClipping.HardClip;
        panel.BaseClipRegion = new Vector4(0, 0, 100, 100);
        var item = scene.Box("item", 10, 10, Vector3.Zero, parent: panel.Transform);
        var moved = 0;
        panel.ClipMoved += _ => moved++;
        scene.Frame();

        var copy = SceneObject.Instantiate(panel.SceneObject, scene.RootObject.Transform);
        copy.Transform.LocalPosition = new Vector3(200, 0, 0);
        var copyPanel = copy.GetComponent<UiPanel>()!;
        var copyItem = copy.Transform.Find("item")!.SceneObject.GetComponent<UiSprite>()!;
        scene.Frame();

        // The copied widget has to register with the nearest panel in its own hierarchy. A
        // reference carried over from the source would put it in the source panel's widget list
        // and draw calls.
        Assert.Same(copyPanel, copyItem.Panel);
        Assert.Equal(new[] { copyItem }, copyPanel.Widgets);
        Assert.Equal(new[] { item }, panel.Widgets.Cast<UiSprite>());
        Assert.Same(copyPanel, copyItem.DrawCall!.Panel);
        Assert.Equal(item.ScreenRect.X + 200, copyItem.ScreenRect.X, 3);
        Assert.Equal(0, moved);
    }

    [Fact]
    public void Copied_widget_anchors_to_its_own_parent()
    {
        using var scene = new UiScene();
        var back = scene.Box("back", 200, 100, Vector3.Zero);
        var fill = scene.Box("fill", 10, 10, Vector3.Zero, parent: back.Transform);
        // These anchors name no target and so resolve to the parent. Widening only the copied
        // parent to 400 shows which parent each fill follows: the source's stays at 200.
        fill.LeftAnchor = new UiAnchorPoint(0f, 0);
        fill.RightAnchor = new UiAnchorPoint(1f, 0);
        var copy = SceneObject.Instantiate(back.SceneObject, scene.RootObject.Transform);
        copy.GetComponent<UiSprite>()!.Width = 400;
        scene.Frame();
        Assert.Equal(200, fill.Width);
        Assert.Equal(400, copy.Transform.Find("fill")!.SceneObject.GetComponent<UiSprite>()!.Width);
    }

    [Fact]
    public void Filled_sprite_draws_its_fill_fraction()
    {
        using var scene = new UiScene();
        var s = scene.Box("bar", 100, 10, Vector3.Zero);
        s.Type = UiSpriteType.Filled;
        s.FillAmount = 0.25f;
        Assert.Equal((0f, 0f, 0.25f, 1f), s.DrawnFraction);
        s.InvertFill = true;
        s.FillDirection = UiFillDirection.Vertical;
        // An amount above 1 is clamped to 1, and a full bar covers the whole sprite whatever the
        // direction or inversion.
        s.FillAmount = 2f;
        Assert.Equal((0f, 0f, 1f, 1f), s.DrawnFraction);
    }

    /// <summary>
    /// Two decimals absorb float noise from the root's scaling, so rectangles can be compared with
    /// exact equality.
    /// </summary>
    private static RectF Round(RectF r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}

/*
 * Exercises scroll views, the spring that moves them, and the grid and table layouts. Column
 * builds the common scene; tests then move the view by pointer input, by SetDragAmount or by a
 * spring, and read its position. Scrolling moves the panel's transform and shifts ClipOffset by
 * the opposite amount, so the visible window stays fixed while the content slides under it. With
 * 600 units of content in a 200 unit window, valid y positions run from 0 (top) to 400 (bottom).
 * Grid and table tests need no frame, because Reposition places the children at once.
 */
using System.Numerics;
using Marlo.Engine.Ui;

namespace Marlo.Engine.Ui.Tests;

public sealed class ScrollTests
{
    /// <summary>A 200 × 200 vertical view over a 200 × 600 column whose top-left is at the view's top-left.</summary>
    private static (UiScrollView View, UiPanel Panel) Column(UiScene scene, UiDragEffect effect)
    {
        var panel = scene.Add<UiPanel>("view");
        panel.Clipping = UiClipping.HardClip;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 200);
        var view = panel.SceneObject.AddComponent<UiScrollView>();
        view.Movement = UiScrollMovement.Vertical;
        view.DragEffect = effect;
        // The clip region is centred on the panel, so its top-left corner is (-100, 100); with the
        // pivot set below, the content starts there and reaches down to y = -500.
        var content = scene.Box("content", 200, 600, new Vector3(-100, 100, 0), parent: panel.Transform);
        content.Pivot = UiPivot.TopLeft;
        content.SceneObject.AddComponent<UiDragScrollView>();
        // A frame has to run before the view is handed out, so that the content belongs to the
        // panel when bounds or drags are evaluated.
        scene.Frame();
        return (view, panel);
    }

    [Fact]
    public void Bounds_are_the_content_in_panel_space()
    {
        using var scene = new UiScene();
        var (view, _) = Column(scene, UiDragEffect.None);
        // Bounds are min x, min y, max x, max y, unlike the clip region's centre and size.
        Assert.Equal(new Vector4(-100, -500, 100, 100), view.Bounds);
        Assert.Equal(Vector3.Zero, view.ConstrainOffset());
    }

    [Fact]
    public void Dragging_up_reveals_lower_content_and_the_clip_offset_follows()
    {
        using var scene = new UiScene();
        var (view, panel) = Column(scene, UiDragEffect.None);
        // A drag takes three steps: press at the start, move with the button held, release at the
        // same place so that the release adds no movement.
        scene.Mouse(UiScene.Px(0, 0), true);
        scene.Mouse(UiScene.Px(0, 150), true);
        scene.Mouse(UiScene.Px(0, 150), false);
        Assert.Equal(150, view.Transform.LocalPosition.Y, 3);
        Assert.Equal(-150, panel.ClipOffset.Y, 3);
        Assert.Equal(0, view.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Without_spring_the_view_never_leaves_the_bounds()
    {
        using var scene = new UiScene();
        var (view, panel) = Column(scene, UiDragEffect.None);
        scene.Mouse(UiScene.Px(0, 0), true);
        // Pulling down at the top would open a gap above the content, so the view stays at 0. The
        // long pull up that follows stops at 600 - 200 = 400.
        scene.Mouse(UiScene.Px(0, -120), true);
        Assert.Equal(0, view.Transform.LocalPosition.Y, 3);
        scene.Mouse(UiScene.Px(0, 900), true);
        Assert.Equal(400, view.Transform.LocalPosition.Y, 3);
        Assert.Equal(-400, panel.ClipOffset.Y, 3);
    }

    [Fact]
    public void With_spring_an_overshoot_springs_back_inside_after_release()
    {
        using var scene = new UiScene();
        var (view, _) = Column(scene, UiDragEffect.MomentumAndSpring);
        scene.Mouse(UiScene.Px(0, 0), true);
        scene.Mouse(UiScene.Px(0, -100), true);
        // While the button is held the spring lets the view pass its bound; the return to 0 only
        // has to be complete some time after release.
        Assert.True(view.Transform.LocalPosition.Y < 0);
        scene.Mouse(UiScene.Px(0, -100), false);
        scene.Host.RunFrames(120);
        Assert.Equal(0, view.Transform.LocalPosition.Y, 2);
        Assert.Equal(Vector3.Zero, view.ConstrainOffset());
    }

    [Fact]
    public void Momentum_glides_on_after_release_and_stops_at_the_bounds()
    {
        using var scene = new UiScene();
        var (view, _) = Column(scene, UiDragEffect.Momentum);
        scene.Mouse(UiScene.Px(0, 0), true);
        // Four even moves of 20 units give the view a speed to keep; the release at 80 repeats the
        // last position, so any later travel comes from momentum.
        for (var i = 1; i <= 4; i++)
        {
            scene.Mouse(UiScene.Px(0, i * 20), true);
        }
        var atRelease = view.Transform.LocalPosition.Y;
        scene.Mouse(UiScene.Px(0, 80), false);
        scene.Host.RunFrames(10);
        Assert.True(view.Transform.LocalPosition.Y > atRelease);
        scene.Host.RunFrames(300);
        Assert.InRange(view.Transform.LocalPosition.Y, atRelease, 400.01f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)] // top of the content
    [InlineData(0f, 0f, 400f)] // bottom
    [InlineData(0f, 0.5f, 200f)]
    public void Drag_amount_picks_the_shown_part(float x, float y, float expectedY)
    {
        using var scene = new UiScene();
        var (view, panel) = Column(scene, UiDragEffect.None);
        view.SetDragAmount(x, y, false);
        // The vertical amount counts from the bottom: y = (1 - amount) × 400, so 0.5 gives 200.
        Assert.Equal(expectedY, view.Transform.LocalPosition.Y, 3);
        Assert.Equal(-expectedY, panel.ClipOffset.Y, 3);
        Assert.Equal(y, view.DragAmount.Y, 3);
    }

    [Fact]
    public void Reset_position_shows_the_content_from_its_pivot_and_updates_the_bar()
    {
        using var scene = new UiScene();
        var (view, _) = Column(scene, UiDragEffect.None);
        var bar = scene.Add<UiProgressBar>("bar");
        view.VerticalScrollBar = bar;
        view.SetDragAmount(0, 0, true);
        // The bar runs opposite to the drag amount: amount 0, the bottom, reads 1 on the bar, and
        // the top reads 0.
        Assert.Equal(1f, bar.Value, 3);
        view.ResetPosition();
        Assert.Equal(0, view.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, bar.Value, 3);
    }

    [Fact]
    public void Spring_panel_carries_the_panel_to_its_target()
    {
        using var scene = new UiScene();
        var (view, panel) = Column(scene, UiDragEffect.None);
        var finished = 0;
        UiSpringPanel.Begin(view.SceneObject, new Vector3(0, 300, 0), 10f).OnFinished = () => finished++;
        scene.Host.RunFrames(5);
        // After five frames the view must be strictly between start and target, which rules out a
        // jump; the later count of 1 shows that OnFinished does not repeat while frames go on.
        Assert.InRange(view.Transform.LocalPosition.Y, 1f, 299f);
        scene.Host.RunFrames(200);
        Assert.Equal(300, view.Transform.LocalPosition.Y, 3);
        Assert.Equal(-300, panel.ClipOffset.Y, 3);
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData(UiGridArrangement.Horizontal, 2, new[] { 0f, 0f, 100f, 0f, 0f, -50f })]
    [InlineData(UiGridArrangement.Vertical, 2, new[] { 0f, 0f, 0f, -50f, 100f, 0f })]
    [InlineData(UiGridArrangement.Horizontal, 0, new[] { 0f, 0f, 100f, 0f, 200f, 0f })]
    public void Grid_places_active_children_in_cells(UiGridArrangement arrangement, int perLine, float[] xy)
    {
        using var scene = new UiScene();
        var grid = scene.Add<UiGrid>("grid");
        grid.CellWidth = 100;
        grid.CellHeight = 50;
        grid.MaxPerLine = perLine;
        grid.Arrangement = arrangement;
        var items = new List<Transform>();
        foreach (var name in new[] { "a", "hidden", "b", "c" })
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(grid.Transform, false);
            o.SetActive(name != "hidden");
            items.Add(o.Transform);
        }
        // The inactive second child takes no cell, so b follows a directly. With two per line,
        // horizontal puts c at (0, -50) and vertical puts it at (100, 0); a limit of 0 means a
        // single unbroken line.
        grid.Reposition();
        var placed = grid.LaidOut.SelectMany(t => new[] { t.LocalPosition.X, t.LocalPosition.Y }).ToArray();
        Assert.Equal(xy, placed);
        Assert.DoesNotContain(items[1], grid.LaidOut);
    }

    [Fact]
    public void Table_sizes_columns_and_rows_by_their_largest_widget()
    {
        using var scene = new UiScene();
        var table = scene.Add<UiTable>("table");
        table.Columns = 2;
        var sizes = new[] { (40, 10), (20, 30), (10, 10) };
        var items = new List<UiSprite>();
        for (var i = 0; i < sizes.Length; i++)
        {
            items.Add(scene.Box("i" + i, sizes[i].Item1, sizes[i].Item2, Vector3.Zero, parent: table.Transform));
        }
        table.Reposition();
        // Centre pivots: the top-left corner of each item lands on its cell's top-left.
        Assert.Equal(new Vector3(20, -5, 0), items[0].Transform.LocalPosition);
        // The columns are 40 and 20 wide and the rows 30 and 10 high. The second item's centre is
        // therefore at x = 40 + 10 and y = -15, and the third's at y = -(30 + 5).
        Assert.Equal(new Vector3(50, -15, 0), items[1].Transform.LocalPosition);
        Assert.Equal(new Vector3(5, -35, 0), items[2].Transform.LocalPosition);
    }
}

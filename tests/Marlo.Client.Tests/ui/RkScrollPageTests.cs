/*
 * Drives RkScrollPage with a simulated mouse and checks dragging, page turning, settling, item
 * presses and the click surface that takes the panel's size. The constructor builds a View with
 * its UIGrid beside a ClickArear and points the area's press and click at the page. A typical test
 * sends points through Gesture or Mouse, lets Settle run the tween out, then compares the page
 * index, the view position and the number of reported page changes. That number lives in
 * _pageChanges, which StartOn clears after its own settle so that only later reports count.
 */
using Marlo.Core;
using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Ui;

/// <summary>
/// A 600 × 400 view of three pages with a click surface over it, driven by the mouse through the event
/// camera on the manual clock. The surface relays press and click to the scroller, as a screen would.
/// </summary>
public sealed class RkScrollPageTests : IDisposable
{
    private const float ViewW = 600f;
    private const float ViewH = 400f;

    private readonly UiWorld _ui = new();
    private readonly SceneObject _view;
    private readonly SceneObject _area;
    private readonly UiPanel _panel;
    private readonly RkScrollPage _page;
    private int _pageChanges;

    /// <summary>
    /// UIGrid and ClickArear have to exist before RkScrollPage is added, because its creation looks
    /// them up by name and logs an error for a missing one.
    /// </summary>
    public RkScrollPageTests()
    {
        var holder = _ui.Child("pages");
        _view = _ui.Child("View", holder);
        _panel = _view.AddComponent<UiPanel>();
        _panel.Clipping = UiClipping.HardClip;
        _panel.BaseClipRegion = new Vector4(0, 0, ViewW, ViewH);
        _ui.Child("UIGrid", _view).AddComponent<UiGrid>();
        _area = _ui.Child("ClickArear", holder);
        _area.AddComponent<RkScrollClickContent>();
        _page = _view.AddComponent<RkScrollPage>();
        _page.panel = _panel;
        _page.pageCount = 3;
        _page.onPageChange = new UiEventCallback(() => _pageChanges++);
        // Creation of the page leaves a listener on the drag area, so it can be fetched here and
        // given the two relays.
        var listener = _area.GetComponent<UiEventListener>()!;
        listener.OnPress = _page.OnPress;
        listener.OnClick = _page.OnClick;
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    private static Vector2 Px(float x, float y = 0) => UiWorld.Px(x, y);

    private void Mouse(Vector2 at, bool held) => _ui.Mouse(at, held);

    /// <summary>Presses at the first point, holds through the others (the second starts the drag) and lets go at the last.</summary>
    private void Gesture(params Vector2[] points)
    {
        // With a single point there is no movement between press and release, so the gesture is a
        // plain click.
        foreach (var p in points)
        {
            Mouse(p, true);
        }
        Mouse(points[^1], false);
    }

    /// <summary>
    /// Sixty frames outlast the settle tween at the page's default duration; the tests that call
    /// this expect the view to have landed.
    /// </summary>
    private void Settle() => _ui.Host.RunFrames(60);

    private Vector2 ViewPosition => new(_view.Transform.LocalPosition.X, _view.Transform.LocalPosition.Y);

    /// <summary>
    /// Writing the index starts a settle that reports a page change of its own. It has to finish
    /// before the counter is cleared, or its report would be counted in the test.
    /// </summary>
    private void StartOn(int index)
    {
        _page.intPageIndex = index;
        Settle();
        _pageChanges = 0;
    }

    /// <summary>
    /// Puts a 100 × 100 sprite under the view, so its position is relative to the pages and moves
    /// with them. The returned list records press, release and click in the order they arrive.
    /// </summary>
    private (RkScrollPageEvent Item, List<string> Heard) Item(string name, Vector3 at, int depth, UiPivot pivot = UiPivot.Center)
    {
        var sprite = _ui.Child(name, _view, at).AddComponent<UiSprite>();
        sprite.Width = sprite.Height = 100;
        sprite.Depth = depth;
        sprite.Pivot = pivot;
        var heard = new List<string>();
        var item = RkScrollPageEvent.Get(sprite.SceneObject);
        item.onPress = (go, state) => heard.Add(go.Name + (state ? " down" : " up"));
        item.onClick = go => heard.Add(go.Name + " click");
        return (item, heard);
    }

    /// <summary>
    /// The view follows the whole travel from the press point, including the step that started the
    /// drag, and ignores y in horizontal movement. The clip offset is the opposite of the view
    /// position (-120 and 120), so the visible window stays still while the content slides.
    /// </summary>
    [Fact]
    public void A_drag_moves_the_view_along_its_axis_and_keeps_the_clip_window_in_place()
    {
        Mouse(Px(0), true);
        Mouse(Px(-20, 30), true);
        Mouse(Px(-120, 90), true);
        Assert.True(_page.isDraging);
        Assert.Equal(new Vector2(-120, 0), ViewPosition);
        Assert.Equal(new Vector2(120, 0), _panel.ClipOffset);
        Mouse(Px(-120, 90), false);
        Assert.False(_page.isDraging);
    }

    /// <summary>
    /// The index changes at the release, but the report waits for the tween. From page 1 the view
    /// rests at -600; a drag of -200 picks page 2, and only after the settle is it at -1200 with
    /// one change counted.
    /// </summary>
    [Fact]
    public void Release_settles_with_the_tween_and_reports_the_page_once_at_its_end()
    {
        StartOn(1);
        Gesture(Px(0), Px(-20), Px(-200));
        Assert.Equal(2, _page.intPageIndex);
        Assert.Equal(0, _pageChanges);
        Assert.True(_view.GetComponent<TweenScrollPosition>()!.Enabled);
        Settle();
        Assert.Equal(new Vector2(-2 * ViewW, 0), ViewPosition);
        Assert.Equal(new Vector2(2 * ViewW, 0), _panel.ClipOffset);
        Assert.Equal(1, _pageChanges);
    }

    /// <summary>
    /// The limit is 600 / 4 = 150 and includes 150 itself, so 149 falls back to page 1. Movement
    /// across the page axis counts for nothing, however long it is. Dragging left or up goes to the
    /// next page, right or down to the previous one.
    /// </summary>
    [Theory]
    [InlineData(RkScrollPage.Movement.Horizontal, -150f, 0f, 2)]
    [InlineData(RkScrollPage.Movement.Horizontal, -149f, 0f, 1)]
    [InlineData(RkScrollPage.Movement.Horizontal, 150f, 0f, 0)]
    [InlineData(RkScrollPage.Movement.Horizontal, 149f, 0f, 1)]
    [InlineData(RkScrollPage.Movement.Horizontal, 0f, 180f, 1)]
    [InlineData(RkScrollPage.Movement.Vertical, 0f, 150f, 2)]
    [InlineData(RkScrollPage.Movement.Vertical, 0f, -150f, 0)]
    // A quarter of the width turns a vertical page too; a quarter of the height would have turned it.
    [InlineData(RkScrollPage.Movement.Vertical, 0f, 120f, 1)]
    [InlineData(RkScrollPage.Movement.Vertical, 180f, 0f, 1)]
    public void A_quarter_of_the_view_width_turns_the_page_in_the_drag_direction(RkScrollPage.Movement movement, float dx, float dy, int expected)
    {
        _page.movement = movement;
        StartOn(1);
        // The halfway point starts the drag, so the last point arrives while dragging and the
        // release sees the full distance.
        Gesture(Px(0), Px(dx / 2, dy / 2), Px(dx, dy));
        Settle();
        Assert.Equal(expected, _page.intPageIndex);
        // Horizontal pages run to the right and vertical ones downwards, so the view moves left or
        // up to show them: page 2 is at x -1200 or at y 800.
        var target = movement == RkScrollPage.Movement.Horizontal ? new Vector2(-expected * ViewW, 0) : new Vector2(0, expected * ViewH);
        Assert.Equal(target, ViewPosition);
        // Also when the page stayed: the scripts hear of every settle.
        Assert.Equal(1, _pageChanges);
    }

    /// <summary>
    /// A drag of 300 is twice the turning distance, yet there is no page to go to. The index stays
    /// and the view returns to that page's place, 0 or -1200.
    /// </summary>
    [Theory]
    [InlineData(0, 300f, 0)]
    [InlineData(2, -300f, 2)]
    public void The_first_and_last_pages_hold_against_a_drag_past_them(int start, float dx, int expected)
    {
        StartOn(start);
        Gesture(Px(0), Px(dx / 2), Px(dx));
        Settle();
        Assert.Equal(expected, _page.intPageIndex);
        Assert.Equal(new Vector2(-expected * ViewW, 0), ViewPosition);
    }

    /// <summary>
    /// The release still goes through a settle and reports once, although the view never left its
    /// place. With a page count of 0 the index must come out as 0, not as -1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void With_one_page_or_none_a_drag_moves_nothing_and_its_end_snaps_to_page_0(int pages)
    {
        _page.pageCount = pages;
        Mouse(Px(0), true);
        Mouse(Px(-100), true);
        Mouse(Px(-250), true);
        Assert.Equal(Vector2.Zero, ViewPosition);
        Mouse(Px(-250), false);
        Settle();
        Assert.Equal(0, _page.intPageIndex);
        Assert.Equal(Vector2.Zero, ViewPosition);
        Assert.Equal(1, _pageChanges);
    }

    /// <summary>
    /// The view is 400 high around its centre, so y 250 lies beyond its edge at 200. The view keeps
    /// the -100 it had reached inside and ignores the further 100 to the left.
    /// </summary>
    [Fact]
    public void A_finger_outside_the_view_does_not_drag_the_pages()
    {
        Mouse(Px(0), true);
        Mouse(Px(-100), true);
        Mouse(Px(-100, 250), true);
        Mouse(Px(-200, 250), true);
        Assert.Equal(new Vector2(-100, 0), ViewPosition);
    }

    /// <summary>
    /// The first gesture picks page 2 and its tween is stopped after three frames. The second moves
    /// only 20, less than the 150 needed to turn, so its release settles on page 2 again. The
    /// single report belongs to that second settle.
    /// </summary>
    [Fact]
    public void A_new_gesture_stops_the_running_settle_which_then_never_reports()
    {
        StartOn(1);
        Gesture(Px(0), Px(-100), Px(-200));
        _ui.Host.RunFrames(3);
        var tween = _view.GetComponent<TweenScrollPosition>()!;
        Assert.True(tween.Enabled);
        Mouse(Px(0), true);
        Mouse(Px(20), true);
        Assert.False(tween.Enabled);
        Mouse(Px(20), false);
        Settle();
        Assert.Equal(2, _page.intPageIndex);
        Assert.Equal(new Vector2(-2 * ViewW, 0), ViewPosition);
        Assert.Equal(1, _pageChanges);
    }

    /// <summary>
    /// With three pages 7 becomes 2 and -4 becomes 0; with no pages the index is 0. The write
    /// settles and reports even when the held index is the one already shown, as in the -4 row.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 2)]
    [InlineData(3, -4, 0)]
    [InlineData(3, 1, 1)]
    [InlineData(0, 2, 0)]
    public void A_written_page_index_is_held_to_the_pages_there_are(int pages, int written, int expected)
    {
        _page.pageCount = pages;
        _page.intPageIndex = written;
        Assert.Equal(expected, _page.intPageIndex);
        Settle();
        Assert.Equal(new Vector2(-expected * ViewW, 0), ViewPosition);
        Assert.Equal(1, _pageChanges);
    }

    /// <summary>
    /// No frame runs between the write and the checks, so a duration of 0 has to place the view and
    /// report from within the write itself.
    /// </summary>
    [Fact]
    public void A_settle_without_length_lands_and_reports_at_once()
    {
        _page.duration = 0f;
        _page.intPageIndex = 2;
        Assert.Equal(new Vector2(-2 * ViewW, 0), ViewPosition);
        Assert.Equal(1, _pageChanges);
    }

    /// <summary>
    /// The low item covers x 50 to 150 and y -50 to 50, the high one x 80 to 180 and y -30 to 70.
    /// The point (110, 10) is in both and goes to depth 7 alone; (60, -40) is only in the low one.
    /// </summary>
    [Fact]
    public void Of_two_overlapping_items_the_higher_one_takes_the_press_and_the_click()
    {
        var (_, low) = Item("low", new Vector3(100, 0, 0), 2);
        var (_, high) = Item("high", new Vector3(130, 20, 0), 7);
        Gesture(Px(110, 10));
        Assert.Equal(new[] { "high down", "high up", "high click" }, high);
        Assert.Empty(low);
        Gesture(Px(60, -40));
        Assert.Equal(new[] { "low down", "low up", "low click" }, low);
    }

    [Fact]
    public void A_press_that_turns_into_a_drag_releases_the_item_without_a_click()
    {
        var (_, heard) = Item("item", new Vector3(100, 0, 0), 1);
        Gesture(Px(100), Px(60), Px(-100));
        Assert.Equal(new[] { "item down", "item up" }, heard);
        // The item has moved left with the pages and x 250 is off it, so this click must not reach
        // the item that was pressed before.
        Gesture(Px(250));
        Assert.Equal(new[] { "item down", "item up" }, heard);
    }

    /// <summary>
    /// The item sits at x 100 and is 100 wide and high. Centred, it covers x 50 to 150, and an
    /// offset of exactly 50 is on the edge and misses. With a top left pivot it covers x 100 to 200
    /// and y -100 to 0, so the offset (50, -50) is its middle.
    /// </summary>
    [Theory]
    [InlineData(UiPivot.Center, 40f, 40f, true)]
    [InlineData(UiPivot.Center, 50f, 0f, false)]
    [InlineData(UiPivot.TopLeft, 50f, -50f, true)]
    [InlineData(UiPivot.TopLeft, -50f, -50f, false)]
    [InlineData(UiPivot.TopLeft, 50f, 50f, false)]
    [InlineData(UiPivot.Top, 0f, -50f, true)]
    [InlineData(UiPivot.Top, 0f, 50f, false)]
    [InlineData(UiPivot.TopRight, -50f, -50f, true)]
    [InlineData(UiPivot.Left, 50f, 0f, true)]
    [InlineData(UiPivot.Left, -50f, 0f, false)]
    [InlineData(UiPivot.Right, -50f, 0f, true)]
    [InlineData(UiPivot.Right, 50f, 0f, false)]
    [InlineData(UiPivot.BottomLeft, 50f, 50f, true)]
    [InlineData(UiPivot.BottomLeft, -50f, 50f, false)]
    [InlineData(UiPivot.Bottom, 0f, 50f, true)]
    [InlineData(UiPivot.BottomRight, -50f, 50f, true)]
    [InlineData(UiPivot.BottomRight, 50f, 50f, false)]
    public void An_item_is_hit_strictly_inside_its_rectangle_as_its_pivot_places_it(UiPivot pivot, float x, float y, bool hit)
    {
        var (_, heard) = Item("item", new Vector3(100, 0, 0), 1, pivot);
        Gesture(Px(100 + x, y));
        Assert.Equal(hit, heard.Contains("item click"));
    }

    /// <summary>
    /// The item is at x 700 in the view. On page 1 the view stands at -600, which brings the item
    /// to x 100 under the mouse.
    /// </summary>
    [Fact]
    public void A_press_follows_the_items_as_the_pages_move()
    {
        var (_, second) = Item("second", new Vector3(ViewW + 100, 0, 0), 1);
        StartOn(1);
        Gesture(Px(100));
        Assert.Equal(new[] { "second down", "second up", "second click" }, second);
    }

    /// <summary>
    /// Items of equal depth keep the order they arrived in, which is why a stays ahead of c.
    /// </summary>
    [Fact]
    public void Items_are_kept_highest_depth_first_and_numbered_where_they_went_in()
    {
        var (a, _) = Item("a", Vector3.Zero, 3);
        var (b, _) = Item("b", Vector3.Zero, 5);
        var (c, _) = Item("c", Vector3.Zero, 3);
        var (d, _) = Item("d", Vector3.Zero, 1);
        Assert.Equal(new[] { b, a, c, d }, _page.listEvents);
        // b went in before a; the entries it pushed back keep their numbers.
        Assert.Equal(new[] { 0, 0, 2, 3 }, new[] { a.intIndex, b.intIndex, c.intIndex, d.intIndex });
        // Adding an item that is already listed changes nothing.
        _page.AddEvent(a);
        Assert.Equal(4, _page.listEvents.Count);

        // A changed depth does not reorder the list until RestrictWidgetDepth runs. The new
        // numbers match entering the items afresh in the old order b, a, c, d: b at 0, a at 1, c
        // at 1 before a, d at 0 before b.
        d.widget!.Depth = 9;
        a.widget!.Depth = 0;
        _page.RestrictWidgetDepth();
        Assert.Equal(new[] { d, b, c, a }, _page.listEvents);
        Assert.Equal(new[] { 1, 0, 1, 0 }, new[] { a.intIndex, b.intIndex, c.intIndex, d.intIndex });

        // Deactivating or destroying an item takes it out at once. Reactivating b puts it back by
        // depth, its 5 between d's 9 and a's 0.
        b.SceneObject.SetActive(false);
        Component.Destroy(c);
        Assert.Equal(new[] { d, a }, _page.listEvents);
        b.SceneObject.SetActive(true);
        Assert.Equal(new[] { d, b, a }, _page.listEvents);
        Assert.Same(_page, b.scrollPage);
    }

    [Fact]
    public void A_disabled_item_gets_no_press()
    {
        var (item, heard) = Item("item", new Vector3(100, 0, 0), 1);
        item.Enabled = false;
        Gesture(Px(100));
        Assert.Empty(heard);
    }

    [Fact]
    public void The_view_reports_its_size_and_takes_a_depth()
    {
        Assert.Equal(ViewW, _page.viewWidth);
        Assert.Equal(ViewH, _page.viewHeight);
        _page.depth = 4;
        Assert.Equal(4, _panel.Depth);
    }

    [Theory]
    [InlineData(RkScrollPage.Movement.Horizontal, UiAnchorSide.Left)]
    [InlineData(RkScrollPage.Movement.Vertical, UiAnchorSide.Top)]
    public void Creation_hangs_the_grid_from_the_edge_the_pages_run_from(RkScrollPage.Movement movement, UiAnchorSide side)
    {
        var holder = _ui.Child("other");
        var view = _ui.Child("View", holder);
        var anchor = _ui.Child("UIGrid", view).AddComponent<UiSideAnchor>();
        var area = _ui.Child("ClickArear", holder);
        // An inactive object creates its components when it is first activated, as a layout would.
        view.SetActive(false);
        var page = view.AddComponent<RkScrollPage>();
        // The movement has to be set while the view is inactive, because creation reads it to
        // choose the anchor side.
        page.movement = movement;
        view.SetActive(true);
        Assert.Equal(side, anchor.Side);
        Assert.Same(anchor.SceneObject, page.cellParent);
        Assert.Same(area, page.dragArear);
        Assert.NotNull(area.GetComponent<UiEventListener>()!.OnDragEnd);
    }

    /// <summary>
    /// The component is still created; both references stay null and each missing name is logged as
    /// an error.
    /// </summary>
    [Fact]
    public void Without_a_grid_or_a_drag_area_creation_logs_the_missing_children()
    {
        var page = _ui.Child("lonely").AddComponent<RkScrollPage>();
        Assert.Null(page.cellParent);
        Assert.Null(page.dragArear);
        Assert.True(_ui.Host.HasLog("getchild is null:UIGrid", LogType.Error));
        Assert.True(_ui.Host.HasLog("getchild is null:ClickArear", LogType.Error));
    }

    [Fact]
    public void The_click_surface_takes_the_panel_size_and_again_when_it_comes_back()
    {
        var widget = _area.GetComponent<UiWidget>()!;
        var box = _area.GetComponent<HitBox2D>()!;
        Assert.Equal(new Vector2(ViewW, ViewH), widget.LocalSize);
        Assert.Equal(new Vector2(ViewW, ViewH), box.Size);
        Assert.Equal(Vector2.Zero, box.Offset);

        var content = _area.GetComponent<RkScrollClickContent>()!;
        // The whole-number sizes drop the fraction instead of rounding, giving 333 and 250 rather
        // than 334 and 251.
        _panel.BaseClipRegion = new Vector4(0, 0, 333.7f, 250.9f);
        Assert.Equal((333, 250), (content.intPanelW, content.intPanelH));
        widget.Pivot = UiPivot.TopLeft;
        // Switching the surface off and on makes it take the panel size again. With a top left
        // pivot the box centre lies half the size to the right and down, at (166.5, -125).
        _area.SetActive(false);
        _area.SetActive(true);
        Assert.Equal(new Vector2(333, 250), box.Size);
        Assert.Equal(new Vector2(166.5f, -125f), box.Offset);
    }

    /// <summary>
    /// The sprite already is a widget, so the surface resizes it instead of adding a second one.
    /// The panel comes from the sibling object under the same holder.
    /// </summary>
    [Fact]
    public void The_click_surface_keeps_a_widget_it_finds_on_its_object()
    {
        var holder = _ui.Child("other");
        var panel = _ui.Child("view", holder).AddComponent<UiPanel>();
        panel.Clipping = UiClipping.HardClip;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 100);
        var surface = _ui.Child("surface", holder);
        var sprite = surface.AddComponent<UiSprite>();
        var content = surface.AddComponent<RkScrollClickContent>();
        Assert.Same(panel, content.panel);
        Assert.Single(surface.GetComponents<UiWidget>());
        Assert.Equal(new Vector2(200, 100), sprite.LocalSize);
    }
}

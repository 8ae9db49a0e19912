/*
 * Keeps the list of enabled panels and runs their shared update. A panel registers when enabled,
 * unregisters when disabled, and calls UpdateAll after each frame; the first call does the work
 * for all panels of the current world and the rest return early. UpdatePanel handles one panel at
 * a time, then AssignRenderQueues numbers the draw calls across panels, which needs the list
 * sorted and the calls already rebuilt. Depth changes and registrations only set a flag, and the
 * sort waits until the order is needed.
 */
using System.Numerics;
using Marlo.Engine;

namespace Marlo.Engine.Ui;

/// <summary>
/// Brings every panel up to date once per frame, after the frame's updates: draw calls of changed panels,
/// widget rectangles, clip rectangles on screen, and render queues in panel depth order. The window
/// backend draws <see cref="Ordered"/> as it stands afterwards.
/// </summary>
public static class UiPanels
{
    private static readonly HostSlot<List<UiPanel>> LiveSlot = new(() => new());
    private static List<UiPanel> Live => LiveSlot.Value;
    private static readonly HostSlot<int> _nextOrderSlot = new();
    private static int _nextOrder { get => _nextOrderSlot.Value; set => _nextOrderSlot.Value = value; }
    private static readonly HostSlot<bool> _orderChangedSlot = new();
    private static bool _orderChanged { get => _orderChangedSlot.Value; set => _orderChangedSlot.Value = value; }
    /// <summary>
    /// Starts at -1 so that frame 0 does not count as already updated.
    /// </summary>
    private static readonly HostSlot<int> _updatedFrameSlot = new(() => -1);
    private static int _updatedFrame { get => _updatedFrameSlot.Value; set => _updatedFrameSlot.Value = value; }
    private static readonly HostSlot<World?> _updatedWorldSlot = new();
    private static World? _updatedWorld { get => _updatedWorldSlot.Value; set => _updatedWorldSlot.Value = value; }

    /// <summary>Live panels in drawing order (depth, then creation).</summary>
    public static IReadOnlyList<UiPanel> Ordered
    {
        get
        {
            SortIfNeeded();
            return Live;
        }
    }

    /// <summary>Updates every panel once per frame; later calls in the same frame do nothing unless forced.</summary>
    public static void UpdateAll(bool force = false)
    {
        var frame = GameTime.FrameCount;
        if (!force && frame == _updatedFrame && World.Current == _updatedWorld)
        {
            return;
        }
        var world = World.Current;
        // Recorded before the work starts, so an unforced UpdateAll reached from within a panel's
        // update returns at once.
        _updatedFrame = frame;
        _updatedWorld = world;
        SortIfNeeded();
        // Worlds live side by side in tests and benchmarks; each frame updates its own world's panels.
        var live = Live;
        for (var i = 0; i < live.Count; i++)
        {
            if (live[i].World == world)
            {
                UpdatePanel(live[i]);
            }
        }
        AssignRenderQueues(world);
    }

    /// <summary>
    /// Updates one panel in a fixed order: clip rectangle, anchors and label layout, draw calls,
    /// then widget rectangles, which need both the final layout and the clip rectangle.
    /// UiPanel.Refresh also calls it directly, without assigning render queues.
    /// </summary>
    internal static void UpdatePanel(UiPanel panel)
    {
        var position = panel.Transform.Position;
        if (position != panel.LastWorldPosition)
        {
            // Stored before the notification, so a ClipMoved listener that calls Refresh does not
            // find the same move again and notify without end.
            panel.LastWorldPosition = position;
            panel.NotifyClipMoved();
        }
        UpdateClip(panel);
        // Read now because RebuildDrawCalls clears IsDirty, and the rectangle test below still
        // needs to know. A panel that turns dirty during the widget loop keeps the mark for its
        // next update.
        var rebuilt = panel.IsDirty;
        foreach (var w in panel.WidgetList)
        {
            if (w.IsAnchored)
            {
                w.UpdateAnchors();
            }
            // After the anchors: a label's lines follow its width, and a resizing label its lines.
            if (w is UiLabel label)
            {
                label.UpdateLayout();
            }
        }
        if (rebuilt)
        {
            panel.RebuildDrawCalls();
        }
        // Panels with static widgets skip this unless something was marked; the others measure
        // their widgets at every update, as those may move without telling the panel.
        if (!panel.WidgetsAreStatic || rebuilt || panel.GeometryChanged)
        {
            UpdateRects(panel);
        }
        panel.GeometryChanged = false;
    }

    internal static int Register(UiPanel panel)
    {
        Live.Add(panel);
        _orderChanged = true;
        // The rising number breaks ties between equal depths, which List.Sort alone would not keep
        // in a stable order. A panel enabled again gets a new number and so draws after its
        // equals.
        return ++_nextOrder;
    }

    /// <summary>
    /// Removal keeps the remaining panels in order, so no new sort is needed.
    /// </summary>
    internal static void Unregister(UiPanel panel) => Live.Remove(panel);

    internal static void MarkOrderChanged() => _orderChanged = true;

    private static void SortIfNeeded()
    {
        if (_orderChanged)
        {
            _orderChanged = false;
            Live.Sort(PanelOrder.Instance);
        }
    }

    /// <summary>
    /// Walks from the panel up through its parent panels and intersects the screen rectangles of
    /// those that clip. The first one found is taken whole, since there is nothing yet to intersect
    /// it with.
    /// </summary>
    private static void UpdateClip(UiPanel panel)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        var has = false;
        var rect = default(RectF);
        for (var p = panel; p != null; p = p.ParentPanel)
        {
            if (!p.HasClipping)
            {
                continue;
            }
            p.GetWorldCorners(corners);
            var r = UiScreen.CornersToScreen(corners);
            rect = has ? UiScreen.Intersect(rect, r) : r;
            has = true;
        }
        panel.HasScreenClip = has;
        panel.ScreenClipRect = rect;
    }

    private static void UpdateRects(UiPanel panel)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var w in panel.WidgetList)
        {
            w.GetWorldCorners(corners);
            var r = UiScreen.CornersToScreen(corners);
            w.ScreenRect = r;
            // Visible means overlapping the clip rectangle; in a panel without a screen clip every
            // widget counts as visible.
            w.IsVisible = !panel.HasScreenClip || UiScreen.Overlaps(r, panel.ScreenClipRect);
            w.ClearChanged();
        }
    }

    /// <summary>
    /// Numbers the draw calls in panel order with one running counter for automatic panels. An
    /// automatic panel with 2 calls takes 3000 and 3001; a StartAt panel at 3100 with 3 calls takes
    /// 3100 to 3102; the next automatic panel goes on from 3103.
    /// </summary>
    private static void AssignRenderQueues(World? world)
    {
        var automatic = 3000;
        foreach (var panel in Live)
        {
            if (panel.World != world)
            {
                continue;
            }
            var calls = panel.DrawCallList;
            switch (panel.RenderQueueMode)
            {
                case UiRenderQueueMode.Automatic:
                    foreach (var c in calls)
                    {
                        c.RenderQueue = automatic++;
                    }
                    break;
                case UiRenderQueueMode.StartAt:
                    for (var i = 0; i < calls.Count; i++)
                    {
                        calls[i].RenderQueue = panel.StartingRenderQueue + i;
                    }
                    // The maximum lets a high starting queue push the counter on, while a low one
                    // cannot pull it back onto queues already given out.
                    automatic = Math.Max(automatic, panel.StartingRenderQueue + calls.Count);
                    break;
                default:
                    foreach (var c in calls)
                    {
                        c.RenderQueue = panel.StartingRenderQueue;
                    }
                    automatic = Math.Max(automatic, panel.StartingRenderQueue + 1);
                    break;
            }
        }
    }

    private sealed class PanelOrder : IComparer<UiPanel>
    {
        public static readonly PanelOrder Instance = new();

        public int Compare(UiPanel? a, UiPanel? b)
        {
            var c = a!.Depth.CompareTo(b!.Depth);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }
}

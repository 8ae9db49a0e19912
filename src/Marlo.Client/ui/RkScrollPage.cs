using System.Numerics;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

/// <summary>
/// A row (or column) of equal pages inside a clipping panel. A drag on the drag area moves the panel's
/// view; on release the view settles on the nearest page in the drag direction with a short scroll tween,
/// and the scripts hear of the page at the end of every settle. The drag area lies over the items and takes
/// the touches, so the items' press and click come from here, by hit-testing the touch point.
/// </summary>
public class RkScrollPage : Component
{
    public enum Movement
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>A drag of this share of the view's width turns the page.</summary>
    private const float PageTurnShare = 0.25f;

    public Movement movement = Movement.Horizontal;
    public SceneObject? cellParent;
    public SceneObject? dragArear;
    public UiPanel? panel;
    public UiEventCallback? onPageChange;
    public float duration = 0.3f;

    private RkScrollPageEvent? m_currentEvent;
    // Each copy of a laid-out scroller registers its own items.
    [NotCopied]
    private readonly List<RkScrollPageEvent> m_listEvents = new();
    private TweenScrollPosition? m_tweenPos;
    private Vector3 m_totalDelta;
    private bool m_isDraging;
    private int m_pageCount = 2;
    private int m_intPageIndex;

    /// <summary>The current page; writing settles the view on the page (clamped to the pages there are).</summary>
    public int intPageIndex
    {
        get => m_intPageIndex;
        set => SettleOn(value);
    }

    public int pageCount
    {
        get => m_pageCount;
        set => m_pageCount = value;
    }

    public bool isDraging => m_isDraging;

    public float viewWidth => panel?.Width ?? 0f;

    public float viewHeight => panel?.Height ?? 0f;

    public int depth
    {
        set
        {
            if (panel != null)
            {
                panel.Depth = value;
            }
        }
    }

    /// <summary>The registered items, highest widget depth first.</summary>
    internal IReadOnlyList<RkScrollPageEvent> listEvents => m_listEvents;

    public void OnDragStart(SceneObject obj)
    {
        m_totalDelta = Vector3.Zero;
        m_isDraging = true;
    }

    /// <summary>Moves the view by a drag delta in screen pixels, along the scroll axis only.</summary>
    public void OnDrag(SceneObject obj, Vector2 delta)
    {
        if (!m_isDraging || !canMove || panel == null)
        {
            return;
        }
        StopSettle();
        var scale = UIArgumentManager.ScreenToUIScaleSize;
        var step = movement == Movement.Horizontal
            ? new Vector3(delta.X * scale, 0f, 0f)
            : new Vector3(0f, delta.Y * scale, 0f);
        m_totalDelta += step;
        var t = panel.Transform;
        t.LocalPosition += step;
        // The panel moves and its clip window moves back, so the pages slide under a window that stays put.
        panel.ClipOffset = new Vector2(-t.LocalPosition.X, -t.LocalPosition.Y);
    }

    /// <summary>Settles on the page the gesture points to; the same page when the drag was short.</summary>
    public void OnDragEnd(SceneObject obj)
    {
        // The toolkit ends a drag before it reports the release, and a drag is no click: the item hears of
        // its release here, or it would be left pressed.
        var pressed = m_currentEvent;
        m_currentEvent = null;
        pressed?.OnPress(false);
        m_isDraging = false;
        var index = m_intPageIndex;
        // The threshold is a share of the width on both axes.
        var turn = PageTurnShare * viewWidth;
        if (movement == Movement.Horizontal)
        {
            var x = m_totalDelta.X;
            if (x > 0f)
            {
                if (x >= turn)
                {
                    index--;
                }
            }
            else if (-x >= turn)
            {
                index++;
            }
        }
        else
        {
            var y = m_totalDelta.Y;
            if (y < 0f)
            {
                if (y <= -turn)
                {
                    index--;
                }
            }
            else if (y >= turn)
            {
                index++;
            }
        }
        // Written also when unchanged, so that a short drag snaps back.
        intPageIndex = index;
    }

    /// <summary>
    /// A press hands itself to the topmost registered item under the touch; a release goes to the item
    /// the press reached.
    /// </summary>
    public void OnPress(SceneObject obj, bool state)
    {
        if (!state)
        {
            m_currentEvent?.OnPress(false);
            return;
        }
        var touch = TouchPosition();
        foreach (var evt in m_listEvents)
        {
            if (evt.IsActiveAndEnabled && Hits(evt.widget, touch))
            {
                m_currentEvent = evt;
                evt.OnPress(true);
                return;
            }
        }
    }

    public void OnClick(SceneObject obj)
    {
        var evt = m_currentEvent;
        if (evt == null)
        {
            return;
        }
        m_currentEvent = null;
        evt.OnClick();
    }

    /// <summary>Registers an item in front of the first one of lower depth; its index is where it went in.</summary>
    public void AddEvent(RkScrollPageEvent evt)
    {
        if (m_listEvents.Contains(evt))
        {
            return;
        }
        var d = DepthOf(evt);
        for (var i = 0; i < m_listEvents.Count; i++)
        {
            if (DepthOf(m_listEvents[i]) < d)
            {
                m_listEvents.Insert(i, evt);
                evt.intIndex = i;
                return;
            }
        }
        evt.intIndex = m_listEvents.Count;
        m_listEvents.Add(evt);
    }

    public void RemoveEvent(RkScrollPageEvent evt)
    {
        m_listEvents.Remove(evt);
        if (m_currentEvent == evt)
        {
            m_currentEvent = null;
        }
    }

    /// <summary>Sorts the items again by their current depths and numbers them afresh.</summary>
    public void RestrictWidgetDepth()
    {
        var old = m_listEvents.ToArray();
        m_listEvents.Clear();
        foreach (var evt in old)
        {
            AddEvent(evt);
        }
    }

    /// <summary>Called at the end of creation, for subclasses.</summary>
    public virtual void OnAwake()
    {
    }

    /// <summary>Called on destruction, for subclasses.</summary>
    public virtual void OnOnDestroy()
    {
    }

    protected override void OnCreate()
    {
        if (cellParent == null)
        {
            cellParent = RkUICommonTools.GetChild(Transform, "UIGrid");
        }
        if (dragArear == null)
        {
            var parent = Transform.Parent;
            if (parent != null)
            {
                dragArear = RkUICommonTools.GetChild(parent, "ClickArear");
            }
            else
            {
                Log.Error("getchild is null:ClickArear");
            }
        }
        // The grid hangs from the edge the pages run from.
        var anchor = cellParent?.GetComponent<UiSideAnchor>();
        if (anchor != null)
        {
            anchor.Side = movement == Movement.Horizontal ? UiAnchorSide.Left : UiAnchorSide.Top;
        }
        if (dragArear != null)
        {
            var listener = UiEventListener.Get(dragArear);
            listener.OnDrag = OnDrag;
            listener.OnDragStart = OnDragStart;
            listener.OnDragEnd = OnDragEnd;
        }
        OnAwake();
    }

    protected override void OnDestroyed() => OnOnDestroy();

    /// <summary>
    /// The view follows a drag only with more than one page and while the finger is inside the view: a
    /// finger that has left it no longer drags the pages.
    /// </summary>
    private bool canMove
    {
        get
        {
            if (m_pageCount <= 1 || panel == null)
            {
                return false;
            }
            var p = UiScreen.ScreenToWorld(new Vector3(TouchPosition(), 0f));
            Span<Vector3> c = stackalloc Vector3[4];
            panel.GetWorldCorners(c);
            return p.X > c[0].X && p.X < c[2].X && p.Y > c[0].Y && p.Y < c[1].Y;
        }
    }

    private void SettleOn(int index)
    {
        index = Math.Max(0, Math.Min(index, m_pageCount - 1));
        m_intPageIndex = index;
        if (panel == null)
        {
            Log.Warning("RkScrollPage: no panel to settle on page " + index);
            return;
        }
        var target = movement == Movement.Horizontal
            ? new Vector2(-index * panel.Width, 0f)
            : new Vector2(0f, index * panel.Height);
        var tween = TweenScrollPosition.Begin(panel.SceneObject, duration, target);
        m_tweenPos = tween;
        UiEventCallback.Set(tween.OnFinished, OnTweenEnd);
        // A settle without length is over before it could call back: report it now.
        if (!tween.Enabled)
        {
            OnTweenEnd();
        }
    }

    private void OnTweenEnd() => onPageChange?.Execute();

    private void StopSettle()
    {
        if (m_tweenPos != null && !m_tweenPos.IsDestroyed)
        {
            m_tweenPos.Enabled = false;
        }
    }

    private static Vector2 TouchPosition() => UiEventCamera.CurrentTouch?.Position ?? InputInfo.MousePosition;

    private static int DepthOf(RkScrollPageEvent evt) => evt.widget?.Depth ?? 0;

    /// <summary>Whether a screen point lies strictly inside a widget's rectangle on screen.</summary>
    private static bool Hits(UiWidget? widget, Vector2 p)
    {
        if (widget == null || widget.IsDestroyed)
        {
            return false;
        }
        var s = UiScreen.WorldToScreen(widget.Transform.Position);
        var size = widget.LocalSize * UIArgumentManager.UIToScreenScaleSize;
        float w = size.X, h = size.Y;
        var top = widget.Pivot switch
        {
            UiPivot.Left or UiPivot.Center or UiPivot.Right => s.Y + h * 0.5f,
            UiPivot.BottomLeft or UiPivot.Bottom or UiPivot.BottomRight => s.Y + h,
            _ => s.Y,
        };
        var left = widget.Pivot switch
        {
            UiPivot.Top or UiPivot.Center or UiPivot.Bottom => s.X - w * 0.5f,
            UiPivot.TopRight or UiPivot.Right or UiPivot.BottomRight => s.X - w,
            _ => s.X,
        };
        return top - h < p.Y && p.Y < top && left < p.X && p.X < left + w;
    }
}

using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>
/// Draws the widgets below it (down to the next panel) in depth order, batched into draw calls with render
/// queues, and optionally cuts them to a clip region: a rectangle (centre x, y, width, height) in the
/// panel's local units, moved by the clip offset. Panels draw in their own depth order.
/// </summary>
public sealed class UiPanel : Component
{
    [NotCopied]
    private readonly List<UiWidget> _widgets = new();
    [NotCopied]
    private readonly List<UiDrawCall> _drawCalls = new();
    [NotCopied]
    private readonly List<UiDrawCall> _spareCalls = new();
    private int _depth;
    private float _alpha = 1f;
    private Vector4 _baseClipRegion;
    private Vector2 _clipOffset;
    private UiClipping _clipping;

    static UiPanel()
    {
        TemplateSetters.Register<UiPanel>(nameof(Depth), (p, v) => p.Depth = (int)v!);
        TemplateSetters.Register<UiPanel>(nameof(Alpha), (p, v) => p.Alpha = (float)v!);
        TemplateSetters.Register<UiPanel>(nameof(Clipping), (p, v) => p.Clipping = (UiClipping)v!);
        TemplateSetters.Register<UiPanel>(nameof(ClipSoftness), (p, v) => p.ClipSoftness = (Vector2)v!);
        TemplateSetters.Register<UiPanel>(nameof(BaseClipRegion), (p, v) => p.BaseClipRegion = (Vector4)v!);
        TemplateSetters.Register<UiPanel>(nameof(ClipOffset), (p, v) => p.ClipOffset = (Vector2)v!);
        TemplateSetters.Register<UiPanel>(nameof(WidgetsAreStatic), (p, v) => p.WidgetsAreStatic = (bool)v!);
        TemplateSetters.Register<UiPanel>(nameof(RenderQueueMode), (p, v) => p.RenderQueueMode = (UiRenderQueueMode)v!);
        TemplateSetters.Register<UiPanel>(nameof(StartingRenderQueue), (p, v) => p.StartingRenderQueue = (int)v!);
    }

    /// <summary>Raised when the clip region moves on screen (offset, region or the panel itself).</summary>
    [field: NotCopied]
    public event Action<UiPanel>? ClipMoved;

    public int Depth
    {
        get => _depth;
        set
        {
            if (_depth != value)
            {
                _depth = value;
                UiPanels.MarkOrderChanged();
            }
        }
    }

    public float Alpha
    {
        get => _alpha;
        set
        {
            _alpha = Math.Clamp(value, 0f, 1f);
            MarkGeometryChanged();
        }
    }

    public UiClipping Clipping
    {
        get => _clipping;
        set
        {
            if (_clipping != value)
            {
                _clipping = value;
                NotifyClipMoved();
            }
        }
    }

    /// <summary>Kept for layouts; hard clipping ignores it.</summary>
    public Vector2 ClipSoftness { get; set; }

    /// <summary>(centre x, centre y, width, height) in local units.</summary>
    public Vector4 BaseClipRegion
    {
        get => _baseClipRegion;
        set
        {
            if (_baseClipRegion != value)
            {
                _baseClipRegion = value;
                NotifyClipMoved();
            }
        }
    }

    public Vector2 ClipOffset
    {
        get => _clipOffset;
        set
        {
            if (_clipOffset != value)
            {
                _clipOffset = value;
                NotifyClipMoved();
            }
        }
    }

    /// <summary>Widgets do not move by themselves: their rectangles are recomputed only when marked.</summary>
    public bool WidgetsAreStatic { get; set; }

    public UiRenderQueueMode RenderQueueMode { get; set; } = UiRenderQueueMode.Automatic;

    public int StartingRenderQueue { get; set; } = 3000;

    public bool HasClipping => _clipping != UiClipping.None;

    /// <summary>The clip region with the offset applied; without clipping, the whole screen in UI units.</summary>
    public Vector4 FinalClipRegion
    {
        get
        {
            if (HasClipping)
            {
                return new Vector4(_baseClipRegion.X + _clipOffset.X, _baseClipRegion.Y + _clipOffset.Y, _baseClipRegion.Z, _baseClipRegion.W);
            }
            var root = UiRoot.Of(SceneObject);
            var h = root?.ActiveHeight ?? ScreenInfo.Height;
            var w = h * ScreenInfo.Width / (float)Math.Max(1, ScreenInfo.Height);
            return new Vector4(_clipOffset.X, _clipOffset.Y, w, h);
        }
    }

    public float Width => FinalClipRegion.Z;

    public float Height => FinalClipRegion.W;

    public IReadOnlyList<UiWidget> Widgets => _widgets;

    public IReadOnlyList<UiDrawCall> DrawCalls => _drawCalls;

    // Concrete lists for the per-frame passes: enumerating through the interfaces would box an enumerator.
    internal List<UiWidget> WidgetList => _widgets;

    internal List<UiDrawCall> DrawCallList => _drawCalls;

    [field: NotCopied]
    public bool IsDirty { get; private set; } = true;

    [field: NotCopied]
    internal bool GeometryChanged { get; set; } = true;

    /// <summary>Screen rectangle widgets are cut to (this panel's and every clipping panel's above it).</summary>
    [field: NotCopied]
    public RectF ScreenClipRect { get; internal set; }

    [field: NotCopied]
    public bool HasScreenClip { get; internal set; }

    [field: NotCopied]
    internal int Order { get; private set; }

    [field: NotCopied]
    internal Vector3 LastWorldPosition { get; set; }

    public float FinalAlpha
    {
        get
        {
            var parent = ParentPanel;
            return _alpha * (parent?.FinalAlpha ?? 1f);
        }
    }

    public UiPanel? ParentPanel => Transform.Parent == null ? null : UiWidget.FindPanel(Transform.Parent.SceneObject);

    /// <summary>The last draw call of the panel, if it has any.</summary>
    public UiDrawCall? LastDrawCall => _drawCalls.Count > 0 ? _drawCalls[^1] : null;

    /// <summary>Marks draw calls for rebuilding at the next update.</summary>
    public void SetDirty()
    {
        IsDirty = true;
        GeometryChanged = true;
    }

    public void MarkGeometryChanged() => GeometryChanged = true;

    /// <summary>Rebuilds draw calls and rectangles now instead of at the end of the frame.</summary>
    public void Refresh()
    {
        SetDirty();
        UiPanels.UpdatePanel(this);
    }

    /// <summary>World corners of the final clip region: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = FinalClipRegion;
        var x0 = r.X - r.Z * 0.5f;
        var x1 = r.X + r.Z * 0.5f;
        var y0 = r.Y - r.W * 0.5f;
        var y1 = r.Y + r.W * 0.5f;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(x0, y0, 0), m);
        corners[1] = Vector3.Transform(new Vector3(x0, y1, 0), m);
        corners[2] = Vector3.Transform(new Vector3(x1, y1, 0), m);
        corners[3] = Vector3.Transform(new Vector3(x1, y0, 0), m);
    }

    public Vector3[] WorldCorners
    {
        get
        {
            var c = new Vector3[4];
            GetWorldCorners(c);
            return c;
        }
    }

    /// <summary>Whether a world point lies inside the clip region (always true without clipping).</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        if (!HasClipping)
        {
            return true;
        }
        Matrix4x4.Invert(Transform.LocalToWorld, out var inverse);
        var p = Vector3.Transform(world, inverse);
        var r = FinalClipRegion;
        return Math.Abs(p.X - r.X) <= r.Z * 0.5f && Math.Abs(p.Y - r.Y) <= r.W * 0.5f;
    }

    internal void AddWidget(UiWidget widget)
    {
        widget.Panel = this;
        _widgets.Add(widget);
        SetDirty();
    }

    internal void RemoveWidget(UiWidget widget)
    {
        if (_widgets.Remove(widget))
        {
            SetDirty();
        }
        if (widget.Panel == this)
        {
            widget.Panel = null;
            widget.DrawCall = null;
        }
    }

    internal void NotifyClipMoved()
    {
        MarkGeometryChanged();
        ClipMoved?.Invoke(this);
    }

    /// <summary>Sorts the widgets by depth and groups neighbours drawing with the same thing.</summary>
    internal void RebuildDrawCalls()
    {
        IsDirty = false;
        _widgets.Sort(WidgetDepthOrder.Instance);
        foreach (var call in _drawCalls)
        {
            call.Widgets.Clear();
            _spareCalls.Add(call);
        }
        _drawCalls.Clear();
        UiDrawCall? current = null;
        foreach (var w in _widgets)
        {
            if (!w.HasContent)
            {
                w.DrawCall = null;
                continue;
            }
            var key = w.BatchKey;
            if (current == null || !Equals(current.BatchKey, key))
            {
                current = TakeCall();
                current.BatchKey = key;
                _drawCalls.Add(current);
            }
            current.Widgets.Add(w);
            w.DrawCall = current;
        }
    }

    protected override void OnEnabled()
    {
        Order = UiPanels.Register(this);
        LastWorldPosition = Transform.Position;
        SetDirty();
        UiWidget.RefreshAllPanels();
    }

    protected override void OnDisabled()
    {
        UiPanels.Unregister(this);
        foreach (var w in _widgets.ToArray())
        {
            w.Panel = null;
            w.DrawCall = null;
        }
        _widgets.Clear();
        _drawCalls.Clear();
        UiWidget.RefreshAllPanels();
    }

    protected override void OnAfterFrame() => UiPanels.UpdateAll();

    private UiDrawCall TakeCall()
    {
        if (_spareCalls.Count == 0)
        {
            return new UiDrawCall(this);
        }
        var call = _spareCalls[^1];
        _spareCalls.RemoveAt(_spareCalls.Count - 1);
        return call;
    }

    private sealed class WidgetDepthOrder : IComparer<UiWidget>
    {
        public static readonly WidgetDepthOrder Instance = new();

        public int Compare(UiWidget? a, UiWidget? b)
        {
            var c = a!.Depth.CompareTo(b!.Depth);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }
}

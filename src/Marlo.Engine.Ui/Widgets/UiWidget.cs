using System.Numerics;
using Marlo.Engine;

namespace Marlo.Engine.Ui;

/// <summary>
/// A rectangle of the UI: size in UI units around its pivot, depth within its panel, colour and alpha,
/// optional anchors to a target's sides. A plain widget draws nothing; it groups, sizes and takes
/// touches (with <see cref="HitTarget"/> or a <see cref="HitBox2D"/> on its object).
/// </summary>
public class UiWidget : Component
{
    private static readonly HostSlot<List<UiWidget>> LiveSlot = new(() => new());
    private static List<UiWidget> Live => LiveSlot.Value;
    private static int _nextOrder;
    private int _width = 100;
    private int _height = 100;
    private UiPivot _pivot = UiPivot.Center;
    private int _depth;
    private Color _color = Color.White;

    // Templates set these on every widget of a screen: a setter in code spares reflection's compiled stubs.
    static UiWidget()
    {
        TemplateSetters.Register<UiWidget>(nameof(Width), (w, v) => w.Width = (int)v!);
        TemplateSetters.Register<UiWidget>(nameof(Height), (w, v) => w.Height = (int)v!);
        TemplateSetters.Register<UiWidget>(nameof(Pivot), (w, v) => w.Pivot = (UiPivot)v!);
        TemplateSetters.Register<UiWidget>(nameof(Depth), (w, v) => w.Depth = (int)v!);
        TemplateSetters.Register<UiWidget>(nameof(Color), (w, v) => w.Color = (Color)v!);
        TemplateSetters.Register<UiWidget>(nameof(Alpha), (w, v) => w.Alpha = (float)v!);
        TemplateSetters.Register<UiWidget>(nameof(HitTarget), (w, v) => w.HitTarget = (bool)v!);
        TemplateSetters.Register<UiWidget>(nameof(LeftAnchor), (w, v) => w.LeftAnchor = (UiAnchorPoint)v!);
        TemplateSetters.Register<UiWidget>(nameof(RightAnchor), (w, v) => w.RightAnchor = (UiAnchorPoint)v!);
        TemplateSetters.Register<UiWidget>(nameof(BottomAnchor), (w, v) => w.BottomAnchor = (UiAnchorPoint)v!);
        TemplateSetters.Register<UiWidget>(nameof(TopAnchor), (w, v) => w.TopAnchor = (UiAnchorPoint)v!);
    }

    public static IReadOnlyList<UiWidget> All => Live;

    public int Width
    {
        get => _width;
        set => SetAndMark(ref _width, Math.Max(0, value));
    }

    public int Height
    {
        get => _height;
        set => SetAndMark(ref _height, Math.Max(0, value));
    }

    public UiPivot Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot != value)
            {
                _pivot = value;
                MarkChanged();
            }
        }
    }

    /// <summary>Drawing order inside the panel: higher draws later, on top, and takes touches first.</summary>
    public int Depth
    {
        get => _depth;
        set
        {
            if (_depth != value)
            {
                _depth = value;
                Panel?.SetDirty();
            }
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                MarkChanged();
            }
        }
    }

    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Takes touches over its rectangle even without a hit box.</summary>
    public bool HitTarget { get; set; }

    public UiAnchorPoint LeftAnchor { get; set; }

    public UiAnchorPoint RightAnchor { get; set; }

    public UiAnchorPoint BottomAnchor { get; set; }

    public UiAnchorPoint TopAnchor { get; set; }

    public bool IsAnchored => LeftAnchor.IsSet || RightAnchor.IsSet || BottomAnchor.IsSet || TopAnchor.IsSet;

    [field: NotCopied]
    public UiPanel? Panel { get; internal set; }

    /// <summary>The draw call that draws this widget this frame; null when it draws nothing.</summary>
    [field: NotCopied]
    public UiDrawCall? DrawCall { get; internal set; }

    /// <summary>Set by changes to size, colour or content; cleared when the panel has taken them up.</summary>
    [field: NotCopied]
    public bool IsChanged { get; private set; }

    /// <summary>Screen rectangle (pixels, bottom-left origin) as of the last panel update.</summary>
    [field: NotCopied]
    public RectF ScreenRect { get; internal set; }

    /// <summary>Whether the last panel update found the widget inside its panel's clip region.</summary>
    [field: NotCopied]
    public bool IsVisible { get; internal set; }

    [field: NotCopied]
    internal int Order { get; private set; }

    public Vector2 LocalSize => new(_width, _height);

    public Vector2 PivotOffset => UiPivots.Offset(_pivot);

    /// <summary>The rectangle in local units: (x min, y min, x max, y max).</summary>
    public Vector4 LocalRect
    {
        get
        {
            var p = PivotOffset;
            var x0 = -p.X * _width;
            var y0 = -p.Y * _height;
            return new Vector4(x0, y0, x0 + _width, y0 + _height);
        }
    }

    public Vector3 LocalCenter
    {
        get
        {
            var r = LocalRect;
            return new Vector3((r.X + r.Z) * 0.5f, (r.Y + r.W) * 0.5f, 0f);
        }
    }

    /// <summary>Alpha with the panels above taken into account.</summary>
    public float FinalAlpha => _color.A * (Panel?.FinalAlpha ?? 1f);

    /// <summary>True when this widget has something to draw.</summary>
    public virtual bool HasContent => false;

    /// <summary>What the widget draws with (atlas, texture, font): neighbours sharing it share a draw call.</summary>
    public virtual object? BatchKey => null;

    /// <summary>Writes the world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = LocalRect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.W, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.Z, r.W, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.Z, r.Y, 0), m);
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

    /// <summary>Marks the widget for redrawing (size, colour, content).</summary>
    public void MarkChanged()
    {
        IsChanged = true;
        Panel?.MarkGeometryChanged();
    }

    /// <summary>Re-finds the panel and re-applies anchors after the widget moved to another parent.</summary>
    public void ParentHasChanged()
    {
        RefreshPanel();
        UpdateAnchors();
        MarkChanged();
    }

    public virtual void MakePixelPerfect()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
    }

    /// <summary>Moves and sizes the widget to its anchors; nothing when it has none.</summary>
    public void UpdateAnchors()
    {
        if (LeftAnchor.IsSet && RightAnchor.IsSet)
        {
            var l = AnchorValue(LeftAnchor, true);
            var r = AnchorValue(RightAnchor, true);
            PlaceAxis(l, r, horizontal: true);
        }
        if (BottomAnchor.IsSet && TopAnchor.IsSet)
        {
            var b = AnchorValue(BottomAnchor, false);
            var t = AnchorValue(TopAnchor, false);
            PlaceAxis(b, t, horizontal: false);
        }
    }

    internal void ClearChanged() => IsChanged = false;

    internal void RefreshPanel()
    {
        var found = FindPanel(SceneObject);
        if (found == Panel)
        {
            return;
        }
        Panel?.RemoveWidget(this);
        found?.AddWidget(this);
    }

    internal static UiPanel? FindPanel(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var p = t.SceneObject.GetComponent<UiPanel>();
            if (p != null && p.IsActiveAndEnabled)
            {
                return p;
            }
        }
        return null;
    }

    internal static void RefreshAllPanels()
    {
        foreach (var w in Live)
        {
            w.RefreshPanel();
        }
    }

    protected override void OnEnabled()
    {
        Order = ++_nextOrder;
        Live.Add(this);
        RefreshPanel();
        MarkChanged();
    }

    protected override void OnDisabled()
    {
        Live.Remove(this);
        Panel?.RemoveWidget(this);
        DrawCall = null;
    }

    private void SetAndMark(ref int field, int value)
    {
        if (field != value)
        {
            field = value;
            MarkChanged();
        }
    }

    private float AnchorValue(UiAnchorPoint anchor, bool horizontal)
    {
        var target = anchor.Target ?? Transform.Parent;
        if (target == null)
        {
            return 0;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        if (!TargetCorners(target, corners))
        {
            return 0;
        }
        // Express the target's corners in our parent's space, where our local position lives.
        var parent = Transform.Parent;
        var toParent = Matrix4x4.Identity;
        if (parent != null)
        {
            Matrix4x4.Invert(parent.LocalToWorld, out toParent);
        }
        var bl = Vector3.Transform(corners[0], toParent);
        var tr = Vector3.Transform(corners[2], toParent);
        return horizontal
            ? bl.X + (tr.X - bl.X) * anchor.Relative + anchor.Absolute
            : bl.Y + (tr.Y - bl.Y) * anchor.Relative + anchor.Absolute;
    }

    private static bool TargetCorners(Transform target, Span<Vector3> corners)
    {
        var widget = target.SceneObject.GetComponent<UiWidget>();
        if (widget != null)
        {
            widget.GetWorldCorners(corners);
            return true;
        }
        var panel = target.SceneObject.GetComponent<UiPanel>();
        if (panel != null)
        {
            panel.GetWorldCorners(corners);
            return true;
        }
        return false;
    }

    private void PlaceAxis(float min, float max, bool horizontal)
    {
        var size = (int)MathF.Round(Math.Max(0, max - min));
        var p = PivotOffset;
        var pos = Transform.LocalPosition;
        if (horizontal)
        {
            Width = size;
            Transform.LocalPosition = new Vector3(min + p.X * size, pos.Y, pos.Z);
        }
        else
        {
            Height = size;
            Transform.LocalPosition = new Vector3(pos.X, min + p.Y * size, pos.Z);
        }
    }
}

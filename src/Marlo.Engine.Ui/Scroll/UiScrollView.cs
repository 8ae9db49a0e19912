using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>
/// Scrolls the content of the clipping panel on its object: a drag moves the panel and moves its clip
/// offset back, so the content slides under a fixed window. Bounds are the content widgets' rectangle in
/// the panel's space; with <see cref="RestrictWithinPanel"/> the view stays inside them (springing back
/// with <see cref="UiDragEffect.MomentumAndSpring"/>). Drag amounts run 0..1: x from the left edge, y from
/// the bottom edge of the content.
/// </summary>
public sealed class UiScrollView : Component, IUiPointerTarget
{
    [NotCopied]
    private Vector3 _momentum;
    [NotCopied]
    private bool _pressed;
    [NotCopied]
    private bool _boundsValid;
    [NotCopied]
    private Vector2 _boundsMin;
    [NotCopied]
    private Vector2 _boundsMax;

    public UiPanel? Panel { get; set; }

    public UiScrollMovement Movement { get; set; } = UiScrollMovement.Horizontal;

    public UiDragEffect DragEffect { get; set; } = UiDragEffect.MomentumAndSpring;

    public bool RestrictWithinPanel { get; set; } = true;

    /// <summary>Where content smaller than the view sits, and where <see cref="ResetPosition"/> shows it from.</summary>
    public UiPivot ContentPivot { get; set; } = UiPivot.TopLeft;

    /// <summary>Scales the glide after release; 35 is the usual feel.</summary>
    public float MomentumAmount { get; set; } = 35f;

    public UiProgressBar? HorizontalScrollBar { get; set; }

    public UiProgressBar? VerticalScrollBar { get; set; }

    public List<UiEventCallback> OnDragFinished { get; set; } = new();

    public bool IsDragging { get; private set; }

    public Vector3 CurrentMomentum => _momentum;

    /// <summary>The content's rectangle in the panel's space: (x min, y min, x max, y max).</summary>
    public Vector4 Bounds
    {
        get
        {
            if (!_boundsValid)
            {
                ComputeBounds();
            }
            return new Vector4(_boundsMin.X, _boundsMin.Y, _boundsMax.X, _boundsMax.Y);
        }
    }

    public bool CanMoveHorizontally => Movement != UiScrollMovement.Vertical;

    public bool CanMoveVertically => Movement != UiScrollMovement.Horizontal;

    public void InvalidateBounds() => _boundsValid = false;

    /// <summary>Moves the content by an offset in the panel's parent space.</summary>
    public void MoveRelative(Vector3 offset)
    {
        if (Panel == null)
        {
            return;
        }
        Transform.LocalPosition += offset;
        Panel.ClipOffset -= new Vector2(offset.X, offset.Y);
    }

    /// <summary>Moves the content by a drag in screen pixels along the allowed axes.</summary>
    public void Drag(Vector2 screenDelta)
    {
        if (Panel == null)
        {
            return;
        }
        var offset = ScreenToLocal(screenDelta);
        if (RestrictWithinPanel && DragEffect == UiDragEffect.MomentumAndSpring && ConstrainOffset() != Vector3.Zero)
        {
            // Past the edge the content follows the finger at half speed, as if on a rubber band.
            offset *= 0.5f;
        }
        MoveRelative(offset);
        var dt = Math.Max(UiRealTime.DeltaTime, 1f / 120f);
        _momentum = Vector3.Lerp(_momentum, offset / dt * (MomentumAmount / 35f), 0.5f);
        if (RestrictWithinPanel && DragEffect != UiDragEffect.MomentumAndSpring)
        {
            RestrictWithinBounds(true);
        }
        UpdateScrollbars(false);
    }

    public void Press(bool pressed)
    {
        _pressed = pressed;
        if (pressed)
        {
            _momentum = Vector3.Zero;
            var spring = GetComponent<UiSpringPanel>();
            if (spring != null)
            {
                spring.Enabled = false;
            }
            InvalidateBounds();
            return;
        }
        IsDragging = false;
        if (RestrictWithinPanel && ConstrainOffset() != Vector3.Zero)
        {
            _momentum = Vector3.Zero;
            RestrictWithinBounds(DragEffect == UiDragEffect.None);
        }
        if (DragEffect == UiDragEffect.None)
        {
            _momentum = Vector3.Zero;
        }
    }

    /// <summary>The offset that would bring the view back inside the content (zero when it is inside).</summary>
    public Vector3 ConstrainOffset()
    {
        if (Panel == null)
        {
            return Vector3.Zero;
        }
        var b = Bounds;
        var clip = Panel.FinalClipRegion;
        var pivot = UiPivots.Offset(ContentPivot);
        var vx = CanMoveHorizontally ? ViewCorrection(clip.X - clip.Z * 0.5f, clip.Z, b.X, b.Z, pivot.X) : 0f;
        var vy = CanMoveVertically ? ViewCorrection(clip.Y - clip.W * 0.5f, clip.W, b.Y, b.W, pivot.Y) : 0f;
        // Moving the view by v means moving the content by -v.
        return new Vector3(-vx, -vy, 0f);
    }

    /// <summary>Brings the view inside the bounds, at once or with a spring; false when it already was.</summary>
    public bool RestrictWithinBounds(bool instant)
    {
        var offset = ConstrainOffset();
        if (offset.LengthSquared() < 0.0001f)
        {
            return false;
        }
        if (instant)
        {
            MoveRelative(offset);
            UpdateScrollbars(false);
        }
        else
        {
            UiSpringPanel.Begin(SceneObject, Transform.LocalPosition + offset, 13f);
        }
        return true;
    }

    /// <summary>Shows the part of the content given by the drag amounts (x 0 = left, y 0 = bottom).</summary>
    public void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        if (Panel == null)
        {
            return;
        }
        InvalidateBounds();
        var b = Bounds;
        var clip = Panel.FinalClipRegion;
        var viewMinX = clip.X - clip.Z * 0.5f;
        var viewMinY = clip.Y - clip.W * 0.5f;
        var wantX = b.X + (b.Z - b.X - clip.Z) * x;
        var wantY = b.Y + (b.W - b.Y - clip.W) * y;
        var vx = CanMoveHorizontally ? wantX - viewMinX : 0f;
        var vy = CanMoveVertically ? wantY - viewMinY : 0f;
        MoveRelative(new Vector3(-vx, -vy, 0f));
        if (updateScrollbars)
        {
            UpdateScrollbars(false);
        }
    }

    /// <summary>The current drag amounts (x 0 = left, y 0 = bottom); 0 on an axis the content does not exceed.</summary>
    public Vector2 DragAmount
    {
        get
        {
            if (Panel == null)
            {
                return Vector2.Zero;
            }
            var b = Bounds;
            var clip = Panel.FinalClipRegion;
            var spanX = b.Z - b.X - clip.Z;
            var spanY = b.W - b.Y - clip.W;
            var x = Math.Abs(spanX) < 0.001f ? 0f : (clip.X - clip.Z * 0.5f - b.X) / spanX;
            var y = Math.Abs(spanY) < 0.001f ? 0f : (clip.Y - clip.W * 0.5f - b.Y) / spanY;
            return new Vector2(x, y);
        }
    }

    /// <summary>Shows the content from its pivot (top-left content starts at its top-left).</summary>
    public void ResetPosition()
    {
        var pv = UiPivots.Offset(ContentPivot);
        SetDragAmount(pv.X, pv.Y, false);
        SetDragAmount(pv.X, pv.Y, true);
    }

    public void UpdateScrollbars(bool recalculateBounds)
    {
        if (recalculateBounds)
        {
            InvalidateBounds();
        }
        var amount = DragAmount;
        if (HorizontalScrollBar != null)
        {
            HorizontalScrollBar.Value = amount.X;
        }
        if (VerticalScrollBar != null)
        {
            // A vertical bar reads 0 at the top of the content.
            VerticalScrollBar.Value = 1f - amount.Y;
        }
    }

    void IUiPointerTarget.OnUiPress(bool pressed) => Press(pressed);

    void IUiPointerTarget.OnUiDragStart() => IsDragging = true;

    void IUiPointerTarget.OnUiDrag(Vector2 delta) => Drag(delta);

    void IUiPointerTarget.OnUiDragEnd()
    {
        IsDragging = false;
        UiEventCallback.Execute(OnDragFinished);
    }

    protected override void OnCreate() => Panel ??= GetComponent<UiPanel>();

    protected override void OnFrame()
    {
        if (_pressed || Panel == null || _momentum.LengthSquared() < 0.0001f)
        {
            return;
        }
        var offset = UiSpringMath.SpringDampen(ref _momentum, 9f, UiRealTime.DeltaTime);
        if (!CanMoveHorizontally)
        {
            offset.X = 0;
        }
        if (!CanMoveVertically)
        {
            offset.Y = 0;
        }
        MoveRelative(offset);
        if (RestrictWithinPanel && ConstrainOffset() != Vector3.Zero)
        {
            _momentum = Vector3.Zero;
            RestrictWithinBounds(DragEffect != UiDragEffect.MomentumAndSpring);
        }
        UpdateScrollbars(false);
    }

    private static float ViewCorrection(float viewMin, float viewSize, float contentMin, float contentMax, float pivot)
    {
        var contentSize = contentMax - contentMin;
        if (contentSize <= viewSize)
        {
            return contentMin - viewMin + pivot * (contentSize - viewSize);
        }
        if (viewMin < contentMin)
        {
            return contentMin - viewMin;
        }
        var viewMax = viewMin + viewSize;
        return viewMax > contentMax ? contentMax - viewMax : 0f;
    }

    private Vector3 ScreenToLocal(Vector2 screenDelta)
    {
        var world = screenDelta * UiScreen.UnitsPerPixel();
        var scale = Transform.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(world.X / scale.X, world.Y / scale.Y, 0f);
        if (!CanMoveHorizontally)
        {
            local.X = 0;
        }
        if (!CanMoveVertically)
        {
            local.Y = 0;
        }
        return local;
    }

    private void ComputeBounds()
    {
        _boundsValid = true;
        _boundsMin = new Vector2(float.MaxValue);
        _boundsMax = new Vector2(float.MinValue);
        var any = false;
        if (Panel != null)
        {
            Matrix4x4.Invert(Transform.LocalToWorld, out var toPanel);
            Span<Vector3> corners = stackalloc Vector3[4];
            foreach (var w in Panel.Widgets)
            {
                if (w.SceneObject == SceneObject)
                {
                    continue;
                }
                w.GetWorldCorners(corners);
                foreach (var c in corners)
                {
                    var p = Vector3.Transform(c, toPanel);
                    _boundsMin = Vector2.Min(_boundsMin, new Vector2(p.X, p.Y));
                    _boundsMax = Vector2.Max(_boundsMax, new Vector2(p.X, p.Y));
                    any = true;
                }
            }
        }
        if (!any)
        {
            _boundsMin = _boundsMax = Vector2.Zero;
        }
    }
}

using System.Numerics;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

/// <summary>
/// Pans a picture larger than the screen along one axis: a drag anywhere on the background moves a scroll
/// position, inertia carries it on after release, hard bounds hold it at both ends and a spring carries it
/// to positions the scripts order. The position is applied to a list of layers, each at its own speed, so
/// that layers can move at different rates; every change and every arrival at or departure from an end is
/// reported to the scripts.
/// </summary>
public class SceneScrollScript : Component
{
    public enum Pivot
    {
        Top = 0,
        Left = 1,
        Center = 2,
        Right = 3,
        Bottom = 4,
    }

    public enum Movement
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>Told the new end state (<see cref="PosLeft"/>, <see cref="PosMidle"/>, <see cref="PosRight"/>, ...).</summary>
    public delegate void OnMoved(int intPosState);

    public const int PosLeft = -1;
    public const int PosMidle = 0;
    public const int PosRight = 1;
    public const int PosTop = -1;
    public const int PosButtom = 1;

    /// <summary>How close to a bound counts as being at that end.</summary>
    private const float EndTolerance = 0.1f;

    /// <summary>Below this speed the inertia has stopped.</summary>
    private const float MomentumRest = 0.1f;

    public OnMoved? onMoved;
    public Action? onMoving;
    public int intW;
    public int intH;
    public bool smoothDragStart = true;
    public Pivot pivot = Pivot.Center;
    public Movement moveMent = Movement.Horizontal;
    public Transform?[] dragTrans = Array.Empty<Transform?>();
    public float[] dragObjSpeeds = Array.Empty<float>();
    public float momentumAmount = 4f;
    public float reduceStrength = 2f;

    private bool mDragStarted;
    private bool m_pressOther;
    private bool m_isDraging;
    private int m_intSampleIndex;
    private int m_intSampleCount = 10;
    // Each copy of a laid-out scroller keeps its own drag history.
    [NotCopied]
    private readonly Queue<Vector3> m_smaples = new();
    private int m_fingerId = -1;
    private int m_intLastPosState;
    private bool m_forcedMoved;
    private UiRoot? mRoot;
    private Vector3 mMomentum;
    private Vector3 m_position;
    private Vector2 m_scale = new(1f, 0f);
    private Vector2 m_vecStartPos;
    private Vector2 m_vecEndPos;
    private Vector2 m_lastClickPos;
    private SceneScrollSpring? m_tweenPos;

    /// <summary>The scroll position; writing a new value moves the layers and reports the change.</summary>
    public Vector3 position
    {
        get => m_position;
        set
        {
            if (SameVector(value, m_position))
            {
                return;
            }
            m_position = value;
            MoveLayers();
            CheckPosState();
        }
    }

    /// <summary>Jumps to a position on the scroll axis (the other axis keeps its value), ending any drag, glide or inertia.</summary>
    public void SetPosition(Vector3 pos)
    {
        pos = OnAxis(pos);
        StopSpring();
        mMomentum = Vector3.Zero;
        m_pressOther = false;
        m_isDraging = false;
        ClearSamples();
        m_forcedMoved = true;
        position = Filter(pos, out _);
    }

    /// <summary>Glides to a position on the scroll axis with a spring; the end state is reported on arrival.</summary>
    public void ScrollPoistion(Vector3 pos)
    {
        var target = Filter(OnAxis(pos), out _);
        var spring = SceneScrollSpring.Begin(SceneObject, target, 5f);
        spring.ignoreTimeScale = true;
        spring.onFinished = () =>
        {
            m_forcedMoved = true;
            CheckPosState();
        };
        m_tweenPos = spring;
    }

    /// <summary>Moves by a delta (UI units); with a smooth start the first movement of a drag only takes up the finger.</summary>
    public void Drag(Vector3 delta)
    {
        StopSpring();
        if (!smoothDragStart || mDragStarted)
        {
            position = Filter(m_position + delta, out _);
            return;
        }
        mDragStarted = true;
        mMomentum = Vector3.Zero;
        m_lastClickPos = FingerPosition();
    }

    /// <summary>Takes a new content size and recomputes the bounds and the drag axis.</summary>
    public void ResetSize(int intW, int intH)
    {
        this.intW = intW;
        this.intH = intH;
        ComputeBounds();
        // Scripts set the axis after adding the scroller: a mask kept from creation would drop every drag.
        m_scale = AxisMask();
    }

    protected override void OnCreate()
    {
        var frame = GameTime.DeltaTime;
        // Before the first frame there is no frame time yet; the default window then stands.
        if (frame > 0f)
        {
            m_intSampleCount = Math.Max(1, (int)(1f / frame));
        }
        ComputeBounds();
        mRoot = UiRoot.Of(SceneObject);
        m_scale = AxisMask();
    }

    private Vector2 AxisMask() => moveMent == Movement.Horizontal ? new Vector2(1f, 0f) : new Vector2(0f, 1f);

    protected override void OnEnabled()
    {
        UiEventCamera.GlobalPress += OnGlobalPress;
        UiEventCamera.GlobalDragStart += OnGlobalDragStart;
        UiEventCamera.GlobalDragEnd += OnGlobalDragEnd;
    }

    protected override void OnDisabled()
    {
        UiEventCamera.GlobalPress -= OnGlobalPress;
        UiEventCamera.GlobalDragStart -= OnGlobalDragStart;
        UiEventCamera.GlobalDragEnd -= OnGlobalDragEnd;
        mMomentum = Vector3.Zero;
        m_pressOther = false;
        m_isDraging = false;
        ClearSamples();
    }

    protected override void OnFrame()
    {
        var dt = UiRealTime.DeltaTime;
        if (m_isDraging)
        {
            var p = FingerPosition();
            var d = p - m_lastClickPos;
            var sample = Vector3.Zero;
            if (d.Length() > 0.01f)
            {
                m_lastClickPos = p;
                if (mRoot != null)
                {
                    d *= mRoot.PixelSizeAdjustment;
                }
                d *= m_scale;
                sample = new Vector3(d, 0f);
                Drag(sample);
            }
            AddSample(sample);
        }
        else if (mMomentum.Length() > MomentumRest)
        {
            var step = UiSpringMath.SpringDampen(ref mMomentum, reduceStrength, dt);
            var next = m_position + step;
            if (mMomentum.Length() <= MomentumRest)
            {
                m_forcedMoved = true;
            }
            position = Filter(next, out var clamped);
            if (clamped)
            {
                StopSpring();
            }
        }
    }

    private void OnGlobalPress(SceneObject? pressed, bool isPressed)
    {
        if (isPressed)
        {
            mMomentum = Vector3.Zero;
            if (pressed != null && !IsBackground(pressed))
            {
                if (!IsInside(pressed))
                {
                    m_pressOther = true;
                    mDragStarted = false;
                    m_isDraging = false;
                    m_fingerId = -1;
                    ClearSamples();
                    return;
                }
            }
        }
        m_pressOther = false;
    }

    private void OnGlobalDragStart(SceneObject? dragged)
    {
        if (m_pressOther || (m_isDraging && InputInfo.TouchCount > 1))
        {
            return;
        }
        ClearSamples();
        mDragStarted = false;
        m_isDraging = true;
        var touches = InputInfo.Touches;
        m_fingerId = touches.Count > 0 ? touches[^1].FingerId : 0;
        m_lastClickPos = FingerPosition();
        mMomentum = Vector3.Zero;
    }

    private void OnGlobalDragEnd(SceneObject? dragged)
    {
        if (!m_isDraging || FinishedFingerId() != m_fingerId)
        {
            return;
        }
        m_isDraging = false;
        m_fingerId = -1;
        var dt = UiRealTime.DeltaTime;
        if (m_smaples.Count > 0 && dt > 0f)
        {
            var sum = Vector3.Zero;
            foreach (var s in m_smaples)
            {
                sum += s;
            }
            mMomentum = sum * (momentumAmount * 0.01f) / (m_smaples.Count * dt);
        }
        ClearSamples();
    }

    /// <summary>
    /// The finger that has just lifted. A cancelled touch ends its drag as well: left dragging, the scroller
    /// would read the missing finger as the screen origin and jump there.
    /// </summary>
    private static int FinishedFingerId()
    {
        var touches = InputInfo.Touches;
        if (touches.Count == 0)
        {
            return 0;
        }
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            if (touches[i].Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                return touches[i].FingerId;
            }
        }
        return -1;
    }

    /// <summary>
    /// A press on the bare background: nothing but the root or a camera was hit. The layer manager's root
    /// carries the name "UI Root", so the name covers it without building that root here.
    /// </summary>
    private static bool IsBackground(SceneObject pressed) =>
        pressed.Name == LayerManager.RootName || pressed.GetComponent<Camera>() != null;

    private bool IsInside(SceneObject pressed)
    {
        for (var t = pressed.Transform; t != null; t = t.Parent)
        {
            if (t == Transform)
            {
                return true;
            }
        }
        return false;
    }

    private Vector2 FingerPosition()
    {
        var touches = InputInfo.Touches;
        if (touches.Count == 0)
        {
            return InputInfo.MousePosition;
        }
        foreach (var t in touches)
        {
            if (t.FingerId == m_fingerId)
            {
                return t.Position;
            }
        }
        return Vector2.Zero;
    }

    private void AddSample(Vector3 sample)
    {
        if (m_intSampleIndex < m_intSampleCount)
        {
            m_smaples.Enqueue(sample);
            m_intSampleIndex++;
            return;
        }
        m_smaples.Dequeue();
        m_smaples.Enqueue(sample);
    }

    private void ClearSamples()
    {
        m_smaples.Clear();
        m_intSampleIndex = 0;
    }

    private void StopSpring()
    {
        if (m_tweenPos != null && !m_tweenPos.IsDestroyed)
        {
            m_tweenPos.Enabled = false;
        }
    }

    private void ComputeBounds()
    {
        var a = pivot == Pivot.Center ? 0.5f : 1f;
        if (moveMent == Movement.Horizontal)
        {
            m_vecStartPos = new Vector2(a * (UIArgumentManager.STANDARD_WIDTH - intW), 0f);
            m_vecEndPos = new Vector2((1f - a) * (intW - UIArgumentManager.STANDARD_WIDTH), 0f);
        }
        else
        {
            m_vecStartPos = new Vector2(0f, a * (intH - UIArgumentManager.STANDARD_HEIGHT));
            m_vecEndPos = new Vector2(0f, (1f - a) * (UIArgumentManager.STANDARD_HEIGHT - intH));
        }
        var end = new Vector3(m_vecEndPos, 0f);
        if (Vector3.Distance(end, m_position) > Vector2.Distance(m_vecStartPos, m_vecEndPos))
        {
            position = Vector3.Zero;
        }
    }

    /// <summary>
    /// Holds the position inside the bounds on the scroll axis. Content no larger than the design size has
    /// nothing to scroll: its bounds cross, and it stays at its laid-out place (0 on the axis).
    /// </summary>
    private Vector3 Filter(Vector3 pos, out bool changed)
    {
        changed = false;
        if (moveMent == Movement.Horizontal)
        {
            float lo = m_vecStartPos.X, hi = m_vecEndPos.X;
            if (lo > hi)
            {
                changed = pos.X != 0f;
                return pos with { X = 0f };
            }
            if (pos.X < lo || pos.X > hi)
            {
                changed = true;
                return pos with { X = Math.Clamp(pos.X, lo, hi) };
            }
            return pos;
        }
        float top = m_vecStartPos.Y, bottom = m_vecEndPos.Y;
        if (top < bottom)
        {
            changed = pos.Y != 0f;
            return pos with { Y = 0f };
        }
        if (pos.Y > top || pos.Y < bottom)
        {
            changed = true;
            return pos with { Y = Math.Clamp(pos.Y, bottom, top) };
        }
        return pos;
    }

    /// <summary>The scroll-axis part of pos, with the other axis kept at its current value and no depth.</summary>
    private Vector3 OnAxis(Vector3 pos) => moveMent == Movement.Horizontal
        ? new Vector3(pos.X, m_position.Y, 0f)
        : new Vector3(m_position.X, pos.Y, 0f);

    private void MoveLayers()
    {
        for (var i = 0; i < dragTrans.Length; i++)
        {
            var layer = dragTrans[i];
            if (layer == null || layer.SceneObject.IsDestroyed)
            {
                continue;
            }
            // A layer listed without a speed moves with the position itself.
            var speed = i < dragObjSpeeds.Length ? dragObjSpeeds[i] : 1f;
            layer.LocalPosition = m_position * speed;
        }
    }

    /// <summary>Reports the change, and the end state when it changed or a report was forced.</summary>
    internal void CheckPosState()
    {
        float at, start, end;
        if (moveMent == Movement.Horizontal)
        {
            (at, start, end) = (m_position.X, m_vecStartPos.X, m_vecEndPos.X);
        }
        else
        {
            (at, start, end) = (m_position.Y, m_vecStartPos.Y, m_vecEndPos.Y);
        }
        var state = MathF.Abs(start - at) < EndTolerance ? -1 : MathF.Abs(end - at) < EndTolerance ? 1 : 0;
        onMoving?.Invoke();
        if (state == m_intLastPosState && !m_forcedMoved)
        {
            return;
        }
        m_forcedMoved = false;
        m_intLastPosState = state;
        onMoved?.Invoke(state);
    }

    /// <summary>Vectors this close count as the same position.</summary>
    private static bool SameVector(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;
}

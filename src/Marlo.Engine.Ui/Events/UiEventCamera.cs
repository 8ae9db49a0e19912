/*
 * Tracks a gesture per finger and delivers it to the object hit at press time. OnFrame, which acts
 * only on the camera that is Current, feeds touches or the mouse to Process; Process starts the
 * press, measures movement and hands the end to Release. HitTest picks the object, with Consider
 * ranking the candidates, and Send calls its targets. The static touch and drag properties tell
 * handlers which finger is being served.
 */
using System.Numerics;
using Marlo.Engine;

namespace Marlo.Engine.Ui;

/// <summary>
/// Turns pointer input into UI events for the objects under it. It sits on an object with a
/// <see cref="Camera"/>; each frame it reads the touches (the mouse is touch 0 when there are none),
/// hits the topmost widget rectangle or hit box under each finger (panel depth, then widget depth, cut by
/// clip regions) and sends press, click, drag start, drag and drag end to that object's
/// <see cref="IUiPointerTarget"/> components. A finger that moves past <see cref="DragThreshold"/> pixels
/// drags and no longer clicks.
/// </summary>
public sealed class UiEventCamera : Component
{
    private static readonly HostSlot<List<UiEventCamera>> LiveSlot = new(() => new());
    private static List<UiEventCamera> Live => LiveSlot.Value;
    /// <summary>
    /// Entries stay after release and are reused for the same finger id; the Active flag tells
    /// whether a gesture is running.
    /// </summary>
    [NotCopied]
    private readonly Dictionary<int, UiTouch> _touches = new();
    [NotCopied]
    private readonly List<IUiPointerTarget> _targets = new();

    /// <summary>Raised for every press and release, with the pressed object (null over nothing).</summary>
    private static readonly HostSlot<Action<SceneObject?, bool>?> s_globalPress = new();
    public static event Action<SceneObject?, bool>? GlobalPress { add => s_globalPress.Value += value; remove => s_globalPress.Value -= value; }

    private static readonly HostSlot<Action<SceneObject?>?> s_globalDragStart = new();
    public static event Action<SceneObject?>? GlobalDragStart { add => s_globalDragStart.Value += value; remove => s_globalDragStart.Value -= value; }

    private static readonly HostSlot<Action<SceneObject?>?> s_globalDragEnd = new();
    public static event Action<SceneObject?>? GlobalDragEnd { add => s_globalDragEnd.Value += value; remove => s_globalDragEnd.Value -= value; }

    /// <summary>The first enabled event camera.</summary>
    public static UiEventCamera? Current => Live.Count > 0 ? Live[0] : null;

    /// <summary>The touch whose events are being sent right now.</summary>
    private static readonly HostSlot<UiTouch?> s_currentTouch = new();
    public static UiTouch? CurrentTouch { get => s_currentTouch.Value; private set => s_currentTouch.Value = value; }

    /// <summary>
    /// Gives -1 when no touch is being processed, since 0 is a real finger id and also the mouse.
    /// </summary>
    public static int CurrentTouchId => CurrentTouch?.FingerId ?? -1;

    /// <summary>The touch dragging at the moment, if any.</summary>
    private static readonly HostSlot<UiTouch?> s_draggingTouch = new();
    public static UiTouch? DraggingTouch { get => s_draggingTouch.Value; private set => s_draggingTouch.Value = value; }

    public static bool IsDragging => DraggingTouch != null;

    /// <summary>The object hit by the last press.</summary>
    private static readonly HostSlot<SceneObject?> s_lastHit = new();
    public static SceneObject? LastHit { get => s_lastHit.Value; private set => s_lastHit.Value = value; }

    public Camera? Camera => GetComponent<Camera>();

    /// <summary>Layers whose objects take touches.</summary>
    public int EventReceiverMask { get; set; } = -1;

    public bool UseMouse { get; set; } = true;

    public bool UseTouch { get; set; } = true;

    /// <summary>
    /// Straight-line distance from the press point in screen pixels. The comparison is strict, so
    /// exactly 10 still counts as a click.
    /// </summary>
    public float DragThreshold { get; set; } = 10f;

    public bool DebugLog { get; set; }

    /// <summary>Logs the events of every event camera, whatever its own <see cref="DebugLog"/> says.</summary>
    public static bool TraceAll { get; set; }

    /// <summary>The topmost touchable object at a screen point, or null.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        var world = UiScreen.ScreenToWorld(new Vector3(screen, 0), Camera);
        SceneObject? best = null;
        // The lowest possible start lets any candidate win, even one without a panel, which
        // Consider ranks at int.MinValue + 1.
        int bestPanel = int.MinValue, bestDepth = int.MinValue;
        foreach (var w in UiWidget.All)
        {
            // An enabled hit box replaces the widget's rectangle as the touch area, so such
            // objects are left to the second loop.
            if (!w.HitTarget || w.World != World || w.SceneObject.GetComponent<HitBox2D>() is { Enabled: true })
            {
                continue;
            }
            if (!InReceiverMask(w.SceneObject) || !WidgetContains(w, world))
            {
                continue;
            }
            Consider(w.SceneObject, w.Panel, w.Depth, world, ref best, ref bestPanel, ref bestDepth);
        }
        foreach (var box in HitBox2D.All)
        {
            if (box.World != World || !InReceiverMask(box.SceneObject) || !box.ContainsWorldPoint(world))
            {
                continue;
            }
            // A box without a widget takes its panel from FindPanel and counts as depth 0 within
            // it.
            var widget = box.SceneObject.GetComponent<UiWidget>();
            var panel = widget?.Panel ?? UiWidget.FindPanel(box.SceneObject);
            Consider(box.SceneObject, panel, widget?.Depth ?? 0, world, ref best, ref bestPanel, ref bestDepth);
        }
        return best;
    }

    /// <summary>Sends an event to every pointer target on an object.</summary>
    public void Send(SceneObject? obj, Action<IUiPointerTarget> send)
    {
        if (obj == null || obj.IsDestroyed)
        {
            return;
        }
        _targets.Clear();
        // Targets are gathered before any is called, so a handler that adds or removes components
        // does not disturb the walk over obj.Components.
        foreach (var c in obj.Components)
        {
            if (c is IUiPointerTarget t && c.IsActiveAndEnabled)
            {
                _targets.Add(t);
            }
        }
        foreach (var t in _targets)
        {
            try
            {
                send(t);
            }
            catch (Exception e)
            {
                // A throwing handler is logged and the remaining targets still get the event.
                Log.Exception(e);
            }
        }
        _targets.Clear();
    }

    protected override void OnEnabled() => Live.Add(this);

    protected override void OnDisabled()
    {
        Live.Remove(this);
        // With its entry gone, a finger that is still down counts as a new press when Process next
        // sees it.
        _touches.Clear();
        DraggingTouch = null;
        CurrentTouch = null;
    }

    protected override void OnFrame()
    {
        // One camera handles input at a time; otherwise each enabled camera would send the same
        // gesture again.
        if (Current != this)
        {
            return;
        }
        var input = InputInfo.State;
        if (UseTouch && input.TouchCount > 0)
        {
            foreach (var t in input.Touches)
            {
                Process(t.FingerId, t.Position, t.Phase);
            }
        }
        else if (UseMouse)
        {
            // The mouse is translated into touch phases. Canceled here only means that the button
            // is idle, and it is never passed on.
            var phase = input.MouseDown(0) ? TouchPhase.Began
                : input.MouseUp(0) ? TouchPhase.Ended
                : input.MouseHeld(0) ? TouchPhase.Moved
                : TouchPhase.Canceled;
            if (phase != TouchPhase.Canceled)
            {
                Process(0, input.MousePosition, phase);
            }
        }
        CurrentTouch = null;
    }

    private void Process(int fingerId, Vector2 position, TouchPhase phase)
    {
        if (!_touches.TryGetValue(fingerId, out var touch))
        {
            touch = new UiTouch { FingerId = fingerId };
            _touches[fingerId] = touch;
        }
        CurrentTouch = touch;
        touch.Phase = phase;
        // A finger first seen in mid-movement has no active gesture, so it starts one here as if
        // it had just gone down. An end without a press is dropped.
        if (phase == TouchPhase.Began || !touch.Active)
        {
            if (phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                return;
            }
            touch.Active = true;
            touch.StartPosition = position;
            touch.Position = position;
            touch.Delta = Vector2.Zero;
            touch.DragStarted = false;
            touch.Pressed = HitTest(position);
            LastHit = touch.Pressed;
            Trace("press", touch.Pressed);
            Send(touch.Pressed, static t => t.OnUiPress(true));
            s_globalPress.Value?.Invoke(touch.Pressed, true);
            return;
        }
        touch.Delta = position - touch.Position;
        touch.Position = position;
        // A finger that rests sends no drag events.
        if (touch.Delta != Vector2.Zero)
        {
            if (!touch.DragStarted && Vector2.Distance(position, touch.StartPosition) > DragThreshold)
            {
                touch.DragStarted = true;
                DraggingTouch = touch;
                Trace("drag start", touch.Pressed);
                Send(touch.Pressed, static t => t.OnUiDragStart());
                s_globalDragStart.Value?.Invoke(touch.Pressed);
                // The movement up to the threshold belongs to the drag as well.
                touch.Delta = position - touch.StartPosition;
            }
            // With a threshold of 10, a press at X 100 followed by 106 sends nothing. A move to
            // 115 then starts the drag, and its first delta is 15 rather than 9, so dragged
            // content catches up with the finger.
            if (touch.DragStarted)
            {
                // The lambda captures this local copy, so every target gets the same movement.
                var delta = touch.Delta;
                Send(touch.Pressed, t => t.OnUiDrag(delta));
            }
        }
        // Movement is handled first, so a last jump past the threshold makes the gesture a drag
        // and rules out the click.
        if (phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Release(touch, position, phase == TouchPhase.Ended);
        }
    }

    private void Release(UiTouch touch, Vector2 position, bool mayClick)
    {
        // Events go out in the order drag end, release, click.
        touch.Active = false;
        var pressed = touch.Pressed;
        if (touch.DragStarted)
        {
            Trace("drag end", pressed);
            Send(pressed, static t => t.OnUiDragEnd());
            s_globalDragEnd.Value?.Invoke(pressed);
            // Another finger may have started its drag later and taken this place; its entry must
            // stay.
            if (DraggingTouch == touch)
            {
                DraggingTouch = null;
            }
        }
        Send(pressed, static t => t.OnUiPress(false));
        s_globalPress.Value?.Invoke(pressed, false);
        // A click needs a real end, not a cancel, and the same object still topmost under the
        // finger. The hit test runs after the release handlers, so whatever they moved or hid
        // counts.
        if (mayClick && !touch.DragStarted && pressed != null && HitTest(position) == pressed)
        {
            Trace("click", pressed);
            Send(pressed, static t => t.OnUiClick());
        }
        touch.Pressed = null;
    }

    /// <summary>
    /// One bit per layer: mask 5 accepts layers 0 and 2, and the default -1 accepts all of them.
    /// </summary>
    private bool InReceiverMask(SceneObject obj) => (EventReceiverMask & (1 << obj.Layer)) != 0;

    private static bool WidgetContains(UiWidget w, Vector3 world)
    {
        // A transform that cannot be inverted, such as one scaled to zero, has no area to hit.
        if (!Matrix4x4.Invert(w.Transform.LocalToWorld, out var inverse))
        {
            return false;
        }
        // The point is tested in the widget's local space, so rotation and scale need no special
        // care. LocalRect holds the low corner in X and Y and the high corner in Z and W, edges
        // included.
        var p = Vector3.Transform(world, inverse);
        var r = w.LocalRect;
        return p.X >= r.X && p.X <= r.Z && p.Y >= r.Y && p.Y <= r.W;
    }

    private static void Consider(SceneObject obj, UiPanel? panel, int depth, Vector3 world, ref SceneObject? best, ref int bestPanel, ref int bestDepth)
    {
        // The point must lie inside the object's panel and all panels above it; one that excludes
        // it rejects the candidate.
        for (var p = panel; p != null; p = p.ParentPanel)
        {
            if (!p.ContainsWorldPoint(world))
            {
                return;
            }
        }
        var panelDepth = panel?.Depth ?? int.MinValue + 1;
        // Panel depth decides first: depth 0 in panel 3 beats depth 100 in panel 2. On a full tie
        // the later candidate wins, which puts hit boxes ahead of widgets because HitTest offers
        // them second.
        if (panelDepth > bestPanel || (panelDepth == bestPanel && depth >= bestDepth))
        {
            best = obj;
            bestPanel = panelDepth;
            bestDepth = depth;
        }
    }

    private void Trace(string what, SceneObject? obj)
    {
        if (DebugLog || TraceAll)
        {
            Log.Info($"ui event: {what} {obj?.Name ?? "(nothing)"}");
        }
    }
}

using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>The toolkit's view of one finger (or the mouse as finger 0) during a gesture.</summary>
public sealed class UiTouch
{
    public int FingerId { get; internal set; }

    public Vector2 Position { get; internal set; }

    public Vector2 StartPosition { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public TouchPhase Phase { get; internal set; }

    /// <summary>The object hit when the finger went down.</summary>
    public SceneObject? Pressed { get; internal set; }

    /// <summary>True once the finger moved past the drag threshold: the gesture is a drag, not a click.</summary>
    public bool DragStarted { get; internal set; }

    internal bool Active { get; set; }
}

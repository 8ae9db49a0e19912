namespace Marlo.Engine.Ui;

/// <summary>
/// Ties one side of a widget to a side of a target's rectangle: <see cref="Relative"/> 0 is the target's
/// left (or bottom), 1 its right (or top); <see cref="Absolute"/> is added in UI units.
/// </summary>
public sealed class UiAnchorPoint
{
    public Transform? Target { get; set; }

    public float Relative { get; set; }

    public int Absolute { get; set; }

    public bool IsSet => Target != null;

    public void Set(Transform target, float relative, int absolute)
    {
        Target = target;
        Relative = relative;
        Absolute = absolute;
    }
}

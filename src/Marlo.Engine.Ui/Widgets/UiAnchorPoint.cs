namespace Marlo.Engine.Ui;

/// <summary>
/// Ties one side of a widget to a side of a target's rectangle (the widget's parent when no target is
/// named, so copies of a widget anchor to their own parent): <see cref="Relative"/> 0 is the target's
/// left (or bottom), 1 its right (or top); <see cref="Absolute"/> is added in UI units.
/// </summary>
public readonly record struct UiAnchorPoint(float Relative, int Absolute, Transform? Target = null)
{
    public bool IsSet { get; init; } = true;

    /// <summary>No anchor: the side keeps its own place.</summary>
    public static UiAnchorPoint None => new(0, 0) { IsSet = false };
}

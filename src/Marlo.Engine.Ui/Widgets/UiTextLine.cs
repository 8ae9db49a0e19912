namespace Marlo.Engine.Ui;

/// <summary>One laid-out line of a label: a range of its text and the width it takes, in UI units.</summary>
public readonly record struct UiTextLine(int Start, int Length, float Width);

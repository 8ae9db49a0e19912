namespace Marlo.Engine.Ui;

/// <summary>
/// Neighbouring widgets of one panel that draw with the same atlas, texture or font, drawn together at one
/// render queue and cut to the panel's clip rectangle.
/// </summary>
public sealed class UiDrawCall
{
    internal UiDrawCall(UiPanel panel) => Panel = panel;

    public UiPanel Panel { get; }

    public int RenderQueue { get; internal set; }

    public object? BatchKey { get; internal set; }

    public List<UiWidget> Widgets { get; } = new();

    /// <summary>Screen rectangle the draw call is cut to, when <see cref="IsClipped"/>.</summary>
    public RectF ClipRect => Panel.ScreenClipRect;

    public bool IsClipped => Panel.HasScreenClip;
}

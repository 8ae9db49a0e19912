namespace Marlo.Engine.Ui;

/// <summary>Changes the width of the widget on the same object.</summary>
public sealed class UiTweenWidth : UiTweenSizeBase
{
    public static UiTweenWidth Begin(UiWidget widget, float duration, int to) => Begin<UiTweenWidth>(widget, duration, widget.Width, to);

    protected override void Apply(UiWidget widget, int value) => widget.Width = value;
}

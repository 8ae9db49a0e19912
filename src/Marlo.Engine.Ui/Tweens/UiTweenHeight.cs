namespace Marlo.Engine.Ui;

/// <summary>Changes the height of the widget on the same object.</summary>
public sealed class UiTweenHeight : UiTweenSizeBase
{
    public static UiTweenHeight Begin(UiWidget widget, float duration, int to) => Begin<UiTweenHeight>(widget, duration, widget.Height, to);

    protected override void Apply(UiWidget widget, int value) => widget.Height = value;
}

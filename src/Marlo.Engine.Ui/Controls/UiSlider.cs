namespace Marlo.Engine.Ui;

/// <summary>A progress bar the player sets by pressing or dragging along it.</summary>
public sealed class UiSlider : UiProgressBar, IUiPointerTarget
{
    void IUiPointerTarget.OnUiPress(bool pressed)
    {
        if (pressed && UiEventCamera.CurrentTouch is { } touch)
        {
            Value = ValueAt(touch.Position);
        }
    }

    void IUiPointerTarget.OnUiDrag(System.Numerics.Vector2 delta)
    {
        if (UiEventCamera.CurrentTouch is { } touch)
        {
            Value = ValueAt(touch.Position);
        }
    }
}

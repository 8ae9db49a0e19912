/*
 * Starts a colour tween on each press or release, towards Pressed or back to the colour remembered
 * from the first event.
 */
namespace Marlo.Engine.Ui;

/// <summary>Tints a target widget while pressed.</summary>
public sealed class UiButtonColor : Component, IUiPointerTarget
{
    private Color? _normal;

    public UiWidget? TweenTarget { get; set; }

    public Color Pressed { get; set; } = new(0.72f, 0.72f, 0.72f);

    public float Duration { get; set; } = 0.2f;

    void IUiPointerTarget.OnUiPress(bool pressed)
    {
        var target = TweenTarget ?? GetComponent<UiWidget>();
        if (target == null)
        {
            return;
        }
        // Captured only once, so a press arriving mid-tween cannot store a half-tinted colour as
        // normal.
        _normal ??= target.Color;
        UiTweenColor.Begin(target.SceneObject, Duration, pressed ? Pressed : _normal.Value);
    }
}

/*
 * Begin takes the widget's present colour as the start, and UiTween calls OnUpdate with eased
 * progress to write the blend.
 */
namespace Marlo.Engine.Ui;

/// <summary>Blends the colour of the widget on the same object.</summary>
public sealed class UiTweenColor : UiTween
{
    public Color From { get; set; } = Color.White;

    public Color To { get; set; } = Color.White;

    public static UiTweenColor Begin(SceneObject obj, float duration, Color to)
    {
        var t = Begin<UiTweenColor>(obj, duration);
        t.From = obj.GetComponent<UiWidget>()?.Color ?? Color.White;
        t.To = to;
        if (duration <= 0)
        {
            // Zero or negative durations jump to the end colour without waiting for a frame.
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }

    protected override void OnUpdate(float factor, bool finished)
    {
        var w = GetComponent<UiWidget>();
        if (w != null)
        {
            // Each channel blends on its own, alpha included: red from 1 to 0 at factor 0.25 gives
            // 0.75.
            w.Color = new Color(
                From.R + (To.R - From.R) * factor,
                From.G + (To.G - From.G) * factor,
                From.B + (To.B - From.B) * factor,
                From.A + (To.A - From.A) * factor);
        }
    }
}

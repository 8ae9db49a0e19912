/*
 * Begin starts the fade from the alpha shown now, and UiTween then drives OnUpdate, which writes
 * through Value. Value picks its target on each access, widget first.
 */
namespace Marlo.Engine.Ui;

/// <summary>Fades the widget on the same object, or its panel when there is no widget.</summary>
public sealed class UiTweenAlpha : UiTween
{
    public float From { get; set; } = 1f;

    public float To { get; set; } = 1f;

    public float Value
    {
        // With neither a widget nor a panel this reads 1 and the setter does nothing.
        get => GetComponent<UiWidget>()?.Alpha ?? GetComponent<UiPanel>()?.Alpha ?? 1f;
        set
        {
            var w = GetComponent<UiWidget>();
            if (w != null)
            {
                w.Alpha = value;
                return;
            }
            var p = GetComponent<UiPanel>();
            if (p != null)
            {
                p.Alpha = value;
            }
        }
    }

    public static UiTweenAlpha Begin(SceneObject obj, float duration, float to)
    {
        var t = Begin<UiTweenAlpha>(obj, duration);
        t.From = t.Value;
        t.To = to;
        if (duration <= 0)
        {
            // Sample applies the end value at once, as each ease maps 1 to 1; finish callbacks are
            // not run here.
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }

    protected override void OnUpdate(float factor, bool finished) => Value = From + (To - From) * factor;
}

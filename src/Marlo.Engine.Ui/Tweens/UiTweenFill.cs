/*
 * Begin starts from the sprite's current fill, or 1 without a sprite, and UiTween drives OnUpdate
 * from there.
 */
namespace Marlo.Engine.Ui;

/// <summary>Changes the fill amount of the sprite on the same object.</summary>
public sealed class UiTweenFill : UiTween
{
    public float From { get; set; } = 1f;

    public float To { get; set; } = 1f;

    public static UiTweenFill Begin(SceneObject obj, float duration, float to)
    {
        var t = Begin<UiTweenFill>(obj, duration);
        t.From = obj.GetComponent<UiSprite>()?.FillAmount ?? 1f;
        t.To = to;
        if (duration <= 0)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }

    protected override void OnUpdate(float factor, bool finished)
    {
        var s = GetComponent<UiSprite>();
        if (s != null)
        {
            // UiSprite clamps FillAmount to 0..1, so a To of 1.5 from 0 already looks full at
            // factor 0.67.
            s.FillAmount = From + (To - From) * factor;
        }
    }
}

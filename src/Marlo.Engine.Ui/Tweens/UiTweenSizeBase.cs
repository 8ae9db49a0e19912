namespace Marlo.Engine.Ui;

/// <summary>Changes one size of the widget on the same object; the width and height tweens pick which.</summary>
public abstract class UiTweenSizeBase : UiTween
{
    public int From { get; set; } = 100;

    public int To { get; set; } = 100;

    protected static T Begin<T>(UiWidget widget, float duration, int from, int to) where T : UiTweenSizeBase, new()
    {
        var t = Begin<T>(widget.SceneObject, duration);
        t.From = from;
        t.To = to;
        if (duration <= 0)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }

    protected abstract void Apply(UiWidget widget, int value);

    protected override void OnUpdate(float factor, bool finished)
    {
        var w = GetComponent<UiWidget>();
        if (w != null)
        {
            Apply(w, (int)MathF.Round(From + (To - From) * factor));
        }
    }
}

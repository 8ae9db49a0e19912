namespace Marlo.Engine.Ui;

/// <summary>Changes the width of the widget on the same object.</summary>
public sealed class UiTweenWidth : UiTween
{
    public int From { get; set; } = 100;

    public int To { get; set; } = 100;

    public static UiTweenWidth Begin(UiWidget widget, float duration, int to)
    {
        var t = Begin<UiTweenWidth>(widget.SceneObject, duration);
        t.From = widget.Width;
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
        var w = GetComponent<UiWidget>();
        if (w != null)
        {
            w.Width = (int)MathF.Round(From + (To - From) * factor);
        }
    }
}

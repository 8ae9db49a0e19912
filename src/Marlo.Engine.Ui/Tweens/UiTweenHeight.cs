namespace Marlo.Engine.Ui;

/// <summary>Changes the height of the widget on the same object.</summary>
public sealed class UiTweenHeight : UiTween
{
    public int From { get; set; } = 100;

    public int To { get; set; } = 100;

    public static UiTweenHeight Begin(UiWidget widget, float duration, int to)
    {
        var t = Begin<UiTweenHeight>(widget.SceneObject, duration);
        t.From = widget.Height;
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
            w.Height = (int)MathF.Round(From + (To - From) * factor);
        }
    }
}

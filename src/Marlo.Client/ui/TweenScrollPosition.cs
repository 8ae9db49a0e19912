using Marlo.Core;
using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

/// <summary>
/// Scrolls a clipping panel by moving it and shifting its clip offset the other way, so the content
/// moves while the visible window stays put.
/// </summary>
public sealed class TweenScrollPosition : UiTween
{
    public Vector2 from;
    public Vector2 to;

    private UiPanel? mPanel;

    /// <summary>The clipping panel on the same object.</summary>
    public UiPanel? cachedWidget => mPanel ??= GetComponent<UiPanel>();

    /// <summary>The tween's progress; writing it shows the scroll position at that progress.</summary>
    public float fillAmount
    {
        get => Factor;
        set => Sample(value, false);
    }

    public Vector2 value
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var panel = cachedWidget;
            if (panel != null)
            {
                panel.ClipOffset = -value;
            }
            Transform.LocalPosition = new Vector3(value.X, value.Y, 0f);
        }
    }

    /// <summary>Starts at once from the panel's position; a duration of 0 or less puts it at pos now.</summary>
    public static TweenScrollPosition Begin(SceneObject obj, float duration, Vector2 pos)
    {
        var tween = Begin<TweenScrollPosition>(obj, duration);
        tween.Delay = 0f;
        tween.from = tween.value;
        tween.to = pos;
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }

    public void SetStartToCurrentValue() => from = value;

    public void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;

    protected override void OnUpdate(float factor, bool finished) => value = from * (1f - factor) + to * factor;
}

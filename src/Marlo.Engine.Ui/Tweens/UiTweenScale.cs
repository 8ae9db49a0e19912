/*
 * Begin starts from the current local scale, so restarting midway carries on without a jump, and
 * UiTween drives OnUpdate.
 */
using System.Numerics;

namespace Marlo.Engine.Ui;

public sealed class UiTweenScale : UiTween
{
    public Vector3 From { get; set; } = Vector3.One;

    public Vector3 To { get; set; } = Vector3.One;

    public static UiTweenScale Begin(SceneObject obj, float duration, Vector3 to)
    {
        var t = Begin<UiTweenScale>(obj, duration);
        t.From = t.Transform.LocalScale;
        t.To = to;
        if (duration <= 0)
        {
            // Shows the end scale immediately for durations of zero or less.
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }

    protected override void OnUpdate(float factor, bool finished) => Transform.LocalScale = Vector3.Lerp(From, To, factor);
}

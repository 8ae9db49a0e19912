/*
 * Begin starts from the current local angles, and UiTween drives the blend.
 */
using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>Turns between two sets of Euler angles (degrees).</summary>
public sealed class UiTweenRotation : UiTween
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public static UiTweenRotation Begin(SceneObject obj, float duration, Vector3 to)
    {
        var t = Begin<UiTweenRotation>(obj, duration);
        t.From = t.Transform.LocalEulerAngles;
        t.To = to;
        if (duration <= 0)
        {
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }

    /// <summary>
    /// Each angle blends as a plain number, not by the shortest turn: 350 to 10 passes 180 halfway.
    /// </summary>
    protected override void OnUpdate(float factor, bool finished) => Transform.LocalEulerAngles = Vector3.Lerp(From, To, factor);
}

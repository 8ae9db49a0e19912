/*
 * Begin records the current place as the start, and UiTween then drives OnUpdate, which writes
 * through Value in the chosen space.
 */
using System.Numerics;

namespace Marlo.Engine.Ui;

public sealed class UiTweenPosition : UiTween
{
    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public bool WorldSpace { get; set; }

    public Vector3 Value
    {
        get => WorldSpace ? Transform.Position : Transform.LocalPosition;
        set
        {
            if (WorldSpace)
            {
                Transform.Position = value;
            }
            else
            {
                Transform.LocalPosition = value;
            }
        }
    }

    public static UiTweenPosition Begin(SceneObject obj, float duration, Vector3 to, bool worldSpace = false)
    {
        var t = Begin<UiTweenPosition>(obj, duration);
        // Must be set before From is read, because Value uses it to choose between world and local
        // position.
        t.WorldSpace = worldSpace;
        t.From = t.Value;
        t.To = to;
        if (duration <= 0)
        {
            // Places the object at To within this call when there is no time to animate.
            t.Sample(1f, true);
            t.Enabled = false;
        }
        return t;
    }

    protected override void OnUpdate(float factor, bool finished) => Value = Vector3.Lerp(From, To, factor);
}

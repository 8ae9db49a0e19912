using Marlo.Core;
using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

/// <summary>Moves the object along a quadratic curve from <see cref="from"/> to <see cref="to"/> bent towards <see cref="midle"/>.</summary>
public sealed class TweenBezier : UiTween
{
    public Vector3 from;
    public Vector3 to;
    public Vector3 midle;
    public bool worldSpace;

    private UiWidget? mRect;

    public Transform cachedTransform => Transform;

    public Vector3 value
    {
        get => worldSpace ? Transform.Position : Transform.LocalPosition;
        set => RkRectMove.Place(Transform, mRect, worldSpace, value);
    }

    /// <summary>Starts at once from where the object is; a duration of 0 or less puts it at the end now.</summary>
    public static TweenBezier Begin(SceneObject obj, float duration, Vector3 to, Vector3 midle, bool worldSpace = false)
    {
        var tween = Begin<TweenBezier>(obj, duration);
        tween.Delay = 0f;
        tween.worldSpace = worldSpace;
        tween.from = tween.value;
        tween.to = to;
        tween.midle = midle;
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }

    protected override void OnCreate() => mRect = GetComponent<UiWidget>();

    protected override void OnUpdate(float factor, bool finished)
    {
        var f = Math.Clamp(factor, 0f, 1f);
        value = Vector3.Lerp(Vector3.Lerp(from, midle, f), Vector3.Lerp(midle, to, f), f);
    }
}

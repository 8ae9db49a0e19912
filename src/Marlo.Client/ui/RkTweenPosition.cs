using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>Moves the object from <see cref="from"/> to <see cref="to"/>, in world or local space.</summary>
public sealed class RkTweenPosition : RkTweener
{
    public Vector3 from;
    public Vector3 to;
    public bool worldSpace;

    private UiWidget? mRect;

    public Transform cachedTransform => Transform;

    public Vector3 value
    {
        get => worldSpace ? Transform.Position : Transform.LocalPosition;
        set => RkRectMove.Place(Transform, mRect, worldSpace, value);
    }

    /// <summary>With a zero duration the move completes on the tween's next frame.</summary>
    public static RkTweenPosition Begin(SceneObject obj, Vector3 from, Vector3 to, float duration, float delay, int loop, float loopGap)
    {
        var tween = Begin<RkTweenPosition>(obj, duration, delay, loop, loopGap);
        tween.from = from;
        tween.to = to;
        return tween;
    }

    protected override void OnCreate() => mRect = GetComponent<UiWidget>();

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;
}

/*
 * Animates an object's local scale: Begin stores the end points, then the base tweener's frame
 * loop passes OnUpdate the progress to blend.
 */
using System.Numerics;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>Scales the object locally from <see cref="from"/> to <see cref="to"/>.</summary>
public sealed class RkTweenScale : RkTweener
{
    public Vector3 from = Vector3.One;
    public Vector3 to = Vector3.One;

    public Transform cachedTransform => Transform;

    public Vector3 value
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public static RkTweenScale Begin(SceneObject obj, Vector3 from, Vector3 to, float duration, float delay, int loop, float loopGap)
    {
        // Only restarts the timing and applies no scale, so the end points can still be set below.
        var tween = Begin<RkTweenScale>(obj, duration, delay, loop, loopGap);
        tween.from = from;
        tween.to = to;
        return tween;
    }

    /// <summary>
    /// Factor 0.25 from 1 to 2 gives 1.25.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;
}

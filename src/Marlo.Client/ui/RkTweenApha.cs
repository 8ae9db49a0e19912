using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// Fades the object's widget, else its sprite, else the first widget below it. The engine has no
/// material renderer for this step to fall back on, so a sprite or a widget is what it fades.
/// </summary>
public sealed class RkTweenApha : RkTweener
{
    public float from = 1f;
    public float to = 1f;

    private UiWidget? mRect;
    private WorldSprite? mSr;
    private bool mCached;

    public float value
    {
        get
        {
            Cache();
            if (mRect != null)
            {
                return mRect.Alpha;
            }
            return mSr != null ? mSr.Color.A : 1f;
        }
        set
        {
            Cache();
            if (mRect != null)
            {
                mRect.Alpha = value;
            }
            else if (mSr != null)
            {
                mSr.Color = mSr.Color with { A = value };
            }
        }
    }

    public static RkTweenApha Begin(SceneObject obj, float from, float to, float duration, float delay, int loop, float loopGap)
    {
        var tween = Begin<RkTweenApha>(obj, duration, delay, loop, loopGap);
        tween.from = from;
        tween.to = to;
        if (duration <= 0f)
        {
            tween.Sample(1f, true);
            tween.Enabled = false;
        }
        return tween;
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from + (to - from) * Math.Clamp(factor, 0f, 1f);

    // Looked up once: the targets of a fade do not come and go while it runs.
    private void Cache()
    {
        if (mCached)
        {
            return;
        }
        mCached = true;
        mRect = GetComponent<UiWidget>();
        mSr = GetComponent<WorldSprite>();
        if (mRect == null && mSr == null)
        {
            mRect = SceneObject.GetComponentInChildren<UiWidget>();
        }
    }
}

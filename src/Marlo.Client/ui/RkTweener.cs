using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// Drives one value from 0 to 1 over <see cref="duration"/> seconds after <see cref="delay"/>, once, in
/// passes (counted by <see cref="loop"/>, with <see cref="loopGap"/> between them) or back and forth; a
/// tween that ends applies its end value, switches itself off and runs its finish callbacks.
/// </summary>
public class RkTweener : Component
{
    public enum Style
    {
        Once = 0,
        Loop = 1,
        PingPong = 2,
    }

    /// <summary>The tween whose finish callbacks are running.</summary>
    private static readonly HostSlot<RkTweener?> currentSlot = new();
    public static RkTweener? current { get => currentSlot.Value; set => currentSlot.Value = value; }

    public int loop = 1;
    public float duration = 1f;
    public float delay;
    public float loopGap;
    public Style style = Style.Once;
    public bool ignoreTimeScale = true;
    public List<UiEventCallback>? onFinished = new();

    protected float mFactor;
    protected float mDuration;
    protected float mAmountPerDelta = 1000f;
    protected float mStartTime;
    protected float mGapTime;
    protected int mLoop;
    protected bool mStarted;
    protected List<UiEventCallback>? mTemp;

    /// <summary>Progress per second; its sign survives a change of duration so a ping-pong keeps its direction.</summary>
    public float amountPerDelta
    {
        get
        {
            if (duration == 0f)
            {
                return 1000f;
            }
            if (mDuration != duration)
            {
                mDuration = duration;
                mAmountPerDelta = Math.Abs(1f / duration) * (mAmountPerDelta < 0f ? -1f : 1f);
            }
            return mAmountPerDelta;
        }
    }

    /// <summary>Gets or adds the tween on obj, sets its timing and starts it from the beginning.</summary>
    public static T Begin<T>(SceneObject obj, float duration, float delay, int loop, float loopGap) where T : RkTweener, new()
    {
        var tween = obj.GetOrAddComponent<T>();
        tween.duration = duration;
        tween.delay = delay;
        tween.loop = loop;
        tween.loopGap = loopGap;
        if (loop > 1 || loop == -1)
        {
            tween.style = Style.Loop;
        }
        tween.mAmountPerDelta = duration > 0f ? Math.Abs(1f / duration) : 1000f;
        tween.ReStart();
        return tween;
    }

    public void ReStart()
    {
        mFactor = 0f;
        mStartTime = 0f;
        mGapTime = 0f;
        mLoop = 0;
        mStarted = false;
        Enabled = true;
        OnReStart();
    }

    public void Sample(float factor, bool isFinished)
    {
        if (!isFinished)
        {
            OnUpdate(factor, false);
            return;
        }
        // Only a ping-pong that made an even number of passes is back at its start; every other
        // finished tween rests at its end value.
        var atStart = style == Style.PingPong && loop != -1 && loop % 2 == 0;
        OnUpdate(atStart ? 0f : 1f, true);
        Enabled = false;
        if (onFinished != null)
        {
            var previous = current;
            current = this;
            try
            {
                RkFinishCallbacks.Run(ref onFinished, ref mTemp);
            }
            finally
            {
                current = previous;
            }
        }
    }

    protected virtual void OnUpdate(float factor, bool isFinished)
    {
    }

    protected virtual void OnReStart()
    {
    }

    protected override void OnDisabled() => mStarted = false;

    protected override void OnFrame()
    {
        var dt = ignoreTimeScale ? UiRealTime.DeltaTime : GameTime.DeltaTime;
        var t = ignoreTimeScale ? UiRealTime.Time : GameTime.Time;
        if (!mStarted)
        {
            mStarted = true;
            mStartTime = t + delay;
            dt = 0f;
        }
        if (t < mStartTime || t < mGapTime)
        {
            return;
        }
        mFactor += duration == 0f ? 1f : dt * amountPerDelta;
        var inRange = duration != 0f && mFactor >= 0f && mFactor <= 1f;
        if (!inRange && style == Style.Once)
        {
            mFactor = Math.Clamp(mFactor, 0f, 1f);
            Sample(mFactor, true);
            return;
        }
        if (style == Style.PingPong)
        {
            if (mFactor > 1f)
            {
                mFactor = 1f - Frac(mFactor);
                mAmountPerDelta = -mAmountPerDelta;
            }
            else if (mFactor < 0f)
            {
                mFactor = Frac(-mFactor);
                mAmountPerDelta = -mAmountPerDelta;
            }
        }
        else if (style == Style.Loop && mFactor > 1f)
        {
            mFactor = Frac(mFactor);
        }
        if (inRange)
        {
            OnUpdate(mFactor, false);
            return;
        }
        mGapTime = t + loopGap;
        mLoop++;
        mFactor = Math.Clamp(mFactor, 0f, 1f);
        if (loop == -1 || mLoop < loop)
        {
            OnUpdate(mFactor, false);
        }
        else
        {
            Sample(mFactor, true);
        }
    }

    private static float Frac(float x) => x - MathF.Floor(x);
}

using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// The frame prelude of the components that time themselves: the first frame after they are switched on
/// fixes their start (now plus the delay) and steps nothing, so a re-enabled component waits its delay again.
/// </summary>
internal static class RkDelayedStart
{
    /// <summary>False while the delay runs; <paramref name="dt"/> is this frame's step on the chosen clock.</summary>
    public static bool Advance(bool ignoreTimeScale, float delay, ref bool started, ref float startAt, out float dt)
    {
        dt = ignoreTimeScale ? UiRealTime.DeltaTime : GameTime.DeltaTime;
        var t = ignoreTimeScale ? UiRealTime.Time : GameTime.Time;
        if (!started)
        {
            started = true;
            startAt = t + delay;
            dt = 0f;
        }
        return t >= startAt;
    }
}

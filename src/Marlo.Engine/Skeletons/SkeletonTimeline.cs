namespace Marlo.Engine;

/// <summary>
/// Keys at increasing times that change one thing of a skeleton. Before the first key the timeline leaves the
/// setup pose alone; after the last key it holds the last value.
/// </summary>
public abstract class SkeletonTimeline
{
    protected SkeletonTimeline(float[] times)
    {
        Times = times;
    }

    public float[] Times { get; }

    /// <summary>Sets this timeline's part of the pose at <paramref name="time"/> seconds.</summary>
    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>The index of the last key at or before time, or -1 before the first key.</summary>
    protected int KeyAt(float time)
    {
        var times = Times;
        if (times.Length == 0 || time < times[0])
        {
            return -1;
        }
        int lo = 0, hi = times.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (times[mid] <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }

    /// <summary>How far time lies between key i and the next, 0 when key i is stepped or the last.</summary>
    protected float Fraction(int i, float time, bool[] stepped)
    {
        if (i + 1 >= Times.Length || stepped[i])
        {
            return 0f;
        }
        var span = Times[i + 1] - Times[i];
        return span > 0f ? Math.Clamp((time - Times[i]) / span, 0f, 1f) : 0f;
    }
}

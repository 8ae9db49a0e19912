namespace Marlo.Engine;

/// <summary>A named set of timelines played together over <see cref="Duration"/> seconds.</summary>
public sealed class SkeletonAnimation
{
    public SkeletonAnimation(string name, float duration, IReadOnlyList<SkeletonTimeline> timelines)
    {
        Name = name;
        Duration = duration;
        Timelines = timelines;
    }

    public string Name { get; }

    public float Duration { get; }

    public IReadOnlyList<SkeletonTimeline> Timelines { get; }

    /// <summary>Poses the skeleton at time seconds (wrapped into the animation when looping, else held at its end).</summary>
    public void Apply(Skeleton skeleton, float time, bool loop)
    {
        time = Math.Max(0f, time);
        if (Duration > 0f)
        {
            time = loop ? time % Duration : Math.Min(time, Duration);
        }
        for (var i = 0; i < Timelines.Count; i++)
        {
            Timelines[i].Apply(skeleton, time);
        }
    }
}

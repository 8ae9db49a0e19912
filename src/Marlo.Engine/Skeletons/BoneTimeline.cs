namespace Marlo.Engine;

/// <summary>
/// Rotation, position or scale keys of one bone. <see cref="Values"/> holds one number per key for a rotation
/// and two (x, y) for the others; a stepped key holds its value until the next key instead of easing linearly.
/// </summary>
public sealed class BoneTimeline : SkeletonTimeline
{
    public BoneTimeline(int bone, BoneProperty property, float[] times, float[] values, bool[] stepped)
        : base(times)
    {
        var stride = property == BoneProperty.Rotate ? 1 : 2;
        if (values.Length != times.Length * stride || stepped.Length != times.Length)
        {
            throw new ArgumentException("a bone timeline needs one value set and one curve per key");
        }
        Bone = bone;
        Property = property;
        Values = values;
        Stepped = stepped;
    }

    public int Bone { get; }

    public BoneProperty Property { get; }

    public float[] Values { get; }

    public bool[] Stepped { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        var i = KeyAt(time);
        if (i < 0)
        {
            return;
        }
        var t = Fraction(i, time, Stepped);
        var setup = skeleton.Data.Bones[Bone];
        ref var pose = ref skeleton.LocalPose(Bone);
        if (Property == BoneProperty.Rotate)
        {
            var a = Values[i];
            var b = t > 0f ? Values[i + 1] : a;
            pose.Rotation = setup.Rotation + a + (b - a) * t;
            return;
        }
        var x0 = Values[i * 2];
        var y0 = Values[i * 2 + 1];
        var x = t > 0f ? x0 + (Values[i * 2 + 2] - x0) * t : x0;
        var y = t > 0f ? y0 + (Values[i * 2 + 3] - y0) * t : y0;
        if (Property == BoneProperty.Translate)
        {
            pose.X = setup.X + x;
            pose.Y = setup.Y + y;
        }
        else
        {
            pose.ScaleX = setup.ScaleX * x;
            pose.ScaleY = setup.ScaleY * y;
        }
    }
}

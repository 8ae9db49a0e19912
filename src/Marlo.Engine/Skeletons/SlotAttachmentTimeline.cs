namespace Marlo.Engine;

/// <summary>Keys that switch the attachment a slot shows (null hides it); each holds until the next key.</summary>
public sealed class SlotAttachmentTimeline : SkeletonTimeline
{
    public SlotAttachmentTimeline(int slot, float[] times, string?[] names)
        : base(times)
    {
        if (names.Length != times.Length)
        {
            throw new ArgumentException("an attachment timeline needs one name per key");
        }
        Slot = slot;
        Names = names;
    }

    public int Slot { get; }

    public string?[] Names { get; }

    public override void Apply(Skeleton skeleton, float time)
    {
        var i = KeyAt(time);
        if (i >= 0)
        {
            skeleton.SetAttachment(Slot, Names[i]);
        }
    }
}

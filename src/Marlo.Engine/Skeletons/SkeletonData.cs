namespace Marlo.Engine;

/// <summary>
/// A skeleton as stored: bones (parents before children), slots in drawing order, the region attachments
/// each slot can show, the names of the atlases the regions come from, and the animations. Read and written
/// by <see cref="SkeletonJson"/>; shared by every skeleton made from it.
/// </summary>
public sealed class SkeletonData
{
    private readonly Dictionary<string, SkeletonAnimation> _animations;

    public SkeletonData(
        string name,
        IReadOnlyList<string> atlases,
        IReadOnlyList<SkeletonBone> bones,
        IReadOnlyList<SkeletonSlot> slots,
        IReadOnlyList<IReadOnlyDictionary<string, RegionAttachment>> attachments,
        IEnumerable<SkeletonAnimation> animations)
    {
        if (attachments.Count != slots.Count)
        {
            throw new ArgumentException("every slot needs its (possibly empty) attachment table");
        }
        Name = name;
        Atlases = atlases;
        Bones = bones;
        Slots = slots;
        Attachments = attachments;
        _animations = new Dictionary<string, SkeletonAnimation>(StringComparer.Ordinal);
        var order = new List<SkeletonAnimation>();
        foreach (var a in animations)
        {
            _animations.Add(a.Name, a);
            order.Add(a);
        }
        Animations = order;
    }

    public string Name { get; }

    public IReadOnlyList<string> Atlases { get; }

    public IReadOnlyList<SkeletonBone> Bones { get; }

    public IReadOnlyList<SkeletonSlot> Slots { get; }

    /// <summary>Per slot: attachment name → attachment.</summary>
    public IReadOnlyList<IReadOnlyDictionary<string, RegionAttachment>> Attachments { get; }

    public IReadOnlyList<SkeletonAnimation> Animations { get; }

    public SkeletonAnimation? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    public int FindBone(string name)
    {
        for (var i = 0; i < Bones.Count; i++)
        {
            if (Bones[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    public int FindSlot(string name)
    {
        for (var i = 0; i < Slots.Count; i++)
        {
            if (Slots[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }
}

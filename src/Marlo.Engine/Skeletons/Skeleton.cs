using System.Numerics;

namespace Marlo.Engine;

/// <summary>
/// One posed instance of a <see cref="SkeletonData"/>: each bone's local pose and world placement (in the
/// skeleton's own space), and each slot's attachment and colour. Animations write the local pose;
/// <see cref="UpdateWorldTransforms"/> turns it into world placements.
/// </summary>
public sealed class Skeleton
{
    private readonly BonePose[] _local;
    private readonly Matrix3x2[] _world;
    private readonly RegionAttachment?[] _attachments;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        _local = new BonePose[data.Bones.Count];
        _world = new Matrix3x2[data.Bones.Count];
        _attachments = new RegionAttachment?[data.Slots.Count];
        SlotColors = new Color[data.Slots.Count];
        SetToSetupPose();
        UpdateWorldTransforms();
    }

    public SkeletonData Data { get; }

    /// <summary>Tints every slot.</summary>
    public Color Color { get; set; } = Color.White;

    public Color[] SlotColors { get; }

    public ref BonePose LocalPose(int bone) => ref _local[bone];

    /// <summary>Bone space to skeleton space, as of the last <see cref="UpdateWorldTransforms"/>.</summary>
    public Matrix3x2 BoneWorld(int bone) => _world[bone];

    public RegionAttachment? GetAttachment(int slot) => _attachments[slot];

    /// <summary>Shows the slot's attachment of that name, or nothing for null or a name the slot does not have.</summary>
    public void SetAttachment(int slot, string? name) =>
        _attachments[slot] = name != null && Data.Attachments[slot].TryGetValue(name, out var a) ? a : null;

    public void SetToSetupPose()
    {
        for (var i = 0; i < _local.Length; i++)
        {
            var b = Data.Bones[i];
            _local[i] = new BonePose { X = b.X, Y = b.Y, Rotation = b.Rotation, ScaleX = b.ScaleX, ScaleY = b.ScaleY };
        }
        for (var i = 0; i < _attachments.Length; i++)
        {
            var s = Data.Slots[i];
            SetAttachment(i, s.Attachment);
            SlotColors[i] = s.Color;
        }
    }

    public void UpdateWorldTransforms()
    {
        for (var i = 0; i < _local.Length; i++)
        {
            ref readonly var p = ref _local[i];
            var local = Matrix3x2.CreateScale(p.ScaleX, p.ScaleY)
                * Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f))
                * Matrix3x2.CreateTranslation(p.X, p.Y);
            var parent = Data.Bones[i].Parent;
            _world[i] = parent < 0 ? local : local * _world[parent];
        }
    }

    /// <summary>Where a point of a bone's space lies in skeleton space.</summary>
    public Vector2 BoneToSkeleton(int bone, Vector2 point) => Vector2.Transform(point, _world[bone]);
}

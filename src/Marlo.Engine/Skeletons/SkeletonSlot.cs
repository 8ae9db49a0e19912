namespace Marlo.Engine;

/// <summary>A place on a bone where one attachment at a time shows; slots draw in their list order.</summary>
public sealed record SkeletonSlot(string Name, int Bone, string? Attachment, Color Color);

namespace Marlo.Engine;

/// <summary>A bone's setup pose relative to its parent (index into the skeleton's bones, -1 for a root).</summary>
public sealed record SkeletonBone(string Name, int Parent, float X = 0f, float Y = 0f, float Rotation = 0f, float ScaleX = 1f, float ScaleY = 1f);

namespace Marlo.Core;

/// <summary>
/// The data of a skeleton timeline clip that mirrors the skeleton: flip across the vertical axis
/// (<see cref="flipX"/>) or the horizontal one (<see cref="flipY"/>). Kept for content that carries it;
/// nothing here applies the flags.
/// </summary>
[Serializable]
public class SkeletonFlipClipData
{
    public bool flipX;
    public bool flipY;
}

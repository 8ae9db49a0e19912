namespace Marlo.Engine;

/// <summary>A bone's current place relative to its parent.</summary>
public struct BonePose
{
    public float X;
    public float Y;
    public float Rotation;
    public float ScaleX;
    public float ScaleY;
}

using System.Numerics;

namespace Marlo.Engine;

/// <summary>A polyline through points in the object's local space.</summary>
public sealed class LineStrip : Component
{
    public List<Vector3> Points { get; } = new();

    public float Width { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;
}

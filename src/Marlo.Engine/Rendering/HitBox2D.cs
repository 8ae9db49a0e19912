using System.Numerics;

namespace Marlo.Engine;

/// <summary>A rectangle in the object's local plane that takes touches; size and offset are local units.</summary>
public sealed class HitBox2D : Component
{
    private static readonly HostSlot<List<HitBox2D>> LiveSlot = new(() => new());
    private static List<HitBox2D> Live => LiveSlot.Value;

    /// <summary>Enabled boxes on active objects.</summary>
    public static IReadOnlyList<HitBox2D> All => Live;

    public Vector2 Size { get; set; } = Vector2.One;

    public Vector2 Offset { get; set; }

    /// <summary>Whether a world point lies inside the box as placed by the object's transform (z ignored).</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse))
        {
            return false;
        }
        var local = Vector3.Transform(world, inverse);
        var half = Size * 0.5f;
        return Math.Abs(local.X - Offset.X) <= half.X && Math.Abs(local.Y - Offset.Y) <= half.Y;
    }

    protected internal override void OnEnabled() => Live.Add(this);

    protected internal override void OnDisabled() => Live.Remove(this);
}

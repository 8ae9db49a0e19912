using System.Numerics;

namespace Marlo.Engine;

/// <summary>
/// An orthographic view of the scene: <see cref="OrthographicSize"/> world units from the centre to the top
/// of the screen. Screen points are pixels with the origin at the bottom-left, y up; z is kept as given.
/// </summary>
public sealed class Camera : Component
{
    private static readonly HostSlot<List<Camera>> LiveSlot = new(() => new());
    private static List<Camera> Live => LiveSlot.Value;

    public float Depth { get; set; }

    public CameraClear ClearFlags { get; set; } = CameraClear.Color;

    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    public bool Orthographic { get; set; } = true;

    public float OrthographicSize { get; set; } = 1f;

    public float NearClipPlane { get; set; } = -15f;

    public float FarClipPlane { get; set; } = 15f;

    /// <summary>Bit per layer: the layers this camera shows.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Bit per layer: the layers whose objects take touches through this camera.</summary>
    public int EventMask { get; set; } = -1;

    public static IReadOnlyList<Camera> All => Live;

    /// <summary>The enabled camera on an object tagged "MainCamera", or the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Live)
            {
                if (c.SceneObject.Tag == "MainCamera")
                {
                    return c;
                }
            }
            return Live.Count > 0 ? Live[0] : null;
        }
    }

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / Math.Max(1, ScreenInfo.Height);

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var centre = Transform.Position;
        var k = 1f / UnitsPerPixel;
        return new Vector3((world.X - centre.X) * k + ScreenInfo.Width * 0.5f, (world.Y - centre.Y) * k + ScreenInfo.Height * 0.5f, world.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var centre = Transform.Position;
        var u = UnitsPerPixel;
        return new Vector3((screen.X - ScreenInfo.Width * 0.5f) * u + centre.X, (screen.Y - ScreenInfo.Height * 0.5f) * u + centre.Y, screen.Z);
    }

    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    protected internal override void OnEnabled() => Live.Add(this);

    protected internal override void OnDisabled() => Live.Remove(this);
}

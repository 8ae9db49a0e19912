using System.Numerics;
using Marlo.Engine.Ui;

namespace Marlo.Engine.Desktop;

/// <summary>
/// Maps points of an object's local plane to window pixels (origin top-left, y down) through the object's
/// world transform and the camera: both are affine for the orthographic views drawn here, so three
/// projected points give the whole map and every vertex after that costs two multiply-adds.
/// </summary>
internal readonly struct ScreenAffine
{
    private ScreenAffine(Vector2 origin, Vector2 axisX, Vector2 axisY)
    {
        Origin = origin;
        AxisX = axisX;
        AxisY = axisY;
    }

    public Vector2 Origin { get; }

    public Vector2 AxisX { get; }

    public Vector2 AxisY { get; }

    /// <summary>Neither rotated nor sheared: local axes run along the window's.</summary>
    public bool IsAxisAligned => MathF.Abs(AxisX.Y) < 1e-6f && MathF.Abs(AxisY.X) < 1e-6f;

    public static ScreenAffine For(in Matrix4x4 localToWorld, Camera? camera, int screenHeight)
    {
        var o = Project(Vector3.Transform(Vector3.Zero, localToWorld), camera, screenHeight);
        var x = Project(Vector3.Transform(Vector3.UnitX, localToWorld), camera, screenHeight);
        var y = Project(Vector3.Transform(Vector3.UnitY, localToWorld), camera, screenHeight);
        return new ScreenAffine(o, x - o, y - o);
    }

    public Vector2 Map(float x, float y) => Origin + AxisX * x + AxisY * y;

    public ScreenAffine Shifted(Vector2 by) => new(Origin + by, AxisX, AxisY);

    private static Vector2 Project(Vector3 world, Camera? camera, int screenHeight)
    {
        var s = UiScreen.WorldToScreen(world, camera);
        return new Vector2(s.X, screenHeight - s.Y);
    }
}

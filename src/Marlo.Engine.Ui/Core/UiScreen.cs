using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>
/// Conversions between world points and screen pixels (origin bottom-left, y up) through the camera the
/// toolkit draws with: the current event camera's, else the main camera, else a default orthographic view
/// of size 1 at the origin.
/// </summary>
public static class UiScreen
{
    public static Camera? ActiveCamera => UiEventCamera.Current?.Camera ?? Camera.Main;

    public static float UnitsPerPixel(Camera? camera = null)
    {
        camera ??= ActiveCamera;
        return camera?.UnitsPerPixel ?? 2f / Math.Max(1, ScreenInfo.Height);
    }

    public static Vector3 WorldToScreen(Vector3 world, Camera? camera = null)
    {
        camera ??= ActiveCamera;
        if (camera != null)
        {
            return camera.WorldToScreenPoint(world);
        }
        var k = ScreenInfo.Height * 0.5f;
        return new Vector3(world.X * k + ScreenInfo.Width * 0.5f, world.Y * k + ScreenInfo.Height * 0.5f, world.Z);
    }

    public static Vector3 ScreenToWorld(Vector3 screen, Camera? camera = null)
    {
        camera ??= ActiveCamera;
        if (camera != null)
        {
            return camera.ScreenToWorldPoint(screen);
        }
        var u = 2f / Math.Max(1, ScreenInfo.Height);
        return new Vector3((screen.X - ScreenInfo.Width * 0.5f) * u, (screen.Y - ScreenInfo.Height * 0.5f) * u, screen.Z);
    }

    /// <summary>The screen rectangle covering four world corners (bottom-left, top-left, top-right, bottom-right).</summary>
    public static RectF CornersToScreen(ReadOnlySpan<Vector3> corners, Camera? camera = null)
    {
        camera ??= ActiveCamera;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var c in corners)
        {
            var s = WorldToScreen(c, camera);
            x0 = Math.Min(x0, s.X);
            y0 = Math.Min(y0, s.Y);
            x1 = Math.Max(x1, s.X);
            y1 = Math.Max(y1, s.Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public static RectF Intersect(RectF a, RectF b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.XMax, b.XMax);
        var y1 = Math.Min(a.YMax, b.YMax);
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public static bool Overlaps(RectF a, RectF b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}

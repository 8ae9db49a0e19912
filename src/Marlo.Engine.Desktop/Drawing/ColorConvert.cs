/*
 * Scales float channels to bytes, rounded and clamped (0.5 gives 128); alpha comes from the
 * argument, not c.A.
 */
namespace Marlo.Engine.Desktop;

internal static class ColorConvert
{
    public static Raylib_cs.Color ToRaylib(Color c, float alpha) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(alpha * 255f + 0.5f, 0, 255));
}

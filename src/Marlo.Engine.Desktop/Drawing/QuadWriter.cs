using System.Numerics;
using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>
/// Feeds textured quads and triangles to the drawing library's batch, vertex by vertex, so that widgets,
/// glyphs, meshes and particles share one path whatever their rotation or scale.
/// </summary>
internal static class QuadWriter
{
    /// <summary>A local rectangle (x0, y0 bottom-left to x1, y1 top-right) with texture coordinates (v down).</summary>
    public static void Quad(in ScreenAffine map, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Raylib_cs.Color tint)
    {
        var tl = map.Map(x0, y1);
        var bl = map.Map(x0, y0);
        var br = map.Map(x1, y0);
        var tr = map.Map(x1, y1);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(tr.X, tr.Y);
    }

    /// <summary>One vertex of a triangle list, its point already in window pixels.</summary>
    public static void Vertex(Vector2 at, Vector2 uv, Raylib_cs.Color tint)
    {
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(at.X, at.Y);
    }

    /// <summary>Starts quads with a texture; id 0 draws flat colour through the library's white texture.</summary>
    public static void BeginQuads(uint textureId)
    {
        Rlgl.SetTexture(textureId == 0 ? Rlgl.GetTextureIdDefault() : textureId);
        Rlgl.Begin(DrawMode.Quads);
    }

    public static void BeginTriangles(uint textureId)
    {
        Rlgl.SetTexture(textureId == 0 ? Rlgl.GetTextureIdDefault() : textureId);
        Rlgl.Begin(DrawMode.Triangles);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}

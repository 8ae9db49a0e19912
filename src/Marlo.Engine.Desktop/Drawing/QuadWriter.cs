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

    /// <summary>
    /// One triangle, its points already in window pixels, sent as a quad with its last corner twice: the
    /// batch keeps one drawing mode per texture run, and every other thing here is drawn as quads.
    /// </summary>
    public static void Triangle(Vector2 a, Vector2 ua, Raylib_cs.Color ca, Vector2 b, Vector2 ub, Raylib_cs.Color cb, Vector2 c, Vector2 uc, Raylib_cs.Color cc)
    {
        Vertex(a, ua, ca);
        Vertex(b, ub, cb);
        Vertex(c, uc, cc);
        Vertex(c, uc, cc);
    }

    /// <summary>Starts quads with a texture; id 0 draws flat colour through the library's white texture.</summary>
    public static void BeginQuads(uint textureId)
    {
        var id = textureId == 0 ? Rlgl.GetTextureIdDefault() : textureId;
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        // Starting a new mode resets the run's texture to the default one: name it again.
        Rlgl.SetTexture(id);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 at, Vector2 uv, Raylib_cs.Color tint)
    {
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(at.X, at.Y);
    }
}

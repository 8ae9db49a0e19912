/*
 * Draws a renderer's mesh one sub-mesh at a time, using a single map from mesh space to window
 * pixels. For each sub-mesh it picks a material and texture, opens the material's program if there
 * is one, sends the triangles through QuadWriter, then closes both in reverse order. The texture
 * cache and shading come from the caller and are not disposed here.
 */
using System.Numerics;
using Marlo.Engine.Ui;
using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>
/// Draws a renderer's mesh (plain meshes, particles, skeletons) through the UI camera's view: every vertex
/// placed by the renderer's matrix, each run of triangles with its material's program and values.
/// </summary>
internal sealed class RendererDrawer
{
    private readonly TextureCache _textures;
    private readonly MaterialShading _shading;

    public RendererDrawer(TextureCache textures, MaterialShading shading)
    {
        _textures = textures;
        _shading = shading;
    }

    public void Draw(Renderer renderer, Camera? camera, int screenHeight)
    {
        var mesh = renderer.GetDrawMesh();
        if (mesh == null || mesh.IndexCount == 0)
        {
            return;
        }
        var map = ScreenAffine.For(renderer.DrawMatrix, camera, screenHeight);
        var vertices = mesh.Vertices;
        var uv = mesh.Uv;
        var colors = mesh.Colors;
        var triangles = mesh.Triangles;
        var root = UiRoot.Of(renderer.SceneObject);
        // With no UI root, the clip area is measured from the world origin.
        var clipOrigin = root?.Transform.Position ?? Vector3.Zero;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var run = mesh.GetSubMesh(s);
            var material = renderer.GetSharedMaterial(s);
            var image = renderer.GetDrawTexture(s) ?? (material == null ? null : MaterialShading.MainTextureOf(material));
            // Id 0 makes BeginQuads use the white texture, so the run shows flat colour.
            var textureId = image != null && _textures.TryGet(image, out var tex) ? tex.Id : 0u;
            var shaded = _shading.Begin(material, clipOrigin, camera);
            // Without a program of its own the library's plain one draws it: the colour goes on the vertices.
            var tint = !shaded && material != null && material.HasProperty(ShaderProperties.Color) ? material.GetColor(ShaderProperties.Color) : Color.White;
            QuadWriter.BeginQuads(textureId);
            // The end is capped at the index array, and an incomplete last triangle is skipped: 8
            // indices from 0 draw two triangles.
            var end = Math.Min(run.IndexStart + run.IndexCount, triangles.Length);
            for (var i = run.IndexStart; i + 2 < end; i += 3)
            {
                int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
                QuadWriter.Triangle(
                    Place(map, vertices[a]), uv[a], Tint(colors, a, tint),
                    Place(map, vertices[b]), uv[b], Tint(colors, b, tint),
                    Place(map, vertices[c]), uv[c], Tint(colors, c, tint));
            }
            QuadWriter.End();
            // A false Begin changed nothing, so there is nothing to end.
            if (shaded)
            {
                _shading.End();
            }
        }
    }

    private static Vector2 Place(in ScreenAffine map, Vector3 v) => map.Map(v.X, v.Y);

    private static Raylib_cs.Color Tint(ReadOnlySpan<Color> colors, int index, Color tint)
    {
        // A mesh without colours counts as white. Alphas multiply too: 0.5 by 0.5 gives 0.25, byte
        // 64.
        var c = colors.IsEmpty ? Color.White : colors[index];
        return ColorConvert.ToRaylib(new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B), c.A * tint.A);
    }
}

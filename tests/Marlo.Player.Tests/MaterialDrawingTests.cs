/*
 * Draws four quads in one screenshot, each with its own material setup, and samples pixels to see
 * what the clip and split programs did. The local function Quad builds a quad with the red texture
 * and returns its material, which the test then adjusts before the shot is taken. The quads are
 * 100 high and 200 apart, so no sample can pick up a neighbour.
 */
using System.Numerics;
using Marlo.Engine;
using RColor = Raylib_cs.Color;

namespace Marlo.Player.Tests;

/// <summary>What the built-in programs make of a material's "_Area", "_AlphaTex" and "_Color".</summary>
[Collection(WindowCollection.Name)]
public sealed class MaterialDrawingTests
{
    private readonly WindowFixture _fixture;

    public MaterialDrawingTests(WindowFixture fixture) => _fixture = fixture;

    [XvfbFact]
    public void Clip_programs_cut_to_the_area_unless_it_is_zero_and_take_alpha_and_colour_from_the_material()
    {
        using var scene = new DrawnScene(_fixture);
        var red = scene.Atlas(8, 8, [(0, 0, 8, 8, new RColor(255, 0, 0, 255))], ("all", new SpriteRect(0, 0, 8, 8))).Texture;
        // Left half opaque, right half fully transparent.
        var mask = scene.Atlas(8, 8, [(0, 0, 4, 8, new RColor(255, 255, 255, 255)), (4, 0, 4, 8, new RColor(0, 0, 0, 255))], ("all", new SpriteRect(0, 0, 8, 8))).Texture;
        var root = scene.RootObject.Transform;
        // A 200 × 100 quad at each height; UI units are world units × 667 here.
        Material Quad(string name, float y, string shader)
        {
            var filter = scene.Add<MeshFilter>(name, position: new Vector3(0, y, 0));
            var mesh = new Mesh(name);
            // The v coordinate is 0 along the top edge and 1 along the bottom, so the picture's
            // first row lands at the top.
            mesh.Set([new(-100, -50, 0), new(-100, 50, 0), new(100, 50, 0), new(100, -50, 0)],
                [new(0, 1), new(0, 0), new(1, 0), new(1, 1)], ReadOnlySpan<Color>.Empty, [0, 1, 2, 0, 2, 3]);
            filter.Mesh = mesh;
            var m = new Material(BuiltinShaders.Find(shader)!) { RenderQueue = 3000 };
            m.SetTexture(ShaderProperties.MainTex, red);
            filter.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = m;
            return m;
        }
        // The area is given in world units, so UI lengths are scaled by the root: at 1/667, 350
        // and 450 become about 0.525 and 0.675.
        var k = root.LocalScale.X;
        var cut = Quad("cut", 400, BuiltinShaders.SkeletonClip);
        // The left half only: world x from -100 to 0 UI units, the quad's full height.
        cut.SetVector(ShaderProperties.Area, new Vector4(-100 * k, 350 * k, 0, 450 * k));
        // An all-zero area means no clipping, not an empty window, so both halves must show.
        var whole = Quad("whole", 200, BuiltinShaders.ParticleClip);
        whole.SetVector(ShaderProperties.Area, Vector4.Zero);
        // Both halves of the mask have alpha 255 and differ in brightness, so the right half
        // vanishes only if the program takes transparency from the mask's colour.
        var masked = Quad("masked", 0, BuiltinShaders.SkeletonClip);
        masked.SetTexture(ShaderProperties.AlphaTex, mask);
        var tinted = Quad("tinted", -200, BuiltinShaders.SkeletonSplit);
        // White lets the green tint show unchanged; red multiplied by green would come out black.
        tinted.SetTexture(ShaderProperties.MainTex, BuiltinTextures.White);
        tinted.SetColor(ShaderProperties.Color, new Color(0, 1, 0));

        var shot = scene.Shot();

        AssertPixel(shot, -50, 400, 255, 0, 0);
        // This point lies inside the quad but right of the area's edge at 0, so background here
        // proves the cut.
        AssertBackground(shot, 50, 400);
        AssertPixel(shot, -50, 200, 255, 0, 0);
        AssertPixel(shot, 50, 200, 255, 0, 0);
        AssertPixel(shot, -50, 0, 255, 0, 0);
        AssertBackground(shot, 50, 0);
        // At the picture's edges nothing of the opposite edge is filtered in.
        AssertPixel(shot, -99, 0, 255, 0, 0);
        AssertBackground(shot, 99, 0);
        AssertPixel(shot, 0, -200, 0, 255, 0);
    }

    private static void AssertPixel(Screenshot shot, float x, float y, int r, int g, int b)
    {
        var (px, py) = DrawnScene.Pixel(x, y);
        var p = shot.At(px, py);
        // A tolerance of 40 per channel absorbs blending and filtering differences yet still tells
        // red, green and background apart.
        Assert.True(Math.Abs(p.R - r) < 40 && Math.Abs(p.G - g) < 40 && Math.Abs(p.B - b) < 40, $"at UI ({x}, {y}): {p.R},{p.G},{p.B}");
    }

    private static void AssertBackground(Screenshot shot, float x, float y)
    {
        var (px, py) = DrawnScene.Pixel(x, y);
        var p = shot.At(px, py);
        Assert.True(p.R < 60 && p.G < 60 && p.B < 60, $"at UI ({x}, {y}): {p.R},{p.G},{p.B}, expected background");
    }
}

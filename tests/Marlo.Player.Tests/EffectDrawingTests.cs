using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;
using RColor = Raylib_cs.Color;

namespace Marlo.Player.Tests;

/// <summary>
/// Particles, a skeleton and a polygon mesh drawn among the toolkit's widgets: in render-queue order, cut to
/// their panel's clip area by the clip programs, in the UI camera's space.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EffectDrawingTests
{
    private const string SpinningBar = """
        {"formatVersion":1,"skeleton":"spinner","atlases":["parts"],
         "bones":[{"name":"root"},{"name":"arm","parent":"root"}],
         "slots":[{"name":"arm","bone":"arm","attachment":"bar","attachments":{"bar":{"region":"bar","width":40,"height":500}}}],
         "animations":[{"name":"spin","duration":1,"timelines":[
           {"bone":"arm","property":"rotate","keys":[{"time":0,"value":0},{"time":1,"value":90}]}]}]}
        """;

    private readonly WindowFixture _fixture;

    public EffectDrawingTests(WindowFixture fixture) => _fixture = fixture;

    private static bool IsRed(RColor p) => p.R > 200 && p.G < 80 && p.B < 80;

    private static bool IsYellow(RColor p) => p.R > 200 && p.G > 200 && p.B < 80;

    [XvfbFact]
    public void Particles_and_a_skeleton_in_a_scrolled_clipped_panel_draw_inside_it_above_their_widget_below_the_next_panel()
    {
        using var scene = new DrawnScene(_fixture);
        // Scrolled down by 40: the panel moved down, its clip window kept in place by the offset.
        // The window: UI x -200..200, y 100..400.
        var scroll = scene.Add<UiPanel>("Scroll", position: new Vector3(0, 210, 0));
        scroll.Depth = 1;
        scroll.Clipping = UiClipping.HardClip;
        scroll.BaseClipRegion = new Vector4(0, 0, 400, 300);
        scroll.ClipOffset = new Vector2(0, 40);
        var back = scene.Add<UiSprite>("Back", scroll.Transform, new Vector3(0, 40, 0));
        back.Width = 380;
        back.Height = 280;
        back.Color = new Color(0, 0, 1);
        // Effects of the next panel up must stay below it: its queues start past theirs.
        var coverPanel = scene.Add<UiPanel>("CoverPanel");
        coverPanel.Depth = 2;
        coverPanel.RenderQueueMode = UiRenderQueueMode.StartAt;
        coverPanel.StartingRenderQueue = 3010;
        var cover = scene.Add<UiSprite>("Cover", coverPanel.Transform, new Vector3(0, 370, 0));
        cover.Width = 400;
        cover.Height = 60;
        cover.Color = new Color(0, 1, 0);

        // 100 red sparks, standing still, spread over a disc reaching well past the window.
        var sparks = scene.Add<ParticleEmitter>("Sparks", scroll.Transform, new Vector3(-100, 40, 0));
        sparks.Seed = 5;
        sparks.StartSpeed = 0;
        sparks.ShapeRadius = 220;
        sparks.EmissionRate = 100000;
        sparks.MaxParticles = 100;
        sparks.StartLifetime = 1000;
        sparks.Looping = true;
        sparks.StartSize = sparks.EndSize = 24;
        sparks.StartColor = sparks.EndColor = new Color(1, 0, 0);

        // A yellow bar 500 long, turning a quarter turn a second about its middle.
        var atlas = scene.Atlas(16, 16, [(0, 0, 16, 16, new RColor(255, 255, 0, 255))], ("bar", new SpriteRect(0, 0, 16, 16)));
        var imp = scene.Add<SkeletonAnimator>("Imp", scroll.Transform, new Vector3(100, 40, 0));
        Assert.True(imp.SetSkeleton(SkeletonJson.Read(SpinningBar), [atlas]));
        imp.controllerMaterialByOut = true;

        scene.Step();
        Assert.Equal(100, sparks.ParticleCount);
        var queue = back.DrawCall!.RenderQueue;
        var area = ClipArea(scroll, scene.RootObject);
        var spark = sparks.Renderer!;
        spark.SharedMaterial = ClipMaterial(BuiltinShaders.ParticleClip, queue + 1, area);
        spark.SharedMaterial.SetTexture(ShaderProperties.MainTex, BuiltinTextures.White);
        imp.needControllerRenderQueue = true;
        imp.renderQueue = queue + 1;
        imp.Play("spin", true);
        scene.Step(0.25f);
        foreach (var copy in imp.repMaterials)
        {
            copy.Shader = BuiltinShaders.Find(BuiltinShaders.SkeletonClip);
            copy.SetVector(ShaderProperties.Area, area);
        }

        var shot = scene.Shot(0.25f);

        // Sparks lie outside the window on every side and under the cover, yet none is drawn there.
        var world = sparks.Transform.LocalToWorld;
        var ui = scene.RootObject.Transform.LocalToWorld;
        Matrix4x4.Invert(ui, out var toUi);
        var placed = sparks.Particles.ToArray().Select(p => Vector3.Transform(Vector3.Transform(p.Position, world), toUi)).ToArray();
        Assert.Contains(placed, p => p.X < -215);
        Assert.Contains(placed, p => p.Y < 85);
        Assert.Contains(placed, p => p.Y > 415);
        Assert.Contains(placed, p => p.Y is > 345 and < 395 && p.X is > -190 and < 190);
        Assert.Equal(0, shot.Count(0, 0, 750, 667 - 400, p => IsRed(p) || IsYellow(p)));
        Assert.Equal(0, shot.Count(0, 667 - 100, 750, 1334, p => IsRed(p) || IsYellow(p)));
        Assert.Equal(0, shot.Count(0, 0, 375 - 200, 1334, p => IsRed(p) || IsYellow(p)));
        Assert.Equal(0, shot.Count(375 + 200, 0, 750, 1334, p => IsRed(p) || IsYellow(p)));
        // Below the next panel: the cover (UI y 340..400) shows green only.
        Assert.Equal(0, shot.Count(375 - 200, 667 - 400, 375 + 200, 667 - 340, p => IsRed(p) || IsYellow(p)));
        Assert.True(shot.Count(375 - 200, 667 - 400, 375 + 200, 667 - 340, p => p.G > 200 && p.R < 80) > 20000);
        // Above the widget they follow: sparks show on the blue back.
        Assert.True(shot.Count(375 - 190, 667 - 330, 375 + 190, 667 - 110, IsRed) > 2000, "no sparks on the back");
        // The bar turned 45 degrees in half a second: along its new axis it shows, where it stood it does not.
        foreach (var d in new[] { -120f, -60f, 0f, 60f, 120f })
        {
            var (x, y) = DrawnScene.Pixel(100 - 0.7071f * d, 250 + 0.7071f * d);
            Assert.True(IsYellow(shot.At(x, y)), $"bar missing {d} along its axis: {shot.At(x, y).R},{shot.At(x, y).G},{shot.At(x, y).B}");
        }
        var (sx, sy) = DrawnScene.Pixel(100, 330);
        Assert.False(IsYellow(shot.At(sx, sy)), "the bar did not turn");
    }

    [XvfbFact]
    public void A_radar_polygon_mesh_adds_its_colour_inside_its_outline_only()
    {
        using var scene = new DrawnScene(_fixture);
        // Six weights round a circle of radius 200, the first straight up, then clockwise; the colour added.
        var weights = new[] { 0.6f, 0.1f, 0.3f, 1.0f, 0.9f, 0.2f };
        var corners = weights.Select((w, i) => (90f - 360f / weights.Length * i) * MathF.PI / 180f)
            .Select((a, i) => new Vector3(weights[i] * MathF.Cos(a), weights[i] * MathF.Sin(a), 0) * 200f).ToList();
        var centre = corners.Aggregate(Vector3.Zero, (a, b) => a + b) / corners.Count;
        var vertices = corners.Append(centre).ToArray();
        var uv = vertices.Select((_, i) => i == corners.Count ? Vector2.Zero : i % 2 == 0 ? new Vector2(1, 0) : new Vector2(0, 1)).ToArray();
        var triangles = Enumerable.Range(0, corners.Count).SelectMany(k => new[] { corners.Count, k, (k + 1) % corners.Count }).ToArray();
        var mesh = new Mesh("radar");
        mesh.Set(vertices, uv, ReadOnlySpan<Color>.Empty, triangles);
        var filter = scene.Add<MeshFilter>("Radar", position: new Vector3(0, -200, 0));
        filter.Mesh = mesh;
        var renderer = filter.SceneObject.AddComponent<MeshRenderer>();
        var material = new Material(BuiltinShaders.Find(BuiltinShaders.FrontAdditive)!) { RenderQueue = 3000 };
        material.SetTexture(ShaderProperties.MainTex, BuiltinTextures.White);
        material.SetColor(ShaderProperties.Color, new Color(0.8f, 0.3f, 0.1f, 0.5f));
        renderer.SharedMaterial = material;

        var shot = scene.Shot();

        // The background (20, 23, 28) plus half of (204, 77, 26).
        var expected = (R: 20 + 102, G: 23 + 38, B: 28 + 13);
        foreach (var (x, y) in new[] { (0f, -150f), (-100f, -60f), (0f, 80f), (30f, -30f) })
        {
            var (px, py) = DrawnScene.Pixel(x, -200 + y);
            var p = shot.At(px, py);
            Assert.True(Math.Abs(p.R - expected.R) < 12 && Math.Abs(p.G - expected.G) < 12 && Math.Abs(p.B - expected.B) < 12,
                $"inside at ({x}, {y}): {p.R},{p.G},{p.B}");
        }
        // Between the short spokes the circle stays empty: towards the 0.1 and 0.2 weights, and past the top one.
        foreach (var (x, y) in new[] { (86f, 50f), (-90f, 52f), (0f, 130f), (120f, -120f) })
        {
            var (px, py) = DrawnScene.Pixel(x, -200 + y);
            var p = shot.At(px, py);
            Assert.True(p.R < 40 && p.G < 40 && p.B < 40, $"outside at ({x}, {y}): {p.R},{p.G},{p.B}");
        }
    }

    [XvfbFact]
    public void A_steady_frame_of_widgets_labels_particles_and_skeletons_allocates_nothing()
    {
        using var scene = new DrawnScene(_fixture);
        var atlas = scene.Atlas(16, 16, [(0, 0, 16, 16, new RColor(255, 255, 0, 255))], ("bar", new SpriteRect(0, 0, 16, 16, 4, 4, 4, 4)));
        var panel = scene.Add<UiPanel>("Panel");
        panel.Clipping = UiClipping.HardClip;
        panel.BaseClipRegion = new Vector4(0, 0, 600, 600);
        var sliced = scene.Add<UiSprite>("Sliced", panel.Transform);
        sliced.Atlas = atlas;
        sliced.SpriteName = "bar";
        sliced.Type = UiSpriteType.Sliced;
        sliced.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        var label = scene.Add<UiLabel>("Label", panel.Transform);
        label.Width = 200;
        label.Text = "alpha beta gamma 你好世界你好世界";
        var sparks = scene.Add<ParticleEmitter>("Sparks", panel.Transform);
        sparks.Looping = true;
        sparks.EmissionRate = 400;
        sparks.StartLifetime = 0.5f;
        var imp = scene.Add<SkeletonAnimator>("Imp", panel.Transform);
        Assert.True(imp.SetSkeleton(SkeletonJson.Read(SpinningBar), [atlas]));
        imp.controllerMaterialByOut = true;
        imp.Play("spin", true);
        for (var i = 0; i < 60; i++)
        {
            scene.Step();
        }
        sparks.Renderer!.SharedMaterial = ClipMaterial(BuiltinShaders.ParticleClip, 3001, ClipArea(panel, scene.RootObject));
        foreach (var copy in imp.repMaterials)
        {
            copy.Shader = BuiltinShaders.Find(BuiltinShaders.SkeletonClip);
            copy.SetVector(ShaderProperties.Area, ClipArea(panel, scene.RootObject));
        }
        scene.Step();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            scene.Step();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(sparks.MaxParticles, sparks.ParticleCount);
        Assert.Equal(0, allocated);
    }

    /// <summary>The panel's clip window in world units from the UI root: x min, y min, x max, y max.</summary>
    private static Vector4 ClipArea(UiPanel panel, SceneObject root)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        panel.GetWorldCorners(corners);
        var o = root.Transform.Position;
        return new Vector4(corners[0].X - o.X, corners[0].Y - o.Y, corners[2].X - o.X, corners[2].Y - o.Y);
    }

    private static Material ClipMaterial(string shader, int queue, Vector4 area)
    {
        var m = new Material(BuiltinShaders.Find(shader)!) { RenderQueue = queue };
        m.SetVector(ShaderProperties.Area, area);
        return m;
    }
}

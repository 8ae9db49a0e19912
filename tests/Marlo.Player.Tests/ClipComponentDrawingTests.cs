/*
 * Checks by pixel what the window draws when sorting and clipping components steer effects, and
 * what a steady frame costs in memory. Each test opens a DrawnScene on the shared window, adds
 * widgets and effects under its root, and moves a manual clock frame by frame, so animation angles
 * are known in advance. Components are attached before the first step, while render queues and
 * pictures are read only after frames have run. UI y grows upwards and picture rows grow
 * downwards, so a UI height y is found at row 667 - y.
 */
using System.Numerics;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;
using RColor = Raylib_cs.Color;

namespace Marlo.Player.Tests;

/// <summary>
/// The game's ordering and clipping components driving what the window draws: a particle effect and a
/// skeleton following a widget of a clipping panel, scrolled, and the example radar chart.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ClipComponentDrawingTests
{
    /// <summary>
    /// The bar turns from 0 to 90 degrees in one second, so half a second of play leaves it at 45.
    /// At 500 units it is longer than the clip window is high, which gives the clipping something
    /// to cut.
    /// </summary>
    private const string SpinningBar = """
        {"formatVersion":1,"skeleton":"spinner","atlases":["parts"],
         "bones":[{"name":"root"},{"name":"arm","parent":"root"}],
         "slots":[{"name":"arm","bone":"arm","attachment":"bar","attachments":{"bar":{"region":"bar","width":40,"height":500}}}],
         "animations":[{"name":"spin","duration":1,"timelines":[
           {"bone":"arm","property":"rotate","keys":[{"time":0,"value":0},{"time":1,"value":90}]}]}]}
        """;

    private readonly WindowFixture _fixture;

    public ClipComponentDrawingTests(WindowFixture fixture) => _fixture = fixture;

    /// <summary>
    /// Accepts red sparks (green below 80) and the yellow bar (green above 200). The blue back, the
    /// green cover and the dark background all fail on red.
    /// </summary>
    private static bool IsEffect(RColor p) => p.R > 200 && p.B < 80 && (p.G < 80 || p.G > 200);

    [XvfbFact]
    public void Sorted_and_clipped_effects_stay_inside_their_scrolled_panel_between_their_widget_and_the_next_panel()
    {
        using var scene = new DrawnScene(_fixture);
        var scroll = scene.Add<UiPanel>("Scroll", position: new Vector3(0, 250, 0));
        scroll.Depth = 1;
        scroll.Clipping = UiClipping.HardClip;
        scroll.BaseClipRegion = new Vector4(0, 0, 400, 300);
        var back = scene.Add<UiSprite>("Back", scroll.Transform);
        back.Width = 380;
        back.Height = 280;
        back.Color = new Color(0, 0, 1);
        // The next panel's draw call takes the queue the effects take, one above their widget.
        var coverPanel = scene.Add<UiPanel>("CoverPanel");
        coverPanel.Depth = 2;
        var cover = scene.Add<UiSprite>("Cover", coverPanel.Transform, new Vector3(0, 370, 0));
        cover.Width = 400;
        cover.Height = 60;
        cover.Color = new Color(0, 1, 0);

        // The sparks must overrun the clip, or the zero counts outside it would prove nothing:
        // centred at x -100 with radius 220, they reach about x -320, past the window's edge at
        // -200. Zero speed and a lifetime of 1000 seconds keep them where they are born.
        var sparks = scene.Add<ParticleEmitter>("Sparks", back.Transform, new Vector3(-100, 0, 0));
        sparks.Seed = 5;
        sparks.StartSpeed = 0;
        sparks.ShapeRadius = 220;
        sparks.EmissionRate = 100000;
        sparks.StartLifetime = 1000;
        sparks.Looping = true;
        sparks.StartSize = sparks.EndSize = 24;
        sparks.StartColor = sparks.EndColor = new Color(1, 0, 0);
        SortBehavior.Get(sparks.SceneObject, null).widget = back;
        ParticleClip.Set(sparks.SceneObject, ParticleClip.m_stTempShader, ParticleClip.m_stTempShader2);

        var atlas = scene.Atlas(16, 16, [(0, 0, 16, 16, new RColor(255, 255, 0, 255))], ("bar", new SpriteRect(0, 0, 16, 16)));
        // At 45 degrees the bar's ends lie 177 units from its scrolled centre (100, 210) on each
        // axis: one near (277, 33), beyond the right and bottom edges, the other near (-77, 387),
        // under the cover.
        var imp = scene.Add<SkeletonAnimator>("Imp", back.Transform, new Vector3(100, 0, 0));
        Assert.True(imp.SetSkeleton(SkeletonJson.Read(SpinningBar), [atlas]));
        imp.Play("spin", true);
        SpineSortBehavior.Get(imp.SceneObject, null, true).widget = back;
        SpineClip.Set(imp.SceneObject, SpineClip.m_strClipShader, SpineClip.m_strClipShader2);
        scene.Step(0.25f);

        // Scrolled down by 40 as a scroll view does it: the panel moves, its clip offset keeps the window.
        scroll.Transform.LocalPosition = new Vector3(0, 210, 0);
        // 210 + 40 keeps the window centred at UI y 250, while the back slides to y 70..350 and
        // loses its lowest 30 units to the clip.
        scroll.ClipOffset = new Vector2(0, 40);
        var shot = scene.Shot(0.25f);

        var queue = back.DrawCall!.RenderQueue;
        // Cover and effects share a queue number, so the numbers alone do not say which ends up on
        // top; the pixel counts below check that the cover does.
        Assert.Equal(queue + 1, cover.DrawCall!.RenderQueue);
        Assert.Equal(queue + 1, sparks.Renderer!.SharedMaterial!.RenderQueue);
        Assert.All(imp.repMaterials, m => Assert.Equal(queue + 1, m.RenderQueue));
        // The window: UI x -200..200, y 100..400; the cover takes its top 60.
        Assert.Equal(0, shot.Count(0, 0, 750, 667 - 340, IsEffect));
        Assert.Equal(0, shot.Count(0, 667 - 100, 750, 1334, IsEffect));
        Assert.Equal(0, shot.Count(0, 0, 375 - 200, 1334, IsEffect));
        Assert.Equal(0, shot.Count(375 + 200, 0, 750, 1334, IsEffect));
        Assert.True(shot.Count(375 - 200, 667 - 400, 375 + 200, 667 - 340, p => p.G > 200 && p.R < 80) > 20000, "the cover is not whole");
        Assert.True(shot.Count(375 - 190, 667 - 330, 375 + 190, 667 - 110, p => IsEffect(p) && p.G < 80) > 2000, "no sparks above the back");
        // The bar, moved down with the content and turned 45 degrees in its half second.
        foreach (var d in new[] { -120f, -60f, 0f, 60f })
        {
            // 0.7071 is the sine and cosine of 45 degrees: d = 60 probes (57.6, 252.4) and d =
            // -120 probes (184.9, 125.1), both inside the window.
            var (x, y) = DrawnScene.Pixel(100 - 0.7071f * d, 210 + 0.7071f * d);
            Assert.True(shot.At(x, y) is { R: > 200, G: > 200, B: < 80 }, $"bar missing {d} along its axis");
        }
    }

    [XvfbFact]
    public void The_example_radar_chart_draws_its_six_weights_in_its_colour()
    {
        using var scene = new DrawnScene(_fixture);
        var polygon = scene.Add<PolygonalMesh>("Radar", position: new Vector3(0, -200, 0));
        polygon.UseExample();

        var shot = scene.Shot();

        // The background (20, 23, 28) plus half of (204, 77, 26), added.
        foreach (var (x, y) in new[] { (0f, -150f), (-100f, -60f), (0f, 80f), (30f, -30f) })
        {
            var (px, py) = DrawnScene.Pixel(x, -200 + y);
            var p = shot.At(px, py);
            // Red comes to 20 + 102 = 122. A point the chart misses stays at 20 and one it covers
            // twice reaches 224, so both fall outside the tolerance of 12.
            Assert.True(Math.Abs(p.R - 122) < 12 && Math.Abs(p.G - 61) < 12 && Math.Abs(p.B - 41) < 12, $"inside at ({x}, {y}): {p.R},{p.G},{p.B}");
        }
        foreach (var (x, y) in new[] { (86f, 50f), (-90f, 52f), (0f, 130f), (120f, -120f) })
        {
            var (px, py) = DrawnScene.Pixel(x, -200 + y);
            var p = shot.At(px, py);
            Assert.True(p.R < 40 && p.G < 40 && p.B < 40, $"outside at ({x}, {y}): {p.R},{p.G},{p.B}");
        }
    }

    [XvfbFact]
    public void A_steady_frame_of_widgets_labels_and_sorted_clipped_effects_allocates_nothing()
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
        var sparks = scene.Add<ParticleEmitter>("Sparks", sliced.Transform);
        sparks.Looping = true;
        sparks.EmissionRate = 400;
        // 400 births a second, each living half a second, can keep 200 alive. The count check at
        // the end needs the emitter full, so that births and deaths go on during the measured
        // frames.
        sparks.StartLifetime = 0.5f;
        // No widget is assigned here, unlike in the first test, yet the queue check at the end
        // expects the effect one above its parent, Sliced.
        SortBehavior.Get(sparks.SceneObject, null);
        ParticleClip.Set(sparks.SceneObject, ParticleClip.m_stTempShader, ParticleClip.m_stTempShader2);
        var imp = scene.Add<SkeletonAnimator>("Imp", sliced.Transform);
        Assert.True(imp.SetSkeleton(SkeletonJson.Read(SpinningBar), [atlas]));
        imp.Play("spin", true);
        SpineSortBehavior.Get(imp.SceneObject, null, true);
        SpineClip.Set(imp.SceneObject, SpineClip.m_strClipShader, SpineClip.m_strClipShader2);
        scene.Add<PolygonalMesh>("Radar", panel.Transform).UseExample();
        // Two seconds of warm-up keep first-use costs out of the measurement and take the
        // particles and the spin through whole cycles.
        for (var i = 0; i < 60; i++)
        {
            scene.Step();
        }

        // Three windows of 30 frames: an allocation of every frame shows in each of them, while a one-off of
        // the window system's (an event of the display under a loaded machine) lands in one at most.
        var windows = new long[3];
        for (var w = 0; w < windows.Length; w++)
        {
            // The counter covers the calling thread only and is not lowered by a collection, so
            // freed memory cannot hide an allocation.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 30; i++)
            {
                scene.Step();
            }
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(sparks.MaxParticles, sparks.ParticleCount);
        Assert.Equal(sliced.DrawCall!.RenderQueue + 1, sparks.Renderer!.SharedMaterial!.RenderQueue);
        Assert.True(windows.Count(a => a == 0) >= 2, "bytes allocated in three windows of 30 frames: " + string.Join(", ", windows));
    }
}

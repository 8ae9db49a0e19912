using System.Numerics;
using BenchmarkDotNet.Attributes;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Desktop;
using Marlo.Engine.Ui;

namespace Marlo.Bench;

/// <summary>
/// One frame in the real window of the 1,000-widget scene (and of its panels with one label each) with 20 clipped particle effects (100 particles
/// each, one per panel) and 10 animated skeletons drawing with their own copies of their materials, all
/// ordered and clipped by the game's components, against the same scene without them, in the same window
/// and run. Needs a display: run it under Xvfb (see bench/README.md).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class EffectsDrawBench
{
    private const string Skeleton = """
        {"formatVersion":1,"skeleton":"walker","atlases":["bench"],
         "bones":[{"name":"root"},{"name":"body","parent":"root","y":10},{"name":"head","parent":"body","y":40},
                  {"name":"armL","parent":"body","x":-20,"y":20},{"name":"armR","parent":"body","x":20,"y":20}],
         "slots":[
           {"name":"body","bone":"body","attachment":"body","attachments":{"body":{"region":"a","width":30,"height":50}}},
           {"name":"head","bone":"head","attachment":"head","attachments":{"head":{"region":"b","width":24,"height":24}}},
           {"name":"armL","bone":"armL","attachment":"arm","attachments":{"arm":{"region":"b","width":8,"height":30}}},
           {"name":"armR","bone":"armR","attachment":"arm","attachments":{"arm":{"region":"a","width":8,"height":30}}}],
         "animations":[{"name":"walk","duration":1,"timelines":[
           {"bone":"armL","property":"rotate","keys":[{"time":0,"value":-30},{"time":0.5,"value":30},{"time":1,"value":-30}]},
           {"bone":"armR","property":"rotate","keys":[{"time":0,"value":30},{"time":0.5,"value":-30},{"time":1,"value":30}]},
           {"bone":"body","property":"translate","keys":[{"time":0,"value":[0,0]},{"time":0.5,"value":[0,6]},{"time":1,"value":[0,0]}]},
           {"slot":"head","property":"color","keys":[{"time":0,"value":[1,1,1,1]},{"time":1,"value":[1,0.5,0.5,1]}]}]}]}
        """;

    public const int Effects = 20;
    public const int ParticlesEach = 100;
    public const int Skeletons = 10;

    /// <summary>50: the whole 1,000-widget scene; 1: the same panels holding one label each.</summary>
    [Params(50, 1)]
    public int WidgetsPerPanel { get; set; }

    private DesktopWindow _window = null!;
    private World _plain = null!;
    private World _effects = null!;
    private GameLoop _plainLoop = null!;
    private GameLoop _effectsLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConfigureConsole(false);
        // Frames as fast as they come: the window paces to its target rate, and 0 counts as one frame a second.
        _window = DesktopWindow.Open(new WindowOptions { TargetFps = 1_000_000, Title = "bench" })
            ?? throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        var atlas = BenchScene.MakeAtlas();
        _plain = new World();
        _plain.MakeCurrent();
        _window.Attach(_plain);
        _plainLoop = new GameLoop(_plain, new RealClock()) { Renderer = _window };
        BenchScene.Build(atlas, WidgetsPerPanel);
        _effects = new World();
        _effects.MakeCurrent();
        _window.Attach(_effects);
        _effectsLoop = new GameLoop(_effects, new RealClock()) { Renderer = _window };
        var panels = BenchScene.Build(atlas, WidgetsPerPanel);
        var emitters = new List<ParticleEmitter>();
        var skeletons = new List<SkeletonAnimator>();
        var data = SkeletonJson.Read(Skeleton);
        for (var p = 0; p < panels.Count; p++)
        {
            emitters.Add(AddSparks(panels[p]));
            if (p < Skeletons)
            {
                skeletons.Add(AddWalker(panels[p], data, atlas));
            }
        }
        for (var i = 0; i < 60; i++)
        {
            PlainFrame();
            EffectsFrame();
        }
        var live = emitters.Sum(e => e.ParticleCount);
        if (live < Effects * ParticlesEach * 9 / 10)
        {
            throw new InvalidOperationException($"only {live} particles alive after warming up");
        }
        if (emitters.Any(e => e.Renderer!.SharedMaterial!.ShaderName != BuiltinShaders.ParticleClip)
            || skeletons.Any(s => s.repMaterials.Length == 0 || s.repMaterials.Any(m => m.ShaderName != BuiltinShaders.SkeletonClip)))
        {
            throw new InvalidOperationException("the effects are not clipped");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _effects.Shutdown();
        _plain.Shutdown();
        _window.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void PlainFrame()
    {
        _plain.MakeCurrent();
        _window.BeginFrame(_plain);
        _plainLoop.RunFrame();
        _window.EndFrame(_plain);
    }

    [Benchmark]
    public void EffectsFrame()
    {
        _effects.MakeCurrent();
        _window.BeginFrame(_effects);
        _effectsLoop.RunFrame();
        _window.EndFrame(_effects);
    }

    private static ParticleEmitter AddSparks(UiPanel panel)
    {
        var obj = new SceneObject("Sparks");
        obj.Transform.SetParent(panel.Transform, false);
        var e = obj.AddComponent<ParticleEmitter>();
        // Just above the panel's last draw call, cut to its window, as the game sets effects up.
        SortBehavior.Get(obj, null);
        ParticleClip.Set(obj, ParticleClip.m_stTempShader, ParticleClip.m_stTempShader2);
        e.Looping = true;
        e.MaxParticles = ParticlesEach;
        // Far above the rate the lifetime needs: a particle that dies is replaced within a frame or two.
        e.EmissionRate = 20f * ParticlesEach / 1.5f;
        e.StartLifetime = 1.5f;
        e.StartSpeed = 60;
        e.ConeAngle = 360;
        e.StartSize = 10;
        e.EndSize = 4;
        e.StartColor = new Color(1, 0.8f, 0.2f);
        e.EndColor = new Color(1, 0.2f, 0.1f, 0.2f);
        return e;
    }

    private static SkeletonAnimator AddWalker(UiPanel panel, SkeletonData data, SpriteAtlas atlas)
    {
        var obj = new SceneObject("Walker");
        obj.Transform.SetParent(panel.Transform, false);
        obj.Transform.LocalPosition = new Vector3(0, -40, 0);
        var s = obj.AddComponent<SkeletonAnimator>();
        s.SetSkeleton(data, [atlas]);
        s.Play("walk", true);
        SpineSortBehavior.Get(obj, null, true);
        SpineClip.Set(obj, SpineClip.m_strClipShader, SpineClip.m_strClipShader2);
        return s;
    }

}

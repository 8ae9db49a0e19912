using BenchmarkDotNet.Attributes;
using Marlo.Engine;
using Marlo.Engine.Desktop;

namespace Marlo.Bench;

/// <summary>
/// One frame in the real window (update, drawing with scissor clipping, baked fonts, atlas textures, buffer
/// swap) of the 1,000-widget scene against an empty frame in the same window. Needs a display: run it under
/// Xvfb (see bench/README.md).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class WindowDrawBench
{
    private DesktopWindow _window = null!;
    private World _empty = null!;
    private World _scene = null!;
    private GameLoop _emptyLoop = null!;
    private GameLoop _sceneLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConfigureConsole(false);
        // Frames as fast as they come: the window paces to its target rate, and 0 counts as one frame a second.
        _window = DesktopWindow.Open(new WindowOptions { TargetFps = 1_000_000, Title = "bench" })
            ?? throw new InvalidOperationException(DisplayCheck.NoDisplayMessage);
        _empty = new World();
        _emptyLoop = new GameLoop(_empty, new RealClock()) { Renderer = _window };
        _scene = new World();
        _scene.MakeCurrent();
        _window.Attach(_scene);
        _sceneLoop = new GameLoop(_scene, new RealClock()) { Renderer = _window };
        BenchScene.Build(BenchScene.MakeAtlas());
        for (var i = 0; i < 5; i++)
        {
            EmptyFrame();
            SceneFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Shutdown();
        _empty.Shutdown();
        _window.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _empty.MakeCurrent();
        _window.BeginFrame(_empty);
        _emptyLoop.RunFrame();
        _window.EndFrame(_empty);
    }

    [Benchmark]
    public void SceneFrame()
    {
        _scene.MakeCurrent();
        _window.BeginFrame(_scene);
        _sceneLoop.RunFrame();
        _window.EndFrame(_scene);
    }
}

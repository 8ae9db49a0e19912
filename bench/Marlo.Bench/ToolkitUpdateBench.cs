using BenchmarkDotNet.Attributes;
using Marlo.Engine;

namespace Marlo.Bench;

/// <summary>
/// One headless frame of the 1,000-widget scene (panel updates, draw-call upkeep, widget rectangles and
/// clip tests) against one frame of an empty world, with allocations per frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ToolkitUpdateBench
{
    private HeadlessHost _empty = null!;
    private HeadlessHost _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConfigureConsole(false);
        _empty = new HeadlessHost();
        _empty.RunFrames(3);
        _scene = new HeadlessHost();
        BenchScene.Build(BenchScene.MakeAtlas());
        // Settle: first frames start components and build every draw call.
        _scene.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _scene.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _empty.World.MakeCurrent();
        _empty.Step();
    }

    [Benchmark]
    public void ToolkitFrame()
    {
        _scene.World.MakeCurrent();
        _scene.Step();
    }
}

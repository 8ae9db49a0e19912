using BenchmarkDotNet.Attributes;
using Marlo.Engine;

namespace Marlo.Bench;

/// <summary>Cost of one frame of the loop with 1,000 objects each carrying a per-frame component, against an empty world.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LoopBench
{
    private sealed class Spinner : Component
    {
        public float Angle;

        protected override void OnFrame() => Angle += GameTime.DeltaTime;
    }

    private World _empty = null!;
    private World _busy = null!;
    private GameLoop _emptyLoop = null!;
    private GameLoop _busyLoop = null!;
    private ManualClock _clock = null!;

    // Each case runs its loop in its own world's flow, as a host does: a loop driven from another world's
    // flow switches the flow to its own world for every frame.
    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        Setup();
        _empty.MakeCurrent();
    }

    [GlobalSetup(Target = nameof(ThousandComponentsFrame))]
    public void SetupBusy()
    {
        Setup();
        _busy.MakeCurrent();
    }

    private void Setup()
    {
        Log.ConfigureConsole(false);
        _clock = new ManualClock();
        _empty = new World();
        _emptyLoop = new GameLoop(_empty, _clock);
        _busy = new World();
        _busy.MakeCurrent();
        for (var i = 0; i < 1000; i++)
        {
            new SceneObject("spinner" + i, _busy).AddComponent<Spinner>();
        }
        _busyLoop = new GameLoop(_busy, _clock);
        // Warm the loop so starts and list growth are behind us: what is measured is the steady state.
        for (var i = 0; i < 10; i++)
        {
            _clock.Advance(1.0 / 60);
            _busyLoop.RunFrame();
            _emptyLoop.RunFrame();
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame()
    {
        _clock.Advance(1.0 / 60);
        _emptyLoop.RunFrame();
    }

    [Benchmark]
    public void ThousandComponentsFrame()
    {
        _clock.Advance(1.0 / 60);
        _busyLoop.RunFrame();
    }
}

namespace Marlo.Engine;

/// <summary>
/// Advances a world one frame at a time: the fixed steps due since the last frame, start hooks, per-frame
/// hooks, frame tasks, after-frame hooks, before-draw hooks, drawing (with the overlay pass) and end-of-frame tasks.
/// </summary>
public sealed class GameLoop
{
    private readonly World _world;
    private readonly IClock _clock;
    private double _startedAt;
    private double _lastFrameAt;
    private bool _started;
    private double _time;
    private double _fixedTime;

    public GameLoop(World world, IClock clock)
    {
        _world = world;
        _clock = clock;
        // The first frame's delta is the time since the loop was made, like every later frame's.
        _startedAt = clock.Now;
        _lastFrameAt = _startedAt;
    }

    public World World => _world;

    public IClock Clock => _clock;

    /// <summary>Draws each frame; null runs headless (the overlay pass still runs on <see cref="OverlayCanvas"/>).</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Receives the overlay pass when there is no renderer.</summary>
    public IOverlayCanvas? OverlayCanvas { get; set; }

    /// <summary>Runs one frame; while it runs, its world is the current one on this thread.</summary>
    public void RunFrame()
    {
        var previous = World.EnterRun(_world);
        try
        {
            RunFrameOfWorld();
        }
        finally
        {
            World.LeaveRun(previous);
        }
    }

    private void RunFrameOfWorld()
    {
        var time = _world.Time;
        var now = _clock.Now;
        if (!_started)
        {
            _started = true;
            Log.SetMainThread();
        }
        var unscaled = (float)Math.Max(0, now - _lastFrameAt);
        _lastFrameAt = now;
        var delta = Math.Min(unscaled, time.MaximumDeltaTime) * time.TimeScale;
        time.UnscaledDeltaTime = unscaled;
        time.UnscaledTime += unscaled;
        time.RealtimeSinceStartup = (float)(now - _startedAt);
        time.DeltaTime = delta;
        time.SmoothDeltaTime = time.FrameCount == 0 ? delta : time.SmoothDeltaTime + (delta - time.SmoothDeltaTime) * 0.2f;
        _time += delta;
        time.Time = (float)_time;

        Log.DispatchPending();
        _world.RunPendingStarts();
        RunFixedSteps(time);
        _world.RunPendingStarts();
        _world.RunFrame();
        _world.Tasks.Tick();
        _world.RunAfter();
        _world.RunBeforeDraw();
        if (Renderer != null)
        {
            Renderer.Render(_world);
        }
        else if (OverlayCanvas != null)
        {
            _world.RunOverlayPass(OverlayCanvas);
        }
        _world.Tasks.TickEndOfFrame();
        time.FrameCount++;
    }

    private void RunFixedSteps(TimeState time)
    {
        var step = time.FixedDeltaTime;
        if (step <= 0)
        {
            return;
        }
        // A small tolerance keeps rounding from dropping a step that is due exactly now.
        while (_fixedTime + step <= _time + step * 1e-4)
        {
            _fixedTime += step;
            time.FixedTime = (float)_fixedTime;
            time.InFixedStep = true;
            try
            {
                _world.RunFixed();
            }
            finally
            {
                time.InFixedStep = false;
            }
        }
    }
}

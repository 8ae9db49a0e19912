namespace Marlo.Engine;

/// <summary>The clock values of the running world; the loop writes them, <see cref="GameTime"/> reads them.</summary>
public sealed class TimeState
{
    public float Time { get; internal set; }
    public float DeltaTime { get; internal set; }
    public float SmoothDeltaTime { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float RealtimeSinceStartup { get; internal set; }
    public float FixedTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float TimeScale { get; set; } = 1f;

    /// <summary>Longest game-time step one frame may take; slow frames are clamped to it.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
}

namespace Marlo.Engine;

/// <summary>
/// Time as components see it. Inside a fixed step, <see cref="Time"/> and <see cref="DeltaTime"/> give the
/// fixed-step values. Main thread only: workers read a copy that the game keeps for them.
/// </summary>
public static class GameTime
{
    private static TimeState State => World.Current?.Time ?? Fallback;
    private static readonly TimeState Fallback = new();

    public static float Time => State.InFixedStep ? State.FixedTime : State.Time;
    public static float DeltaTime => State.InFixedStep ? State.FixedDeltaTime : State.DeltaTime;
    public static float SmoothDeltaTime => State.SmoothDeltaTime;
    public static float UnscaledTime => State.UnscaledTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float RealtimeSinceStartup => State.RealtimeSinceStartup;
    public static float FixedTime => State.FixedTime;
    public static int FrameCount => State.FrameCount;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = Math.Max(0f, value);
    }
}

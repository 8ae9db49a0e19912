namespace Marlo.Core;

/// <summary>
/// Copies of the engine clock taken at the start of each frame, for worker threads that may not ask the
/// engine; a reader may see the previous frame's value.
/// </summary>
public static class TimeUtils
{
    private static volatile float s_realtimeSinceStartup;
    private static volatile float s_time;

    public static float realtimeSinceStartup
    {
        get => s_realtimeSinceStartup;
        set => s_realtimeSinceStartup = value;
    }

    public static float time
    {
        get => s_time;
        set => s_time = value;
    }
}

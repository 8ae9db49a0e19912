using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Copies of the engine clock taken at the start of each frame, for worker threads that may not ask the
/// engine; a reader may see the previous frame's value.
/// </summary>
public static class TimeUtils
{
    private static readonly HostSlot<float> s_realtimeSinceStartupSlot = new();
    private static float s_realtimeSinceStartup { get => s_realtimeSinceStartupSlot.Value; set => s_realtimeSinceStartupSlot.Value = value; }
    private static readonly HostSlot<float> s_timeSlot = new();
    private static float s_time { get => s_timeSlot.Value; set => s_timeSlot.Value = value; }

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

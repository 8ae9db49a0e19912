/*
 * Forwards to the current world's ScreenState, looked up on each access, so results follow a
 * change of world.
 */
namespace Marlo.Engine;

/// <summary>The current world's screen.</summary>
public static class ScreenInfo
{
    public const int NeverSleep = -1;
    /// <summary>
    /// Keeps what is set while no world is current; a world made later does not receive it.
    /// </summary>
    private static readonly ScreenState Fallback = new();

    private static ScreenState State => World.Current?.Screen ?? Fallback;

    public static int Width => State.Width;
    public static int Height => State.Height;
    public static int DisplayWidth => State.DisplayWidth;
    public static int DisplayHeight => State.DisplayHeight;
    public static float Dpi => State.Dpi;

    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }

    public static bool FullScreen
    {
        get => State.FullScreen;
        set => State.FullScreen = value;
    }
}

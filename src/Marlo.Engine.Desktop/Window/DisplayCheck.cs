namespace Marlo.Engine.Desktop;

public static class DisplayCheck
{
    /// <summary>Whether an X11 or Wayland display is named in the environment.</summary>
    public static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public const string NoDisplayMessage =
        "no display: DISPLAY is not set, so no window can open. Run with --headless, or under Xvfb (run.sh starts one).";
}

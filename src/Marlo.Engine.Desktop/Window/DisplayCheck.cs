using System.Text.RegularExpressions;

namespace Marlo.Engine.Desktop;

public static partial class DisplayCheck
{
    /// <summary>
    /// Whether an X11 or Wayland display is named in the environment and, for a local X display, its server
    /// listens: the drawing library crashes the process when it cannot reach a display it was pointed at.
    /// </summary>
    public static bool HasDisplay() => Problem() == null;

    /// <summary>Why no window can open, or null when a display is there.</summary>
    public static string? Problem()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return NoDisplayMessage;
        }
        var local = LocalDisplay().Match(display);
        if (local.Success && Directory.Exists(SocketFolder) && !File.Exists(Path.Combine(SocketFolder, "X" + local.Groups[1].Value)))
        {
            return $"no display: DISPLAY is {display} but no X server listens there, so no window can open. Run with --headless, or start the server (run.sh starts Xvfb when DISPLAY is unset).";
        }
        return null;
    }

    public const string NoDisplayMessage =
        "no display: DISPLAY is not set, so no window can open. Run with --headless, or under Xvfb (run.sh starts one).";

    private const string SocketFolder = "/tmp/.X11-unix";

    // ":N" or ":N.S" (optionally "unix:"): a server on this machine with its socket in the socket folder.
    [GeneratedRegex(@"^(?:unix)?:([0-9]+)(?:\.[0-9]+)?$")]
    private static partial Regex LocalDisplay();
}

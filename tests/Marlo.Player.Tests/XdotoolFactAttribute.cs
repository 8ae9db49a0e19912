namespace Marlo.Player.Tests;

/// <summary>A fact that sends real X events to the window (Xvfb and xdotool); skipped, saying why, without them.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (!File.Exists("/usr/bin/Xvfb") && !File.Exists("/usr/local/bin/Xvfb"))
        {
            Skip = "Xvfb is not installed here (./setup.sh installs it); the window cannot be tested";
        }
        else if (!File.Exists("/usr/bin/xdotool"))
        {
            Skip = "xdotool is not installed here (apt-get install xdotool); key presses cannot be sent to the window";
        }
    }
}

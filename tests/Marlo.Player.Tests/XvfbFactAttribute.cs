namespace Marlo.Player.Tests;

/// <summary>A fact that needs Xvfb; skipped, saying why, on machines without it.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!File.Exists("/usr/bin/Xvfb") && !File.Exists("/usr/local/bin/Xvfb"))
        {
            Skip = "Xvfb is not installed here (./setup.sh installs it); the window cannot be tested";
        }
    }
}

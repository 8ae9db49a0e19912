using System.Globalization;

namespace Marlo.Player;

/// <summary>The player's command line.</summary>
public sealed class PlayerOptions
{
    public bool Headless { get; private set; }

    /// <summary>Frames to run before exiting; null runs until the window closes or the game quits.</summary>
    public int? Frames { get; private set; }

    public bool ExitAfterUpdate { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public int ScreenshotFrame { get; private set; } = 10;

    public string? ScreenshotFolder { get; private set; }

    /// <summary>A scene template file to show instead of the first scene.</summary>
    public string? ScenePath { get; private set; }

    public string Device { get; private set; } = "android";

    public string? DataDir { get; private set; }

    public string? PackageDir { get; private set; }

    public string Services { get; private set; } = "embedded";

    public List<string> Errors { get; } = new();

    public static PlayerOptions Parse(string[] args)
    {
        var o = new PlayerOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length)
                {
                    o.Errors.Add(a + " needs a value");
                    return string.Empty;
                }
                return args[++i];
            }
            int NextInt()
            {
                var text = Next();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                {
                    o.Errors.Add($"{a}: not a count: '{text}'");
                }
                return n;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = NextInt(); break;
                case "--exit-after-update": o.ExitAfterUpdate = true; break;
                case "--screenshot": o.ScreenshotPath = Next(); break;
                case "--screenshot-frame": o.ScreenshotFrame = Math.Max(1, NextInt()); break;
                case "--screenshot-dir": o.ScreenshotFolder = Next(); break;
                case "--scene": o.ScenePath = Next(); break;
                case "--device": o.Device = Next(); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--package-dir": o.PackageDir = Next(); break;
                case "--services": o.Services = Next(); break;
                default: o.Errors.Add("unknown option " + a); break;
            }
        }
        if (o.Device is not ("android" or "ios" or "desktop"))
        {
            o.Errors.Add("--device must be android, ios or desktop");
        }
        return o;
    }

    public const string Usage =
        "usage: Marlo.Player [--headless] [--frames N] [--exit-after-update] [--screenshot PATH] [--screenshot-frame N]\n" +
        "                    [--screenshot-dir DIR] [--scene TEMPLATE.json] [--device android|ios|desktop]\n" +
        "                    [--data-dir DIR] [--package-dir DIR] [--services embedded|none]";
}

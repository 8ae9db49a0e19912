using Marlo.Engine;

namespace Marlo.Player;

/// <summary>What the command line asked the player to do.</summary>
public sealed record PlayerOptions
{
    public DevicePlatform Device { get; init; } = DevicePlatform.Android;
    public string? DataDir { get; init; }
    public string? PackageDir { get; init; }
    public bool EmbeddedServices { get; init; } = true;
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public bool ExitAfterUpdate { get; init; }
    public string? ScreenshotPath { get; init; }
    public string? CdnDir { get; init; }
    public string? DeviceProfile { get; init; }
    public string? AppPackage { get; init; }

    /// <summary>The frame after which the screenshot is saved.</summary>
    public int ScreenshotFrame { get; init; } = 10;

    /// <summary>Where pictures of named moments go; beside the screenshot when unset.</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>With --exit-after-update: how long the update may show no progress before the player gives up.</summary>
    public int UpdateTimeoutSeconds { get; init; } = 120;

    /// <summary>"--watch-scripts": reload changed scripts of <see cref="ScriptsFolder"/> in the running game.</summary>
    public bool WatchScripts { get; init; }

    /// <summary>The script source folder watched; the repository's content/scripts when not given.</summary>
    public string? ScriptsFolder { get; init; }

    /// <summary>"--console": Lua lines from standard input run in the game's state.</summary>
    public bool Console { get; init; }

    /// <summary>Log every press, drag and click the event cameras hand out, with the object hit.</summary>
    public bool TraceInput { get; init; }

    /// <summary>"--tour": the tour plan file played through the player's input; the run ends with the tour.</summary>
    public string? TourPlan { get; init; }

    /// <summary>"--small-copies": where small copies of a tour's pictures go once it went through.</summary>
    public string? SmallCopies { get; init; }

    /// <summary>A scene template file shown instead of the first scene.</summary>
    public string? ScenePath { get; init; }
}

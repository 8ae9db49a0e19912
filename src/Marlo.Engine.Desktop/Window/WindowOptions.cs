namespace Marlo.Engine.Desktop;

public sealed class WindowOptions
{
    public string Title { get; init; } = "Marlo";

    /// <summary>The design size; the window is scaled down to fit the monitor, keeping the aspect.</summary>
    public int DesignWidth { get; init; } = 750;

    public int DesignHeight { get; init; } = 1334;

    /// <summary>Saved as a PNG after <see cref="ScreenshotFrame"/> frames, when set.</summary>
    public string? ScreenshotPath { get; init; }

    public int ScreenshotFrame { get; init; } = 10;

    /// <summary>Where named moments (<see cref="ScreenCapture.Request"/>) are saved; beside the screenshot path when unset.</summary>
    public string? ScreenshotFolder { get; init; }

    public int TargetFps { get; init; } = 60;
}

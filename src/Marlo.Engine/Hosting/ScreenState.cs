namespace Marlo.Engine;

/// <summary>The window or device screen; the host sets the sizes, the game sets the rest.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 750;
    public int Height { get; set; } = 1334;
    public int DisplayWidth { get; set; } = 750;
    public int DisplayHeight { get; set; } = 1334;
    public float Dpi { get; set; } = 326f;

    /// <summary>Seconds without input before the device sleeps; -1 never sleeps.</summary>
    public int SleepTimeout { get; set; } = -2;

    public bool FullScreen { get; set; }
}

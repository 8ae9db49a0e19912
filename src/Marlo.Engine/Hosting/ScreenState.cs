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

    private readonly Queue<ScreenCaptureRequest> _captures = new();

    /// <summary>Set by a host that draws the frames and can save them (the window); headless runs cannot.</summary>
    public bool CanCapture { get; set; }

    /// <summary>Asks for a PNG of the next frame drawn; false when nothing draws here, and then nothing is asked.</summary>
    public bool RequestCapture(string path, Action<bool>? done)
    {
        if (!CanCapture)
        {
            return false;
        }
        _captures.Enqueue(new ScreenCaptureRequest(path, done));
        return true;
    }

    /// <summary>The host takes the pictures asked for, in order.</summary>
    public bool TryTakeCapture(out ScreenCaptureRequest request) => _captures.TryDequeue(out request);
}

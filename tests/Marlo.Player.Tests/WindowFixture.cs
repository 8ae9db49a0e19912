using Marlo.Engine;
using Marlo.Engine.Desktop;

namespace Marlo.Player.Tests;

/// <summary>
/// One Xvfb server and one window in this test process for the drawing tests, which drive frames
/// themselves on a manual clock and read back the pixels of the frame they asked for.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    private readonly VirtualDisplay? _display;
    private readonly string? _oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
    private readonly string? _oldWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");

    public WindowFixture()
    {
        Log.ConfigureConsole(false);
        _display = VirtualDisplay.Start(out var reason);
        if (_display == null)
        {
            Problem = reason;
            return;
        }
        // The drawing library reads the display from the native environment when the window opens.
        SetVariable("DISPLAY", _display.Name);
        SetVariable("WAYLAND_DISPLAY", null);
        Window = DesktopWindow.Open(new WindowOptions { Title = "drawing tests", TargetFps = 1000 });
        if (Window == null)
        {
            Problem = "the window did not open on " + _display.Name;
        }
    }

    public DesktopWindow? Window { get; }

    /// <summary>Why there is no window, when there is none.</summary>
    public string? Problem { get; }

    public void Dispose()
    {
        Window?.Dispose();
        _display?.Dispose();
        SetVariable("DISPLAY", _oldDisplay);
        SetVariable("WAYLAND_DISPLAY", _oldWayland);
    }

    // .NET keeps its own copy of the environment; native code reads the process's.
    private static void SetVariable(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value == null)
        {
            _ = UnsetNative(name);
        }
        else
        {
            _ = SetNative(name, value, 1);
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNative(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetNative(string name);
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}

using Marlo.Engine.Ui;
using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>
/// The player's window: it feeds the world its screen size and input before each frame, draws the toolkit
/// and the scene's renderers in one render-queue order, then the overlay pass, and saves screenshots. Open it only where a display exists (<see cref="Open"/>
/// checks and says so).
/// </summary>
public sealed class DesktopWindow : IFrameRenderer, IDisposable
{
    private readonly WindowOptions _options;
    private readonly SceneDrawer _drawer = new();
    private readonly RaylibOverlayCanvas _overlay;
    private readonly List<(Action<bool> Done, bool Saved)> _captured = new();
    private readonly RaylibInput _input = new();
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    private TimeSpan _frameDue;
    private int _frames;
    private bool _closed;

    private DesktopWindow(WindowOptions options)
    {
        _options = options;
        _overlay = new RaylibOverlayCanvas(_drawer.Fonts);
    }

    /// <summary>
    /// A scripted player's input, handed to the world at the start of each frame in place of what the window
    /// read from its mouse and keyboard (which would otherwise move the pointer under a scripted drag); null:
    /// the window's own. The window still polls its events meanwhile.
    /// </summary>
    public InputFeed? ScriptedInput { get; set; }

    /// <summary>Paths of the screenshots saved so far.</summary>
    public List<string> Saved { get; } = new();

    public Color Background { get; set; } = new(0.08f, 0.09f, 0.11f);

    public bool ShouldClose => Raylib.WindowShouldClose();

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>Opens the window, or returns null with a log line when there is no display or it cannot open.</summary>
    public static DesktopWindow? Open(WindowOptions options)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Log.Error(problem);
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.DesignWidth, options.DesignHeight, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("window: could not open a window on display " + Environment.GetEnvironmentVariable("DISPLAY"));
            return null;
        }
        var monitor = Raylib.GetCurrentMonitor();
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (monitorHeight > 0 && options.DesignHeight > monitorHeight * 0.92f)
        {
            var scale = monitorHeight * 0.92f / options.DesignHeight;
            Raylib.SetWindowSize((int)(options.DesignWidth * scale), (int)(options.DesignHeight * scale));
        }
        ButtonEventHook.Install();
        // The window paces its frames itself, polling events while it waits (see BeginFrame).
        Raylib.SetTargetFPS(0);
        UiFonts.Default ??= SystemFonts.LoadDefault();
        var window = new DesktopWindow(options);
        UiTextMetrics.Measurer = window._drawer.Fonts.Measure;
        UiTextMetrics.AdvanceReader = window._drawer.Fonts.ReadAdvances;
        return window;
    }

    /// <summary>Hooks the world to the window: clipboard, and the screen size the host reports.</summary>
    public void Attach(World world)
    {
        world.App.ClipboardReader = () => Raylib.GetClipboardText_() ?? string.Empty;
        world.App.ClipboardWriter = Raylib.SetClipboardText;
        world.Screen.CanCapture = true;
        UpdateScreen(world);
    }

    /// <summary>
    /// Call before each frame: waits for the frame's time, then gives the world the screen size (the window
    /// may have been resized) and the input read meanwhile.
    /// </summary>
    public void BeginFrame(World world)
    {
        WaitForFrame();
        UpdateScreen(world);
        (ScriptedInput ?? _input.Feed).Apply(world.Input);
        // Outside the drawing: a callback may change the scene.
        var captured = _captured.ToArray();
        _captured.Clear();
        foreach (var (done, saved) in captured)
        {
            try
            {
                done(saved);
            }
            catch (Exception e)
            {
                // One failing callback must not end the frame loop.
                Log.Error("window: a screenshot callback failed: " + e);
            }
        }
    }

    /// <summary>Call after each frame: this frame's key presses and typed text are spent.</summary>
    public void EndFrame(World world) => world.Input.EndFrame();

    public void Render(World world)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ColorConvert.ToRaylib(Background, 1f));
        _drawer.Draw(world, Height);
        world.RunOverlayPass(_overlay);
        _frames++;
        if (_options.ScreenshotPath != null && _frames == _options.ScreenshotFrame)
        {
            Save(_options.ScreenshotPath);
        }
        while (ScreenCapture.TryTake(out var moment))
        {
            var folder = _options.ScreenshotFolder ?? Path.GetDirectoryName(_options.ScreenshotPath ?? string.Empty);
            if (!string.IsNullOrEmpty(folder))
            {
                Save(Path.Combine(folder, moment + ".png"));
            }
        }
        while (world.Screen.TryTakeCapture(out var request))
        {
            var saved = SaveReplacing(request.Path);
            if (request.Done != null)
            {
                _captured.Add((request.Done, saved));
            }
        }
        Raylib.EndDrawing();
        // Drawing's end polls the window's events; what it saw is gone at the next poll.
        _input.Read();
    }

    /// <summary>Saves what has been drawn this frame so far as a PNG.</summary>
    public void Save(string path)
    {
        if (Export(path, path))
        {
            Saved.Add(path);
        }
    }

    /// <summary>Writes the frame drawn so far to <paramref name="file"/>; the log names <paramref name="shownAs"/>.</summary>
    private static bool Export(string file, string shownAs)
    {
        // Flush the pending batch so the picture holds everything drawn before the buffers swap.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }
        var saved = Raylib.ExportImage(image, file);
        if (saved)
        {
            Log.Info($"window: screenshot {image.Width}x{image.Height} saved to {shownAs}");
        }
        else
        {
            Log.Error("window: could not save screenshot " + shownAs);
        }
        Raylib.UnloadImage(image);
        return saved;
    }

    /// <summary>
    /// <see cref="Save"/> for a path a game asked for: written beside it under a temporary name and renamed
    /// over it, so an earlier picture there is replaced whole or not at all.
    /// </summary>
    private bool SaveReplacing(string path)
    {
        var full = Path.GetFullPath(path);
        var temp = Path.Combine(Path.GetDirectoryName(full) ?? ".", "." + Path.GetFileNameWithoutExtension(full) + "." + Guid.NewGuid().ToString("N") + ".tmp.png");
        try
        {
            if (!Export(temp, full))
            {
                return false;
            }
            File.Move(temp, full, overwrite: true);
            Saved.Add(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("window: could not save screenshot " + full + ": " + e.Message);
            return false;
        }
        finally
        {
            if (File.Exists(temp))
            {
                File.Delete(temp);
            }
        }
    }

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        UiTextMetrics.Measurer = null;
        UiTextMetrics.AdvanceReader = null;
        _drawer.Dispose();
        ButtonEventHook.Uninstall();
        Raylib.CloseWindow();
    }

    // Polls about every millisecond until the frame is due: a key tapped for a few milliseconds (a
    // synthetic key press, and button events where the button hook is off) is seen instead of vanishing
    // between two polls a frame apart.
    private void WaitForFrame()
    {
        var frame = TimeSpan.FromSeconds(1.0 / Math.Max(1, _options.TargetFps));
        while (true)
        {
            _input.Poll();
            var left = _frameDue - _clock.Elapsed;
            if (left <= TimeSpan.Zero)
            {
                break;
            }
            Thread.Sleep(left < TimeSpan.FromMilliseconds(1) ? left : TimeSpan.FromMilliseconds(1));
        }
        // After a stall the next frames are not hurried to catch up.
        var now = _clock.Elapsed;
        _frameDue = _frameDue + frame < now ? now + frame : _frameDue + frame;
    }

    private void UpdateScreen(World world)
    {
        world.Screen.Width = Width;
        world.Screen.Height = Height;
        var monitor = Raylib.GetCurrentMonitor();
        world.Screen.DisplayWidth = Math.Max(Width, Raylib.GetMonitorWidth(monitor));
        world.Screen.DisplayHeight = Math.Max(Height, Raylib.GetMonitorHeight(monitor));
    }
}

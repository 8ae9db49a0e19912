using Marlo.Engine;
using Marlo.Engine.Desktop;

namespace Marlo.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = PlayerOptions.Parse(args);
        if (options.Errors.Count > 0)
        {
            foreach (var e in options.Errors)
            {
                Console.Error.WriteLine(e);
            }
            Console.Error.WriteLine(PlayerOptions.Usage);
            return 2;
        }
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        finally
        {
            Log.Flush();
        }
    }

    private static int RunHeadless(PlayerOptions options)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Platform = PlatformOf(options) });
        if (!FirstScene.Build(options))
        {
            return 1;
        }
        var frames = options.Frames ?? 120;
        for (var i = 0; i < frames && !host.World.App.QuitRequested; i++)
        {
            host.Step();
        }
        host.Quit();
        return 0;
    }

    private static int RunWindow(PlayerOptions options)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 3;
        }
        using var window = DesktopWindow.Open(new WindowOptions
        {
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotFrame = options.ScreenshotFrame,
            ScreenshotFolder = options.ScreenshotFolder,
        });
        if (window == null)
        {
            return 3;
        }
        using var audio = DesktopAudio.Open();
        var world = new World();
        world.MakeCurrent();
        world.App.Platform = PlatformOf(options);
        window.Attach(world);
        var loop = new GameLoop(world, new RealClock()) { Renderer = window };
        if (!FirstScene.Build(options))
        {
            return 1;
        }
        // A screenshot run ends once the picture is taken, unless a frame count says otherwise.
        var frames = options.Frames ?? (options.ScreenshotPath != null ? options.ScreenshotFrame : int.MaxValue);
        for (var i = 0; i < frames && !window.ShouldClose && !world.App.QuitRequested; i++)
        {
            window.BeginFrame(world);
            loop.RunFrame();
            window.EndFrame(world);
        }
        world.Shutdown();
        world.Release();
        return options.ScreenshotPath != null && window.Saved.Count == 0 ? 1 : 0;
    }

    private static DevicePlatform PlatformOf(PlayerOptions options) => options.Device switch
    {
        "ios" => DevicePlatform.IPhone,
        "desktop" => DevicePlatform.Desktop,
        _ => DevicePlatform.Android,
    };
}

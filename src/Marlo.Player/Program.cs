using System.CommandLine;
using Marlo.Engine;
using Marlo.Engine.Desktop;

namespace Marlo.Player;

public static class Program
{
    public static int Main(string[] args)
    {
        var device = new Option<string>("--device") { Description = "android, ios or desktop", DefaultValueFactory = _ => "android" };
        device.AcceptOnlyFromAmong("android", "ios", "desktop");
        var dataDir = new Option<string?>("--data-dir") { Description = "the writable data folder" };
        var packageDir = new Option<string?>("--package-dir") { Description = "the packaged content folder" };
        var services = new Option<string>("--services") { Description = "embedded or none", DefaultValueFactory = _ => "embedded" };
        services.AcceptOnlyFromAmong("embedded", "none");
        var headless = new Option<bool>("--headless") { Description = "run without a window" };
        var frames = new Option<int?>("--frames") { Description = "stop after this many frames" };
        var exitAfterUpdate = new Option<bool>("--exit-after-update") { Description = "stop once the content update has finished" };
        var screenshot = new Option<string?>("--screenshot") { Description = "save a PNG of the screen here" };
        var screenshotFrame = new Option<int>("--screenshot-frame") { Description = "the frame after which the screenshot is saved", DefaultValueFactory = _ => 10 };
        var screenshotDir = new Option<string?>("--screenshot-dir") { Description = "where pictures of named moments are saved" };
        var scene = new Option<string?>("--scene") { Description = "show this scene template file instead of the first scene" };
        var cdnDir = new Option<string?>("--cdn-dir") { Description = "the content-network tree the embedded services serve" };
        var deviceProfile = new Option<string?>("--device-profile") { Description = "a JSON device profile for the simulated phone" };
        var appPackage = new Option<string?>("--app-package") { Description = "an app package the embedded services offer" };

        var root = new RootCommand("Marlo desktop player")
        {
            device, dataDir, packageDir, services, headless, frames, exitAfterUpdate, screenshot, screenshotFrame, screenshotDir, scene,
            cdnDir, deviceProfile, appPackage,
        };
        root.SetAction(result => Run(new PlayerOptions
        {
            Device = result.GetValue(device) switch
            {
                "ios" => DevicePlatform.IPhone,
                "desktop" => DevicePlatform.Desktop,
                _ => DevicePlatform.Android,
            },
            DataDir = result.GetValue(dataDir),
            PackageDir = result.GetValue(packageDir),
            EmbeddedServices = result.GetValue(services) == "embedded",
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            ExitAfterUpdate = result.GetValue(exitAfterUpdate),
            ScreenshotPath = result.GetValue(screenshot),
            ScreenshotFrame = Math.Max(1, result.GetValue(screenshotFrame)),
            ScreenshotFolder = result.GetValue(screenshotDir),
            ScenePath = result.GetValue(scene),
            CdnDir = result.GetValue(cdnDir),
            DeviceProfile = result.GetValue(deviceProfile),
            AppPackage = result.GetValue(appPackage),
        }));
        return root.Parse(args).Invoke();
    }

    private static int Run(PlayerOptions options)
    {
        DesktopWindow? window = null;
        if (!options.Headless)
        {
            if (!DisplayCheck.HasDisplay())
            {
                Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
                return 3;
            }
            window = DesktopWindow.Open(new WindowOptions
            {
                ScreenshotPath = options.ScreenshotPath,
                ScreenshotFrame = options.ScreenshotFrame,
                ScreenshotFolder = options.ScreenshotFolder,
            });
            if (window == null)
            {
                return 3;
            }
        }
        using (window)
        {
            return Run(options, window);
        }
    }

    private static int Run(PlayerOptions options, DesktopWindow? window)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? Path.Combine("out", "player-data"));
        Directory.CreateDirectory(dataDir);
        Log.ConfigureFile(Path.Combine(dataDir, "player.log"));
        // A scene file is only shown; the first scene runs the game with its content and services.
        using var session = options.ScenePath == null ? PlayerSession.Open(options) : null;
        if (options.ScenePath == null && session == null)
        {
            return 1;
        }
        var world = new World();
        world.MakeCurrent();
        world.App.Platform = options.Device;
        world.App.PersistentDataPath = dataDir;
        if (session != null)
        {
            session.Attach(world);
        }
        else if (options.PackageDir != null)
        {
            world.App.PackagedDataPath = Path.GetFullPath(options.PackageDir);
        }
        using var audio = window != null ? DesktopAudio.Open() : null;
        if (audio != null)
        {
            world.Audio = audio;
        }
        window?.Attach(world);
        var loop = new GameLoop(world, new RealClock()) { Renderer = window };
        if (!FirstScene.Build(options, session?.ListServerUrl))
        {
            world.Shutdown();
            return 1;
        }
        Log.Info($"player: {options.Device}, data folder {dataDir}, {(window == null ? "headless" : $"window {window.Width}x{window.Height}")}");
        // A screenshot run ends once the picture is taken, unless a frame count says otherwise.
        var frameLimit = options.Frames
            ?? (options.ExitAfterUpdate ? int.MaxValue : options.Headless ? 600 : options.ScreenshotPath != null ? options.ScreenshotFrame : int.MaxValue);
        session?.AfterSceneBuilt();
        int? exitCode = null;
        var frameTime = TimeSpan.FromSeconds(1.0 / 60);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var frame = 0; frame < frameLimit && !world.App.QuitRequested; frame++)
        {
            if (window != null)
            {
                if (window.ShouldClose)
                {
                    break;
                }
                window.BeginFrame(world);
                loop.RunFrame();
                window.EndFrame(world);
                if ((exitCode = session?.ExitCode()) != null)
                {
                    break;
                }
                continue;
            }
            loop.RunFrame();
            if ((exitCode = session?.ExitCode()) != null)
            {
                break;
            }
            // Pace the headless loop like a 60 Hz display so timers and downloads behave as on a device.
            var due = frameTime * (frame + 1);
            var wait = due - watch.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }
        world.Shutdown();
        Log.Info($"player: stopped after {world.Time.FrameCount} frames");
        Log.Flush();
        if (exitCode is { } code)
        {
            return code;
        }
        return options.ScreenshotPath != null && window != null && window.Saved.Count == 0 ? 1 : 0;
    }
}

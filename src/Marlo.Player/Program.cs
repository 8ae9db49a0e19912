using System.CommandLine;
using Marlo.Engine;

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

        var root = new RootCommand("Marlo desktop player") { device, dataDir, packageDir, services, headless, frames, exitAfterUpdate, screenshot };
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
        }));
        return root.Parse(args).Invoke();
    }

    private static int Run(PlayerOptions options)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? Path.Combine("out", "player-data"));
        Directory.CreateDirectory(dataDir);
        Log.ConfigureFile(Path.Combine(dataDir, "player.log"));
        var world = new World();
        world.MakeCurrent();
        world.App.Platform = options.Device;
        world.App.PersistentDataPath = dataDir;
        if (options.PackageDir != null)
        {
            world.App.PackagedDataPath = Path.GetFullPath(options.PackageDir);
        }
        var loop = new GameLoop(world, new RealClock());
        FirstScene.Build();
        Log.Info($"player: {options.Device}, data folder {dataDir}");
        var frameLimit = options.Frames ?? (options.Headless ? 600 : int.MaxValue);
        var frameTime = TimeSpan.FromSeconds(1.0 / 60);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var frame = 0; frame < frameLimit && !world.App.QuitRequested; frame++)
        {
            loop.RunFrame();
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
        return 0;
    }
}

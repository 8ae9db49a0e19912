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
        var cdnDir = new Option<string?>("--cdn-dir") { Description = "the content-network tree the embedded services serve" };
        var deviceProfile = new Option<string?>("--device-profile") { Description = "a JSON device profile for the simulated phone" };
        var appPackage = new Option<string?>("--app-package") { Description = "an app package the embedded services offer" };

        var root = new RootCommand("Marlo desktop player") { device, dataDir, packageDir, services, headless, frames, exitAfterUpdate, screenshot, cdnDir, deviceProfile, appPackage };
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
            CdnDir = result.GetValue(cdnDir),
            DeviceProfile = result.GetValue(deviceProfile),
            AppPackage = result.GetValue(appPackage),
        }));
        return root.Parse(args).Invoke();
    }

    private static int Run(PlayerOptions options)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? Path.Combine("out", "player-data"));
        Directory.CreateDirectory(dataDir);
        Log.ConfigureFile(Path.Combine(dataDir, "player.log"));
        return PlayerSession.Run(options, dataDir);
    }
}

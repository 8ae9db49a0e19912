using Marlo.Content;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Player;

/// <summary>
/// One run of the player as a phone: the package and content network (the sample content built on
/// first use, or folders given on the command line), the embedded services, the simulated phone and the
/// first scene, then the loop until the frame limit, a quit, or the end of the update.
/// </summary>
public static class PlayerSession
{
    public const string SampleVersion = "1.0.0:10:10";

    public static int Run(PlayerOptions options, string dataDir)
    {
        var packageDir = Path.GetFullPath(options.PackageDir ?? Path.Combine("out", "package"));
        var cdnDir = Path.GetFullPath(options.CdnDir ?? Path.Combine("out", "cdn"));
        if (options.PackageDir == null && !File.Exists(Path.Combine(packageDir, ClientSettings.FileName)))
        {
            BuildSampleContent(packageDir, cdnDir);
        }
        var settings = ClientSettings.Load(Path.Combine(packageDir, ClientSettings.FileName));
        if (settings == null)
        {
            return 1;
        }
        ClientSettings.Current = settings;

        DevServices.DevServices? services = null;
        if (options.EmbeddedServices)
        {
            services = DevServices.DevServices.StartAsync(new DevServices.DevServicesOptions
            {
                CdnRoot = cdnDir,
                PostKey = settings.strHttpPostKey,
                AppPackagePath = options.AppPackage,
            }).GetAwaiter().GetResult();
            Log.Info("player: embedded services at " + services.BaseUri);
        }
        try
        {
            return Loop(options, dataDir, packageDir, services);
        }
        finally
        {
            services?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int Loop(PlayerOptions options, string dataDir, string packageDir, DevServices.DevServices? services)
    {
        var world = new World();
        world.MakeCurrent();
        world.App.Platform = options.Device;
        world.App.PersistentDataPath = dataDir;
        // A phone hands its packaged-data folder out as a URL.
        world.App.PackagedDataPath = options.Device == DevicePlatform.Android ? "file://" + packageDir : packageDir;
        var profile = options.DeviceProfile == null ? null : DeviceProfile.Load(options.DeviceProfile);
        NativeBridge.plugin = new SimulatedPhone(profile);
        var finished = false;
        ApplicationStart.onUpdateFinished = () =>
        {
            finished = true;
            Log.Info("update state: " + UpdateManager.Instance.updateStateMVo.m_updateState);
            Log.Info("player: update finished, modules started");
        };
        var loop = new GameLoop(world, new RealClock());
        var entry = FirstScene.Build(services?.ListServerUrl);
        entry.AddComponent<UpdateMonitor>();
        Log.Info($"player: {options.Device}, data folder {dataDir}, package {packageDir}");
        var frameLimit = options.Frames ?? (options.Headless && !options.ExitAfterUpdate ? 600 : int.MaxValue);
        var frameTime = TimeSpan.FromSeconds(1.0 / 60);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var exitCode = 0;
        for (var frame = 0; frame < frameLimit && !world.App.QuitRequested; frame++)
        {
            loop.RunFrame();
            if (options.ExitAfterUpdate && finished)
            {
                break;
            }
            if (options.ExitAfterUpdate && SceneObject.Find(UpdateManager.ObjectName) != null
                && UpdateManager.Instance.updateStateMVo.m_updateState is UpdateState.StartDownApp or UpdateState.NoFreeSpace)
            {
                Log.Info("player: the update waits for the player: " + UpdateManager.Instance.updateStateMVo.m_updateState);
                exitCode = 2;
                break;
            }
            // Pace the headless loop like a 60 Hz display so timers and downloads behave as on a device.
            var wait = frameTime * (frame + 1) - watch.Elapsed;
            if (wait > TimeSpan.Zero)
            {
                Thread.Sleep(wait);
            }
        }
        world.Shutdown();
        Log.Info($"player: stopped after {world.Time.FrameCount} frames");
        Log.Flush();
        return exitCode;
    }

    private static void BuildSampleContent(string packageDir, string cdnDir)
    {
        var source = FindContentSource();
        Log.Info("player: building the sample content from " + source);
        ContentBuilder.Build(new ContentBuildOptions
        {
            SourceRoot = source,
            PackageDir = packageDir,
            CdnDir = cdnDir,
            Version = SampleVersion,
            KeyPath = Path.Combine(Path.GetDirectoryName(packageDir)!, "keys", "signing.pem"),
        });
    }

    // The sample content lives in the repository's "content/" folder, above the working folder or the binary.
    private static string FindContentSource()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "content.json")))
                {
                    return candidate;
                }
            }
        }
        throw new DirectoryNotFoundException("the sample content folder (content/content.json) was not found");
    }
}

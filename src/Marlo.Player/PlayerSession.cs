using Marlo.Content;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Player;

/// <summary>
/// The player as a phone: the package and content network (the sample content built on first use, or
/// folders given on the command line), the package settings, the embedded services, the simulated phone,
/// and when to stop for "--exit-after-update".
/// </summary>
public sealed class PlayerSession : IDisposable
{
    /// <summary>Beside the built package: the fingerprint of the content source it was built from.</summary>
    private const string SourceStampFile = ".source-stamp";

    private readonly PlayerOptions m_options;
    private readonly DevServices.EmbeddedServices? m_services;
    private readonly DeviceProfile? m_profile;
    private readonly UpdateWatch m_watch;
    private readonly DownloadHold? m_downloads;
    private bool m_isFinished;

    private PlayerSession(PlayerOptions options, string packageDir, DevServices.EmbeddedServices? services, DeviceProfile? profile, DownloadHold? downloads)
    {
        m_options = options;
        PackageDir = packageDir;
        m_services = services;
        m_profile = profile;
        m_downloads = downloads;
        m_watch = new UpdateWatch(TimeSpan.FromSeconds(options.UpdateTimeoutSeconds));
    }

    public string PackageDir { get; }

    /// <summary>The development services and game server started in-process; null with "--services none".</summary>
    public DevServices.EmbeddedServices? Services => m_services;

    /// <summary>The embedded list server, which replaces the endpoints of the package settings; null without services.</summary>
    public string? ListServerUrl => m_services?.Services.ListServerUrl;

    /// <summary>
    /// The package, content network, settings and services the options name; a <see cref="PlayerError"/>
    /// with one line for the user when any of them cannot be used.
    /// </summary>
    /// <param name="downloads">Holds the embedded content network's downloads until released (a tour's); null holds nothing.</param>
    public static PlayerSession Open(PlayerOptions options, DownloadHold? downloads = null)
    {
        var profile = LoadProfile(options.DeviceProfile);
        string packageDir, cdnDir;
        if (options.PackageDir == null)
        {
            if (options.CdnDir != null)
            {
                // The sample is built into the player's own tree; a tree of the user's is never rebuilt.
                throw new PlayerError(PlayerExit.Usage, "--cdn-dir needs --package-dir: without it the player runs its own sample build");
            }
            packageDir = PlayerFolders.SamplePackage;
            cdnDir = PlayerFolders.SampleCdn;
            EnsureSampleContent(packageDir, cdnDir);
        }
        else
        {
            packageDir = Path.GetFullPath(options.PackageDir);
            // A package built by hand is published beside it, as the builder's own defaults lay them out.
            cdnDir = Path.GetFullPath(options.CdnDir ?? Path.Combine(Path.GetDirectoryName(packageDir) ?? ".", "cdn"));
            if (!Directory.Exists(packageDir))
            {
                throw new PlayerError(PlayerExit.Usage, "no package folder at " + packageDir);
            }
        }
        if (options.EmbeddedServices && !Directory.Exists(cdnDir))
        {
            throw new PlayerError(PlayerExit.Usage, "no content-network tree at " + cdnDir + " (give --cdn-dir, or --services none)");
        }
        StartTrace.Mark("session: folders");
        // The embedded services' ports are bound on a worker while the settings are read; only their post key
        // waits for the settings. Their server then starts on a worker of its own while the first frames draw:
        // requests wait in the port's queue until it answers, and the client retries the list server anyway.
        var postKey = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var starting = options.EmbeddedServices
            ? Task.Run(() => StartServices(options, cdnDir, packageDir, postKey.Task, downloads))
            : null;
        var settingsPath = Path.Combine(packageDir, ClientSettings.FileName);
        var settings = ClientSettings.Load(settingsPath);
        if (settings == null)
        {
            postKey.SetCanceled();
            StopUnused(starting);
            throw new PlayerError(PlayerExit.Usage, "cannot use the package settings " + settingsPath);
        }
        ClientSettings.Current = settings;
        postKey.SetResult(settings.strHttpPostKey);
        StartTrace.Mark("session: settings");
        DevServices.EmbeddedServices? services = null;
        if (starting != null)
        {
            (services, var withReports) = starting.GetAwaiter().GetResult();
            StartTrace.Mark("session: services bound");
            Log.Info($"player: embedded services at {services.Services.BaseUri}, game server at {services.Game.Address}");
            // What the game server passed on, as the other players would see it: the chat filter's work is checkable from the log.
            services.Game.ChatRelayed += (sender, text) => Log.Info($"player: the game server relayed chat from {sender}: {text}");
            _ = services.Services.Ready.ContinueWith(
                started => Log.Error("player: the embedded services did not start: " + started.Exception!.GetBaseException().Message),
                CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            ClientSettings.Current = withReports ?? settings;
        }
        return new PlayerSession(options, packageDir, services, profile, downloads);
    }

    /// <summary>The services bound (their server starting), and the package settings with the report endpoints at them.</summary>
    private static (DevServices.EmbeddedServices services, ClientSettings? withReports) StartServices(
        PlayerOptions options, string cdnDir, string packageDir, Task<string> postKey, DownloadHold? downloads)
    {
        var services = DevServices.EmbeddedServices.Start(game => new DevServices.DevServicesOptions
        {
            CdnRoot = cdnDir,
            PostKey = postKey.GetAwaiter().GetResult(),
            AppPackagePath = options.AppPackage,
            GameServer = game,
            BeforeRequest = downloads == null ? null : downloads.BeforeRequest,
        });
        return (services, WithReportEndpoint(packageDir, services.Services.ReportUrl));
    }

    /// <summary>Stops services started for a session that cannot open; a start that failed has nothing to stop.</summary>
    private static void StopUnused(Task<(DevServices.EmbeddedServices services, ClientSettings? withReports)>? starting)
    {
        try
        {
            starting?.GetAwaiter().GetResult().services.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // Cancelled before the services were bound, or they could not start: nothing runs, and the reason the
            // session cannot open is the settings' one.
        }
    }

    private static DeviceProfile? LoadProfile(string? path)
    {
        if (path == null)
        {
            return null;
        }
        return DeviceProfile.Load(path, out var error)
            ?? throw new PlayerError(PlayerExit.Usage, "cannot use the device profile " + path + ": " + error);
    }

    /// <summary>The package settings with both error-report endpoints at the embedded services.</summary>
    private static ClientSettings? WithReportEndpoint(string packageDir, string reportUrl)
    {
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(packageDir, ClientSettings.FileName)))!.AsObject();
        node["reportUrlLan"] = reportUrl;
        node["reportUrlWan"] = reportUrl;
        return ClientSettings.Parse(node.ToJsonString());
    }

    /// <summary>The package folder (a URL on a phone, as phones hand it out), the simulated phone, the end-of-update hook.</summary>
    public void Attach(World world)
    {
        world.App.PackagedDataPath = m_options.Device == DevicePlatform.Android ? "file://" + PackageDir : PackageDir;
        NativeBridge.plugin = new SimulatedPhone(m_profile);
        ApplicationStart.onUpdateFinished = () =>
        {
            m_isFinished = true;
            Log.Info("update state: " + UpdateManager.Instance.updateStateMVo.m_updateState);
            Log.Info("player: update finished, modules started");
        };
        Log.Info($"player: package {PackageDir}");
    }

    public void AfterSceneBuilt()
    {
        SceneObject.Find(FirstScene.EntryObjectName)?.AddComponent<UpdateMonitor>();
        WarnAboutProfileFlagsWithoutEffect();
    }

    // The account, login and payment answers come from the simulated SDK, which only a phone build of
    // content that uses the SDK asks: anywhere else those flags would be silently ignored.
    private void WarnAboutProfileFlagsWithoutEffect()
    {
        if (m_profile == null || (UpdateParmsData.isUseSDK && m_options.Device != DevicePlatform.Desktop))
        {
            return;
        }
        var unused = new List<string>();
        if (m_profile.isLoginRefused)
        {
            unused.Add("loginRefused");
        }
        if (m_profile.intPayResult != new DeviceProfile().intPayResult)
        {
            unused.Add("payResult");
        }
        if (m_profile.strAccountId != null)
        {
            unused.Add("accountId");
        }
        if (unused.Count > 0)
        {
            Log.Warning("player: the device profile's " + string.Join(", ", unused) + " have no effect: only a phone (--device android or ios) "
                        + "running content whose launch parameters use the SDK asks the simulated SDK");
        }
    }

    /// <summary>
    /// With "--exit-after-update", the exit code once the run has come to an end (see <see cref="PlayerExit"/>);
    /// else, or while the update goes on, null.
    /// </summary>
    public int? ExitCode()
    {
        if (!m_options.ExitAfterUpdate)
        {
            return null;
        }
        if (m_isFinished)
        {
            SceneObject.Find(FirstScene.EntryObjectName)?.GetComponent<UpdateMonitor>()?.Flush();
            return m_watch.Finish(UpdateManager.Instance);
        }
        var manager = SceneObject.Find(UpdateManager.ObjectName) != null ? UpdateManager.Instance : null;
        if (manager != null && manager.updateStateMVo.m_updateState is UpdateState.StartDownApp or UpdateState.NoFreeSpace)
        {
            Log.Info("player: the update waits for the player: " + manager.updateStateMVo.m_updateState);
            return PlayerExit.WaitsForPlayer;
        }
        return m_watch.Stalled(manager?.updateStateMVo) ? PlayerExit.Unreachable : null;
    }

    public void Dispose()
    {
        // A tour that ended before its release step: the held requests must end before the services can stop.
        m_downloads?.Release();
        m_services?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Builds the sample content when it was never built or its source changed since. The package ships
    /// one version and the content network offers a newer one with a few changes (<see cref="SampleUpdate"/>),
    /// so a first run shows the whole update: unpack, check, download, then the changed game. Each source
    /// state gets its own pair of versions, so a data folder from an earlier build updates like a phone would.
    /// </summary>
    private static void EnsureSampleContent(string packageDir, string cdnDir)
    {
        var source = FindContentSource();
        var stamp = SourceFingerprint(source);
        var stampPath = Path.Combine(packageDir, SourceStampFile);
        if (IsBuilt(packageDir, stampPath, stamp))
        {
            return;
        }
        // Players started side by side (tests, a second window) must not build into the same folders at once.
        using var buildLock = BuildLock();
        if (IsBuilt(packageDir, stampPath, stamp))
        {
            return;
        }
        Log.Info("player: building the sample content from " + source + " into " + PlayerFolders.Own);
        var newerSource = Path.Combine(PlayerFolders.Own, "update-source");
        var newerPackage = Path.Combine(PlayerFolders.Own, "update-package");
        // All are the player's own. The network's tree starts empty, so the packaged version is the first
        // one published and the newer one, whose parts extend the packaged one's, always orders after it.
        foreach (var folder in new[] { packageDir, cdnDir, newerSource, newerPackage })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
        var packaged = $"1.0.0:{stamp[..8]}:{stamp[8..16]}";
        var offered = $"1.0.0:{stamp[..8]}.1:{stamp[8..16]}.1";
        try
        {
            ContentBuilder.Build(new ContentBuildOptions
            {
                SourceRoot = source,
                PackageDir = packageDir,
                CdnDir = cdnDir,
                Version = packaged,
                KeyPath = PlayerFolders.SampleKey,
            });
            SampleUpdate.Write(source, newerSource);
            // Only published: the package keeps the older version.
            ContentBuilder.Build(new ContentBuildOptions
            {
                SourceRoot = newerSource,
                PackageDir = newerPackage,
                CdnDir = cdnDir,
                Version = offered,
                KeyPath = PlayerFolders.SampleKey,
            });
        }
        catch (ContentError e)
        {
            // The stamp is written last, so a half-made build is made again at the next start.
            throw new PlayerError(PlayerExit.Usage, "cannot build the sample content: " + e.Message);
        }
        finally
        {
            foreach (var folder in new[] { newerSource, newerPackage })
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, true);
                }
            }
        }
        Log.Info($"player: the package ships {packaged}; the content network offers {offered}");
        File.WriteAllText(stampPath, stamp);
    }

    private static bool IsBuilt(string packageDir, string stampPath, string stamp) =>
        File.Exists(Path.Combine(packageDir, ClientSettings.FileName)) && File.Exists(stampPath) && File.ReadAllText(stampPath) == stamp;

    // An exclusive handle on a file beside the builds; the system drops it when the process ends, however it ends.
    private static FileStream BuildLock()
    {
        Directory.CreateDirectory(PlayerFolders.Own);
        var path = Path.Combine(PlayerFolders.Own, ".build-lock");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (watch.Elapsed < TimeSpan.FromMinutes(5))
            {
                Thread.Sleep(100);
            }
        }
    }

    // Names and bytes of every source file, in a fixed order: any edit gives a new fingerprint.
    private static string SourceFingerprint(string source)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(source, file).Replace('\\', '/') + "\n"));
            hash.AppendData(File.ReadAllBytes(file));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    // The sample content lives in the repository's "content/" folder, above the working folder or the binary.
    private static string FindContentSource()
    {
        var root = PlayerFolders.RepositoryRoot()
            ?? throw new PlayerError(PlayerExit.Usage, "the sample content (content/content.json) is not above the working folder or the player; give --package-dir");
        return Path.Combine(root, "content");
    }
}

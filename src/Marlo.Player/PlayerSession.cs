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
    private bool m_isFinished;

    private PlayerSession(PlayerOptions options, string packageDir, DevServices.EmbeddedServices? services)
    {
        m_options = options;
        PackageDir = packageDir;
        m_services = services;
    }

    public string PackageDir { get; }

    /// <summary>The embedded list server, which replaces the endpoints of the package settings; null without services.</summary>
    public string? ListServerUrl => m_services?.Services.ListServerUrl;

    /// <summary>Null, with an error line, when the package settings cannot be read.</summary>
    public static PlayerSession? Open(PlayerOptions options)
    {
        var packageDir = Path.GetFullPath(options.PackageDir ?? Path.Combine("out", "package"));
        var cdnDir = Path.GetFullPath(options.CdnDir ?? Path.Combine("out", "cdn"));
        if (options.PackageDir == null)
        {
            EnsureSampleContent(packageDir, cdnDir);
        }
        var settings = ClientSettings.Load(Path.Combine(packageDir, ClientSettings.FileName));
        if (settings == null)
        {
            return null;
        }
        ClientSettings.Current = settings;
        DevServices.EmbeddedServices? services = null;
        if (options.EmbeddedServices)
        {
            services = DevServices.EmbeddedServices.StartAsync(game => new DevServices.DevServicesOptions
            {
                CdnRoot = cdnDir,
                PostKey = settings.strHttpPostKey,
                AppPackagePath = options.AppPackage,
                GameServer = game,
            }).GetAwaiter().GetResult();
            Log.Info($"player: embedded services at {services.Services.BaseUri}, game server at {services.Game.Address}");
            ClientSettings.Current = WithReportEndpoint(packageDir, services.Services.ReportUrl) ?? settings;
        }
        return new PlayerSession(options, packageDir, services);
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
        var profile = m_options.DeviceProfile == null ? null : DeviceProfile.Load(m_options.DeviceProfile);
        NativeBridge.plugin = new SimulatedPhone(profile);
        ApplicationStart.onUpdateFinished = () =>
        {
            m_isFinished = true;
            Log.Info("update state: " + UpdateManager.Instance.updateStateMVo.m_updateState);
            Log.Info("player: update finished, modules started");
        };
        Log.Info($"player: package {PackageDir}");
    }

    public void AfterSceneBuilt() => SceneObject.Find(FirstScene.EntryObjectName)?.AddComponent<UpdateMonitor>();

    /// <summary>With "--exit-after-update": 0 once the update has finished, 2 when it waits for the player; else null.</summary>
    public int? ExitCode()
    {
        if (!m_options.ExitAfterUpdate)
        {
            return null;
        }
        if (m_isFinished)
        {
            return 0;
        }
        if (SceneObject.Find(UpdateManager.ObjectName) != null
            && UpdateManager.Instance.updateStateMVo.m_updateState is UpdateState.StartDownApp or UpdateState.NoFreeSpace)
        {
            Log.Info("player: the update waits for the player: " + UpdateManager.Instance.updateStateMVo.m_updateState);
            return 2;
        }
        return null;
    }

    public void Dispose() => m_services?.DisposeAsync().AsTask().GetAwaiter().GetResult();

    /// <summary>
    /// Builds the sample content when it was never built or its source changed since. Each source state
    /// gets its own version, so a data folder from an earlier build updates to it like a phone would.
    /// </summary>
    private static void EnsureSampleContent(string packageDir, string cdnDir)
    {
        var source = FindContentSource();
        var stamp = SourceFingerprint(source);
        var stampPath = Path.Combine(packageDir, SourceStampFile);
        if (File.Exists(Path.Combine(packageDir, ClientSettings.FileName)) && File.Exists(stampPath) && File.ReadAllText(stampPath) == stamp)
        {
            return;
        }
        Log.Info("player: building the sample content from " + source);
        foreach (var folder in new[] { packageDir, cdnDir })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
        ContentBuilder.Build(new ContentBuildOptions
        {
            SourceRoot = source,
            PackageDir = packageDir,
            CdnDir = cdnDir,
            Version = $"1.0.0:{stamp[..8]}:{stamp[8..16]}",
            KeyPath = Path.Combine(Path.GetDirectoryName(packageDir)!, "keys", "signing.pem"),
        });
        File.WriteAllText(stampPath, stamp);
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

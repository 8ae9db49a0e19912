using System.Security.Cryptography;
using Marlo.Core;
using Marlo.DevServices;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>
/// A phone, its package and the game's servers: the package and content-network folders, the signing
/// key, the development services on a loopback port, and app starts run in a headless host.
/// </summary>
internal sealed class UpdateRig : IAsyncDisposable
{
    private readonly TempFolder m_temp = new();
    public readonly ECDsa Signer = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public string PackageDir => m_temp.Path + "/package";
    public string CdnRoot => m_temp.Path + "/cdn";
    public string DataDir => m_temp.Path + "/data";
    public string Root => m_temp.Path;

    public DevServices.DevServices Services { get; private set; } = null!;

    /// <summary>Where the client is told the content network is: the services, or a proxy in front of them.</summary>
    public Func<string>? ListServerUrl { get; set; }

    public static async Task<UpdateRig> StartAsync(UpdateContent package, bool sign = true, string? appPackage = null, Action<string>? requestLog = null)
    {
        var rig = new UpdateRig();
        Directory.CreateDirectory(rig.CdnRoot);
        Directory.CreateDirectory(rig.DataDir);
        rig.InstallSettings(sign);
        package.WritePackage(rig.PackageDir);
        package.Publish(rig.CdnRoot, rig.Signer);
        rig.Services = await DevServices.DevServices.StartAsync(new DevServicesOptions
        {
            CdnRoot = rig.CdnRoot,
            PostKey = TestKeys.PostKey,
            AppPackagePath = appPackage,
            RequestLog = requestLog,
        });
        return rig;
    }

    /// <summary>The content source of a rig the content builder makes.</summary>
    public BuiltSource Source { get; private set; } = null!;

    /// <summary>
    /// A rig whose package and first content-network version the content builder makes from a small
    /// source of its own; the client runs with the settings the builder wrote into the package.
    /// </summary>
    public static async Task<UpdateRig> StartBuiltAsync(string version, DateTimeOffset time)
    {
        var rig = new UpdateRig();
        Directory.CreateDirectory(rig.DataDir);
        rig.Source = BuiltSource.Write(Path.Combine(rig.Root, "src"));
        rig.Source.Build(rig, version, time, intoPackage: true);
        var settings = ClientSettings.Load(Path.Combine(rig.PackageDir, ClientSettings.FileName))!;
        rig.Settings = settings;
        rig.PostKey = settings.strHttpPostKey;
        rig.Services = await DevServices.DevServices.StartAsync(new DevServicesOptions { CdnRoot = rig.CdnRoot, PostKey = rig.PostKey });
        return rig;
    }

    /// <summary>The list server's envelope key.</summary>
    public string PostKey { get; private set; } = TestKeys.PostKey;

    /// <summary>
    /// A rig whose package and content network the real content builder makes from the source that
    /// <paramref name="writeSource"/> writes into the folder it is given; the package's own settings are in force.
    /// </summary>
    /// <param name="gameServer">"host:port" of a game server the list server names, or null.</param>
    /// <param name="beforeRequest">Awaited with each request's path and query before the services answer it.</param>
    public static async Task<UpdateRig> StartBuiltAsync(Action<string> writeSource, string version, string? gameServer = null,
        Func<string, Task>? beforeRequest = null)
    {
        var rig = new UpdateRig();
        writeSource(rig.SourceDir);
        rig.Build(version, rig.PackageDir);
        Directory.CreateDirectory(rig.DataDir);
        var settings = ClientSettings.Load(Path.Combine(rig.PackageDir, ClientSettings.FileName))!;
        rig.Settings = settings;
        rig.Services = await DevServices.DevServices.StartAsync(new DevServicesOptions { CdnRoot = rig.CdnRoot, PostKey = settings.strHttpPostKey, GameServer = gameServer, BeforeRequest = beforeRequest });
        return rig;
    }

    public string SourceDir => m_temp.Path + "/src";

    /// <summary>Builds the source as <paramref name="version"/> and publishes it; the package goes to <paramref name="packageDir"/>.</summary>
    public void Build(string version, string packageDir) => Marlo.Content.ContentBuilder.Build(new Marlo.Content.ContentBuildOptions
    {
        SourceRoot = SourceDir,
        PackageDir = packageDir,
        CdnDir = CdnRoot,
        Version = version,
        KeyPath = m_temp.Path + "/keys/signing.pem",
        BuildTime = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero),
    });

    /// <summary>The settings each app start installs in its host (and the running one, when there is one).</summary>
    public ClientSettings Settings { get; private set; } = null!;

    public void InstallSettings(bool sign)
    {
        Settings = new ClientSettings
        {
            strStringKey = TestKeys.StringKey,
            strResKey = TestKeys.ResourceKey,
            strLuaBytesKey = TestKeys.LuaBytesKey,
            strHttpPostKey = TestKeys.PostKey,
            strContentPublicKey = sign ? Convert.ToBase64String(Signer.ExportSubjectPublicKeyInfo()) : string.Empty,
        };
        if (World.Current != null)
        {
            ClientSettings.Current = Settings;
        }
        else
        {
            // What the test writes outside a host (package files, lists) is scrambled with the same keys.
            TestKeys.Install();
        }
    }

    public void Publish(UpdateContent content) => content.Publish(CdnRoot, Signer);

    /// <summary>One app start on a simulated phone; dispose it to end the run.</summary>
    public AppRun Launch(DeviceProfile? profile = null, DevicePlatform platform = DevicePlatform.Android) =>
        new(this, profile, platform);

    public async ValueTask DisposeAsync()
    {
        await Services.DisposeAsync();
        Signer.Dispose();
        m_temp.Dispose();
    }
}

/// <summary>One start of the app: the first scene with the entry component on a headless host.</summary>
internal sealed class AppRun : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly SimulatedPhone Phone;
    public int Finished;

    public AppRun(UpdateRig rig, DeviceProfile? profile, DevicePlatform platform)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            Platform = platform,
            DataFolder = rig.DataDir,
            PackagedDataFolder = platform == DevicePlatform.Android ? "file://" + rig.PackageDir : rig.PackageDir,
        });
        ClientSettings.Current = rig.Settings;
        Phone = new SimulatedPhone(profile);
        NativeBridge.plugin = Phone;
        ApplicationStart.onUpdateFinished = () => Finished++;
        var camera = new SceneObject(AppDefConfig.HostObjectName);
        var config = camera.AddComponent<AppDefConfig>();
        config.strRequestHttpLan = rig.ListServerUrl?.Invoke() ?? rig.Services.ListServerUrl;
        var entry = new SceneObject("GameMain");
        entry.AddComponent<ApplicationStart>();
    }

    public UpdateStateMVo Record => UpdateManager.Instance.updateStateMVo;

    public UpdateState State => Record.m_updateState;

    /// <summary>Runs frames until the start-up has finished or stopped in a state that waits for the player.</summary>
    public UpdateState RunToRest(int seconds = 60)
    {
        var ok = Host.RunUntil(
            () => Finished > 0 || (SceneObject.Find(UpdateManager.ObjectName) != null
                                   && State is UpdateState.StartDownApp or UpdateState.NoFreeSpace),
            maxFrames: 1_000_000, realTimeout: TimeSpan.FromSeconds(seconds));
        Assert.True(ok, "the start-up did not come to rest; last lines: " + string.Join(" | ", Host.Logs.TakeLast(8).Select(l => l.Message)));
        // The unpack commit and the background copy end on later frames.
        Host.RunUntil(() => WaitForCopyLua.Instance == null, maxFrames: 100_000, realTimeout: TimeSpan.FromSeconds(seconds));
        Host.RunFrames(3);
        // The commit is written to the store on a worker: at rest, it is in the file.
        if (SceneObject.Find(UpdateManager.ObjectName) != null && UpdateManager.Instance.lastStoreSave is { } save)
        {
            Assert.True(save.Wait(TimeSpan.FromSeconds(seconds)), "the unpack's store save did not end");
        }
        return State;
    }

    public int CountLog(string fragment) => Host.Logs.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        NativeBridge.plugin = null;
    }
}

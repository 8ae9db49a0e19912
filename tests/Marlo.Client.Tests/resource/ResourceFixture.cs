using Marlo.Content;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Resource;

/// <summary>
/// Bundles made by the content builder: the sample content once per test run, and small manifests of a
/// test's own.
/// </summary>
internal static class ResourceFixture
{
    private static readonly Lazy<string> s_sample = new(() => Build(RepoContent(), "sample"));
    private static readonly string s_root = Path.Combine(Path.GetTempPath(), "marlo-res-" + Environment.ProcessId);
    // Tests run side by side: the first build makes the shared signing key, and a package is built once.
    private static readonly object s_buildLock = new();

    /// <summary>
    /// A desktop host on <paramref name="package"/> with its settings and the update controller's tables read, as the resource manager expects them;
    /// <paramref name="before"/> runs once the host exists, before the tables are read.
    /// </summary>
    public static HeadlessHost StartHost(string package, Action? before = null)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Desktop, PackagedDataFolder = package });
        ClientSettings.Current = ClientSettings.Load(Path.Combine(package, ClientSettings.FileName))!;
        before?.Invoke();
        var done = false;
        UpdateManager.Instance.StartTask(Then(UpdateManager.Instance.InitMaifestInfo(), () => done = true));
        Assert.True(host.RunUntil(() => done, realTimeout: TimeSpan.FromSeconds(10)));
        return host;
    }

    private static System.Collections.IEnumerator Then(System.Collections.IEnumerator routine, Action after)
    {
        yield return routine;
        after();
    }

    /// <summary>The sample content's package folder.</summary>
    public static string SamplePackage => s_sample.Value;

    /// <summary>
    /// The host's managers with the shader request already answered, so the script host is created as soon as
    /// it is asked for (the shader bundle itself may be absent from the test's package).
    /// </summary>
    public static void PreloadShaders(Marlo.Engine.HeadlessHost host)
    {
        TestKeys.Install();
        var done = false;
        ShaderManager.Instance.Init(() => done = true, true);
        if (!host.RunUntil(() => done, realTimeout: TimeSpan.FromSeconds(10)))
        {
            throw new InvalidOperationException("the shader request was never answered: " + string.Join(" | ", host.Logs.Select(l => l.Message)) + " state " + ResourceManager.Instance.FindLoader(ShaderManager.ShaderBundle)?.loadState);
        }
    }

    /// <summary>
    /// Builds a package of text bundles: each entry is a bundle name with its dependencies and its logical
    /// paths (none: the bundle is loaded by its own name). Cached by the manifest's text.
    /// </summary>
    public static string TextBundles(IEnumerable<(string name, string[] deps)> bundles, string? extraBundlesJson = null)
    {
        var entries = bundles.Select(b =>
            $$"""{ "name": "{{b.name}}", "dependencies": [{{string.Join(",", b.deps.Select(d => "\"" + d + "\""))}}], "assets": [ { "name": "{{b.name.Replace('/', '_')}}", "kind": "text", "source": "t.txt" } ] }""");
        var all = string.Join(",\n", entries.Concat(extraBundlesJson == null ? Array.Empty<string>() : new[] { extraBundlesJson }));
        var manifest = $$"""{ "loadingPicture": "pic.jpg", "bundles": [ {{all}} ], "scripts": [ { "source": "Main.lua" } ] }""";
        var key = Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(System.Text.Encoding.UTF8.GetBytes(manifest)))[..12];
        var source = Path.Combine(s_root, "src-" + key);
        lock (s_buildLock)
        {
            if (!Directory.Exists(source))
            {
                Directory.CreateDirectory(source);
                File.WriteAllText(Path.Combine(source, "content.json"), manifest);
                File.WriteAllText(Path.Combine(source, "t.txt"), "text");
                File.WriteAllText(Path.Combine(source, "Main.lua"), "-- test");
                File.Copy(Path.Combine(RepoContent(), "images", "icon_loading.jpg"), Path.Combine(source, "pic.jpg"));
                File.Copy(Path.Combine(RepoContent(), "sound", "uiclick.wav"), Path.Combine(source, "click.wav"));
                File.WriteAllText(Path.Combine(source, "model.json"), """{ "name": "Model", "children": [ { "name": "Body" } ] }""");
            }
            return Build(source, key);
        }
    }

    private static string Build(string source, string key)
    {
        lock (s_buildLock)
        {
            return BuildOnce(source, key);
        }
    }

    private static string BuildOnce(string source, string key)
    {
        var package = Path.Combine(s_root, "pkg-" + key);
        if (File.Exists(Path.Combine(package, "Android", "assetlist")))
        {
            return package;
        }
        ContentBuilder.Build(new ContentBuildOptions
        {
            SourceRoot = source,
            PackageDir = package,
            CdnDir = Path.Combine(s_root, "cdn-" + key),
            Version = "1.0.0:2:3",
            KeyPath = Path.Combine(s_root, "keys", "signing.pem"),
            BuildTime = new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero),
        });
        return package;
    }

    internal static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Marlo.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }
}

/*
 * Measures the resource and sound managers against content generated for the run: setup writes
 * sources and a manifest to a temporary folder, builds a package from them and starts a headless
 * host on it. Requests go through the managers' shared instances, and their callbacks raise one
 * counter, which the waits compare with the bundle count while the host runs frames. Every Load is
 * paired with an Unload, so each benchmark leaves the bundles' holds as it found them. The host
 * has to exist before any manager is used.
 */
using BenchmarkDotNet.Attributes;
using Marlo.Content;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Bench;

/// <summary>
/// Resource requests over 200 builder-made bundles with shared dependencies on the headless host: a
/// request and release of a loaded bundle, a full cold load and unload of all 200, and sound pool reuse.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ResourceBench
{
    private const int Bundles = 200;
    /// <summary>
    /// With 200 bundles, 10,000 pairs visit each bundle 50 times per invocation.
    /// </summary>
    private const int Pairs = 10_000;

    private string _root = null!;
    private HeadlessHost _host = null!;
    private string[] _paths = null!;
    /// <summary>
    /// Shared by all the load callbacks and never reset by them, so code that waits on it must zero
    /// it before its first request.
    /// </summary>
    private int _answered;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConfigureConsole(false);
        // The process id keeps the folders of benchmark processes running at the same time apart.
        _root = Path.Combine(Path.GetTempPath(), "marlo-resbench-" + Environment.ProcessId);
        var source = Path.Combine(_root, "src");
        Directory.CreateDirectory(source);
        File.WriteAllText(Path.Combine(source, "t.txt"), "text");
        File.WriteAllText(Path.Combine(source, "Main.lua"), "-- bench");
        File.Copy(Path.Combine(RepoContent(), "images", "icon_loading.jpg"), Path.Combine(source, "pic.jpg"), true);
        File.Copy(Path.Combine(RepoContent(), "sound", "uiclick.wav"), Path.Combine(source, "click.wav"), true);
        var entries = new List<string>();
        for (var d = 0; d < 10; d++)
        {
            entries.Add($$"""{ "name": "dep/d{{d}}", "assets": [ { "name": "dep_d{{d}}", "kind": "text", "source": "t.txt" } ] }""");
        }
        for (var i = 0; i < Bundles; i++)
        {
            // Each bundle needs two different shared ones: r8 takes d8 and, as (8 + 3) % 10 is 1,
            // d1. Over 200 bundles each shared one is wanted by 40, so it has many holders at
            // once.
            entries.Add($$"""{ "name": "res/r{{i}}", "dependencies": [ "dep/d{{i % 10}}", "dep/d{{(i + 3) % 10}}" ], "assets": [ { "name": "res_r{{i}}", "kind": "text", "source": "t.txt" } ] }""");
        }
        entries.Add("""{ "name": "sound/effect/hit", "assets": [ { "name": "hit", "kind": "audio", "source": "click.wav" } ] }""");
        File.WriteAllText(Path.Combine(source, "content.json"),
            $$"""{ "loadingPicture": "pic.jpg", "bundles": [ {{string.Join(",\n", entries)}} ], "scripts": [ { "source": "Main.lua" } ] }""");
        var package = Path.Combine(_root, "package");
        ContentBuilder.Build(new ContentBuildOptions
        {
            SourceRoot = source, PackageDir = package, CdnDir = Path.Combine(_root, "cdn"), Version = "1.0.0:2:3",
            KeyPath = Path.Combine(_root, "keys", "signing.pem"), BuildTime = DateTimeOffset.UnixEpoch, ReplaceVersion = true,
        });
        ClientSettings.Current = ClientSettings.Load(Path.Combine(package, ClientSettings.FileName))!;
        _host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Desktop, PackagedDataFolder = package });
        var done = false;
        // The manifest routine advances only as the host runs frames, so the flag set after it is
        // what ends the wait below.
        UpdateManager.Instance.StartTask(After(UpdateManager.Instance.InitMaifestInfo(), () => done = true));
        _host.RunUntil(() => done, realTimeout: TimeSpan.FromSeconds(30));
        _paths = Enumerable.Range(0, Bundles).Select(i => "res/r" + i).ToArray();
        // Reading the instance here keeps whatever its first access costs out of the sound
        // benchmark.
        _ = SoundManager.Instance;
    }

    /// <summary>
    /// Chains an action to a routine: the outer routine resumes, and calls it, once the yielded one
    /// has finished.
    /// </summary>
    private static System.Collections.IEnumerator After(System.Collections.IEnumerator routine, Action then)
    {
        yield return routine;
        then();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first because its package lies in the folder deleted next. An IOException
        // there only leaves temporary files behind, so it does not fail the run.
        _host.Dispose();
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    private static string RepoContent()
    {
        // Climbs from the binaries' folder to the first parent holding the solution file, so the
        // working directory does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Marlo.slnx")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Counts answers without looking at the object, so the total says how many requests were
    /// answered, not what they delivered.
    /// </summary>
    private void Answer(object? obj, object? parms) => _answered++;

    /// <summary>All 200 loaded and each held once, so the measured pairs are pure request handling.</summary>
    [IterationSetup(Target = nameof(LoadUnloadPairsOfLoadedBundles))]
    public void HoldAll()
    {
        // The measured pairs raise the counter too. Without the reset it would start above 200 in
        // the next iteration and the equality below could not be met.
        _answered = 0;
        foreach (var path in _paths)
        {
            ResourceManager.Instance.Load(path, Answer, null, true);
        }
        _host.RunUntil(() => _answered == Bundles && ResourceManager.Instance.intCurLoadCount == 0, realTimeout: TimeSpan.FromSeconds(30));
    }

    [IterationCleanup(Target = nameof(LoadUnloadPairsOfLoadedBundles))]
    public void ReleaseAll()
    {
        foreach (var path in _paths)
        {
            // Gives back the one hold per bundle that HoldAll took.
            ResourceManager.Instance.Unload(path, true, false);
        }
    }

    [Benchmark(OperationsPerInvoke = Pairs)]
    public void LoadUnloadPairsOfLoadedBundles()
    {
        var rm = ResourceManager.Instance;
        for (var i = 0; i < Pairs; i++)
        {
            var path = _paths[i % Bundles];
            // The hold from HoldAll outlasts this pair, so the release never drops the last one.
            // No frames are run in the loop.
            rm.Load(path, Answer, null, true);
            rm.Unload(path, true, false);
        }
    }

    /// <summary>Per bundle: request all 200 cold (with their shared dependencies), run frames until answered, release all.</summary>
    [Benchmark(OperationsPerInvoke = Bundles)]
    public void ColdLoadAndUnloadOfAll()
    {
        // Each invocation adds 200 answers, so a second one without this reset would begin at 200
        // and end at 400.
        _answered = 0;
        var rm = ResourceManager.Instance;
        foreach (var path in _paths)
        {
            rm.Load(path, Answer, null, true);
        }
        _host.RunUntil(() => _answered == Bundles && rm.intCurLoadCount == 0, realTimeout: TimeSpan.FromSeconds(60));
        // Releasing starts only when all are answered and no load is under way, so no request is
        // dropped halfway.
        foreach (var path in _paths)
        {
            rm.Unload(path, true, false);
        }
    }

    /// <summary>An effect kept in the pool played again and stopped: no new load, no new object.</summary>
    [Benchmark(OperationsPerInvoke = 1000)]
    public void SoundPoolReuse()
    {
        var sound = SoundManager.Instance;
        for (var i = 0; i < 1000; i++)
        {
            sound.PlaySound("Effect/hit", false, 1, true);
            // Only the first play waits for its audio to load; the other 999 run no frames, which
            // leaves just the play and stop calls to measure.
            if (i == 0)
            {
                _host.RunUntil(() => sound.listSound.Count > 0 && sound.listSound[0].hasLoadAudio, realTimeout: TimeSpan.FromSeconds(10));
            }
            sound.StopAllEffect();
        }
    }
}

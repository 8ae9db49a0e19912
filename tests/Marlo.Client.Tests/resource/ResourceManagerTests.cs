/*
 * Exercises the resource manager singleton over small text bundles: sharing of loads, the limit on
 * running loads, reference counts, caching and full unload. The constructor starts a headless host
 * on the package for s_bundles, and Dispose ends it. A test issues requests directly, checks the
 * counters before a frame has run, then steps frames through Run until the callbacks have arrived.
 * The counts are compared exactly, so a test relies on the manager holding no leftover uses of the
 * bundles it names.
 */
using System.Collections;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Resource;

/// <summary>The resource manager on the headless host, over bundles made by the content builder.</summary>
public class ResourceManagerTests : IDisposable
{
    /// <summary>
    /// Bundle names with their dependencies. The seven b entries exceed the limit of five running
    /// loads by two, a/x and a/y meet in s/shared, and c/1 and c/2 start independent because the
    /// cycle test writes their dependencies into the table itself.
    /// </summary>
    private static readonly (string, string[])[] s_bundles =
    {
        ("b/0", []), ("b/1", []), ("b/2", []), ("b/3", []), ("b/4", []), ("b/5", []), ("b/6", []),
        ("s/shared", []), ("a/x", ["s/shared"]), ("a/y", ["s/shared"]),
        ("icon/login/bg/icon_loginbg", []), ("uipb/login", ["icon/login/bg/icon_loginbg", "s/shared"]),
        ("c/1", []), ("c/2", []),
    };

    private readonly HeadlessHost _host;

    /// <summary>
    /// xUnit creates a new instance for each test, so a test gets its own host, while the package
    /// is reused because the fixture caches it by manifest text.
    /// </summary>
    public ResourceManagerTests()
    {
        var package = ResourceFixture.TextBundles(s_bundles);
        _host = ResourceFixture.StartHost(package);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private static ResourceManager Rm => ResourceManager.Instance;

    /// <summary>
    /// Steps frames until the condition holds, for at most ten seconds of real time; callers assert
    /// the result so that a stuck load fails the test.
    /// </summary>
    private bool Run(Func<bool> until) => _host.RunUntil(until, realTimeout: TimeSpan.FromSeconds(10));

    /// <summary>
    /// Gives None both for a bundle without a loader and for a loader that is not loaded. A test
    /// that must tell these apart asks FindLoader itself.
    /// </summary>
    private static LoadState State(string name) => Rm.FindLoader(name)?.loadState ?? LoadState.None;

    [Fact]
    public void TwoRequestsInOneFrameShareOneLoadAndALoadedBundleAnswersAtOnce()
    {
        var answers = new List<string>();
        Rm.Load("b/0", (obj, parms) => answers.Add(parms + ":" + (obj as TextAsset)?.Text), "first", true);
        // The capital letter is deliberate: this request has to reach the loader of "b/0", which
        // then counts two uses for one running load.
        Rm.Load("B/0", (obj, parms) => answers.Add(parms + ":" + (obj as TextAsset)?.Text), "second", true);
        Assert.Equal((2L, 1), (Rm.FindLoader("b/0")!.intRefCount, Rm.intCurLoadCount));
        Assert.True(Run(() => answers.Count == 2 && Rm.intCurLoadCount == 0));
        Assert.Equal(new[] { "first:text", "second:text" }, answers);

        // No frame runs between this call and the next assertion, so the callback for a loaded
        // bundle must run inside Load.
        Rm.Load("b/0", (obj, _) => answers.Add("third"), null, true);
        Assert.Equal("third", answers[^1]);
        Assert.Equal(0, Rm.intCurLoadCount);
    }

    [Fact]
    public void AtMostFiveRequestedBundlesLoadAtOnceAndTheWaitingOnesFollow()
    {
        var answered = 0;
        var most = 0;
        for (var i = 0; i < 7; i++)
        {
            Rm.Load("b/" + i, (_, _) => answered++, null, true);
        }
        // Checked before a frame has run: of seven requests, five have started and two are queued.
        Assert.Equal((5, 2), (Rm.intCurLoadCount, Rm.intWaitingCount));
        // The condition is evaluated repeatedly while frames run, so it also samples the running
        // count for its peak.
        Assert.True(Run(() =>
        {
            most = Math.Max(most, Rm.intCurLoadCount);
            // A finished load hands its slot on: while any request waits, five keep running.
            Assert.True(Rm.intWaitingCount == 0 || Rm.intCurLoadCount == 5);
            return answered == 7 && Rm.intCurLoadCount == 0;
        }));
        Assert.Equal((5, 0, 0), (most, Rm.intCurLoadCount, Rm.intWaitingCount));
    }

    [Fact]
    public void UsesCountDownToAnUnloadThatReleasesEachDependencyOnce()
    {
        var answered = 0;
        Rm.Load("a/x", (_, _) => answered++, null, true);
        Rm.Load("a/x", (_, _) => answered++, null, true);
        Assert.True(Run(() => answered == 2));
        // Two requests for a/x add one use to s/shared: a dependency is counted per dependent
        // bundle, not per request.
        Assert.Equal(1L, Rm.FindLoader("s/shared")!.intRefCount);
        // The uses of a/x go from 2 to 1 here, so nothing is unloaded and the result is false. The
        // second release reaches 0, unloads a/x and takes s/shared from 1 to 0 with it.
        Assert.False(Rm.Unload("a/x", true, false));
        Assert.Equal(LoadState.Loaded, State("a/x"));
        Assert.True(Rm.Unload("a/x", true, false));
        Assert.Equal((LoadState.None, LoadState.None, 0L), (State("a/x"), State("s/shared"), Rm.FindLoader("s/shared")!.intRefCount));
        // Releasing a bundle that is already unloaded, or one that was never requested, returns
        // false and does not throw.
        Assert.False(Rm.Unload("a/x", true, false));
        Assert.False(Rm.Unload("never/loaded", true, false));
    }

    [Fact]
    public void ADependencySharedWithABundleThatMustStayIsNeverUnloaded()
    {
        var answered = 0;
        Rm.Load("a/x", (_, _) => answered++, null, true);
        // The last argument is false here, which marks a/y as a bundle that must stay. Its release
        // below returns false although it was requested once, and its hold on s/shared remains.
        Rm.Load("a/y", (_, _) => answered++, null, false);
        Assert.True(Run(() => answered == 2));
        Assert.True(Rm.Unload("a/x", true, false));
        Assert.False(Rm.Unload("a/y", true, false));
        Assert.Equal((LoadState.Loaded, LoadState.Loaded), (State("a/y"), State("s/shared")));
    }

    [Fact]
    public void ACachedBundleSurvivesOneRelease()
    {
        var answered = 0;
        Rm.Load("b/1", (_, _) => answered++, null, true);
        Assert.True(Run(() => answered == 1));
        Rm.Cache("b/1");
        // The single use is released here, but the cache mark absorbs it. The mark is then spent:
        // after one more load, one release is enough to unload the bundle.
        Assert.False(Rm.Unload("b/1", true, false));
        Assert.Equal(LoadState.Loaded, State("b/1"));
        Rm.Load("b/1", (_, _) => answered++, null, true);
        Assert.Equal(2, answered);
        Assert.True(Rm.Unload("b/1", true, false), Rm.FindLoader("b/1")!.intRefCount + " " + string.Join("|", _host.Logs.Select(l => l.Message)));
    }

    [Fact]
    public void TheLoginScreenDoesNotWaitForItsBackgroundIcon()
    {
        object? screen = null;
        Rm.Load("uipb/login", (obj, _) => screen = obj, null, true);
        Assert.True(Run(() => screen != null));
        Assert.Equal(LoadState.Loaded, State("s/shared"));
        // The dependency table lists this icon for uipb/login, yet no loader was made for it,
        // while the other dependency, s/shared, was loaded.
        Assert.Null(Rm.FindLoader("icon/login/bg/icon_loginbg"));
    }

    [Fact]
    public void TheFullUnloadDropsPendingRequestsAndResetsAbandonedLoads()
    {
        var answered = new List<string>();
        Rm.Load("b/2", (_, _) => answered.Add("dropped"), null, true);
        // Stops at the moment the load is under way, so that the unload below hits an unfinished
        // attempt and not a queued or completed one.
        Assert.True(Run(() => State("b/2") == LoadState.Loading));
        Rm.UnloadUnusedAssets();
        Assert.Equal((0, LoadState.None), (Rm.intCurLoadCount, State("b/2")));
        // Gives the abandoned load some frames in which a late callback would show up.
        _host.RunFrames(5);
        Assert.Empty(answered);

        // The abandoned attempt let go of its bundle, so the next request opens it again.
        Rm.Load("b/2", (obj, _) => answered.Add((obj as TextAsset)?.Text ?? "none"), null, true);
        Assert.True(Run(() => answered.Count == 1));
        Assert.Equal("text", answered[0]);
    }

    [Fact]
    public void ADependencyCycleIsLoadedAndReleasedWithoutLoopingAndAMissingDependencyEndsTheWait()
    {
        // The table holds encrypted names as keys and as values, so plain names would not match.
        // It is changed before the requests because they read it: c/1 depends on c/2 and on
        // itself, c/2 on c/1, and b/6 on a bundle that does not exist.
        var table = UpdateManager.Instance.abDependeceConfig!.dicResDependece;
        table[EngineUtils.EncryptString("c/1")] = new List<string> { EngineUtils.EncryptString("c/2"), EngineUtils.EncryptString("c/1") };
        table[EngineUtils.EncryptString("c/2")] = new List<string> { EngineUtils.EncryptString("c/1") };
        table[EngineUtils.EncryptString("b/6")] = new List<string> { EngineUtils.EncryptString("no/such") };
        var answered = new List<string>();
        Rm.Load("c/2", (_, _) => answered.Add("c/2"), null, true);
        Rm.Load("c/1", (_, _) => answered.Add("c/1"), null, true);
        Rm.Load("b/6", (obj, _) => answered.Add("b/6:" + (obj as TextAsset)?.Text), null, true);
        Assert.True(Run(() => answered.Count == 3));
        Assert.Contains("b/6:text", answered);
        // Each holds the other: releases alone never free them; the forced full unload does.
        Assert.False(Rm.Unload("c/1", true, false));
        Assert.False(Rm.Unload("c/2", true, false));
        // The flag has to be set before the call, since releases have left both bundles of the
        // cycle loaded.
        ResourceManager.isForceUnLoad = true;
        Rm.UnloadUnusedAssets();
        Assert.Equal((LoadState.None, LoadState.None), (State("c/1"), State("c/2")));

        // A wait on a loader for an absent bundle is over at once, so a coroutine yielding on it
        // does not hang.
        var never = new LoaderEnumerator();
        never.AppendLoader(new ABFileLoader("no/such", true));
        Assert.False(never.keepWaiting);
    }
}

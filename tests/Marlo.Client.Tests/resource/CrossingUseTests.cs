/*
 * Drives the resource manager, the icon pool and the sound managers into overlapping loads and
 * releases, then reads the books they keep. The constructor builds a private package and starts a
 * host on it; a test issues requests, pumps frames through Run until a condition holds, and
 * compares use count, load state and open bundles by name. Tests that need a load to hang swap a
 * bundle file for a pipe through StalledFile and feed it later. The managers are reached through
 * static instances, so a test works on them only between the host's start and its disposal.
 */
using System.Collections;
using System.Runtime.InteropServices;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;
using Marlo.Resource;

namespace Marlo.Client.Tests.Resource;

/// <summary>
/// Requests whose lifetimes cross (released, cleared, superseded or abandoned before their answer came):
/// every one of them must end with no use left and its bundle closed. Runs on a private copy of a
/// builder-made package so that files can be damaged, removed or stalled.
/// </summary>
public class CrossingUseTests : IDisposable
{
    /// <summary>
    /// JSON entries added to the plain text bundles. sound/effect/mute holds a text asset on
    /// purpose: its bundle opens, yet no clip can be found in it.
    /// </summary>
    private const string Extra = """
        { "name": "icon/a", "assets": [ { "name": "icon_a", "kind": "texture", "source": "pic.jpg" } ] },
        { "name": "icon/b", "assets": [ { "name": "icon_b", "kind": "texture", "source": "pic.jpg" } ] },
        { "name": "sound/effect/hit", "assets": [ { "name": "hit", "kind": "audio", "source": "click.wav" } ] },
        { "name": "sound/effect/mute", "assets": [ { "name": "mute", "kind": "text", "source": "t.txt" } ] },
        { "name": "sound/bgm/a", "assets": [ { "name": "bgm_a", "kind": "audio", "source": "click.wav" } ] },
        { "name": "uipb/screen", "assets": [ { "name": "screen", "kind": "template", "source": "model.json" } ] }
        """;

    /// <summary>
    /// Pairs of bundle name and dependencies. Four bundles lean on s/dep, so its use count tells
    /// how many of them hold it at a given moment. x/damaged and x/missing are built whole here and
    /// spoiled by the constructor.
    /// </summary>
    private static readonly (string, string[])[] s_bundles =
    {
        ("s/dep", []), ("x/damaged", ["s/dep"]), ("x/missing", ["s/dep"]), ("y/one", ["s/dep"]), ("y/two", ["s/dep"]),
        ("f/slow", []),
    };

    private readonly string _package;
    private readonly HeadlessHost _host;

    public CrossingUseTests()
    {
        // A new Guid per test gives a target that does not exist yet, which CopyFolder needs
        // because File.Copy refuses to overwrite.
        _package = Path.Combine(Path.GetTempPath(), "marlo-cross-" + Guid.NewGuid().ToString("N"));
        CopyFolder(ResourceFixture.TextBundles(s_bundles, Extra), _package);
        // The host starts before the files are spoiled, as GetStreamFilePath has to answer with
        // paths inside the private copy.
        _host = ResourceFixture.StartHost(_package, () => new SceneObject(AppDefConfig.HostObjectName).AddComponent<Camera>());
        File.WriteAllBytes(ResourcePath.GetStreamFilePath("x/damaged"), "not a bundle"u8.ToArray());
        File.Delete(ResourcePath.GetStreamFilePath("x/missing"));
    }

    public void Dispose()
    {
        // The host goes first, so that it is done with the package before the folder is deleted. A
        // folder that still can't be removed (IOException) is left behind and does not fail the
        // test.
        _host.Dispose();
        try
        {
            Directory.Delete(_package, true);
        }
        catch (IOException)
        {
        }
    }

    private static ResourceManager Rm => ResourceManager.Instance;

    /// <summary>
    /// Pumps frames until the condition holds and gives false after ten seconds of real time;
    /// callers assert the result, so a load that hangs fails its test.
    /// </summary>
    private bool Run(Func<bool> until) => _host.RunUntil(until, realTimeout: TimeSpan.FromSeconds(10));

    /// <summary>
    /// A bundle without a loader counts as 0, so this alone can't tell a released loader from one
    /// that was removed.
    /// </summary>
    private static long Uses(string bundle) => Rm.FindLoader(bundle)?.intRefCount ?? 0;

    private static LoadState State(string bundle) => Rm.FindLoader(bundle)?.loadState ?? LoadState.None;

    /// <summary>
    /// Looks at the engine's own list instead of the loader, which also catches a bundle left open
    /// after its loader is gone.
    /// </summary>
    private static bool IsOpen(string bundle) => Bundle.LoadedBundles.Any(b => b.Name == bundle);

    /// <summary>No use left, nothing loading and the bundle closed.</summary>
    private static void AssertLetGo(string bundle)
    {
        // Compared as one tuple, so a failure shows all three values together.
        Assert.Equal((0L, LoadState.None, false), (Uses(bundle), State(bundle), IsOpen(bundle)));
    }

    /// <summary>
    /// The callback gets null, but the failed bundle keeps its use of s/dep until it is unloaded.
    /// Both rounds must read 1: a retry that counted the dependency again, or a round that left its
    /// use behind, would read 2.
    /// </summary>
    [Theory]
    [InlineData("x/damaged")]
    [InlineData("x/missing")]
    public void ABundleThatCouldNotBeOpenedGivesBackItsDependenciesAndARetryCountsThemOnce(string bundle)
    {
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var answers = new List<object?>();
            Rm.Load(bundle, (obj, _) => answers.Add(obj), null, true);
            Assert.True(Run(() => answers.Count == 1));
            Assert.Null(answers[0]);
            Assert.Equal((1L, true), (Uses("s/dep"), IsOpen("s/dep")));

            Assert.True(Rm.Unload(bundle, true, false));
            AssertLetGo("s/dep");
            AssertLetGo(bundle);
        }
    }

    /// <summary>
    /// Follows the count of s/dep: both users loaded, then 1 after the sweep, which spares the
    /// cached y/one and drops y/two. Loading y/two again adds its use, so unloading y/one must
    /// leave 1 and unloading y/two must leave 0. Had y/one lost or doubled its use in the sweep,
    /// one of these checks would be off by one.
    /// </summary>
    [Fact]
    public void ABundleThatOutlivesTheFullUnloadStillHoldsItsDependencyOnceAndNoMore()
    {
        var answered = 0;
        Rm.Load("y/one", (_, _) => answered++, null, true);
        Rm.Load("y/two", (_, _) => answered++, null, true);
        Assert.True(Run(() => answered == 2));
        Rm.Cache("y/one");
        Rm.UnloadUnusedAssets();
        Assert.Equal((LoadState.Loaded, LoadState.None, 1L), (State("y/one"), State("y/two"), Uses("s/dep")));

        Rm.Load("y/two", (_, _) => answered++, null, true);
        Assert.True(Run(() => answered == 3));
        Assert.True(Rm.Unload("y/one", true, false));
        // The other user still holds it.
        Assert.Equal((1L, true), (Uses("s/dep"), IsOpen("s/dep")));
        Assert.True(Rm.Unload("y/two", true, false));
        AssertLetGo("s/dep");
    }

    [Fact]
    public void APooledSoundReusedAfterItsClipCameLateHoldsOneUse()
    {
        var sound = SoundManager.Instance;
        sound.PlaySound("Bgm/a", true, 1, true);
        var item = sound.listMusic.Single();
        // No frame runs between play and stop, so the clip is still on its way when the item is
        // stopped.
        sound.StopMusic("Bgm/a");
        // Its clip comes after the stop: the item rests in the pool, and the use taken for it is back.
        Assert.True(Run(() => item.freeInPool));
        Assert.Equal(0L, Uses("sound/bgm/a"));

        sound.PlaySound("Bgm/a", true, 1, true);
        Assert.Same(item, sound.listMusic.Single());
        Assert.True(Run(() => item.hasLoadAudio && item.IsPlaying()));
        // A use left over from the stopped request would make this 2.
        Assert.Equal(1L, Uses("sound/bgm/a"));

        // Unlike a stop, which rests the item in the pool, a clear destroys it and gives its use
        // back within the call.
        sound.ClearSound("Bgm/a");
        Assert.True(item.gameObject.IsDestroyed);
        AssertLetGo("sound/bgm/a");
    }

    [Fact]
    public void ASoundBundleWithoutAClipGainsNoUsePerRequest()
    {
        var pool = GameSoundPool.Instance;
        SoundResItem? first = null;
        for (var i = 0; i < 3; i++)
        {
            var item = pool.GetSound("Effect/mute", null, false, true);
            first ??= item;
            // Each round gets the first item back from the pool. It never obtained a clip, so the
            // check below runs every round to catch a use left behind by any single request.
            Assert.Same(first, item);
            Assert.True(Run(() => item.freeInPool));
            Assert.False(item.hasLoadAudio);
            AssertLetGo("sound/effect/mute");
        }
        Assert.True(_host.HasLog("Not Find Sound ===", LogType.Error));
    }

    /// <summary>
    /// The second case names a sound that exists as sound/effect/hit, but the prefix is added to
    /// whatever name is given, so the lookup goes to Sound/Sound/Effect/hit and the log line has to
    /// explain that.
    /// </summary>
    [Theory]
    [InlineData("Effect/nothing", "Sound \"Effect/nothing\" not found: no asset at the path Sound/Effect/nothing")]
    [InlineData("Sound/Effect/hit", "Sound \"Sound/Effect/hit\" not found: no asset at the path Sound/Sound/Effect/hit (a sound is named without the Sound/ prefix, which the host adds)")]
    public void AMissingSoundAScriptPlaysIsNamed(string name, string line)
    {
        using var lua = new LuaRuntime();
        lua.SetGlobal("name", name);
        Assert.NotNull(lua.DoString("Marlo.Core.SoundManager.Instance:PlaySound(name, false, 1, false)"));
        // The call itself raises no script error; the failure shows up in the log, possibly frames
        // later, hence the wait.
        Assert.True(Run(() => _host.Logs.Any(l => l.Message == line && l.Type == LogType.Error)));
        Assert.True(_host.HasLog("Not Find Sound ===", LogType.Error));
    }

    [Theory]
    [InlineData("Bgm/a", "sound/bgm/a")]
    [InlineData("Effect/hit", "sound/effect/hit")]
    public void ASoundClearedWhileItsClipLoadsIsDestroyedWhenTheClipComes(string name, string bundle)
    {
        var sound = SoundManager.Instance;
        sound.PlaySound(name, false, 1, true);
        // The Bgm case lands in one list and the Effect case in the other; joined, they hold
        // exactly one item either way.
        var item = sound.listMusic.Concat(sound.listSound).Single();
        sound.ClearSound(name);
        // Waiting for the state alone would not do: a load that has just ended can read Loaded
        // while its use is still held.
        Assert.True(Run(() => State(bundle) != LoadState.Loading && Rm.intCurLoadCount == 0 && Uses(bundle) == 0));
        Assert.True(item.gameObject.IsDestroyed);
        // A destroyed item must not be marked free, or a later request could be handed a dead
        // object.
        Assert.False(item.freeInPool);
        AssertLetGo(bundle);
    }

    /// <summary>
    /// Differs from the test above in that the pending request is dropped by the forced unload, so
    /// destroying the item can't depend on a clip arriving. With no answer to wait for, a fixed
    /// number of frames is run.
    /// </summary>
    [Fact]
    public void ASoundClearedWhileItsClipLoadsGoesWithTheReturnToLoginThatDropsItsRequest()
    {
        var sound = SoundManager.Instance;
        sound.PlaySound("Bgm/a", true, 1, true);
        var item = sound.listMusic.Single();
        sound.ClearSoundAndMusic(-1);
        ResourceManager.isForceUnLoad = true;
        Rm.UnloadUnusedAssets();
        _host.RunFrames(5);
        Assert.True(item.gameObject.IsDestroyed);
        AssertLetGo("sound/bgm/a");
    }

    /// <summary>
    /// Asks for a, b and a again with no frame in between. One callback in total, with the texture
    /// shown, and one use of icon/a although it was asked for twice; icon/b has to be gone
    /// entirely.
    /// </summary>
    [Fact]
    public void AnIconAskedAgainBeforeItCameIsAnsweredOnceAndLetGoOnce()
    {
        var widget = LayerManager.Instance.UIRoot2D.AddComponent<UiTexture>();
        var icons = IconModelPool.Instance;
        var calls = new List<Texture?>();
        icons.GetIconTexture("icon/a", widget, calls.Add, false);
        icons.GetIconTexture("icon/b", widget, calls.Add, false);
        icons.GetIconTexture("icon/a", widget, calls.Add, false);
        Assert.True(Run(() => Rm.intCurLoadCount == 0 && State("icon/a") == LoadState.Loaded && State("icon/b") == LoadState.None));
        Assert.NotNull(widget.MainTexture);
        Assert.Same(widget.MainTexture, Assert.Single(calls));
        Assert.Equal((1L, 0L), (Uses("icon/a"), Uses("icon/b")));
        AssertLetGo("icon/b");

        // An empty name takes the picture off the widget and returns its use at once, without a
        // frame.
        icons.GetIconTexture("", widget, calls.Add, false);
        AssertLetGo("icon/a");
    }

    [Fact]
    public void AnOpenAbandonedByTheFullUnloadHoldsNothingUpAndARetryWaitsForIt()
    {
        using var stalled = new StalledFile(ResourcePath.GetStreamFilePath("f/slow"));
        var answers = new List<string>();
        Rm.Load("f/slow", (_, _) => answers.Add("dropped"), null, true);
        // Waits until the open has really begun, since a request still queued would not be stuck
        // on the pipe.
        Assert.True(Run(() => State("f/slow") == LoadState.Loading));
        Rm.UnloadUnusedAssets();

        // Asked again while the abandoned open still hangs: the frames go on, the new attempt waits.
        Rm.Load("f/slow", (obj, _) => answers.Add((obj as TextAsset)?.Text ?? "none"), null, true);
        // That these frames return at all shows the hanging open does not block the frame loop.
        _host.RunFrames(5);
        Assert.Empty(answers);

        stalled.Feed();
        Assert.True(Run(() => answers.Count == 1));
        // A single answer reading "text" also proves that the first request, which would have
        // added "dropped", was not called back before it.
        Assert.Equal("text", answers[0]);
        Assert.True(Rm.Unload("f/slow", true, false));
        AssertLetGo("f/slow");
    }

    [Fact]
    public void AnAbandonedOpenIsClosedOnceItEndsEvenWhenNobodyAsksAgain()
    {
        using var stalled = new StalledFile(ResourcePath.GetStreamFilePath("f/slow"));
        Rm.Load("f/slow", null, null, true);
        Assert.True(Run(() => State("f/slow") == LoadState.Loading));
        Rm.UnloadUnusedAssets();
        var loader = (ABFileLoader)Rm.FindLoader("f/slow")!;
        _host.RunFrames(3);
        Assert.True(loader.hasAbandonedOpen);
        // Until then the loader stays in the table, so no other loader of that name collides with the open.
        Rm.UnloadUnusedAssets();
        Assert.Same(loader, Rm.FindLoader("f/slow"));

        stalled.Feed();
        // Once the open ends, the loader closes the bundle by itself; with nothing pending any
        // more, the next sweep may take the loader out of the table.
        Assert.True(Run(() => !loader.hasAbandonedOpen));
        Assert.False(IsOpen("f/slow"));
        Rm.UnloadUnusedAssets();
        Assert.Null(Rm.FindLoader("f/slow"));
    }

    /// <summary>
    /// Puts a named pipe where a bundle file was: reading it stalls, as on a stuck disk, until
    /// <see cref="Feed"/> writes the bundle's bytes into it and puts the plain file back.
    /// </summary>
    private sealed class StalledFile : IDisposable
    {
        private readonly string _path;
        private readonly byte[] _bytes;
        /// <summary>
        /// Lets Feed do its work once, as Dispose calls it again after a test already has.
        /// </summary>
        private bool _fed;

        public StalledFile(string path)
        {
            _path = path;
            // The bytes are kept before the file is deleted, because Feed has to write them twice:
            // into the pipe and into the restored file.
            _bytes = File.ReadAllBytes(path);
            File.Delete(path);
            // C# has no octal literals, so the mode is parsed: "600" in base 8 is 384, read and
            // write for the owner. mkfifo returns 0 on success.
            Assert.Equal(0, mkfifo(path, Convert.ToUInt32("600", 8)));
        }

        /// <summary>True once the stalled reader has taken the bytes.</summary>
        public bool isRead { get; private set; }

        public void Feed()
        {
            if (_fed)
            {
                return;
            }
            // Set before the work, so a Feed that fails its assertion is not tried again by
            // Dispose.
            _fed = true;
            // Opening the pipe for writing waits for its reader; closing it ends the reader's file.
            var writer = new Thread(() =>
            {
                using var fifo = new FileStream(_path, FileMode.Open, FileAccess.Write);
                fifo.Write(_bytes);
            });
            writer.Start();
            // Opening the pipe blocks while nobody reads it; the limit turns that wait into a
            // failed assertion.
            Assert.True(writer.Join(TimeSpan.FromSeconds(10)));
            isRead = true;
            // The pipe must go before the plain file is written, otherwise WriteAllBytes would
            // open the pipe itself and wait for a reader.
            File.Delete(_path);
            File.WriteAllBytes(_path, _bytes);
        }

        // Never leave a reader blocked on the pipe.
        public void Dispose() => Feed();
    }

    /// <summary>
    /// Comes from the C library, so the stalled tests need a Unix-like system.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. The root is made separately
        // for a source without subfolders, and creating an existing one does nothing.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}

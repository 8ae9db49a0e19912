/*
 * Exercises the model, icon and sound pools on small bundles built for the purpose, checking what
 * is reused, what is limited and what is released. The constructor builds the package, starts a
 * headless host and loads the client settings; every test then works on the static pool instances.
 * Requests that need a bundle are answered only while Run pumps frames, whereas assertions placed
 * straight after a call check what the pool does within that call. Use counts of the bundles show
 * whether reuse avoided another load.
 */
using System.Collections;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;
using Marlo.Resource;

namespace Marlo.Client.Tests.Resource;

/// <summary>Model, icon and sound pools over builder-made bundles, with answers that arrive frames later.</summary>
public class PoolAndSoundTests : IDisposable
{
    /// <summary>
    /// Prefabs, icons and sounds that the pools find by path. sound/effect1/odd exists for its
    /// folder name, which merely begins like the effect folder.
    /// </summary>
    private const string Extra = """
        { "name": "prefabs/hero", "assets": [ { "name": "hero", "kind": "template", "source": "model.json" } ] },
        { "name": "prefabs/effect/boom", "assets": [ { "name": "boom", "kind": "template", "source": "model.json" } ] },
        { "name": "icon/a", "assets": [ { "name": "icon_a", "kind": "texture", "source": "pic.jpg" } ] },
        { "name": "icon/b", "assets": [ { "name": "icon_b", "kind": "texture", "source": "pic.jpg" } ] },
        { "name": "sound/effect/hit", "assets": [ { "name": "hit", "kind": "audio", "source": "click.wav" } ] },
        { "name": "sound/effect1/odd", "assets": [ { "name": "odd", "kind": "audio", "source": "click.wav" } ] },
        { "name": "sound/bgm/a", "assets": [ { "name": "bgm_a", "kind": "audio", "source": "click.wav" } ] },
        { "name": "sound/bgm/b", "assets": [ { "name": "bgm_b", "kind": "audio", "source": "click.wav" } ] }
        """;

    private readonly HeadlessHost _host;

    public PoolAndSoundTests()
    {
        var package = ResourceFixture.TextBundles(new[] { ("t/x", Array.Empty<string>()) }, Extra);
        _host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Desktop, PackagedDataFolder = package });
        ClientSettings.Current = ClientSettings.Load(Path.Combine(package, ClientSettings.FileName))!;
        new SceneObject(AppDefConfig.HostObjectName).AddComponent<Camera>();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private bool Run(Func<bool> until) => _host.RunUntil(until, realTimeout: TimeSpan.FromSeconds(10));

    /// <summary>
    /// Gives 0 when the bundle has no loader, so it can be asked before a load and after a release.
    /// </summary>
    private static long Uses(string bundle) => ResourceManager.Instance.FindLoader(bundle)?.intRefCount ?? 0;

    [Fact]
    public void ModelsAreHandedOutAgainBeforeAnythingLoadsWithinTheirLimit()
    {
        var pool = GameModelPool.Instance;
        var got = new List<GameModelItem?>();
        Assert.True(pool.GetModel("hero", 0, got.Add, 2));
        Assert.True(pool.GetModel("hero", 0, got.Add, 2));
        Assert.True(Run(() => got.Count == 2));
        Assert.Equal(2L, Uses("prefabs/hero"));
        Assert.Same(LayerManager.Instance.ModelRoot.Transform, got[0]!.Transform.Parent);
        // Both models are in use and the limit is 2, so the third request is refused: it returns
        // false and its callback is not called.
        Assert.False(pool.GetModel("hero", 0, got.Add, 2));
        Assert.Equal(2, got.Count);

        got[0]!.Release();
        // The second release of the same model must change nothing.
        got[0]!.Release();
        Assert.False(got[0]!.IsShow());
        Assert.True(pool.GetModel("hero", 0, got.Add, 2));
        // Read without running a frame: a free model is handed out within the call, shown again,
        // and takes no further use of the bundle.
        Assert.Same(got[0], got[2]);
        Assert.True(got[2]!.IsShow());
        Assert.Equal(2L, Uses("prefabs/hero"));

        // In use still counts as a seed: no free instance is made.
        var seeded = new List<bool>();
        pool.SeedModel("hero", 0, seeded.Add);
        Assert.Equal(new[] { true }, seeded);
        pool.SeedModel("missing", 0, seeded.Add);
        Assert.True(Run(() => seeded.Count == 2));
        Assert.False(seeded[1]);
        Assert.True(_host.HasLog("Not Find Obj: Prefabs/missing", LogType.Error));

        // Kinds 5 and -1 leave the name as it is, while kind 2 puts Prefabs/Effect/ in front of
        // it.
        Assert.Equal(("x", "x", "Prefabs/Effect/boom"), (GameModelPool.GetPath("x", 5), GameModelPool.GetPath("x", -1), GameModelPool.GetPath("boom", 2)));
    }

    [Fact]
    public void DestroyAllSparesThePathsListedForItsId()
    {
        var pool = GameModelPool.Instance;
        // The two bundles load side by side, so the answers may come in either order.
        var heroes = new List<GameModelItem?>();
        var booms = new List<GameModelItem?>();
        pool.GetModel("hero", 0, heroes.Add, 0);
        pool.GetModel("hero", 0, heroes.Add, 0);
        pool.GetModel("boom", 2, booms.Add, 0);
        Assert.True(Run(() => heroes.Count == 2 && booms.Count == 1));
        // One hero is released and the other stays in use, so sparing is checked for both
        // conditions.
        heroes[1]!.Release();
        // The key must equal the id given to DestroyAll, and the entries are full paths as GetPath
        // builds them, not bare model names.
        pool.dicLiveAcross[7] = new List<string> { "Prefabs/hero" };
        pool.DestroyAll(7);
        Assert.Equal((false, false, true), (heroes[0]!.SceneObject.IsDestroyed, heroes[1]!.SceneObject.IsDestroyed, booms[0]!.SceneObject.IsDestroyed));
        Assert.True(pool.HaveSeed("hero", 0));
        Assert.False(pool.HaveSeed("boom", 2));
    }

    [Fact]
    public void AnIconThatArrivesTooLateIsReleasedAndTheWidgetKeepsTheLastOne()
    {
        var widget = LayerManager.Instance.UIRoot2D.AddComponent<UiTexture>();
        var icons = IconModelPool.Instance;
        var calls = new List<Texture?>();
        icons.GetIconTexture("icon/a", widget, calls.Add, false);
        icons.GetIconTexture("icon/b", widget, calls.Add, false);
        // Waits for one callback and for icon/a to have no use left: the overtaken request gives
        // its bundle back without calling its caller.
        Assert.True(Run(() => calls.Count == 1 && Uses("icon/a") == 0));
        Assert.Equal("icon/b", widget.SceneObject.GetComponent<AutoTexture>()!.strName);
        Assert.Same(widget.MainTexture, calls[0]);
        Assert.NotNull(calls[0]);

        // The same icon again: answered with what is shown, nothing loaded.
        icons.GetIconTexture("icon/b", widget, calls.Add, false);
        // The second callback comes within the call, and the use count stays at 1 because the
        // widget already shows this icon.
        Assert.Equal((2, 1L), (calls.Count, Uses("icon/b")));
        Assert.Same(calls[0], calls[1]);

        icons.GetIconTexture("", widget, calls.Add, false);
        // An empty name clears the texture and returns the use, but makes no callback, so the
        // count stays 2.
        Assert.Equal((0L, (Texture?)null, 2), (Uses("icon/b"), widget.MainTexture, calls.Count));

        icons.GetIconTexture("icon/a", null, calls.Add, false);
        Assert.True(_host.HasLog("uitexture is null:icon/a", LogType.Error));
    }

    [Fact]
    public void EffectsKeepToTheirLimitAndPausedOnesAreSweptAway()
    {
        var sound = SoundManager.Instance;
        for (var i = 0; i < 3; i++)
        {
            sound.PlaySound("Effect/hit", false, 2, false);
        }
        // Three plays with a limit of 2 leave two items, even before any clip has loaded.
        Assert.Equal(2, sound.listSound.Count);
        Assert.True(Run(() => sound.listSound.All(s => s.hasLoadAudio)));
        Assert.True(sound.IsActiving("Effect/hit"));
        sound.PauseSound("Effect/hit");
        // Called directly with zero times, so the sweep itself is tested and no time passes. One
        // of two items remains, which means the pause reached just one of them.
        sound.Update(0f, 0f);
        Assert.Single(sound.listSound);
        sound.StopAllEffect();
        Assert.False(sound.IsActiving("Effect/hit"));

        // "Effect1" starts with "Effect": it plays as an effect, but its first segment is not "Effect".
        sound.PlaySound("Effect1/odd", true, 1, false);
        sound.StopSound("Effect1/odd");
        Assert.Single(sound.listSound);

        // Two different volumes, so that restoring them the wrong way round would be noticed.
        // Disabling reads as 0 for both, and enabling brings back 0.3 and 0.6.
        sound.fltSoundVolume = 0.3f;
        sound.fltMusicVolume = 0.6f;
        sound.EnableSound(false);
        Assert.Equal((0f, 0f), (sound.fltSoundVolume, sound.fltMusicVolume));
        sound.EnableSound(true);
        Assert.Equal((0.3f, 0.6f), (sound.fltSoundVolume, sound.fltMusicVolume));
    }

    [Fact]
    public void TheNewestMusicIsTheOnlyOneLeftAndAPooledItemPlaysAgainWithoutALoad()
    {
        var sound = SoundManager.Instance;
        sound.PlaySound("Bgm/a", true, 1, false);
        sound.PlaySound("Bgm/b", true, 1, true);
        Assert.True(Run(() => sound.listMusic.Count == 1 && sound.listMusic[0].hasLoadAudio && sound.listMusic[0].IsPlaying()));
        var b = sound.listMusic[0];
        Assert.Equal("Bgm/b", b.soundUrl);
        // Gives the clip of the replaced Bgm/a time to arrive; it must not bring that music back
        // into the list.
        _host.RunFrames(5);
        Assert.Equal(new[] { "Bgm/b" }, sound.listMusic.Select(m => m.soundUrl));

        // Asked again while it plays: not restarted, still the only one.
        var time = b.audioSource!.Time;
        sound.PlaySound("Bgm/b", true, 1, true);
        Assert.Same(b, Assert.Single(sound.listMusic));
        Assert.True(b.audioSource.Time >= time);

        sound.StopMusic("Bgm/b");
        Assert.Empty(sound.listMusic);
        Assert.True(b.freeInPool);
        // Taken while the item rests in the pool. The same number after the next play shows that
        // the kept clip was used and nothing was loaded, and the item plays without a frame being
        // run.
        var uses = Uses("sound/bgm/b");
        sound.PlaySound("Bgm/b", true, 1, true);
        Assert.Same(b, Assert.Single(sound.listMusic));
        Assert.True(b.IsPlaying());
        Assert.Equal(uses, Uses("sound/bgm/b"));
        // An item that never got a clip has length 0.
        Assert.Equal(0f, new SoundResItem("Effect/none", null).GetSoundLen());
    }
}

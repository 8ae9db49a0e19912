/*
 * Runs the sample game's map and settings screens in a headless host and checks what a player
 * would see and hear, and what the game keeps or lets go. SampleServices starts the development
 * services once for the class, and the test class then boots a new host against them for each test
 * and waits for the login screen. Tests open a screen through the script runtime, send pointer
 * input frame by frame, and then read scene objects, the store, the log and bundle use counts.
 * Much of the state is reached through statics such as ClientSettings.Current,
 * ResourceManager.Instance and LuaLoadManager.Instance, so the constructor must have finished its
 * start-up before a helper is used.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Marlo.Client.Tests.Update;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;
using Marlo.Resource;

namespace Marlo.Client.Tests.Lua;

/// <summary>The sample content built by the content builder and served by the development services on loopback, once for the class.</summary>
public sealed class SampleServices : IAsyncLifetime
{
    public string PackageDir { get; } = Resource.ResourceFixture.SamplePackage;

    public DevServices.DevServices Services { get; private set; } = null!;

    public ClientSettings Settings { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        var settingsPath = Path.Combine(PackageDir, ClientSettings.FileName);
        var package = ClientSettings.Load(settingsPath)!;
        // The post key comes from the same settings file the client settings are built from, so
        // client and services hold the same key. The services must be running before their
        // ReportUrl is read below.
        Services = await DevServices.DevServices.StartAsync(new DevServices.DevServicesOptions
        {
            CdnRoot = Path.Combine(Path.GetDirectoryName(PackageDir)!, "cdn-sample"),
            PostKey = package.strHttpPostKey,
        });
        // Reports go to these services, whichever of the two endpoints the phone picks.
        var node = JsonNode.Parse(File.ReadAllText(settingsPath))!.AsObject();
        node["reportUrlLan"] = Services.ReportUrl;
        node["reportUrlWan"] = Services.ReportUrl;
        // The edit is made on a parsed copy, so the package's settings file on disk keeps its own
        // addresses. Tests get the changed settings through ClientSettings.Current.
        Settings = ClientSettings.Parse(node.ToJsonString())!;
    }

    public async Task DisposeAsync() => await Services.DisposeAsync();
}

/// <summary>
/// The map and settings screens of the sample game, in a phone that installed the sample package and
/// started its scripts against the services; every click goes through the window's input.
/// </summary>
public sealed class SampleScreensTests : IClassFixture<SampleServices>, IDisposable
{
    /// <summary>
    /// Real-time limit for one wait. RunUntil also takes a frame limit, because unpaced frames can
    /// pass far faster than the clock.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(60);

    private readonly SampleServices m_services;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own data folder.
    /// The download test needs this: it first asserts that no background bundle is in the folder.
    /// </summary>
    private readonly TempFolder m_data = new();
    private readonly HeadlessHost m_host;
    private readonly InputFeed m_feed = new();
    private int m_updates;

    public SampleScreensTests(SampleServices services)
    {
        m_services = services;
        m_host = new HeadlessHost(new HeadlessHostOptions
        {
            Platform = DevicePlatform.Android,
            DataFolder = m_data.Path,
            PackagedDataFolder = "file://" + services.PackageDir,
        });
        // The settings and the simulated phone are set before the first scene is built, because
        // building it begins the start-up that uses them.
        ClientSettings.Current = services.Settings;
        NativeBridge.plugin = new SimulatedPhone(null);
        ApplicationStart.onUpdateFinished = () => m_updates++;
        Marlo.Player.FirstScene.Build(services.Services.ListServerUrl);
        // Reaching the login screen shows that the update is over and the scripts run. State and
        // Open depend on that, since both go through the loaded script runtime.
        Assert.True(m_host.RunUntil(() => SceneObject.Find("LoginView") != null, maxFrames: 1_000_000, realTimeout: s_wait), LastLines());
    }

    public void Dispose()
    {
        // The host works in the data folder, so it is closed before the folder goes.
        m_host.Dispose();
        m_data.Dispose();
    }

    /// <summary>
    /// Looked up on each use and not kept in a field, because going back to the login screen
    /// replaces the runtime. A kept reference would then point at the old scripts.
    /// </summary>
    private static LuaRuntime State => LuaLoadManager.Instance!.m_luaState!;

    private string LastLines() => string.Join(" | ", m_host.Logs.TakeLast(30).Select(l => l.Message));

    /// <summary>
    /// Throws with the full path when the screen or the child is missing, so a wrong path fails
    /// with its name and not as a null reference later on.
    /// </summary>
    private static SceneObject Child(string screen, string path) =>
        SceneObject.Find(screen)?.Transform.Find(path)?.SceneObject ?? throw new InvalidOperationException($"no {screen}/{path}");

    private static UiLabel Label(string screen, string path) => Child(screen, path).GetComponent<UiLabel>()!;

    /// <summary>
    /// Zero means either that the bundle has no loader or that its loader has no uses left. It does
    /// not prove that the bundle is unloaded; Bundle.LoadedBundles is checked for that.
    /// </summary>
    private static long Uses(string bundle) => ResourceManager.Instance.FindLoader(bundle)?.intRefCount ?? 0;

    /// <summary>Opens a screen from the scripts, as the lobby does; its back callback counts into a global.</summary>
    /// <remarks>With <paramref name="settle"/> it waits out the opening animation, as a player would before tapping.</remarks>
    private void Open(string view, bool settle = true)
    {
        // The global starts as nil, hence "backs or 0". It lives as long as the script runtime, so
        // a test that opens and leaves two screens ends with 2. The view is waited for because its
        // bundles load over several frames.
        State.DoString($"require('game.{view}').Open(function() backs = (backs or 0) + 1 end)");
        Assert.True(m_host.RunUntil(() => SceneObject.Find(view) != null, maxFrames: 10_000, realTimeout: s_wait), LastLines());
        if (settle)
        {
            RunSeconds(0.5f);
        }
    }

    /// <summary>
    /// One frame of input: the pointer and button are applied before the step so that the step sees
    /// them, and the input's frame is ended after it. Calling m_host.Step directly runs a frame
    /// without feeding new input.
    /// </summary>
    private void Frame(Vector2 windowPixel, bool held)
    {
        m_feed.SetPointer(windowPixel, m_host.World.Screen.Height);
        m_feed.SetButton(0, held);
        m_feed.Apply(m_host.World.Input);
        m_host.Step();
        m_host.World.Input.EndFrame();
    }

    private Vector2 WindowPixelOf(SceneObject target)
    {
        var screen = UiScreen.WorldToScreen(target.Transform.Position);
        // Screen positions count up from the bottom and window pixels down from the top. On a
        // screen 1334 high, a screen Y of 1000 becomes window Y 334.
        return new Vector2(screen.X, m_host.World.Screen.Height - screen.Y);
    }

    /// <summary>A mouse click over the centre of the object: press in one frame, release in the next.</summary>
    private void Click(SceneObject target)
    {
        // The pixel is worked out once, so press and release land on the same spot even if the
        // object moves between the two frames. A click on a moving object can therefore miss it.
        var at = WindowPixelOf(target);
        Frame(at, true);
        Frame(at, false);
    }

    /// <summary>Presses at a window pixel, moves sideways by <paramref name="dx"/> in even steps, a frame each, and lets go.</summary>
    private void DragSideways(Vector2 from, float dx, int steps = 12)
    {
        // Takes steps + 2 frames: the press, the moves and the release. With dx -500 and 12 steps
        // each move is about 41.7 pixels, and the release is at the pixel of the last move.
        Frame(from, true);
        for (var i = 1; i <= steps; i++)
        {
            Frame(from + new Vector2(dx * i / steps, 0), true);
        }
        Frame(from + new Vector2(dx, 0), false);
    }

    /// <summary>
    /// Rounds up so that at least the asked time passes: with frames of 0.04 s, 0.5 s is 12.5
    /// frames and 13 are run.
    /// </summary>
    private void RunSeconds(float seconds) => m_host.RunFrames((int)MathF.Ceiling(seconds / m_host.FrameSeconds));

    /// <summary>Script faults: exceptions, and errors the screens log for a handler that failed.</summary>
    private IEnumerable<LogEntry> ScriptFaults() => m_host.Logs.Where(l => l.Type == LogType.Exception
        || (l.Type == LogType.Error && l.Message.Contains(" failed", StringComparison.Ordinal)
            && (l.Message.StartsWith("MapView:", StringComparison.Ordinal) || l.Message.StartsWith("SettingsView:", StringComparison.Ordinal))));

    /// <summary>
    /// Looks through the host's whole log, so it belongs at the end of a test, where it covers all
    /// that ran before. Turning the entries into text makes a failing assert print each message
    /// with its stack trace.
    /// </summary>
    private void AssertNoScriptFault() => Assert.Empty(ScriptFaults().Select(l => l.Message + "\n" + l.StackTrace));

    /// <summary>
    /// The atlas and the music stand in this list and in the settings list. Their uses can be
    /// expected to be zero only when both screens are closed.
    /// </summary>
    private static readonly string[] s_mapBundles = ["uipb/map", "uiatlasb/atlasworld", "sound/bgm_world"];
    private static readonly string[] s_settingsBundles = ["uipb/settings", "uiatlasb/atlasworld", "sound/bgm_world"];

    [Fact]
    public void TheMapMovesItsLayersAtTheirOwnSpeedsAndItsTweensPlay()
    {
        // Without the settling wait, sampling starts while the opening animations still run; half
        // a second later their first values would be lost.
        Open("MapView", settle: false);
        var scroll = Child("MapView", "Map").GetComponent<SceneScrollScript>()!;

        // The title slides in, the hint breathes, the first town's population counts up and its story is typed.
        var title = Child("MapView", "TitleBar").Transform;
        var heights = new List<float>();
        var hint = Child("MapView", "Hint").GetComponent<UiLabel>()!;
        var alphas = new List<float>();
        var population = Label("MapView", "InfoPanel/Population");
        var counted = new List<string>();
        var story = Label("MapView", "InfoPanel/Story");
        var typed = new List<string>();
        // Takes one sample per frame, and goes on long enough for the slide, the count and the
        // typing to end. The final values asserted below depend on that.
        for (var i = 0; i < 300; i++)
        {
            m_host.Step();
            heights.Add(title.LocalPosition.Y);
            alphas.Add(hint.Alpha);
            counted.Add(population.Text);
            typed.Add(story.Text);
        }
        Assert.Equal(new Vector3(60, 600, 0), title.LocalPosition);
        // Each height is paired with the next one, so a single upward step fails the test. The
        // title must start above 700, never rise, and stand at 600 in the end.
        Assert.True(heights[0] > 700 && heights.Zip(heights.Skip(1)).All(p => p.Second <= p.First), "the title did not slide down: " + string.Join(",", heights.Take(30)));
        Assert.True(alphas.Min() < 0.5f && alphas.Max() > 0.9f, $"hint alpha {alphas.Min()}..{alphas.Max()}");
        Assert.Equal("人口 / Population 5460", population.Text);
        // Looks for a value that is neither 0 nor the final one, which proves that the number was
        // counted up and did not jump. The story is checked in the same way, by a partial text
        // that is a true beginning of the whole.
        Assert.Contains(counted, t => t.StartsWith("人口 / Population ", StringComparison.Ordinal) && t != population.Text && t != "人口 / Population 0");
        var cloudHarbour = "云海上的港口，飞船在此停泊。\nA harbour on the clouds where airships moor.";
        Assert.Equal(cloudHarbour, story.Text);
        Assert.Contains(typed, t => t.Length > 2 && t.Length < cloudHarbour.Length && cloudHarbour.StartsWith(t, StringComparison.Ordinal));
        Assert.Equal("云港 / Cloud Harbour", Label("MapView", "InfoPanel/TownName").Text);
        Assert.Equal(0f, scroll.position.X, 0.01f);
        Assert.True(m_host.RunUntilPaced(() => MusicSource()?.IsPlaying == true, s_wait), "the map's music does not play");

        // A drag on the sky moves the four layers by their own factors of the scroll position.
        var layers = new (string Path, float Speed)[] { ("Map/FarLayer", 0.25f), ("Map/MidLayer", 0.5f), ("Map/NearLayer", 1f), ("Map/CloudLayer", 1.4f) };
        var town3 = Child("MapView", "Map/NearLayer/Town3");
        var center = new Vector2(m_host.World.Screen.Width / 2f, m_host.World.Screen.Height / 2f);
        // Drags until the third town is at least 40 pixels inside the right edge, so that the
        // click below lands in the window, and gives up after four drags.
        for (var i = 0; i < 4 && WindowPixelOf(town3).X > m_host.World.Screen.Width - 40; i++)
        {
            DragSideways(center + new Vector2(250, 0), -500);
            Assert.True(scroll.position.X < 0, "the drag did not move the map: " + scroll.position.X);
            foreach (var (path, speed) in layers)
            {
                // Holds at any scroll position, so it is checked right after the release, while
                // the map may still move. At -400 the layers stand at -100, -200, -400 and -560.
                Assert.Equal(scroll.position.X * speed, Child("MapView", path).Transform.LocalPosition.X, 0.01f);
            }
            // Lets any movement left over from the drag end, so that the next drag and the
            // position label below meet a map at rest.
            RunSeconds(2);
        }
        // Floor of x + 0.5 rounds halves upward for negative positions too: -13.5 gives -13, where
        // MathF.Round would give -14.
        Assert.Equal($"位置 / Position {(int)MathF.Floor(scroll.position.X + 0.5f)}", Label("MapView", "Position").Text);

        // A tap on a town glides the map to it (clamped at the east end), pulses it and tells its story.
        Click(town3);
        var scales = new List<float>();
        for (var i = 0; i < 240; i++)
        {
            m_host.Step();
            scales.Add(town3.Transform.LocalScale.X);
        }
        Assert.True(scales.Max() > 1.2f, "the town did not pulse: " + scales.Max());
        // The map stops at -750, its east end, although the town was tapped to be glided to. The
        // cloud layer then stands at -1050.
        Assert.Equal(-750f, scroll.position.X, 0.01f);
        Assert.Equal(-750f * 1.4f, Child("MapView", "Map/CloudLayer").Transform.LocalPosition.X, 0.01f);
        Assert.Equal("龙脊山 / Dragon Ridge", Label("MapView", "InfoPanel/TownName").Text);
        Assert.Equal("人口 / Population 312", population.Text);
        Assert.EndsWith("beneath the ridge.", story.Text, StringComparison.Ordinal);
        Assert.Equal("东端 / East end →", hint.Text);
        Assert.Equal(Vector3.One, town3.Transform.LocalScale);
        Assert.NotNull(town3.GetComponent<RkTweenScale>());

        // Back: the screen goes, the lobby's callback runs once, the map's bundles and its music are let go.
        Click(Child("MapView", "BackButton"));
        Assert.Null(SceneObject.Find("MapView"));
        // Script integers arrive as long values, hence 1L.
        Assert.Equal(1L, State.GetGlobal("backs"));
        Assert.False(SoundManager.Instance.IsActiving("Bgm/world"));
        // The back button's click sound holds its own bundle after the screen has gone, so that
        // bundle is waited for. The screen's own bundles must be free once this wait ends.
        Assert.True(m_host.RunUntil(() => Uses("sound/effect_click") == 0, maxFrames: 100_000, realTimeout: s_wait), "click still held: " + Uses("sound/effect_click"));
        Assert.All(s_mapBundles, b => Assert.Equal(0L, Uses(b)));
        // Goes further than the use count: the bundle itself must have been closed.
        Assert.DoesNotContain(Bundle.LoadedBundles, b => b.Name == "uipb/map");
        AssertNoScriptFault();
    }

    [Fact]
    public void SettingsKeepTheVolumesInTheStoreAndTheSoundsHearThem()
    {
        Open("SettingsView");
        var store = AppInfo.Store;
        Assert.Equal("音乐 / Music 80%", Label("SettingsView", "Window/MusicLabel").Text);
        Assert.True(m_host.RunUntilPaced(() => MusicSource() != null, s_wait), "no music plays");
        Assert.True(MusicSource()!.IsPlaying);

        // The rows run in order on one open screen and build on each other in steps of 10: music
        // goes 80, 70, 60 and back to 70, effects reach 100 and return to 90.
        var cases = new (string Button, string Key, int Expected, string Text)[]
        {
            ("MusicDownButton", "MusicVolume", 70, "音乐 / Music 70%"),
            ("MusicDownButton", "MusicVolume", 60, "音乐 / Music 60%"),
            ("EffectsUpButton", "EffectsVolume", 100, "音效 / Effects 100%"),
            ("EffectsDownButton", "EffectsVolume", 90, "音效 / Effects 90%"),
            ("MusicUpButton", "MusicVolume", 70, "音乐 / Music 70%"),
        };
        foreach (var (button, key, expected, text) in cases)
        {
            Click(Child("SettingsView", "Window/" + button));
            // The default of -1 is outside the volume range, so a key that was never stored cannot
            // pass for a volume of 0.
            Assert.True(expected == store.GetInt(key, -1), $"{button}: {store.GetInt(key, -1)}; " + LastLines());
            var label = key == "MusicVolume" ? "Window/MusicLabel" : "Window/EffectsLabel";
            Assert.Equal(text, Label("SettingsView", label).Text);
            // The store keeps whole percents, while the fill bar and the sound manager use
            // fractions: 70 becomes 0.7.
            Assert.Equal(expected / 100f, Child("SettingsView", key == "MusicVolume" ? "Window/MusicFill" : "Window/EffectsFill").GetComponent<UiSprite>()!.FillAmount, 0.001f);
            // Each click of a button plays the click effect. An effect whose clip takes more than a second
            // of game time is dropped, so game time moves no faster than the clock while the clip loads.
            Assert.True(m_host.RunUntilPaced(() => ClickSources().Any(s => s.IsPlaying), s_wait), "no click was heard after " + button);
        }
        Assert.Equal(0.7f, SoundManager.Instance.fltMusicVolume, 0.001f);
        Assert.Equal(0.9f, SoundManager.Instance.fltSoundVolume, 0.001f);
        Assert.Equal(0.7f, MusicSource()!.Volume, 0.001f);

        // Over 100 and under 0 the volume stays put.
        for (var i = 0; i < 12; i++)
        {
            Click(Child("SettingsView", "Window/MusicDownButton"));
        }
        Assert.Equal(0, store.GetInt("MusicVolume", -1));
        Assert.Equal(0f, MusicSource()!.Volume);

        Click(Child("SettingsView", "Window/BackButton"));
        Assert.Null(SceneObject.Find("SettingsView"));
        Assert.Null(MusicSource());
        Assert.True(m_host.RunUntil(() => Uses("sound/effect_click") == 0, maxFrames: 100_000, realTimeout: s_wait));
        Assert.All(s_settingsBundles, b => Assert.Equal(0L, Uses(b)));
        AssertNoScriptFault();
    }

    /// <summary>
    /// Only an active object counts as music, so null means that the music has not started yet or
    /// has been stopped.
    /// </summary>
    private static AudioSource? MusicSource() => SoundSources("Bgm/world").FirstOrDefault(s => s.SceneObject.ActiveSelf);

    private static IEnumerable<AudioSource> ClickSources() => SoundSources("Effect/click");

    private static IEnumerable<AudioSource> SoundSources(string name)
    {
        // Sounds are found by the name of their object under the sound root. Destroyed objects and
        // those without an audio source are passed over.
        var root = LayerManager.Instance.SoundRoot!.Transform;
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).SceneObject;
            if (child.Name == name && !child.IsDestroyed && child.GetComponent<AudioSource>() is { } source)
            {
                yield return source;
            }
        }
    }

    [Fact]
    public async Task EachReportClickLandsInTheServicesReportList()
    {
        Open("SettingsView");
        State.DoString("faceRoledata.strRoleName = 'Ann' faceRoledata.strAccId = 'acc-7'");
        // The services are shared by the tests of this class, so the list may already hold other
        // reports. Only those after this count belong to this test.
        var before = m_services.Services.Reports.Count;
        for (var n = 1; n <= 2; n++)
        {
            Click(Child("SettingsView", "Window/ReportButton"));
            Assert.Equal($"报告 {n} 已发送 / Report {n} sent", Label("SettingsView", "Window/ReportStatus").Text);
            // The space after the number keeps report 1 from matching a report 10.
            var wanted = $"SettingsView: player report {n} ";
            // The screen says "sent" at once, but the report still has to travel over HTTP, so its
            // arrival is waited for separately.
            Assert.True(m_host.RunUntilPaced(() => m_services.Services.Reports.Skip(before).Any(r => r["error_content"]?.StartsWith(wanted, StringComparison.Ordinal) == true), s_wait),
                "report not received; last lines: " + LastLines());
        }

        // The list the services show holds both, with the role the scripts keep.
        using var http = new HttpClient();
        var listed = JsonNode.Parse(await http.GetStringAsync(m_services.Services.BaseUri + "user/reports"))!.AsArray()
            .Select(r => (string?)r!["error_content"] ?? string.Empty)
            .Where(text => text.StartsWith("SettingsView: player report", StringComparison.Ordinal))
            .ToList();
        Assert.Contains(listed, t => t.StartsWith("SettingsView: player report 1 ", StringComparison.Ordinal));
        Assert.Contains(listed, t => t.StartsWith("SettingsView: player report 2 ", StringComparison.Ordinal));
        // Report 1 was received before the second click, so the last entry is report 2.
        var mine = m_services.Services.Reports.Skip(before).Last();
        Assert.Equal("Ann", mine["role_name"]);
        Assert.Equal("acc-7", mine["account_name"]);
        Assert.Contains("(account acc-7,", mine["error_content"]);
        AssertNoScriptFault();
    }

    [Fact]
    public void TheDownloadButtonFetchesTheExtraContentInTheBackgroundAndTheOverlayCountsIt()
    {
        var background = BackgroundBundles();
        Assert.NotEmpty(background);
        Assert.All(background, name => Assert.False(File.Exists(Path.Combine(m_data.Path, name)), name + " is there before the download"));
        Open("SettingsView");
        var status = Label("SettingsView", "Window/DownloadStatus");
        Click(Child("SettingsView", "Window/DownloadButton"));
        // A second click while it runs starts nothing new.
        Click(Child("SettingsView", "Window/DownloadButton"));
        // The total is taken from content.json, so the test still fits when bundles gain or lose
        // the background flag.
        var expected = $"down:{background.Count}/{background.Count}";
        var shown = new HashSet<string>();
        // The condition also records the status text of each frame, so the passing "downloading"
        // texts can be checked after the wait.
        Assert.True(m_host.RunUntil(() =>
        {
            shown.Add(status.Text);
            return status.Text.StartsWith("下载完成", StringComparison.Ordinal);
        }, maxFrames: 1_000_000, realTimeout: s_wait), status.Text + "; " + LastLines());
        // While it ran the screen said so: the scripts see the download running.
        Assert.Contains(shown, t => t.StartsWith("下载中 / Downloading ", StringComparison.Ordinal));
        m_host.Step();
        Assert.Equal($"下载完成 / Download done {background.Count}/{background.Count}", status.Text);
        Assert.Contains(expected, m_host.Overlay.Texts.Select(t => t.Text));
        Assert.All(background, name => Assert.True(File.Exists(Path.Combine(m_data.Path, name)), name + " was not downloaded"));
        Assert.Equal(AppInfo.Store.GetString(InfoConfig.VersionNumber), AppInfo.Store.GetString(InfoConfig.SilentDownNumber));
        // Two clicks and a single start line in the log prove that the second click was ignored.
        Assert.Equal(1, m_host.Logs.Count(l => l.Message == "SettingsView: background download started"));
        AssertNoScriptFault();
    }

    [Fact]
    public void ADownloadStartedElsewhereIsShownToItsEnd()
    {
        Open("SettingsView");
        var status = Label("SettingsView", "Window/DownloadStatus");
        Assert.Equal(string.Empty, status.Text);
        // Starts the download through the core and not through the button, so the screen has to
        // notice by itself that one is running.
        State.DoString("Singleton_Marlo_Core_LuaToCsInterface.Instance:StartSilentDown(true)");
        m_host.Step();
        Assert.StartsWith("下载中 / Downloading ", status.Text);
        Assert.True(m_host.RunUntil(() => status.Text.StartsWith("下载完成", StringComparison.Ordinal), maxFrames: 1_000_000, realTimeout: s_wait),
            status.Text + "; " + LastLines());
        AssertNoScriptFault();
    }

    /// <summary>The bundles the sample's content.json flags "background".</summary>
    private static List<string> BackgroundBundles()
    {
        // The content file may hold comments and trailing commas, which the JSON parser refuses by
        // default.
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true };
        var manifest = JsonNode.Parse(File.ReadAllText(Path.Combine(Resource.ResourceFixture.RepoContent(), "content.json")), documentOptions: options)!;
        return manifest["bundles"]!.AsArray()
            .Where(b => b!["flags"]?.AsArray().Any(f => (string?)f == "background") == true)
            .Select(b => (string)b!["name"]!)
            .ToList();
    }

    /// <summary>Frames a screen is given to load before it is left: none, while its bundles open, once it shows.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(30)]
    public void LeavingScreensWhileTheirBundlesLoadLeaksNoBundleUse(int frames)
    {
        // Calls the scripts directly, because the Open helper would wait until the screens show.
        // With 0 frames both are closed before a single frame has run.
        State.DoString("require('game.MapView').Open(nil) require('game.SettingsView').Open(nil)");
        m_host.RunFrames(frames);
        State.DoString("require('game.MapView').Close() require('game.SettingsView').Close()");
        // Whatever was still loading arrives and is let go at once.
        var bundles = s_mapBundles.Concat(s_settingsBundles).Distinct().ToArray();
        // The result is not asserted here; the checks below name the bundle that is still in use.
        m_host.RunUntil(() => ResourceManager.Instance.intCurLoadCount == 0 && ResourceManager.Instance.intWaitingCount == 0
            && bundles.All(b => Uses(b) == 0), maxFrames: 100_000, realTimeout: s_wait);
        // Extra frames give a late callback time to take a use again or to build a view, which the
        // checks below would then catch.
        m_host.RunFrames(120);

        Assert.Null(SceneObject.Find("MapView"));
        Assert.Null(SceneObject.Find("SettingsView"));
        Assert.All(s_mapBundles.Concat(s_settingsBundles), b => Assert.Equal(0L, Uses(b)));
        Assert.False(SoundManager.Instance.IsActiving("Bgm/world"));
        // Both open again afterwards, from the same script state.
        Open("MapView");
        Open("SettingsView");
        AssertNoScriptFault();
    }

    [Fact]
    public void TheMusicBothScreensPlayStopsOnlyWhenTheLastOfThemCloses()
    {
        Open("MapView");
        Open("SettingsView");
        Assert.True(m_host.RunUntilPaced(() => MusicSource() != null, s_wait), "no music plays");
        Click(Child("SettingsView", "Window/BackButton"));
        // Gives a wrongly stopped sound time to go silent before the music is checked.
        RunSeconds(1);
        Assert.True(SoundManager.Instance.IsActiving("Bgm/world"), "closing settings stopped the map's music");
        Assert.True(MusicSource()!.IsPlaying);
        // The atlas both screens use stays open for the map.
        Assert.Equal(1L, Uses("uiatlasb/atlasworld"));
        Assert.Contains(Bundle.LoadedBundles, b => b.Name == "uiatlasb/atlasworld");
        Click(Child("MapView", "BackButton"));
        Assert.False(SoundManager.Instance.IsActiving("Bgm/world"));
        Assert.Null(MusicSource());
        Assert.True(m_host.RunUntil(() => Uses("sound/bgm_world") == 0, maxFrames: 100_000, realTimeout: s_wait));
        AssertNoScriptFault();
    }

    [Fact]
    public void ClicksWhileScreensMoveOrCloseRaiseNoScriptError()
    {
        Open("SettingsView", settle: false);
        // While the window grows in: the download, then back twice in a row. Taps on a moving button may
        // miss it; none may fail, and the screen closes once however often back is tapped.
        Click(Child("SettingsView", "Window/DownloadButton"));
        // The pixel is read once while the window still grows, and both taps go to it in four
        // frames without a pause.
        var at = WindowPixelOf(Child("SettingsView", "Window/BackButton"));
        Frame(at, true);
        Frame(at, false);
        Frame(at, true);
        Frame(at, false);
        RunSeconds(0.5f);
        // Both taps may have missed the moving button. The window has settled by now, so this
        // click closes it, and the callback count must be 1 either way.
        if (SceneObject.Find("SettingsView") != null)
        {
            Click(Child("SettingsView", "Window/BackButton"));
        }
        Assert.Null(SceneObject.Find("SettingsView"));
        Assert.Equal(1L, State.GetGlobal("backs"));

        Open("MapView");
        // Towns tapped while the map still glides, then back during the glide.
        var town1 = Child("MapView", "Map/NearLayer/Town1");
        var town2 = Child("MapView", "Map/NearLayer/Town2");
        Click(town2);
        Click(town2);
        DragSideways(new Vector2(m_host.World.Screen.Width / 2f - 250, m_host.World.Screen.Height / 2f), 500, steps: 6);
        // The first town may still lie beyond the left edge, where a click would fall outside the
        // window.
        if (WindowPixelOf(town1).X > 0)
        {
            Click(town1);
        }
        Click(Child("MapView", "BackButton"));
        Assert.Null(SceneObject.Find("MapView"));
        m_host.RunFrames(120);
        // One from the settings screen and one from the map, as both ran in the same script
        // runtime.
        Assert.Equal(2L, State.GetGlobal("backs"));
        Assert.All(s_mapBundles.Concat(s_settingsBundles), b => Assert.Equal(0L, Uses(b)));
        AssertNoScriptFault();
    }

    [Fact]
    public void BackToLoginClosesTheScreensRunsTheUpdateAgainAndKeepsTheVolumes()
    {
        Open("SettingsView");
        Click(Child("SettingsView", "Window/MusicDownButton"));
        Assert.Equal(70, AppInfo.Store.GetInt("MusicVolume", -1));
        // Kept so that the wait below can tell the new runtime from this one. The login screen
        // alone would not do, since one was already there from the first start.
        var oldState = State;
        var updates = m_host.Logs.Count(l => l.Message == "OnUpdateFinish");

        // Both calls run in one chunk with no frame between them, so the second meets a return
        // already under way and answers false.
        var asked = State.DoString("local s = require('game.Session') return s.BackToLogin(), s.BackToLogin()")!;
        Assert.Equal(new object?[] { true, false }, asked);
        Assert.Null(SceneObject.Find("SettingsView"));
        Assert.True(m_host.RunUntil(() => LuaLoadManager.Instance?.m_luaState is { } s && !ReferenceEquals(s, oldState) && SceneObject.Find("LoginView") != null,
            maxFrames: 1_000_000, realTimeout: s_wait), LastLines());
        // Start-up has logged this line before, so the count is compared with the earlier one:
        // exactly one more update must have finished.
        Assert.Equal(updates + 1, m_host.Logs.Count(l => l.Message == "OnUpdateFinish"));
        Assert.All(s_settingsBundles, b => Assert.Equal(0L, Uses(b)));

        // The new scripts start with the volumes the player left.
        Assert.Equal(0.7f, SoundManager.Instance.fltMusicVolume, 0.001f);
        Open("SettingsView");
        Assert.Equal("音乐 / Music 70%", Label("SettingsView", "Window/MusicLabel").Text);
        AssertNoScriptFault();
    }
}

using Marlo.Client.Tests.Ui;
using Marlo.Client.Tests.Update;
using Marlo.Core;
using Marlo.DevServices;
using Marlo.Engine;
using Marlo.Engine.Ui;
using Marlo.Resource;

namespace Marlo.Client.Tests.Lua;

/// <summary>
/// The sample game from its real content: built by the content builder, started through the real update on
/// a simulated phone, against the development services and the sample game server on loopback. Every
/// click goes through the window's input.
/// </summary>
public sealed class SampleLobbyTests : IAsyncLifetime
{
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(30);
    private static readonly string[] s_heroBundles = ["hero/icons1", "hero/icons2", "hero/icons3"];
    private static readonly GameHero s_nameless = new(13, "hero99", "无名 · Nameless", "旅人 / Wanderer", 1);

    private GameServer m_game = null!;
    private UpdateRig m_rig = null!;
    private AppRun? m_run;
    private WindowPointer m_pointer = null!;

    // While set, content-network requests wait for it: a download the test holds open.
    private volatile TaskCompletionSource? m_hold;

    private HeadlessHost Host => m_run!.Host;

    public async Task InitializeAsync()
    {
        // The server lists one hero more than the content has icons for, as a newer server would.
        m_game = await GameServer.StartAsync(heroes: [.. GameHero.Sample, s_nameless]);
        var content = Path.GetDirectoryName(SampleGameTests.ScriptsFolder())!;
        m_rig = await UpdateRig.StartBuiltAsync(dir => CopyTree(content, dir), "1.0.0:2:2", m_game.Address,
            path => path.StartsWith("/cdn/", StringComparison.Ordinal) && m_hold is { } hold ? hold.Task : Task.CompletedTask);
    }

    /// <summary>One start of the app on a simulated phone, up to the login screen.</summary>
    private void Start(DeviceProfile? profile = null, DevicePlatform platform = DevicePlatform.Android)
    {
        StaticInfoShow.m_listPingValue.Clear();
        m_run = m_rig.Launch(profile, platform);
        // The first scene's script host object, as the player makes it.
        new SceneObject(LuaLoadManager.HostObjectName);
        m_pointer = new WindowPointer(Host);
        m_run.RunToRest();
        Assert.True(Host.RunUntilPaced(() => SceneObject.Find("LoginView") != null, s_wait), Lines());
    }

    public async Task DisposeAsync()
    {
        m_hold?.TrySetResult();
        GameNetWork.Instance.Disconnect();
        AppFacde.Instance.RemoveProxy(AppFacde.Lua);
        m_run?.Dispose();
        SDK.SDKInterface.Reset();
        await m_rig.DisposeAsync();
        await m_game.DisposeAsync();
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    private string Lines() => string.Join("\n", Host.Logs.TakeLast(12).Select(l => l.Type + " " + l.Message));

    private static SceneObject Find(string path)
    {
        var slash = path.IndexOf('/');
        var root = SceneObject.Find(slash < 0 ? path : path[..slash]) ?? throw new InvalidOperationException("no " + path);
        return slash < 0 ? root : root.Transform.Find(path[(slash + 1)..])?.SceneObject ?? throw new InvalidOperationException("no " + path);
    }

    private static string Text(string path) => Find(path).GetComponent<UiLabel>()!.Text;

    private void Click(string path) => m_pointer.Click(Find(path));

    private bool Until(Func<bool> condition) => Host.RunUntilPaced(condition, s_wait);

    /// <summary>Script failures are logged as exceptions or as "... failed:" errors; there must be none.</summary>
    private void AssertNoScriptError() =>
        Assert.DoesNotContain(Host.Logs, l => l.Type == LogType.Exception || (l.Type == LogType.Error && l.Message.Contains("failed", StringComparison.Ordinal)));

    private SceneObject EnterLobby(DeviceProfile? profile = null)
    {
        Start(profile);
        Click("LoginView/EnterButton");
        Assert.True(Until(() => SceneObject.Find("LobbyView") != null), Lines());
        Assert.Null(SceneObject.Find("LoginView"));
        return Find("LobbyView");
    }

    /// <summary>
    /// A load still under way when its screen closes holds its uses until it ends (then the destroyed icon gives
    /// them back): wait for every load to end, then no hero bundle may be in use.
    /// </summary>
    private void AssertNoHeroBundleUsesOnceLoadsEnd()
    {
        Assert.True(Until(() => ResourceManager.Instance.intCurLoadCount == 0 && ResourceManager.Instance.intWaitingCount == 0
            && s_heroBundles.All(b => ResourceManager.Instance.FindLoader(b)?.loadState != LoadState.Loading)), Lines());
        Host.RunFrames(5);
        Assert.All(s_heroBundles, b => Assert.Equal(0, Uses(b)));
    }

    private static int Uses(string bundle) => (int)(ResourceManager.Instance.FindLoader(bundle)?.intRefCount ?? 0);

    [Fact]
    public void TheServerListChoosesTheServerAndTheLobbyShowsTheAccountAndThePing()
    {
        Start();
        Assert.Equal("一区 晨曦 · Dawn", Text("LoginView/ServerButton1/Label"));
        Assert.Equal("二区 暮光 · Dusk", Text("LoginView/ServerButton2/Label"));
        Assert.StartsWith("服务器 / Server: 一区", Text("LoginView/Server"));

        // The realm under maintenance refuses the entry and the screen stays.
        Click("LoginView/ServerButton2");
        Click("LoginView/EnterButton");
        Host.RunFrames(3);
        Assert.StartsWith("服务器维护中", Text("LoginView/Status"));
        Assert.Equal(0, m_game.SessionCount);

        Click("LoginView/ServerButton1");
        Click("LoginView/EnterButton");
        Assert.True(Until(() => SceneObject.Find("LobbyView") != null), Lines());
        Assert.Null(SceneObject.Find("LoginView"));
        var account = AppInfo.Store.GetString(InfoConfig.LoginAccId);
        Assert.Equal("账号 / Account: " + account, Text("LobbyView/Account"));
        Assert.Equal("服务器 / Server: 一区 晨曦 · Dawn", Text("LobbyView/Server"));
        Assert.True(Until(() => Text("LobbyView/Ping").EndsWith(" ms", StringComparison.Ordinal)), Text("LobbyView/Ping"));
        // The same measurement reaches the overlay's ping line.
        Assert.NotEmpty(StaticInfoShow.m_listPingValue);
        Assert.Contains(Host.Overlay.Texts, t => t.Text.StartsWith("ping:", StringComparison.Ordinal));
        foreach (var name in new[] { "GalleryButton", "ChatButton", "MapButton", "SettingsButton", "LogoutButton" })
        {
            Assert.True(Find("LobbyView/" + name).GetComponent<UiButton>() != null, name);
        }
        Assert.Equal(1, m_game.SessionCount);
        // A screen this content does not have is announced, and the lobby stays.
        Assert.Equal(false, LuaLoadManager.Instance!.m_luaState!.DoString("return require('game.LobbyView').OpenScreen('NoSuchView')")![0]);
        Assert.Equal("即将开放 / Coming soon: NoSuchView", Text("LobbyView/Status"));
        Assert.True(Find("LobbyView").ActiveSelf);
        Assert.True(Until(() => Find("LobbyView/Banner").GetComponent<UiTexture>()!.MainTexture != null), Lines());
        Assert.Equal(1, Uses("uitex/lobby"));
        AssertNoScriptError();
    }

    [Fact]
    public void ChatTextsAreFilteredBeforeSendingAndOnDisplayAndBadTextsAreNotSent()
    {
        var lobby = EnterLobby();
        // A second click on the same spot lands on the chat room, which has nothing there.
        var chatButton = Find("LobbyView/ChatButton");
        m_pointer.Click(chatButton);
        m_pointer.Click(chatButton);
        Assert.False(lobby.ActiveSelf);
        var ui = LayerManager.Instance.UIRoot2D.Transform;
        Assert.Single(Enumerable.Range(0, ui.ChildCount), i => ui.GetChild(i).SceneObject.Name == "ChatView");
        var account = AppInfo.Store.GetString(InfoConfig.LoginAccId);

        // A bad text is answered on screen and nothing reaches the server.
        var refused = new (string Typed, string Hint)[]
        {
            ("", "请输入内容"),
            ("    ", "请输入内容"),
            ("外挂 代练", "只有屏蔽词"),
        };
        foreach (var (typed, hint) in refused)
        {
            Click("ChatView/ChatInput");
            m_pointer.Type(typed);
            Click("ChatView/SendButton");
            Assert.StartsWith(hint, Text("ChatView/ChatHint"));
        }

        Find("ChatView/ChatInput").GetComponent<UiInput>()!.Value = string.Empty;
        Click("ChatView/ChatInput");
        m_pointer.Type("卖外挂了 hello");
        Click("ChatView/SendButton");
        Assert.True(Until(() => m_game.ChatMessages.Count == 1 && Text("ChatView/ChatLine1/Text").Length > 0), Lines());
        Assert.Equal((account, "卖*了 hello"), m_game.ChatMessages[0]);
        Assert.Equal(account + ": 卖*了 hello", Text("ChatView/ChatLine1/Text"));
        Assert.Equal(string.Empty, Find("ChatView/ChatInput").GetComponent<UiInput>()!.Value);

        // Typing past the limit keeps the first 60 characters.
        Click("ChatView/ChatInput");
        m_pointer.Type(new string('长', 75));
        Click("ChatView/SendButton");
        Assert.True(Until(() => m_game.ChatMessages.Count == 2), Lines());
        Assert.Equal(new string('长', 60), m_game.ChatMessages[1].Text);
        // Shown on one line: as much as fits the line's width, then "…".
        Assert.True(Until(() => Text("ChatView/ChatLine2/Text").Length > 0), Lines());
        var longLine = Find("ChatView/ChatLine2/Text").GetComponent<UiLabel>()!;
        Assert.Matches("^" + account + ": 长+…$", longLine.Text);
        Assert.InRange(longLine.PrintedSize.X, 0, longLine.Width);

        // Another player's text is masked on display even when its client did not filter it.
        using (var other = new RawPlayer(m_game))
        {
            other.Send(GameMessageIds.Login, w => w.WriteString("rival"));
            other.Send(GameMessageIds.Chat, w => w.WriteString("加微信 领奖"));
            Assert.True(Until(() => Text("ChatView/ChatLine3/Text").Length > 0), Lines());
        }
        Assert.Equal("rival: *领奖", Text("ChatView/ChatLine3/Text"));
        Assert.Equal("rival: *领奖", lobby.Transform.Find("LastChat")!.SceneObject.GetComponent<UiLabel>()!.Text);

        Click("ChatView/BackButton");
        Assert.Null(SceneObject.Find("ChatView"));
        Assert.True(lobby.ActiveSelf);
        AssertNoScriptError();
    }

    [Fact]
    public void WhileTheFieldIsSelectedTheInputRowSitsAboveTheKeyboard()
    {
        // A phone whose keyboard covers 600 of the screen's pixels.
        EnterLobby(new DeviceProfile { intKeyboardHeight = 600 });
        Click("LobbyView/ChatButton");
        var field = Find("ChatView/ChatInput");
        var send = Find("ChatView/SendButton");
        var voice = Find("ChatView/VoiceButton");
        var rowY = field.Transform.LocalPosition.Y;
        var voiceGap = rowY - voice.Transform.LocalPosition.Y;

        m_pointer.Click(field);
        m_pointer.Frame();
        var keyboardTop = (600f / Host.World.Screen.Height * 1334f) - 667f;
        Assert.Equal(keyboardTop + 60, field.Transform.LocalPosition.Y, 2f);
        Assert.Equal(field.Transform.LocalPosition.Y, send.Transform.LocalPosition.Y);
        Assert.Equal(voiceGap, field.Transform.LocalPosition.Y - voice.Transform.LocalPosition.Y, 0.01f);

        // Enter sends the text and lets the field go: the row goes back down.
        m_pointer.Type("你好");
        m_pointer.Key(Key.Enter);
        m_pointer.Frame();
        Assert.Equal(rowY, field.Transform.LocalPosition.Y);
        Assert.True(Until(() => m_game.ChatMessages.Count == 1), Lines());
        Assert.Equal("你好", m_game.ChatMessages[0].Text);
        AssertNoScriptError();
    }

    [Fact]
    public void AVoiceMessageIsRecordedRelayedAndPlayedBack()
    {
        EnterLobby();
        Click("LobbyView/ChatButton");
        Click("ChatView/VoiceButton");
        // The recorder answers through the dispatcher on the next frame: frames of the manual clock, not paced by the wall clock.
        Assert.True(Host.RunUntil(() => Text("ChatView/ChatHint").StartsWith("录音中", StringComparison.Ordinal), maxFrames: 10), Text("ChatView/ChatHint"));
        // Half a second on the manual clock, which also times the recording.
        Host.RunFrames(30);
        Click("ChatView/VoiceButton");
        Assert.True(Until(() => m_game.VoiceCount == 1 && Text("ChatView/ChatLine1/Text").Length > 0), Lines());
        var account = AppInfo.Store.GetString(InfoConfig.LoginAccId);
        Assert.Matches("^" + account + @": \[语音 / Voice 0\.[5-6]s\]$", Text("ChatView/ChatLine1/Text"));
        Assert.Equal("语音已发送 / Voice sent", Text("ChatView/ChatHint"));
        Assert.True(RecordManager.Instance.ResIsExist("voice_1.wav"));

        Assert.True(Find("ChatView/ChatLine1/PlayButton").ActiveSelf);
        Assert.False(Find("ChatView/ChatLine2/PlayButton").ActiveSelf);
        Click("ChatView/ChatLine1/PlayButton");
        Assert.True(Until(() => Text("ChatView/ChatHint").StartsWith("播放中", StringComparison.Ordinal)), Text("ChatView/ChatHint"));
        Assert.True(Until(() => Text("ChatView/ChatHint") == "播放结束 / Played"), Text("ChatView/ChatHint"));

        // A recording nobody stops ends at the limit and is sent.
        Click("ChatView/VoiceButton");
        // The recorder answers through the dispatcher on the next frame: frames of the manual clock, not paced by the wall clock.
        Assert.True(Host.RunUntil(() => Text("ChatView/ChatHint").StartsWith("录音中", StringComparison.Ordinal), maxFrames: 10), Text("ChatView/ChatHint"));
        Host.RunFrames(60);
        Assert.Equal("录音中 / Recording 1.0s / 3s", Text("ChatView/ChatHint"));
        Host.RunFrames(150);
        Assert.True(Until(() => m_game.VoiceCount == 2 && Text("ChatView/ChatLine2/Text").Length > 0), Lines());
        Assert.Equal(account + ": [语音 / Voice 3.0s]", Text("ChatView/ChatLine2/Text"));
        AssertNoScriptError();
    }

    [Fact]
    public void TheGalleryFetchesEachPageOnFirstViewAndGivesEveryUseBackWhenItCloses()
    {
        var lobby = EnterLobby();
        Click("LobbyView/GalleryButton");
        Assert.True(Until(() => SceneObject.Find("GalleryView")?.Transform.Find("Pages/View/UIGrid/HeroCell12") != null), Lines());
        Assert.Equal("青龙 · Azure Dragon", Text("GalleryView/Pages/View/UIGrid/HeroCell1/Name"));
        Assert.True(Until(() => Icon(1)?.MainTexture != null && Icon(4)?.MainTexture != null), Lines());
        Assert.Equal(4, Uses("hero/icons1"));
        // Pages not shown yet are neither asked for nor fetched.
        Assert.Equal(0, Uses("hero/icons2"));
        Assert.False(ResourcePath.ExitsLocalFile("hero/icons2"));
        Assert.Null(Icon(5)?.MainTexture);
        Assert.StartsWith("第 1 / 4 页", Text("GalleryView/PageLabel"));

        Click("GalleryView/NextPageButton");
        Assert.True(Until(() => Icon(5)?.MainTexture != null && Icon(8)?.MainTexture != null), Lines());
        Assert.True(ResourcePath.ExitsLocalFile("hero/icons2"));
        Assert.StartsWith("第 2 / 4 页", Text("GalleryView/PageLabel"));
        Assert.Equal(4, Uses("hero/icons2"));

        // The hero the content has no icon for says so on its own page; the others are not disturbed.
        Click("GalleryView/NextPageButton");
        Click("GalleryView/NextPageButton");
        Assert.True(Until(() => Text("GalleryView/Pages/View/UIGrid/HeroCell13/Loading") == "无图标 / No icon"), Lines());
        Assert.StartsWith("第 4 / 4 页", Text("GalleryView/PageLabel"));
        Assert.Equal("无名 · Nameless", Text("GalleryView/Pages/View/UIGrid/HeroCell13/Name"));
        Click("GalleryView/PrevPageButton");
        Click("GalleryView/PrevPageButton");
        Host.RunFrames(20);
        Assert.StartsWith("第 2 / 4 页", Text("GalleryView/PageLabel"));

        // A drag over the pages turns them; the cell it started on hears no click.
        m_pointer.Drag(Find("GalleryView/Pages/View/UIGrid/HeroCell6"), new System.Numerics.Vector2(-300, 0));
        Host.RunFrames(20);
        Assert.StartsWith("第 3 / 4 页", Text("GalleryView/PageLabel"));
        Assert.StartsWith("点一位英雄", Text("GalleryView/HeroDetail"));
        m_pointer.Drag(Find("GalleryView/Pages/View/UIGrid/HeroCell9"), new System.Numerics.Vector2(300, 0));
        Host.RunFrames(20);
        Assert.StartsWith("第 2 / 4 页", Text("GalleryView/PageLabel"));

        // A cell is clicked where it shows: the drag area over the pages takes the touch and the scroller finds the cell.
        Click("GalleryView/Pages/View/UIGrid/HeroCell6");
        Assert.True(Text("GalleryView/HeroDetail").StartsWith("凤凰 · Phoenix", StringComparison.Ordinal), Lines());

        Click("GalleryView/BackButton");
        Assert.Null(SceneObject.Find("GalleryView"));
        Assert.True(lobby.ActiveSelf);
        AssertNoHeroBundleUsesOnceLoadsEnd();
        AssertNoScriptError();
    }

    [Fact]
    public void LeavingTheGalleryWhileAPageIsLoadingLeavesNoUseBehind()
    {
        EnterLobby();
        Click("LobbyView/GalleryButton");
        Assert.True(Until(() => Icon(1)?.MainTexture != null && Icon(4)?.MainTexture != null), Lines());

        // The next pages' icons are on their way (their downloads held at the server) when the screen is left.
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        m_hold = hold;
        Click("GalleryView/NextPageButton");
        Click("GalleryView/NextPageButton");
        Host.RunFrames(20);
        // The settle ends on the third page: only its icons are asked for, the page passed over is not.
        Assert.StartsWith("第 3 / 4 页", Text("GalleryView/PageLabel"));
        Assert.Equal(LoadState.Loading, ResourceManager.Instance.FindLoader("hero/icons3")?.loadState);
        Assert.Equal(4, Uses("hero/icons3"));
        Assert.Equal(0, Uses("hero/icons2"));
        Assert.Null(Icon(9)?.MainTexture);
        Click("GalleryView/BackButton");
        Assert.Null(SceneObject.Find("GalleryView"));
        m_hold = null;
        hold.SetResult();
        AssertNoHeroBundleUsesOnceLoadsEnd();

        // The gallery opens again and shows its icons.
        Click("LobbyView/GalleryButton");
        Assert.True(Until(() => Icon(1)?.MainTexture != null), Lines());
        AssertNoScriptError();
    }

    public static TheoryData<bool> Refusals => new() { false, true };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void OnAPhoneWhoseProfileUsesTheSdkTheSdkSignsInOrARefusalKeepsTheLoginScreen(bool refused)
    {
        // The iPhone's app configuration comes from the device: this one says "log in with the SDK".
        Start(new DeviceProfile
        {
            strAppConfig = "{\"resultBack_createDataTime\":\"\",\"resultBack_netType\":\"lan\",\"resultBack_vesType\":\"debug\",\"resultBack_changeState\":\"true\",\"resultBack_loginWay\":\"true\"}",
            strAccountId = "sdk-7",
            isLoginRefused = refused,
        }, DevicePlatform.IPhone);
        Assert.True(UpdateParmsData.isUseSDK);
        Click("LoginView/EnterButton");
        if (refused)
        {
            Assert.True(Until(() => Text("LoginView/Status").StartsWith("账号登录失败", StringComparison.Ordinal)), Lines());
            Host.RunFrames(10);
            Assert.NotNull(SceneObject.Find("LoginView"));
            Assert.Null(SceneObject.Find("LobbyView"));
            Assert.Equal(0, m_game.SessionCount);
        }
        else
        {
            Assert.True(Until(() => SceneObject.Find("LobbyView") != null), Lines());
            Assert.Equal("账号 / Account: sdk-7", Text("LobbyView/Account"));
        }
        AssertNoScriptError();
    }

    [Fact]
    public void LoggingOutEndsTheSessionAndComesBackToTheLoginScreenThroughTheUpdate()
    {
        EnterLobby();
        // Each update run compares the installed version with the published one and logs both.
        var updates = m_run!.CountLog("localV:");
        Click("LobbyView/LogoutButton");
        Assert.True(Until(() => SceneObject.Find("LoginView") != null && m_game.SessionCount == 0), Lines());
        Assert.Null(SceneObject.Find("LobbyView"));
        Assert.Equal(0, Uses("uitex/lobby"));
        Assert.True(m_run.CountLog("localV:") > updates, "the update ran again");
        // The new login screen logs in again.
        Click("LoginView/EnterButton");
        Assert.True(Until(() => SceneObject.Find("LobbyView") != null), Lines());
        AssertNoScriptError();
    }

    /// <summary>Another player on its own connection, pumped by the test thread.</summary>
    private sealed class RawPlayer : IDisposable
    {
        private readonly TcpSocketClient m_client = new() { strSocketName = ScoketType.Game };
        private bool m_connected;

        public RawPlayer(GameServer server)
        {
            m_client.onMessage = (_, cmd) => m_connected |= cmd == 101;
            m_client.ConnectSocket(new TcpConnetData("127.0.0.1", server.EndPoint.Port));
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var last = TimeSpan.Zero;
            while (!m_connected && watch.Elapsed < s_wait)
            {
                var now = watch.Elapsed;
                m_client.Update(0, (float)(now - last).TotalSeconds);
                last = now;
                Thread.Sleep(1);
            }
            Assert.True(m_connected);
        }

        public void Send(ushort id, Action<ByteWriter> body)
        {
            using var writer = new ByteWriter();
            body(writer);
            m_client.SendMessage(id, writer.ToArray());
        }

        public void Dispose() => m_client.RefuseConnect();
    }

    /// <summary>The icon texture of a gallery cell; null while the cell or its picture is not there.</summary>
    private static UiTexture? Icon(int cell) =>
        SceneObject.Find("GalleryView")?.Transform.Find($"Pages/View/UIGrid/HeroCell{cell}/Icon")?.SceneObject.GetComponent<UiTexture>();
}

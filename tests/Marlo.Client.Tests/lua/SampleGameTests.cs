/*
 * Runs the sample game's scripts from login screen to lobby and checks what the player would see.
 * The constructor copies the scripts to where the Lua loader looks and prepares the host object; a
 * test then sets the list answer, registers LuaProxy and steps the host, after which LoginView
 * exists. From there the tests click the enter button and read labels, the log and the server's
 * session count. Much of the setup is static state, so Dispose puts it back for the next test.
 */
using Marlo.Resource;
using Marlo.Core;
using Marlo.DevServices;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Lua;

/// <summary>The sample game's real scripts, started by the real host, against the sample game server on loopback.</summary>
public class SampleGameTests : IDisposable
{
    /// <summary>
    /// Upper limit handed to RunUntilPaced for steps that depend on the network.
    /// </summary>
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);

    private readonly HeadlessHost _host = new();

    public SampleGameTests()
    {
        Marlo.Client.Tests.Resource.ResourceFixture.PreloadShaders(_host);
        new SceneObject(LuaLoadManager.HostObjectName);
        SDK.SDKInterface.Reset();
        GameNetPump.Attach();
        var luabytes = Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder);
        Directory.CreateDirectory(luabytes);
        foreach (var script in Directory.GetFiles(ScriptsFolder(), "*.lua", SearchOption.AllDirectories))
        {
            // Subfolders are flattened and the extension is dropped, so script names must be
            // unique across the whole tree; a second file of the same name would overwrite the
            // first.
            File.Copy(script, Path.Combine(luabytes, Path.GetFileNameWithoutExtension(script)), true);
        }
    }

    public void Dispose()
    {
        // The proxy is removed and the connection closed while the host still exists. The static
        // SDK settings come next, as they would otherwise carry over into tests that expect no
        // SDK.
        AppFacde.Instance.RemoveProxy(AppFacde.Lua);
        GameNetWork.Instance.Disconnect();
        NativeBridge.plugin = null;
        UpdateParmsData.isUseSDK = false;
        PlatformIterface.Reset();
        SDK.SDKInterface.Reset();
        _host.Dispose();
    }

    internal static string ScriptsFolder()
    {
        // Climbs from the test binaries' folder toward the drive root, where Parent becomes null
        // and the loop ends. Main.lua is the marker, so a content/scripts folder without it is
        // passed over. ReloadTests uses this lookup too.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var scripts = Path.Combine(dir.FullName, "content", "scripts");
            if (File.Exists(Path.Combine(scripts, "Main.lua")))
            {
                return scripts;
            }
        }
        throw new DirectoryNotFoundException("content/scripts not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Looks the label up anew on each call and works only while LoginView exists; once the lobby
    /// has taken over, Lobby is the one to use.
    /// </summary>
    private static UiLabel Label(string path) =>
        SceneObject.Find("LoginView")!.Transform.Find(path)!.SceneObject.GetComponent<UiLabel>()!;

    private static UiLabel Lobby(string path) =>
        SceneObject.Find("LobbyView")!.Transform.Find(path)!.SceneObject.GetComponent<UiLabel>()!;

    [Fact]
    public async Task LoginScreenConnectsLogsInPingsAndEntersTheGame()
    {
        await using var server = await GameServer.StartAsync();
        // Set before the proxy is registered, so the address is in place when the scripts start.
        ResourcePath.strRequestListInfo = ListAnswer(server.Address);
        UpdateParmsData.intPackageVes = 7;
        // Stands for the update screen that is up before the game: it must survive the start of
        // the scripts and be gone once the lobby is reached.
        var screen = new SceneObject("UIUpdateView");
        screen.AddComponent<Marlo.Resource.UpdateProcessView>();

        AppFacde.Instance.RegisterProxy(new LuaProxy());
        _host.Step();

        Assert.Contains("Marlo", Label("Title").Text);
        Assert.Contains("马洛", Label("Title").Text);
        Assert.Contains("Package 7", Label("Version").Text);
        Assert.Equal("进入游戏 / Enter", Label("EnterButton/Label").Text);
        var button = SceneObject.Find("LoginView")!.Transform.Find("EnterButton")!.SceneObject.GetComponent<UiButton>()!;
        Assert.False(screen.IsDestroyed);

        // Clicked as a mouse clicks it: through the window's input, the UI camera's hit test and the button.
        new Marlo.Client.Tests.Ui.WindowPointer(_host).Click(button.SceneObject);
        // No frame runs between the click and this check, so the button handler itself must set
        // the status.
        Assert.NotEqual(string.Empty, Label("Status").Text);
        // Logged in, the login screen hands over to the lobby.
        Assert.True(_host.RunUntilPaced(() => SceneObject.Find("LobbyView") != null, s_wait), string.Join("\n", _host.Logs.TakeLast(8).Select(l => l.Message)));
        Assert.Null(SceneObject.Find("LoginView"));
        // The account is read back from the store and then has to match both the log line and the
        // lobby's label.
        var account = AppInfo.Store.GetString(InfoConfig.LoginAccId);
        Assert.Matches("^[0-9]{11,12}$", account);
        Assert.True(_host.HasLog("LoginView: 登录成功 / Logged in: " + account));
        Assert.Equal("账号 / Account: " + account, Lobby("Account").Text);
        // The ping label fills in only after an answer has come back, so frames are run until it
        // ends in " ms".
        Assert.True(_host.RunUntilPaced(() => Lobby("Ping").Text.EndsWith(" ms", StringComparison.Ordinal), s_wait), Lobby("Ping").Text);
        Assert.Matches("^Ping: [0-9]+ ms$", Lobby("Ping").Text);
        Assert.True(screen.IsDestroyed);
        // Login and ping together must have used one session.
        Assert.Equal(1, server.SessionCount);
        Assert.False(_host.HasLog("failed", LogType.Error) || _host.Logs.Any(l => l.Type == LogType.Exception), string.Join("\n", _host.Logs.Where(l => l.Type == LogType.Exception).Select(l => l.Message + l.StackTrace)));
    }

    [Fact]
    public void ADeadServerShowsOnScreenAndTheGameStaysUp()
    {
        // A port nothing listens on: take one from the OS and close it again.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        // The port is read before Stop, while the listener still has its endpoint.
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        ResourcePath.strRequestListInfo = ListAnswer($"127.0.0.1:{port}");
        AppFacde.Instance.RegisterProxy(new LuaProxy());
        _host.Step();
        var button = SceneObject.Find("LoginView")!.Transform.Find("EnterButton")!.SceneObject.GetComponent<UiButton>()!;
        new Marlo.Client.Tests.Ui.WindowPointer(_host).Click(button.SceneObject);
        Assert.True(_host.RunUntilPaced(() => Label("Status").Text.Contains("Connection"), s_wait), Label("Status").Text);
        Assert.NotNull(LuaLoadManager.Instance);
        // A few more frames after the failure show that the login screen stays up and is not torn
        // down late.
        _host.RunFrames(5);
        Assert.NotNull(SceneObject.Find("LoginView"));
    }

    /// <summary>A list-server answer as the list server gives it: the directory first, the game server second.</summary>
    internal static string ListAnswer(string gameServer) =>
        new System.Text.Json.Nodes.JsonArray("http://127.0.0.1/directory", gameServer, "", "", "http://127.0.0.1/whitelist", "", "", "", "", "").ToJsonString();

    /// <summary>
    /// Expected entries read name|address|state. In the second case port 99999 is above 65535, so
    /// that entry is dropped, and "maintenance" counts as closed. In the third an empty name is
    /// replaced by the address, while an entry without an address and the bare 42 are skipped. Text
    /// that is not a JSON array gives the fallback server under a default name, and with an empty
    /// fallback the list stays empty.
    /// </summary>
    [Theory]
    [InlineData("[{\"name\":\"A\",\"address\":\"127.0.0.1:7000\",\"state\":\"open\"}]", "x:1", "A|127.0.0.1:7000|open")]
    [InlineData("[{\"address\":\"h:99999\"},{\"name\":\"B\",\"address\":\"h:5\",\"state\":\"maintenance\"}]", "x:1", "B|h:5|closed")]
    [InlineData("[{\"name\":\"\",\"address\":\"h:2\"},{\"name\":\"C\"},42]", "x:1", "h:2|h:2|open")]
    [InlineData("not json", "x:1", "服务器 / Server|x:1|open")]
    [InlineData("", "x:1", "服务器 / Server|x:1|open")]
    [InlineData("{\"name\":\"D\",\"address\":\"h:1\"}", "x:1", "服务器 / Server|x:1|open")]
    [InlineData("[]", "", "")]
    public void TheServerListKeepsTheUsableEntriesAndFallsBackToTheOneServer(string list, string fallback, string expected)
    {
        ResourcePath.strRequestListInfo = ListAnswer(fallback);
        AppFacde.Instance.RegisterProxy(new LuaProxy());
        _host.Step();
        var lua = LuaLoadManager.Instance!.m_luaState!;
        // Passed as globals instead of being pasted into the script, so the quotes in the JSON
        // need no escaping.
        lua.SetGlobal("list", list);
        lua.SetGlobal("fallback", fallback);
        var shown = lua.DoString("""
            local out = {}
            for _, s in ipairs(require("game.LoginView").ParseServers(list, fallback)) do
                out[#out + 1] = s.name .. "|" .. s.address .. "|" .. (s.open and "open" or "closed")
            end
            return table.concat(out, ";")
            """)![0];
        Assert.Equal(expected, shown);
    }

    [Theory]
    [InlineData("{\"not\":\"an array\"}")]
    [InlineData("[\"http://127.0.0.1/directory\",42]")]
    public void AnUnusableAnswerIsLoggedNotFatal(string answer)
    {
        ResourcePath.strRequestListInfo = answer;
        AppFacde.Instance.RegisterProxy(new LuaProxy());
        _host.Step();
        _host.RunFrames(3);
        Assert.NotNull(LuaLoadManager.Instance);
        // The array case has 42 where the server address belongs, so clicking must report that
        // there is no address. For the object answer the test only asks that the host is still
        // there.
        if (answer.StartsWith('['))
        {
            new Marlo.Client.Tests.Ui.WindowPointer(_host).Click(SceneObject.Find("LoginView")!.Transform.Find("EnterButton")!.SceneObject);
            Assert.StartsWith("无服务器地址", Label("Status").Text);
        }
    }

    [Theory]
    [InlineData(false, "账号 / Account: acc-42")]
    [InlineData(true, "")]
    public void OnAPhoneWithTheSdkTheLoginScreenWaitsForTheSdkAccount(bool refused, string accountLine)
    {
        _host.World.App.Platform = DevicePlatform.Android;
        new SceneObject("Dispatcher").AddComponent<ActionMono>();
        NativeBridge.plugin = new SimulatedPhone(new DeviceProfile { strAccountId = "acc-42", isLoginRefused = refused });
        UpdateParmsData.isUseSDK = true;
        // The resets come after platform, plugin and flag are set, so nothing the two interfaces
        // built earlier outlives the change.
        PlatformIterface.Reset();
        SDK.SDKInterface.Reset();
        // The test ends at the connecting status, so nothing needs to listen on this address.
        ResourcePath.strRequestListInfo = ListAnswer("127.0.0.1:1");
        AppFacde.Instance.RegisterProxy(new LuaProxy());
        _host.Step();

        new Marlo.Client.Tests.Ui.WindowPointer(_host).Click(SceneObject.Find("LoginView")!.Transform.Find("EnterButton")!.SceneObject);
        Assert.Equal("账号登录中 / Signing in", Label("Status").Text);
        // The phone's answer is not there right after the click; it takes this step to replace the
        // signing-in status.
        _host.Step();

        Assert.Equal(accountLine, Label("Account").Text);
        // A refused login must stop here with an empty account line, while an accepted one goes
        // straight on to connecting.
        Assert.StartsWith(refused ? "账号登录失败" : "连接中", Label("Status").Text);
        // The answer carries the session token: it must not be written to the log.
        Assert.DoesNotContain(_host.Logs, l => l.Type == LogType.Exception || l.Message.Contains("session_id", StringComparison.Ordinal));
    }
}

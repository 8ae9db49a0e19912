/*
 * Drives ScriptWatch inside a headless host: edits are saved to a temporary source folder, and the
 * tests check what reaches the luabytes folder and what the running Lua state then executes. The
 * constructor fills both folders but starts no game, so each test chooses when to register the Lua
 * proxy and when to add the watch. An Edition function patched into LoginView or LobbyView returns
 * a number that tells which text is live. Waiting is done by running frames until a condition
 * holds or the real-time limit s_wait has passed.
 */
using Marlo.Core;
using Marlo.DevServices;
using Marlo.Engine;
using Marlo.Engine.Ui;
using Marlo.Player;
using Marlo.Resource;

namespace Marlo.Client.Tests.Lua;

/// <summary>
/// The edit loop on the sample game logged in to the real game server: a script saved in the source
/// folder is written into luabytes and reloaded while the game runs, on the same connection and scene.
/// </summary>
public sealed class HotReloadTests : IDisposable
{
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);
    /// <summary>
    /// A string.Format template, so any further brace in it would have to be doubled. The second
    /// result reads the module-level 'view', which shows whether the screen's state is visible to
    /// the function.
    /// </summary>
    private const string Edition = "function LoginView.Edition() return {0}, view ~= nil and view.loggedIn == true end\n";

    private readonly HeadlessHost _host = new();
    private readonly string _source = Directory.CreateTempSubdirectory("marlo-scripts-").FullName;
    private readonly string _loginView;
    private readonly string _original;
    private readonly string _lobbyView;
    private readonly string _lobbyOriginal;

    public HotReloadTests()
    {
        // The Lua host does not appear before the shader bundle is in; with it preloaded, a single
        // Step after registering the proxy is enough.
        Marlo.Client.Tests.Resource.ResourceFixture.PreloadShaders(_host);
        new SceneObject(LuaLoadManager.HostObjectName);
        GameNetPump.Attach();
        var scripts = SampleGameTests.ScriptsFolder();
        foreach (var script in Directory.GetFiles(scripts, "*.lua", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(_source, Path.GetRelativePath(scripts, script));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(script, copy);
        }
        _loginView = Path.Combine(_source, "game", "LoginView.lua");
        _original = File.ReadAllText(_loginView);
        // Patched before the copy into luabytes below, so both folders start with edition 1 and
        // only a later save makes them differ.
        File.WriteAllText(_loginView, Version(1));
        _lobbyView = Path.Combine(_source, "game", "LobbyView.lua");
        _lobbyOriginal = File.ReadAllText(_lobbyView);
        File.WriteAllText(_lobbyView, LobbyVersion(1));
        var luabytes = Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder);
        Directory.CreateDirectory(luabytes);
        foreach (var script in Directory.GetFiles(_source, "*.lua", SearchOption.AllDirectories))
        {
            // Stored flat and without extension: game/LoginView.lua becomes LoginView. Two scripts
            // with the same last name would overwrite each other here.
            File.Copy(script, Path.Combine(luabytes, Path.GetFileNameWithoutExtension(script)), true);
        }
    }

    public void Dispose()
    {
        // The hook is static and would otherwise carry over into the next test.
        BackToLoginHooks.RunContentUpdate = null;
        AppFacde.Instance.RemoveProxy(AppFacde.Lua);
        GameNetWork.Instance.Disconnect();
        _host.Dispose();
        // Deleted last, after the host in whose scene the watch on this folder lives.
        Directory.Delete(_source, true);
    }

    /// <summary>
    /// Builds on the unpatched text each time, so editions replace one another instead of piling
    /// up. The function goes in just before the closing return, because Lua allows nothing after
    /// it; 'extra' must end with a newline or it would run into that return. The script has to
    /// contain the return line exactly as spelled here, otherwise the text comes back unchanged.
    /// </summary>
    private string Version(int edition, string extra = "") =>
        _original.Replace("\nreturn LoginView", "\n" + string.Format(Edition, edition) + extra + "return LoginView");

    /// <summary>Saves as many editors do: a new file renamed over the old one.</summary>
    private static void Save(string path, string text)
    {
        // The temporary name ends in .lua.saving, so it is no *.lua file until the rename, and it
        // lies in the same folder as its target.
        var temp = path + ".saving";
        File.WriteAllText(temp, text);
        File.Move(temp, path, true);
    }

    /// <summary>
    /// Looked up on each use because a return to login replaces the state. It throws while no host
    /// exists, so wait for one first.
    /// </summary>
    private LuaRuntime State => LuaLoadManager.Instance!.m_luaState!;

    private object? Global(string name) => State.GetGlobal(name);

    private string LobbyVersion(int edition, string extra = "") =>
        _lobbyOriginal.Replace("\nreturn LobbyView", "\n" + $"function LobbyView.Edition() return {edition}, view ~= nil end\n" + extra + "return LobbyView");

    /// <summary>
    /// The path is relative to the LobbyView screen; the call throws if the screen is not open or
    /// the path does not exist.
    /// </summary>
    private static UiLabel Lobby(string path) =>
        SceneObject.Find("LobbyView")!.Transform.Find(path)!.SceneObject.GetComponent<UiLabel>()!;

    private static UiLabel Label(string path) =>
        SceneObject.Find("LoginView")!.Transform.Find(path)!.SceneObject.GetComponent<UiLabel>()!;

    /// <summary>
    /// One session goes through three saves: edition 2 is taken over, edition 3 has a syntax error
    /// and is refused, and edition 4 shows that a refusal does not stop later reloads.
    /// </summary>
    [Fact]
    public async Task ASavedScriptIsReloadedWhileTheGameRunsOnTheSameConnectionAndABrokenOneIsRefused()
    {
        await using var server = await GameServer.StartAsync();
        // Set before the proxy is registered, since the list is handed to the main script when it
        // starts.
        ResourcePath.strRequestListInfo = SampleGameTests.ListAnswer(server.Address);
        AppFacde.Instance.RegisterProxy(new LuaProxy());
        _host.Step();
        SceneObject.Find("LoginView")!.Transform.Find("EnterButton")!.SceneObject.GetComponent<UiButton>()!.Click();
        // Logged in, the game is in the lobby: its screen is the one edited while the game runs.
        Assert.True(_host.RunUntilPaced(() => SceneObject.Find("LobbyView") != null, s_wait));
        var screen = SceneObject.Find("LobbyView");
        var watch = new SceneObject("ScriptWatch").AddComponent<ScriptWatch>();
        watch.Watch(_source);
        // The handler asks require for the module on every frame instead of keeping the Edition
        // function, so a reload shows up in the global 'edition' without the handler being added
        // again.
        State.DoString("""
            frames = 0
            pump.add("frame", function()
              frames = frames + 1
              edition, loggedIn = require("game.LobbyView").Edition()
            end)
            """);
        _host.RunFrames(2);
        Assert.Equal(1L, Global("edition"));

        Save(_lobbyView, LobbyVersion(2));
        // The pattern matches a boxed long, the form in which Lua integers arrive; a nil global
        // simply counts as not yet.
        Assert.True(_host.RunUntil(() => Global("edition") is 2L, realTimeout: s_wait));

        // The screen's state (its module-level 'view') carried over into the new functions.
        Assert.Equal(true, Global("loggedIn"));
        Assert.Equal(LobbyVersion(2), File.ReadAllText(Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder, "LobbyView")));
        // Exactly one such line may exist, so one save must not reload the script twice.
        Assert.Single(_host.Logs, l => l.Message == "player: game/LobbyView.lua reloaded (game.LobbyView)");
        Assert.Same(screen, SceneObject.Find("LobbyView"));
        Assert.Equal(1, server.SessionCount);
        Assert.True(GameNetWork.Instance.bConnected);
        // The connection still carries messages both ways: a chat line goes out and comes back onto the lobby.
        State.DoString("require('game.GameClient').Send(2, function(w) w:WriteString('still here') end)");
        // Only the end is compared because the lobby puts other text before the message. The last
        // argument is evaluated after the wait, so a failure prints the label as it stood then.
        Assert.True(_host.RunUntilPaced(() => Lobby("LastChat").Text.EndsWith(": still here", StringComparison.Ordinal), s_wait), Lobby("LastChat").Text);

        var broken = LobbyVersion(3, "local broken = = 1\n");
        // IndexOf counts from 0 and Lua reports lines from 1, hence the added 1.
        var line = Array.IndexOf(broken.Split('\n'), "local broken = = 1") + 1;
        Save(_lobbyView, broken);
        Assert.True(_host.RunUntil(() => _host.HasLog("player: game/LobbyView.lua was not reloaded", LogType.Error), realTimeout: s_wait));
        // The error has to name the file in the source folder, where it is edited, and not its
        // copy in luabytes.
        Assert.Contains(_host.Logs, l => l.Type == LogType.Error && l.Message.Contains($"{_lobbyView}:{line}:", StringComparison.Ordinal)
                                         && l.Message.Contains("the old version stays", StringComparison.Ordinal));
        // A rising frame count together with an unchanged edition shows that the pump handler
        // still runs, on the functions of edition 2.
        var frames = (long)Global("frames")!;
        _host.RunFrames(3);
        Assert.Equal(2L, Global("edition"));
        Assert.True((long)Global("frames")! > frames);

        // The number 4 skips the refused 3, so a late load of the broken text could not pass for
        // this save.
        Save(_lobbyView, LobbyVersion(4));
        Assert.True(_host.RunUntil(() => Global("edition") is 4L, realTimeout: s_wait));
        Assert.Equal(1, server.SessionCount);
        Assert.DoesNotContain(_host.Logs, l => l.Type == LogType.Exception);
    }

    [Fact]
    public void AfterAReturnToLoginTheEditedScriptsArePutBackIntoTheNewState()
    {
        ResourcePath.strRequestListInfo = SampleGameTests.ListAnswer("127.0.0.1:1");
        var luabytes = Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder, "LoginView");
        // The update installs the published version again, as it may for a file whose MD5 it does not know.
        BackToLoginHooks.RunContentUpdate = done =>
        {
            File.WriteAllText(luabytes, Version(1));
            done();
        };
        AppFacde.Instance.RegisterProxy(new LuaProxy());
        _host.Step();
        var watch = new SceneObject("ScriptWatch").AddComponent<ScriptWatch>();
        watch.Watch(_source);
        Save(_loginView, Version(2));
        // The edit must be in luabytes before the return to login, or the update would have
        // nothing to overwrite.
        Assert.True(_host.RunUntil(() => watch.Written == 1, realTimeout: s_wait));
        var first = State;

        first.DoString("Marlo.Core.LuaToCsInterface.Instance:BackToLogin()");
        // Between the two states Instance is null, which the pattern treats as not yet.
        Assert.True(_host.RunUntil(() => LuaLoadManager.Instance?.m_luaState is { } s && s != first, realTimeout: s_wait));
        Assert.True(_host.RunUntil(() => State.DoString("return require('game.LoginView').Edition()")?.FirstOrDefault() is 2L, realTimeout: s_wait));
        Assert.Equal(Version(2), File.ReadAllText(luabytes));
        // One write for the save and one for putting the edit back after the update.
        Assert.Equal(2, watch.Written);
    }

    [Fact]
    public void OneSaveIsOneReloadAndAnUnchangedOrForeignFileNone()
    {
        var calls = new List<(string Stored, string Path)>();
        var watch = new SceneObject("ScriptWatch").AddComponent<ScriptWatch>();
        watch.Reload = (stored, path) =>
        {
            calls.Add((stored, path));
            return [stored];
        };
        watch.Watch(_source);

        // Three saves before any frame runs: the frames after them see the last one only.
        for (var edition = 5; edition <= 7; edition++)
        {
            File.WriteAllText(_loginView, Version(edition));
        }
        Assert.True(_host.RunUntil(() => watch.Written == 1, realTimeout: s_wait));
        // Gives a surplus second reload several quiet periods in which to show up before the calls
        // are counted.
        _host.RunFrames(ScriptWatch.QuietFrames * 3);
        Assert.Equal(("LoginView", _loginView), Assert.Single(calls));
        Assert.Equal(Version(7), File.ReadAllText(Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder, "LoginView")));

        // A save without a change, and files that are not scripts, write and reload nothing; a new script
        // in a new folder is stored flat under its last name.
        var events = watch.Events;
        File.WriteAllText(_loginView, Version(7));
        File.WriteAllText(Path.Combine(_source, "notes.txt"), "not a script");
        Directory.CreateDirectory(Path.Combine(_source, "ui", "shop"));
        File.WriteAllText(Path.Combine(_source, "ui", "shop", "ShopView.lua"), "return {}");
        // The second write can only be ShopView: the LoginView text equals what is already stored,
        // and notes.txt is not a script.
        Assert.True(_host.RunUntil(() => watch.Written == 2, realTimeout: s_wait));
        _host.RunFrames(ScriptWatch.QuietFrames * 3);
        Assert.True(watch.Events > events);
        Assert.Equal(2, calls.Count);
        Assert.Equal("ShopView", calls[1].Stored);
        Assert.Equal("return {}", File.ReadAllText(Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder, "ShopView")));
        Assert.Empty(Directory.GetFiles(Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder), "*.tmp"));
    }
}

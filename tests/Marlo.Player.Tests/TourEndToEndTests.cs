using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;
using Marlo.Resource;

namespace Marlo.Player.Tests;

/// <summary>
/// The sample tour as run.sh plays it, headless and in this process: the player's own loop on the manual
/// clock, the embedded services on loopback, the real update and scripts. Each screen is looked at when the
/// tour takes its picture, the bundle uses each time the lobby shows again, and the services are asked what
/// they saw.
/// </summary>
public sealed class TourEndToEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marlo-tour-").FullName;

    // Each run's world owns its managers; the bundles are the engine's own, opened from files, and a failed
    // run must not leave them to the next.
    public TourEndToEndTests() => Bundle.UnloadAll(true);

    public void Dispose()
    {
        Bundle.UnloadAll(true);
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_sample_tour_goes_through_every_screen_and_the_servers_see_what_the_player_did()
    {
        var run = Play(Program.DefaultTour);

        Assert.True(run.Code == PlayerExit.Ok, $"exit {run.Code}: {run.Failure}");
        Assert.Empty(run.ScriptErrors);
        Assert.Equal(["update", "login", "lobby", "gallery", "gallery-page2", "chat", "map", "settings", "back-to-login"], run.Screens.Keys);
        var s = run.Screens;

        // The first run downloads the newer content the network offers (held for the picture: none of its files
        // has come yet), and the login screen runs it.
        Assert.StartsWith("正在下载资源,共(0/", s["update"]["UIUpdateView/BarLabel"]);
        Assert.Equal("0", s["update"]["UIUpdateView/Bar"]);
        Assert.Equal("Updating", s["update"]["update"]);
        Assert.True(run.Downloads is { IsReleased: true, Held: > 0 }, "no download was held");
        Assert.Equal("内容 / Content 1.1 网络更新 / network update", s["login"]["LoginView/Content"]);
        Assert.Contains("welcome back", s["login"]["LoginView/News"]);

        // Logged in through the SDK bridge: the lobby shows the account the game server knows.
        Assert.Matches(@"^账号 / Account: [0-9]{11,12}$", s["lobby"]["LobbyView/Account"]);
        Assert.Matches(@"^Ping: [0-9]+ ms$", s["lobby"]["LobbyView/Ping"]);
        Assert.Equal("1", s["lobby"]["sessions"]);

        // The gallery: the server's heroes, four a page, icons from the on-demand bundles of the page shown.
        var heroes = run.Session!.Services!.Game.Heroes;
        Assert.StartsWith("第 1 / 3 页", s["gallery"]["GalleryView/PageLabel"]);
        Assert.Equal(heroes[0].Name, s["gallery"]["GalleryView/HeroCell1/Name"]);
        Assert.StartsWith(heroes[1].Name, s["gallery"]["GalleryView/HeroDetail"]);
        Assert.Equal("icon", s["gallery"]["GalleryView/HeroCell4/Icon"]);
        Assert.Equal("no icon", s["gallery"]["GalleryView/HeroCell5/Icon"]);
        Assert.StartsWith("第 2 / 3 页", s["gallery-page2"]["GalleryView/PageLabel"]);
        Assert.Equal("icon", s["gallery-page2"]["GalleryView/HeroCell5/Icon"]);
        Assert.Equal(heroes[4].Name, s["gallery-page2"]["GalleryView/HeroCell5/Name"]);

        // The chat: what the game server received is what the filter let through, broadcast back to the room.
        var chats = run.Session.Services.Game.ChatMessages;
        Assert.Equal(2, chats.Count);
        Assert.Equal("大家好 hello from the tour", chats[0].Text);
        Assert.Contains("送你", chats[1].Text);
        Assert.DoesNotContain("加微信", chats[1].Text);
        Assert.DoesNotContain("外挂", chats[1].Text);
        Assert.Contains(chats[0].Text, s["chat"]["ChatView/ChatLine1/Text"]);
        Assert.Contains(chats[1].Text, s["chat"]["ChatView/ChatLine2/Text"]);
        Assert.Contains("语音 / Voice", s["chat"]["ChatView/ChatLine3/Text"]);
        Assert.Equal(1, run.Session.Services.Game.VoiceCount);

        // The map was dragged and Dragon Ridge chosen: its population counted up, its story typed out.
        Assert.Equal("龙脊山 / Dragon Ridge", s["map"]["MapView/InfoPanel/TownName"]);
        Assert.Equal("人口 / Population 312", s["map"]["MapView/InfoPanel/Population"]);
        Assert.NotEqual("位置 / Position 0", s["map"]["MapView/Position"]);

        // Settings: the volumes kept in the store, a report the dev services list, the background download done.
        Assert.Equal("音乐 / Music 70%", s["settings"]["SettingsView/Window/MusicLabel"]);
        Assert.Equal("音效 / Effects 90%", s["settings"]["SettingsView/Window/EffectsLabel"]);
        Assert.Equal("70/90", s["settings"]["volumes"]);
        Assert.Matches(@"^下载完成 / Download done ([1-9][0-9]*)/\1$", s["settings"]["SettingsView/Window/DownloadStatus"]);
        Assert.Equal("done", s["settings"]["background"]);
        Assert.Contains(run.Session.Services.Services.Reports, r => r.Fields.Any(f => f.Value.Contains("SettingsView: player report 1", StringComparison.Ordinal)));

        // Back at the login screen after the update ran again.
        Assert.Equal("End", s["back-to-login"]["update"]);
        Assert.Equal("内容 / Content 1.1 网络更新 / network update", s["back-to-login"]["LoginView/Content"]);

        // Every screen gave back the bundles it used: the lobby holds what it held before any screen opened.
        Assert.Equal(5, run.LobbyUses.Count);
        Assert.All(run.LobbyUses.Skip(1), uses => Assert.Equal(run.LobbyUses[0], uses));
        Assert.DoesNotContain("hero", run.LobbyUses[0]);
    }

    [Fact]
    public void A_second_run_in_the_same_process_uses_its_own_services_not_the_first_runs()
    {
        var plan = Path.Combine(_folder, "one-frame.json");
        File.WriteAllText(plan, """{"steps":[{"frames":1}]}""");
        var seen = new List<(string Reports, string Installed)>();
        for (var i = 0; i < 2; i++)
        {
            var code = Program.Run(new PlayerOptions { Headless = true, DataDir = Path.Combine(_folder, "data" + i), TourPlan = plan },
                (_, session) => seen.Add((session!.Services!.Services.ReportUrl, Marlo.Core.ClientSettings.Current.strReportUrlLan)));
            Assert.Equal(PlayerExit.Ok, code);
        }

        // The error reports of each run go to the services that run started (each on a port of its own).
        Assert.Equal(2, seen.Count);
        Assert.NotEqual(seen[0].Reports, seen[1].Reports);
        Assert.All(seen, s => Assert.Equal(s.Reports, s.Installed));
        Assert.Null(World.Current);
    }

    [Fact]
    public void The_update_is_pictured_while_the_network_holds_its_files_however_fast_the_network_answers()
    {
        var shots = Path.Combine(_folder, "shots");
        InstantNetwork? network = null;
        var run = Play(UpdatePart(), shots, (tour, session) =>
        {
            var host = new SceneObject("InstantNetwork");
            host.KeepAcrossScenes();
            network = host.AddComponent<InstantNetwork>();
            (network.Services, network.Hold) = (session!.Services!.Services, tour.Downloads!);
            World.Current!.Screen.CanCapture = true;
        });

        Assert.True(run.Code == PlayerExit.Ok, $"exit {run.Code}: {run.Failure}");
        Assert.False(network!.Stalled, "a frame waited in vain for the network");
        // The label was seen and pictured with the files asked for and none of them come: only the hold keeps
        // a network that answers within the frame from having delivered them.
        Assert.Equal([Path.Combine(shots, "update.png"), Path.Combine(shots, "login.png")], network.Pictures.Select(p => p.Path));
        var picture = network.Pictures[0];
        Assert.False(picture.Released);
        Assert.StartsWith("正在下载资源,共(0/", picture.Label);
        Assert.Equal((0f, 0), (picture.Fill, picture.Downloaded));
        Assert.True(run.Downloads!.Held > 0);
        Assert.True(network.ReleasedAtFirstFile, "a file came while the downloads were held");
        Assert.Equal("内容 / Content 1.1 网络更新 / network update", run.Screens["login"]["LoginView/Content"]);
    }

    [Fact]
    public void Careless_input_in_process_after_other_runs_sends_only_what_the_filter_lets_through_and_leaks_no_bundle_use()
    {
        var plan = Path.Combine(AppContext.BaseDirectory, "tours", "bad-input.json");
        var run = Play(plan);

        // The tour itself fails on a script error and on a "uses" step whose counts differ from the lobby's before.
        Assert.True(run.Code == PlayerExit.Ok, $"exit {run.Code}: {run.Failure}");
        Assert.Empty(run.ScriptErrors);
        // Empty, blank and only-masked lines never left the client; the over-long one went as far as the field takes.
        Assert.Equal(new string('长', 60), Assert.Single(run.Session!.Services!.Game.ChatMessages).Text);
        // A plan without a release step holds nothing.
        Assert.Null(run.Downloads);
    }

    /// <summary>The sample tour's first steps, from the update to the login screen, as a plan file.</summary>
    private string UpdatePart()
    {
        var tour = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Program.DefaultTour),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        var steps = tour["steps"]!.AsArray();
        var login = steps.ToList().FindIndex(s => s!["shot"]?.GetValue<string>() == "login");
        Assert.True(login > 0);
        var part = new System.Text.Json.Nodes.JsonArray(steps.Take(login + 1).Select(s => s!.DeepClone()).ToArray());
        var path = Path.Combine(_folder, "update-part.json");
        File.WriteAllText(path, new System.Text.Json.Nodes.JsonObject { ["steps"] = part }.ToJsonString());
        return path;
    }

    /// <summary>What a tour run showed and left behind.</summary>
    private sealed record Run(int Code, string? Failure, PlayerSession? Session, DownloadHold? Downloads, Dictionary<string, Dictionary<string, string>> Screens,
        List<string> LobbyUses, List<string> ScriptErrors);

    private Run Play(string plan, string? shots = null, Action<TourRunner, PlayerSession?>? watch = null)
    {
        var screens = new Dictionary<string, Dictionary<string, string>>();
        var lobbyUses = new List<string>();
        var errors = new List<string>();
        void OnLog(string message, string stack, LogType type)
        {
            if (type == LogType.Exception || message.Contains("stack traceback:", StringComparison.Ordinal))
            {
                lock (errors)
                {
                    errors.Add(message);
                }
            }
        }
        PlayerSession? session = null;
        TourRunner? runner = null;
        Log.MessageReceivedThreaded += OnLog;
        try
        {
            var options = new PlayerOptions { Headless = true, DataDir = Path.Combine(_folder, "data"), TourPlan = plan, ScreenshotFolder = shots };
            var code = Program.Run(options, (tour, s) =>
            {
                (session, runner) = (s, tour);
                watch?.Invoke(tour, s);
                tour.StepDone += step =>
                {
                    if (step.Action == TourAction.Shot)
                    {
                        screens[step.Name] = Look(s);
                    }
                    if (step.Note?.StartsWith("back in the lobby", StringComparison.Ordinal) == true || step is { Action: TourAction.Shot, Name: "lobby" })
                    {
                        lobbyUses.Add(BundleUses());
                    }
                };
            });
            return new Run(code, code == PlayerExit.Ok ? runner?.Failure : runner?.Failure + LogTail(options.DataDir), session, runner?.Downloads, screens, lobbyUses, errors);
        }
        finally
        {
            Log.MessageReceivedThreaded -= OnLog;
        }
    }

    /// <summary>The player's last log lines, for a failed run's message.</summary>
    private static string LogTail(string dataDir)
    {
        var log = Path.Combine(dataDir, "player.log");
        return File.Exists(log) ? "\nlast lines of the player's log:\n" + string.Join("\n", File.ReadLines(log).TakeLast(60)) : string.Empty;
    }

    private static readonly string[] Labels =
    [
        "UIUpdateView/BarLabel", "LoginView/Content", "LoginView/News",
        "LobbyView/Account", "LobbyView/Ping",
        "GalleryView/PageLabel", "GalleryView/HeroDetail", "GalleryView/HeroCell1/Name", "GalleryView/HeroCell5/Name",
        "ChatView/ChatLine1/Text", "ChatView/ChatLine2/Text", "ChatView/ChatLine3/Text",
        "MapView/InfoPanel/TownName", "MapView/InfoPanel/Population", "MapView/Position",
        "SettingsView/Window/MusicLabel", "SettingsView/Window/EffectsLabel", "SettingsView/Window/DownloadStatus",
    ];

    /// <summary>What the screens show now: labels' texts by path, icons, the update state, the store, the services.</summary>
    private static Dictionary<string, string> Look(PlayerSession? session)
    {
        var world = World.Current!;
        var seen = new Dictionary<string, string>();
        foreach (var path in Labels)
        {
            seen[path] = TourTarget.Find(world, path)?.GetComponent<UiLabel>()?.Text ?? "absent";
        }
        var bar = TourTarget.Find(world, "UIUpdateView/Bar")?.GetComponent<UiSprite>();
        seen["UIUpdateView/Bar"] = bar?.FillAmount.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) ?? "absent";
        foreach (var cell in new[] { "GalleryView/HeroCell4/Icon", "GalleryView/HeroCell5/Icon" })
        {
            var icon = TourTarget.Find(world, cell)?.GetComponent<UiTexture>();
            seen[cell] = icon == null ? "absent" : icon.MainTexture != null ? "icon" : "no icon";
        }
        seen["update"] = SceneObject.Find(UpdateManager.ObjectName) != null ? UpdateManager.Instance.updateStateMVo.m_updateState.ToString() : "none";
        seen["sessions"] = session?.Services?.Game.SessionCount.ToString() ?? "no services";
        seen["volumes"] = $"{world.App.Store.GetInt("MusicVolume")}/{world.App.Store.GetInt("EffectsVolume")}";
        var silent = SilentDownManager.Instance;
        seen["background"] = silent.isDowing ? "running" : silent.intTotalNum > 0 && silent.intCurNum == silent.intTotalNum ? "done" : "not run";
        return seen;
    }

    private static string BundleUses() => Program.BundleUses();
}

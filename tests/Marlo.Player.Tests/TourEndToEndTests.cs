using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Player.Tests;

/// <summary>
/// The sample tour as run.sh plays it, headless and in this process: the player's own loop on the manual
/// clock, the embedded services on loopback, the real update and scripts. Each screen is looked at when the
/// tour takes its picture, and the services are asked what they saw.
/// </summary>
public sealed class TourEndToEndTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marlo-tour-").FullName;

    // Open bundles are known process-wide by name; a player process ends with its run, these runs share one process.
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
        var screens = new Dictionary<string, Dictionary<string, string>>();
        var problems = new List<string>();
        void OnLog(string message, string stack, LogType type)
        {
            if (type == LogType.Exception)
            {
                lock (problems)
                {
                    problems.Add(message);
                }
            }
        }
        PlayerSession? session = null;
        int code;
        Log.MessageReceivedThreaded += OnLog;
        try
        {
            code = Program.Run(Options(Program.DefaultTour), (tour, s) =>
            {
                session = s;
                tour.StepDone += step =>
                {
                    if (step.Action == TourAction.Shot)
                    {
                        screens[step.Name] = Look(s);
                    }
                };
            });
        }
        finally
        {
            Log.MessageReceivedThreaded -= OnLog;
        }

        Assert.True(code == PlayerExit.Ok, $"exit {code}");
        Assert.Empty(problems);
        Assert.Equal(["update", "login", "logged-in"], screens.Keys);

        // The first run downloads the newer content the network offers...
        Assert.StartsWith("正在下载资源", screens["update"]["UIUpdateView/BarLabel"]);
        Assert.Equal("Updating", screens["update"]["update"]);
        // ...and the login screen runs it: the changed script and the news from the added bundle.
        Assert.Equal("内容 / Content 1.1 网络更新 / network update", screens["login"]["LoginView/Content"]);
        Assert.Contains("welcome back", screens["login"]["LoginView/News"]);
        Assert.Equal("", screens["login"]["LoginView/Status"]);
        Assert.Equal("End", screens["login"]["update"]);

        Assert.Matches(@"^登录成功 / Logged in: [0-9]{11,12} \(result 0, session 1\)$", screens["logged-in"]["LoginView/Status"]);
        Assert.StartsWith("Ping 1: ", screens["logged-in"]["LoginView/Ping"]);
        Assert.Equal("1", screens["logged-in"]["sessions"]);
        Assert.NotNull(session);
    }

    private PlayerOptions Options(string plan) => new()
    {
        Headless = true,
        DataDir = Path.Combine(_folder, "data"),
        TourPlan = plan,
    };

    /// <summary>What the screens show now, by path: labels' texts, the update state, the game server's sessions.</summary>
    private static Dictionary<string, string> Look(PlayerSession? session)
    {
        var world = World.Current!;
        var seen = new Dictionary<string, string>();
        foreach (var path in new[] { "UIUpdateView/BarLabel", "LoginView/Content", "LoginView/News", "LoginView/Status", "LoginView/Ping" })
        {
            seen[path] = TourTarget.Find(world, path)?.GetComponent<UiLabel>()?.Text ?? "absent";
        }
        seen["update"] = SceneObject.Find(Marlo.Resource.UpdateManager.ObjectName) != null
            ? Marlo.Resource.UpdateManager.Instance.updateStateMVo.m_updateState.ToString()
            : "none";
        seen["sessions"] = session?.Services?.Game.SessionCount.ToString() ?? "no services";
        return seen;
    }
}

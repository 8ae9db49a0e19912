namespace Marlo.Player.Tests;

/// <summary>The built player with --tour, as run.sh starts it: in the window under Xvfb, and headless.</summary>
public sealed class TourProcessTests : IDisposable
{
    private static readonly Dictionary<string, string?> s_noDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
    private readonly string _folder = Directory.CreateTempSubdirectory("marlo-tour-run-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    [XvfbFact]
    public void In_the_window_the_tour_clicks_through_and_saves_each_screen_and_its_small_copy()
    {
        using var display = VirtualDisplay.Start(out var reason);
        Assert.True(display != null, reason);
        var shots = Path.Combine(_folder, "shots");
        var small = Path.Combine(_folder, "small");
        var (code, output) = PlayerProcess.RunFor(TimeSpan.FromMinutes(10), null,
            new Dictionary<string, string?> { ["DISPLAY"] = display!.Name, ["WAYLAND_DISPLAY"] = null },
            "--tour", "--screenshot-dir", shots, "--small-copies", small, "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(code == 0, output);

        var names = TourPlan.Load(Program.DefaultTour).Steps.Where(s => s.Action == TourAction.Shot).Select(s => s.Name + ".png").ToArray();
        Assert.NotEmpty(names);
        Assert.Equal(names.Order(), Directory.GetFiles(small).Select(Path.GetFileName).Order());
        foreach (var name in names)
        {
            var shot = Screenshot.Load(Path.Combine(shots, name));
            Assert.Equal((750, 1334), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours > 50, name + " is nearly blank");
            var copy = Screenshot.Load(Path.Combine(small, name));
            Assert.Equal((250, 445), (copy.Width, copy.Height));
        }
        // The click went in through the window: after it, the status line under the button has text.
        Assert.Equal(0, Screenshot.Load(Path.Combine(shots, "login.png")).CountBright(75, 845, 675, 890, 200));
        Assert.True(Screenshot.Load(Path.Combine(shots, "logged-in.png")).CountBright(75, 845, 675, 890, 200) > 300);
    }

    [Fact]
    public void A_step_that_does_not_come_true_ends_the_run_with_one_line_and_exit_code_seven()
    {
        var plan = Path.Combine(_folder, "plan.json");
        File.WriteAllText(plan, """{"steps":[{"wait":"LoginView/EnterButton"},{"click":"LoginView/NoSuchButton","budget":30}]}""");
        var (code, output) = PlayerProcess.Run(s_noDisplay, "--headless", "--tour", plan, "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(code == PlayerExit.TourFailed, output);
        var failed = output.Split('\n').Where(l => l.Contains("failed", StringComparison.Ordinal)).ToArray();
        Assert.Matches(@"\[ERR\] tour: step 2/2 \(click LoginView/NoSuchButton\) failed at frame [0-9]+: not done within 30 frames: LoginView/NoSuchButton is not there \(or not active\)$", Assert.Single(failed).TrimEnd());
    }
}

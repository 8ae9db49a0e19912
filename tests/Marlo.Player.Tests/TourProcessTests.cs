/*
 * Runs the built player as a child process and judges it by its exit code, console output and the
 * pictures it leaves. One test gives it a private Xvfb display; the others run it headless with
 * both display variables set to null. The tests reload the shipped plans through TourPlan, so
 * expected names and counts follow the plan itself. Each test writes below its own temporary
 * folder, which Dispose removes.
 */
using System.Text.RegularExpressions;

namespace Marlo.Player.Tests;

/// <summary>The built player with --tour, as run.sh starts it: in the window under Xvfb, and headless.</summary>
public sealed class TourProcessTests : IDisposable
{
    private static readonly Dictionary<string, string?> s_noDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
    /// <summary>
    /// xUnit builds a new instance for each test, so no run sees another's data directory or
    /// pictures.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("marlo-tour-run-").FullName;

    public void Dispose()
    {
        // An IOException while deleting leaves the test result alone; other exceptions still
        // surface.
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

        // Expected file names come from the default plan's shot steps; an empty list would let the
        // loop below pass without checking a picture.
        var names = TourPlan.Load(Program.DefaultTour).Steps.Where(s => s.Action == TourAction.Shot).Select(s => s.Name + ".png").ToArray();
        Assert.NotEmpty(names);
        // The sorted lists must match exactly, so a missing or extra copy fails, and so would two
        // shot steps sharing one name.
        Assert.Equal(names.Order(), Directory.GetFiles(small).Select(Path.GetFileName).Order());
        foreach (var name in names)
        {
            var shot = Screenshot.Load(Path.Combine(shots, name));
            Assert.Equal((750, 1334), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours > 50, name + " is nearly blank");
            var copy = Screenshot.Load(Path.Combine(small, name));
            // A third of the full size, rounded: 750 / 3 = 250 and 1334 / 3 = 444.67, so 445.
            Assert.Equal((250, 445), (copy.Width, copy.Height));
        }
        // The clicks went in through the window: the login screen's blue Enter button left of the centre, then the
        // lobby's gold gallery button there.
        var enter = Screenshot.Load(Path.Combine(shots, "login.png")).At(205, 667);
        Assert.True(enter.B > 150 && enter.R < 120, $"login centre {enter.R},{enter.G},{enter.B}");
        var gallery = Screenshot.Load(Path.Combine(shots, "lobby.png")).At(205, 667);
        Assert.True(gallery.R > 180 && gallery.B < 150, $"lobby centre {gallery.R},{gallery.G},{gallery.B}");
    }

    [Fact]
    public void Careless_input_raises_no_script_error_sends_only_what_the_filter_lets_through_and_leaks_no_bundle_use()
    {
        var plan = Path.Combine(AppContext.BaseDirectory, "tours", "bad-input.json");
        var (code, output) = PlayerProcess.RunFor(TimeSpan.FromMinutes(10), null, s_noDisplay, "--headless", "--tour", plan, "--data-dir", Path.Combine(_folder, "data"));

        // The tour itself fails on a script error (a traceback at any level) and on a "uses" step whose counts differ.
        Assert.True(code == 0, Tail(output));
        Assert.DoesNotContain("stack traceback", output);
        var sames = TourPlan.Load(plan).Steps.Count(s => s is { Action: TourAction.Uses, Name: "same" });
        Assert.True(sames >= 4);
        // Each "same" step in the plan must also be reported done, so a run that skipped one fails
        // here.
        Assert.Equal(sames, Regex.Matches(output, @"tour: step [0-9]+/[0-9]+ done at frame [0-9]+: uses same").Count);
        // Empty, blank and only-masked lines never left the client; the over-long one went as far as the field takes.
        var relayed = Regex.Matches(output, @"player: the game server relayed chat from [0-9]+: (.*)$", RegexOptions.Multiline);
        // Exactly one line was relayed, cut to 60 characters. TrimEnd drops a carriage return,
        // which the pattern's dot would capture.
        Assert.Equal(new string('长', 60), Assert.Single(relayed).Groups[1].Value.TrimEnd());
        Assert.Contains("SettingsView: player report 1", output);
    }

    private static string Tail(string output) => output.Length <= 6000 ? output : output[^6000..];

    [Fact]
    public void A_step_that_does_not_come_true_ends_the_run_with_one_line_and_exit_code_seven()
    {
        var plan = Path.Combine(_folder, "plan.json");
        // The first step has to succeed for the failure to be reported as step 2/2; the budget of
        // 30 frames keeps the wait short.
        File.WriteAllText(plan, """{"steps":[{"wait":"LoginView/EnterButton"},{"click":"LoginView/NoSuchButton","budget":30}]}""");
        var (code, output) = PlayerProcess.Run(s_noDisplay, "--headless", "--tour", plan, "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(code == PlayerExit.TourFailed, output);
        var failed = output.Split('\n').Where(l => l.Contains("failed", StringComparison.Ordinal)).ToArray();
        // The frame number is left open, but the rest is matched up to the end of the line, hence
        // the TrimEnd.
        Assert.Matches(@"\[ERR\] tour: step 2/2 \(click LoginView/NoSuchButton\) failed at frame [0-9]+: not done within 30 frames: LoginView/NoSuchButton is not there \(or not active\)$", Assert.Single(failed).TrimEnd());
    }
}

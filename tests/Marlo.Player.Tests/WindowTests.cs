namespace Marlo.Player.Tests;

public sealed class WindowTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("marlo-window-").FullName;

    [XvfbFact]
    public void Player_draws_the_scene_under_xvfb_clipped_lettered_filled_and_shaded()
    {
        using var display = VirtualDisplay.Start(out var reason);
        Assert.True(display != null, reason);
        var scene = TestScene.Write(_folder);
        var png = Path.Combine(_folder, "shot.png");
        var (code, output) = PlayerProcess.Run(
            new Dictionary<string, string?> { ["DISPLAY"] = display!.Name, ["WAYLAND_DISPLAY"] = null },
            "--scene", scene, "--screenshot", png, "--screenshot-frame", "5", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(code == 0, output);

        var shot = Screenshot.Load(png);
        Assert.Equal((750, 1334), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours > 6, "the screenshot is nearly blank");

        // Red block: UI x 100..300 inside a clip region ending at x 200 (screen x 575).
        AssertColour(shot.At(560, 367), r: true);
        AssertColour(shot.At(490, 367), r: true);
        AssertBackground(shot.At(590, 367));
        AssertBackground(shot.At(660, 367));

        // Atlas sprites show their own parts of the picture.
        AssertColour(shot.At(175, 817), b: true);
        AssertColour(shot.At(575, 817), r: true, g: true);

        // The whole picture stretched (blue left half, yellow right half), and through the material's shader.
        AssertColour(shot.At(105, 1217), b: true);
        AssertColour(shot.At(145, 1217), r: true, g: true);
        AssertColour(shot.At(355, 1217), r: true, b: true);
        AssertColour(shot.At(395, 1217), r: true, b: true);

        // The bar is green up to half its width (screen x 175..375 of 175..575).
        AssertColour(shot.At(275, 1067), g: true);
        AssertBackground(shot.At(475, 1067));

        // Letters on both halves of the label: each half of the text leaves many pixels.
        var chinese = shot.CountBright(75, 627, 375, 707);
        var latin = shot.CountBright(375, 627, 675, 707);
        Assert.True(chinese > 800, $"Chinese text pixels: {chinese}");
        Assert.True(latin > 300, $"Latin text pixels: {latin}");
        Assert.Equal(0, shot.CountBright(75, 560, 675, 600));
    }

    [XvfbFact]
    public void A_real_mouse_click_in_a_scaled_window_enters_the_sample_game()
    {
        Assert.True(File.Exists(Xdotool), "xdotool is not installed here (./setup.sh installs it)");
        // A screen lower than the design size: the window is scaled down to fit it.
        using var display = VirtualDisplay.Start(out var reason, "1280x1024x24");
        Assert.True(display != null, reason);
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display!.Name, ["WAYLAND_DISPLAY"] = null };
        using var player = new RunningPlayer(environment, "--trace-input", "--frames", "100000", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(player.WaitFor("LoginView: open"), player.Output);

        var window = X(environment, "search", "--sync", "--name", "^Marlo$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var size = System.Text.RegularExpressions.Regex.Match(X(environment, "getwindowgeometry", window), @"Geometry: ([0-9]+)x([0-9]+)");
        var (width, height) = (int.Parse(size.Groups[1].Value), int.Parse(size.Groups[2].Value));
        Assert.True(height < 1334, $"the window was not scaled down: {width}x{height}");
        // The login button sits at the centre of the design screen.
        // A synthetic click: press and release microseconds apart, inside one event poll of the window.
        X(environment, "mousemove", "--window", window, (width / 2).ToString(), (height / 2).ToString(), "click", "1");
        Assert.True(player.WaitFor("ui event: click EnterButton"), player.Output);
        Assert.DoesNotContain("button events are read once per poll", player.Output);
        Assert.True(player.WaitFor("LoginView: 登录成功 / Logged in"), player.Output);
    }

    [XvfbFact]
    public void A_real_click_on_the_quit_button_of_the_no_space_alert_quits()
    {
        Assert.True(File.Exists(Xdotool), "xdotool is not installed here (./setup.sh installs it)");
        using var display = VirtualDisplay.Start(out var reason);
        Assert.True(display != null, reason);
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display!.Name, ["WAYLAND_DISPLAY"] = null };
        var profile = Path.Combine(_folder, "no-space.json");
        File.WriteAllText(profile, "{\"freeDiskSpaceMb\":0}");
        using var player = new RunningPlayer(environment, "--trace-input", "--device-profile", profile, "--frames", "100000",
            "--screenshot-dir", Path.Combine(_folder, "shots"), "--data-dir", Path.Combine(_folder, "data"));
        // The picture of the state is taken once the screen shows it: the alert is open and drawn.
        Assert.True(player.WaitFor("update-nofreespace.png"), player.Output);

        var window = X(environment, "search", "--sync", "--name", "^Marlo$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var size = System.Text.RegularExpressions.Regex.Match(X(environment, "getwindowgeometry", window), @"Geometry: ([0-9]+)x([0-9]+)");
        var (width, height) = (int.Parse(size.Groups[1].Value), int.Parse(size.Groups[2].Value));
        // With no space the alert offers only its right button, moved to the middle: UI (0, -100).
        var y = height / 2 + 100 * height / 1334;
        X(environment, "mousemove", "--window", window, (width / 2).ToString(), y.ToString(), "click", "1");
        Assert.True(player.WaitFor("ui event: click BtnRight"), player.Output);
        Assert.True(player.WaitFor("player: stopped after"), player.Output);
    }

    [Fact]
    public void Without_a_display_the_window_refuses_clearly_and_headless_runs()
    {
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var (code, output) = PlayerProcess.Run(noDisplay, "--frames", "3");
        Assert.Equal(3, code);
        Assert.Contains("no display", output);

        // Named but not there: refused the same way instead of crashing in the drawing library.
        var dead = Enumerable.Range(900, 99).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));
        (code, output) = PlayerProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = $":{dead}", ["WAYLAND_DISPLAY"] = null }, "--frames", "3");
        Assert.True(code == 3, output);
        Assert.Contains($"DISPLAY is :{dead} but no X server listens there", output);

        (code, output) = PlayerProcess.Run(noDisplay, "--headless", "--frames", "10", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(code == 0, output);

        (code, output) = PlayerProcess.Run(noDisplay, "--frames", "many");
        Assert.NotEqual(0, code);
        Assert.Contains("many", output);
    }

    private const string Xdotool = "/usr/bin/xdotool";

    /// <summary>Runs xdotool on the test's display; its output, or a failed assertion with its errors.</summary>
    private static string X(IDictionary<string, string?> environment, params string[] args)
    {
        var info = new System.Diagnostics.ProcessStartInfo(Xdotool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        info.Environment["DISPLAY"] = environment["DISPLAY"];
        using var process = System.Diagnostics.Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "xdotool " + string.Join(' ', args) + " did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {errors.Result}");
        return output.Result;
    }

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

    private static void AssertColour(Raylib_cs.Color p, bool r = false, bool g = false, bool b = false)
    {
        Assert.True((p.R > 200) == r && (p.G > 200) == g && (p.B > 200) == b, $"unexpected colour {p.R},{p.G},{p.B}");
    }

    private static void AssertBackground(Raylib_cs.Color p) =>
        Assert.True(p.R < 60 && p.G < 60 && p.B < 60, $"expected background, got {p.R},{p.G},{p.B}");
}

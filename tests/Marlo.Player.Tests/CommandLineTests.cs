/*
 * Runs the built player as a separate process and judges it by its exit code and printed output
 * alone. Each test works in its own temporary folder, which is the player's working directory and
 * also holds its data folder, so relative paths in the arguments resolve there. One test feeds a
 * table of bad argument lists, one a bad settings file, and one checks that a good run leaves
 * existing build output untouched. Files a run depends on have to be written before
 * PlayerProcess.RunIn is called.
 */
namespace Marlo.Player.Tests;

/// <summary>The player's command line as a user meets it: one clear line for a mistake, and a truthful exit code.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Given to each run here, so that the result does not depend on a display of the machine
    /// running the tests.
    /// </summary>
    private static readonly Dictionary<string, string?> s_noDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
    private readonly string _folder = Directory.CreateTempSubdirectory("marlo-cli-").FullName;

    /// <summary>
    /// The second value is only the start of the expected line, so a row can stop before text that
    /// varies, such as a full path. The files called no-such-* and scene.json are never created:
    /// the rows with scene.json therefore also require the clash of options to be reported rather
    /// than the missing file.
    /// </summary>
    public static TheoryData<string[], string> Mistakes => new()
    {
        { ["--frames", "abc"], "player: --frames takes a whole number of frames (0 or more), not 'abc'" },
        { ["--frames", "-2"], "player: --frames takes a whole number of frames (0 or more), not '-2'" },
        { ["--update-timeout", "0"], "player: --update-timeout takes a whole number of seconds (1 or more), not '0'" },
        { ["--headless", "--screenshot", "a.png"], "player: --screenshot and --screenshot-dir need the window" },
        { ["--device", "phone"], "player: " },
        { ["--headless", "--cdn-dir", "tree"], "player: --cdn-dir needs --package-dir" },
        { ["--headless", "--package-dir", "no-such-package"], "player: no package folder at " },
        { ["--headless", "--device-profile", "no-such-profile.json"], "player: cannot use the device profile no-such-profile.json: " },
        { ["--headless", "--device-profile", "misspelt.json"], "player: cannot use the device profile misspelt.json: The JSON property 'loginRefuse'" },
        { ["--headless", "--watch-scripts", "no-such-scripts"], "player: --watch-scripts: no script folder at " },
        { ["--headless", "--scene", "scene.json", "--watch-scripts"], "player: --watch-scripts and --console work on the game's scripts, which a --scene file does not run" },
        { ["--headless", "--scene", "scene.json", "--console"], "player: --watch-scripts and --console work on the game's scripts, which a --scene file does not run" },
        { ["--headless", "--console", "yes"], "player: " },
        { ["--headless", "--package-dir", ".", "--watch-scripts"], "player: --watch-scripts with --package-dir: name the script folder that package was built from" },
        { ["--headless", "--tour", "no-such-tour.json"], "player: cannot read the tour plan no-such-tour.json: " },
        { ["--headless", "--tour", "misspelt-tour.json"], "player: tour plan misspelt-tour.json: step 1: unknown member \"clik\"" },
        { ["--headless", "--tour", "--scene", "scene.json"], "player: --tour plays the game to its own end: leave out --scene, --exit-after-update and --console" },
        { ["--headless", "--tour", "--exit-after-update"], "player: --tour plays the game to its own end" },
        { ["--small-copies", "docs"], "player: --small-copies copies the pictures of a --tour in the window: give --tour, leave out --headless" },
        { ["--headless", "--tour", "--small-copies", "docs"], "player: --small-copies copies the pictures of a --tour in the window" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void AMistakeIsOneLineAndExitCodeOne(string[] args, string line)
    {
        // Both files are written for each row, though only the two misspelt rows read them; their
        // expected lines name the unknown member.
        File.WriteAllText(Path.Combine(_folder, "misspelt.json"), "{\"loginRefuse\":true}");
        File.WriteAllText(Path.Combine(_folder, "misspelt-tour.json"), "{\"steps\":[{\"clik\":\"EnterButton\"}]}");
        // The data folder goes after the row's own arguments, so a row ending in an option with an
        // optional value, such as --watch-scripts, is followed by another option instead of the
        // end of the line.
        var (code, output) = PlayerProcess.RunIn(_folder, s_noDisplay, [.. args, "--data-dir", Path.Combine(_folder, "data")]);
        Assert.True(code == 1, output);
        // Information log lines are dropped before counting. Assert.Single then fails on silence
        // as well as on a second line, so a stack trace after the message would be caught.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.Contains("[INF]", StringComparison.Ordinal)).ToArray();
        Assert.StartsWith(line, Assert.Single(lines));
    }

    [Fact]
    public void UnusableSettingsEndTheStartWhileTheServicesAreStartingBesideThem()
    {
        // The services' ports are bound on a worker while the settings are read: a bad settings file still ends
        // the start with its one line and exit code 1, and nothing started for it keeps the process alive.
        var package = Path.Combine(_folder, "pkg", "package");
        Directory.CreateDirectory(package);
        Directory.CreateDirectory(Path.Combine(_folder, "pkg", "cdn"));
        // The JSON is well formed, so the player has to reject the content of its one member, not
        // the syntax.
        File.WriteAllText(Path.Combine(package, "marlo.settings.json"), "{\"httpPostKey\": 5}");
        var (code, output) = PlayerProcess.RunIn(_folder, s_noDisplay, "--headless", "--frames", "1", "--package-dir", package, "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(code == 1, output);
        Assert.Contains("player: cannot use the package settings " + Path.Combine(package, "marlo.settings.json"), output);
        // The start must end before the services are announced, even though they were being
        // started meanwhile.
        Assert.DoesNotContain("embedded services at", output);
    }

    [Fact]
    public void TheSampleBuildLeavesTheUsersOwnPackageAndTreeAlone()
    {
        // The folders the README's build and serve commands use, relative to where the user stands.
        foreach (var folder in new[] { "out/package", "out/cdn" })
        {
            Directory.CreateDirectory(Path.Combine(_folder, folder));
            // Each file holds its own folder's name, so the check after the run notices a swapped
            // file as well as a changed one.
            File.WriteAllText(Path.Combine(_folder, folder, "mine.txt"), folder);
        }
        var (code, output) = PlayerProcess.RunIn(_folder, s_noDisplay, "--headless", "--frames", "2", "--data-dir", Path.Combine(_folder, "data"));
        Assert.True(code == 0, output);
        foreach (var folder in new[] { "out/package", "out/cdn" })
        {
            Assert.Equal(folder, File.ReadAllText(Path.Combine(_folder, folder, "mine.txt")));
            // The user's file must still be the only entry, which shows that the build added
            // nothing beside it.
            Assert.Single(Directory.GetFileSystemEntries(Path.Combine(_folder, folder)));
        }
        Assert.Contains(Path.Combine("out", "player", "package"), output);
        // Said once, after the first of the two frames.
        Assert.Single(output.Split('\n'), l => l.Contains("player: first frame done ", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        try
        {
            // Failing to remove the folder, for example because a file is still in use, must not
            // fail a test that has passed.
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}

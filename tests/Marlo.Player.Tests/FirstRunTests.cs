using System.Text.RegularExpressions;

namespace Marlo.Player.Tests;

/// <summary>The player's own sample build as a new user meets it: the package ships older content than the network offers.</summary>
public sealed class FirstRunTests : IDisposable
{
    private static readonly Dictionary<string, string?> s_noDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
    private readonly string _folder = Directory.CreateTempSubdirectory("marlo-first-run-").FullName;

    [Fact]
    public void A_fresh_data_folder_unpacks_then_downloads_the_newer_content_and_runs_it()
    {
        var data = Path.Combine(_folder, "data");
        var (code, output) = PlayerProcess.Run(s_noDisplay, "--headless", "--exit-after-update", "--data-dir", data);
        Assert.True(code == 0, output);
        Assert.True(Regex.IsMatch(output, @"unpack progress: ([1-9][0-9]*)/\1 scripts"), output);
        var last = Regex.Matches(output, @"download progress: ([0-9]+)/([0-9]+) files").Last();
        Assert.True(last.Groups[1].Value == last.Groups[2].Value && int.Parse(last.Groups[1].Value) > 0, output);
        var shipped = Regex.Match(output, @"the package ships (\S+); the content network offers (\S+)");
        if (shipped.Success)
        {
            // Built by this run: the run ends on the offered version.
            Assert.Contains("now on " + shipped.Groups[2].Value, output);
        }

        // The next start finds nothing more to fetch and runs the downloaded scripts with the new bundle.
        using var player = new RunningPlayer(s_noDisplay, "--headless", "--frames", "100000", "--data-dir", data);
        Assert.True(player.WaitFor("LoginView: news: "), player.Output);
        Assert.Contains("LoginView: open, content 1.1 网络更新 / network update", player.Output);
        Assert.DoesNotMatch(@"download progress: [1-9]", player.Output);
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
}

/*
 * Runs the player as a separate process against local services and judges it from outside, by exit
 * code, printed lines and the data folder it leaves. The theory publishes a newer version, spoils
 * one thing according to the outcome's name and compares the result with its row. Other tests give
 * the player a data folder that cannot exist, or stop it in mid-download and let a second run
 * finish the work. The services must be up before WriteSettings, which stores their address in the
 * package folder for the player. Only the failure-reason theory calls the client code in-process.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Marlo.Client.Tests.Update;

/// <summary>What the player's exit code and last lines say about an update, run as a user runs it.</summary>
public class PlayerExitTests
{
    /// <summary>
    /// Each row holds the outcome's name, the expected exit code and a text the output must
    /// contain. The test body compares these names as strings to choose its set-up, so a renamed
    /// row must be renamed there too.
    /// </summary>
    public static TheoryData<string, int, string> Outcomes => new()
    {
        { "updated", 0, "player: update finished: 2 files" },
        { "damaged download", 4, "player: update failed: 1 of 1 files did not download; staying on 1.0.0:1:1" },
        { "damaged unsigned list", 4, "player: update failed: the published list could not be used; staying on " },
        { "servers unreachable", 5, "player: no answer from the servers for 2 s" },
        { "newer app", 2, "player: the update waits for the player: StartDownApp" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public async Task TheExitCodeTellsHowTheUpdateEnded(string outcome, int code, string line)
    {
        var package = UpdateContent.Sample(bundles: 3, scripts: 2);
        // Unsigned for this outcome only: the list is overwritten after publishing, and a
        // signature made over the earlier bytes would no longer match it.
        await using var rig = await UpdateRig.StartAsync(package, sign: outcome != "damaged unsigned list");
        // A change in the part before the first colon counts as a newer app and ends with code 2,
        // while 1.0.0:2:2 over 1.0.0:1:1 is a content update.
        var published = package.Clone(outcome == "newer app" ? "1.0.1:2:2" : "1.0.0:2:2");
        // This bundle and the script below are the 2 files that the "updated" row expects in the
        // output.
        published.SetBundle("ui/panel1", "panel 1 v2");
        published.Scripts["game.Script0"] = Encoding.UTF8.GetBytes("return 'v2'");
        if (outcome == "damaged download")
        {
            // Set before Publish, and only the served body changes: the list keeps the MD5 of the
            // real bundle, so the download fails its check.
            published.ServedInstead["ui/panel1"] = Encoding.UTF8.GetBytes("not the listed bytes");
        }
        rig.Publish(published);
        if (outcome == "damaged unsigned list")
        {
            // A list bundle that opens but whose record does not decode: nothing can be compared.
            var damaged = new Marlo.Engine.BundleBuilder("assetlist").AddText("assetlist", [0x0a, 0xff, 0x01]).Build();
            // This has to come after Publish, which puts the list at this path.
            File.WriteAllBytes(UpdateContent.ServedPath(rig.CdnRoot, published.Version, "assetlist"), damaged);
        }
        PlayerRun.WriteSettings(rig, outcome == "servers unreachable" ? $"http://127.0.0.1:{ClosedPort()}/list.php" : rig.Services.ListServerUrl);

        // The null keeps the rig's own data folder. The 2 seconds reappear in the "servers
        // unreachable" row, so the two must change together.
        var (exit, output) = PlayerRun.Run(rig, null, "--update-timeout", "2");

        Assert.True(code == exit, outcome + ": exit " + exit + "\n" + output);
        Assert.Contains(line, output);
        if (outcome == "damaged download")
        {
            // Each failure names the file, where it came from and why.
            Assert.Matches(@"download failed: ui/panel1 from http://127\.0\.0\.1:\d+/\S*ui/panel1\S*: the bytes' MD5 [0-9a-f]{32} is not the listed [0-9a-f]{32}", output);
        }
        var installed = DataFolder.VersionText(rig.DataDir);
        if (code == 0)
        {
            Assert.Equal(published.Version, installed);
            Assert.Empty(DataFolder.Problems(rig.DataDir));
        }
        else
        {
            // A failed update only has to leave the published version uninstalled; what is there
            // instead is not checked here.
            Assert.NotEqual(published.Version, installed);
        }
    }

    [Fact]
    public async Task AnUnusableDataFolderIsOneLineAndItsOwnExitCode()
    {
        await using var rig = await UpdateRig.StartAsync(UpdateContent.Sample(bundles: 1, scripts: 1));
        PlayerRun.WriteSettings(rig, rig.Services.ListServerUrl);
        // A folder that cannot exist: its parent is a file (as root, permissions would not stop the player).
        var blocker = Path.Combine(rig.Root, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var (exit, output) = PlayerRun.Run(rig, Path.Combine(blocker, "data"));
        Assert.Equal(6, exit);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Compares the line up to and including "used:", which is 5 characters long, and leaves
        // out the reason after it. Assert.Single runs before the index is computed, so empty
        // output fails there. If "used:" were missing, IndexOf would give -1, the slice would be 4
        // characters and the comparison would fail.
        Assert.Equal("player: the data folder " + Path.Combine(blocker, "data") + " cannot be used:", Assert.Single(lines)[..(lines[0].IndexOf("used:", StringComparison.Ordinal) + 5)]);
        Assert.Equal("x", File.ReadAllText(blocker));
    }

    [Fact]
    public async Task SigtermDuringAnUpdateStopsCleanlyAndTheNextStartFinishesIt()
    {
        var package = UpdateContent.Sample(bundles: 6, scripts: 2);
        await using var rig = await UpdateRig.StartAsync(package);
        var published = package.Clone("1.0.0:2:2");
        for (var i = 0; i < 6; i++)
        {
            published.SetBundle("ui/panel" + i, "panel " + i + " v2");
        }
        rig.Publish(published);
        await using var proxy = await FaultServer.StartAsync(rig.Services.BaseUri.ToString());
        PlayerRun.WriteSettings(rig, proxy.BaseUrl + "list.php");
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        proxy.Before = async (path, aborted) =>
        {
            if (path.EndsWith("ui/panel3", StringComparison.Ordinal))
            {
                // TrySetResult tolerates a repeated request for the same file, where SetResult
                // would throw.
                held.TrySetResult();
                await Task.Delay(Timeout.Infinite, aborted);
            }
        };
        var output = new StringBuilder();
        using (var player = PlayerRun.Start(rig, output))
        {
            // Whichever comes first decides: an early exit or two minutes without the request
            // fails here with the player's output, instead of waiting for ever.
            Assert.True(await Task.WhenAny(held.Task, player.WaitForExitAsync(), Task.Delay(TimeSpan.FromMinutes(2))) == held.Task, output.ToString());
            Assert.Equal(0, Kill(player.Id, Sigterm));
            Assert.True(player.WaitForExit(TimeSpan.FromMinutes(1)), "the player did not stop on SIGTERM");
            // The timed overload can return before the redirected output has been fully read. This
            // one waits for the end of the output, so the line checked below cannot still be on
            // its way.
            player.WaitForExit();
            // 143 is 128 + 15, the usual exit code for a process ended by signal 15.
            Assert.True(player.ExitCode == 143, output.ToString());
        }
        Assert.Contains("player: stopping on SIGTERM", output.ToString());
        // The second run goes through the same proxy and would be held at ui/panel3 again if the
        // hook stayed.
        proxy.Before = null;
        var (exit, rerun) = PlayerRun.Run(rig);
        Assert.True(exit == 0, rerun);
        Assert.Equal(published.Version, DataFolder.VersionText(rig.DataDir));
        Assert.Empty(DataFolder.Problems(rig.DataDir));
    }

    /// <summary>
    /// The state starts with a digit for the kind of failure, and some rows add a detail after it.
    /// The detail replaces the general wording for 5, supplies the size and MD5 for 2, and for 3 is
    /// cut to its first line, which drops the stack trace.
    /// </summary>
    [Theory]
    [InlineData("1", "HTTP 404", "HTTP 404")]
    [InlineData("1", null, "nothing received")]
    [InlineData("2:over 100;0123456789abcdef0123456789abcdef", null, "the body passed its listed size of 100 bytes, so it cannot have the listed MD5 0123456789abcdef0123456789abcdef")]
    [InlineData("3, System.IO.IOException: disk full\n   at Somewhere()", null, "cannot write the file: System.IO.IOException: disk full")]
    [InlineData("4", null, "its name is not allowed in the data folder")]
    [InlineData("5", null, "the zipped body does not inflate")]
    [InlineData("5:it inflates to 3 bytes, not its listed 9", null, "it inflates to 3 bytes, not its listed 9")]
    public void AFailedFetchSaysWhyInWords(string state, string? error, string reason) =>
        Assert.Equal(reason, Marlo.Resource.WaitForFileFetch.FailureReason(state, error));

    private const int Sigterm = 15;

    /// <summary>
    /// Process.Kill ends a process on Unix without letting it react, so SIGTERM has to be sent
    /// through libc.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    /// <summary>
    /// Port 0 lets the system pick a free port; once the listener has stopped, nothing answers
    /// there and a connection is refused.
    /// </summary>
    private static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}

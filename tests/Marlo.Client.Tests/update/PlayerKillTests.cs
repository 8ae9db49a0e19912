using System.Text;
using Marlo.Core;

namespace Marlo.Client.Tests.Update;

/// <summary>The headless player as a separate process, killed at random moments during updates.</summary>
public class PlayerKillTests
{
    private const int Kills = 20;

    [Fact]
    public async Task KillingThePlayerDuringUpdatesNeverStopsTheNextStartFromFinishing()
    {
        var content = UpdateContent.Sample(bundles: 120, scripts: 20);
        await using var rig = await UpdateRig.StartAsync(content);
        // The player reaches the services through a proxy that counts what it fetches from the content
        // network, so each round is killed at a point of its progress rather than at a moment of the clock.
        await using var proxy = await FaultServer.StartAsync(rig.Services.BaseUri.ToString());
        PlayerRun.WriteSettings(rig, proxy.BaseUrl + "list.php");
        var random = new Random(11);
        var killed = 0;
        for (var round = 0; round < Kills; round++)
        {
            int killAt;
            // Every other round publishes a new version, so there is always something to update.
            if (round % 2 == 0)
            {
                content = content.Clone($"1.0.0:{round + 2}:{round + 2}");
                for (var i = 0; i < 120; i += 1 + random.Next(3))
                {
                    content.SetBundle("ui/panel" + i, $"panel {i} round {round} " + new string('r', random.Next(200, 60_000)));
                }
                content.Scripts["game.Script" + random.Next(20)] = Encoding.UTF8.GetBytes("return " + round);
                rig.Publish(content);
                // A new version changes about 60 files: anywhere from its version text to the middle of them.
                killAt = random.Next(1, 40);
            }
            else
            {
                // Left over from the killed round: at least the version text, the list, its signature and the
                // file whose request was held.
                killAt = random.Next(1, 5);
            }
            var fetched = 0;
            var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            proxy.Before = async (path, aborted) =>
            {
                if (path.StartsWith("/cdn/", StringComparison.Ordinal) && Interlocked.Increment(ref fetched) >= killAt)
                {
                    reached.TrySetResult();
                    // Held until the kill drops the connection: the player cannot finish before it.
                    await Task.Delay(Timeout.Infinite, aborted);
                }
            };
            using var player = PlayerRun.Start(rig);
            var exited = player.WaitForExitAsync();
            var first = await Task.WhenAny(reached.Task, exited, Task.Delay(TimeSpan.FromMinutes(2)));
            Assert.True(first == reached.Task, "round " + round + (first == exited ? " finished" : " hung") + " before its " + killAt + ". fetch");
            player.Kill();
            await player.WaitForExitAsync();
            killed++;
        }
        proxy.Before = null;
        using (var last = PlayerRun.Start(rig))
        {
            Assert.True(last.WaitForExit(120_000), "the last start did not finish");
            Assert.Equal(0, last.ExitCode);
        }
        Assert.Equal(Kills, killed);
        Assert.Empty(DataFolder.Problems(rig.DataDir));
        Assert.Equal(content.Version, DataFolder.VersionText(rig.DataDir));
        // What the killed runs were writing is gone too.
        Assert.DoesNotContain(Directory.GetFiles(rig.DataDir, "*", SearchOption.AllDirectories), f => AtomicFile.IsTempName(Path.GetFileName(f)));
    }
}

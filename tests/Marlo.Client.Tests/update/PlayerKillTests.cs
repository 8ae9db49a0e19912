using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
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
        WriteSettings(rig);
        var random = new Random(11);
        var finishedEarly = 0;
        for (var round = 0; round < Kills; round++)
        {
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
            }
            using var player = StartPlayer(rig);
            var finished = player.WaitForExit(random.Next(400, 3500));
            if (finished)
            {
                finishedEarly++;
            }
            else
            {
                player.Kill();
                player.WaitForExit();
            }
        }
        using (var last = StartPlayer(rig))
        {
            Assert.True(last.WaitForExit(120_000), "the last start did not finish");
            Assert.Equal(0, last.ExitCode);
        }
        Assert.Empty(DataFolder.Problems(rig.DataDir));
        Assert.Equal(content.Version, DataFolder.VersionText(rig.DataDir));
        // What the killed runs were writing is gone too.
        Assert.DoesNotContain(Directory.GetFiles(rig.DataDir, "*", SearchOption.AllDirectories), f => AtomicFile.IsTempName(Path.GetFileName(f)));
        // Most rounds must really have been cut short, or the test proves nothing.
        Assert.True(finishedEarly < Kills / 2, "only " + (Kills - finishedEarly) + " of " + Kills + " runs were killed");
    }

    private static void WriteSettings(UpdateRig rig)
    {
        var settings = ClientSettings.Current;
        var json = new JsonObject
        {
            ["stringKey"] = settings.strStringKey,
            ["resourceKey"] = settings.strResKey,
            ["luaBytesKey"] = settings.strLuaBytesKey,
            ["httpPostKey"] = settings.strHttpPostKey,
            ["contentPublicKey"] = settings.strContentPublicKey,
        };
        File.WriteAllText(Path.Combine(rig.PackageDir, ClientSettings.FileName), json.ToJsonString());
    }

    private static Process StartPlayer(UpdateRig rig)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = rig.Root,
        };
        foreach (var arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Marlo.Player.dll"), "--device", "android", "--services", "embedded",
                     "--headless", "--exit-after-update", "--data-dir", rig.DataDir, "--package-dir", rig.PackageDir, "--cdn-dir", rig.CdnRoot,
                 })
        {
            info.ArgumentList.Add(arg);
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start the player");
        // Drain the output so a full pipe never blocks the player.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}

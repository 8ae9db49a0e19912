using System.Text;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>The download engine's concurrency limit changed while files are downloading.</summary>
public class DownloadLimitTests
{
    private const int Files = 30;

    [Fact]
    public async Task ALoweredLimitHoldsOnceTheRunningTransfersEndAndARaisedOneFillsUpAgain()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Android, DataFolder = folder.Path });
        var bodies = Enumerable.Range(0, Files).ToDictionary(i => "/cdn/Android/ui/b" + i, i => Encoding.UTF8.GetBytes("bundle " + i));
        await using var gate = await GateServer.StartAsync(bodies);
        new SceneObject(AppDefConfig.HostObjectName).AddComponent<AppDefConfig>().isPreCdn = 0;
        ResourcePath.SetCdnPath(gate.Authority + "/cdn", "");
        var entries = Enumerable.Range(0, Files)
            .Select(i => new UpdateFileInfo { name = "ui/b" + i, md5 = UpdateUtils.GetMD5(bodies["/cdn/Android/ui/b" + i]), size = bodies["/cdn/Android/ui/b" + i].Length })
            .ToList();
        var finished = 0;
        var helper = new DownResHelper(new SceneObject("downloads").AddComponent<TaskOwner>(), new UpdateFileInfoDic(),
            (_, hasDown, _) => finished = hasDown);
        try
        {
            helper.InsertDownList(entries, 0, false);
            Assert.True(host.RunUntil(() => gate.Held == 8, realTimeout: TimeSpan.FromSeconds(30)), "8 transfers did not start");

            DownResHelper.intMultiCount = 2;
            Assert.Equal(8, gate.Release());
            AwaitFinished(8);
            gate.ResetMostHeld();
            // From here on every file has been started under the lowered limit.
            while (finished < 16)
            {
                ExpectInFlight(2);
                ReleaseOne();
                AwaitFinished(finished + 1);
            }
            Assert.True(gate.MostHeld <= 2, "held at once under a limit of 2: " + gate.MostHeld);

            // A raised limit is filled again as files finish, without a new list.
            DownResHelper.intMultiCount = 4;
            for (var i = 0; i < 2; i++)
            {
                ReleaseOne();
                AwaitFinished(finished + 1);
            }
            ExpectInFlight(4);
            while (finished < Files)
            {
                Assert.True(Downloading() <= 4);
                ReleaseOne();
                AwaitFinished(finished + 1);
            }
            Assert.True(gate.MostHeld <= 4, "held at once under a limit of 4: " + gate.MostHeld);
            Assert.True(host.RunUntil(() => !helper.keepWaiting, realTimeout: TimeSpan.FromSeconds(30)));
            Assert.Equal(Files, helper.listDone.Count);
            Assert.Empty(helper.listFail);
        }
        finally
        {
            DownResHelper.intMultiCount = 8;
        }

        // A transfer just started may not have reached the server yet: releasing before one is held there
        // would release nothing, and no file would finish.
        void ReleaseOne()
        {
            Assert.True(host.RunUntil(() => gate.Held > 0, realTimeout: TimeSpan.FromSeconds(30)), "no transfer reached the server");
            Assert.Equal(1, gate.Release(1));
        }

        void AwaitFinished(int count) =>
            Assert.True(host.RunUntil(() => finished >= count, realTimeout: TimeSpan.FromSeconds(30)), "file " + count + " did not finish");

        // Settled: no transfer has ended since the last file was recorded, so the started ones are all
        // there are until the next release; the server then sees each of them arrive.
        void ExpectInFlight(int limit)
        {
            var downloading = Downloading();
            Assert.Equal(Math.Min(limit, Files - finished), downloading);
            Assert.True(SpinWait.SpinUntil(() => gate.Held == downloading, TimeSpan.FromSeconds(30)), "the transfers did not arrive");
        }

        int Downloading() => entries.Count(e => helper.GetDownningFileInfo(e.name!) != null);
    }

    private sealed class TaskOwner : Component
    {
    }
}

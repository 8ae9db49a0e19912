/*
 * Exercises SilentDownManager once a foreground update has come to rest, both for its background
 * list and for single files asked for by name. The tests start a rig, launch a run and wait for
 * UpdateState.End before they use the manager. From then on they advance the host with RunUntil
 * until the awaited state appears, with frame or time limits so that a stall ends in a failed
 * assertion. Files are removed from the server or the data folder on purpose, to create a failed
 * or a missing download.
 */
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>The background list after start-up, and bundles fetched on demand for the loaders.</summary>
public class SilentDownTests
{
    [Fact]
    public async Task BackgroundFilesThatFailAreRetriedUntilTheyArrive()
    {
        var package = UpdateContent.Sample(bundles: 2, scripts: 1);
        await using var rig = await UpdateRig.StartAsync(package);
        var next = package.Clone("1.0.0:2:1");
        foreach (var name in new[] { "bg/far0", "bg/far1" })
        {
            next.SetBundle(name, "background " + name);
            // A background file is both flagged and named in the Background list.
            next.ExtraFlags[name] = UpdateFileTag.IsDownBackground;
            next.Background.Add(name);
        }
        rig.Publish(next);
        var late = UpdateContent.ServedPath(rig.CdnRoot, next.Version, "bg/far1");
        var held = File.ReadAllBytes(late);
        // Removed after Publish, so the list still names bg/far1 while the server has no such
        // file; its bytes are kept to be put back later.
        File.Delete(late);

        using var run = rig.Launch();
        Assert.Equal(UpdateState.End, run.RunToRest());
        // Background files are not part of the foreground update.
        Assert.False(File.Exists(Path.Combine(rig.DataDir, "bg/far0")));
        var silent = SilentDownManager.Instance;
        silent.StartSilentDown(false);
        Assert.True(silent.isDowing);
        // Waits for a recorded failure as well as for bg/far0. Putting the file back any sooner
        // could let bg/far1 arrive at the first attempt, and no retry would be tested.
        Assert.True(run.Host.RunUntil(() => File.Exists(Path.Combine(rig.DataDir, "bg/far0")) && silent.downHelper!.listFail.Count > 0,
            maxFrames: 1_000_000, realTimeout: TimeSpan.FromSeconds(20)));
        File.WriteAllBytes(late, held);
        // StartSilentDown is not called again, so the manager reaches its end by its own retries.
        Assert.True(run.Host.RunUntil(() => !silent.isDowing, maxFrames: 1_000_000, realTimeout: TimeSpan.FromSeconds(30)));
        Assert.True(run.Host.HasLog("has down res sus!!!!!"));
        Assert.Equal(held, File.ReadAllBytes(Path.Combine(rig.DataDir, "bg/far1")));
        // Finishing the list stores the current version number under SilentDownNumber as well.
        Assert.Equal(AppInfo.Store.GetString(InfoConfig.VersionNumber), AppInfo.Store.GetString(InfoConfig.SilentDownNumber));
        Assert.True(UpdateManager.Instance.dataFileVersion.dicResInfo["bg/far1"].isInLocalPath);
        Assert.Empty(DataFolder.Problems(rig.DataDir));

        // The list of this package is complete: a second start downloads nothing unless forced.
        silent.StartSilentDown(false);
        Assert.False(silent.isDowing);
        silent.StartSilentDown(true);
        Assert.True(silent.isDowing);
        Assert.True(run.Host.RunUntil(() => !silent.isDowing, maxFrames: 1_000_000, realTimeout: TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public async Task AMissingBundleIsFetchedOnceForALoaderWhileASecondRequestWaitsForIt()
    {
        var package = UpdateContent.Sample(bundles: 3, scripts: 1);
        await using var rig = await UpdateRig.StartAsync(package);
        await using var proxy = await FaultServer.StartAsync(rig.Services.BaseUri.ToString());
        // Routing the list server through the proxy lets it count the fetches compared below.
        rig.ListServerUrl = () => proxy.BaseUrl + "list.php";
        var next = package.Clone("1.0.0:2:1");
        next.SetBundle("ui/panel2", "panel 2 v2");
        rig.Publish(next);
        using var run = rig.Launch();
        Assert.Equal(UpdateState.End, run.RunToRest());
        // The file stays in the installed list but is gone from disk, so the loader has to fetch
        // it.
        File.Delete(Path.Combine(rig.DataDir, "ui/panel2"));
        // The update has already fetched this bundle through the proxy, so the later check counts
        // from here and not from zero.
        var fetchesBefore = proxy.Count("ui/panel2");

        var loader = new ABFileLoader("ui/panel2", true);
        // The two starts add 1 and 100, so the total tells them apart: 1 means only the first
        // called back, 101 would mean both did.
        var calls = 0;
        var owner = UpdateManager.Instance;
        owner.StartTask(loader.LoadAsync(_ => calls++, LoadType.Default));
        // No frame has been run since StartTask, so the task's first step runs inside that call.
        Assert.Equal(LoadState.Loading, loader.loadState);
        var silent = SilentDownManager.Instance;
        var second = silent.StartTask(silent.DownFileSyn("ui/panel2"));
        // A second start on the same loader does nothing and never calls back.
        owner.StartTask(loader.LoadAsync(_ => calls += 100, LoadType.Default));
        // Both requests must have ended before the fetches are counted, or a late second fetch
        // would go unseen.
        Assert.True(run.Host.RunUntil(() => loader.loadState == LoadState.Loaded && second.IsFinished, maxFrames: 1_000_000, realTimeout: TimeSpan.FromSeconds(20)));
        Assert.Equal(1, calls);
        Assert.NotNull(loader.abFile);
        Assert.Equal(fetchesBefore + 1, proxy.Count("ui/panel2"));
        Assert.True(loader.Unload(true));
        Assert.Equal(LoadState.None, loader.loadState);
    }

    [Fact]
    public async Task OnDemandPathsRefuseScriptsAndNamesOutsideTheDataFolder()
    {
        var package = UpdateContent.Sample(bundles: 1, scripts: 1);
        await using var rig = await UpdateRig.StartAsync(package);
        using var run = rig.Launch();
        Assert.Equal(UpdateState.End, run.RunToRest());
        var silent = SilentDownManager.Instance;
        // One name is an installed script, one climbs out of the folder and one is an absolute
        // path.
        foreach (var name in new[] { "luabytes/game.Script0", "../outside", "/etc/passwd" })
        {
            var task = silent.StartTask(silent.DownFileSyn(name));
            run.Host.RunUntil(() => task.IsFinished, maxFrames: 100);
            // A refused request must still finish, or a task waiting on it would hang; the name in
            // the message tells which case failed.
            Assert.True(task.IsFinished, name);
        }
        Assert.True(run.Host.HasLog("on-demand download refused for a script: luabytes/game.Script0", LogType.Error));
        Assert.True(run.Host.HasLog("refused name outside the data folder: ../outside", LogType.Error));
        Assert.False(File.Exists(Path.Combine(rig.Root, "outside")));
    }
}

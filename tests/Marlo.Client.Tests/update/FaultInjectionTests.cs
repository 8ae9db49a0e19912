/*
 * Runs real updates and package downloads through FaultServer, a proxy that damages chosen
 * answers, and checks what remains on disk. Each test publishes content on an UpdateRig, points
 * the client at the proxy, sets Choose to pick faults by path, and then launches the client or
 * starts DownApk. Clearing Choose lets later requests through whole, which is how recovery is
 * tested. The first two tests cover the file update, the last two the app package with its part
 * file and install request.
 */
using System.Text;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>Faults between the client and the content network, and the data folder they leave behind.</summary>
public class FaultInjectionTests
{
    [Fact]
    public async Task AfterAnySequenceOfFaultsACleanRerunLeavesAConsistentDataFolder()
    {
        var package = UpdateContent.Sample(bundles: 8, scripts: 4);
        await using var rig = await UpdateRig.StartAsync(package);
        await using var proxy = await FaultServer.StartAsync(rig.Services.BaseUri.ToString());
        // Only the list address is redirected here. The proxy rewrites the server's own address
        // inside the list answer, so the file downloads that follow come through it too.
        rig.ListServerUrl = () => proxy.BaseUrl + "list.php";
        var next = package.Clone("1.0.0:2:2");
        // Each bundle gets 2000 more filler characters than the one before, from none for panel0
        // to 14000 for panel7, so the faults hit bodies of very different length.
        for (var i = 0; i < 8; i++)
        {
            next.SetBundle("ui/panel" + i, "panel " + i + " v2 " + new string('x', 2000 * i));
        }
        next.Scripts["game.Script3"] = Encoding.UTF8.GetBytes("return 'three v2'");
        rig.Publish(next);

        // Round 1 breaks every file download in turn (dropped, wrong bytes, stalled); round 2 breaks the
        // published list; round 3 breaks every other file. Each leaves only verified files recorded.
        var served = 0;
        // The counter is incremented before it is used, so the first file request gets index 1,
        // WrongBytes, then Stall, then DropMidFile. Requests can overlap, hence Interlocked. Round
        // 3 goes on from the same count rather than from zero.
        var faults = new[] { Fault.DropMidFile, Fault.WrongBytes, Fault.Stall };
        var rounds = new Func<string, Fault>[]
        {
            path => IsFile(path) ? faults[Interlocked.Increment(ref served) % 3] : Fault.None,
            path => path.EndsWith("/assetlist", StringComparison.Ordinal) ? Fault.WrongBytes : Fault.None,
            path => IsFile(path) && Interlocked.Increment(ref served) % 2 == 0 ? Fault.DropMidFile : Fault.None,
        };
        foreach (var round in rounds)
        {
            proxy.Choose = round;
            using (var faulty = rig.Launch())
            {
                // Even a faulty round has to come to rest in End. The long limit leaves room for
                // stalls, each of which holds its request for up to three seconds.
                Assert.Equal(UpdateState.End, faulty.RunToRest(seconds: 120));
            }
            // A version file mismatch is tolerated while files are still outstanding. A missing or
            // differing file is not, and neither is an unreadable installed list.
            Assert.DoesNotContain(DataFolder.Problems(rig.DataDir), p => !p.StartsWith("version file", StringComparison.Ordinal));
        }
        proxy.Choose = null;
        using (var clean = rig.Launch())
        {
            Assert.Equal(UpdateState.End, clean.RunToRest());
        }
        Assert.Empty(DataFolder.Problems(rig.DataDir));
        Assert.Equal(next.Version, DataFolder.VersionText(rig.DataDir));
        // Shows that the faults led to repeated requests; without them the clean result above
        // would prove little.
        Assert.True(proxy.Count("ui/panel7") >= 3, proxy.Summary);
    }

    /// <summary>
    /// Matches bundles and scripts only. The list server's answer and the published asset list pass
    /// untouched, so a round that breaks files still learns which files to fetch.
    /// </summary>
    private static bool IsFile(string path) =>
        path.Contains("/cdn/", StringComparison.Ordinal) && (path.Contains("/ui/", StringComparison.Ordinal) || path.Contains("/luabytes/", StringComparison.Ordinal));

    [Fact]
    public async Task BytesStillArrivingCountInTheFiguresUntilTheFileIsRecorded()
    {
        var package = UpdateContent.Sample(bundles: 2, scripts: 1);
        await using var rig = await UpdateRig.StartAsync(package);
        var next = package.Clone("1.0.0:2:2");
        // Stall sends the smaller of 16 bytes and half the body, so the body must have at least 32
        // bytes for the figure of 16 checked below.
        next.SetBundle("ui/panel1", "panel 1 v2 " + new string('x', 5000));
        rig.Publish(next);
        await using var proxy = await FaultServer.StartAsync(rig.Services.BaseUri.ToString());
        rig.ListServerUrl = () => proxy.BaseUrl + "list.php";
        // The file's first 16 bytes arrive, then nothing for a while: the figures hold those 16 meanwhile.
        proxy.Choose = path => path.EndsWith("ui/panel1", StringComparison.Ordinal) ? Fault.Stall : Fault.None;
        using var run = rig.Launch();
        // The manager object is looked for first, so the record is not read before that object
        // exists.
        Assert.True(run.Host.RunUntil(() => SceneObject.Find(UpdateManager.ObjectName) != null && run.Record.m_receivingUpdateSize > 0,
            maxFrames: 1_000_000, realTimeout: TimeSpan.FromSeconds(30)));
        Assert.Equal(16, run.Record.m_receivingUpdateSize);
        Assert.Equal(0, run.Record.m_currentUpdateSize);
        // Cut short, the file counts for nothing; the retry without the fault records it whole.
        proxy.Choose = null;
        Assert.Equal(UpdateState.End, run.RunToRest());
        Assert.Equal(0, run.Record.m_receivingUpdateSize);
        Assert.Equal(next.Version, DataFolder.VersionText(rig.DataDir));
    }

    [Fact]
    public async Task AppPackageResumesFromThePartFileAfterTheTransferIsCut()
    {
        var package = UpdateContent.Sample(bundles: 1, scripts: 1);
        var apk = Path.Combine(Path.GetTempPath(), "marlo-apk-" + Guid.NewGuid().ToString("N"), "game.apk");
        Directory.CreateDirectory(Path.GetDirectoryName(apk)!);
        var apkBytes = new byte[300_000];
        // The fixed seed gives the same bytes on every run, and random content makes a part joined
        // at the wrong offset show up in the comparison.
        new Random(3).NextBytes(apkBytes);
        File.WriteAllBytes(apk, apkBytes);
        try
        {
            await using var rig = await UpdateRig.StartAsync(package, appPackage: apk);
            await using var proxy = await FaultServer.StartAsync(rig.Services.BaseUri.ToString());
            var cuts = 0;
            // The path test comes first, so only package requests raise the counter and only the
            // first of them is cut. The proxy does not consult Choose for HEAD requests, so those
            // cannot use up the cut.
            proxy.Choose = path => path.EndsWith(".apk", StringComparison.Ordinal) && Interlocked.Increment(ref cuts) == 1
                ? Fault.DropMidFile
                : Fault.None;
            using var run = rig.Launch();
            var url = proxy.BaseUrl + "app/game.apk";
            DownApk.Instance.Begin(url, "game1.0.1.apk");
            Assert.True(run.Host.RunUntil(() => DownApk.Instance.IsDone, maxFrames: 1_000_000, realTimeout: TimeSpan.FromSeconds(30)));
            Assert.Equal(apkBytes, File.ReadAllBytes(DownApk.Instance.fullPath));
            Assert.False(File.Exists(DownApk.Instance.fullPath + HttpDownload.PartSuffix));
            // The second transfer asked for the rest only.
            var resumed = Assert.Single(proxy.Ranges, r => !r.EndsWith("bytes=0-", StringComparison.Ordinal));
            // An entry is the path, a space and the range header: from "/app/game.apk
            // bytes=150000-" the text after the last '=' is "150000-", which gives 150000.
            var from = long.Parse(resumed[(resumed.LastIndexOf('=') + 1)..].TrimEnd('-'));
            // The proxy sends half the body, 150,000 bytes, before it aborts. The client may have
            // stored fewer, but a start of at least 1 shows that some were kept.
            Assert.InRange(from, 1, apkBytes.Length / 2);

            DownApk.Instance.OnDownloadEnd();
            var install = Assert.Single(run.Phone.Installs);
            Assert.Equal(DownApk.InstallerActivity, install.strClassName);
            Assert.Equal("file://" + DownApk.Instance.fullPath, install.strDataUri);

            // A finished package is reported done at once, without a request.
            var before = proxy.Count(".apk");
            // A new instance holds nothing of the earlier download, so it can only learn from the
            // finished file on disk that it is done. The count includes HEAD requests, so even a
            // size query would show.
            DownApk.Instance.Dispose();
            using var fresh = new DownApk();
            fresh.Begin(url, "game1.0.1.apk");
            Assert.True(fresh.IsDone);
            Assert.Equal(before, proxy.Count(".apk"));
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(apk)!, true);
        }
    }

    [Fact]
    public async Task AStoppedPackageDownloadKeepsItsPartFileAndTheNextBeginContinues()
    {
        var package = UpdateContent.Sample(bundles: 1, scripts: 1);
        var apk = Path.Combine(Path.GetTempPath(), "marlo-apk-" + Guid.NewGuid().ToString("N"), "game.apk");
        Directory.CreateDirectory(Path.GetDirectoryName(apk)!);
        var apkBytes = new byte[200_000];
        new Random(4).NextBytes(apkBytes);
        File.WriteAllBytes(apk, apkBytes);
        try
        {
            await using var rig = await UpdateRig.StartAsync(package, appPackage: apk);
            await using var proxy = await FaultServer.StartAsync(rig.Services.BaseUri.ToString());
            // Every package request stalls while this is set, so the download cannot finish before
            // it is stopped.
            proxy.Choose = path => path.EndsWith(".apk", StringComparison.Ordinal) ? Fault.Stall : Fault.None;
            using var run = rig.Launch(new DeviceProfile { isExplicitInstallerMissing = true });
            var url = proxy.BaseUrl + "app/game.apk";
            DownApk.Instance.Begin(url, "pkg.apk");
            Assert.True(run.Host.RunUntil(() => DownApk.Instance.GetCurFileSize() > 0, maxFrames: 1_000_000, realTimeout: TimeSpan.FromSeconds(20)),
                proxy.Summary + " | " + string.Join(" | ", proxy.Ranges) + " | " + string.Join(" | ", run.Host.Logs.TakeLast(5).Select(l => l.Message)));
            // Taken before DestroyDown so that the transfer can still be joined afterwards.
            var http = DownApk.Instance.http!;
            DownApk.Instance.DestroyDown();
            // The part file's length is stable only once the transfer has ended; measured earlier,
            // it might not match the offset the next request asks for.
            Assert.True(http.Join(TimeSpan.FromSeconds(10)));
            var part = DownApk.Instance.savePath + "/pkg.apk" + HttpDownload.PartSuffix;
            var kept = new FileInfo(part).Length;
            Assert.True(kept > 0);

            proxy.Choose = null;
            DownApk.Instance.Begin(url, "pkg.apk");
            Assert.True(run.Host.RunUntil(() => DownApk.Instance.IsDone, maxFrames: 1_000_000, realTimeout: TimeSpan.FromSeconds(30)));
            Assert.Equal(apkBytes, File.ReadAllBytes(DownApk.Instance.fullPath));
            // The resumed request must start exactly at the kept length: with 16 bytes kept, its
            // range ends in "bytes=16-".
            Assert.Contains(proxy.Ranges, r => r.EndsWith("bytes=" + kept + "-", StringComparison.Ordinal));

            // The explicit installer is missing on this device: the retry lets the system choose.
            DownApk.Instance.OnDownloadEnd();
            // The logged error shows that the explicit attempt was made and failed; the single
            // recorded install is the retry, with no class name.
            Assert.True(run.Host.HasLog("Error Install APK:", LogType.Error));
            var install = Assert.Single(run.Phone.Installs);
            Assert.Null(install.strClassName);
            Assert.Equal(0, install.intFlags);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(apk)!, true);
        }
    }
}

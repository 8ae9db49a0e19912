using Marlo.Content;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>
/// Content built by the content builder and served by the development services: what the installed list
/// and version become when the comparison stops, when an older signed list is replayed, and when the
/// version text or the list is damaged on the way.
/// </summary>
public class ListTrustTests
{
    private static readonly DateTimeOffset s_t1 = new(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);

    private static DateTimeOffset At(int step) => s_t1.AddHours(step - 1);

    private static string ListPath(UpdateRig rig) => Path.Combine(rig.DataDir, "assetlist");

    private static string MainScript(UpdateRig rig) => File.ReadAllText(Path.Combine(rig.DataDir, BuiltSource.MainScript));

    private static int Errors(AppRun run, string fragment) =>
        run.Host.Logs.Count(l => l.Type == LogType.Error && l.Message.Contains(fragment, StringComparison.Ordinal));

    public static TheoryData<string, string, string?, long?, long?, string?> ListCases => new()
    {
        // fetched version text, the list's versions, the version it was published as, installed time, list's time, refusal
        { "1.0.0:3:3", "1.0.0:3:3", "1.0.0:3:3", 100, 100, null },
        { "1.0.0:3:3\r\n", "1.0.0:3:3", "1.0.0:3:3", 100, 200, null },
        { "1.0.0:3:3:", "1.0.0:3:3", "1.0.0:3:3", null, 200, null },
        { "1.0.0:3:3:later", "1.0.0:3:3", "1.0.0:3:3", null, null, null },
        { "1.0.0:3:2", "1.0.0:3:3", "1.0.0:3:3", null, null, "is not the version" },
        { "1.0.0:3:33", "1.0.0:3:3", "1.0.0:3:3", null, null, "is not the version" },
        { "1.0.0:3", "1.0.0:3:3", "1.0.0:3:3", null, null, "is not the version" },
        { "", "1.0.0:3:3", "1.0.0:3:3", null, null, "is not the version" },
        { "1.0.0:3:3", "1.0.0:3:3", "1.0.0:3:3", 200, 100, "is older than the installed one" },
        { "1.0.0:3:3", "1.0.0:3:3", "1.0.0:3:3", 200, null, "is older than the installed one" },
        { "1.0.0:3:3", "1.0.0:7:8", "1.0.0:3:3", null, null, "but holds the versions" },
        // Lists of older builders vouch with their three versions.
        { "1.0.0:7:8", "1.0.0:7:8", null, null, null, null },
        { "1.0.0:7:9", "1.0.0:7:8", null, null, null, "is not the version" },
        { "1.0.0:7:8", "1.0.0:7:8", null, 100, null, "is older than the installed one" },
    };

    [Theory]
    [MemberData(nameof(ListCases))]
    public void TheVersionTextMustBeTheListsAndTheListNoOlderThanTheInstalledOne(string fetched, string versions, string? published, long? installedTime, long? listTime, string? refusal)
    {
        var installed = new UpdateFileInfoDic { strAppVersion = "1.0.0", strResVersion = "2", strCodeVersion = "2", lgPublishTime = installedTime };
        var parts = versions.Split(':');
        var server = new UpdateFileInfoDic { strAppVersion = parts[0], strResVersion = parts[1], strCodeVersion = parts[2], strPublishVersion = published, lgPublishTime = listTime };
        var refused = UpdateManager.RefuseServerList(installed, server, fetched);
        if (refusal == null)
        {
            Assert.Null(refused);
        }
        else
        {
            Assert.Contains(refusal, refused);
        }
    }

    [Fact]
    public async Task AComparisonStoppedByAnUnreadableFileFailsAndKeepsTheInstalledListAndVersion()
    {
        await using var rig = await UpdateRig.StartBuiltAsync("1.0.0:2:2", At(1));
        using (var first = rig.Launch())
        {
            Assert.Equal(UpdateState.End, first.RunToRest());
        }
        rig.Source.SetScript("v2");
        rig.Source.Build(rig, "1.0.0:3:3", At(2));
        // A background file the installed list does not know, left in the data folder: the comparison
        // reads it to see whether it can be adopted. Held open without sharing, no one else can read it.
        var late = Path.Combine(rig.DataDir, BuiltSource.BackgroundBundle);
        Directory.CreateDirectory(Path.GetDirectoryName(late)!);
        File.WriteAllText(late, "left by an earlier install");
        var listBefore = File.ReadAllBytes(ListPath(rig));
        var installed = DataFolder.InstalledList(rig.DataDir)!;

        using (new FileStream(late, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            Assert.Throws<IOException>(() => File.ReadAllBytes(late));
            using var run = rig.Launch();
            Assert.Equal(UpdateState.End, run.RunToRest());
            // Each of the four comparisons failed and named the file; the game started with what was installed.
            Assert.Equal(WithUpdateManager.MaxCompareAttempts, ((WithUpdateManager)UpdateManager.Instance).intCompareAttempts);
            Assert.Equal(WithUpdateManager.MaxCompareAttempts, Errors(run, "assetlist compare failed, the installed list and version are kept: the comparison stopped at " + BuiltSource.BackgroundBundle));
            Assert.Equal(listBefore, File.ReadAllBytes(ListPath(rig)));
            Assert.Equal("1.0.0:2:2", DataFolder.VersionText(rig.DataDir));
            Assert.Equal(BuiltSource.ScriptText("v1"), MainScript(rig));
            var inMemory = UpdateManager.Instance.dataFileVersion;
            Assert.Equal(installed.dicResInfo.Keys.Order(), inMemory.dicResInfo.Keys.Order());
            Assert.Equal(installed.dicLuaInfo.Keys.Order(), inMemory.dicLuaInfo.Keys.Order());

            // One comparison on its own ends in the failed state.
            var task = UpdateManager.Instance.StartTask(UpdateManager.Instance.CompareAssetAndDownload(0));
            Assert.True(run.Host.RunUntil(() => task.IsFinished, maxFrames: 100_000, realTimeout: TimeSpan.FromSeconds(30)));
            Assert.Equal(UpdateState.UpdateFailed, run.State);
            Assert.Equal(listBefore, File.ReadAllBytes(ListPath(rig)));
        }

        using (var again = rig.Launch())
        {
            Assert.Equal(UpdateState.End, again.RunToRest());
        }
        Assert.Equal("1.0.0:3:3", DataFolder.VersionText(rig.DataDir));
        Assert.Equal(BuiltSource.ScriptText("v2"), MainScript(rig));
        Assert.Empty(DataFolder.Problems(rig.DataDir));
    }

    public enum Replay
    {
        /// <summary>The current version's folder serves an older version's list and signature.</summary>
        OlderListUnderTheCurrentVersionText,
        /// <summary>An older version is served whole, its version text with it, to a phone that has a newer one.</summary>
        OlderVersionServedWhole,
        /// <summary>A list without a publish time (as older builders write them) to a phone whose list has one.</summary>
        ListWithoutATimeOverOneWithATime,
    }

    [Theory]
    [InlineData(Replay.OlderListUnderTheCurrentVersionText, "is not the version of the signed assetlist")]
    [InlineData(Replay.OlderVersionServedWhole, "is older than the installed one")]
    [InlineData(Replay.ListWithoutATimeOverOneWithATime, "is older than the installed one")]
    public async Task AGenuineButOlderSignedListIsRefusedAndARollbackUnderANewVersionIsTaken(Replay replay, string refusal)
    {
        await using var rig = await UpdateRig.StartBuiltAsync("1.0.0:2:2", At(1));
        rig.Source.SetScript("v2");
        var v2 = rig.Source.Build(rig, "1.0.0:3:3", At(2));
        string installedMark;
        if (replay == Replay.OlderVersionServedWhole)
        {
            rig.Source.SetScript("v3");
            rig.Source.Build(rig, "1.0.0:4:4", At(3));
            using (var first = rig.Launch())
            {
                Assert.Equal(UpdateState.End, first.RunToRest());
            }
            Assert.Equal("1.0.0:4:4", DataFolder.VersionText(rig.DataDir));
            installedMark = "v3";
            // The content network points back at the older version, whose files are all genuine.
            File.WriteAllText(Path.Combine(rig.CdnRoot, ContentTree.CurrentVersionFile), "1.0.0:3:3");
        }
        else
        {
            // The phone has the package's version; its list carries the package's publish time.
            File.WriteAllText(Path.Combine(rig.CdnRoot, ContentTree.CurrentVersionFile), "1.0.0:2:2");
            using (var first = rig.Launch())
            {
                Assert.Equal(UpdateState.End, first.RunToRest());
            }
            Assert.NotNull(DataFolder.InstalledList(rig.DataDir)!.lgPublishTime);
            installedMark = "v1";
            if (replay == Replay.OlderListUnderTheCurrentVersionText)
            {
                rig.Source.SetScript("v3");
                var v3 = rig.Source.Build(rig, "1.0.0:4:4", At(3));
                foreach (var name in new[] { "assetlist", "assetlist.sig" })
                {
                    File.Copy(Path.Combine(v2.VersionDir, "Android", name), Path.Combine(v3.VersionDir, "Android", name), true);
                }
            }
            else
            {
                ResignWithoutPublishFields(rig, Path.Combine(v2.VersionDir, "Android"));
                File.WriteAllText(Path.Combine(rig.CdnRoot, ContentTree.CurrentVersionFile), "1.0.0:3:3");
            }
        }
        var listBefore = File.ReadAllBytes(ListPath(rig));
        var versionBefore = DataFolder.VersionText(rig.DataDir);

        using (var run = rig.Launch())
        {
            Assert.Equal(UpdateState.End, run.RunToRest());
            Assert.Equal(WithUpdateManager.MaxCompareAttempts, Errors(run, refusal));
        }
        Assert.Equal(listBefore, File.ReadAllBytes(ListPath(rig)));
        Assert.Equal(versionBefore, DataFolder.VersionText(rig.DataDir));
        Assert.Equal(BuiltSource.ScriptText(installedMark), MainScript(rig));

        // The publisher rolls back by building the first version's source again under a new version.
        rig.Source.SetScript("v1");
        rig.Source.Build(rig, "1.0.0:5:5", At(5));
        using (var rollback = rig.Launch())
        {
            Assert.Equal(UpdateState.End, rollback.RunToRest());
        }
        Assert.Equal("1.0.0:5:5", DataFolder.VersionText(rig.DataDir));
        Assert.Equal(BuiltSource.ScriptText("v1"), MainScript(rig));
        Assert.Equal(At(5).ToUnixTimeSeconds(), DataFolder.InstalledList(rig.DataDir)!.lgPublishTime);
        Assert.Empty(DataFolder.Problems(rig.DataDir));
    }

    [Fact]
    public async Task ADamagedVersionTextOrListIsNeverInstalledAndACleanRerunFinishes()
    {
        await using var rig = await UpdateRig.StartBuiltAsync("1.0.0:2:2", At(1));
        await using var proxy = await FaultServer.StartAsync(rig.Services.BaseUri.ToString(), rig.PostKey);
        rig.ListServerUrl = () => proxy.BaseUrl + "list.php";
        using (var first = rig.Launch())
        {
            Assert.Equal(UpdateState.End, first.RunToRest());
        }
        rig.Source.SetScript("v2");
        rig.Source.Build(rig, "1.0.0:3:3", At(2));

        // The first version text of a run is the version check's; the later ones are each comparison's.
        // A check without any version text would ask again without end, so that one is left alone
        // except where its damage still gives a text.
        var rounds = new (string why, Func<string, int, Fault> fault)[]
        {
            ("each comparison's version text flipped", (path, n) => IsVersion(path) && n > 1 ? Fault.Flip : Fault.None),
            ("each comparison's version text cut short", (path, n) => IsVersion(path) && n > 1 ? Fault.Truncate : Fault.None),
            ("each comparison's version text dropped or stalled", (path, n) => IsVersion(path) && n > 1 ? (n % 2 == 0 ? Fault.DropMidFile : Fault.Stall) : Fault.None),
            ("every version text flipped, the check's too", (path, _) => IsVersion(path) ? Fault.Flip : Fault.None),
            ("every version text cut short, the check's too", (path, _) => IsVersion(path) ? Fault.Truncate : Fault.None),
            ("the list flipped", (path, _) => IsList(path) ? Fault.Flip : Fault.None),
            ("the list cut short", (path, _) => IsList(path) ? Fault.Truncate : Fault.None),
        };
        foreach (var (why, fault) in rounds)
        {
            var versions = 0;
            proxy.Choose = path => fault(path, IsVersion(path) ? Interlocked.Increment(ref versions) : 0);
            using (var run = rig.Launch())
            {
                // A flipped app number in the version check may ask for a newer app; nothing is installed then either.
                Assert.Contains(run.RunToRest(seconds: 120), new[] { UpdateState.End, UpdateState.StartDownApp });
            }
            Assert.True(DataFolder.VersionText(rig.DataDir) == "1.0.0:2:2", why + ": " + DataFolder.VersionText(rig.DataDir));
            Assert.Equal(BuiltSource.ScriptText("v1"), MainScript(rig));
            Assert.Empty(DataFolder.Problems(rig.DataDir));
        }

        // Only the first comparison's version text is damaged: the second comparison installs the update.
        var count = 0;
        proxy.Choose = path => IsVersion(path) && Interlocked.Increment(ref count) == 2 ? Fault.Flip : Fault.None;
        using (var partly = rig.Launch())
        {
            Assert.Equal(UpdateState.End, partly.RunToRest());
            Assert.Equal(2, ((WithUpdateManager)UpdateManager.Instance).intCompareAttempts);
        }
        Assert.Equal("1.0.0:3:3", DataFolder.VersionText(rig.DataDir));

        proxy.Choose = null;
        using (var clean = rig.Launch())
        {
            Assert.Equal(UpdateState.End, clean.RunToRest());
            Assert.True(clean.Host.HasLog("local file has not change!"));
        }
        Assert.Equal("1.0.0:3:3", DataFolder.VersionText(rig.DataDir));
        Assert.Equal(BuiltSource.ScriptText("v2"), MainScript(rig));
        Assert.Empty(DataFolder.Problems(rig.DataDir));
        Assert.True(proxy.Count("/version.txt") > rounds.Length * 2, proxy.Summary);
    }

    private static bool IsVersion(string path) => path.EndsWith("/Android/version.txt", StringComparison.Ordinal);

    private static bool IsList(string path) => path.EndsWith("/Android/assetlist", StringComparison.Ordinal);

    // The list as an older builder wrote it: the same entries and versions, no publish fields, signed anew.
    private static void ResignWithoutPublishFields(UpdateRig rig, string folder)
    {
        var path = Path.Combine(folder, "assetlist");
        var bundle = Bundle.LoadFromBytes(File.ReadAllBytes(path))!;
        UpdateFileInfoDic list;
        try
        {
            Assert.True(UpdateUtils.UnSerialzeToT(((TextAsset)bundle.MainAsset!).Bytes, out UpdateFileInfoDic? read));
            list = read!;
        }
        finally
        {
            bundle.Unload(true);
        }
        list.strPublishVersion = null;
        list.lgPublishTime = null;
        var bytes = new BundleBuilder("assetlist").AddText("assetlist", UpdateUtils.SerializeToBytes(list)).Build();
        File.WriteAllBytes(path, bytes);
        using var keys = KeyStore.Load(BuiltSource.KeyPath(rig));
        File.WriteAllBytes(path + ".sig", keys.Sign(bytes));
    }
}

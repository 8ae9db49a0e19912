/*
 * Drives whole client starts over loopback and checks what each leaves behind in the log, the
 * update state and the phone's data folder. A test takes a sample package, starts an UpdateRig on
 * it, usually clones the package under a new version text and publishes the clone, then launches
 * and runs to a resting state. The rig's data folder outlives a single launch, so a second launch
 * in the same test sees what the first one installed. Version texts have three parts,
 * app:resources:scripts, and the part that moves decides what the start does. Changes to served
 * files come after Publish, so that they alter what the phone will fetch.
 */
using System.Text;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>Whole app starts against the development services on loopback, one phone data folder per test.</summary>
public class HotUpdateScenarioTests
{
    [Fact]
    public async Task FreshInstallUnpacksAndSecondStartFindsNothingChanged()
    {
        var package = UpdateContent.Sample();
        await using var rig = await UpdateRig.StartAsync(package);
        using (var run = rig.Launch())
        {
            Assert.Equal(UpdateState.End, run.RunToRest());
            Assert.Equal(1, run.Finished);
            Assert.True(run.Host.HasLog("first load game!:"));
            // The store keeps the MD5 of the packaged version text, not the text itself. It marks
            // the unpack as committed, and it is written only when the scripts could be copied.
            Assert.Equal(UpdateUtils.GetMD5(package.Version), AppInfo.Store.GetString(InfoConfig.VersionNumber));
            foreach (var (name, bytes) in package.Scripts)
            {
                Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(rig.DataDir, "luabytes", name)));
            }
            Assert.Equal(package.Version, DataFolder.VersionText(rig.DataDir));
            Assert.NotNull(SceneObject.Find(ApplicationStart.GameStateName));
            Assert.NotNull(AppFacde.Instance.RetrieveProxy(AppFacde.Lua));
            // The list request carried the packaged version text and the channel of the device profile.
            Assert.Contains("\"1.0.0:1:1\"", rig.Services.ListRequests.Last());
            Assert.Contains("\"1001\"", rig.Services.ListRequests.Last());
        }
        // The same data folder and store are used again, so the second start must recognise the
        // earlier unpack and skip it.
        using (var second = rig.Launch())
        {
            Assert.Equal(UpdateState.End, second.RunToRest());
            Assert.True(second.Host.HasLog("local file has not change!"));
            Assert.False(second.Host.HasLog("first load game!:"));
        }
        Assert.Empty(DataFolder.Problems(rig.DataDir));
    }

    [Fact]
    public async Task NewVersionFetchesExactlyTheChangedFilesThenADeletedBundleIsFetchedAgain()
    {
        var package = UpdateContent.Sample();
        await using var rig = await UpdateRig.StartAsync(package);
        // Both the resource and the script part go from 1 to 2, because bundles as well as a
        // script change below.
        var next = package.Clone("1.0.0:2:2");
        next.SetBundle("ui/panel1", "panel 1 v2");
        next.SetBundle("ui/panel3", "panel 3 v2");
        next.Scripts["game.Script2"] = Encoding.UTF8.GetBytes("return 'two'");
        rig.Publish(next);

        using (var run = rig.Launch())
        {
            Assert.Equal(UpdateState.End, run.RunToRest());
            Assert.Equal(1, run.Finished);
            // Three files differ from the package: ui/panel1, ui/panel3 and game.Script2. A higher
            // count would mean that unchanged files were fetched too.
            Assert.Equal(3, run.Record.m_totalUpdateCount);
            Assert.Equal(3, run.Record.m_currentUpdateCount);
            Assert.Equal("1.0.0:2:2", DataFolder.VersionText(rig.DataDir));
            Assert.Equal(next.Resources["ui/panel1"], File.ReadAllBytes(Path.Combine(rig.DataDir, "ui/panel1")));
            // An unchanged bundle is not copied out of the package, so it has no file in the data
            // folder. GetResLocation tells the two apart below: 1 for the downloaded ui/panel1, 0
            // for ui/panel0.
            Assert.False(File.Exists(Path.Combine(rig.DataDir, "ui/panel0")));
            Assert.Equal("return 'two'", File.ReadAllText(Path.Combine(rig.DataDir, "luabytes/game.Script2")));
            Assert.Equal(1, UpdateManager.Instance.GetResLocation("ui/panel1"));
            Assert.Equal(0, UpdateManager.Instance.GetResLocation("ui/panel0"));
        }
        Assert.Empty(DataFolder.Problems(rig.DataDir));

        // The published version stays 1.0.0:2:2, so an equal version text alone must not end the
        // check: the start has to notice the missing file.
        File.Delete(Path.Combine(rig.DataDir, "ui/panel3"));
        using (var again = rig.Launch())
        {
            Assert.Equal(UpdateState.End, again.RunToRest());
            Assert.True(again.Host.HasLog("local file has change:False,True"));
            // Only ui/panel3 is fetched again; ui/panel1 and game.Script2 are still in place and
            // do not count.
            Assert.Equal(1, again.Record.m_totalUpdateCount);
        }
        Assert.Equal(next.Resources["ui/panel3"], File.ReadAllBytes(Path.Combine(rig.DataDir, "ui/panel3")));
        Assert.Empty(DataFolder.Problems(rig.DataDir));
    }

    /// <summary>
    /// The first value serves as key of the replaced download, as name in the error log and as path
    /// below the data folder, so scripts need the luabytes/ prefix here although Scripts is keyed
    /// without it. The second value only explains a failed assertion.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "ui/panel2", "a resource whose bytes differ from the list" },
        { "luabytes/game.Script1", "a script whose bytes differ from the list" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public async Task CorruptedDownloadIsNotWrittenAndTheGameStartsAfterFourComparisons(string name, string why)
    {
        var package = UpdateContent.Sample();
        await using var rig = await UpdateRig.StartAsync(package);
        var next = package.Clone("1.0.0:2:2");
        next.SetBundle("ui/panel2", "panel 2 v2");
        next.Scripts["game.Script1"] = Encoding.UTF8.GetBytes("return 'changed'");
        // Even a script the list says not to compare is held to its MD5.
        next.ExtraFlags["luabytes/game.Script1"] = UpdateFileTag.NoCompareMd5;
        // The tampered bytes are served for the whole run, so every new comparison meets the same
        // mismatch and none can repair it.
        next.ServedInstead[name] = Encoding.UTF8.GetBytes("tampered " + name);
        rig.Publish(next);

        using (var run = rig.Launch())
        {
            Assert.Equal(UpdateState.End, run.RunToRest());
            Assert.Equal(1, run.Finished);
            // The run gives up after four comparisons and still reaches End, so one bad file
            // cannot keep the player out of the game.
            Assert.Equal(4, run.CountLog("Read local Md5 list!"));
            Assert.Equal(4, ((WithUpdateManager)UpdateManager.Instance).intCompareAttempts);
            Assert.True(run.Host.HasLog("down file faild! name:" + name + " state:2:", LogType.Error), why);
        }
        var onDisk = Path.Combine(rig.DataDir, name);
        // Both outcomes are right: a bundle may have no file in the data folder at all, while a
        // script may still have the copy unpacked from the package. Only the tampered text is
        // ruled out.
        Assert.True(!File.Exists(onDisk) || File.ReadAllText(onDisk) != "tampered " + name, why);
        // The version file keeps the old text, so the next start compares again.
        Assert.Equal("1.0.0:1:1", DataFolder.VersionText(rig.DataDir));
        var list = DataFolder.InstalledList(rig.DataDir)!;
        // The entry may be missing, may point away from the data folder or may carry the MD5 "0".
        // What must not happen is an entry that claims a local file with a real MD5, since a later
        // start would then take the file as installed.
        Assert.False(list.dicResInfo.TryGetValue(name, out var entry) && entry.isInLocalPath && entry.md5 != "0");
    }

    /// <summary>
    /// The device answers with text. A trailing line break is accepted, and text that is no number
    /// counts as 0 MB free.
    /// </summary>
    [Theory]
    [InlineData("20", 20)]
    [InlineData("20\n", 20)]
    [InlineData("unknown", 0)]
    public async Task NoFreeSpaceStopsBeforeAnyDownload(string answer, int freeMb)
    {
        var package = UpdateContent.Sample();
        await using var rig = await UpdateRig.StartAsync(package);
        var next = package.Clone("1.0.0:2:1");
        next.SetBundle("ui/panel0", "panel 0 v2");
        rig.Publish(next);
        using var run = rig.Launch(new DeviceProfile { strFreeDiskSpaceText = answer });
        Assert.Equal(UpdateState.NoFreeSpace, run.RunToRest());
        Assert.Equal(0, run.Finished);
        // The need is 20 MB here, so the first two cases sit exactly on the limit: 20 free for 20
        // needed is not enough.
        Assert.True(run.Host.HasLog("fileSize: 20, freeSize: " + freeMb + ", isEnough: False"));
        Assert.False(File.Exists(Path.Combine(rig.DataDir, "ui/panel0")));
    }

    [Fact]
    public async Task NewerAppVersionWaitsForThePlayerWithoutStartingTheGame()
    {
        var package = UpdateContent.Sample();
        await using var rig = await UpdateRig.StartAsync(package);
        // The app part rises from 1.0.0 to 1.0.1, which a content download cannot satisfy, so the
        // run rests in StartDownApp.
        rig.Publish(package.Clone("1.0.1:1:1"));
        using var run = rig.Launch();
        Assert.Equal(UpdateState.StartDownApp, run.RunToRest());
        // Further frames show that the state holds by itself and does not slip on into the game.
        run.Host.RunFrames(30);
        Assert.Equal(0, run.Finished);
        Assert.Equal(UpdateState.StartDownApp, run.State);
    }

    public static TheoryData<string, bool> SignatureCases => new()
    {
        { "no signature file", false },
        { "a signature of other bytes", true },
    };

    [Theory]
    [MemberData(nameof(SignatureCases))]
    public async Task AnAssetListWithoutAValidSignatureIsAFailedFetch(string why, bool writeWrongSignature)
    {
        var package = UpdateContent.Sample();
        await using var rig = await UpdateRig.StartAsync(package);
        var next = package.Clone("1.0.0:2:1");
        next.SetBundle("ui/panel0", "panel 0 forged");
        rig.Publish(next);
        var sig = UpdateContent.ServedPath(rig.CdnRoot, next.Version, "assetlist.sig");
        if (writeWrongSignature)
        {
            // This is a well-formed DER signature made with the rig's own signer, but over three
            // other bytes. It is therefore refused because it does not match the list, not because
            // it cannot be parsed.
            File.WriteAllBytes(sig, rig.Signer.SignData(new byte[] { 1, 2, 3 }, System.Security.Cryptography.HashAlgorithmName.SHA256,
                System.Security.Cryptography.DSASignatureFormat.Rfc3279DerSequence));
        }
        else
        {
            File.Delete(sig);
        }
        using var run = rig.Launch();
        Assert.Equal(UpdateState.End, run.RunToRest());
        // Each of the four comparisons fetches and refuses the list again; after that the game
        // starts with what it has.
        Assert.Equal(4, run.CountLog("server assetList signature check failed:"));
        Assert.False(File.Exists(Path.Combine(rig.DataDir, "ui/panel0")), why);
    }

    [Fact]
    public async Task WithoutAKeyListsAreTakenUncheckedAfterAWarning()
    {
        var package = UpdateContent.Sample();
        await using var rig = await UpdateRig.StartAsync(package);
        // Without signing in the settings the client has no key to check lists with.
        rig.InstallSettings(sign: false);
        var next = package.Clone("1.0.0:2:1");
        next.SetBundle("ui/panel0", "panel 0 v2");
        rig.Publish(next);
        // With the signature file gone, the update can only be installed if the list is taken
        // unchecked.
        File.Delete(UpdateContent.ServedPath(rig.CdnRoot, next.Version, "assetlist.sig"));
        using var run = rig.Launch();
        Assert.Equal(UpdateState.End, run.RunToRest());
        Assert.True(run.Host.HasLog(ContentSignature.NoKeyWarning, LogType.Warning));
        Assert.Equal(next.Resources["ui/panel0"], File.ReadAllBytes(Path.Combine(rig.DataDir, "ui/panel0")));
    }
}

/// <summary>The variants that do not download: the desktop run and a phone build without updates.</summary>
public class UpdateVariantTests
{
    [Fact]
    public async Task TheDesktopRunShowsTenOfTenAndAPhoneWithoutUpdatesOnlyUnpacks()
    {
        var package = UpdateContent.Sample();
        await using var rig = await UpdateRig.StartAsync(package);
        // A newer version is on offer to both variants, so the checks below show that neither
        // takes it.
        rig.Publish(package.Clone("1.0.0:5:5"));
        using (var desktop = rig.Launch(platform: DevicePlatform.Desktop))
        {
            Assert.Equal(UpdateState.End, desktop.RunToRest());
            Assert.IsType<PcUpdateManager>(UpdateManager.Instance);
            Assert.Equal((10, 10), (desktop.Record.m_currentUpdateCount, desktop.Record.m_totalUpdateCount));
            Assert.False(File.Exists(Path.Combine(rig.DataDir, "assetlist")));
        }
        // The rewritten package configuration makes the next launch choose WithoutUpdateManager.
        // It has to be in place before Launch.
        File.WriteAllText(Path.Combine(rig.PackageDir, "apk_config"), "d;lan;debug;false;false;2");
        using (var phone = rig.Launch())
        {
            Assert.Equal(UpdateState.End, phone.RunToRest());
            Assert.IsType<WithoutUpdateManager>(UpdateManager.Instance);
            Assert.Equal(package.Version, DataFolder.VersionText(rig.DataDir));
            // The resource part comes from the package: "1.0.0:1:1" split at the colons gives "1",
            // not the 5 of the published version.
            Assert.Equal(package.Version.Split(':')[1], UpdateParmsData.strResVersion);
            Assert.False(phone.Host.HasLog("Read server Md5 list!"));
        }
    }

    [Fact]
    public async Task AniPhoneReadsItsLaunchParametersFromTheAppConfiguration()
    {
        var package = UpdateContent.Sample(bundles: 1, scripts: 1);
        await using var rig = await UpdateRig.StartAsync(package);
        // The values arrive as JSON strings, so "true" has to become a bool and "wan" and "stable"
        // enum values, while the build time is kept as it is. They are checked right after Launch,
        // without running to rest.
        using var run = rig.Launch(new DeviceProfile
        {
            strAppConfig = "{\"resultBack_createDataTime\":\"t\",\"resultBack_netType\":\"wan\",\"resultBack_vesType\":\"stable\",\"resultBack_changeState\":\"true\",\"resultBack_loginWay\":\"false\"}",
        }, DevicePlatform.IPhone);
        Assert.Equal((true, NetworkType.WAN, VersionType.Stable, "t"),
            (UpdateParmsData.isUpdate, UpdateParmsData.networkType, UpdateParmsData.versionType, UpdateParmsData.buildTime));
    }
}

/// <summary>The first-run unpack is committed only when every script was written.</summary>
public class UnpackCommitTests
{
    [Fact]
    public async Task AFailedScriptCopyIsNotCommittedSoTheNextStartUnpacksAgain()
    {
        var package = UpdateContent.Sample(bundles: 1, scripts: 2);
        await using var rig = await UpdateRig.StartAsync(package);
        // A file where the script folder belongs: no script can be written.
        File.WriteAllText(Path.Combine(rig.DataDir, "luabytes"), "in the way");
        using (var broken = rig.Launch())
        {
            broken.RunToRest();
            // The resting state is not checked; the test waits for the error line instead, limited
            // by frames and by real time so that a missing line fails rather than hangs.
            broken.Host.RunUntil(() => broken.Host.HasLog("copy lua failed, the unpack will run again:"), maxFrames: 10_000, realTimeout: TimeSpan.FromSeconds(10));
            Assert.True(broken.Host.HasLog("copy lua failed, the unpack will run again:", LogType.Error));
            Assert.Equal(string.Empty, AppInfo.Store.GetString(InfoConfig.VersionNumber));
        }
        // With the obstacle gone the folder can be created. The unpack was never committed, so
        // this start must log a first load again.
        File.Delete(Path.Combine(rig.DataDir, "luabytes"));
        using (var again = rig.Launch())
        {
            again.RunToRest();
            Assert.True(again.Host.HasLog("first load game!:"));
            Assert.Equal(UpdateUtils.GetMD5(package.Version), AppInfo.Store.GetString(InfoConfig.VersionNumber));
        }
        Assert.True(File.Exists(Path.Combine(rig.DataDir, "luabytes", "game.Script1")));
    }
}

/// <summary>A version file missing on the content network is asked for again, once a second.</summary>
public class VersionRetryTests
{
    [Fact]
    public async Task AMissingServerVersionIsRetriedWithAPauseAndTheRunGoesOnOnceItAppears()
    {
        var package = UpdateContent.Sample(bundles: 1, scripts: 1);
        await using var rig = await UpdateRig.StartAsync(package);
        var served = UpdateContent.ServedPath(rig.CdnRoot, package.Version, "version.txt");
        File.Delete(served);
        using var run = rig.Launch();
        Assert.True(run.Host.RunUntil(() => run.Host.HasLog("no find the server version.txt"), maxFrames: 100_000, realTimeout: TimeSpan.FromSeconds(20)));
        // Each retry must come at least the pause after the one before, on the host's clock; how long the
        // loopback requests take in between only adds to the gaps.
        var seen = run.CountLog("no find the server version.txt");
        // The first entry is the time at which the first miss was seen. Three more retries give
        // four times and so three gaps to check.
        var times = new List<float> { run.Host.World.Time.RealtimeSinceStartup };
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (times.Count < 4 && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            run.Host.Step();
            // The host's frames run faster than real requests, so each step leaves the loopback
            // server a little real time to answer.
            Thread.Sleep(1);
            var count = run.CountLog("no find the server version.txt");
            if (count > seen)
            {
                seen = count;
                times.Add(run.Host.World.Time.RealtimeSinceStartup);
            }
        }
        Assert.Equal(4, times.Count);
        for (var i = 1; i < times.Count; i++)
        {
            // A log line is only noticed after the step that wrote it, so a gap may look up to one
            // frame short. With a pause of 1 s and a frame of 0.05 s, for example, 0.95 s still
            // passes.
            Assert.True(times[i] - times[i - 1] >= WithUpdateManager.MissingVersionRetrySeconds - run.Host.FrameSeconds,
                "retry " + i + " came " + (times[i] - times[i - 1]) + " s after the one before");
        }
        // The same run, without a new launch, must pick up the restored file and finish.
        File.WriteAllText(served, package.Version);
        Assert.Equal(UpdateState.End, run.RunToRest());
    }
}

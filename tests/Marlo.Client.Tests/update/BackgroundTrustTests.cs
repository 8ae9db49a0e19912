/*
 * Checks SilentDownManager and DownResHelper against a local content network whose lists,
 * signatures and bodies the tests alter. The usual path is to start an UpdateRig, let a launched
 * run reach UpdateState.End in the foreground, then start a background download and step frames
 * until a log line or a state appears. Files in the data folder and the log are the evidence. The
 * managers are reached through static instances, so the run is launched and at rest before they
 * are used.
 */
using System.Security.Cryptography;
using System.Text;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>What the background download takes from the content network, and what it refuses.</summary>
public class BackgroundTrustTests
{
    /// <summary>
    /// Each string is the theory argument, the switch key and the failure message. The two
    /// signature cases have no label of their own and go through default, so a text changed here
    /// alone would land there too.
    /// </summary>
    public static TheoryData<string> HostileCases => new()
    {
        "a script named with a \".\" segment",
        "the merge table",
        "a file of the key-value store",
        "a zipped body inflating far beyond its listed size",
        "a zipped body inflating to less than its listed size",
        "a zipped body longer than its listed size can need",
        "a plain body longer than its listed size",
        "a list with no signature",
        "a list signed over other bytes",
    };

    /// <summary>
    /// Each case publishes one entry or signature that must be turned down and names the log text
    /// it expects. Comparing snapshots of the data folder shows that nothing was written or
    /// removed.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileCases))]
    public async Task AHostileBackgroundListOrEntryLeavesTheDataFolderByteIdentical(string hostile)
    {
        var package = UpdateContent.Sample(bundles: 2, scripts: 1);
        await using var rig = await UpdateRig.StartAsync(package);
        // The same version again: the foreground update has nothing to fetch, only the background list differs.
        var next = package.Clone(package.Version);
        string refusal;
        switch (hostile)
        {
            case "a script named with a \".\" segment":
                // The HTTP client drops the "./" segment, so the body is served from the plain
                // path and a missing file cannot be the reason for the refusal.
                AddUnlisted(next, "./luabytes/game.Evil", "luabytes/game.Evil", "return 'evil'"u8.ToArray());
                refusal = "refused list name \"./luabytes/game.Evil\"";
                break;
            case "the merge table":
                AddUnlisted(next, "mergeconfig", "mergeconfig", new BundleBuilder("mergeconfig").AddText("mergeconfig", []).Build());
                refusal = "refused list name \"mergeconfig\"";
                break;
            case "a file of the key-value store":
                AddUnlisted(next, "keyvalues.db-journal", "keyvalues.db-journal", new byte[512]);
                refusal = "refused list name \"keyvalues.db-journal\"";
                break;
            case "a zipped body inflating far beyond its listed size":
                // About 64 KiB of body for 64 MiB of zeros: a thousand times what the list claims.
                var bomb = ZlibCompress.CompressBytes(new byte[64 << 20])!;
                // The body itself must fit in the listed 65536 bytes, so that the limit is crossed
                // while inflating and not while receiving.
                Assert.InRange(bomb.Length, 1, 65536);
                AddUnlisted(next, "bg/bomb", "bg/bomb", bomb, UpdateFileTag.IsZip, listedSize: 65536);
                refusal = "down file faild! name:bg/bomb state:5:not zlib, or it inflates past its listed size of 65536 bytes";
                break;
            case "a zipped body inflating to less than its listed size":
                AddUnlisted(next, "bg/short", "bg/short", ZlibCompress.CompressBytes(new byte[100])!, UpdateFileTag.IsZip, listedSize: 4096);
                refusal = "down file faild! name:bg/short state:5:it inflates to 100 bytes, not its listed 4096";
                break;
            case "a zipped body longer than its listed size can need":
                // Random bytes do not compress, so the body stays near 8192 bytes, while 100
                // listed bytes need far less.
                AddUnlisted(next, "bg/long", "bg/long", ZlibCompress.CompressBytes(RandomNumberGenerator.GetBytes(8192))!, UpdateFileTag.IsZip, listedSize: 100);
                refusal = "down file faild! name:bg/long state:5:the zipped body passed";
                break;
            case "a plain body longer than its listed size":
                // A server feeding more than the list says is stopped as soon as it passes that, not at the disk's end.
                AddUnlisted(next, "bg/fat", "bg/fat", RandomNumberGenerator.GetBytes(1 << 20), listedSize: 1000);
                refusal = "down file faild! name:bg/fat state:2:over 1000;";
                break;
            default:
                // An ordinary background bundle, so the signature altered after publishing is what
                // the run objects to.
                next.SetBundle("bg/far0", "background far0");
                next.ExtraFlags["bg/far0"] = UpdateFileTag.IsDownBackground;
                next.Background.Add("bg/far0");
                refusal = "server assetList signature check failed:" + rig.Services.BaseUri;
                break;
        }
        // Publishing comes before the signature is touched; the other way round it would write a
        // fresh one over the change.
        rig.Publish(next);
        var signature = UpdateContent.ServedPath(rig.CdnRoot, next.Version, "assetlistdown.sig");
        if (hostile == "a list with no signature")
        {
            File.Delete(signature);
        }
        else if (hostile == "a list signed over other bytes")
        {
            // The signature is well formed but covers the bytes 1, 2, 3, so it fails for its
            // content and not its format.
            File.WriteAllBytes(signature, rig.Signer.SignData([1, 2, 3], HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));
        }

        using var run = rig.Launch();
        // The foreground update must be at rest before the snapshot, or its own writes would count
        // as changes.
        Assert.Equal(UpdateState.End, run.RunToRest());
        var before = DataFolder.Snapshot(rig.DataDir);
        var silent = SilentDownManager.Instance;
        silent.StartSilentDown(false);
        // Refused once and refused again on the retry (in between, nothing was taken from it), or taken.
        Assert.True(run.Host.RunUntil(() => run.CountLog(refusal) >= 2 || run.Host.HasLog("has down res sus!!!!!"),
            maxFrames: 1_000_000, realTimeout: TimeSpan.FromSeconds(30)),
            hostile + "; last lines: " + string.Join(" | ", run.Host.Logs.TakeLast(6).Select(l => l.Message)));
        // Stopping and then running three frames gives pending work a chance to show up before the
        // second snapshot.
        silent.StopSilentDown();
        run.Host.RunFrames(3);

        Assert.Empty(DataFolder.Changes(before, DataFolder.Snapshot(rig.DataDir)));
        Assert.False(run.Host.HasLog("has down res sus!!!!!"), hostile);
        Assert.True(run.Host.Logs.Any(l => l.Message.Contains(refusal, StringComparison.Ordinal) && l.Type == LogType.Error), hostile);
    }

    /// <summary>
    /// Goes from source files through the content builder to the served network. It shows first
    /// that the background list is taken, then that swapping in another signature stops it and
    /// restoring the genuine one lets it continue.
    /// </summary>
    [Fact]
    public async Task TheBuildersSignedBackgroundListIsTakenAndNotUnderAnotherValidSignature()
    {
        await using var rig = await UpdateRig.StartBuiltAsync(WriteSource, "1.0.0:2:2");
        // The rig starts on 1.0.0:2:2, and the script has to change before 1.0.0:3:3 is built. The
        // separate package folder leaves the launched package at the older version, so the run has
        // something to update.
        File.WriteAllText(Path.Combine(rig.SourceDir, "Main.lua"), "-- version two\n");
        rig.Build("1.0.0:3:3", rig.Root + "/package-3");
        using var run = rig.Launch();
        Assert.Equal(UpdateState.End, run.RunToRest());
        // The changed script is served zipped and inflates, under its listed size as the cap, to exactly that size.
        Assert.Equal("-- version two\n", File.ReadAllText(Path.Combine(rig.DataDir, "luabytes/Main")));
        Assert.Equal("1.0.0:3:3", DataFolder.VersionText(rig.DataDir));

        var silent = SilentDownManager.Instance;
        silent.StartSilentDown(false);
        Assert.True(run.Host.RunUntil(() => !silent.isDowing, maxFrames: 1_000_000, realTimeout: TimeSpan.FromSeconds(30)));
        Assert.True(run.Host.HasLog("has down res sus!!!!!"));
        var far = Path.Combine(rig.DataDir, "bg/far");
        var bundle = Bundle.LoadFromBytes(File.ReadAllBytes(far))!;
        Assert.Equal("far away", Encoding.UTF8.GetString(((TextAsset)bundle.MainAsset!).Bytes));
        bundle.Unload(true);

        // The main list's signature is made by the same key, over other bytes: the background list is not taken under it.
        var signature = UpdateContent.ServedPath(rig.CdnRoot, "1.0.0:3:3", "assetlistdown.sig");
        var genuine = File.ReadAllBytes(signature);
        File.Copy(UpdateContent.ServedPath(rig.CdnRoot, "1.0.0:3:3", "assetlist.sig"), signature, overwrite: true);
        // With the file gone there is something to fetch again, and its absence later shows that
        // the list was not taken.
        File.Delete(far);
        var refusals = run.CountLog("server assetList signature check failed:");
        silent.StartSilentDown(true);
        // Counted from the earlier total: two more refusals are the first attempt and a retry.
        Assert.True(run.Host.RunUntil(() => run.CountLog("server assetList signature check failed:") >= refusals + 2,
            maxFrames: 1_000_000, realTimeout: TimeSpan.FromSeconds(30)));
        Assert.False(File.Exists(far));
        // A refusal leaves the download running, so putting the genuine signature back is enough
        // and no further start is needed.
        Assert.True(silent.isDowing);

        File.WriteAllBytes(signature, genuine);
        Assert.True(run.Host.RunUntil(() => !silent.isDowing, maxFrames: 1_000_000, realTimeout: TimeSpan.FromSeconds(30)));
        Assert.True(File.Exists(far));
        Assert.Empty(DataFolder.Problems(rig.DataDir));
    }

    /// <summary>
    /// The list goes straight to DownResHelper, so the name rule is met in the download itself and
    /// not while a list is read.
    /// </summary>
    [Fact]
    public async Task AFileADownloadSlotChainsMeetsTheNameRuleAsTheFirstFileDoes()
    {
        var package = UpdateContent.Sample(bundles: 1, scripts: 1);
        await using var rig = await UpdateRig.StartAsync(package);
        using var run = rig.Launch();
        Assert.Equal(UpdateState.End, run.RunToRest());
        // The URL's ".." is resolved by the HTTP client; the data-folder path's is resolved by the file system.
        var served = "escaped"u8.ToArray();
        // The file exists where the URL leads, so the refusal cannot be a failed request.
        File.WriteAllBytes(Path.Combine(rig.CdnRoot, "v", package.Version.Replace(':', '_'), "outside"), served);
        var outside = Path.Combine(rig.Root, "outside");
        var first = UpdateManager.Instance.dataFileVersion.dicResInfo.Values.First();
        // The order matters: a known file occupies the slot first, and the entry with ".." follows
        // with correct hash and size, leaving its name as the reason to fail.
        var list = new List<UpdateFileInfo>
        {
            new() { name = first.name, md5 = first.md5, size = first.size, location = 0 },
            new() { name = "../outside", md5 = UpdateUtils.GetMD5(served), size = served.Length, location = 0 },
        };

        // One slot: the second file is started by the first one's worker, not by the queue.
        DownResHelper.intMultiCount = 1;
        try
        {
            var helper = new DownResHelper(UpdateManager.Instance, new UpdateFileInfoDic(), list, null);
            Assert.True(run.Host.RunUntil(() => !helper.keepWaiting, maxFrames: 1_000_000, realTimeout: TimeSpan.FromSeconds(20)));
            Assert.Equal("../outside", Assert.Single(helper.listFail).name);
        }
        finally
        {
            // The slot count is static, so it goes back to 8 even when an assertion throws;
            // otherwise later tests would run with one slot.
            DownResHelper.intMultiCount = 8;
        }

        Assert.False(File.Exists(outside));
        Assert.True(run.Host.HasLog("download: refused name outside the data folder: ../outside", LogType.Error));
    }

    private static void WriteSource(string folder)
    {
        // Covers three routes: data/a is plain content, bg/far is flagged for the background, and
        // Main.lua is zipped so that its change goes through inflating.
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(Resource.ResourceFixture.RepoContent(), "images", "icon_loading.jpg"), Path.Combine(folder, "pic.jpg"));
        File.WriteAllText(Path.Combine(folder, "a.txt"), "alpha");
        File.WriteAllText(Path.Combine(folder, "far.txt"), "far away");
        File.WriteAllText(Path.Combine(folder, "Main.lua"), "-- version one\n");
        File.WriteAllText(Path.Combine(folder, "content.json"), """
            {
              "loadingPicture": "pic.jpg",
              "bundles": [
                { "name": "data/a", "assets": [ { "name": "a", "kind": "text", "source": "a.txt", "path": "Data/a" } ] },
                { "name": "bg/far", "flags": [ "background" ], "assets": [ { "name": "far", "kind": "text", "source": "far.txt" } ] }
              ],
              "scripts": [ { "source": "Main.lua", "flags": [ "zip" ] } ]
            }
            """);
    }

    /// <summary>An entry of the background list as no builder would write it, and the bytes served for it.</summary>
    private static void AddUnlisted(UpdateContent content, string name, string servedAt, byte[] served, int flags = 0, long? listedSize = null)
    {
        // The hash is that of the served bytes, so it matches them; a case can misstate the size
        // through listedSize, and the listed name may differ from the path served.
        content.BackgroundAsIs.Add(new UpdateFileInfo
        {
            name = name,
            md5 = UpdateUtils.GetMD5(served),
            size = listedSize ?? served.Length,
            location = UpdateFileTag.IsDownBackground | flags,
        });
        content.ServedUnlisted[servedAt] = served;
    }
}

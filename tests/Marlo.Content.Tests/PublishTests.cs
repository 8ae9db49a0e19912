/*
 * Runs a small source tree through ContentBuilder and compares what lands in the package and
 * content-network folders, byte for byte. Each test works in its own TempFolder, so versions pile
 * up there only through that test's builds, and the order of those builds is what is being tested.
 * Options turns a version and a few variations into build input, Tree takes a snapshot of a
 * folder, and PublishedList reads back the list of one version. Snapshots have to be taken before
 * the next build, because later builds write into the same folders unless a test names others.
 */
using Marlo.Content;
using Marlo.Core;
using Marlo.Resource;
using Marlo.Tests.Support;

namespace Marlo.Content.Tests;

/// <summary>Versions side by side on the tree, the current one named by the root version file, and byte-identical rebuilds.</summary>
public sealed class PublishTests
{
    /// <summary>
    /// The key path does not vary, so builds within one test sign with the same key even when their
    /// output folders differ. The time defaults to a constant rather than the clock, which keeps
    /// repeated builds comparable.
    /// </summary>
    private static ContentBuildOptions Options(TempFolder temp, string source, string version, string package = "package", string cdn = "cdn", bool replace = false, DateTimeOffset? time = null) => new()
    {
        SourceRoot = source,
        PackageDir = temp[package],
        CdnDir = temp[cdn],
        Version = version,
        KeyPath = temp["keys/signing.pem"],
        BuildTime = time ?? SampleBuild.BuildTime,
        ReplaceVersion = replace,
    };

    /// <summary>
    /// Reads the list from the version's own folder on the content network; the copy shipped in the
    /// package is a separate file.
    /// </summary>
    private static UpdateFileInfoDic PublishedList(ContentBuildResult result) =>
        SampleBuild.ReadBundleRecord<UpdateFileInfoDic>(Path.Combine(result.VersionDir, "Android", "assetlist"));

    /// <summary>
    /// Keys are paths relative to the root, so trees under different roots compare equal when names
    /// and contents match. Contents are read into memory at once, so a later build cannot alter a
    /// snapshot already taken.
    /// </summary>
    private static Dictionary<string, byte[]> Tree(string root) =>
        Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllBytes);

    [Fact]
    public void A_second_version_joins_the_first_and_becomes_current()
    {
        using var temp = new TempFolder();
        var source = TinySource.Write(temp["src"], TinySource.Manifest());
        var first = ContentBuilder.Build(Options(temp, source, "1.0.0:2:2"));
        var firstTree = Tree(first.VersionDir);
        // Touches b.txt alone, so data/b is the file whose bytes are expected to differ between
        // the versions.
        File.AppendAllText(Path.Combine(source, "b.txt"), " changed");
        var second = ContentBuilder.Build(Options(temp, source, "1.0.0:3:2"));

        Assert.Equal("1.0.0:3:2", File.ReadAllText(temp["cdn/version.txt"]));
        Assert.Equal(firstTree, Tree(first.VersionDir));
        Assert.NotEqual(firstTree["Android/data/b"], File.ReadAllBytes(Path.Combine(second.VersionDir, "Android/data/b")));
        // The folder name is the version with colons turned into underscores: 1.0.0:3:2 is found
        // in 1.0.0_3_2.
        Assert.Equal("1.0.0_3_2", ContentTree.CurrentFolder(temp["cdn"]));
        // No entry whose name starts with a dot may remain anywhere under the temp folder, which
        // covers the source, keys, package and content-network folders alike.
        Assert.Empty(Directory.EnumerateFileSystemEntries(temp.Path, ".*", SearchOption.AllDirectories));
    }

    [Fact]
    public void Republishing_a_version_keeps_it_when_unchanged_and_refuses_other_files_unless_asked()
    {
        using var temp = new TempFolder();
        var source = TinySource.Write(temp["src"], TinySource.Manifest());
        var first = ContentBuilder.Build(Options(temp, source, "1.0.0:2:2"));
        var published = Tree(first.VersionDir);

        var again = ContentBuilder.Build(Options(temp, source, "1.0.0:2:2"));
        Assert.True(again.VersionWasPublished);
        Assert.Equal(published, Tree(first.VersionDir));

        File.WriteAllText(Path.Combine(source, "a.txt"), "other");
        // Taken after the source changed but before the refused build, so the comparison below
        // shows that a refusal leaves the package as it was, not just the published version.
        var package = Tree(temp["package"]);
        var error = Assert.Throws<ContentError>(() => ContentBuilder.Build(Options(temp, source, "1.0.0:2:2")));
        Assert.Contains("published already", error.Message);
        Assert.Equal(published, Tree(first.VersionDir));
        Assert.Equal(package, Tree(temp["package"]));

        // The same version and source as the refused call; the replace flag alone turns the error
        // into new bytes under the old version.
        var replaced = ContentBuilder.Build(Options(temp, source, "1.0.0:2:2", replace: true));
        Assert.NotEqual(published["Android/data/a"], Tree(replaced.VersionDir)["Android/data/a"]);
    }

    [Fact]
    public void The_same_input_gives_the_same_bytes_and_each_signature_verifies()
    {
        using var temp = new TempFolder();
        var source = TinySource.Write(temp["src"], TinySource.Manifest());
        var a = ContentBuilder.Build(Options(temp, source, "1.0.0:2:2", "package-a", "cdn-a"));
        var b = ContentBuilder.Build(Options(temp, source, "1.0.0:2:2", "package-b", "cdn-b"));

        // The package trees are compared whole, with no file left out, so nothing that varies from
        // run to run may be written there.
        Assert.Equal(Tree(temp["package-a"]), Tree(temp["package-b"]));
        var cdnA = Tree(a.VersionDir);
        var cdnB = Tree(b.VersionDir);
        // The loop below walks the first tree's names, so an extra file in the second would escape
        // it. Comparing the names first catches that, and also covers the signature files, whose
        // contents the loop skips.
        Assert.Equal(cdnA.Keys.Order(), cdnB.Keys.Order());
        foreach (var (name, bytes) in cdnA.Where(f => !f.Key.EndsWith(".sig", StringComparison.Ordinal)))
        {
            Assert.Equal(bytes, cdnB[name]);
        }
        // ECDSA signs with a fresh random number each time: the signatures differ, and both hold, for both lists.
        var publicKey = ClientSettings.Load(temp["package-a/marlo.settings.json"])!.strContentPublicKey;
        foreach (var list in new[] { "Android/assetlist", "Android/assetlistdown" })
        {
            Assert.True(ContentSignature.Verify(cdnA[list], cdnA[list + ".sig"], publicKey), list);
            Assert.True(ContentSignature.Verify(cdnB[list], cdnB[list + ".sig"], publicKey), list);
            // The change is made on a copy because the snapshot's bytes are used again after the
            // loop; altered in place, the last check would fail to verify for the wrong reason.
            var tampered = (byte[])cdnA[list].Clone();
            // XOR with 1 flips the lowest bit, so the last byte changes whatever its value was.
            tampered[^1] ^= 1;
            Assert.False(ContentSignature.Verify(tampered, cdnA[list + ".sig"], publicKey), list);
        }
        // An intact signature from the same key must still fail on the other list, so one list
        // cannot stand in for the other.
        Assert.False(ContentSignature.Verify(cdnA["Android/assetlistdown"], cdnA["Android/assetlist.sig"], publicKey));
    }

    [Fact]
    public void Both_lists_carry_the_version_and_publish_time_and_time_never_goes_back()
    {
        using var temp = new TempFolder();
        var source = TinySource.Write(temp["src"], TinySource.Manifest());
        var t1 = SampleBuild.BuildTime;
        var first = ContentBuilder.Build(Options(temp, source, "1.0.0:2:2", time: t1));
        var published = PublishedList(first);
        var shipped = SampleBuild.ReadBundleRecord<UpdateFileInfoDic>(temp["package/Android/assetlist"]);
        // The publish time is kept in whole Unix seconds. The cast makes the tuple types match, as
        // the list's field can be null.
        Assert.Equal(("1.0.0:2:2", (long?)t1.ToUnixTimeSeconds()), (published.strPublishVersion, published.lgPublishTime));
        Assert.Equal((published.strPublishVersion, published.lgPublishTime), (shipped.strPublishVersion, shipped.lgPublishTime));

        // Built again unchanged later, the version keeps its time and its bytes.
        var tree = Tree(first.VersionDir);
        var again = ContentBuilder.Build(Options(temp, source, "1.0.0:2:2", time: t1.AddDays(1)));
        Assert.True(again.VersionWasPublished);
        Assert.Equal(tree, Tree(first.VersionDir));

        // A clock behind the current list's: the new list takes the current one's time, which clients accept.
        File.AppendAllText(Path.Combine(source, "b.txt"), " changed");
        var second = ContentBuilder.Build(Options(temp, source, "1.0.0:3:3", time: t1.AddDays(-1)));
        Assert.Equal(t1.ToUnixTimeSeconds(), PublishedList(second).lgPublishTime);
    }

    [Fact]
    public void An_older_version_is_not_made_current_again_but_its_source_rolls_back_under_a_new_version()
    {
        using var temp = new TempFolder();
        var source = TinySource.Write(temp["src"], TinySource.Manifest());
        var t1 = SampleBuild.BuildTime;
        ContentBuilder.Build(Options(temp, source, "1.0.0:2:2", time: t1));
        var original = File.ReadAllText(Path.Combine(source, "b.txt"));
        File.AppendAllText(Path.Combine(source, "b.txt"), " changed");
        ContentBuilder.Build(Options(temp, source, "1.0.0:3:3", time: t1.AddHours(1)));
        // Covers the whole content-network folder, root version file included, so the refused
        // build may change neither the versions nor which one is current.
        var current = Tree(temp["cdn"]);

        // With the original text back, the source matches what 1.0.0:2:2 published and the clock
        // is later than the current list's. The refusal therefore comes from the version order,
        // not from differing files or time.
        File.WriteAllText(Path.Combine(source, "b.txt"), original);
        var error = Assert.Throws<ContentError>(() => ContentBuilder.Build(Options(temp, source, "1.0.0:2:2", time: t1.AddHours(2))));
        Assert.Contains("before the current version 1.0.0:3:3", error.Message);
        Assert.Contains("to roll back, build that content under a new version", error.Message);
        Assert.Equal(current, Tree(temp["cdn"]));

        var rollback = ContentBuilder.Build(Options(temp, source, "1.0.0:4:4", time: t1.AddHours(2)));
        Assert.Equal("1.0.0:4:4", File.ReadAllText(temp["cdn/version.txt"]));
        Assert.Equal(File.ReadAllBytes(temp["cdn/v/1.0.0_2_2/Android/data/b"]), File.ReadAllBytes(Path.Combine(rollback.VersionDir, "Android/data/b")));
        // Two hours after the first build is later than the current list's one hour, so the
        // build's own time is kept here instead of being raised.
        Assert.Equal(("1.0.0:4:4", (long?)t1.AddHours(2).ToUnixTimeSeconds()), (PublishedList(rollback).strPublishVersion, PublishedList(rollback).lgPublishTime));
    }
}

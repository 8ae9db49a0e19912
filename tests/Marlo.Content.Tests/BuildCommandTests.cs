/*
 * Runs the "build" command on a small source tree and checks its printed report, exit code and
 * effect on disk. Each test gets its own temporary folder with the source in "src", the key in
 * "keys" and both outputs under one long-named folder. Most tests publish a first version through
 * Build and Ok, edit the source, build again and compare the report with the published lists or
 * with folder snapshots. The last test checks directly the version order on which the refusals
 * rest.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Marlo.Content;
using Marlo.Resource;
using Marlo.Tests.Support;

namespace Marlo.Content.Tests;

/// <summary>The built "build" command: its change report, dry run and refusals, with output to a pipe.</summary>
public sealed class BuildCommandTests : IDisposable
{
    // Longer than a terminal line, so a wrapped report would show.
    private const string Deep = "a-folder-with-a-name-long-enough-that-every-path-below-it-passes-eighty-columns";
    private readonly TempFolder _temp = new();
    private readonly string _source;

    public BuildCommandTests() => _source = TinySource.Write(_temp["src"], TinySource.Manifest());

    public void Dispose() => _temp.Dispose();

    private string Cdn => _temp[Deep + "/cdn"];
    private string Package => _temp[Deep + "/package"];
    private string Key => _temp["keys/signing.pem"];

    /// <summary>
    /// The extra arguments follow the fixed ones, so a test can add an option such as --dry-run
    /// without repeating the paths.
    /// </summary>
    private Tool.Output Build(string version, params string[] more) =>
        ContentTool.Run(new[] { "build", "--source", _source, "--package", Package, "--cdn", Cdn, "--key", Key, "--version", version }.Concat(more).ToArray());

    /// <summary>
    /// Checks the exit code first, with both streams as the failure text, then demands an empty
    /// stderr. Warnings therefore have to appear on stdout. The output is returned so calls can be
    /// chained.
    /// </summary>
    private static Tool.Output Ok(Tool.Output output)
    {
        Assert.True(output.ExitCode == 0, output.StdOut + output.StdErr);
        Assert.Equal(string.Empty, output.StdErr);
        return output;
    }

    /// <summary>
    /// Reads the list as published, so expected sizes come from the build's result and not from
    /// numbers fixed in the test.
    /// </summary>
    private UpdateFileInfoDic List(string version) =>
        SampleBuild.ReadBundleRecord<UpdateFileInfoDic>(Path.Combine(Cdn, "v", ContentTree.FolderOf(version), "Android/assetlist"));

    [Fact]
    public void The_report_names_added_changed_and_removed_files_and_what_a_phone_downloads_in_plain_whole_lines()
    {
        Ok(Build("1.0.0:2:2"));
        File.WriteAllText(Path.Combine(_source, "a.txt"), "alpha, a longer second edition");
        File.WriteAllText(Path.Combine(_source, "c.txt"), "gamma");
        var manifest = TinySource.Manifest();
        var bundles = manifest["bundles"]!.AsArray();
        // Index 1 is data/b. Removing it and adding data/c gives one removed and one added file;
        // data/a changes through its text.
        bundles.RemoveAt(1);
        bundles.Add(new JsonObject { ["name"] = "data/c", ["assets"] = new JsonArray(new JsonObject { ["name"] = "c", ["kind"] = "text", ["source"] = "c.txt" }) });
        File.WriteAllText(Path.Combine(_source, "content.json"), manifest.ToJsonString());

        var output = Ok(Build("1.0.0:3:2"));

        var before = List("1.0.0:2:2").dicResInfo;
        var after = List("1.0.0:3:2").dicResInfo;
        var lines = output.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Dropping data/b also drops its dependency on data/a from the dependency table.
        Assert.Contains("changes against 1.0.0:2:2 (current): 1 added, 2 changed, 1 removed", lines);
        // The patterns are anchored at both ends, so a wrapped or decorated line does not match.
        Assert.Contains(lines, l => Regex.IsMatch(l, $@"^  changed +manifestconfig +{before["manifestconfig"].size} B -> {after["manifestconfig"].size} B$"));
        Assert.Contains(lines, l => Regex.IsMatch(l, $@"^  added +data/c +{after["data/c"].size} B$"));
        Assert.Contains(lines, l => Regex.IsMatch(l, $@"^  changed +data/a +{before["data/a"].size} B -> {after["data/a"].size} B$"));
        Assert.Contains(lines, l => Regex.IsMatch(l, $@"^  removed +data/b +{before["data/b"].size} B$"));
        // The download figure is the sum of the file lengths on the server, not of the sizes in
        // the list, because a file may be served compressed. The removed data/b adds nothing to
        // it.
        var served = new[] { "data/a", "data/c", "manifestconfig" }.Sum(n => new FileInfo(Path.Combine(Cdn, "v/1.0.0_3_2/Android", n)).Length);
        Assert.Contains($"a phone on 1.0.0:2:2 downloads 3 files, {served} B", lines);
        Assert.Contains(lines, l => l.Contains("published " + Path.Combine(Cdn, "v", "1.0.0_3_2") + " in ", StringComparison.Ordinal));
        // An escape character would mean colour or cursor codes in piped output.
        Assert.DoesNotContain('\u001b', output.StdOut);
    }

    [Fact]
    public void Files_changed_under_an_unchanged_category_version_are_warned_about()
    {
        Ok(Build("1.0.0:2:2"));
        File.WriteAllText(Path.Combine(_source, "a.txt"), "alpha again");

        // The script version rises to 3 but the resource version stays 2. A phone compares
        // versions, so it would fetch nothing although data/a differs; hence the warning next to a
        // download of 0 files.
        var lines = Ok(Build("1.0.0:2:3")).StdOut.Split('\n');

        Assert.Contains(lines, l => l.StartsWith("warning: 1 resource file(s) differ but the resource version '2' is the published one", StringComparison.Ordinal));
        Assert.Contains("a phone on 1.0.0:2:2 downloads 0 files, 0 B", lines);
    }

    [Fact]
    public void A_dry_run_reports_and_writes_nothing()
    {
        var first = Ok(Build("1.0.0:2:2", "--dry-run"));
        Assert.Contains("first version on this tree: ", first.StdOut);
        Assert.Contains("dry run: version 1.0.0:2:2", first.StdOut);
        // Only the source folder exists, so the dry run created neither a signing key nor an
        // output folder.
        Assert.Equal(["src"], Directory.GetFileSystemEntries(_temp.Path).Select(Path.GetFileName));

        Ok(Build("1.0.0:2:2"));
        var written = ContentTool.Snapshot(_temp.Path);
        File.WriteAllText(Path.Combine(_source, "b.txt"), "beta, changed");
        var next = Ok(Build("1.0.0:3:2", "--dry-run"));

        Assert.Contains("changes against 1.0.0:2:2 (current): 0 added, 1 changed, 0 removed", next.StdOut);
        // The test's own edit is entered in the old snapshot, so any other difference must come
        // from the dry run.
        written[Path.Combine("src", "b.txt")] = File.ReadAllBytes(Path.Combine(_source, "b.txt"));
        Assert.Equal(written, ContentTool.Snapshot(_temp.Path));
    }

    public static TheoryData<string, string, string> Refusals => new()
    {
        // case, version, the option the refusal names (it then goes through with it)
        { "lower resource version", "1.0.0:2:9", "--allow-older" },
        { "lower script version", "1.0.0:3:2", "--allow-older" },
        { "lower app version", "0.9.9:9:9", "--allow-older" },
        { "same version, other files", "1.0.0:3:3", "--replace" },
        { "malformed version", "1.0.0:x", "A.B.C:R:S" },
        { "unknown option", "1.0.0:4:4", "--bogus" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refusal_is_one_line_on_stderr_names_its_way_out_and_changes_nothing(string fault, string version, string named)
    {
        Ok(Build("1.0.0:3:3"));
        // The edit makes the files differ from the published 1.0.0:3:3, which the "same version,
        // other files" case needs.
        File.WriteAllText(Path.Combine(_source, "a.txt"), "alpha, edited");
        var before = ContentTool.Snapshot(_temp[Deep]);
        // The keys lie outside the long-named folder and need a snapshot of their own.
        var keys = ContentTool.Snapshot(_temp["keys"]);

        var refused = fault == "unknown option" ? Build(version, "--bogus") : Build(version);

        Assert.Contains(named, ContentTool.ErrorLine(refused));
        Assert.DoesNotContain("published", refused.StdOut);
        Assert.Equal(before, ContentTool.Snapshot(_temp[Deep]));
        Assert.Equal(keys, ContentTool.Snapshot(_temp["keys"]));
        // Where the message names an option that lifts the refusal, the same build must succeed
        // with it and become the current version. "--bogus" also starts with dashes but is the
        // fault itself, so it is left out.
        if (named.StartsWith("--", StringComparison.Ordinal) && fault != "unknown option")
        {
            Ok(Build(version, named));
            Assert.Equal(version, File.ReadAllText(Path.Combine(Cdn, "version.txt")));
        }
    }

    [Fact]
    public void A_malformed_client_key_is_named_in_the_one_error_line()
    {
        // The first build creates the client key file that is damaged next.
        Ok(Build("1.0.0:2:2"));
        var clientKeys = _temp["keys/" + KeyStore.ClientKeysFileName];
        var json = JsonNode.Parse(File.ReadAllText(clientKeys))!.AsObject();
        json["httpPostKey"] = "short";
        File.WriteAllText(clientKeys, json.ToJsonString());

        Assert.Contains("httpPostKey must be 32 ASCII characters", ContentTool.ErrorLine(Build("1.0.0:3:3")));
    }

    /// <summary>
    /// All cases are compared with 1.0.0:3:3. A higher app version decides alone, so 2.0.0:0:0 is
    /// not older. With equal app versions one lower category is enough: 1.0.0:4:2 is older although
    /// its resource version rose.
    /// </summary>
    [Theory]
    [InlineData("1.0.0:3:3", false)]
    [InlineData("1.0.0:4:3", false)]
    [InlineData("1.0.0:3:10", false)]
    [InlineData("1.1.0:2:2", false)]
    [InlineData("2.0.0:0:0", false)]
    [InlineData("1.0.0:2:3", true)]
    [InlineData("1.0.0:3:2", true)]
    [InlineData("1.0.0:4:2", true)]
    [InlineData("0.9.9:9:9", true)]
    [InlineData("1.0.0:03:3", false)]
    public void Older_means_a_lower_app_version_or_a_step_back_in_either_category(string version, bool older)
    {
        Assert.Equal(older, ContentVersion.Parse(version).IsOlderThan(ContentVersion.Parse("1.0.0:3:3")));
        // The parts compare as numbers; as text, "10" would sort before "9".
        Assert.False(ContentVersion.Parse("1.0.0:10:3").IsOlderThan(ContentVersion.Parse("1.0.0:9:3")));
    }
}

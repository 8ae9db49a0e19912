/*
 * Runs the "inspect" command on the two kinds of folder it knows and checks its lines, its exit
 * code and what it leaves on disk. The tree tests publish versions with ContentBuilder, damage one
 * file and expect a report without any change. The data folder tests build an installed state by
 * hand through DataFolder, damage it, and compare the list and files before and after --repair. In
 * both halves exit code 2 means that a fault was found and 0 that none is left.
 */
using System.Text;
using Marlo.Content;
using Marlo.Core;
using Marlo.Resource;
using Marlo.Tests.Support;

namespace Marlo.Content.Tests;

/// <summary>The built "inspect" command on content-network trees and data folders, and its repair.</summary>
public sealed class InspectCommandTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private static string[] Lines(Tool.Output output) => output.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    // ---- content-network trees ----

    private void Publish(string version)
    {
        var source = _temp["src"];
        if (!Directory.Exists(source))
        {
            TinySource.Write(source, TinySource.Manifest());
        }
        File.WriteAllText(Path.Combine(source, "a.txt"), "alpha of " + version);
        ContentBuilder.Build(new ContentBuildOptions
        {
            SourceRoot = source,
            PackageDir = _temp["package"],
            CdnDir = _temp["cdn"],
            Version = version,
            KeyPath = _temp["keys/signing.pem"],
            BuildTime = SampleBuild.BuildTime,
        });
    }

    private string Android(string version) => _temp[$"cdn/v/{ContentTree.FolderOf(version)}/Android"];

    /// <summary>
    /// Gives a signature made with the same key the build used, so a case can be wrong in the
    /// signed content alone and not in the key.
    /// </summary>
    private byte[] SignWithBuildKey(byte[] data)
    {
        using var keys = KeyStore.Load(_temp["keys/signing.pem"]);
        return keys.Sign(data);
    }

    /// <summary>
    /// Holds the case name, the expected exit code and a fragment of one output line. A stray
    /// publish folder is reported but does not count as a fault, hence its 0.
    /// </summary>
    public static TheoryData<string, int, string> TreeCases => new()
    {
        { "intact", 0, "list signature valid" },
        { "served file changed", 2, "bad file  data/a: served bytes have MD5" },
        { "served file missing", 2, "bad file  data/a: missing" },
        { "compressed file cut short", 2, "bad file  data/b: served bytes have MD5" },
        { "list signed for another version", 2, "list signature INVALID" },
        { "list signature missing", 2, "list signature missing" },
        { "background list signed", 0, "background list: 0 files; signature valid" },
        { "background list signature wrong", 2, "background list: 0 files; signature INVALID" },
        { "current version folder missing", 2, "1.0.0:9:9: its folder v/1.0.0_9_9 is missing" },
        { "stray publish folder", 0, "stray folder       v/.1.0.0_3_2.0123.tmp" },
    };

    [Theory]
    [MemberData(nameof(TreeCases))]
    public void A_tree_shows_its_versions_signatures_and_bad_files(string fault, int exitCode, string line)
    {
        Publish("1.0.0:2:2");
        Publish("1.0.0:3:2");
        // The damage goes into the current version; the older one stays whole and serves as a
        // source for the swapped signature.
        var current = Android("1.0.0:3:2");
        switch (fault)
        {
            case "served file changed": File.AppendAllText(Path.Combine(current, "data/a"), "!"); break;
            case "served file missing": File.Delete(Path.Combine(current, "data/a")); break;
            case "compressed file cut short":
                var b = File.ReadAllBytes(Path.Combine(current, "data/b"));
                // The message speaks of served bytes: the MD5 covers the file as it lies on the
                // server, still compressed, so cutting four bytes is noticed without unpacking.
                File.WriteAllBytes(Path.Combine(current, "data/b"), b[..^4]);
                break;
            // This signature is real but belongs to the list of 1.0.0:2:2, so it must not be
            // accepted for another version's list.
            case "list signed for another version": File.Copy(Path.Combine(Android("1.0.0:2:2"), "assetlist.sig"), Path.Combine(current, "assetlist.sig"), true); break;
            case "list signature missing": File.Delete(Path.Combine(current, "assetlist.sig")); break;
            case "background list signed": File.WriteAllBytes(Path.Combine(current, "assetlistdown.sig"), SignWithBuildKey(File.ReadAllBytes(Path.Combine(current, "assetlistdown")))); break;
            // The key is right and the signature well formed, but it signs other bytes than the
            // list.
            case "background list signature wrong": File.WriteAllBytes(Path.Combine(current, "assetlistdown.sig"), SignWithBuildKey(Encoding.UTF8.GetBytes("other"))); break;
            // The version file now names a version that was not published, while both published
            // folders stay in place.
            case "current version folder missing": File.WriteAllText(_temp["cdn/version.txt"], "1.0.0:9:9"); break;
            case "stray publish folder": Directory.CreateDirectory(_temp["cdn/v/.1.0.0_3_2.0123.tmp/Android"]); break;
        }
        // Taken after the damage, so the comparison at the end shows that inspect itself changed
        // nothing.
        var before = ContentTool.Snapshot(_temp["cdn"]);

        var output = ContentTool.Run("inspect", "--cdn", _temp["cdn"], "--settings", _temp["package/marlo.settings.json"]);

        Assert.True(output.ExitCode == exitCode, output.StdOut + output.StdErr);
        var lines = Lines(output);
        Assert.Contains(lines, l => l.Contains(line, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("v/1.0.0_2_2", StringComparison.Ordinal));
        // When version.txt names a missing folder, no listed version can be marked as current, so
        // that case is let through.
        Assert.Contains(lines, l => l.EndsWith("v/1.0.0_3_2 (current)", StringComparison.Ordinal) || fault == "current version folder missing");
        Assert.Equal(before, ContentTool.Snapshot(_temp["cdn"]));
    }

    [Fact]
    public void A_background_list_without_a_signature_is_not_a_fault_and_settings_decide_whether_signatures_are_checked()
    {
        Publish("1.0.0:2:2");
        // As an older builder published it: the background list without its signature.
        File.Delete(Path.Combine(Android("1.0.0:2:2"), "assetlistdown.sig"));

        var output = ContentTool.Run("inspect", "--cdn", _temp["cdn"], "--settings", _temp["package/marlo.settings.json"]);
        Assert.Equal(0, output.ExitCode);
        Assert.Contains(Lines(output), l => l.EndsWith("background list: 0 files; signature none", StringComparison.Ordinal));

        // Without --settings the package settings are looked for under out/package, which the test folder lacks.
        var noKey = ContentTool.Run("inspect", "--cdn", _temp["cdn"]);
        Assert.Equal(0, noKey.ExitCode);
        Assert.Contains(Lines(noKey), l => l.StartsWith("  signatures         not checked", StringComparison.Ordinal));
        Assert.Contains(Lines(noKey), l => l.EndsWith("list signature present, not checked", StringComparison.Ordinal));

        // A settings file named on the command line must exist; only the default location may be
        // absent without an error.
        var missing = ContentTool.Run("inspect", "--cdn", _temp["cdn"], "--settings", _temp["no-settings.json"]);
        Assert.Contains("does not exist", ContentTool.ErrorLine(missing));
    }

    // ---- data folders ----

    private const string Version = "1.0.0:2:2";
    private static readonly byte[] Plain = Encoding.UTF8.GetBytes("a downloaded bundle's bytes");
    /// <summary>
    /// The long run of one letter compresses well, so the plain and compressed forms differ clearly
    /// in length and MD5.
    /// </summary>
    private static readonly byte[] Packed = Encoding.UTF8.GetBytes(new string('z', 400) + " compressed on the network");
    private static readonly byte[] Script = Encoding.UTF8.GetBytes("print('main')\n");

    /// <summary>A data folder as an update leaves it: two downloaded resources (one served compressed), a resource read from the package, a script.</summary>
    private string DataFolder(Action<UpdateFileInfoDic>? change = null)
    {
        var data = _temp["data"];
        Directory.CreateDirectory(Path.Combine(data, "data"));
        Directory.CreateDirectory(Path.Combine(data, "luabytes"));
        File.WriteAllBytes(Path.Combine(data, "data/a"), Plain);
        File.WriteAllBytes(Path.Combine(data, "data/z"), Packed);
        File.WriteAllBytes(Path.Combine(data, "luabytes/Main"), Script);
        var list = new UpdateFileInfoDic { strAppVersion = "1.0.0", strResVersion = "2", strCodeVersion = "2" };
        list.dicResInfo["data/a"] = new UpdateFileInfo { name = "data/a", md5 = RecordCodec.GetMD5(Plain), size = Plain.Length, location = UpdateFileTag.InLocalPath };
        // A compressed entry mixes two forms: the MD5 is that of the compressed bytes, the size is
        // that of the plain bytes, and the file on disk is plain. To check it, the content has to
        // be compressed again with the same result.
        list.dicResInfo["data/z"] = new UpdateFileInfo { name = "data/z", md5 = RecordCodec.GetMD5(ZlibCompress.CompressBytes(Packed)!), size = Packed.Length, location = UpdateFileTag.InLocalPath | UpdateFileTag.IsZip };
        // No file is written for this entry because it is read from the package. It must not be
        // reported as missing.
        list.dicResInfo["data/p"] = new UpdateFileInfo { name = "data/p", md5 = "0123456789abcdef0123456789abcdef", size = 10, location = UpdateFileTag.InStreamPath };
        list.dicLuaInfo["luabytes/Main"] = new UpdateFileInfo { name = "luabytes/Main", md5 = RecordCodec.GetMD5(Script), size = Script.Length, location = UpdateFileTag.IsLua };
        change?.Invoke(list);
        File.WriteAllBytes(Path.Combine(data, "assetlist"), RecordCodec.SerializeToBytes(list));
        File.WriteAllText(Path.Combine(data, "version.txt"), Version);
        return data;
    }

    /// <summary>
    /// Decodes the stored list again, so the tests see what a client would read and not the object
    /// they built.
    /// </summary>
    private static UpdateFileInfoDic Installed(string data)
    {
        Assert.True(RecordCodec.UnSerialzeToT<UpdateFileInfoDic>(File.ReadAllBytes(Path.Combine(data, "assetlist")), out var list));
        return list!;
    }

    [Fact]
    public void An_intact_data_folder_matches_and_its_stray_temporaries_are_named_but_kept()
    {
        var data = DataFolder();
        File.WriteAllText(Path.Combine(data, ".assetlist.0123456789abcdef0123456789abcdef.tmp"), "half");

        // --repair is given although nothing is broken, to show that it leaves a sound folder
        // alone; --entries asks for a line per entry.
        var output = ContentTool.Run("inspect", "--data", data, "--repair", "--entries");

        Assert.True(output.ExitCode == 0, output.StdOut + output.StdErr);
        var lines = Lines(output);
        Assert.Contains("  installed version  1.0.0:2:2", lines);
        Assert.Contains($"  matches            data/z ({Packed.Length} B, {RecordCodec.GetMD5(ZlibCompress.CompressBytes(Packed)!)})", lines);
        Assert.Contains("  in the package     data/p (10 B)", lines);
        // The three are data/a, data/z and luabytes/Main; data/p is counted apart because it lives
        // in the package.
        Assert.Contains("  entries            3 in the data folder: 3 match their size and MD5, 0 bad, 0 marked for download", lines);
        Assert.Contains(lines, l => l.StartsWith("  stray temporary    .assetlist.0123456789abcdef0123456789abcdef.tmp", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(data, ".assetlist.0123456789abcdef0123456789abcdef.tmp")));
    }

    public static TheoryData<string, string, bool> DataFaults => new()
    {
        // fault, the bad entry, whether it is a script
        { "missing file", "data/a", false },
        { "wrong size", "luabytes/Main", true },
        { "same size, other bytes", "data/a", false },
        { "compressed entry damaged", "data/z", false },
        { "name leaving the folder", "../outside", false },
    };

    [Theory]
    [MemberData(nameof(DataFaults))]
    public void A_bad_entry_is_shown_and_repair_marks_it_for_download_as_the_start_up_check_would(string fault, string name, bool isLua)
    {
        // An entry whose name leaves the folder can only come from the list itself, so it is added
        // there and not by touching a file.
        var data = DataFolder(fault == "name leaving the folder"
            ? list => list.dicResInfo[name] = new UpdateFileInfo { name = name, md5 = RecordCodec.GetMD5(Plain), size = Plain.Length, location = UpdateFileTag.InLocalPath }
            : null);
        switch (fault)
        {
            case "missing file": File.Delete(Path.Combine(data, "data/a")); break;
            case "wrong size": File.AppendAllText(Path.Combine(data, "luabytes/Main"), "-- more"); break;
            // Flipping one bit in each byte keeps the length, so only the MD5 can show the damage.
            case "same size, other bytes": File.WriteAllBytes(Path.Combine(data, "data/a"), Plain.Select(b => (byte)(b ^ 1)).ToArray()); break;
            // One changed letter at index 7 keeps the plain size right; the fault appears only
            // once the content is compressed and hashed.
            case "compressed entry damaged": File.WriteAllBytes(Path.Combine(data, "data/z"), Packed.Select((b, i) => i == 7 ? (byte)'y' : b).ToArray()); break;
        }
        var listBefore = Installed(data);
        var filesBefore = ContentTool.Snapshot(data);

        // The first run has no --repair: it must name the bad entry, exit with 2 and leave every
        // file as it was.
        var found = ContentTool.Run("inspect", "--data", data);
        Assert.True(found.ExitCode == 2, found.StdOut + found.StdErr);
        Assert.Contains(Lines(found), l => l.StartsWith("  bad entry          " + name + ": ", StringComparison.Ordinal));
        Assert.Equal(filesBefore, ContentTool.Snapshot(data));

        var repaired = ContentTool.Run("inspect", "--data", data, "--repair");
        Assert.True(repaired.ExitCode == 0, repaired.StdOut + repaired.StdErr);

        var list = Installed(data);
        // Only the category of the bad entry falls to 1: a bad script gives "1.0.0:2:1:", a bad
        // resource "1.0.0:1:2:". The lower version makes the client see an update for that
        // category. The text ends with a colon, unlike a published version.
        var expectedVersion = isLua ? "1.0.0:2:1:" : "1.0.0:1:2:";
        Assert.Equal(expectedVersion, File.ReadAllText(Path.Combine(data, "version.txt")));
        Assert.Equal(isLua ? "2" : "1", list.strResVersion);
        Assert.Equal(isLua ? "1" : "2", list.strCodeVersion);
        // Repair marks the bad entry by setting its MD5 to "0", which no real file has. Size and
        // location stay, and all other entries keep their values.
        foreach (var (key, before) in listBefore.dicResInfo.Concat(listBefore.dicLuaInfo))
        {
            var after = list.dicResInfo.GetValueOrDefault(key) ?? list.dicLuaInfo[key];
            Assert.Equal(key == name ? "0" : before.md5, after.md5);
            Assert.Equal((before.size, before.location), (after.size, after.location));
        }
        // Nothing else is touched and no temporary is left behind.
        var filesAfter = ContentTool.Snapshot(data);
        // The same set of names also shows that repair neither deletes a bad file nor creates a
        // missing one; it only rewrites the list and version.txt.
        Assert.Equal(filesBefore.Keys.Order(), filesAfter.Keys.Order());
        Assert.All(filesBefore.Where(f => f.Key is not "assetlist" and not "version.txt"), f => Assert.Equal(f.Value, filesAfter[f.Key]));

        var again = ContentTool.Run("inspect", "--data", data);
        Assert.Equal(0, again.ExitCode);
        // A marked entry no longer counts as bad although its file is still wrong or missing, so
        // the exit code is 0.
        Assert.Contains(Lines(again), l => l.EndsWith("0 bad, 1 marked for download", StringComparison.Ordinal));
    }

    [Fact]
    public void An_undecodable_list_is_shown_and_left_for_the_client_to_restore()
    {
        var data = DataFolder();
        File.WriteAllBytes(Path.Combine(data, "assetlist"), [0xff, 0xff, 0xff, 0x01]);
        var before = ContentTool.Snapshot(data);

        var output = ContentTool.Run("inspect", "--data", data, "--repair");

        // Without a readable list there are no entries to mark, so --repair changes nothing and
        // the fault stays in the exit code.
        Assert.Equal(2, output.ExitCode);
        Assert.Contains(Lines(output), l => l.Contains("cannot be decoded", StringComparison.Ordinal));
        Assert.Equal(before, ContentTool.Snapshot(data));
    }

    [Theory]
    [InlineData("neither", "--data DIR")]
    [InlineData("repair of a tree", "--repair mends a data folder")]
    [InlineData("missing data folder", "does not exist")]
    [InlineData("missing tree", "does not exist")]
    public void Usage_faults_are_one_line(string fault, string message)
    {
        // The last arm serves "missing tree". The second case points at a folder that exists, so
        // the refusal must come from joining --repair with --cdn.
        var output = fault switch
        {
            "neither" => ContentTool.Run("inspect"),
            "repair of a tree" => ContentTool.Run("inspect", "--cdn", _temp.Path, "--repair"),
            "missing data folder" => ContentTool.Run("inspect", "--data", _temp["none"]),
            _ => ContentTool.Run("inspect", "--cdn", _temp["none"]),
        };
        Assert.Contains(message, ContentTool.ErrorLine(output));
    }
}

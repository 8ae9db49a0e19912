/*
 * Checks that ContentBuilder refuses faulty manifests, versions and folder layouts with a
 * ContentError whose text names the fault. The main test starts from the valid manifest of
 * TinySource, breaks one thing chosen by the case name, writes the source and runs a build. All
 * its output paths lie under a folder the test never creates, so the folder's absence afterwards
 * proves that nothing was written. The other tests cover version parsing and output folders that
 * overlap the source or would hold the key.
 */
using System.Text.Json.Nodes;
using Marlo.Content;
using Marlo.Tests.Support;

namespace Marlo.Content.Tests;

/// <summary>Faulty input stops the build with a message naming the fault, and nothing at all is written.</summary>
public sealed class BadInputTests
{
    /// <summary>
    /// The first string selects the case in the switch below and must match its label exactly: an
    /// unmatched name leaves the manifest valid, and the test then fails because no error is
    /// thrown. The second is a fragment of the expected message.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "missing source file", "does not exist" },
        { "duplicate bundle name", "duplicate name 'data/a'" },
        { "duplicate script name", "duplicate name 'luabytes/Main'" },
        { "bundle name escaping the tree", "escapes the tree" },
        { "rooted bundle name", "rooted" },
        { "source escaping the tree", "escapes the source tree" },
        { "absolute source", "escapes the source tree" },
        { "upper-case bundle name", "lower case" },
        { "reserved name", "reserved" },
        { "file and folder of the same name", "both a file and the folder" },
        { "unknown flag", "unknown flag 'gzip'" },
        { "unknown dependency", "does not list" },
        { "dependency cycle", "cycle: data/a -> data/b -> data/a" },
        { "zip on a background file", "cannot be combined" },
        { "background script", "a script cannot be 'background'" },
        { "bundle named as the key-value store", "refused by the client (the name is a control file of the data folder)" },
        { "unknown kind", "unknown kind" },
        { "texture that is no picture", "is not a PNG or JPEG image" },
        { "skeleton file that does not read", "skeleton 'a': skeleton: not JSON (line 1)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Manifest_faults_stop_the_build_before_any_write(string fault, string message)
    {
        using var temp = new TempFolder();
        var manifest = TinySource.Manifest();
        var bundles = manifest["bundles"]!.AsArray();
        // First and Asset look their node up on each call, so an edit lands in the manifest that
        // is written afterwards.
        JsonObject First() => bundles[0]!.AsObject();
        JsonObject Asset() => First()["assets"]![0]!.AsObject();
        switch (fault)
        {
            case "missing source file": Asset()["source"] = "nothing-here.txt"; break;
            case "duplicate bundle name": bundles[1]!["name"] = "data/a"; break;
            // The new entry has another source path but the same script name, which gives
            // 'luabytes/Main' twice. Its file is created further down.
            case "duplicate script name": manifest["scripts"]!.AsArray().Add(new JsonObject { ["source"] = "lua/game/Main.lua" }); break;
            case "bundle name escaping the tree": First()["name"] = "../outside"; break;
            case "rooted bundle name": First()["name"] = "/etc/x"; break;
            case "source escaping the tree": Asset()["source"] = "../a.txt"; break;
            case "absolute source": Asset()["source"] = "/etc/hostname"; break;
            case "upper-case bundle name": First()["name"] = "Data/A"; break;
            case "reserved name": First()["name"] = "assetlist"; break;
            // The first bundle becomes "data" while the second stays "data/b", so one path would
            // have to be both file and folder. The second bundle's dependencies are emptied
            // because they name data/a, which no longer exists and would be a fault of its own.
            case "file and folder of the same name": First()["name"] = "data"; bundles[1]!["dependencies"] = new JsonArray(); break;
            case "unknown flag": First()["flags"] = new JsonArray("gzip"); break;
            case "unknown dependency": First()["dependencies"] = new JsonArray("data/none"); break;
            // The second bundle already depends on data/a, so this one edge closes the circle.
            case "dependency cycle": First()["dependencies"] = new JsonArray("data/b"); break;
            case "zip on a background file": bundles[1]!["flags"] = new JsonArray("zip", "background"); break;
            case "background script": manifest["scripts"]![0]!["flags"] = new JsonArray("background"); break;
            case "bundle named as the key-value store": First()["name"] = "keyvalues.db"; break;
            case "unknown kind": Asset()["kind"] = "movie"; break;
            // Only the kind changes; the source is still a text file, so the image check has to
            // look at the bytes.
            case "texture that is no picture": Asset()["kind"] = "texture"; break;
            case "skeleton file that does not read": Asset()["kind"] = "skeleton"; break;
        }
        var source = TinySource.Write(temp["src"], manifest);
        // The added entry needs a real file, or the build could stop at a missing source instead
        // of the duplicate name.
        if (fault == "duplicate script name")
        {
            Directory.CreateDirectory(Path.Combine(source, "lua/game"));
            File.WriteAllText(Path.Combine(source, "lua/game/Main.lua"), "-- another Main\n");
        }
        var output = temp["out"];

        // The signing key path lies under the same output folder, so a key created before the
        // fault is found would also be noticed.
        var error = Assert.Throws<ContentError>(() => ContentBuilder.Build(new ContentBuildOptions
        {
            SourceRoot = source,
            PackageDir = Path.Combine(output, "package"),
            CdnDir = Path.Combine(output, "cdn"),
            Version = "1.0.0:2:2",
            KeyPath = Path.Combine(output, "keys", "signing.pem"),
        }));

        Assert.Contains(message, error.Message);
        Assert.False(Directory.Exists(output), "the build wrote into " + output);
    }

    /// <summary>
    /// Each text breaks one rule of the A.B.C:R:S form. "1" is refused as a resource version; it is
    /// also the value that "inspect --repair" writes into a data folder to force a download.
    /// </summary>
    [Theory]
    [InlineData("1.0:2:2", "three decimal numbers")]
    [InlineData("1.0.x:2:2", "three decimal numbers")]
    [InlineData("1.0.0:2", "A.B.C:R:S")]
    [InlineData("1.0.0:1:2", "not \"1\"")]
    [InlineData("1.0.0:2:a/b", "letters, digits")]
    [InlineData("1.0.0::2", "non-empty")]
    public void Bad_versions_are_refused(string version, string message)
    {
        var error = Assert.Throws<ContentError>(() => ContentVersion.Parse(version));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Outputs_may_not_hold_the_source_or_the_key()
    {
        using var temp = new TempFolder();
        var source = TinySource.Write(temp["src"], TinySource.Manifest());
        // The three calls differ only in the folder that breaks a rule, so each message can be
        // tied to its own cause.
        ContentBuildOptions With(string package, string cdn, string key) => new() { SourceRoot = source, PackageDir = package, CdnDir = cdn, Version = "1.0.0:2:2", KeyPath = key };

        // The package folder lies inside the source here, and the key is kept apart from both
        // outputs.
        Assert.Contains("overlap", Assert.Throws<ContentError>(() => ContentBuilder.Build(With(temp["src/package"], temp["cdn"], temp["keys/k.pem"]))).Message);
        Assert.Contains("inside the content-network folder", Assert.Throws<ContentError>(() => ContentBuilder.Build(With(temp["package"], temp["cdn"], temp["cdn/k.pem"]))).Message);
        Assert.Contains("inside the package folder", Assert.Throws<ContentError>(() => ContentBuilder.Build(With(temp["package"], temp["cdn"], temp["package/k.pem"]))).Message);
        // The three refused builds share these folders, so one check at the end covers them.
        Assert.False(Directory.Exists(temp["package"]) || Directory.Exists(temp["cdn"]));
    }
}

using Marlo.Core;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>Temporary files left in the data folder by a run killed mid-write.</summary>
public class StaleTempTests
{
    private const string Guid = "0123456789abcdef0123456789abcdef";

    /// <summary>Names like the writer's that it never gives: each must survive a start.</summary>
    public static readonly string[] LookAlikes =
    {
        "ui/panel0.temp",
        ".panel0.0123456789ABCDEF0123456789ABCDEF.tmp",
        ".panel0.01234567-89ab-cdef-0123-456789abcdef.tmp",
        ".panel0.0123456789abcdef0123456789abcde.tmp",
        ".panel0.0123456789abcdef0123456789abcdef0.tmp",
        "panel0." + Guid + ".tmp",
        ".panel0." + Guid + ".tmp.keep",
        ".panel0." + Guid + ".TMP",
        ".panel0_" + Guid + ".tmp",
        "luabytes/.game.Script0." + Guid + "x.tmp",
    };

    [Fact]
    public async Task AStartRemovesExactlyTheTemporariesItsWriterLeftInTheDataFolder()
    {
        var package = UpdateContent.Sample();
        await using var rig = await UpdateRig.StartAsync(package);
        using (var first = rig.Launch())
        {
            Assert.Equal(UpdateState.End, first.RunToRest());
        }
        var before = Snapshot(rig.DataDir);

        // What a killed run leaves: the writer's own temporaries, opened and never committed.
        var left = new[] { "assetlist", "version.txt", "luabytes/game.Script1", "ui/panel0", "ui/deep/er/new" }
            .Select(name => Abandoned(Path.Combine(rig.DataDir, name)))
            .ToList();
        foreach (var name in LookAlikes)
        {
            Plant(Path.Combine(rig.DataDir, name));
        }
        // A folder with a temporary's name, and temporaries the data folder only reaches through a link
        // or does not hold at all, are not the writer's to remove.
        var folderNamed = Path.Combine(rig.DataDir, "." + "ui." + Guid + ".tmp");
        Directory.CreateDirectory(folderNamed);
        var outside = Path.Combine(rig.Root, "outside");
        var outsideTemp = Abandoned(Path.Combine(outside, "kept"));
        Directory.CreateSymbolicLink(Path.Combine(rig.DataDir, "linked"), outside);
        Assert.All(left.Append(outsideTemp), t => Assert.True(AtomicFile.IsTempName(Path.GetFileName(t)), t));

        using (var second = rig.Launch())
        {
            Assert.Equal(UpdateState.End, second.RunToRest());
            Assert.True(second.Host.HasLog("removed temporary files of an interrupted run: " + left.Count));
        }
        Assert.All(left, t => Assert.False(File.Exists(t), t));
        Assert.All(LookAlikes, name => Assert.True(File.Exists(Path.Combine(rig.DataDir, name)), name));
        Assert.True(Directory.Exists(folderNamed));
        Assert.True(File.Exists(outsideTemp));
        // The installed files are untouched by the sweep.
        File.Delete(Path.Combine(rig.DataDir, "linked"));
        Directory.Delete(folderNamed);
        foreach (var name in LookAlikes)
        {
            File.Delete(Path.Combine(rig.DataDir, name));
        }
        Assert.Equal(before, Snapshot(rig.DataDir));
        Assert.Empty(DataFolder.Problems(rig.DataDir));
    }

    private static string Abandoned(string path)
    {
        var temp = AtomicFile.CreateTemp(path, makeFolder: true);
        temp.Write(new byte[] { 1, 2, 3 });
        var name = temp.Name;
        temp.Dispose();
        return name;
    }

    private static void Plant(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, new byte[] { 4 });
    }

    /// <summary>Every file below the folder with its bytes, except the key-value store the start writes.</summary>
    private static SortedDictionary<string, string> Snapshot(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetRelativePath(folder, path);
            if (!name.StartsWith(Marlo.Engine.KeyValueStore.DefaultFileName, StringComparison.Ordinal))
            {
                files[name] = UpdateUtils.GetMD5(File.ReadAllBytes(path));
            }
        }
        return files;
    }
}

using System.Text;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>What a data folder holds after an update, read straight from the files.</summary>
internal static class DataFolder
{
    public static UpdateFileInfoDic? InstalledList(string dataDir)
    {
        var path = Path.Combine(dataDir, "assetlist");
        return File.Exists(path) && UpdateUtils.UnSerialzeToT<UpdateFileInfoDic>(File.ReadAllBytes(path), out var list) ? list : null;
    }

    /// <summary>Every file of the folder by its relative name, with its bytes.</summary>
    public static SortedDictionary<string, byte[]> Snapshot(string dataDir)
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var path in Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories))
        {
            files[Path.GetRelativePath(dataDir, path)] = File.ReadAllBytes(path);
        }
        return files;
    }

    /// <summary>The names whose bytes differ between two snapshots, or that only one has.</summary>
    public static List<string> Changes(SortedDictionary<string, byte[]> before, SortedDictionary<string, byte[]> after) =>
        before.Keys.Union(after.Keys)
            .Where(name => !before.TryGetValue(name, out var a) || !after.TryGetValue(name, out var b) || !a.AsSpan().SequenceEqual(b))
            .ToList();

    public static string? VersionText(string dataDir)
    {
        var path = Path.Combine(dataDir, "version.txt");
        return File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : null;
    }

    /// <summary>
    /// Every file the installed list marks as in the data folder exists with the listed size and MD5, and
    /// the version file's parts match the list's versions. Returns the problems found.
    /// </summary>
    public static List<string> Problems(string dataDir)
    {
        var problems = new List<string>();
        var list = InstalledList(dataDir);
        if (list == null)
        {
            return new List<string> { "no readable installed list" };
        }
        foreach (var entry in list.dicResInfo.Values.Concat(list.dicLuaInfo.Values))
        {
            if (!entry.isInLocalPath && !entry.isLua)
            {
                continue;
            }
            var path = Path.Combine(dataDir, entry.name!);
            if (!File.Exists(path))
            {
                problems.Add("missing " + entry.name);
                continue;
            }
            var bytes = File.ReadAllBytes(path);
            // A zipped entry's MD5 is of the bytes served, which the builder's compressor gives again.
            var served = entry.isZip ? Marlo.Core.ZlibCompress.CompressBytes(bytes)! : bytes;
            if (bytes.Length != entry.size || UpdateUtils.GetMD5(served) != entry.md5)
            {
                problems.Add("differs " + entry.name);
            }
        }
        var parts = (VersionText(dataDir) ?? string.Empty).Split(':');
        if (parts.Length < 3 || parts[0] != list.strAppVersion || parts[1] != list.strResVersion || parts[2] != list.strCodeVersion)
        {
            problems.Add("version file " + VersionText(dataDir) + " does not match the list " + list.strAppVersion + ":" + list.strResVersion + ":" + list.strCodeVersion);
        }
        return problems;
    }
}

using System.Text;
using System.Text.RegularExpressions;
using Marlo.Core;
using Marlo.Resource;

namespace Marlo.Content;

/// <summary>
/// Says what a client's data folder holds: the installed version, the asset list's entries, which files
/// the list places there match their listed MD5 and size, and temporaries left by interrupted writes. With
/// repair it marks every bad entry for download the way the client's own start-up check does (MD5 "0",
/// its category's version "1", the version file rewritten as "A:R:S:"), each file replaced atomically.
/// </summary>
public static partial class DataFolderInspector
{
    public sealed record Result(int Problems, int Repaired);

    private const string PartSuffix = ".temp";

    [GeneratedRegex(@"^\..+\.[0-9a-f]{32}\.tmp$")]
    private static partial Regex AtomicTemp();

    /// <param name="everyEntry">Also a line for each entry that is fine (matching, marked, or read from the package).</param>
    public static Result Inspect(string dataDir, bool repair, TextWriter output, bool everyEntry = false)
    {
        var root = Path.GetFullPath(dataDir);
        if (!Directory.Exists(root))
        {
            throw new ContentError($"the data folder {root} does not exist");
        }
        output.WriteLine($"data folder {root}");
        var problems = 0;
        var versionPath = Path.Combine(root, UpdateFileDef.versionFileName);
        var versionText = File.Exists(versionPath) ? File.ReadAllText(versionPath, Encoding.UTF8) : null;
        output.WriteLine("  installed version  " + (versionText == null ? "none (no version.txt)" : Clean(versionText)));

        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            var relative = Path.GetRelativePath(root, file);
            if (AtomicTemp().IsMatch(name))
            {
                output.WriteLine($"  stray temporary    {relative} ({new FileInfo(file).Length} B, left by an interrupted write; safe to delete while no client runs)");
            }
            else if (name.EndsWith(PartSuffix, StringComparison.Ordinal))
            {
                output.WriteLine($"  partial download   {relative} ({new FileInfo(file).Length} B, the app package's download resumes from it)");
            }
        }

        var listPath = Path.Combine(root, UpdateFileDef.resAssetListName);
        if (!File.Exists(listPath))
        {
            output.WriteLine("  asset list         none: the next start unpacks the package (a first run)");
            return new Result(problems, 0);
        }
        var listBytes = File.ReadAllBytes(listPath);
        if (!RecordCodec.UnSerialzeToT<UpdateFileInfoDic>(listBytes, out var list) || list == null)
        {
            output.WriteLine($"  asset list         cannot be decoded ({listBytes.Length} B): the next start replaces it with the package's list; not repaired here");
            return new Result(1, 0);
        }
        var listVersion = $"{list.strAppVersion}:{list.strResVersion}:{list.strCodeVersion}";
        output.WriteLine($"  asset list         {listVersion}: {list.dicResInfo.Count} resource entries ({list.dicResInfo.Values.Count(e => e.isInLocalPath)} in the data folder), {list.dicLuaInfo.Count} script entries");

        var checkedCount = 0;
        var matching = 0;
        var marked = 0;
        var bad = new List<UpdateFileInfo>();
        var resBad = false;
        var luaBad = false;
        foreach (var (entry, isLua) in list.dicLuaInfo.Values.Select(e => (e, true)).Concat(list.dicResInfo.Values.Select(e => (e, false))))
        {
            // Resources without the data-folder bit are read from the package; every script lives here.
            if (!isLua && !entry.isInLocalPath)
            {
                if (everyEntry)
                {
                    output.WriteLine($"  in the package     {entry.name} ({entry.size} B)");
                }
                continue;
            }
            checkedCount++;
            if (!entry.isDownSus)
            {
                if (everyEntry)
                {
                    output.WriteLine($"  marked             {entry.name} (MD5 \"0\": the next update downloads it)");
                }
                marked++;
                continue;
            }
            var problem = Check(root, entry);
            if (problem == null)
            {
                if (everyEntry)
                {
                    output.WriteLine($"  matches            {entry.name} ({entry.size} B, {entry.md5})");
                }
                matching++;
                continue;
            }
            output.WriteLine($"  bad entry          {entry.name}: {problem}");
            bad.Add(entry);
            resBad |= !isLua;
            luaBad |= isLua;
        }
        output.WriteLine($"  entries            {checkedCount} in the data folder: {matching} match their size and MD5, {bad.Count} bad, {marked} marked for download");
        problems += bad.Count;

        if (versionText != null)
        {
            var parts = Clean(versionText).Split(':');
            if (parts.Length < 3 || parts[0] != list.strAppVersion || parts[1] != list.strResVersion || parts[2] != list.strCodeVersion)
            {
                output.WriteLine($"  version mismatch   version.txt says {Clean(versionText)}, the asset list {listVersion}; not repaired here");
                problems++;
            }
        }

        if (!repair || bad.Count == 0)
        {
            if (repair)
            {
                output.WriteLine("  repair             nothing to mark");
            }
            return new Result(problems, 0);
        }
        foreach (var entry in bad)
        {
            entry.md5 = "0";
        }
        if (resBad)
        {
            list.strResVersion = "1";
        }
        if (luaBad)
        {
            list.strCodeVersion = "1";
        }
        // The same order as the client's check: the version file first, so a version "1" reaches the next
        // comparison even when the list's rewrite is cut short.
        var old = (versionText == null ? string.Empty : Clean(versionText)).Split(':');
        string Part(int i) => i < old.Length ? old[i] : string.Empty;
        var newVersion = string.Format("{0}:{1}:{2}:", Part(0), resBad ? "1" : Part(1), luaBad ? "1" : Part(2));
        AtomicFile.WriteAllBytes(versionPath, Encoding.UTF8.GetBytes(newVersion));
        AtomicFile.WriteAllBytes(listPath, RecordCodec.SerializeToBytes(list));
        output.WriteLine($"  repair             marked {bad.Count} entries for download; version.txt is now {newVersion}");
        return new Result(problems - bad.Count, bad.Count);
    }

    /// <summary>Why the entry's file is bad, or null when it matches.</summary>
    private static string? Check(string root, UpdateFileInfo entry)
    {
        var name = entry.name ?? string.Empty;
        if (name.Length == 0 || !PathGuard.IsConfined(name))
        {
            return "its name leaves the data folder";
        }
        var path = Path.Combine(root, name);
        if (!File.Exists(path))
        {
            return $"missing (listed {entry.size} B)";
        }
        var bytes = File.ReadAllBytes(path);
        if (bytes.LongLength != entry.size)
        {
            return $"{bytes.LongLength} B on disk, listed {entry.size} B";
        }
        if (entry.isZip)
        {
            // The listed MD5 is of the compressed bytes the network serves. The builder compresses with the
            // same code, so packing a sound file again gives those bytes back. When it does not, the file is
            // damaged or was packed by another compressor; it counts as bad, since a needless download costs
            // less than a damaged script or bundle.
            var packed = ZlibCompress.CompressBytes(bytes);
            return packed != null && RecordCodec.GetMD5(packed) == entry.md5
                ? null
                : "packed again it does not give the listed MD5 (stored compressed on the network): damaged, or packed by another compressor";
        }
        var md5 = RecordCodec.GetMD5(bytes);
        return md5 == entry.md5 ? null : $"MD5 {md5} differs from the listed {entry.md5}";
    }

    private static string Clean(string text) => text.Replace("\r\n", string.Empty).Replace("\n", string.Empty);
}

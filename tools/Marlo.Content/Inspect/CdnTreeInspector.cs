/*
 * Walks a published tree from the root version down to single files, reading only, and writes its
 * findings as text. Each version folder is checked once per platform: version file, asset list,
 * list signature, every listed file, then the background list. Faults found on the way are counted
 * rather than thrown, so one run reports as many as it can; a missing root folder is the case that
 * throws here. File checks return a text that the caller counts, while signature checks raise the
 * caller's counter through a ref parameter.
 */
using Marlo.Core;
using Marlo.Resource;

namespace Marlo.Content;

/// <summary>
/// Says what a content-network tree publishes: the current version, and for every version folder and
/// platform its asset list (entries, served bytes), whether the list's signature holds under the package's
/// public key, and whether every listed file is there with the listed MD5 (of the served bytes) and size
/// (once unpacked). A background list may carry its own signature; one without is reported, not counted.
/// </summary>
public static class CdnTreeInspector
{
    /// <summary>
    /// Returns the number of problems, zero for a tree in order. An unpublished tree and an absent
    /// public key are reported but not counted.
    /// </summary>
    public static int Inspect(string cdnDir, string? publicKey, TextWriter output)
    {
        var root = Path.GetFullPath(cdnDir);
        if (!Directory.Exists(root))
        {
            throw new ContentError($"the content-network tree {root} does not exist");
        }
        output.WriteLine($"content-network tree {root}");
        var problems = 0;
        var current = PublishedList.CurrentVersionText(root);
        string? currentFolder = null;
        if (current == null)
        {
            output.WriteLine("  current version    none (no root version.txt): nothing is published");
        }
        else
        {
            try
            {
                // FolderOf throws ArgumentException for a version text it cannot turn into a
                // folder name. That counts as one problem and leaves currentFolder null, so no
                // folder below is shown as current and the walk still goes on.
                currentFolder = ContentTree.FolderOf(current);
                var exists = Directory.Exists(Path.Combine(root, ContentTree.VersionsFolder, currentFolder));
                output.WriteLine($"  current version    {current}" + (exists ? string.Empty : $": its folder {ContentTree.VersionsFolder}/{currentFolder} is missing"));
                problems += exists ? 0 : 1;
            }
            catch (ArgumentException e)
            {
                output.WriteLine($"  current version    unusable: {e.Message}");
                problems++;
            }
        }
        if (publicKey == null)
        {
            output.WriteLine("  signatures         not checked: no package settings with the public key (give --settings)");
        }

        var versions = Path.Combine(root, ContentTree.VersionsFolder);
        // Directory listings come in no guaranteed order; the ordinal sort keeps reports
        // comparable between runs and machines. Without a versions folder the list is empty and
        // the loop does nothing.
        var folders = Directory.Exists(versions) ? Directory.GetDirectories(versions).Order(StringComparer.Ordinal).ToList() : new List<string>();
        foreach (var folder in folders)
        {
            var name = Path.GetFileName(folder);
            // Folders starting with a dot are neither inspected nor counted as problems.
            if (name.StartsWith('.'))
            {
                output.WriteLine($"  stray folder       {ContentTree.VersionsFolder}/{name} (left by an interrupted publish; safe to delete while no build runs)");
                continue;
            }
            output.WriteLine($"  version folder     {ContentTree.VersionsFolder}/{name}{(name == currentFolder ? " (current)" : string.Empty)}");
            foreach (var platform in CdnPublisher.Platforms)
            {
                // Every version folder is expected to hold each platform, so an absent one adds a
                // problem.
                problems += InspectPlatform(Path.Combine(folder, platform), name, platform, publicKey, output);
            }
        }
        output.WriteLine(problems == 0 ? "  summary            no problems" : $"  summary            {problems} problem(s)");
        return problems;
    }

    /// <summary>
    /// Returns this platform's problem count. A missing folder, a missing asset list or an
    /// undecodable one ends the check early, since the later steps need the decoded list; a version
    /// problem found before that is still included.
    /// </summary>
    private static int InspectPlatform(string dir, string folderName, string platform, string? publicKey, TextWriter output)
    {
        var prefix = $"    {platform,-8}";
        if (!Directory.Exists(dir))
        {
            output.WriteLine($"{prefix} missing");
            return 1;
        }
        var problems = 0;
        var versionPath = Path.Combine(dir, ContentAssembler.VersionFileName);
        var version = File.Exists(versionPath) ? File.ReadAllText(versionPath).Trim() : null;
        string? versionFolder = null;
        try
        {
            versionFolder = version == null ? null : ContentTree.FolderOf(version);
        }
        catch (ArgumentException)
        {
        }
        if (versionFolder != folderName)
        {
            output.WriteLine($"{prefix} version.txt {(version == null ? "missing" : "says " + version)}, not the folder's version");
            problems++;
        }

        var listPath = Path.Combine(dir, ContentAssembler.AssetListName);
        if (!File.Exists(listPath))
        {
            output.WriteLine($"{prefix} no asset list");
            return problems + 1;
        }
        var listBytes = File.ReadAllBytes(listPath);
        var list = PublishedList.Decode<UpdateFileInfoDic>(listBytes);
        if (list == null)
        {
            output.WriteLine($"{prefix} the asset list cannot be decoded");
            return problems + 1;
        }
        // The signature is checked over the raw bytes of the list file, not over the decoded
        // object.
        var signature = SignatureState(listBytes, Path.Combine(dir, ContentAssembler.AssetListName + ContentSignature.Suffix), publicKey, required: true, ref problems);

        long served = 0;
        var entries = list.dicResInfo.Values.Concat(list.dicLuaInfo.Values).ToList();
        // Bad-file lines are held back because the platform's summary line comes first and needs
        // the served total, known only after every file has been read.
        var lines = new List<string>();
        foreach (var entry in entries)
        {
            var problem = Check(dir, entry, ref served);
            if (problem != null)
            {
                lines.Add($"{prefix} bad file  {entry.name}: {problem}");
            }
        }
        problems += lines.Count;
        output.WriteLine($"{prefix} {list.strAppVersion}:{list.strResVersion}:{list.strCodeVersion}, {list.dicResInfo.Count} resources and {list.dicLuaInfo.Count} scripts, {served} B served; list signature {signature}");
        foreach (var line in lines)
        {
            output.WriteLine(line);
        }

        var downPath = Path.Combine(dir, ContentAssembler.AssetListDownName);
        if (File.Exists(downPath))
        {
            var downBytes = File.ReadAllBytes(downPath);
            var down = PublishedList.Decode<UpdateFileInfoList>(downBytes);
            // Runs before the decode result is looked at, so an invalid signature is counted even
            // if the list itself cannot be read. Only the number of files in this list is
            // reported; they are not checked here.
            var downSignature = SignatureState(downBytes, downPath + ContentSignature.Suffix, publicKey, required: false, ref problems);
            if (down == null)
            {
                output.WriteLine($"{prefix} the background list cannot be decoded");
                problems++;
            }
            else
            {
                output.WriteLine($"{prefix} background list: {down.listResDown.Count} files; signature {downSignature}");
            }
        }
        return problems;
    }

    /// <summary>
    /// Returns the first fault found, or null when the file is good. Every file that exists adds
    /// its size to served, even if it then fails a check; a missing one adds nothing.
    /// </summary>
    private static string? Check(string dir, UpdateFileInfo entry, ref long served)
    {
        var name = entry.name ?? string.Empty;
        // This must come before Path.Combine, which drops dir altogether when the name is a rooted
        // path.
        if (name.Length == 0 || !PathGuard.IsConfined(name))
        {
            return "its name leaves the tree";
        }
        var path = Path.Combine(dir, name);
        if (!File.Exists(path))
        {
            return "missing";
        }
        var bytes = File.ReadAllBytes(path);
        served += bytes.LongLength;
        // The MD5 is taken of the bytes as stored, before unpacking. Entries that opt out of the
        // comparison are still held to the size check below.
        if (entry.wantCompareMd5 && RecordCodec.GetMD5(bytes) != entry.md5)
        {
            return $"served bytes have MD5 {RecordCodec.GetMD5(bytes)}, listed {entry.md5}";
        }
        // The listed size is the unpacked one: a zipped file of 400 B that unpacks to 1000 B must
        // be listed as 1000, while served grows by 400.
        var plain = entry.isZip ? RecordCodec.DeComPress(bytes) : bytes;
        if (plain == null)
        {
            return "listed as compressed but does not unpack";
        }
        return plain.LongLength == entry.size ? null : $"{plain.LongLength} B once unpacked, listed {entry.size} B";
    }

    private static string SignatureState(byte[] data, string signaturePath, string? publicKey, bool required, ref int problems)
    {
        // Absence is tested before the key, so a required signature that is missing counts as a
        // problem even when no key was given to check with.
        if (!File.Exists(signaturePath))
        {
            if (required)
            {
                problems++;
                return "missing (a client with a public key refuses the list)";
            }
            return "none";
        }
        // Without a key nothing can be verified, so this state is named in the report but not
        // counted.
        if (publicKey == null)
        {
            return "present, not checked";
        }
        if (ContentSignature.Verify(data, File.ReadAllBytes(signaturePath), publicKey))
        {
            return "valid";
        }
        problems++;
        return "INVALID under the package's public key";
    }
}

using System.Text;
using Marlo.Core;

namespace Marlo.Content;

/// <summary>
/// Publishes a version into the content-network tree: the version folder "v/FOLDER/" with its "Android/" and
/// "IOS/" trees is written complete under a temporary name and renamed into place, and only then is the
/// root "version.txt" replaced (atomically) to make it current. Earlier versions stay.
/// </summary>
public static class CdnPublisher
{
    public static readonly string[] Platforms = ["Android", "IOS"];

    public enum Existing
    {
        None,
        Same,
        Different,
    }

    /// <summary>Whether the version's folder exists, and whether it holds exactly these files (a signature counts as the same when it verifies: ECDSA signatures differ per signing).</summary>
    public static Existing Compare(string cdnRoot, ContentVersion version, VersionContent content, string publicKey)
    {
        var folder = VersionDir(cdnRoot, version);
        if (!Directory.Exists(folder))
        {
            return Existing.None;
        }
        var expected = Platforms.SelectMany(p => content.CdnTree().Select(f => (Path: Path.Combine(folder, p, f.Key), Name: f.Key, f.Value))).ToList();
        var present = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToHashSet();
        if (present.Count != expected.Count || expected.Any(e => !present.Contains(e.Path)))
        {
            return Existing.Different;
        }
        foreach (var (path, name, bytes) in expected)
        {
            if (name.EndsWith(ContentSignature.Suffix, StringComparison.Ordinal))
            {
                // A signature made by another key (the keys were replaced) must be made again.
                var list = content.CdnOnly[name[..^ContentSignature.Suffix.Length]];
                if (!ContentSignature.Verify(list, File.ReadAllBytes(path), publicKey))
                {
                    return Existing.Different;
                }
                continue;
            }
            if (new FileInfo(path).Length != bytes.Length || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                return Existing.Different;
            }
        }
        return Existing.Same;
    }

    public static string VersionDir(string cdnRoot, ContentVersion version) =>
        Path.Combine(cdnRoot, ContentTree.VersionsFolder, version.Folder);

    /// <summary>Writes the version folder (unless the same one is there) and makes it current.</summary>
    public static void Publish(string cdnRoot, ContentVersion version, VersionContent content, Existing existing)
    {
        var target = VersionDir(cdnRoot, version);
        if (existing != Existing.Same)
        {
            var temp = TreeWriter.TempBeside(target);
            try
            {
                foreach (var platform in Platforms)
                {
                    TreeWriter.Write(Path.Combine(temp, platform), content.CdnTree());
                }
                TreeWriter.SwapIn(temp, target);
            }
            finally
            {
                TreeWriter.DeleteQuietly(temp);
            }
        }
        AtomicFile.WriteAllBytes(Path.Combine(cdnRoot, ContentTree.CurrentVersionFile), Encoding.UTF8.GetBytes(version.Text));
    }
}

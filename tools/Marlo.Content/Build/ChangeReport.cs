using Marlo.Resource;

namespace Marlo.Content;

/// <summary>
/// What a build changes against the version the tree publishes as current, and what that costs a phone
/// which has that version installed: the files its update downloads (counted in served bytes, what goes
/// over the network) and those fetched later in the background or on demand.
/// </summary>
public sealed record ChangeReport(
    string? Against,
    IReadOnlyList<FileChange> Added,
    IReadOnlyList<FileChange> Changed,
    IReadOnlyList<FileChange> Removed,
    int DownloadFiles,
    long DownloadBytes,
    int LaterFiles,
    long LaterBytes,
    IReadOnlyList<string> Warnings)
{
    /// <summary>
    /// Compares the new files with the current published list. The phone's side follows the update's own rule:
    /// a category (resources, scripts) whose version text is unchanged downloads nothing; otherwise a listed file
    /// whose MD5 differs is fetched, and a new one too unless it is a background or module file. The phone's
    /// installed list is the published one less its background and module files, which it may not have fetched.
    /// </summary>
    public static ChangeReport Compare(string? againstVersion, UpdateFileInfoDic? published, ContentVersion version, IReadOnlyList<PublishedFile> files)
    {
        var warnings = new List<string>();
        if (againstVersion == null || published == null)
        {
            if (againstVersion != null)
            {
                warnings.Add($"the published list of {againstVersion} cannot be read: no comparison");
            }
            var all = files.Select(f => new FileChange(f.Name, null, f.Plain.LongLength)).OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
            return new ChangeReport(againstVersion, all, [], [], 0, 0, 0, 0, warnings);
        }
        var added = new List<FileChange>();
        var changed = new List<FileChange>();
        var removed = new List<FileChange>();
        int downloadFiles = 0, laterFiles = 0;
        long downloadBytes = 0, laterBytes = 0;
        foreach (var (isLua, oldVersion, newVersion, oldMap) in new[]
                 {
                     (false, published.strResVersion, version.ResVersion, published.dicResInfo),
                     (true, published.strCodeVersion, version.CodeVersion, published.dicLuaInfo),
                 })
        {
            var category = files.Where(f => ((f.Location & UpdateFileTag.IsLua) != 0) == isLua).ToList();
            var sameVersion = string.Equals(oldVersion, newVersion, StringComparison.Ordinal);
            var differs = 0;
            foreach (var file in category)
            {
                var entry = file.ToEntry();
                var later = (file.Location & (UpdateFileTag.DynLoad | UpdateFileTag.IsDownBackground)) != 0;
                bool fetched;
                if (oldMap.TryGetValue(file.Name, out var old))
                {
                    if (old.md5 == entry.md5)
                    {
                        continue;
                    }
                    changed.Add(new FileChange(file.Name, old.size, entry.size));
                    // A background or module file the phone never fetched is not in its list: it comes later.
                    fetched = !later || (old.location & (UpdateFileTag.DynLoad | UpdateFileTag.IsDownBackground)) == 0;
                }
                else
                {
                    added.Add(new FileChange(file.Name, null, entry.size));
                    fetched = !later;
                }
                differs++;
                if (sameVersion)
                {
                    continue;
                }
                if (fetched)
                {
                    downloadFiles++;
                    downloadBytes += file.Served.LongLength;
                }
                else
                {
                    laterFiles++;
                    laterBytes += file.Served.LongLength;
                }
            }
            var names = category.Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
            foreach (var old in oldMap.Values.Where(o => o.name != null && !names.Contains(o.name)))
            {
                removed.Add(new FileChange(old.name!, old.size, null));
            }
            if (sameVersion && differs > 0)
            {
                var what = isLua ? "script" : "resource";
                warnings.Add($"{differs} {what} file(s) differ but the {what} version '{newVersion}' is the published one: phones on {againstVersion} will not download them (raise the {what} version)");
            }
        }
        static List<FileChange> Sorted(List<FileChange> list) => list.OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
        return new ChangeReport(againstVersion, Sorted(added), Sorted(changed), Sorted(removed), downloadFiles, downloadBytes, laterFiles, laterBytes, warnings);
    }
}

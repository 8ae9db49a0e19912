namespace Marlo.Content;

/// <summary>
/// Everything one version consists of, in memory, before a byte is written: the listed files, and the
/// files each side adds (the content network's signed asset list and background list; the package's own
/// asset list and script bundle).
/// </summary>
public sealed record VersionContent(
    IReadOnlyList<PublishedFile> Files,
    IReadOnlyDictionary<string, byte[]> CdnOnly,
    IReadOnlyDictionary<string, byte[]> PackageOnly)
{
    /// <summary>Name to bytes of one platform folder on the content network.</summary>
    public IEnumerable<KeyValuePair<string, byte[]>> CdnTree() =>
        Files.Select(f => KeyValuePair.Create(f.Name, f.Served)).Concat(CdnOnly);

    /// <summary>Name to bytes of one platform folder of the package: shipped files as the client reads them, unpacked.</summary>
    public IEnumerable<KeyValuePair<string, byte[]>> PackageTree() =>
        Files.Where(f => f.Shipped && !f.Name.StartsWith(ScriptEntry.Folder, StringComparison.Ordinal))
            .Select(f => KeyValuePair.Create(f.Name, f.Plain))
            .Concat(PackageOnly);
}

namespace Marlo.Content;

/// <summary>
/// The content source as its manifest ("content.json") describes it, checked: every name confined and
/// unique, every source file present, every dependency known and acyclic. Paths are absolute.
/// </summary>
public sealed record ContentManifest(
    string SourceRoot,
    LaunchParameters Launch,
    string LoadingPicture,
    string? Words,
    IReadOnlyList<BundleEntry> Bundles,
    IReadOnlyList<ScriptEntry> Scripts)
{
    public const string FileName = "content.json";

    /// <summary>Reads and checks the manifest of a source folder; throws <see cref="ContentError"/> on the first fault.</summary>
    public static ContentManifest Load(string sourceRoot, IReadOnlyList<string>? fontFolders = null) =>
        new ManifestReader(sourceRoot, fontFolders ?? ManifestReader.DefaultFontFolders).Read();
}

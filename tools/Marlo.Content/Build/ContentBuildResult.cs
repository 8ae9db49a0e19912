namespace Marlo.Content;

/// <summary>What a build wrote.</summary>
public sealed record ContentBuildResult(
    ContentVersion Version,
    string PackageDir,
    string VersionDir,
    IReadOnlyList<PublishedFile> Files,
    byte[] AssetList,
    bool MadeNewKeys,
    bool VersionWasPublished);

namespace Marlo.Content;

/// <summary>What a build wrote (or, in a dry run, would write), and what it changes against the current published version.</summary>
public sealed record ContentBuildResult(
    ContentVersion Version,
    string PackageDir,
    string VersionDir,
    IReadOnlyList<PublishedFile> Files,
    byte[] AssetList,
    bool MadeNewKeys,
    bool VersionWasPublished,
    ChangeReport Changes,
    bool DryRun = false);

namespace Marlo.Content;

/// <summary>What to build and where. Paths may be relative to the working folder.</summary>
public sealed class ContentBuildOptions
{
    public required string SourceRoot { get; init; }

    /// <summary>The package folder (the app's packaged-data folder); replaced as a whole.</summary>
    public required string PackageDir { get; init; }

    /// <summary>The content-network tree; the version is added to it and made current.</summary>
    public required string CdnDir { get; init; }

    /// <summary>"A.B.C:R:S".</summary>
    public required string Version { get; init; }

    /// <summary>The content-signing key (PKCS#8 PEM); the client keys live beside it. Made when absent.</summary>
    public required string KeyPath { get; init; }

    /// <summary>
    /// The build-time field of "apk_config" and the publish time of the asset lists; null uses
    /// SOURCE_DATE_EPOCH when set, else the current UTC time.
    /// </summary>
    public DateTimeOffset? BuildTime { get; init; }

    public string ListServerLan { get; init; } = "http://127.0.0.1:18080/list.php";
    public string ListServerWan { get; init; } = "http://127.0.0.1:18080/list.php";
    public string ReportUrlLan { get; init; } = "http://127.0.0.1:18080/user/log_client.php";
    public string ReportUrlWan { get; init; } = "http://127.0.0.1:18080/user/log_client.php";

    /// <summary>Where "system:" fonts of the manifest are looked for.</summary>
    public IReadOnlyList<string>? FontFolders { get; init; }

    /// <summary>Replace a published version folder of the same version whose files differ (else that is an error).</summary>
    public bool ReplaceVersion { get; init; }

    /// <summary>Publish a version older than the tree's current one (else that is an error).</summary>
    public bool AllowOlder { get; init; }

    /// <summary>Check, assemble and compare, but write nothing: no keys, no package, no publish.</summary>
    public bool DryRun { get; init; }

    public IProgress<BuildProgress>? Progress { get; init; }
}

namespace Marlo.Content;

/// <summary>The launch parameters a package carries in "apk_config": six fields joined by ";".</summary>
public sealed record LaunchParameters(string Network, string VersionTag, bool Update, bool Sdk, string AppUpdateKind)
{
    public static LaunchParameters Default { get; } = new("lan", "debug", true, false, "2");

    public string ToApkConfig(string buildTime) =>
        string.Join(';', buildTime, Network, VersionTag, Update ? "true" : "false", Sdk ? "true" : "false", AppUpdateKind);
}

namespace Marlo.Resource;

/// <summary>The release kind of the build; <see cref="ReleaseFTP"/> marks a test build.</summary>
public enum VersionType
{
    ReleaseFTP = 0,
    ReleaseCDN = 1,
    CopyRight = 2,
    Stable = 3,
    Debug = 4,
}

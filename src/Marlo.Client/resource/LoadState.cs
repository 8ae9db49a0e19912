namespace Marlo.Resource;

/// <summary>Where a loader's attempt stands.</summary>
public enum LoadState
{
    None = 0,
    Loading = 1,
    Loaded = 2,
    UnLoad = 3,
}

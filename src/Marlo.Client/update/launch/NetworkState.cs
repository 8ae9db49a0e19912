namespace Marlo.Resource;

/// <summary>Whether network reachability has been seen by the content-network request.</summary>
public enum NetworkState
{
    Disable = 0,
    Enable = 1,
}

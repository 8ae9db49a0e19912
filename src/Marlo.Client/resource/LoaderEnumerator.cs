using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// Waits for a set of dependency loaders. A loader counts as finished once its attempt has ended: loaded,
/// or back to <see cref="LoadState.None"/> because its file could not be had; only a running load keeps the wait.
/// </summary>
public class LoaderEnumerator : WaitCondition
{
    private readonly List<AssetBundleLoader> m_listLoader = new();

    public void AppendLoader(AssetBundleLoader loader) => m_listLoader.Add(loader);

    public override bool keepWaiting
    {
        get
        {
            foreach (var loader in m_listLoader)
            {
                if (loader.loadState == LoadState.Loading)
                {
                    return true;
                }
            }
            return false;
        }
    }
}

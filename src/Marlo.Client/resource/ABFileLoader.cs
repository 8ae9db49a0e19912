using System.Collections;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// Opens a bundle file from the package or the data folder; a downloaded bundle missing from the data
/// folder is fetched from the content network first.
/// </summary>
public class ABFileLoader : AssetBundleLoader
{
    /// <summary>Kept open for the whole run: the update screen's font.</summary>
    public const string NeverUnloaded = "font/fontsimhei";

    // The open of the current attempt: a stopped attempt must still close what it opens, or the bundle's
    // name stays taken and the next attempt cannot open it.
    private BundleOpenOperation? m_pendingOpen;

    public ABFileLoader(string path, bool bAutoToLows)
        : base(bAutoToLows ? path.ToLowerInvariant() : path)
    {
    }

    public override string strStreamPath => ResourcePath.GetStreamFilePath(strBundleNameRefle);

    public override string strLocalPath => ResourcePath.GetDecompressFilePath(strBundleName);

    public override string strLoadPath => File.Exists(strLocalPath) ? strLocalPath : strStreamPath;

    public override IEnumerator LoadAsync(OnLoaderLoaded? onCall, int type)
    {
        if (m_loadState != LoadState.None)
        {
            yield break;
        }
        m_loadState = LoadState.Loading;
        var present = true;
        if (type == LoadType.Default)
        {
            type = UpdateManager.Instance.GetResLocation(strBundleName);
        }
        if (type == LoadType.Cache)
        {
            present = ResourcePath.ExitsLocalFile(strBundleNameRefle);
            if (!present)
            {
                var silent = SilentDownManager.Instance;
                yield return silent.StartTask(silent.DownFileSyn(strBundleNameRefle));
                present = ResourcePath.ExitsLocalFile(strBundleNameRefle);
            }
        }
        else if (type == LoadType.Stream)
        {
            strBundleNameRefle = UpdateManager.Instance.GetResReflPath(strBundleName);
        }
        if (present)
        {
            var open = Bundle.LoadFromFileAsync(GetPath(type));
            m_pendingOpen = open;
            yield return open;
            m_pendingOpen = null;
            OnLoadEnd(open.Bundle);
            m_loadState = LoadState.Loaded;
        }
        else
        {
            OnUnload(true);
            m_loadState = LoadState.None;
        }
        onCall?.Invoke(this);
    }

    public override void Load(OnLoaderLoaded? onCall, int type)
    {
        if (m_loadState != LoadState.None)
        {
            return;
        }
        m_loadState = LoadState.Loading;
        type = ResolveType(type);
        OnLoadEnd(Bundle.LoadFromFile(GetPath(type)));
        m_loadState = LoadState.Loaded;
        onCall?.Invoke(this);
    }

    public override void ResetAbandonedLoad()
    {
        if (m_loadState == LoadState.Loading && m_pendingOpen != null)
        {
            var open = m_pendingOpen;
            m_pendingOpen = null;
            if (open.WaitForCompletion(TimeSpan.FromSeconds(10)))
            {
                open.Bundle?.Unload(true);
            }
        }
        base.ResetAbandonedLoad();
    }

    public override bool Unload(bool isAll)
    {
        if (m_bundle != null && isUnload && !m_isCache && strBundleName != NeverUnloaded)
        {
            OnUnload(isAll);
            m_loadState = LoadState.None;
            return true;
        }
        m_isCache = false;
        return false;
    }
}

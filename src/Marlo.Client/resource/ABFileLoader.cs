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

    // An open whose frame task was stopped. Its worker may take any time (a slow disk, a stalled file), so
    // nobody waits for it: it is closed once it has ended, and until then no new attempt opens the file.
    private BundleOpenOperation? m_abandonedOpen;

    // The last attempt has ended, with or without a bundle. An attempt that found no bundle (missing or
    // damaged file) is let go like one that has it, so the uses it took of its dependencies are given back.
    private bool m_isAttemptOver;

    public ABFileLoader(string path, bool bAutoToLows)
        : base(bAutoToLows ? path.ToLowerInvariant() : path)
    {
    }

    /// <summary>True while an open abandoned by a stopped attempt has not yet ended and been closed.</summary>
    public bool hasAbandonedOpen => m_abandonedOpen != null;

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
        m_isAttemptOver = false;
        while (!CloseAbandonedOpen())
        {
            yield return null;
        }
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
            var open = Bundle.LoadFromFileAsync(GetPath(type), UpdateManager.IsReadWholeOnOpen(strBundleName));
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
        m_isAttemptOver = true;
        onCall?.Invoke(this);
    }

    public override void Load(OnLoaderLoaded? onCall, int type)
    {
        if (m_loadState != LoadState.None)
        {
            return;
        }
        m_loadState = LoadState.Loading;
        // A blocking open cannot wait for an abandoned one either; if that still holds the name, this
        // attempt simply gets no bundle.
        CloseAbandonedOpen();
        type = ResolveType(type);
        OnLoadEnd(Bundle.LoadFromFile(GetPath(type)));
        m_loadState = LoadState.Loaded;
        m_isAttemptOver = true;
        onCall?.Invoke(this);
    }

    public override IEnumerator? ResetAbandonedLoad()
    {
        if (m_loadState == LoadState.Loading && m_pendingOpen != null)
        {
            m_abandonedOpen = m_pendingOpen;
            m_pendingOpen = null;
        }
        if (m_loadState == LoadState.Loading)
        {
            // Stopped, the attempt is over as much as a failed one: nothing keeps the loader once the
            // abandoned open is closed.
            m_isAttemptOver = true;
        }
        base.ResetAbandonedLoad();
        return CloseAbandonedOpen() ? null : CloseAbandonedOpenWhenDone();
    }

    public override bool Unload(bool isAll)
    {
        if (m_isAttemptOver && m_abandonedOpen == null && isUnload && !m_isCache && strBundleName != NeverUnloaded)
        {
            OnUnload(isAll);
            m_loadState = LoadState.None;
            m_isAttemptOver = false;
            return true;
        }
        m_isCache = false;
        return false;
    }

    // Closes what an abandoned open opened once it has ended; true when no abandoned open is left.
    private bool CloseAbandonedOpen()
    {
        if (m_abandonedOpen is { IsDone: true } open)
        {
            m_abandonedOpen = null;
            open.Bundle?.Unload(true);
        }
        return m_abandonedOpen == null;
    }

    private IEnumerator CloseAbandonedOpenWhenDone()
    {
        while (!CloseAbandonedOpen())
        {
            yield return null;
        }
    }
}

using System.Collections;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// Reads a file or URL through a web request: the response as bytes, text or texture, and as a bundle
/// when it is one.
/// </summary>
public class ABWwwLoader : AssetBundleLoader
{
    /// <summary>How long a blocking load may hold the frame before it gives up.</summary>
    private static readonly TimeSpan BlockingLimit = TimeSpan.FromSeconds(60);

    protected readonly bool m_isFullPath;
    protected WebRequest? m_request;
    private readonly bool m_isBytesOnly;

    public ABWwwLoader(string path, bool isFullPath, bool bAutoLower)
        : this(path, isFullPath, bAutoLower, false)
    {
    }

    /// <summary>
    /// With <paramref name="isBytesOnly"/> the response is never opened as a bundle: the downloader only
    /// writes the bytes, and opening each file would cost time and clash with a bundle of the same name
    /// that the game has open.
    /// </summary>
    internal ABWwwLoader(string path, bool isFullPath, bool bAutoLower, bool isBytesOnly)
        : base(!isFullPath && bAutoLower ? path.ToLowerInvariant() : path)
    {
        m_isFullPath = isFullPath;
        m_isBytesOnly = isBytesOnly;
    }

    public override string strStreamPath => ResourcePath.GetStreamWwwPath(strBundleNameRefle);

    public override string strLocalPath => ResourcePath.GetDecompressWwwPath(strBundleName);

    public override string strLoadPath => bExistsLocalFile ? strLocalPath : strStreamPath;

    public byte[] bytes => m_request?.Bytes ?? Array.Empty<byte>();

    public string? text => m_request?.Text;

    public Texture? texture => m_request?.Texture;

    public long bytesDownloaded => m_request?.BytesReceived ?? 0;

    /// <summary>The error of the last attempt, or null.</summary>
    public string? error => m_request?.Error;

    protected string Url(int type) => m_isFullPath ? strBundleName : GetPath(ResolveType(type));

    protected virtual WebRequest StartRequest(string url) => WebRequest.Get(url).Send();

    public override IEnumerator LoadAsync(OnLoaderLoaded? onCall, int type)
    {
        if (m_loadState != LoadState.None)
        {
            yield break;
        }
        m_loadState = LoadState.Loading;
        var url = Url(type);
        m_request = StartRequest(url);
        yield return m_request;
        if (m_request.Error != null)
        {
            Log.Info("E:" + url);
            Log.Info("E:" + m_request.Error);
        }
        else if (!m_isBytesOnly)
        {
            OnLoadEnd(m_request.Bundle);
        }
        m_loadState = LoadState.Loaded;
        onCall?.Invoke(this);
    }

    public override void Load(OnLoaderLoaded? onCall, int type)
    {
        if (m_loadState != LoadState.None)
        {
            return;
        }
        m_loadState = LoadState.Loading;
        m_request = StartRequest(Url(type));
        if (!m_request.WaitForCompletion(BlockingLimit))
        {
            m_request.Abort();
            m_request.WaitForCompletion(BlockingLimit);
        }
        m_loadState = LoadState.Loaded;
        onCall?.Invoke(this);
    }

    public override bool Unload(bool isAll)
    {
        if (m_bundle != null && isUnload && !m_isCache)
        {
            OnUnload(isAll);
            DisposeRequest();
            m_loadState = LoadState.None;
            return true;
        }
        if (m_request != null)
        {
            DisposeRequest();
            m_loadState = LoadState.None;
        }
        m_isCache = false;
        return false;
    }

    protected void DisposeRequest()
    {
        m_request?.Dispose();
        m_request = null;
    }
}

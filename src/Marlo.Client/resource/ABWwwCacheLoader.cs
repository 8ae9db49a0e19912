/*
 * Loads a bundle by web request from a saved copy when one exists, otherwise from the resolved
 * URL, saving the response for next time. The copy's file name is derived from the URL, so the URL
 * has to be resolved before the cache can be checked.
 */
using System.Collections;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// Reads a bundle through the download cache: a copy kept in the data folder's "WwwCache" under the URL's
/// hash and the cache version, fetched into the cache the first time.
/// </summary>
public class ABWwwCacheLoader : ABWwwLoader
{
    public const int CacheVersion = 1;
    public const string CacheFolder = "WwwCache";

    public ABWwwCacheLoader(string path, bool isFullPath, bool bAutoLower)
        : base(path, isFullPath, bAutoLower)
    {
    }

    public bool isLoad => true;

    public override IEnumerator LoadAsync(OnLoaderLoaded? onCall, int type)
    {
        if (m_loadState != LoadState.None)
        {
            yield break;
        }
        m_loadState = LoadState.Loading;
        var url = Url(type);
        var cached = CachePath(url);
        var fromCache = File.Exists(cached);
        m_request = WebRequest.Get(fromCache ? cached : url).Send();
        yield return m_request;
        if (m_request.Error != null)
        {
            Log.Info("E:" + url);
            Log.Info("E:" + m_request.Error);
        }
        else
        {
            // Only a non-empty body that came from the URL is written; a cached copy is not
            // rewritten onto itself.
            if (!fromCache && m_request.Bytes is { Length: > 0 } body)
            {
                var write = new WaitForFileWrite(cached, body, -1);
                yield return write;
            }
            // Runs after the write has been waited for, so the callback comes later on a first
            // fetch than on a cached one.
            OnLoadEnd(m_request.Bundle);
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
        m_isCache = false;
        return false;
    }

    /// <summary>
    /// The version is part of the name, so raising CacheVersion makes earlier copies stop matching
    /// and the bundles are fetched again.
    /// </summary>
    private static string CachePath(string url) =>
        ResourcePath.localFilePath + CacheFolder + "/" + UpdateUtils.GetMD5(url) + "_" + CacheVersion;
}

/*
 * Resolves a file's location, reads it off the frame and keeps the result according to the file
 * type given at construction: text, raw bytes, or bytes plus the bundle opened from them.
 * LoadAsync is a frame task that moves the shared load state from None through Loading, and the
 * callback runs once the chosen branch has finished.
 */
using System.Collections;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>Reads a file on a worker and keeps its bytes or text, or opens a bundle from the bytes.</summary>
public class AbWwwStreamLoader : AssetBundleLoader
{
    private byte[] m_bytesData = Array.Empty<byte>();
    private string? m_strData;
    private readonly FileType m_fileType;

    public AbWwwStreamLoader(string path, FileType fileType, bool bAutoLower)
        : base(bAutoLower ? path.ToLowerInvariant() : path)
    {
        m_fileType = fileType;
    }

    public override string strStreamPath => ResourcePath.GetStreamFilePath(strBundleNameRefle);

    public override string strLocalPath => ResourcePath.GetDecompressFilePath(strBundleName);

    public override string strLoadPath => bExistsLocalFile ? strLocalPath : strStreamPath;

    public byte[] bytes => m_bytesData;

    public string? text => m_strData;

    public long bytesDownloaded => m_bytesData.Length;

    public override IEnumerator LoadAsync(OnLoaderLoaded? onCall, int type)
    {
        // One attempt at a time: a call made while loading or after loading ends at once, without
        // invoking its callback.
        if (m_loadState != LoadState.None)
        {
            yield break;
        }
        m_loadState = LoadState.Loading;
        // The package folder may be handed out as a file URL; the file read needs the path.
        var path = FileUrl.ToLocalPath(GetPath(ResolveType(type)));
        switch (m_fileType)
        {
            case FileType.Str:
            {
                var read = new WaitForReadFile().ReadString(path, true);
                yield return read;
                m_strData = read.Text;
                // No bundle belongs to a text read; passing null also clears the remembered main
                // asset.
                OnLoadEnd(null);
                m_loadState = LoadState.Loaded;
                break;
            }
            case FileType.Ab:
            {
                var read = new WaitForReadFile().ReadBytes(path, true);
                yield return read;
                // A missing or empty file cannot be opened as a bundle, so the state returns to
                // None and a later request may try again.
                if (read.Bytes == null || read.Bytes.Length == 0)
                {
                    OnUnload(true);
                    m_loadState = LoadState.None;
                    break;
                }
                m_bytesData = read.Bytes;
                var open = Bundle.LoadFromBytesAsync(read.Bytes);
                yield return open;
                OnLoadEnd(open.Bundle);
                m_loadState = LoadState.Loaded;
                break;
            }
            default:
            {
                var read = new WaitForReadFile().ReadBytes(path, true);
                yield return read;
                // A failed read leaves the earlier bytes in place, an empty array at first, so
                // bytes is not null; the state still becomes Loaded.
                if (read.Bytes != null)
                {
                    m_bytesData = read.Bytes;
                }
                OnLoadEnd(null);
                m_loadState = LoadState.Loaded;
                break;
            }
        }
        // Reached from every branch, failures included, so the callback has to inspect the loader
        // to learn whether it got anything.
        onCall?.Invoke(this);
    }

    public override bool Unload(bool isAll)
    {
        if (m_bundle != null && isUnload && !m_isCache)
        {
            OnUnload(isAll);
            m_loadState = LoadState.None;
            return true;
        }
        // A refused request uses up the cache mark, so that mark holds off only one unload.
        m_isCache = false;
        return false;
    }
}

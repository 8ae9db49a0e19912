using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Content;

/// <summary>Reads what a content-network tree publishes: the current version text and a version's asset list.</summary>
public static class PublishedList
{
    /// <summary>The record held by the main text asset of a published list bundle ("assetlist", "assetlistdown"); null when it is none.</summary>
    /// <remarks>A record with nothing set is written as no bytes at all (an empty background list), so an empty text decodes to one.</remarks>
    public static T? Decode<T>(byte[] bundleBytes) where T : class, new()
    {
        var text = MainText(bundleBytes);
        if (text == null)
        {
            return null;
        }
        if (text.Length == 0)
        {
            return new T();
        }
        return RecordCodec.UnSerialzeToT<T>(text, out var record) ? record : null;
    }

    /// <summary>The bytes of a bundle's main text asset, or null when the bytes are no bundle or its main asset no text.</summary>
    public static byte[]? MainText(byte[] bundleBytes)
    {
        var bundle = Bundle.LoadFromBytes(bundleBytes);
        if (bundle == null)
        {
            return null;
        }
        try
        {
            return bundle.MainAsset is TextAsset text ? text.Bytes : null;
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>The root "version.txt" of the tree, without line breaks, or null when nothing was published.</summary>
    public static string? CurrentVersionText(string cdnRoot)
    {
        var path = Path.Combine(cdnRoot, ContentTree.CurrentVersionFile);
        return File.Exists(path) ? File.ReadAllText(path).Replace("\r\n", string.Empty).Replace("\n", string.Empty).Trim() : null;
    }

    /// <summary>The Android asset list of a published version folder, or null when it is missing or cannot be decoded.</summary>
    public static UpdateFileInfoDic? AssetList(string versionDir)
    {
        var path = Path.Combine(versionDir, CdnPublisher.Platforms[0], ContentAssembler.AssetListName);
        return File.Exists(path) ? Decode<UpdateFileInfoDic>(File.ReadAllBytes(path)) : null;
    }
}

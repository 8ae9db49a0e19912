using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Content;

/// <summary>
/// The publish time written into a version's asset lists. Clients refuse a list older than the one they
/// have installed, so the time of a new list never goes back before the current one's, and a version
/// published again unchanged keeps the time it had.
/// </summary>
public static class PublishTime
{
    /// <summary>The time for <paramref name="version"/>: its published time when it is on the tree, else <paramref name="wanted"/> or the current list's, whichever is later.</summary>
    public static long Choose(string cdnRoot, ContentVersion version, long wanted)
    {
        var own = Of(CdnPublisher.VersionDir(cdnRoot, version));
        if (own != null)
        {
            return own.Value;
        }
        var current = Current(cdnRoot);
        return current == null ? wanted : Math.Max(wanted, current.Value);
    }

    /// <summary>The publish time of the current version's list, or null (nothing published, or a list of an older builder).</summary>
    public static long? Current(string cdnRoot)
    {
        var folder = ContentTree.CurrentFolder(cdnRoot);
        return folder == null ? null : Of(Path.Combine(cdnRoot, ContentTree.VersionsFolder, folder));
    }

    /// <summary>The publish time in the asset list of a version folder, or null when there is none to read.</summary>
    public static long? Of(string versionDir)
    {
        var path = Path.Combine(versionDir, CdnPublisher.Platforms[0], ContentAssembler.AssetListName);
        if (!File.Exists(path))
        {
            return null;
        }
        var bundle = Bundle.LoadFromBytes(File.ReadAllBytes(path));
        if (bundle == null)
        {
            return null;
        }
        try
        {
            return bundle.MainAsset is TextAsset text && RecordCodec.UnSerialzeToT<UpdateFileInfoDic>(text.Bytes, out var list)
                ? list!.lgPublishTime
                : null;
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}

using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// The device queries the engine does not offer, answered by the native plug-in of the platform. One
/// variant per platform, chosen on first use.
/// </summary>
public abstract class PlatformIterface
{
    private static readonly HostSlot<PlatformIterface?> m_instanceSlot = new();
    private static PlatformIterface? m_instance { get => m_instanceSlot.Value; set => m_instanceSlot.Value = value; }

    public static PlatformIterface Instance => m_instance ??= Create();

    /// <summary>Forgets the variant, so the next use chooses again (the platform may have changed).</summary>
    public static void Reset() => m_instance = null;

    private static PlatformIterface Create() => AppInfo.Platform switch
    {
        DevicePlatform.Android => new AndroidPlatformInterface(),
        DevicePlatform.IPhone => new iOSPlatformInterface(),
        _ => new PcPlatformInterface(),
    };

    public abstract void SDKCall(string method, string? strJson);

    public abstract string SDKCallWithReturn(string method, string? strJson);

    public abstract string GetUUID();

    public abstract string GetAppConfig();

    public abstract string GetChannelInfo();

    /// <summary>Free storage in megabytes.</summary>
    public virtual long GetFreeDiskSpace() => long.MaxValue;

    /// <summary>Twice the download in whole megabytes plus 20 must be strictly below the free space.</summary>
    public bool IsEnoughFreeDisk(long sizeBytes)
    {
        var free = GetFreeDiskSpace();
        var needed = sizeBytes / 1048576 * 2 + 20;
        var enough = needed < free;
        Log.Info(string.Format("fileSize: {0}, freeSize: {1}, isEnough: {2}", needed, free, enough ? "True" : "False"));
        return enough;
    }

    /// <summary>
    /// A free-space answer in megabytes. The plug-ins may pad it or end it with a line break; an answer that
    /// still is no number counts as no free space, so a broken answer never lets a download fill the device.
    /// </summary>
    protected static long ParseFreeSpace(string? text)
    {
        var trimmed = (text ?? string.Empty).Trim();
        if (long.TryParse(trimmed, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var mb))
        {
            return mb;
        }
        var shown = text ?? string.Empty;
        shown = (shown.Length > 64 ? shown[..64] + "..." : shown).ReplaceLineEndings("\\n");
        Log.Error("free space answer is not a number: \"" + shown + "\"; counted as no free space");
        return 0;
    }
}

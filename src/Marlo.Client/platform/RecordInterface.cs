/*
 * Picks one recorder variant by platform on first use and keeps it in a host slot until Reset
 * clears it. Callers go through Instance and need not know which variant answers.
 */
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>The scripts' recorder commands, passed to the recorder plug-in of the platform.</summary>
public abstract class RecordInterface
{
    private static readonly HostSlot<RecordInterface?> instanceSlot = new();
    private static RecordInterface? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    public static RecordInterface Instance => instance ??= AppInfo.Platform switch
    {
        DevicePlatform.IPhone => new RecordInterfaceIOS(),
        DevicePlatform.Android => new RecordInterfaceAndroid(),
        _ => new RecordInterfacePc(),
    };

    /// <summary>
    /// The next read of Instance checks the platform again; on Android it also captures the current
    /// activity anew.
    /// </summary>
    public static void Reset() => instance = null;

    public abstract void SDKCall(string method, string? param);

    public abstract string SDKLazyCall(string method, string? param);

    public abstract string SDKCallWithReturn(string method, string? param);
}

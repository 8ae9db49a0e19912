using Marlo.Engine;

namespace Marlo.Core;

/// <summary>The device queries on Android, as calls on the current activity.</summary>
public class AndroidPlatformInterface : PlatformIterface
{
    private readonly INativePlugin m_jo;

    /// <summary>Fails when the activity cannot be obtained; the first user of the instance sees it.</summary>
    public AndroidPlatformInterface() => m_jo = NativeBridge.currentActivity;

    public override void SDKCall(string method, string? strJson)
    {
        try
        {
            m_jo.Call(method, strJson ?? string.Empty);
        }
        catch (Exception e)
        {
            Log.Error("--> SDK_CallAndroid --> Error: " + e);
        }
    }

    public override string SDKCallWithReturn(string method, string? strJson)
    {
        try
        {
            return m_jo.CallWithReturn(method, strJson ?? string.Empty) ?? string.Empty;
        }
        catch (Exception e)
        {
            Log.Error("--> SDK_CallAndroid --> Error: " + e);
            return string.Empty;
        }
    }

    public override string GetUUID() => AppInfo.DeviceUniqueIdentifier;

    public override string GetAppConfig() => string.Empty;

    public override string GetChannelInfo() => SDKCallWithReturn(InfoConfig.getSdkInfo, string.Empty);

    public override long GetFreeDiskSpace() => ParseFreeSpace(SDKCallWithReturn(InfoConfig.GetFreeDiskSpace, AppInfo.PersistentDataPath));
}

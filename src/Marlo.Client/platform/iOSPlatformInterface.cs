/*
 * Forwards named calls to the native plug-in and turns failures into a log line, so callers get an
 * empty string rather than an exception. The query methods go through SDKCallWithReturn, each
 * supplying its own method name and argument.
 */
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>The device queries on iOS, through the iOS plug-in; without one the calls answer "".</summary>
public class iOSPlatformInterface : PlatformIterface
{
    public override void SDKCall(string method, string? strJson)
    {
        try
        {
            NativeBridge.plugin?.Call(method, strJson ?? string.Empty);
        }
        catch (Exception e)
        {
            Log.Error("--> SDK_CallIOS --> Error: " + e);
        }
    }

    public override string SDKCallWithReturn(string method, string? strJson)
    {
        try
        {
            // Two fallbacks meet here: a missing plug-in and a null answer both become an empty
            // string.
            return NativeBridge.plugin?.CallWithReturn(method, strJson ?? string.Empty) ?? string.Empty;
        }
        catch (Exception e)
        {
            Log.Error("--> SDK_CallIOS --> Error: " + e);
            return string.Empty;
        }
    }

    public override string GetUUID() => SDKCallWithReturn(InfoConfig.getUUID, null);

    public override string GetAppConfig() => SDKCallWithReturn(InfoConfig.getAppConfig, null);

    public override string GetChannelInfo() => SDKCallWithReturn(InfoConfig.getSdkInfo, string.Empty);

    /// <summary>
    /// The data folder's path goes along as the argument, and the text answer is turned into a
    /// number by ParseFreeSpace.
    /// </summary>
    public override long GetFreeDiskSpace() => ParseFreeSpace(SDKCallWithReturn(InfoConfig.GetFreeDiskSpace, AppInfo.PersistentDataPath));
}

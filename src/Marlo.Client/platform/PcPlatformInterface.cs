/*
 * Serves the device queries without a plug-in: calls do nothing, string answers are empty and the
 * identifier comes from the engine. Free space keeps the base class's long.MaxValue, so
 * IsEnoughFreeDisk passes for every size.
 */
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>The desktop player and editor: no plug-in, fixed channel information, unlimited space.</summary>
public class PcPlatformInterface : PlatformIterface
{
    public const string DesktopChannelInfo = "{\"channel_id\":\"4\",\"game_channel_id\":\"4\",\"game_id\":\"4\"}";

    public override void SDKCall(string method, string? strJson)
    {
    }

    public override string SDKCallWithReturn(string method, string? strJson) => string.Empty;

    public override string GetUUID() => AppInfo.DeviceUniqueIdentifier;

    public override string GetAppConfig() => string.Empty;

    public override string GetChannelInfo() => DesktopChannelInfo;
}

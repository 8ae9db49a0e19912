using Marlo.Core;

namespace Marlo.SDK;

/// <summary>iOS with the publisher's SDK: every call goes to the iOS plug-in.</summary>
public class SDKInterfaceIOS : SDKInterface
{
    public override void Init() => SDKCall(InfoConfig.init, null);

    public override void SDKCall(string? method, string? strJson) => PlatformIterface.Instance.SDKCall(method!, strJson);

    public override string SDKCallWithReturn(string? method, string? strJson) => PlatformIterface.Instance.SDKCallWithReturn(method!, strJson);
}

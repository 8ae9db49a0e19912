using Marlo.Core;
using Marlo.Engine;

namespace Marlo.SDK;

/// <summary>Android with the publisher's SDK: every call goes to the activity, except the first feedback.</summary>
public class SDKInterfaceAndroid : SDKInterface
{
    public SDKInterfaceAndroid() => Log.Info("------SDKInterfaceAndroid-------");

    public override void Init()
    {
        Log.Info("-----SDKInterfaceAndroid Init-----");
        SDKCall(InfoConfig.init, null);
    }

    public override void SDKCall(string? method, string? strJson)
    {
        if (method == InfoConfig.UserFeedback && AppInfo.Store.GetInt(InfoConfig.hasRequestStorge) == 0)
        {
            // The feedback screen attaches files, which it cannot do before the permission was asked
            // once; so the first request only asks for the permission.
            SDKInterface.Instance.SDKCall(InfoConfig.requestStoragePermission, null);
            AppInfo.Store.SetInt(InfoConfig.hasRequestStorge, 1);
            AppInfo.Store.Save();
            return;
        }
        PlatformIterface.Instance.SDKCall(method!, strJson);
    }

    public override string SDKCallWithReturn(string? method, string? strJson) =>
        method == InfoConfig.getUUID ? PlatformIterface.Instance.GetUUID() : PlatformIterface.Instance.SDKCallWithReturn(method!, strJson);
}

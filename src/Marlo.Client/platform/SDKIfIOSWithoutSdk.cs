using Marlo.Core;

namespace Marlo.SDK;

/// <summary>
/// iOS without the publisher's SDK: account, payment, share, exit and the storage permission are
/// answered here; role reports still reach the plug-in, which keeps its own statistics.
/// </summary>
public class SDKIfIOSWithoutSdk : SDKInterfaceIOS
{
    private static Dictionary<string, Action<string?>>? m_dicMethod;

    public override void SDKCall(string? method, string? strJson) =>
        SDKLocalAnswers.Dispatch(m_dicMethod ??= Build(), method, strJson, base.SDKCall, "--> SDK_CallIOS --> Error: ");

    private static Dictionary<string, Action<string?>> Build()
    {
        var table = SDKLocalAnswers.Common(
            SDKLocalLogin.uid, SDKLocalLogin.user_name, SDKLocalLogin.game_id, SDKLocalLogin.channel_id,
            SDKLocalLogin.isUseSDK, SDKLocalLogin.session_id, SDKLocalLogin.game_channel_id);
        table[InfoConfig.requestStoragePermission] = _ => SDKCallback.Instance.OnGetStoragePermisson(null);
        return table;
    }
}

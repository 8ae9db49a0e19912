using Marlo.Core;
using Marlo.Engine;

namespace Marlo.SDK;

/// <summary>
/// iOS without the publisher's SDK: account, payment, share, exit and the storage permission are
/// answered here; role reports still reach the plug-in, which keeps its own statistics.
/// </summary>
public class SDKIfIOSWithoutSdk : SDKInterfaceIOS
{
    private static Dictionary<string, Action<string?>>? m_dicMethod;

    public override void SDKCall(string? method, string? strJson)
    {
        try
        {
            m_dicMethod ??= Build();
            if (method != null && m_dicMethod.TryGetValue(method, out var action))
            {
                action(strJson);
                return;
            }
            base.SDKCall(method, strJson);
        }
        catch (Exception e)
        {
            Log.Error("--> SDK_CallIOS --> Error: " + e);
        }
    }

    private static Dictionary<string, Action<string?>> Build()
    {
        Action<string?> ignore = _ => { };
        return new Dictionary<string, Action<string?>>
        {
            [InfoConfig.login] = _ => SDKCallback.Instance.LoginSus(SDKLocalLogin.Answer(
                SDKLocalLogin.uid, SDKLocalLogin.user_name, SDKLocalLogin.game_id, SDKLocalLogin.channel_id,
                SDKLocalLogin.isUseSDK, SDKLocalLogin.session_id, SDKLocalLogin.game_channel_id)),
            [InfoConfig.logout] = _ => SDKCallback.Instance.LogOut(null),
            [InfoConfig.exit] = _ => SDKCallback.Instance.ShowExitUI(null),
            [InfoConfig.buy] = _ => SDKCallback.Instance.PayBack(InfoConfig.LocalPayAnswer),
            [InfoConfig.facebookShare] = _ => SDKCallback.Instance.FacebookShareBack(InfoConfig.LocalShareAnswer),
            [InfoConfig.buyItem] = ignore,
            [InfoConfig.uploadUserData] = ignore,
            [InfoConfig.sendFacebookInviteWithInviteIdArray] = ignore,
            [InfoConfig.facebookFriendsInGame] = ignore,
            [InfoConfig.facebookInvitableFriends] = ignore,
            [InfoConfig.requestStoragePermission] = _ => SDKCallback.Instance.OnGetStoragePermisson(null),
        };
    }
}

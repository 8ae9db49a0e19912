using Marlo.Core;
using Marlo.Engine;

namespace Marlo.SDK;

/// <summary>Android without the publisher's SDK: account, payment, share and exit are answered here.</summary>
public class SDKIfAndroidWithoutSdk : SDKInterfaceAndroid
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
            Log.Error("--> SDK_CallAndroid --> Error: " + e);
        }
    }

    private static Dictionary<string, Action<string?>> Build()
    {
        Action<string?> ignore = _ => { };
        return new Dictionary<string, Action<string?>>
        {
            [InfoConfig.login] = _ => SDKCallback.Instance.LoginSus(SDKLocalLogin.Answer(
                SDKLocalLogin.uid, SDKLocalLogin.session_id, SDKLocalLogin.isUseSDK, SDKLocalLogin.game_id,
                SDKLocalLogin.channel_id, SDKLocalLogin.user_name, SDKLocalLogin.game_channel_id)),
            [InfoConfig.logout] = _ => SDKCallback.Instance.LogOut(null),
            [InfoConfig.exit] = _ => SDKCallback.Instance.ShowExitUI(null),
            [InfoConfig.buy] = _ => SDKCallback.Instance.PayBack(InfoConfig.LocalPayAnswer),
            [InfoConfig.facebookShare] = _ => SDKCallback.Instance.FacebookShareBack(InfoConfig.LocalShareAnswer),
            [InfoConfig.buyItem] = ignore,
            [InfoConfig.uploadUserData] = ignore,
            [InfoConfig.createGameRole] = ignore,
            [InfoConfig.selectGameServer] = ignore,
            [InfoConfig.roleLevelUpgrade] = ignore,
            [InfoConfig.sendFacebookInviteWithInviteIdArray] = ignore,
            [InfoConfig.facebookFriendsInGame] = ignore,
            [InfoConfig.facebookInvitableFriends] = ignore,
        };
    }
}

using Marlo.Core;
using Marlo.Engine;

namespace Marlo.SDK;

/// <summary>
/// The calls a build without the publisher's SDK answers itself, shared by the phone variants; each adds
/// what is its own (role reports ignored on Android, the storage permission answered on iOS).
/// </summary>
internal static class SDKLocalAnswers
{
    public static readonly Action<string?> Ignore = _ => { };

    /// <summary>Answers the call from the table, or hands it to <paramref name="otherwise"/>; a failure is logged with the platform's prefix.</summary>
    public static void Dispatch(
        Dictionary<string, Action<string?>> table, string? method, string? strJson, Action<string?, string?> otherwise, string errorPrefix)
    {
        try
        {
            if (method != null && table.TryGetValue(method, out var action))
            {
                action(strJson);
                return;
            }
            otherwise(method, strJson);
        }
        catch (Exception e)
        {
            Log.Error(errorPrefix + e);
        }
    }

    /// <param name="loginMembers">The members of the local login answer, in the order this variant writes them.</param>
    public static Dictionary<string, Action<string?>> Common(params string[] loginMembers) => new()
    {
        [InfoConfig.login] = _ => SDKCallback.Instance.LoginSus(SDKLocalLogin.Answer(loginMembers)),
        [InfoConfig.logout] = _ => SDKCallback.Instance.LogOut(null),
        [InfoConfig.exit] = _ => SDKCallback.Instance.ShowExitUI(null),
        [InfoConfig.buy] = _ => SDKCallback.Instance.PayBack(InfoConfig.LocalPayAnswer),
        [InfoConfig.facebookShare] = _ => SDKCallback.Instance.FacebookShareBack(InfoConfig.LocalShareAnswer),
        [InfoConfig.buyItem] = Ignore,
        [InfoConfig.uploadUserData] = Ignore,
        [InfoConfig.sendFacebookInviteWithInviteIdArray] = Ignore,
        [InfoConfig.facebookFriendsInGame] = Ignore,
        [InfoConfig.facebookInvitableFriends] = Ignore,
    };
}

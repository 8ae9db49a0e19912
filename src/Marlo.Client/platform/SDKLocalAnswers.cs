using Marlo.Core;

namespace Marlo.SDK;

/// <summary>
/// The calls a build without the publisher's SDK answers itself, shared by the phone variants; each adds
/// what is its own (role reports ignored on Android, the storage permission answered on iOS).
/// </summary>
internal static class SDKLocalAnswers
{
    public static readonly Action<string?> Ignore = _ => { };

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

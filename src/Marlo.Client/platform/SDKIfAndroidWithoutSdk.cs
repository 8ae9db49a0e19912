/*
 * Looks each SDK call up in a table of local handlers built on the first call, and passes a name
 * the table lacks to the Android base class.
 */
using Marlo.Core;

namespace Marlo.SDK;

/// <summary>Android without the publisher's SDK: account, payment, share and exit are answered here.</summary>
public class SDKIfAndroidWithoutSdk : SDKInterfaceAndroid
{
    private static Dictionary<string, Action<string?>>? m_dicMethod;

    public override void SDKCall(string? method, string? strJson) =>
        SDKLocalAnswers.Dispatch(m_dicMethod ??= Build(), method, strJson, base.SDKCall, "--> SDK_CallAndroid --> Error: ");

    private static Dictionary<string, Action<string?>> Build()
    {
        var table = SDKLocalAnswers.Common(
            SDKLocalLogin.uid, SDKLocalLogin.session_id, SDKLocalLogin.isUseSDK, SDKLocalLogin.game_id,
            SDKLocalLogin.channel_id, SDKLocalLogin.user_name, SDKLocalLogin.game_channel_id);
        // Dispatch forwards only names absent from the table, so these entries do nothing on
        // purpose: removing one would send that role report to the plug-in.
        table[InfoConfig.createGameRole] = SDKLocalAnswers.Ignore;
        table[InfoConfig.selectGameServer] = SDKLocalAnswers.Ignore;
        table[InfoConfig.roleLevelUpgrade] = SDKLocalAnswers.Ignore;
        return table;
    }
}

/*
 * Answers SDK calls within the process, with no plug-in behind them. SDKCall finds a handler in a
 * table built on first use, and most handlers call SDKCallback directly, before SDKCall returns.
 * SDKCallWithReturn hands its answer back as a string through a switch and leaves the table alone.
 * Both log exceptions instead of passing them on, and a name they don't know is ignored or gets an
 * empty string.
 */
using System.Text.Json.Nodes;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.SDK;

/// <summary>The desktop player and editor: no SDK at all, so everything the game needs is answered here.</summary>
public class SDKInterfacePc : SDKInterface
{
    public const string KeyboardHeightAnswer = "{\"height\" : 0.5}";

    /// <summary>
    /// Static, so the table outlives SDKInterface.Reset and serves a later instance too. That works
    /// because the handlers hold no instance and look up SDKCallback.Instance when they run.
    /// </summary>
    private static Dictionary<string, Action<string?>>? m_dicMethod;

    public SDKInterfacePc() => Log.Info("------SDKInterfacePc-------");

    public override void Init()
    {
        Log.Info("-----SDKInterfacePc Init-----");
        SDKCall(InfoConfig.init, null);
    }

    public override void SDKCall(string? method, string? strJson)
    {
        // A dictionary lookup throws on a null key, so without this check a null method would be
        // logged as an error.
        if (method == null)
        {
            return;
        }
        try
        {
            m_dicMethod ??= Build();
            if (m_dicMethod.TryGetValue(method, out var action))
            {
                action(strJson);
            }
        }
        catch (Exception e)
        {
            Log.Error("--> SDK_CallPC --> Error: " + e);
        }
    }

    public override string SDKCallWithReturn(string? method, string? strJson)
    {
        try
        {
            return method switch
            {
                null => string.Empty,
                InfoConfig.getTextFromClipboard => AppInfo.Clipboard,
                InfoConfig.getKeyboardHeight => KeyboardHeightAnswer,
                InfoConfig.getUUID => AppInfo.DeviceUniqueIdentifier,
                InfoConfig.getSdkInfo => new JsonObject
                {
                    [InfoConfig.game_channel_id] = string.Empty,
                    [InfoConfig.channel_id] = string.Empty,
                    [InfoConfig.game_id] = string.Empty,
                }.ToJsonString(),
                _ => string.Empty,
            };
        }
        catch (Exception e)
        {
            Log.Error("--> SDK_CallPC --> Error: " + e);
            return string.Empty;
        }
    }

    /// <summary>
    /// The order of the names passed to SDKLocalLogin.Answer is the order of the members in the
    /// login JSON. A name it doesn't know makes it throw, which SDKCall logs, and then no login
    /// answer is sent.
    /// </summary>
    private static Dictionary<string, Action<string?>> Build() => new()
    {
        [InfoConfig.login] = _ => SDKCallback.Instance.LoginSus(SDKLocalLogin.Answer(
            SDKLocalLogin.uid, SDKLocalLogin.user_name, SDKLocalLogin.isUseSDK, SDKLocalLogin.game_id,
            SDKLocalLogin.channel_id, SDKLocalLogin.game_channel_id, SDKLocalLogin.session_id)),
        [InfoConfig.logout] = _ => SDKCallback.Instance.LogOut(null),
        [InfoConfig.exit] = _ => SDKCallback.Instance.ShowExitUI(null),
        [InfoConfig.buy] = _ => SDKCallback.Instance.PayBack(InfoConfig.LocalPayAnswer),
        [InfoConfig.facebookShare] = _ => SDKCallback.Instance.FacebookShareBack(InfoConfig.LocalShareAnswer),
        [InfoConfig.requestStoragePermission] = _ => SDKCallback.Instance.OnGetStoragePermisson(null),
        [InfoConfig.UserFeedback] = _ => FirstFeedback(),
        [InfoConfig.copyTextToClipboard] = text => AppInfo.Clipboard = text ?? string.Empty,
    };

    /// <summary>There is no feedback screen here; the first request still asks for the permission once.</summary>
    private static void FirstFeedback()
    {
        if (AppInfo.Store.GetInt(InfoConfig.hasRequestStorge) != 0)
        {
            return;
        }
        Log.Info("=======================");
        // This re-enters SDKCall and reaches the table's storage permission entry. The nested call
        // logs its own exceptions, so the flag below is stored even if that handler fails, and
        // later feedback requests return early.
        SDKInterface.Instance.SDKCall(InfoConfig.requestStoragePermission, null);
        AppInfo.Store.SetInt(InfoConfig.hasRequestStorge, 1);
        AppInfo.Store.Save();
    }
}

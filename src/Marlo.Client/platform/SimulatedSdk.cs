/*
 * Maps each SDK method to an event with a JSON or empty payload, shaped by the device profile, and
 * sends it through NativeBridge. The result of a login or purchase is carried only by that event;
 * the return value of Call just says whether the name was recognised. LoginAnswer combines profile
 * data, a hash of the device id and random bytes. The order counter is the only state kept here
 * between calls.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// The publisher's SDK of the simulated phone. It answers the way the real one does: later, on the
/// receiver "VeldenSDK", with the JSON the scripts read. Accounts are per device; sessions per login.
/// </summary>
public sealed class SimulatedSdk
{
    private readonly DeviceProfile m_profile;
    /// <summary>
    /// Number of the last order, counted per instance from zero. The atomic increment keeps ids
    /// distinct when purchases arrive on several threads.
    /// </summary>
    private int m_intOrder;

    public SimulatedSdk(DeviceProfile profile) => m_profile = profile;

    /// <summary>Handles an SDK call; false for names the SDK does not answer (they are only recorded).</summary>
    public bool Call(string method, string arg)
    {
        switch (method)
        {
            case InfoConfig.init:
                Answer(InfoConfig.InitSus, new JsonObject { ["intResult"] = 1 }.ToJsonString());
                return true;
            case InfoConfig.login:
                // A refused login still returns true, because the call was handled; the refusal
                // shows only in the event.
                if (m_profile.isLoginRefused)
                {
                    Answer(InfoConfig.LoginFail, new JsonObject { ["intResult"] = 2, ["msg"] = "login refused" }.ToJsonString());
                }
                else
                {
                    Answer(InfoConfig.LoginSus, LoginAnswer());
                }
                return true;
            case InfoConfig.logout:
                Answer(InfoConfig.LogOut, string.Empty);
                return true;
            case InfoConfig.buy:
                // Every purchase takes a new number, whatever intPayResult says: "sim-1", then
                // "sim-2".
                Answer(InfoConfig.PayBack, new JsonObject
                {
                    ["intResult"] = m_profile.intPayResult,
                    ["orderId"] = "sim-" + Interlocked.Increment(ref m_intOrder),
                }.ToJsonString());
                return true;
            case InfoConfig.exit:
                Answer(InfoConfig.ShowExitUI, string.Empty);
                return true;
            case InfoConfig.facebookShare:
                Answer(InfoConfig.FacebookShareBack, new JsonObject { ["intResult"] = 1 }.ToJsonString());
                return true;
            case InfoConfig.sendFacebookInviteWithInviteIdArray:
                Answer(InfoConfig.FacebookInviteBack, new JsonObject { ["intResult"] = 1 }.ToJsonString());
                return true;
            case InfoConfig.facebookFriendsInGame:
                Answer(InfoConfig.FacebookFInGameBack, new JsonObject { ["friends"] = new JsonArray() }.ToJsonString());
                return true;
            case InfoConfig.facebookInvitableFriends:
                Answer(InfoConfig.FacebookCanInvateBack, new JsonObject { ["friends"] = new JsonArray() }.ToJsonString());
                return true;
            case InfoConfig.requestStoragePermission:
                Answer(InfoConfig.OnGetStoragePermisson, new JsonObject { ["granted"] = true }.ToJsonString());
                return true;
            // Handled without an event: the text is in the clipboard when the call returns.
            case InfoConfig.copyTextToClipboard:
                AppInfo.Clipboard = arg;
                return true;
            default:
                return false;
        }
    }

    private string LoginAnswer()
    {
        // If the channel info isn't a JSON object this is null, and the login still succeeds with
        // the three channel members empty.
        var channel = ParseObject(m_profile.strChannelInfo);
        // Without an account id in the profile, uid is "sim" plus the first 12 hex digits of the
        // device id's SHA-256, 15 characters in all, so the same device gets the same account. The
        // session's 16 random bytes become 32 hex digits.
        return new JsonObject
        {
            ["uid"] = m_profile.strAccountId ?? "sim" + Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(
                m_profile.strUUID ?? AppInfo.DeviceUniqueIdentifier)))[..12],
            // A fresh, unguessable session per login, as a real account service hands out.
            ["session_id"] = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
            ["isUseSDK"] = true,
            ["game_id"] = Text(channel, InfoConfig.game_id),
            ["channel_id"] = Text(channel, InfoConfig.channel_id),
            ["user_name"] = m_profile.strUserName,
            ["game_channel_id"] = Text(channel, InfoConfig.game_channel_id),
        }.ToJsonString();
    }

    /// <summary>
    /// Null covers two cases: text that doesn't parse, and valid JSON of another kind, such as an
    /// array.
    /// </summary>
    private static JsonObject? ParseObject(string text)
    {
        try
        {
            return JsonNode.Parse(text) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// A member that is missing, null or not a string gives an empty string instead of an
    /// exception; the number 7, for instance, is not converted to "7".
    /// </summary>
    private static string Text(JsonObject? json, string name) =>
        json?[name] is JsonValue value && value.TryGetValue<string>(out var text) ? text : string.Empty;

    private static void Answer(string method, string arg) => NativeBridge.SendAnswer(InfoConfig.VeldenSDK, method, arg);
}

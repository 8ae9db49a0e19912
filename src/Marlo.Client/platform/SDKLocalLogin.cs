using System.Globalization;
using System.Text.Json.Nodes;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.SDK;

/// <summary>
/// The login answer of a build without the publisher's SDK: one made-up account per installation, kept
/// in the store, so the game server sees the same player on every start.
/// </summary>
public static class SDKLocalLogin
{
    public const string uid = "uid";
    public const string session_id = "session_id";
    public const string isUseSDK = "isUseSDK";
    public const string game_id = "game_id";
    public const string channel_id = "channel_id";
    public const string user_name = "user_name";
    public const string game_channel_id = "game_channel_id";

    /// <summary>The stored account id, made (seconds since 1970 followed by 0..98) and stored when absent.</summary>
    public static string AccountId()
    {
        var store = AppInfo.Store;
        var id = store.GetString(InfoConfig.LoginAccId);
        if (string.IsNullOrEmpty(id))
        {
            id = EngineUtils.secondsOfUTCNow.ToString(CultureInfo.InvariantCulture)
                + Random.Shared.Next(0, 99).ToString(CultureInfo.InvariantCulture);
            store.SetString(InfoConfig.LoginAccId, id);
        }
        return id;
    }

    /// <summary>The answer's JSON with its members in <paramref name="order"/> (each variant has its own).</summary>
    public static string Answer(params string[] order)
    {
        var id = AccountId();
        var json = new JsonObject();
        foreach (var name in order)
        {
            json[name] = name switch
            {
                uid => id,
                session_id => "session_id",
                isUseSDK => false,
                game_id => "1",
                channel_id => "marlo",
                user_name => string.Empty,
                game_channel_id => "marlo",
                _ => throw new ArgumentException("not a login member: " + name, nameof(order)),
            };
        }
        return json.ToJsonString();
    }
}

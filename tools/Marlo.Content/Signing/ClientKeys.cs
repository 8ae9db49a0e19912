using System.Text.Json.Nodes;
using Marlo.Core;

namespace Marlo.Content;

/// <summary>The four client keys of a build (string, resource and script-bytes scramblers; list-server envelope).</summary>
public sealed record ClientKeys(string StringKey, string ResourceKey, string LuaBytesKey, string HttpPostKey)
{
    // A record would print its members; these are secrets.
    public override string ToString() => "ClientKeys { (not shown) }";

    public static ClientKeys Load(string path)
    {
        JsonObject? doc;
        try
        {
            doc = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            doc = null;
        }
        string Key(string name) => doc?[name] is JsonValue v && v.TryGetValue(out string? s) ? s : throw new ContentError($"{path}: \"{name}\" is missing");
        if (doc == null)
        {
            throw new ContentError($"{path} is not a JSON object");
        }
        var keys = new ClientKeys(Key("stringKey"), Key("resourceKey"), Key("luaBytesKey"), Key("httpPostKey"));
        // The client's own checks decide what a valid key is; their message names the setting, not the value.
        if (LoggedErrors.Capture(() => keys.ToSettings(string.Empty, "", "", "", ""), out var why) == null)
        {
            throw new ContentError($"{path}: a key has the wrong form ({why})");
        }
        return keys;
    }

    /// <summary>The package settings these keys and endpoints make, parsed back by the client's own reader.</summary>
    public ClientSettings? ToSettings(string publicKey, string listServerLan, string listServerWan, string reportUrlLan, string reportUrlWan) =>
        ClientSettings.Parse(ToJson(publicKey, listServerLan, listServerWan, reportUrlLan, reportUrlWan));

    public string ToJson(string publicKey, string listServerLan, string listServerWan, string reportUrlLan, string reportUrlWan) =>
        new JsonObject
        {
            ["stringKey"] = StringKey,
            ["resourceKey"] = ResourceKey,
            ["luaBytesKey"] = LuaBytesKey,
            ["httpPostKey"] = HttpPostKey,
            ["contentPublicKey"] = publicKey,
            ["listServerLan"] = listServerLan,
            ["listServerWan"] = listServerWan,
            ["reportUrlLan"] = reportUrlLan,
            ["reportUrlWan"] = reportUrlWan,
        }.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
}

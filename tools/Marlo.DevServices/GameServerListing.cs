using System.Text.Json.Nodes;

namespace Marlo.DevServices;

/// <summary>One entry of the server list the list server hands to the scripts (element 2 of its answer, as JSON text).</summary>
public sealed record GameServerListing(string Name, string Address, string State)
{
    public const string Open = "open";
    public const string Maintenance = "maintenance";

    /// <summary>The sample's list: one open realm on the sample game server and one shown as closed for maintenance.</summary>
    public static IReadOnlyList<GameServerListing> Sample(string address) =>
    [
        new("一区 晨曦 · Dawn", address, Open),
        new("二区 暮光 · Dusk", address, Maintenance),
    ];

    /// <summary>The list as the answer carries it: a JSON array of objects with "name", "address" and "state".</summary>
    public static string ToJson(IEnumerable<GameServerListing> list) =>
        new JsonArray(list.Select(s => (JsonNode?)new JsonObject
        {
            ["name"] = s.Name,
            ["address"] = s.Address,
            ["state"] = s.State,
        }).ToArray()).ToJsonString();
}

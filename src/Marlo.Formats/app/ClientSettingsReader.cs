using System.Text.Json;

namespace Marlo.Core;

/// <summary>
/// Reads the settings document the way the reflection-based serializer read it, without building that
/// serializer's metadata, which cost a cold start about 50 ms before the first frame: the members by their
/// exact names (the last of a repeated name wins), others skipped whatever they hold, members left out keep
/// their defaults, a null text is taken as null, and anything else of the wrong kind (a number for a text, a
/// text or a fraction for the frame limit, a root that is not an object) is a <see cref="JsonException"/>.
/// A document that is only null gives null.
/// </summary>
internal static class ClientSettingsReader
{
    public static ClientSettings? Read(string json)
    {
        using var document = JsonDocument.Parse(json);
        var root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the settings must be an object, not " + root.ValueKind);
        }
        var defaults = new ClientSettings();
        var stringKey = defaults.strStringKey;
        var resKey = defaults.strResKey;
        var luaBytesKey = defaults.strLuaBytesKey;
        var postKey = defaults.strHttpPostKey;
        var publicKey = defaults.strContentPublicKey;
        var listLan = defaults.strListServerLan;
        var listWan = defaults.strListServerWan;
        var reportLan = defaults.strReportUrlLan;
        var reportWan = defaults.strReportUrlWan;
        var maxFrame = defaults.intMaxFrameBytes;
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case "stringKey": stringKey = Text(member); break;
                case "resourceKey": resKey = Text(member); break;
                case "luaBytesKey": luaBytesKey = Text(member); break;
                case "httpPostKey": postKey = Text(member); break;
                case "contentPublicKey": publicKey = Text(member); break;
                case "listServerLan": listLan = Text(member); break;
                case "listServerWan": listWan = Text(member); break;
                case "reportUrlLan": reportLan = Text(member); break;
                case "reportUrlWan": reportWan = Text(member); break;
                case "maxFrameBytes":
                    if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out maxFrame))
                    {
                        throw new JsonException("maxFrameBytes must be a whole number");
                    }
                    break;
            }
        }
        return new ClientSettings
        {
            strStringKey = stringKey!,
            strResKey = resKey!,
            strLuaBytesKey = luaBytesKey!,
            strHttpPostKey = postKey!,
            strContentPublicKey = publicKey!,
            strListServerLan = listLan!,
            strListServerWan = listWan!,
            strReportUrlLan = reportLan!,
            strReportUrlWan = reportWan!,
            intMaxFrameBytes = maxFrame,
        };
    }

    // The member's name only, never its value: the values are keys.
    private static string? Text(JsonProperty member) => member.Value.ValueKind switch
    {
        JsonValueKind.String => member.Value.GetString(),
        JsonValueKind.Null => null,
        _ => throw new JsonException(member.Name + " must be a text"),
    };
}

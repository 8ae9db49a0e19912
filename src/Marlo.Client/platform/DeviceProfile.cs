using System.Text.Json;
using System.Text.Json.Serialization;

namespace Marlo.Core;

/// <summary>What a simulated phone answers: its channel information, build settings and storage.</summary>
public sealed class DeviceProfile
{
    /// <summary>The channel information JSON the package was built with.</summary>
    [JsonPropertyName("channelInfo")]
    public string strChannelInfo { get; init; } =
        "{\"channel_id\":\"1001\",\"game_channel_id\":\"1001\",\"game_id\":\"7\",\"sdk_name\":\"none\",\"sdk_id\":\"0\"}";

    /// <summary>The iOS app configuration JSON ("resultBack_..." members).</summary>
    [JsonPropertyName("appConfig")]
    public string strAppConfig { get; init; } =
        "{\"resultBack_createDataTime\":\"\",\"resultBack_netType\":\"lan\",\"resultBack_vesType\":\"debug\",\"resultBack_changeState\":\"true\",\"resultBack_loginWay\":\"false\"}";

    /// <summary>Free space in MiB to report instead of the real free space of the data folder's drive.</summary>
    [JsonPropertyName("freeDiskSpaceMb")]
    public long? lgFreeDiskSpaceMb { get; init; }

    /// <summary>A raw free-space answer (for devices that answer something that is not a number).</summary>
    [JsonPropertyName("freeDiskSpaceText")]
    public string? strFreeDiskSpaceText { get; init; }

    [JsonPropertyName("uuid")]
    public string? strUUID { get; init; }

    [JsonPropertyName("keyboardHeight")]
    public int intKeyboardHeight { get; init; }

    /// <summary>The system installer activity cannot be addressed directly (some vendors remove it).</summary>
    [JsonPropertyName("explicitInstallerMissing")]
    public bool isExplicitInstallerMissing { get; init; }

    /// <summary>The SDK account of the device; unset, one derived from the device identifier.</summary>
    [JsonPropertyName("accountId")]
    public string? strAccountId { get; init; }

    [JsonPropertyName("userName")]
    public string strUserName { get; init; } = "player";

    /// <summary>The SDK refuses every login (a banned account, no network on the account service).</summary>
    [JsonPropertyName("loginRefused")]
    public bool isLoginRefused { get; init; }

    /// <summary>The "intResult" of every payment answer.</summary>
    [JsonPropertyName("payResult")]
    public int intPayResult { get; init; } = 1;

    /// <summary>
    /// The profile in a file, strictly: a member this class does not know (a misspelt flag) is an error as
    /// well as an unreadable file, so a profile never silently does less than its author meant.
    /// </summary>
    public static DeviceProfile? Load(string path, out string? error)
    {
        try
        {
            error = null;
            return JsonSerializer.Deserialize<DeviceProfile>(File.ReadAllText(path), s_strict)
                ?? throw new JsonException("the file holds null, not a profile object");
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    private static readonly JsonSerializerOptions s_strict = new() { UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow };

    public static DeviceProfile? Load(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<DeviceProfile>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Engine.Log.Error("device profile unreadable: " + path + ", " + e.Message);
            return null;
        }
    }
}

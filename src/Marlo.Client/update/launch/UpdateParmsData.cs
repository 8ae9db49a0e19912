/*
 * Holds the launch settings in static properties and fills them from the platform the app runs on.
 * InitAppInfo is the way in: outside a debug app it gathers raw text values, from a
 * semicolon-separated file on Android or a JSON object on iPhone, and turns them into flags and
 * enum values. In a debug app that step is skipped and the settings stay as they stand;
 * ChoiceAppInfoView.OnGoClick writes four of them. Channel ids come afterwards from a separate
 * JSON text in both cases. Missing or unknown tags settle on LAN and Debug, and a switch counts as
 * on only when it reads "true".
 */
using System.Text.Json.Nodes;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>The launch parameters of this build, read once when the entry component is created.</summary>
public class UpdateParmsData
{
    /// <summary>The launch-parameter text the Android package carries beside its content.</summary>
    public const string ApkConfigName = "apk_config";

    /// <summary>
    /// Keys match by exact case, so "Stable" is not found and SetVersionType falls back to Debug.
    /// ChoiceAppInfoView passes "release_ftp" and "release_cdn" as literals; renaming either key
    /// here alone would silently turn its choice into Debug.
    /// </summary>
    public static readonly Dictionary<string, VersionType> dicVersionType = new(StringComparer.Ordinal)
    {
        ["release_ftp"] = VersionType.ReleaseFTP,
        ["release_cdn"] = VersionType.ReleaseCDN,
        ["copyright"] = VersionType.CopyRight,
        ["stable"] = VersionType.Stable,
        ["debug"] = VersionType.Debug,
    };

    private static readonly HostSlot<bool> isFirstEnterGameSlot = new(inherited: true);
    public static bool isFirstEnterGame { get => isFirstEnterGameSlot.Value; set => isFirstEnterGameSlot.Value = value; }
    private static readonly HostSlot<bool> isUpdateSlot = new(inherited: true);
    public static bool isUpdate { get => isUpdateSlot.Value; set => isUpdateSlot.Value = value; }
    private static readonly HostSlot<bool> isUseSDKSlot = new(inherited: true);
    public static bool isUseSDK { get => isUseSDKSlot.Value; set => isUseSDKSlot.Value = value; }
    private static readonly HostSlot<bool> isInWhiteListSlot = new(inherited: true);
    public static bool isInWhiteList { get => isInWhiteListSlot.Value; set => isInWhiteListSlot.Value = value; }
    private static readonly HostSlot<string> buildTimeSlot = new(() => string.Empty, inherited: true);
    public static string buildTime { get => buildTimeSlot.Value; set => buildTimeSlot.Value = value; }
    private static readonly HostSlot<string> strAppVersionSlot = new(() => string.Empty, inherited: true);
    public static string strAppVersion { get => strAppVersionSlot.Value; set => strAppVersionSlot.Value = value; }
    private static readonly HostSlot<string> strResVersionSlot = new(() => string.Empty, inherited: true);
    public static string strResVersion { get => strResVersionSlot.Value; set => strResVersionSlot.Value = value; }
    private static readonly HostSlot<string> strCodeVersionSlot = new(() => string.Empty, inherited: true);
    public static string strCodeVersion { get => strCodeVersionSlot.Value; set => strCodeVersionSlot.Value = value; }
    private static readonly HostSlot<string> strChanneldSlot = new(() => string.Empty, inherited: true);
    public static string strChanneld { get => strChanneldSlot.Value; set => strChanneldSlot.Value = value; }
    private static readonly HostSlot<string> strGameChanneldSlot = new(() => string.Empty, inherited: true);
    public static string strGameChanneld { get => strGameChanneldSlot.Value; set => strGameChanneldSlot.Value = value; }
    private static readonly HostSlot<string> strGameIdSlot = new(() => string.Empty, inherited: true);
    public static string strGameId { get => strGameIdSlot.Value; set => strGameIdSlot.Value = value; }
    private static readonly HostSlot<string> strSdkNameSlot = new(() => string.Empty, inherited: true);
    public static string strSdkName { get => strSdkNameSlot.Value; set => strSdkNameSlot.Value = value; }
    private static readonly HostSlot<string> strSdkIdSlot = new(() => string.Empty, inherited: true);
    public static string strSdkId { get => strSdkIdSlot.Value; set => strSdkIdSlot.Value = value; }
    private static readonly HostSlot<string> strStreamVesSlot = new(() => string.Empty, inherited: true);
    public static string strStreamVes { get => strStreamVesSlot.Value; set => strStreamVesSlot.Value = value; }
    private static readonly HostSlot<int> intPackageVesSlot = new(() => 2, inherited: true);
    public static int intPackageVes { get => intPackageVesSlot.Value; set => intPackageVesSlot.Value = value; }
    private static readonly HostSlot<NetworkType> networkTypeSlot = new(() => NetworkType.LAN, inherited: true);
    public static NetworkType networkType { get => networkTypeSlot.Value; set => networkTypeSlot.Value = value; }
    private static readonly HostSlot<VersionType> versionTypeSlot = new(() => VersionType.Debug, inherited: true);
    public static VersionType versionType { get => versionTypeSlot.Value; set => versionTypeSlot.Value = value; }

    public static string version => string.Format("{0}.{1}.{2}", strAppVersion, strResVersion, strCodeVersion);

    /// <summary>
    /// A value in the key-value store wins over the configured isPreCdn, and only 1 means true. It
    /// is looked up on each read, not kept.
    /// </summary>
    public static bool isPreServer => AppInfo.Store.GetInt(InfoConfig.isPreServer, AppDefConfig.Instance.isPreCdn) == 1;

    /// <summary>
    /// Only the exact text "wan" selects WAN; null, "WAN" or anything else gives LAN.
    /// </summary>
    public static void SetNetworkType(string? tag) => networkType = tag == "wan" ? NetworkType.WAN : NetworkType.LAN;

    public static NetworkType GetNetworkType() => networkType;

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key. Null and unknown
    /// tags both end as Debug.
    /// </summary>
    public static void SetVersionType(string? tag) =>
        versionType = tag != null && dicVersionType.TryGetValue(tag, out var value) ? value : VersionType.Debug;

    public static VersionType GetVersionType() => versionType;

    /// <summary>
    /// Works in a fixed order: build settings, channel ids, then the steps that depend on isUseSDK.
    /// The locals start with the values used on a platform with no branch here: LAN, Debug, and
    /// both switches off.
    /// </summary>
    public static void InitAppInfo()
    {
        if (!ApplicationStart.isDebugApp)
        {
            var build = string.Empty;
            var netTag = "lan";
            var vesTag = "debug";
            var updateSwitch = "false";
            var sdkSwitch = "false";
            if (AppInfo.Platform == DevicePlatform.Android)
            {
                // The order of the fields is the format. For example
                // "b1;wan;release_cdn;true;false;2" gives build time b1, WAN, ReleaseCDN, isUpdate
                // true, isUseSDK false and DownApp. An unreadable file becomes an empty text,
                // which splits into a single empty field, so the remaining settings keep their
                // defaults.
                var fields = (ReadApkConfig() ?? string.Empty).Replace("\r\n", string.Empty).Split(';');
                // The build writes six fields; a shorter text is a broken package, read as far as it goes.
                build = Field(fields, 0, build);
                netTag = Field(fields, 1, netTag);
                vesTag = Field(fields, 2, vesTag);
                updateSwitch = Field(fields, 3, updateSwitch);
                sdkSwitch = Field(fields, 4, sdkSwitch);
                // Only "2" selects the in-app package download; a missing field or another value
                // sends the user to the store. UpdateProcessView.OnClickDown reads this choice.
                AppDefConfig.updateAppType = Field(fields, 5, string.Empty) == "2" ? UpdateAppType.DownApp : UpdateAppType.GotoStore;
            }
            else if (AppInfo.Platform == DevicePlatform.IPhone)
            {
                // A null config is allowed: Text then yields empty strings, which the conversions
                // below turn into LAN, Debug and false, the same result as the defaults above.
                var config = ParseObject(PlatformIterface.Instance.GetAppConfig());
                build = Text(config, InfoConfig.resultBack_createDataTime);
                netTag = Text(config, InfoConfig.resultBack_netType);
                vesTag = Text(config, InfoConfig.resultBack_vesType);
                updateSwitch = Text(config, InfoConfig.resultBack_changeState);
                sdkSwitch = Text(config, InfoConfig.resultBack_loginWay);
            }
            buildTime = build;
            // The comparison is exact, so "True" or "1" leaves the switch off.
            isUpdate = updateSwitch == "true";
            isUseSDK = sdkSwitch == "true";
            SetNetworkType(netTag);
            SetVersionType(vesTag);
        }

        ReadChannelInfo(PlatformIterface.Instance.GetChannelInfo());

        // Has to follow the assignment of isUseSDK above. In a debug app the test uses the value
        // already held.
        if (!isUseSDK)
        {
            StaticInfoShow.Attach();
        }

        Log.Info(string.Format(
            "----ApplicationStart---- buildTime:{0}  networkType:{1}  versionType:{2}  isUpdate:{3}  isUseSDK:{4}",
            buildTime, networkType, versionType, isUpdate ? "True" : "False", isUseSDK ? "True" : "False"));
    }

    /// <summary>
    /// Copies the channel ids out of a JSON object. A null, empty or unparsable text leaves the
    /// values held so far untouched, while a parsed object overwrites them, with an empty string
    /// for a key it lacks.
    /// </summary>
    internal static void ReadChannelInfo(string? info)
    {
        if (string.IsNullOrEmpty(info))
        {
            return;
        }
        var channel = ParseObject(info);
        if (channel == null)
        {
            Log.Error("channel info is not a JSON object: " + info);
            return;
        }
        strChanneld = Text(channel, InfoConfig.channel_id);
        strGameChanneld = Text(channel, InfoConfig.game_channel_id);
        strGameId = Text(channel, InfoConfig.game_id);
        // The SDK name and id are read only when the object has more than three properties. With
        // just the three ids above, strSdkName and strSdkId keep their earlier values instead of
        // being emptied.
        if (channel.Count > 3)
        {
            strSdkName = Text(channel, InfoConfig.sdk_name);
            strSdkId = Text(channel, InfoConfig.sdk_id);
        }
    }

    /// <summary>The package's launch-parameter text, or null when it cannot be read.</summary>
    private static string? ReadApkConfig()
    {
        var path = FileUrl.ToLocalPath(AppInfo.PackagedDataPath) + "/" + ApkConfigName;
        // A missing file or denied access is logged and reported as null, which InitAppInfo treats
        // as an empty text, so start-up goes on with defaults. Other exceptions pass through to
        // the caller.
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("load apk_config fail:" + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The fallback covers only a field beyond the end of the array; a field that is present but
    /// empty is returned empty.
    /// </summary>
    private static string Field(string[] fields, int index, string fallback) => index < fields.Length ? fields[index] : fallback;

    /// <summary>
    /// Gives null for empty text, for malformed JSON and for valid JSON of another kind, such as
    /// "[1]", so callers need a single null check.
    /// </summary>
    private static JsonObject? ParseObject(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }
        try
        {
            return JsonNode.Parse(json) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// A missing key or a JSON null reads as an empty string. A value that is not a string is
    /// returned as its JSON text, so the number 12 gives "12", and a boolean true gives "true",
    /// which still satisfies the switch comparisons in InitAppInfo.
    /// </summary>
    private static string Text(JsonObject? obj, string key)
    {
        if (obj == null || !obj.TryGetPropertyValue(key, out var node) || node == null)
        {
            return string.Empty;
        }
        return node is JsonValue value && value.TryGetValue<string>(out var text) ? text : node.ToJsonString();
    }
}

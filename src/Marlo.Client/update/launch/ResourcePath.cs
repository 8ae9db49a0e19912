/*
 * Turns relative names into paths and URLs by putting a root in front of them: the package folder,
 * the data folder or the content server. The server side depends on state that starts empty.
 * Assigning an answer to strRequestListInfo fills the list URLs and may store the endpoint that
 * strRequestHttp returns from then on; SetCdnPath fills the two roots that serverPath chooses
 * between. Server URLs are therefore usable only after those roots are set.
 */
using System.Text.Json.Nodes;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// The package folder, the data folder and the content-network root, with the rules that turn relative
/// names into paths and URLs there. Relative names are appended unchanged, so they are case-sensitive.
/// </summary>
public static partial class ResourcePath
{
    /// <summary>Appended to every relative name.</summary>
    public const string assetBundleSuffix = "";

    public const string lzmaSuffix = ".7z";

    public const string strManifestFile = "manifestconfig";

    /// <summary>
    /// Each of these settings sits in a HostSlot, so it is held per host, not once for the process,
    /// and reads as an empty string until assigned.
    /// </summary>
    private static readonly HostSlot<string> resUrlNormalSlot = new(() => string.Empty, inherited: true);
    public static string resUrlNormal { get => resUrlNormalSlot.Value; set => resUrlNormalSlot.Value = value; }
    private static readonly HostSlot<string> resUrlPreSlot = new(() => string.Empty, inherited: true);
    public static string resUrlPre { get => resUrlPreSlot.Value; set => resUrlPreSlot.Value = value; }
    private static readonly HostSlot<string> loadAppUrlNormalSlot = new(() => string.Empty, inherited: true);
    public static string loadAppUrlNormal { get => loadAppUrlNormalSlot.Value; set => loadAppUrlNormalSlot.Value = value; }
    private static readonly HostSlot<string> loadAppUrlPreSlot = new(() => string.Empty, inherited: true);
    public static string loadAppUrlPre { get => loadAppUrlPreSlot.Value; set => loadAppUrlPreSlot.Value = value; }
    private static readonly HostSlot<string> strCdnListUrlSlot = new(() => string.Empty, inherited: true);
    public static string strCdnListUrl { get => strCdnListUrlSlot.Value; set => strCdnListUrlSlot.Value = value; }
    private static readonly HostSlot<string> strWiteListUrlSlot = new(() => string.Empty, inherited: true);
    public static string strWiteListUrl { get => strWiteListUrlSlot.Value; set => strWiteListUrlSlot.Value = value; }
    private static readonly HostSlot<string> m_strRequestListInfoSlot = new(() => string.Empty, inherited: true);
    private static string m_strRequestListInfo { get => m_strRequestListInfoSlot.Value; set => m_strRequestListInfoSlot.Value = value; }

    /// <summary>The package's platform folder: "/IOS/" on iOS, "/Android/" everywhere else.</summary>
    public static string streamingFilePath =>
        AppInfo.PackagedDataPath + (AppInfo.Platform == DevicePlatform.IPhone ? "/IOS/" : "/Android/");

    /// <summary>The package's platform folder as a URL for a web request (on Android the folder already is one).</summary>
    public static string streamingWwwPath => AppInfo.Platform switch
    {
        DevicePlatform.Android => AppInfo.PackagedDataPath + "/Android/",
        DevicePlatform.IPhone => "file://" + AppInfo.PackagedDataPath + "/IOS/",
        _ => "file:///" + AppInfo.PackagedDataPath + "/Android/",
    };

    public static string streamingWwwPathB => AppInfo.Platform switch
    {
        DevicePlatform.Android => AppInfo.PackagedDataPath + "/",
        DevicePlatform.IPhone => "file://" + AppInfo.PackagedDataPath + "/",
        _ => "file:///" + AppInfo.PackagedDataPath + "/",
    };

    /// <summary>The data folder, ending in "/".</summary>
    public static string localFilePath => AppInfo.PersistentDataPath + "/";

    public static string localWwwPath => "file://" + AppInfo.PersistentDataPath + "/";

    /// <summary>
    /// Chosen anew on each read, so a change of isPreServer affects the next URL built, not those
    /// already handed out.
    /// </summary>
    public static string serverPath => UpdateParmsData.isPreServer ? resUrlPre : resUrlNormal;

    /// <summary>
    /// The root already ends in "/", so names come without a leading one: with package folder "P"
    /// on iOS, "a/b" gives "P/IOS/a/b".
    /// </summary>
    public static string GetStreamFilePath(string name) => string.Format("{0}{1}{2}", streamingFilePath, name, assetBundleSuffix);

    public static string GetStreamWwwPath(string name) => string.Format("{0}{1}{2}", streamingWwwPath, name, assetBundleSuffix);

    public static string GetStreamWwwPathB(string name) => string.Format("{0}{1}{2}", streamingWwwPathB, name, assetBundleSuffix);

    public static string GetDecompressFilePath(string name) => string.Format("{0}{1}{2}", localFilePath, name, assetBundleSuffix);

    public static string GetDecompressWwwPath(string name) => string.Format("{0}{1}{2}", localWwwPath, name, assetBundleSuffix);

    /// <summary>
    /// The check value is only a query: "a.bin" with "1f" ends in "a.bin?1f", so a new value makes
    /// a new URL that a cache has not seen. A null value leaves a bare "?" at the end.
    /// </summary>
    public static string GetServerFilePath(string name, string? strCrc) =>
        string.Format("{0}{1}{2}?{3}", serverPath, name, assetBundleSuffix, strCrc);

    /// <summary>With the current time as the query, so no cache answers.</summary>
    public static string GetServerFilePath(string name) =>
        string.Format("{0}{1}{2}?{3}", serverPath, name, assetBundleSuffix, SecondsSince1970());

    /// <summary>
    /// Rounded to the nearest second, halves upward: 10.5 gives 11. Two calls that round to the
    /// same second give the same number.
    /// </summary>
    internal static long SecondsSince1970() =>
        (long)Math.Round((DateTime.UtcNow - EngineUtils._1970).TotalSeconds, MidpointRounding.AwayFromZero);

    /// <summary>
    /// Takes the part after the last dot, or after the last slash when there is no dot:
    /// "ui.main.Panel" and "ui/Panel" both give "Panel". Names must come without an extension,
    /// since "ui/Panel.lua" gives "lua".
    /// </summary>
    public static string GetLuaFileName(string fileName)
    {
        var dot = fileName.LastIndexOf('.');
        if (dot >= 0)
        {
            return fileName[(dot + 1)..];
        }
        var slash = fileName.LastIndexOf('/');
        return slash >= 0 ? fileName[(slash + 1)..] : fileName;
    }

    public static string GetLuaFilePath(string fileName) => string.Format("{0}/luabytes/{1}", localFilePath, GetLuaFileName(fileName));

    /// <summary>True when the data folder holds the file and it is not empty.</summary>
    public static bool ExitsLocalFile(string name)
    {
        // Exists is tested first because Length throws for a missing file.
        var info = new FileInfo(GetDecompressFilePath(name));
        return info.Exists && info.Length > 0;
    }

    /// <summary>
    /// A stored endpoint wins over the settings, which are read only when none is stored; that
    /// fallback ties this property to the main thread.
    /// </summary>
    public static string strRequestHttp => StoredRequestHttp() ?? strConfiguredRequestHttp;

    /// <summary>The list-server endpoint of the settings for the network type (main thread: it reads the scene's settings).</summary>
    internal static string strConfiguredRequestHttp => UpdateParmsData.networkType == NetworkType.LAN
        ? AppDefConfig.Instance.strRequestHttpLan
        : AppDefConfig.Instance.strRequestHttpWan;

    /// <summary>The endpoint an earlier answer stored, or null; reads only the store, so any thread may ask.</summary>
    internal static string? StoredRequestHttp()
    {
        var stored = AppInfo.Store.GetString(InfoConfig.strRequestInfoUrl, string.Empty);
        return AppInfo.Store.HasKey(InfoConfig.strRequestInfoUrl) && !string.IsNullOrEmpty(stored) ? stored : null;
    }

    public static string strRequestListInfo
    {
        get => m_strRequestListInfo;
        set
        {
            // The raw text is kept before parsing, so the getter returns even a rejected answer. A
            // partial answer also leaves its mark: if index 0 is a text but index 4 is missing,
            // strCdnListUrl is already new while strWiteListUrl and the stored endpoint keep their
            // old values.
            m_strRequestListInfo = value;
            // Fields are taken in order up to the first one that is missing or not a text.
            if (JsonText.Parse(value) is not JsonArray array
                || !SetField(array, 0, v => strCdnListUrl = v)
                || !SetField(array, 4, v => strWiteListUrl = v)
                || !JsonText.TryString(array, 9, out var next))
            {
                Log.Error("back RequestHttpInfo parms error:" + value);
                return;
            }
            // An empty text at index 9 leaves the endpoint stored earlier in force.
            if (!string.IsNullOrEmpty(next))
            {
                AppInfo.Store.SetString(InfoConfig.strRequestInfoUrl, next);
                AppInfo.Store.Save();
            }
        }
    }

    private static bool SetField(JsonArray array, int index, Action<string> set)
    {
        // A field that fails keeps its earlier value, and the false result stops the caller's
        // chain of conditions before later fields are touched.
        if (!JsonText.TryString(array, index, out var value))
        {
            return false;
        }
        set(value);
        return true;
    }

    public static string strCdnHttp => strCdnListUrl;

    public static string strWhiteListHttp => strWiteListUrl;

    public static void SetCdnPath(string rootNormal, string? rootPre)
    {
        // Without a rootPre both URLs share one root, and isPreServer then makes no difference to
        // serverPath.
        if (string.IsNullOrEmpty(rootPre))
        {
            rootPre = rootNormal;
        }
        Log.Info(string.Format("Set cnd root:{0} preRoot:{1}, isPresever:{2}", rootNormal, rootPre, UpdateParmsData.isPreServer ? "True" : "False"));
        string? form = AppInfo.Platform switch
        {
            DevicePlatform.Android => "http://{0}/Android/",
            DevicePlatform.IPhone => "http://{0}/IOS/",
            _ => null,
        };
        // Roots are given without scheme or trailing slash, as the form adds both. Other platforms
        // have no form, so the call leaves resUrlNormal and resUrlPre as they were.
        if (form != null)
        {
            resUrlNormal = string.Format(form, rootNormal);
            resUrlPre = string.Format(form, rootPre);
        }
    }

    /// <summary>
    /// Unlike SetCdnPath, nothing is filled in here: an empty urlPre stays empty, and GetLoadAppUrl
    /// returns it while isPreServer is set.
    /// </summary>
    public static void SetLoadAppUrl(string urlNormal, string urlPre)
    {
        loadAppUrlNormal = urlNormal;
        loadAppUrlPre = urlPre;
    }

    public static string GetLoadAppUrl() => UpdateParmsData.isPreServer ? loadAppUrlPre : loadAppUrlNormal;
}

using System.Collections;
using System.Text.Json.Nodes;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// Runs the content update between the list-server answer and the game start, and again after a return
/// to the login screen. One instance on the scene object "UpdateManager"; its class is the variant for
/// the platform and the update switch, chosen on first use.
/// </summary>
public partial class UpdateManager : Component
{
    public const string ObjectName = "UpdateManager";
    public const string luaFileName = "lua/lua";

    private static readonly HostSlot<UpdateManager?> instanceSlot = new();
    protected static UpdateManager? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }

    protected readonly UpdateStateMVo m_updateStateMVo = new();
    protected NetworkState m_networkState = NetworkState.Disable;
    protected float m_fltLuaTime;

    // The content network's version, asked for as soon as its address is known; the next version check takes it.
    private WebRequest? m_startedServerVersion;

    // The comparison's requests, sent ahead once the version answer says a comparison follows; or none.
    private ComparisonRequests? m_comparisonAhead;

    // The tables' read started ahead of the step that waits for it, or none.
    private FrameTask? m_startedTables;

    // Set by the run that reads the tables once the downloads are done: a comparison whose downloads all
    // went through starts that read while it saves the list, since it reads none of what the save writes.
    protected bool m_isTablesAfterDownload;

    public static UpdateManager Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed)
            {
                return instance;
            }
            var host = SceneObject.Find(ObjectName) ?? new SceneObject(ObjectName);
            host.KeepAcrossScenes();
            instance = host.GetComponent<UpdateManager>() ?? (UpdateManager)host.AddComponent(ChooseVariant());
            return instance;
        }
    }

    private static Type ChooseVariant()
    {
        if (AppInfo.IsMobile)
        {
            return UpdateParmsData.isUpdate ? typeof(WithUpdateManager) : typeof(WithoutUpdateManager);
        }
        return typeof(PcUpdateManager);
    }

    public UpdateStateMVo updateStateMVo => m_updateStateMVo;

    public NetworkState networkState => m_networkState;

    public IEnumerator Load(UpdateFinishCallback? callback) => new UpdateSteps(LoadSteps(callback));

    private IEnumerator LoadSteps(UpdateFinishCallback? callback)
    {
        StartTrace.Mark("update: load begins");
        yield return (object?)TakeStartedTables() ?? InitMaifestInfo();
        StartTrace.Mark("update: tables read");
        OnLoad(callback);
    }

    /// <summary>
    /// Starts reading the tables (merge configuration and dependencies) for the next step that reads them
    /// to take: they come from installed files only, so the start-up reads them while the list server answers.
    /// </summary>
    public void StartTables() => m_startedTables ??= StartSteps(InitMaifestInfo());

    protected FrameTask? TakeStartedTables()
    {
        var tables = m_startedTables;
        m_startedTables = null;
        return tables;
    }

    /// <summary>Starts a routine of the update that goes on in the same frame past every wait already over.</summary>
    protected FrameTask StartSteps(IEnumerator routine) => StartTask(new UpdateSteps(routine));

    public virtual void CompareVersion(Action<int> oncall, bool isFirst) => oncall(0);

    public virtual void CheckUpdate(int intLv, Action onCall) => onCall();

    public virtual void DownModuleRes(List<UpdateFileInfo> listRes, Action<int> onDownEnd) => onDownEnd(1);

    public virtual void OnLoad(UpdateFinishCallback? callback) => callback?.Invoke();

    protected void SetState(UpdateState state) => m_updateStateMVo.m_updateState = state;

    protected override void OnFrame() => AutoSaveAssetList(GameTime.SmoothDeltaTime);

    /// <summary>The version check: -1 a version file is missing, 1 a newer app, 2 content differs, 0 the same.</summary>
    public IEnumerator OnCompareVersion(Action<int> oncall, bool isFirst)
    {
        var started = GameTime.RealtimeSinceStartup;
        var read = new WaitForReadFile().ReadLocalPathString(UpdateFileDef.versionFileName, true, false);
        var localText = read.Text == null ? null : CleanVersion(read.Text);
        if (string.IsNullOrEmpty(localText))
        {
            Log.Info("no find the local version.txt");
            oncall(-1);
            yield break;
        }
        if (GameTime.RealtimeSinceStartup - started > 1.0f)
        {
            Log.Error("OnCompareVersion use too long time! 1");
        }
        started = GameTime.RealtimeSinceStartup;
        var loader = new StartedWwwLoader(ResourcePath.GetServerFilePath(UpdateFileDef.versionFileName), Interlocked.Exchange(ref m_startedServerVersion, null));
        yield return loader.LoadAsync(null, LoadType.Default);
        var serverText = loader.error == null ? CleanVersion(loader.text ?? string.Empty) : string.Empty;
        loader.Unload(true);
        var spent = GameTime.RealtimeSinceStartup - started;
        if (spent > 6.0f)
        {
            Log.Error("OnCompareVersion use too long time! 2:" + spent);
        }
        if (string.IsNullOrEmpty(serverText))
        {
            Log.Info("no find the server version.txt");
            oncall(-1);
            yield break;
        }
        Log.Info(string.Format("isPre:{0},localV:{1},serverV:{2}", UpdateParmsData.isPreServer ? "True" : "False", localText, serverText));
        oncall(CompareVersionTexts(localText, serverText));
    }

    /// <summary>
    /// The version check's result for two cleaned, non-empty version texts: 1 a newer app, 2 the resource
    /// or script parts differ, 0 the same.
    /// </summary>
    internal static int CompareVersionTexts(string localText, string serverText)
    {
        var local = localText.Split(':');
        var server = serverText.Split(':');
        if (HasNewApp(local[0], server[0]))
        {
            return 1;
        }
        return Part(local, 1) != Part(server, 1) || (local.Length >= 3 && Part(local, 2) != Part(server, 2)) ? 2 : 0;
    }

    /// <summary>True when any of the server's three numbers is greater than the local one at its place.</summary>
    public static bool HasNewApp(string strLocalVes, string strServerVes)
    {
        var local = strLocalVes.Split('.');
        var server = strServerVes.Split('.');
        for (var i = 0; i < 3; i++)
        {
            // A number that does not parse counts as 0, so a malformed text never stops the check.
            if (Number(server, i) > Number(local, i))
            {
                return true;
            }
        }
        return false;
    }

    private static int Number(string[] parts, int index) =>
        index < parts.Length && int.TryParse(parts[index], System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out var value) ? value : 0;

    private static string Part(string[] parts, int index) => index < parts.Length ? parts[index] : string.Empty;

    internal static string CleanVersion(string text) => text.Replace("\r\n", string.Empty).Replace("\n", string.Empty);

    /// <summary>Asks the white list and the content-network directory where this run's content lives.</summary>
    public IEnumerator RequestCdnInfo(bool isDesktopVariant = false)
    {
        StartTrace.Mark("update: directory steps begin");
        while (m_networkState == NetworkState.Disable)
        {
            if (AppInfo.Reachability == NetworkReachability.NotReachable)
            {
                Log.Info("---network is disconnect---");
                yield return null;
            }
            else
            {
                m_networkState = NetworkState.Enable;
            }
        }

        var type = AppInfo.Platform switch
        {
            DevicePlatform.IPhone => "ios",
            DevicePlatform.Android => "android",
            _ => isDesktopVariant ? "android" : "exe",
        };
        var dirType = AppInfo.Platform switch
        {
            DevicePlatform.Android => "android",
            DevicePlatform.IPhone => "ios",
            _ => "exe",
        };
        var cdnHttp = ResourcePath.strCdnHttp;
        var channel = UpdateParmsData.strGameChanneld;
        var isFtp = UpdateParmsData.versionType == VersionType.ReleaseFTP;
        var uuid = PlatformIterface.Instance.GetUUID();
        // The package's version, which the directory request names, is read while the white list answers,
        // and the directory is asked as soon as both are in.
        var requests = new DirectoryRequests(string.Format("{0}?type=" + type, ResourcePath.strWhiteListHttp),
            ResourcePath.GetStreamWwwPath(UpdateFileDef.versionFileName), uuid, UpdateParmsData.isInWhiteList,
            (isListed, version) => cdnHttp + string.Format("?type=" + dirType + "&channel={0}&test={1}&ver={2}",
                channel, isListed || isFtp ? 1 : 0, version));
        yield return requests;
        using (var white = requests.white)
        {
            if (white.Error != null)
            {
                Log.Info("request whitelist http fail:" + white.Error);
            }
            switch (DirectoryRequests.ListsDevice(white.Text, uuid))
            {
                case null:
                    Log.Error("back whiteList parms error:" + white.Text);
                    break;
                case true:
                    UpdateParmsData.isInWhiteList = true;
                    break;
            }
        }
        using (var versionRead = requests.version)
        {
            if (versionRead.Error != null)
            {
                Log.Info("E:" + versionRead.Url);
                Log.Info("E:" + versionRead.Error);
            }
        }

        using var cdn = requests.directory;
        var url = cdn.Url;
        if (cdn.Error != null)
        {
            UpdateParmsData.isUpdate = false;
            Log.Info(url + ":request cnd http fail:" + cdn.Error);
            yield break;
        }
        Log.Info(url + "===request cdn=" + cdn.Text);
        ApplyDirectoryAnswer(cdn.Text);
    }

    /// <summary>Takes the content roots and app-package URLs from the directory's answer; all or nothing.</summary>
    internal static bool ApplyDirectoryAnswer(string? text)
    {
        if (JsonText.Parse(text) is not JsonObject answer
            || !PickApkUrl(answer["apk_url"], out var apk)
            || !PickApkUrl(answer["pre_apk_url"], out var preApk)
            || !JsonText.TryString(answer["cdn_domain"], out var domain)
            || !JsonText.TryOptionalString(answer["pre_cdn_domain"], out var preDomain))
        {
            Log.Error("back cdn parms error:" + text);
            return false;
        }
        ResourcePath.SetCdnPath(domain, preDomain);
        ResourcePath.SetLoadAppUrl(apk, preApk);
        return true;
    }

    /// <summary>
    /// One entry drawn from 0 to count-2: the directory lists the fallback package last and it is never
    /// chosen when there is another. An empty array gives "".
    /// </summary>
    private static bool PickApkUrl(JsonNode? node, out string url)
    {
        url = string.Empty;
        // A value that is not an array counts as no package, as an empty one does.
        if (node is not JsonArray urls || urls.Count == 0)
        {
            return true;
        }
        var index = urls.Count == 1 ? 0 : Random.Shared.Next(0, urls.Count - 1);
        return JsonText.TryOptionalString(urls[index], out url);
    }

    /// <summary>
    /// Called once the installed version text is final (written by the unpack, or checked): the content
    /// network's version, asked for earlier, is compared with it as soon as it answers, and when a
    /// comparison will follow, the list, its signature and the version are asked for there and then.
    /// </summary>
    protected void StartListRequestsAhead(string localText)
    {
        if (Volatile.Read(ref m_startedServerVersion) is not { } serverVersion || string.IsNullOrEmpty(localText))
        {
            return;
        }
        m_comparisonAhead?.Close();
        m_comparisonAhead = ComparisonRequests.After(serverVersion, localText);
    }

    /// <summary>The requests sent ahead for this comparison, once; null when none were.</summary>
    private (SignedListRequests list, WebRequest version)? TakeComparisonRequests()
    {
        var ahead = m_comparisonAhead;
        m_comparisonAhead = null;
        return ahead?.Take();
    }

    /// <summary>Stops requests sent ahead for a comparison that will not run.</summary>
    protected void CloseComparisonRequests()
    {
        m_comparisonAhead?.Close();
        m_comparisonAhead = null;
    }

    /// <summary>Asks for the content network's version now, for the next version check to take.</summary>
    protected void StartServerVersionRequest()
    {
        var request = WebRequest.Get(ResourcePath.GetServerFilePath(UpdateFileDef.versionFileName)).Send();
        Interlocked.Exchange(ref m_startedServerVersion, request)?.Dispose();
    }
}

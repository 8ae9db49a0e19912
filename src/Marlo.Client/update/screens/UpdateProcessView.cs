using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Resource;

/// <summary>
/// The update progress screen: background picture, tip line, progress bar and the two-button alert. It
/// shows the update controller's progress record, refreshing on every second frame.
/// </summary>
public class UpdateProcessView : Component
{
    public const float BytesPerMegabyte = 1048576f;
    public const string LoadingPicture = "icon_loading.jpg";

    private static readonly HostSlot<UpdateProcessView?> m_instanceSlot = new();
    private static UpdateProcessView? m_instance { get => m_instanceSlot.Value; set => m_instanceSlot.Value = value; }

    // A load of the screen under way in this host: the record to show and the calls made meanwhile.
    private sealed class ScreenLoad
    {
        public UpdateStateMVo? Mvo;
        public readonly List<Action?> Calls = new();
    }

    private static readonly HostSlot<ScreenLoad?> s_loadSlot = new();

    private UpdateStateMVo m_updateStateMvo = new();
    private UiLabel? m_updateTipsLabel;
    private UiSprite? m_spProcess;
    private UpdateProcessAlert m_alertWidget = new();
    private float m_fltRate = BytesPerMegabyte;
    private float m_fltAppRate = BytesPerMegabyte;
    private float m_fltEndTime;
    private int m_stepUpdate;
    private bool m_hasUnload;
    private UpdateState m_shownState = UpdateState.Null;

    /// <summary>The screen on display, or none.</summary>
    public static UpdateProcessView? instance => m_instance;

    public UpdateStateMVo updateStateMvo
    {
        get => m_updateStateMvo;
        set => m_updateStateMvo = value;
    }

    public UiLabel? updateTipsLabel => m_updateTipsLabel;

    public UiSprite? spProcess => m_spProcess;

    public UpdateProcessAlert alertWidget => m_alertWidget;

    public float fltRate => m_fltRate;

    public static void Init(UpdateStateMVo mvo, Action? call)
    {
        var loading = s_loadSlot.Value;
        if (loading != null)
        {
            // A second screen is never made: the one on its way (until its picture is in, too) shows this
            // record, and the call waits for it as well.
            loading.Mvo = mvo;
            loading.Calls.Add(call);
            return;
        }
        if (Component.IsAlive(m_instance))
        {
            m_instance!.m_updateStateMvo = mvo;
            m_instance.SceneObject.SetActive(true);
            call?.Invoke();
            return;
        }
        var load = new ScreenLoad { Mvo = mvo };
        load.Calls.Add(call);
        s_loadSlot.Value = load;
        UIModelManager.Instance.GetUIObject(UpdateManager.UpdateViewPath, (obj, _) =>
        {
            if (obj is not SceneObject screen)
            {
                // Without its screen the update still has to go on.
                EndLoad(load);
                return;
            }
            StartTrace.Mark("screen: template in");
            var view = screen.AddComponent<UpdateProcessView>();
            view.m_updateStateMvo = load.Mvo ?? mvo;
            var bg = RkUICommonTools.GetChild(screen, "Bg")?.GetComponent<UiTexture>();
            if (bg == null)
            {
                // No picture to wait for: the screen shows as it is.
                screen.SetActive(true);
                EndLoad(load);
                return;
            }
            IconModelPool.Instance.GetIconTexture2D(ResourcePath.GetStreamWwwPathB(LoadingPicture), bg, _ =>
            {
                if (SceneObject.IsAlive(screen))
                {
                    // The record handed over last, also by an Init made while the picture was read.
                    view.m_updateStateMvo = load.Mvo ?? view.m_updateStateMvo;
                    screen.SetActive(true);
                }
                StartTrace.Mark("screen: picture in");
                EndLoad(load);
            }, false);
        }, null, false, null);
    }

    /// <summary>Ends the load under way: every call made while it ran, in the order made.</summary>
    private static void EndLoad(ScreenLoad load)
    {
        var calls = load.Calls.ToArray();
        load.Calls.Clear();
        if (s_loadSlot.Value == load)
        {
            s_loadSlot.Value = null;
        }
        foreach (var call in calls)
        {
            call?.Invoke();
        }
    }

    public static void Destroy()
    {
        if (Component.IsAlive(m_instance))
        {
            SceneObject.Destroy(m_instance!.SceneObject);
        }
    }

    protected override void OnCreate()
    {
        m_instance = this;
        m_updateTipsLabel = RkUICommonTools.GetChild(SceneObject, "BarLabel")?.GetComponent<UiLabel>();
        m_spProcess = RkUICommonTools.GetChild(SceneObject, "Bar")?.GetComponent<UiSprite>();
        if (m_spProcess != null)
        {
            m_spProcess.FillAmount = 0f;
            m_spProcess.SceneObject.SetActive(false);
        }
        m_alertWidget.Load(RkUICommonTools.GetChild(SceneObject, "ObjAlert"), OnClickDown, OnClickQuit);
    }

    protected override void OnEnabled()
    {
        m_hasUnload = false;
        m_fltEndTime = 0f;
    }

    protected override void OnFrame()
    {
        if (!m_hasUnload)
        {
            m_hasUnload = true;
            UIModelManager.Instance.UnLoad(UpdateManager.UpdateViewPath, false);
        }
        if (m_updateTipsLabel == null)
        {
            return;
        }
        m_stepUpdate += 1;
        if ((m_stepUpdate & 1) == 0)
        {
            return;
        }
        var state = m_updateStateMvo.m_updateState;
        Show(m_updateStateMvo);
        if (state != m_shownState)
        {
            // A picture of each state as it first appears, for the window backend to save when asked to.
            m_shownState = state;
            ScreenCapture.Request("update-" + state.ToString().ToLowerInvariant());
        }
    }

    private void Show(UpdateStateMVo mvo)
    {
        var tips = AppDefConfig.Instance;
        switch (mvo.m_updateState)
        {
            case UpdateState.Connecting:
                SetTips(tips.strTipsLink);
                break;
            case UpdateState.StartDownApp:
                SetTips(tips.strTipsPrepareApp);
                m_alertWidget.SetState(UpdateState.StartDownApp);
                m_alertWidget.Open();
                break;
            case UpdateState.DownAppUpdating:
                var down = DownApk.Instance;
                if (down.IsDone)
                {
                    down.OnDownloadEnd();
                    mvo.m_updateState = UpdateState.DownAppEnd;
                    break;
                }
                ShowBar(true);
                SetTips(string.Format(tips.strTipsDownApp,
                    (down.GetCurFileSize() / m_fltAppRate).ToString("f2"), (down.GetTotalFileSize() / m_fltAppRate).ToString("f2")));
                SetFill(down.GetProgress());
                break;
            case UpdateState.DownAppEnd:
                SetTips(tips.strTipsDownAppEnd);
                SetFill(1f);
                break;
            case UpdateState.Uncompress:
                var total = mvo.m_totalUncompressSize;
                SetTips(string.Format(tips.strTipsUnpress, total == 0 ? 0 : (int)((long)mvo.m_currentUncompressSize * 100 / total)));
                ShowBar(false);
                break;
            case UpdateState.CheckUpdate:
                SetTips(tips.strTipsCheckUpdate);
                break;
            case UpdateState.Updating:
                ShowBar(true);
                SetTips(string.Format(tips.strTipsDownRes, mvo.m_currentUpdateCount, mvo.m_totalUpdateCount));
                SetFill(mvo.m_totalUpdateSize == 0 ? 1f : Math.Min(1f, (mvo.m_currentUpdateSize + mvo.m_receivingUpdateSize) * 100 / mvo.m_totalUpdateSize / 100f));
                break;
            case UpdateState.End:
                SetFill(1f);
                SetTips(tips.strTipsDownResEnd);
                m_fltEndTime += GameTime.SmoothDeltaTime;
                if (m_fltEndTime >= 1.0f)
                {
                    m_fltEndTime = 0f;
                    Destroy();
                }
                break;
            case UpdateState.NoFreeSpace:
                m_alertWidget.SetState(UpdateState.NoFreeSpace);
                m_alertWidget.Open();
                break;
        }
    }

    private void SetTips(string text) => m_updateTipsLabel!.Text = text;

    private void ShowBar(bool show) => m_spProcess?.SceneObject.SetActive(show);

    private void SetFill(float fill)
    {
        if (m_spProcess != null)
        {
            m_spProcess.FillAmount = fill;
        }
    }

    /// <summary>The local file name of an app package: the URL's file name with the app version before ".apk"; none without ".apk".</summary>
    public static string? AppFileName(string url, string appVersion)
    {
        var name = url[(url.LastIndexOf('/') + 1)..];
        var apk = name.LastIndexOf(".apk", StringComparison.Ordinal);
        return apk < 0 ? null : name[..apk] + appVersion + ".apk";
    }

    public void OnClickDown()
    {
        var url = ResourcePath.GetLoadAppUrl();
        if (AppDefConfig.updateAppType != UpdateAppType.DownApp)
        {
            AppInfo.OpenUrl(url);
            return;
        }
        var fileName = AppFileName(url, UpdateParmsData.strAppVersion);
        if (fileName == null)
        {
            // Without a package file name there is nothing to save to: hand the link to the system instead.
            Log.Error("app url has no .apk file:" + url);
            AppInfo.OpenUrl(url);
            return;
        }
        m_updateStateMvo.m_updateState = UpdateState.DownAppUpdating;
        DownApk.Instance.Begin(url, fileName);
        m_alertWidget.Close();
    }

    public void OnClickQuit() => AppInfo.Quit();

    protected override void OnDestroyed()
    {
        if (m_instance == this)
        {
            m_instance = null;
        }
        DownApk.Instance.DestroyDown();
        Bundle.UnloadUnusedAssets();
        GC.Collect();
    }
}

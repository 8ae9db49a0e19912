/*
 * Runs two kinds of download through one shared DownResHelper. StartSilentDown starts a task that
 * fetches the signed background list, reduces it to the missing files and repeats failed ones
 * until none is left; OnDownEnd then stores the version, so that a later start can skip the work.
 * DownFile and DownFileSyn serve names asked for during play, which must pass the name checks
 * first. Meanwhile OnFrame measures the frame rate and sets how many downloads may run at once.
 */
using System.Collections;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// Fetches the files marked for background download while the game runs, with a concurrency that follows
/// the frame rate, and single missing bundles on demand for the loaders.
/// </summary>
public class SilentDownManager : Component
{
    public const string assetDownListFileName = UpdateFileDef.assetDownListName;
    public const float RetrySeconds = 2f;

    private static readonly HostSlot<SilentDownManager?> m_instanceSlot = new();
    private static SilentDownManager? m_instance { get => m_instanceSlot.Value; set => m_instanceSlot.Value = value; }

    /// <summary>
    /// True from the start of a background run until OnDownEnd or StopSilentDown.
    /// </summary>
    private bool m_isDowing;
    /// <summary>
    /// Null means that no usable list has arrived yet; an empty list means that nothing is missing.
    /// </summary>
    private List<UpdateFileInfo>? m_listResDown;
    private DownResHelper? m_downHelper;
    public double renderInterval = 0.5;
    public double renderLastInterval;
    public int renderFrames;
    public double renderfps;
    private int m_intTotalNum = 1;
    private int m_intCurNum;

    public static SilentDownManager Instance
    {
        get
        {
            // A destroyed component is not handed out again; a new lookup replaces it.
            if (m_instance != null && !m_instance.IsDestroyed)
            {
                return m_instance;
            }
            var host = SceneObject.Find(UpdateManager.ObjectName) ?? new SceneObject(UpdateManager.ObjectName);
            host.KeepAcrossScenes();
            m_instance = host.GetOrAddComponent<SilentDownManager>();
            return m_instance;
        }
    }

    public int intLimitDownCount
    {
        // The limit is static on DownResHelper, so it is not tied to one helper and outlives a
        // replaced one.
        get => DownResHelper.intMultiCount;
        set => DownResHelper.intMultiCount = value;
    }

    public int intTotalNum => m_downHelper?.IntTotalCount ?? 0;

    /// <summary>The current and total counts of the running manager, (0, 0) when there is none; never creates one.</summary>
    public static (int Current, int Total) Counts() =>
        m_instance != null && !m_instance.IsDestroyed ? (m_instance.intCurNum, m_instance.intTotalNum) : (0, 0);

    public int intCurNum => m_intCurNum;

    public bool isDowing => m_isDowing;

    public DownResHelper? downHelper => m_downHelper;

    public void StartSilentDown(bool isAlwayGetDownList)
    {
        // With updates off no list is fetched, but a helper is still made so that DownFile has
        // somewhere to queue.
        if (!UpdateParmsData.isUpdate)
        {
            m_downHelper ??= NewHelper();
            return;
        }
        m_downHelper = NewHelper();
        var store = AppInfo.Store;
        // Skips the run when the version stored at the last completed one equals the current
        // version. With "7" stored and "7" current nothing is fetched; once the current one is
        // "8", the list is fetched again. isAlwayGetDownList overrides this.
        if (store.HasKey(InfoConfig.SilentDownNumber)
            && store.GetString(InfoConfig.SilentDownNumber) == store.GetString(InfoConfig.VersionNumber)
            && !isAlwayGetDownList)
        {
            m_isDowing = false;
            return;
        }
        m_isDowing = true;
        // Starts low; OnFrame replaces the value at its next measurement.
        intLimitDownCount = 2;
        StartTask(OnStartSilentDown(OnDownEnd));
    }

    public void StopSilentDown()
    {
        // With no background run active the helper is kept, since on-demand downloads may be using
        // it.
        if (!m_isDowing)
        {
            return;
        }
        m_downHelper = null;
        StopAllTasks();
        m_isDowing = false;
    }

    /// <summary>
    /// Queues the names that pass the checks, have location 1 and are not in the local folder yet;
    /// the others are skipped one by one. It needs an existing helper, from StartSilentDown or
    /// DownFileSyn, and does not create one.
    /// </summary>
    public void DownFile(string[] files)
    {
        var list = new List<UpdateFileInfo>();
        foreach (var name in files)
        {
            if (!PathGuard.CheckListName(name, true, "background download") || UpdateManager.IsRefusedOnDemand(name))
            {
                continue;
            }
            if (UpdateManager.Instance.GetResLocation(name) == 1 && !ResourcePath.ExitsLocalFile(name))
            {
                list.Add(OnDemandEntry(name));
            }
        }
        if (list.Count > 0 && m_downHelper != null)
        {
            m_downHelper.InsertDownList(list, 0, false);
        }
    }

    /// <summary>Fetches one file now, or waits (at most 5 s) for the download of it already under way.</summary>
    public IEnumerator DownFileSyn(string file)
    {
        if (!PathGuard.CheckListName(file, true, "on-demand download") || UpdateManager.IsRefusedOnDemand(file))
        {
            yield break;
        }
        // Loaders may ask before any background run has started, so the helper is made here when
        // needed.
        m_downHelper ??= NewHelper();
        var helper = m_downHelper;
        // A second transfer of the same file is avoided by waiting for the first. The wait can
        // also end by its time limit, so its return does not prove that the file is there.
        if (helper.GetDownningFileInfo(file) != null)
        {
            yield return new WaitForFileDown(file, 5);
            yield break;
        }
        var entry = OnDemandEntry(file);
        // Taken out of the queue first, so that the file loaded here is not fetched a second time
        // from there.
        helper.RemoveDownFile(file);
        yield return helper.Load(entry);
    }

    private IEnumerator OnStartSilentDown(Action onEnd)
    {
        // A local reference, because StopSilentDown sets the field to null.
        var helper = m_downHelper!;
        m_listResDown = null;
        // A failed fetch, a failed decode and a refused list all leave the field null, and each
        // leads to another try after RetrySeconds.
        while (m_listResDown == null)
        {
            yield return GetDownFileList();
            if (m_listResDown == null)
            {
                yield return new RealDelay(RetrySeconds);
            }
        }
        var list = m_listResDown;
        // A failed download marks its entry "0"; the retry must check against the published MD5 again.
        var published = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var entry in list)
        {
            published[entry.name ?? string.Empty] = entry.md5;
        }
        m_intTotalNum = list.Count;
        if (list.Count == 0)
        {
            onEnd();
            yield break;
        }
        // Each round downloads the list, then checks the failures again and keeps those still
        // missing. If 2 of 10 files fail and one of them proves present, the next round has one
        // entry.
        while (true)
        {
            helper.InsertDownList(list, 0, false);
            yield return helper;
            if (helper.listFail.Count == 0)
            {
                break;
            }
            yield return new RealDelay(RetrySeconds);
            // Works on a copy, so clearing listFail below does not empty the list being checked.
            var stillMissing = new WaitForGetDownList(new List<UpdateFileInfo>(helper.listFail));
            yield return stillMissing;
            helper.listFail.Clear();
            list = stillMissing.downList;
            foreach (var entry in list)
            {
                if (published.TryGetValue(entry.name ?? string.Empty, out var md5))
                {
                    entry.md5 = md5;
                }
            }
            m_intTotalNum = list.Count;
            if (list.Count == 0)
            {
                break;
            }
        }
        // Comes after the loop, so the asset list is not written while listed files are still
        // missing.
        var save = new LockWaitforFileWrite(ResourcePath.GetDecompressFilePath(UpdateFileDef.resAssetListName), UpdateManager.Instance.dataFileVersion);
        yield return save;
        if (!string.IsNullOrEmpty(save.error))
        {
            Log.Error("save assetlist File failed! 3" + save.error);
        }
        onEnd();
    }

    private IEnumerator GetDownFileList()
    {
        byte[]? bytes = null;
        // The callback hands over the bytes; if they stay null, the method ends without a list and
        // the caller tries again.
        yield return UpdateManager.Instance.FetchSignedList(assetDownListFileName, b => bytes = b);
        if (bytes == null)
        {
            yield break;
        }
        var decode = new WaitForSerialze<UpdateFileInfoList>(bytes);
        yield return decode;
        if (decode.tObj == null)
        {
            yield break;
        }
        if (!IsTrustedDownList(decode.tObj.listResDown))
        {
            yield break;
        }
        // Reduces the published list to the entries that still need downloading.
        var missing = new WaitForGetDownList(decode.tObj.listResDown);
        yield return missing;
        m_listResDown = missing.downList;
    }

    /// <summary>
    /// A background list that names a script, a table, a control file of the data folder or a name in
    /// any but its plain form was not made by the builder: none of its entries is taken, and it is
    /// fetched again later like a list that did not arrive.
    /// </summary>
    private static bool IsTrustedDownList(List<UpdateFileInfo> entries)
    {
        // The loop goes on after a bad entry, so the log shows each script name and not just the
        // first.
        var trusted = true;
        foreach (var entry in entries)
        {
            var name = entry.name ?? string.Empty;
            // The flag and the name are tested separately, since an entry can be flagged as a
            // script under a name that does not look like one.
            if (entry.isLua || PathGuard.IsScriptName(name))
            {
                Log.Error("background list names a script, dropped: " + PathGuard.Printable(name));
            }
            if (!PathGuard.CheckListName(name, false, "background list") || entry.isLua)
            {
                trusted = false;
            }
        }
        if (!trusted)
        {
            Log.Error("background list refused: it names files that only the signed asset list may bring");
        }
        return trusted;
    }

    private void OnDownEnd()
    {
        m_isDowing = false;
        // Records the version that StartSilentDown compares with; without it the next start would
        // fetch the list again.
        AppInfo.Store.SetString(InfoConfig.SilentDownNumber, AppInfo.Store.GetString(InfoConfig.VersionNumber));
        AppInfo.Store.Save();
        Log.Info("has down res sus!!!!!");
    }

    private void OnDownProcess(int intNum, int intHasDown, UpdateFileInfo file) => m_intCurNum = intHasDown;

    private DownResHelper NewHelper() => new(this, UpdateManager.Instance.dataFileVersion, OnDownProcess);

    /// <summary>
    /// A caller on demand gives just a name, so there is no listed MD5 to compare, and the
    /// NoCompareMd5 flag says so.
    /// </summary>
    private static UpdateFileInfo OnDemandEntry(string name) => new()
    {
        name = name,
        size = 0,
        md5 = string.Empty,
        location = UpdateFileTag.InLocalPath | UpdateFileTag.NoCompareMd5,
    };

    protected override void OnFrame()
    {
        renderFrames++;
        var now = GameTime.RealtimeSinceStartup;
        // Averages over at least half a second, so one slow frame does not swing the limit. 24
        // frames in 0.5 s give 48 per second and a limit of 4.
        if (now > renderLastInterval + renderInterval)
        {
            renderfps = renderFrames / (now - renderLastInterval);
            renderLastInterval = now;
            renderFrames = 0;
            intLimitDownCount = LimitFor(renderfps);
        }
    }

    /// <summary>2 below 40 frames per second, 4 below 50, else 6.</summary>
    public static int LimitFor(double fps) => fps < 40 ? 2 : fps < 50 ? 4 : 6;

    protected override void OnDestroyed()
    {
        // Clears the slot when it still holds this component, so that destroying an older one does
        // not drop its successor.
        if (m_instance == this)
        {
            m_instance = null;
        }
    }
}

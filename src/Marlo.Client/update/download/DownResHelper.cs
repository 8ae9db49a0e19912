using System.Collections;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// Downloads listed files from the content network, several at a time, checks each against its MD5,
/// decompresses it when flagged, writes it into the data folder and records it in the installed list.
/// A frame task that yields it resumes once the queue is empty and nothing is downloading.
/// </summary>
public class DownResHelper : WaitCondition
{
    public const string ScriptFolder = "luabytes/";

    private static readonly HostSlot<int> s_intMultiCountSlot = new(() => 8, inherited: true);
    private static int s_intMultiCount { get => s_intMultiCountSlot.Value; set => s_intMultiCountSlot.Value = value; }

    private bool m_notComplete = true;
    private int m_intCurDownCount;
    private long m_lgAutoSaveLength;
    private const long AutoSaveBytes = 4194304;

    /// <summary>
    /// Bytes downloaded between two saves of the list: 4 MiB, or eight times the list's own encoded length
    /// when that is more. A finished file is recorded only once the save under way has taken the list's
    /// bytes, so every save holds up the downloads for one encoding of the whole list; with the interval
    /// tied to the list's length, encoding costs at most an eighth of the bytes downloaded however long the
    /// list is (a list of 100,000 entries is several MiB: saved once per its own length, its encodings held
    /// the downloads for about a third of their time). A run cut short fetches again at most that much.
    /// </summary>
    private long m_perResAutoSave = AutoSaveBytes;
    private const int ListLengthsPerSave = 8;
    private readonly OnProcess? m_onProcess;
    private readonly UpdateFileInfoDic m_dataCacheFile;
    private readonly Component m_owner;
    // The limit is read on fetch workers, whose flow need not be this host's.
    private readonly HostServices m_services;
    private readonly Action<long>? m_onReceived;
    private LockWaitforFileWrite? m_waitforWriteAssetlistFile;
    // The queue and the running set are shared with the fetch workers, which take the next queued file as
    // soon as theirs is written; every access to them holds this lock.
    private readonly object m_queueLock = new();
    private readonly FileQueue m_listDown = new();
    private readonly Dictionary<string, UpdateFileInfo> m_dicDown = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UpdateFileInfo> m_dicDownning = new(StringComparer.Ordinal);
    // Files whose transfer is under way: the limit counts these, wherever their next file is started, so
    // that lowering it slows the downloads as soon as enough of the running ones have ended.
    private int m_intTransfers;
    private readonly List<UpdateFileInfo> m_listDone = new();
    private readonly List<UpdateFileInfo> m_listFail = new();

    /// <summary>Most files downloading at once, shared by every helper.</summary>
    private int MultiCount => s_intMultiCountSlot.ValueOf(m_services);

    public static int intMultiCount
    {
        get => s_intMultiCount;
        set => s_intMultiCount = value;
    }

    public DownResHelper(Component owner, UpdateFileInfoDic dataCacheFile, OnProcess? onProcess)
    {
        m_owner = owner;
        m_services = HostServices.Current;
        // The update's own downloads show their bytes as they arrive; a background download has no bar.
        m_onReceived = owner is UpdateManager manager ? manager.updateStateMVo.AddReceiving : null;
        m_dataCacheFile = dataCacheFile;
        m_onProcess = onProcess;
    }

    public DownResHelper(Component owner, UpdateFileInfoDic dataCacheFile, List<UpdateFileInfo> listDown, OnProcess? onProcess)
        : this(owner, dataCacheFile, onProcess)
    {
        InsertDownList(listDown, 1, false);
    }

    public override bool keepWaiting => m_notComplete;

    public List<UpdateFileInfo> listDone => m_listDone;

    public List<UpdateFileInfo> listFail => m_listFail;

    public int IntTotalCount
    {
        get
        {
            lock (m_queueLock)
            {
                return m_listDown.Count + m_listDone.Count + m_dicDownning.Count;
            }
        }
    }

    public UpdateFileInfo? GetDownningFileInfo(string file)
    {
        lock (m_queueLock)
        {
            return m_dicDownning.TryGetValue(file, out var info) ? info : null;
        }
    }

    public void InsertDownList(List<UpdateFileInfo> listDown, int index, bool downRightNow)
    {
        lock (m_queueLock)
        {
            Queue(listDown, index);
        }
        if (listDown.Count > 0)
        {
            m_notComplete = true;
        }
        for (var i = 0; i < listDown.Count; i++)
        {
            ConntinueDownFile(downRightNow);
        }
    }

    private void Queue(List<UpdateFileInfo> listDown, int index)
    {
        var count = m_listDown.Count;
        if (index < count)
        {
            for (var i = listDown.Count - 1; i >= 0; i--)
            {
                var entry = listDown[i];
                RemoveQueued(entry.name ?? string.Empty);
                if (m_dicDownning.ContainsKey(entry.name ?? string.Empty))
                {
                    continue;
                }
                // The queue may have shrunk by the removal above.
                m_listDown.Insert(index, entry);
                m_dicDown[entry.name ?? string.Empty] = entry;
            }
        }
        else
        {
            foreach (var entry in listDown)
            {
                RemoveQueued(entry.name ?? string.Empty);
                if (m_dicDownning.ContainsKey(entry.name ?? string.Empty))
                {
                    continue;
                }
                m_listDown.Add(entry);
                m_dicDown[entry.name ?? string.Empty] = entry;
            }
        }
        Log.Info("InsertDownList::" + listDown.Count + "===" + m_listDown.Count);
    }

    public void InsertDownFile(UpdateFileInfo fileInfo, int index, bool downRightNow)
    {
        var name = fileInfo.name ?? string.Empty;
        bool queued;
        lock (m_queueLock)
        {
            RemoveQueued(name);
            if (!m_dicDownning.ContainsKey(name))
            {
                m_listDown.Insert(index, fileInfo);
                m_dicDown[name] = fileInfo;
            }
            queued = m_listDown.Count > 0;
        }
        if (queued)
        {
            m_notComplete = true;
        }
        ConntinueDownFile(downRightNow);
    }

    public void RemoveDownFile(string fileName)
    {
        lock (m_queueLock)
        {
            RemoveQueued(fileName);
        }
    }

    public void ConntinueDownFile(bool downRightNow)
    {
        UpdateFileInfo? entry = null;
        lock (m_queueLock)
        {
            if (m_listDown.Count > 0 && (m_intTransfers < MultiCount || downRightNow))
            {
                entry = m_listDown.TakeFirst();
                m_dicDown.Remove(entry.name ?? string.Empty);
                m_intTransfers++;
            }
            else if (m_dicDownning.Count == 0)
            {
                m_notComplete = false;
            }
        }
        if (entry != null)
        {
            var slot = new Slot();
            slot.task = m_owner.StartTask(Run(entry, slot, counted: true));
        }
    }

    /// <summary>A run of downloads started by the queue: its fetch workers chain while the task lives.</summary>
    private sealed class Slot
    {
        public volatile FrameTask? task;
        public bool isAlive => task is not { IsFinished: true };
    }

    /// <summary>
    /// Told on a fetch's worker, once, when its transfer has ended; for a slot, takes the next queued file
    /// while the limit allows another transfer. A taken file whose name is refused has no job and no transfer.
    /// </summary>
    private (UpdateFileInfo entry, WaitForFileFetch? job)? TakeNext(Slot? slot, string serverRoot, string localRoot)
    {
        lock (m_queueLock)
        {
            m_intTransfers--;
            while (slot is { isAlive: true } && m_listDown.Count > 0 && m_intTransfers < MultiCount)
            {
                var entry = m_listDown.TakeFirst();
                var name = entry.name ?? string.Empty;
                m_dicDown.Remove(name);
                if (m_dicDownning.ContainsKey(name))
                {
                    continue;
                }
                m_dicDownning[name] = entry;
                var job = StartFetch(entry, slot, serverRoot, localRoot);
                if (job != null)
                {
                    m_intTransfers++;
                }
                return (entry, job);
            }
            return null;
        }
    }

    /// <summary>The fetch of one file, or null for a name that may not be written (the file then fails).</summary>
    private WaitForFileFetch? StartFetch(UpdateFileInfo file, Slot? slot, string serverRoot, string localRoot)
    {
        var name = file.name ?? string.Empty;
        // Checked here, where every file of a slot starts, also those its workers chain.
        if (!PathGuard.CheckListName(name, true, "download"))
        {
            return null;
        }
        var mustMatch = IsScript(file) || file.wantCompareMd5;
        if (name.Contains("luabytes", StringComparison.Ordinal) && !file.isZip)
        {
            Log.Error(name + "===" + file.location);
        }
        var url = string.Format("{0}{1}{2}?{3}", serverRoot, name, ResourcePath.assetBundleSuffix, file.md5);
        var path = localRoot + name + ResourcePath.assetBundleSuffix;
        // Every fetch reports the end of its transfer, which frees its place under the limit.
        return new WaitForFileFetch(url, path, file.md5, mustMatch, file.isZip, () => TakeNext(slot, serverRoot, localRoot), file.size,
            FileDurability.ForFolder(localRoot), m_onReceived);
    }

    /// <summary>
    /// Called as soon as the content network's address is known, while its version, list and signature are
    /// asked for: opens the connections the downloads will use and readies the fetch path on workers, so
    /// that the first files, which otherwise all wait on both at once, start as fast as later ones. Sends
    /// nothing; if no download follows, the connections close by themselves.
    /// </summary>
    public static void PrepareTransfers(string serverRoot, string localRoot)
    {
        _ = HttpPolicy.OpenAhead(serverRoot, intMultiCount);
        _ = WaitForFileFetch.Warm(localRoot);
    }

    /// <summary>Downloads one file, checks, writes and records it.</summary>
    public IEnumerator Load(UpdateFileInfo file) => Run(file, null, counted: false);

    /// <param name="counted">The queue has already counted this file's transfer against the limit.</param>
    private IEnumerator Run(UpdateFileInfo first, Slot? slot, bool counted)
    {
        var file = first;
        var name = file.name ?? string.Empty;
        // The roots are read here, on the main thread: the workers may not ask the engine.
        var serverRoot = ResourcePath.serverPath;
        var localRoot = ResourcePath.localFilePath;
        // StartFetch says why a name is refused; here it only decides whether a transfer will run.
        var confined = PathGuard.ListNameProblem(name, true) == null;
        lock (m_queueLock)
        {
            if (m_dicDownning.ContainsKey(name))
            {
                if (counted)
                {
                    m_intTransfers--;
                }
                yield break;
            }
            m_dicDownning[name] = file;
            if (!counted)
            {
                m_intTransfers++;
            }
            // A transfer is uncounted on its fetch's worker when it ends; a refused name gets none.
            if (!confined)
            {
                m_intTransfers--;
            }
        }
        WaitForFileFetch? fetch = confined ? StartFetch(file, slot, serverRoot, localRoot) : null;
        while (true)
        {
            if (fetch != null && fetch.keepWaiting)
            {
                yield return fetch;
            }
            var state = fetch?.state ?? "4";
            if (state == "0")
            {
                var compared = IsScript(file) || file.wantCompareMd5;
                file.md5 = compared ? file.md5 : fetch!.md5;
                if (file.size == 0)
                {
                    file.size = fetch!.writtenLength;
                }
            }
            else
            {
                file.md5 = "0";
                if (!state.StartsWith("1", StringComparison.Ordinal))
                {
                    Log.Error("down file faild! name:" + name + " state:" + state);
                }
                Log.Warning("download failed: " + name + " from " + (fetch?.strUrl ?? "(not fetched)") + ": " + WaitForFileFetch.FailureReason(state, fetch?.error));
            }
            m_intCurDownCount++;
            StartTrace.Mark("down: recorded ", name);
            if (file.md5 != "0")
            {
                file.location |= UpdateFileTag.InLocalPath;
                m_lgAutoSaveLength += file.size;
                while (LockWaitforFileWrite.isWriting)
                {
                    yield return null;
                }
                (file.isLua ? m_dataCacheFile.dicLuaInfo : m_dataCacheFile.dicResInfo)[name] = file;
                m_listDone.Add(file);
                var failed = m_listFail.FindIndex(f => f.name == name);
                if (failed >= 0)
                {
                    m_listFail.RemoveAt(failed);
                }
            }
            else if (!m_listFail.Exists(f => f.name == name))
            {
                m_listFail.Add(file);
            }
            // In the same frame as the recorded figures take the file over, so the bar never steps back.
            if (fetch != null && fetch.lgReported != 0)
            {
                m_onReceived?.Invoke(-fetch.lgReported);
            }
            m_onProcess?.Invoke(1, m_intCurDownCount, file);
            bool moreQueued;
            lock (m_queueLock)
            {
                moreQueued = m_listDown.Count > 0;
            }
            if (m_lgAutoSaveLength >= m_perResAutoSave && moreQueued)
            {
                while (LockWaitforFileWrite.isWriting)
                {
                    yield return null;
                }
                m_lgAutoSaveLength = 0;
                m_waitforWriteAssetlistFile = new LockWaitforFileWrite(localRoot + UpdateFileDef.resAssetListName, m_dataCacheFile);
                yield return m_waitforWriteAssetlistFile;
                m_perResAutoSave = Math.Max(AutoSaveBytes, ListLengthsPerSave * m_waitforWriteAssetlistFile.lgEncodedLength);
                if (!string.IsNullOrEmpty(m_waitforWriteAssetlistFile.error))
                {
                    Log.Error("save assetlist File failed! 1" + m_waitforWriteAssetlistFile.error);
                }
            }
            lock (m_queueLock)
            {
                m_dicDownning.Remove(name);
            }
            // The worker of this fetch may already have started the next queued file.
            if (fetch?.next is not { } chained)
            {
                break;
            }
            (file, fetch) = chained;
            name = file.name ?? string.Empty;
            // A limit raised since the slots last started is filled up again, one file per finished one.
            ConntinueDownFile(false);
        }
        ConntinueDownFile(false);
    }

    /// <summary>A file that will be run as a script: flagged so, or living in the script folder.</summary>
    public static bool IsScript(UpdateFileInfo file) => file.isLua || PathGuard.IsScriptName(file.name ?? string.Empty);

    private void RemoveQueued(string name)
    {
        if (m_dicDown.Remove(name))
        {
            m_listDown.Remove(name);
        }
    }
}

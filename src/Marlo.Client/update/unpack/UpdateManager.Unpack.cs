using System.Collections;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>First-run unpacking of the package's scripts and lists, and the check of installed files.</summary>
public partial class UpdateManager
{
    public const string ScriptFolderName = UpdateFileDef.scriptFolderName;

    // The unpack is committed ("VersionNumber") only when both the lists are copied and the scripts are
    // all written without error; whichever of the two ends last commits, on the main thread.
    private bool m_isUnpackListsStored;
    private bool m_isUnpackCopyClean;
    private string m_strUnpackMd5 = string.Empty;
    private WaitForCopyLua? m_copyJob;
    private Task<bool>? m_lastStoreSave;

    /// <summary>The unpack's last save of the store, for tools and tests that must know it reached the file.</summary>
    public Task<bool>? lastStoreSave => m_lastStoreSave;

    public IEnumerator DeComposeResource() => DeComposeResource(StartPackageVersionRead());

    /// <summary>Starts the read of the package's version file as a task of its own.</summary>
    protected (ABWwwLoader loader, FrameTask load) StartPackageVersionRead()
    {
        var loader = new ABWwwLoader(UpdateFileDef.versionFileName, false, true);
        return (loader, StartSteps(loader.LoadAsync(null, LoadType.Stream)));
    }

    protected IEnumerator DeComposeResource((ABWwwLoader loader, FrameTask load) packageVersion)
    {
        var versionLoader = packageVersion.loader;
        yield return packageVersion.load;
        var streamVersion = CleanVersion(versionLoader.error == null ? versionLoader.text ?? string.Empty : string.Empty);
        UpdateParmsData.strStreamVes = streamVersion;
        versionLoader.Unload(true);
        var packageMd5 = UpdateUtils.GetMD5(streamVersion);
        var stored = AppInfo.Store.GetString(InfoConfig.VersionNumber, string.Empty);
        var hasList = ResourcePath.ExitsLocalFile(UpdateFileDef.resAssetListName);
        var hasVersion = ResourcePath.ExitsLocalFile(UpdateFileDef.versionFileName);

        if (string.IsNullOrEmpty(stored) || stored != packageMd5 || !hasList || !hasVersion)
        {
            yield return Unpack(streamVersion, packageMd5, stored, hasList, hasVersion);
        }
        else
        {
            yield return CheckInstalledFiles(streamVersion);
        }
    }

    private IEnumerator Unpack(string streamVersion, string packageMd5, string stored, bool hasList, bool hasVersion)
    {
        SetState(UpdateState.Uncompress);
        m_updateStateMVo.m_currentUncompressSize = 0;
        m_updateStateMVo.m_totalUncompressSize = 1;
        Log.Info("first load game!:" + packageMd5 + ":" + stored + ":" + (hasList ? "True" : "False") + ":" + (hasVersion ? "True" : "False"));
        m_isUnpackListsStored = false;
        m_isUnpackCopyClean = false;
        m_strUnpackMd5 = packageMd5;

        // The tables read nothing the unpack writes: they are read alongside it.
        var tables = StartSteps(InitMaifestInfo());
        // The package's two reads and the two lists' writes (the removal touches none of them) go on while
        // the old scripts are removed; the copy starts after that.
        var clear = new WaitForDelDirectory(ResourcePath.GetDecompressFilePath(ScriptFolderName));
        var version = new WaitForFileWrite(ResourcePath.GetDecompressFilePath(UpdateFileDef.versionFileName), streamVersion);
        var lua = new ABWwwLoader(luaFileName, false, true);
        var luaLoad = StartSteps(lua.LoadAsync(null, LoadType.Stream));
        var listLoader = new ABWwwLoader(UpdateFileDef.resAssetListName, false, true);
        WaitForFileWrite? list = null;
        // The list is written as soon as it is read, whatever the scripts' side is doing by then.
        IEnumerator WriteList()
        {
            yield return listLoader.LoadAsync(null, LoadType.Stream);
            StartTrace.Mark("unpack: list read");
            var listBytes = (listLoader.mainAsset as TextAsset)?.Bytes;
            if (listBytes is { Length: > 0 })
            {
                list = new WaitForFileWrite(ResourcePath.GetDecompressFilePath(UpdateFileDef.resAssetListName), listBytes, -1);
            }
        }
        var listRead = StartSteps(WriteList());
        // The version check reads this text next: once it is on disk, the content network's answer can be
        // compared with it, whichever of the steps below is under way by then.
        var isVersionSeen = false;
        void OnVersionWritten()
        {
            if (!isVersionSeen)
            {
                isVersionSeen = true;
                if (string.IsNullOrEmpty(version.error))
                {
                    StartListRequestsAhead(streamVersion);
                }
            }
        }
        StartSteps(AfterWait(version, OnVersionWritten));
        yield return clear;
        StartTrace.Mark("unpack: old scripts removed");
        if (!string.IsNullOrEmpty(clear.error))
        {
            Log.Error("clear script folder failed:" + clear.error);
        }

        yield return luaLoad;
        StartTrace.Mark("unpack: scripts read");
        var scripts = lua.LoadAllAssets<TextAsset>();
        m_updateStateMVo.m_totalUncompressSize = scripts.Length;
        m_fltLuaTime = GameTime.RealtimeSinceStartup;
        m_copyJob = new WaitForCopyLua(scripts, m_updateStateMVo, OnCopyLuaEnd);
        lua.Unload(true);

        yield return listRead;
        yield return version;
        OnVersionWritten();
        if (list != null)
        {
            yield return list;
        }
        listLoader.Unload(true);
        StartTrace.Mark("unpack: lists written");

        var listsOk = string.IsNullOrEmpty(version.error) && list != null && string.IsNullOrEmpty(list.error);
        if (listsOk)
        {
            // Both files are on disk: the marker may follow them there. The store writes it on a worker,
            // before any later save of the store, and logs a failed write.
            AppInfo.Store.SetString(InfoConfig.VersionNumberOld, packageMd5);
            SaveStore();
            m_isUnpackListsStored = true;
            TryCommitUnpack();
            StartTrace.Mark("unpack: store saved");
        }
        else
        {
            Log.Error("unpack of the package lists failed:" + version.error + ":" + (list == null ? "no package assetlist" : list.error));
        }
        yield return tables;
        StartTrace.Mark("unpack: tables read");
    }

    private static IEnumerator AfterWait(WaitCondition wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>The copy job's end, on its worker: the commit is handed to the main thread.</summary>
    public void OnCopyLuaEnd()
    {
        var dispatcher = ActionMono.Instance;
        if (dispatcher == null)
        {
            return;
        }
        dispatcher.AddNextFrameAction(() =>
        {
            Log.Info("copy lua use time:" + (GameTime.RealtimeSinceStartup - m_fltLuaTime));
            // Read here, on the main thread: the job field is set before the next frame comes.
            var error = m_copyJob?.error;
            if (!string.IsNullOrEmpty(error))
            {
                // A broken copy is not committed, so the next start unpacks again from the beginning.
                Log.Error("copy lua failed, the unpack will run again:" + error);
                return;
            }
            m_isUnpackCopyClean = true;
            TryCommitUnpack();
        });
    }

    private void TryCommitUnpack()
    {
        if (!m_isUnpackListsStored || !m_isUnpackCopyClean)
        {
            return;
        }
        var pending = AppInfo.Store.GetString(InfoConfig.VersionNumberOld, string.Empty);
        if (pending != m_strUnpackMd5)
        {
            return;
        }
        AppInfo.Store.SetString(InfoConfig.VersionNumber, pending);
        SaveStore();
    }

    /// <summary>
    /// Saves the store off the main thread. Saves reach the file in the order they were asked for, each one
    /// after the files whose state it records were made durable by their own writes.
    /// </summary>
    private void SaveStore() => m_lastStoreSave = AppInfo.Store.SaveInBackground();

    private IEnumerator CheckInstalledFiles(string streamVersion)
    {
        var started = GameTime.RealtimeSinceStartup;
        var read = new WaitForReadFile().ReadLocalPathBytes(UpdateFileDef.resAssetListName, true, true);
        yield return read;
        var decode = new WaitForSerialze<UpdateFileInfoDic>(read.Bytes);
        yield return decode;
        var localVersion = new WaitForReadFile().ReadLocalPathString(UpdateFileDef.versionFileName, true, false).Text;
        if (GameTime.RealtimeSinceStartup - started > 2.0f)
        {
            Log.Error("DeComposeResource use time too long！1");
        }
        started = GameTime.RealtimeSinceStartup;

        var list = decode.tObj;
        if (list == null)
        {
            var restoreStarted = GameTime.RealtimeSinceStartup;
            var packageList = new ABWwwLoader(UpdateFileDef.resAssetListName, false, true);
            yield return packageList.LoadAsync(null, LoadType.Stream);
            var version = new WaitForFileWrite(ResourcePath.GetDecompressFilePath(UpdateFileDef.versionFileName), streamVersion);
            yield return version;
            if (string.IsNullOrEmpty(version.error))
            {
                StartListRequestsAhead(streamVersion);
            }
            var bytes = (packageList.mainAsset as TextAsset)?.Bytes;
            if (bytes is { Length: > 0 })
            {
                var write = new WaitForFileWrite(ResourcePath.GetDecompressFilePath(UpdateFileDef.resAssetListName), bytes, -1);
                yield return write;
            }
            packageList.Unload(true);
            if (GameTime.RealtimeSinceStartup - restoreStarted > 2.0f)
            {
                Log.Error("DeComposeResource use time too long！3");
            }
            yield break;
        }

        var luaChange = false;
        foreach (var entry in list.dicLuaInfo.Values)
        {
            if (!HasListedFile(entry))
            {
                luaChange = true;
                entry.md5 = "0";
            }
        }
        if (luaChange)
        {
            list.strCodeVersion = "1";
        }
        var resChange = false;
        foreach (var entry in list.dicResInfo.Values)
        {
            if (entry.isInLocalPath && !HasListedFile(entry))
            {
                resChange = true;
                entry.md5 = "0";
            }
        }
        if (resChange)
        {
            list.strResVersion = "1";
        }

        if (!luaChange && !resChange)
        {
            Log.Info("local file has not change!");
            StartListRequestsAhead(localVersion == null ? string.Empty : CleanVersion(localVersion));
        }
        else
        {
            Log.Info("local file has change:" + (luaChange ? "True" : "False") + "," + (resChange ? "True" : "False"));
            var parts = (localVersion == null ? string.Empty : CleanVersion(localVersion)).Split(':');
            var text = string.Format("{0}:{1}:{2}:", Part(parts, 0), resChange ? "1" : Part(parts, 1), luaChange ? "1" : Part(parts, 2));
            var version = new WaitForFileWrite(ResourcePath.GetDecompressFilePath(UpdateFileDef.versionFileName), text);
            yield return version;
            if (string.IsNullOrEmpty(version.error))
            {
                StartListRequestsAhead(text);
            }
            var write = new LockWaitforFileWrite(ResourcePath.GetDecompressFilePath(UpdateFileDef.resAssetListName), list);
            yield return write;
        }
        if (GameTime.RealtimeSinceStartup - started > 3.0f)
        {
            Log.Error("DeComposeResource use time too long！2");
        }
    }

    private static bool HasListedFile(UpdateFileInfo entry)
    {
        var name = entry.name ?? string.Empty;
        if (PathGuard.ListNameProblem(name, true) != null)
        {
            return false;
        }
        var info = new FileInfo(ResourcePath.GetDecompressFilePath(name));
        return info.Exists && info.Length == entry.size;
    }
}

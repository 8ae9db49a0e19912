using System.Collections;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>The installed asset list, the tables, the comparison with the content network and the downloads.</summary>
public partial class UpdateManager
{
    public const string UpdateViewPath = "UIPb/Update/UIUpdateView";
    public const string UpdateViewBundle = "uipb/update";

    private static readonly string[] s_updateViewDeps = { "font/fontsimhei", "shader/shaderobj", "uiatlasb/atlaslogin" };

    /// <summary>
    /// The update screen's bundles, whose assets are all read on the worker that opens them: the screen
    /// is the first thing drawn, and its font face alone is several megabytes to copy out of its bundle.
    /// </summary>
    public static bool IsReadWholeOnOpen(string abName) => abName == UpdateViewBundle || Array.IndexOf(s_updateViewDeps, abName) >= 0;

    protected UpdateFileInfoDic m_dataFileVersion = new();
    protected ResDependeceConfig? m_abDependeceConfig = new();
    protected Dictionary<string, MergeBundleConfigBVo> m_dicAssetsToAb = new(StringComparer.Ordinal);
    protected bool m_isAssetlistFileChange;
    protected float m_autoSaveAssetlistFile;

    public UpdateFileInfoDic dataFileVersion => m_dataFileVersion;

    public ResDependeceConfig? abDependeceConfig => m_abDependeceConfig;

    public Dictionary<string, MergeBundleConfigBVo> dicAssetsToAb => m_dicAssetsToAb;

    private static string AssetListPath => ResourcePath.GetDecompressFilePath(UpdateFileDef.resAssetListName);

    public IEnumerator InitAssetMd5Info()
    {
        var read = new WaitForReadFile().ReadLocalPathBytes(UpdateFileDef.resAssetListName, true, true);
        yield return read;
        if (read.Bytes == null || read.Bytes.Length == 0)
        {
            Log.Info("load local assetList fail!");
            yield break;
        }
        var decode = new WaitForSerialze<UpdateFileInfoDic>(read.Bytes);
        yield return decode;
        if (decode.tObj == null)
        {
            Log.Error("InitAssetMd5Info error!");
            yield break;
        }
        m_dataFileVersion = decode.tObj;
        CopyVersions(m_dataFileVersion);
    }

    public IEnumerator InitMaifestInfo()
    {
        // The two tables share nothing: both reads, and then both decodes, run side by side.
        var merge = new ABFileLoader(UpdateFileDef.mergeConfigName, false);
        var mergeLoad = StartSteps(merge.LoadAsync(null, ResourcePath.ExitsLocalFile(UpdateFileDef.mergeConfigName) ? LoadType.Cache : LoadType.Stream));
        var manifest = new ABWwwLoader(UpdateFileDef.manifestFileName, false, true);
        var manifestLoad = StartSteps(manifest.LoadAsync(null, LoadType.Default));
        StartTrace.Mark("tables: reads started");
        yield return mergeLoad;
        StartTrace.Mark("tables: merge configuration read");
        var decode = new WaitForSerialze<MergeResConfigB>((merge.mainAsset as TextAsset)?.Bytes);
        yield return manifestLoad;
        var bytes = manifest.bytes;
        manifest.Unload(true);
        var table = bytes.Length == 0 ? null : new WaitForSerialze<ResDependeceConfig>(bytes);
        yield return decode;
        if (decode.tObj != null)
        {
            m_dicAssetsToAb = decode.tObj.dicMerge;
        }
        else
        {
            Log.Error("InitMaifestInfo error!" + decode.error);
        }
        merge.Unload(true);

        if (table == null)
        {
            Log.Error("load manifest bytes null!");
            yield break;
        }
        yield return table;
        m_abDependeceConfig = table.tObj;
    }

    /// <summary>Compares the installed list with the content network's and downloads what differs.</summary>
    public IEnumerator CompareAssetAndDownload(int intLv)
    {
        SetState(UpdateState.CheckUpdate);
        var localRead = new WaitForReadFile().ReadLocalPathBytes(UpdateFileDef.resAssetListName, true, true);
        // The content network's list, its signature and its version are asked for while the installed
        // list is read (or were, as soon as the version check's answer was known); each is taken,
        // checked and logged in its turn below.
        var ahead = TakeComparisonRequests();
        var serverList = ahead?.list ?? new SignedListRequests(UpdateFileDef.resAssetListName);
        var versionLoader = new StartedWwwLoader(string.Empty, ahead?.version ?? WebRequest.Get(ResourcePath.GetServerFilePath(UpdateFileDef.versionFileName)).Send());
        yield return localRead;
        if (localRead.Bytes == null || localRead.Bytes.Length == 0)
        {
            serverList.Drop();
            versionLoader.Drop();
            Log.Info(localRead.Bytes == null ? "load local assetList fail! 1" : "load local assetList fail! 2");
            yield break;
        }
        Log.Info("Read local Md5 list!, bytes length:" + localRead.Bytes.Length);

        byte[]? serverBytes = null;
        var listFetch = FetchSignedList(UpdateFileDef.resAssetListName, bytes => serverBytes = bytes, serverList);
        yield return listFetch;
        if (serverBytes == null)
        {
            versionLoader.Drop();
            SetState(UpdateState.UpdateFailed);
            yield break;
        }

        yield return versionLoader.LoadAsync(null, LoadType.Default);
        var serverVersion = versionLoader.error == null ? versionLoader.text ?? string.Empty : string.Empty;
        versionLoader.Unload(true);
        if (serverVersion.Length == 0)
        {
            SetState(UpdateState.UpdateFailed);
            Log.Info("load server version.txt fail!");
            yield break;
        }

        // The two decodes, and below the two comparisons, share nothing, so each pair runs side by side.
        var localDecode = new WaitForSerialze<UpdateFileInfoDic>(localRead.Bytes);
        var serverDecode = new WaitForSerialze<UpdateFileInfoDic>(serverBytes);
        StartTrace.Mark("compare: list and version in");
        yield return localDecode;
        yield return serverDecode;
        StartTrace.Mark("compare: lists decoded");
        var local = localDecode.tObj;
        var server = serverDecode.tObj;
        if (local == null || server == null)
        {
            Log.Info("assetlist data unserial error!" + (local == null ? "null" : "ok") + ":" + (server == null ? "null" : "ok"));
            // Nothing was compared, so nothing may count as updated: the run retries and then keeps what it has.
            SetState(UpdateState.UpdateFailed);
            yield break;
        }
        var refused = RefuseServerList(local, server, serverVersion);
        if (refused != null)
        {
            SetState(UpdateState.UpdateFailed);
            Log.Error(refused);
            yield break;
        }

        // A new comparison starts its figures afresh: a display between here and the totals below must
        // not show the last attempt's bytes against a total of 0.
        m_updateStateMVo.m_totalUpdateSize = 0;
        m_updateStateMVo.m_currentUpdateSize = 0;
        m_updateStateMVo.m_currentUpdateCount = 0;
        m_updateStateMVo.m_failedUpdateCount = 0;
        m_updateStateMVo.m_receivingUpdateSize = 0;
        var resJob = new WaitForGetDownList(local.strResVersion, server.strResVersion, local.dicResInfo, server.dicResInfo, m_dataFileVersion.dicResInfo);
        var luaJob = new WaitForGetDownList(local.strCodeVersion, server.strCodeVersion, local.dicLuaInfo, server.dicLuaInfo, m_dataFileVersion.dicLuaInfo);
        yield return resJob;
        m_updateStateMVo.m_totalUpdateSize += resJob.size;
        yield return luaJob;
        m_updateStateMVo.m_totalUpdateSize += luaJob.size;
        StartTrace.Mark("compare: lists compared");
        if (!string.IsNullOrEmpty(resJob.error) || !string.IsNullOrEmpty(luaJob.error))
        {
            // The jobs emptied the in-memory maps and refilled them in part: the installed list, read
            // from disk and left untouched by them, takes their place, as a load of it would.
            m_dataFileVersion = local;
            CopyVersions(local);
            SetState(UpdateState.UpdateFailed);
            Log.Error("assetlist compare failed, the installed list and version are kept: " + (resJob.error ?? luaJob.error));
            yield break;
        }

        if (!PlatformIterface.Instance.IsEnoughFreeDisk(m_updateStateMVo.m_totalUpdateSize))
        {
            SetState(UpdateState.NoFreeSpace);
            yield break;
        }

        SetState(UpdateState.Updating);
        m_updateStateMVo.m_totalUpdateCount = resJob.downList.Count + luaJob.downList.Count;
        m_updateStateMVo.m_currentUpdateCount = 0;
        m_updateStateMVo.m_currentUpdateSize = 0;
        m_dataFileVersion.strResVersion = local.strResVersion;
        m_dataFileVersion.strCodeVersion = local.strCodeVersion;
        m_dataFileVersion.strAppVersion = local.strAppVersion;
        // Files of the server's list are recorded from here on: the list is as new as the server's, so a
        // replay of anything older is refused even when this run fails.
        m_dataFileVersion.strPublishVersion = server.strPublishVersion;
        m_dataFileVersion.lgPublishTime = server.lgPublishTime;
        var failed = false;

        if (resJob.downList.Count > 0)
        {
            Log.Info(local.strResVersion + ": " + server.strResVersion + " file num1:" + resJob.downList.Count);
            var helper = new DownResHelper(this, m_dataFileVersion, resJob.downList, OnDownProcess);
            yield return helper;
            if (helper.listFail.Count > 0)
            {
                failed = true;
                Log.Error("load res end, fail file num:" + helper.listFail.Count);
            }
            else
            {
                m_dataFileVersion.strResVersion = server.strResVersion;
            }
        }
        else
        {
            // Nothing of this category to fetch: it is up to date, and the list says so.
            m_dataFileVersion.strResVersion = server.strResVersion;
        }
        if (luaJob.downList.Count > 0)
        {
            Log.Info(local.strCodeVersion + ": " + server.strCodeVersion + " file num2:" + luaJob.downList.Count);
            var helper = new DownResHelper(this, m_dataFileVersion, luaJob.downList, OnDownProcess);
            yield return helper;
            if (helper.listFail.Count > 0)
            {
                failed = true;
                Log.Error("load lua end, fail file num:" + helper.listFail.Count);
            }
            else
            {
                m_dataFileVersion.strCodeVersion = server.strCodeVersion;
            }
        }
        else
        {
            m_dataFileVersion.strCodeVersion = server.strCodeVersion;
        }

        if (m_updateStateMVo.m_totalUpdateCount == 0)
        {
            Log.Info("no down!");
        }
        if (!failed && m_isTablesAfterDownload)
        {
            StartTables();
        }
        var save = new LockWaitforFileWrite(AssetListPath, m_dataFileVersion);
        yield return save;
        if (!string.IsNullOrEmpty(save.error))
        {
            Log.Info("write assetlist failed!2");
        }

        if (failed)
        {
            SetState(UpdateState.UpdateFailed);
        }
        else
        {
            // The text the signed list vouches for, not the bytes as they came.
            var version = new WaitForFileWrite(ResourcePath.GetDecompressFilePath(UpdateFileDef.versionFileName), VouchedVersion(server));
            yield return version;
            if (!string.IsNullOrEmpty(version.error))
            {
                Log.Info("write version failed!3");
            }
        }
        CopyVersions(m_dataFileVersion);
    }

    /// <summary>
    /// Fetches a list bundle from the content network and hands over the bytes of its main text asset, or
    /// null. Both lists are signed: unless the settings name no key, the detached signature must hold.
    /// </summary>
    internal IEnumerator FetchSignedList(string name, Action<byte[]?> onFetched, SignedListRequests? started = null)
    {
        started ??= new SignedListRequests(name);
        var loader = started.list;
        var url = loader.strBundleName;
        yield return loader.LoadAsync(null, LoadType.Default);
        var raw = loader.bytes;
        var main = loader.mainAsset as TextAsset;
        if (main == null)
        {
            loader.Unload(true);
            started.Drop();
            Log.Info("load server assetList fail! 1:" + url);
            onFetched(null);
            yield break;
        }
        if (main.Bytes.Length == 0)
        {
            loader.Unload(true);
            started.Drop();
            Log.Info("load server assetList fail! 2:" + url);
            onFetched(null);
            yield break;
        }
        var listBytes = main.Bytes;
        Log.Info("Read server Md5 list!, bytes length:" + listBytes.Length);
        loader.Unload(true);

        if (started.signature != null)
        {
            using var sig = started.signature;
            yield return sig;
            StartTrace.Mark("compare: signature in");
            if (sig.Error != null || !ContentSignature.VerifyWithSettings(raw, sig.Bytes))
            {
                Log.Error("server assetList signature check failed:" + url + (sig.Error != null ? " " + sig.Error : string.Empty));
                onFetched(null);
                yield break;
            }
        }
        StartTrace.Mark("compare: signature checked");
        onFetched(listBytes);
    }

    public IEnumerator SaveAssetListFile()
    {
        var save = new LockWaitforFileWrite(AssetListPath, m_dataFileVersion);
        yield return save;
    }

    public void OnDownProcess(int intNum, int intHasDown, UpdateFileInfo file)
    {
        m_updateStateMVo.m_currentUpdateCount += intNum;
        // A file that failed is handled but not downloaded: its bytes do not fill the bar.
        if (file.md5 == "0")
        {
            m_updateStateMVo.m_failedUpdateCount += intNum;
            return;
        }
        m_updateStateMVo.m_currentUpdateSize += file.size;
    }

    /// <summary>Saves a changed list once 3 s of frames have passed since the change was noticed.</summary>
    protected void AutoSaveAssetList(float tick)
    {
        if (!m_isAssetlistFileChange)
        {
            return;
        }
        if (m_autoSaveAssetlistFile > 3.0f && !LockWaitforFileWrite.isWriting)
        {
            m_autoSaveAssetlistFile = 0;
            m_isAssetlistFileChange = false;
            StartTask(SaveAssetListFile());
        }
        m_autoSaveAssetlistFile += tick;
    }

    public void FlagMissingLuaFile(string strKey)
    {
        if (m_dataFileVersion.dicLuaInfo.TryGetValue(strKey, out var entry))
        {
            entry.md5 = "0";
        }
        m_dataFileVersion.strCodeVersion = "1";
        m_isAssetlistFileChange = true;
    }

    public void FlagMissingResFile(string strKey)
    {
        if (m_dataFileVersion.dicResInfo.TryGetValue(strKey, out var entry))
        {
            entry.md5 = "0";
        }
        m_dataFileVersion.strResVersion = "1";
        m_isAssetlistFileChange = true;
    }

    public int GetResLocation(string abName)
    {
        if (m_dataFileVersion.dicResInfo.TryGetValue(abName, out var entry))
        {
            return entry.isInLocalPath ? 1 : 0;
        }
        if (ResourcePath.ExitsLocalFile(abName))
        {
            return 1;
        }
        return m_dataFileVersion.dicResInfo.Count > 0 ? 1 : 0;
    }

    public string GetResReflPath(string abName) => abName;

    public void GetAbName(string path, out string abName, out string? assetName)
    {
        if (m_dicAssetsToAb.TryGetValue(path, out var merge))
        {
            abName = merge.strBundle ?? string.Empty;
            assetName = merge.strAssetName;
            return;
        }
        if (path == UpdateViewPath)
        {
            abName = UpdateViewBundle;
            assetName = "UIUpdateView";
            return;
        }
        abName = path.ToLowerInvariant();
        assetName = null;
    }

    public List<string> GetAllDependencies(string strBundleName)
    {
        if (strBundleName == UpdateViewBundle)
        {
            return new List<string>(s_updateViewDeps);
        }
        return m_abDependeceConfig?.GetAllDependence(strBundleName) ?? new List<string>();
    }

    /// <summary>Downloads the files of one module; <paramref name="onDownEnd"/> gets 1 on success, 0 on failure.</summary>
    public IEnumerator StartDownModuleRes(List<UpdateFileInfo> listRes, Action<int> onDownEnd)
    {
        var fetched = 0;
        foreach (var entry in listRes)
        {
            var name = entry.name ?? string.Empty;
            if (m_dataFileVersion.dicResInfo.ContainsKey(name))
            {
                continue;
            }
            // Module files are not checked against an MD5 here, so they may never be scripts.
            if (!PathGuard.CheckListName(name, true, "module download") || IsRefusedOnDemand(name))
            {
                onDownEnd(0);
                yield break;
            }
            var loader = new ABWwwLoader(ResourcePath.GetServerFilePath(name, entry.md5), true, true, isBytesOnly: true);
            yield return loader.LoadAsync(null, LoadType.Default);
            var bytes = loader.error == null ? loader.bytes : Array.Empty<byte>();
            if (bytes.Length == 0)
            {
                onDownEnd(0);
                loader.Unload(true);
                yield break;
            }
            var write = new WaitForFileWrite(ResourcePath.GetDecompressFilePath(name), bytes, -1);
            yield return write;
            if (!string.IsNullOrEmpty(write.error))
            {
                onDownEnd(0);
                loader.Unload(true);
                yield break;
            }
            loader.Unload(true);
            while (LockWaitforFileWrite.isWriting)
            {
                yield return null;
            }
            entry.location |= UpdateFileTag.InLocalPath;
            m_dataFileVersion.dicResInfo[name] = entry;
            Log.Info("res load:" + name);
            fetched++;
        }
        if (fetched == 0)
        {
            onDownEnd(1);
            yield break;
        }
        var save = new LockWaitforFileWrite(AssetListPath, m_dataFileVersion);
        yield return save;
        if (!string.IsNullOrEmpty(save.error))
        {
            Log.Error("write assetlist error:" + save.error);
        }
        yield return InitAssetMd5Info();
        yield return InitMaifestInfo();
        onDownEnd(1);
    }

    /// <summary>
    /// Names the on-demand paths refuse, since they take what arrives without an MD5: scripts and tables
    /// come only through the checked update.
    /// </summary>
    public static bool IsRefusedOnDemand(string name)
    {
        if (PathGuard.IsScriptName(name))
        {
            Log.Error("on-demand download refused for a script: " + name);
            return true;
        }
        if (PathGuard.IsTableName(name))
        {
            Log.Error("on-demand download refused for a table: " + name);
            return true;
        }
        return false;
    }

    protected static void CopyVersions(UpdateFileInfoDic list)
    {
        UpdateParmsData.strResVersion = list.strResVersion ?? string.Empty;
        UpdateParmsData.strCodeVersion = list.strCodeVersion ?? string.Empty;
        UpdateParmsData.strAppVersion = list.strAppVersion ?? string.Empty;
    }
}

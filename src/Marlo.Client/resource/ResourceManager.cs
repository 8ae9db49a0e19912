using System.Collections;
using System.Text;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// The one way the game loads assets from bundles: maps a resource path to a bundle and asset, keeps one
/// loader per bundle, loads dependencies first, limits concurrent requested loads, answers every request
/// through its callback and unloads bundles when their last user lets go.
/// </summary>
public class ResourceManager : Component
{
    public const string ObjectName = "ResourceManager";
    private const string LoginBundle = "uipb/login";
    private const string LoginBackgroundIcon = "icon/login/bg/icon_loginbg";

    private static readonly HostSlot<ResourceManager?> s_instanceSlot = new();
    private static ResourceManager? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    private static readonly HostSlot<int> intLoaderLimitSlot = new(() => 4, inherited: true);
    public static int intLoaderLimit { get => intLoaderLimitSlot.Value; set => intLoaderLimitSlot.Value = value; }
    private static readonly HostSlot<bool> isForceUnLoadSlot = new(inherited: true);
    public static bool isForceUnLoad { get => isForceUnLoadSlot.Value; set => isForceUnLoadSlot.Value = value; }
    private static readonly HostSlot<bool> isDebugSlot = new(() => true, inherited: true);
    public static bool isDebug { get => isDebugSlot.Value; set => isDebugSlot.Value = value; }

    private int m_intCurLoadCount;
    private readonly List<AssetBundleLoader> m_listRequestLoader = new();
    private readonly Dictionary<string, List<LoaderRequestVo>> m_dicRequestVo = new(StringComparer.Ordinal);
    private Dictionary<string, AssetBundleLoader> m_dicLoader = new(StringComparer.Ordinal);
    // Loaders whose StartLoad has been started or queued: a load begins only at the end of the frame, so
    // until then the state is still None and a second request must not start a second load.
    private readonly HashSet<AssetBundleLoader> m_setStarted = new(ReferenceEqualityComparer.Instance);
    private Dictionary<string, List<UpdateFileInfo>> m_dynLoadData = new(StringComparer.Ordinal);

    public static ResourceManager Instance
    {
        get
        {
            if (s_instance != null && !s_instance.IsDestroyed)
            {
                return s_instance;
            }
            var obj = new SceneObject(ObjectName);
            obj.KeepAcrossScenes();
            s_instance = obj.AddComponent<ResourceManager>();
            return s_instance;
        }
    }

    /// <summary>Running requested loads (dependencies not counted).</summary>
    public int intCurLoadCount => m_intCurLoadCount;

    /// <summary>Requested bundles waiting for a free load slot.</summary>
    public int intWaitingCount => m_listRequestLoader.Count;

    /// <summary>The loader the table holds for a bundle name, or none.</summary>
    public AssetBundleLoader? FindLoader(string abName) => m_dicLoader.GetValueOrDefault(abName);

    /// <summary>Every loader the table holds, at this moment: what a leak check counts the uses of.</summary>
    public AssetBundleLoader[] GetLoaders() => m_dicLoader.Values.ToArray();

    public static byte[] EncryptBytes(byte[] bytes)
    {
        EngineUtils.XorFromStart(bytes, Encoding.ASCII.GetBytes(ClientSettings.Current.strLuaBytesKey));
        return bytes;
    }

    public static byte[] DecryptBytes(byte[] bytes) => EncryptBytes(bytes);

    public void Load(string? path, ResourceCallback? callback, object? parms, bool isUnload)
    {
        // No path names no bundle: answered with none, as an unknown one is, and nothing is counted.
        if (path == null)
        {
            callback?.Invoke(null, parms);
            return;
        }
        var names = GetAbName(path);
        var bundleName = names[0]!;
        if (!m_dicLoader.TryGetValue(bundleName, out var loader))
        {
            loader = new ABFileLoader(bundleName, true) { isUnload = isUnload };
            m_dicLoader[bundleName] = loader;
        }
        OnDealLoadLoader(loader, new LoaderRequestVo(names[1], callback, parms));
    }

    public AssetBundleLoader LoadLoader(AssetBundleLoader loader, OnLoaderLoaded? onLoaded, bool isUnload)
    {
        var key = loader.strBundleName.ToLowerInvariant();
        if (!m_dicLoader.TryGetValue(key, out var held))
        {
            loader.isUnload = isUnload;
            m_dicLoader[key] = loader;
            held = loader;
        }
        OnDealLoadLoader(held, new LoaderRequestVo(loader.strBundleName, onLoaded, null));
        return held;
    }

    public bool Unload(string? path, bool isAll, bool bForce)
    {
        if (EngineUtils.bQuitApp || path == null)
        {
            return false;
        }
        var bundleName = GetAbName(path)[0]!;
        if (!m_dicLoader.TryGetValue(bundleName, out var loader))
        {
            return false;
        }
        loader.intRefCount -= 1;
        if (loader.intRefCount > 0)
        {
            return false;
        }
        loader.intRefCount = 0;
        if (bForce)
        {
            loader.isUnload = true;
        }
        if (!loader.Unload(isAll))
        {
            return false;
        }
        if (loader.listDeps.Count > 0)
        {
            UnloadDep(loader, isAll, new HashSet<AssetBundleLoader>(ReferenceEqualityComparer.Instance) { loader });
        }
        return true;
    }

    public void Cache(string? path)
    {
        if (path != null && m_dicLoader.TryGetValue(GetAbName(path)[0]!, out var loader))
        {
            loader.SetCache(true);
        }
    }

    public void UnloadUnusedAssets()
    {
        StopAllTasks();
        var kept = new Dictionary<string, AssetBundleLoader>(StringComparer.Ordinal);
        var tidying = new List<IEnumerator>();
        foreach (var (key, loader) in m_dicLoader)
        {
            loader.intRefCount = 0;
            if (isForceUnLoad)
            {
                loader.isUnload = true;
            }
            // A load abandoned above holds no bundle: put it back to None so a later request loads it again.
            if (loader.ResetAbandonedLoad() is { } tidy)
            {
                tidying.Add(tidy);
            }
            if (!loader.AutoUnload(false))
            {
                kept[key] = loader;
            }
        }
        RecountKeptDependencies(m_dicLoader.Values, kept);
        // Started after the stop above, which would otherwise end them too.
        foreach (var tidy in tidying)
        {
            StartTask(tidy);
        }
        isForceUnLoad = false;
        m_dicLoader = kept;
        m_intCurLoadCount = 0;
        m_listRequestLoader.Clear();
        m_dicRequestVo.Clear();
        m_setStarted.Clear();
        Bundle.UnloadUnusedAssets();
        GC.Collect();
    }

    public string?[] GetAbName(string? path)
    {
        if (path == null)
        {
            return new string?[] { null, null };
        }
        UpdateManager.Instance.GetAbName(path, out var abName, out var assetName);
        return new[] { abName, assetName };
    }

    public int GetResLocation(string abName) => UpdateManager.Instance.GetResLocation(abName);

    public void CompareVersion(Action<int> oncall, bool isFirst) => UpdateManager.Instance.CompareVersion(oncall, isFirst);

    public void FlagMissingLuaFile(string strKey) => UpdateManager.Instance.FlagMissingLuaFile(strKey);

    public void FlagMissingResFile(string strKey) => UpdateManager.Instance.FlagMissingResFile(strKey);

    public void SetLoadingConfig(DynLoadConfigData dynLoadData)
    {
        var map = new Dictionary<string, List<UpdateFileInfo>>(StringComparer.Ordinal);
        foreach (var (key, list) in dynLoadData.dicResModules)
        {
            map[key] = list;
        }
        m_dynLoadData = map;
    }

    public void DownModules(string strKey, Action<int> onCall)
    {
        if (!m_dynLoadData.TryGetValue(strKey, out var files))
        {
            onCall(0);
            return;
        }
        UpdateManager.Instance.DownModuleRes(files, onCall);
    }

    public void ListLoader()
    {
        foreach (var loader in m_dicLoader.Values)
        {
            Log.Info("path:" + loader.strBundleName);
        }
    }

    private void OnDealLoadLoader(AssetBundleLoader loader, LoaderRequestVo requestVo)
    {
        loader.intRefCount += 1;
        if (loader.loadState == LoadState.Loaded)
        {
            OnDealLoaderLoaded(loader, requestVo);
            return;
        }
        if (!m_dicRequestVo.TryGetValue(loader.strBundleName, out var list))
        {
            list = new List<LoaderRequestVo>();
            m_dicRequestVo[loader.strBundleName] = list;
        }
        list.Add(requestVo);
        if (loader.loadState != LoadState.None || !m_setStarted.Add(loader))
        {
            return;
        }
        if (m_intCurLoadCount <= intLoaderLimit)
        {
            m_intCurLoadCount += 1;
            StartTask(StartLoad(loader, OnLoaderLoaded));
        }
        else if (!m_listRequestLoader.Contains(loader))
        {
            m_listRequestLoader.Add(loader);
        }
    }

    private IEnumerator StartLoad(AssetBundleLoader loader, OnLoaderLoaded onLoaded)
    {
        yield return EndOfFrame.Instance;
        var deps = new List<string>(UpdateManager.Instance.GetAllDependencies(loader.strBundleName));
        if (loader.strBundleName == LoginBundle)
        {
            deps.RemoveAll(d => d == LoginBackgroundIcon);
        }
        var waiting = new LoaderEnumerator();
        foreach (var depName in deps)
        {
            if (!m_dicLoader.TryGetValue(depName, out var dep))
            {
                dep = new ABFileLoader(depName, true);
                m_dicLoader[depName] = dep;
            }
            // A bundle listing itself, or a cycle back to the requester, is not waited for.
            if (ReferenceEquals(dep, loader))
            {
                continue;
            }
            dep.intRefCount += 1;
            if (!loader.isUnload)
            {
                dep.isUnload = false;
            }
            loader.listDeps.Add(dep);
            waiting.AppendLoader(dep);
            if (dep.loadState == LoadState.None)
            {
                StartTask(dep.LoadAsync(OnDependencyLoaded, LoadType.Default));
            }
        }
        yield return waiting;
        yield return StartTask(loader.LoadAsync(onLoaded, LoadType.Default));
        // The bundle may have been opened meanwhile as another bundle's dependency: its requests are still due.
        if (loader.loadState == LoadState.Loaded)
        {
            OnLoaderLoaded(loader);
        }
        m_setStarted.Remove(loader);
        if (m_listRequestLoader.Count == 0)
        {
            m_intCurLoadCount -= 1;
        }
        else
        {
            var next = m_listRequestLoader[0];
            m_listRequestLoader.RemoveAt(0);
            StartTask(StartLoad(next, OnLoaderLoaded));
        }
    }

    /// <summary>
    /// A dependency load carries no caller, yet requests may have been stored for that bundle meanwhile:
    /// they are answered here. A dependency that could not be had ends the wait all the same.
    /// </summary>
    private void OnDependencyLoaded(AssetBundleLoader loader)
    {
        if (loader.loadState != LoadState.Loaded)
        {
            Log.Warning("dependency not loaded:" + loader.strBundleName);
        }
        OnLoaderLoaded(loader);
    }

    private void OnLoaderLoaded(AssetBundleLoader loader)
    {
        if (!m_dicRequestVo.TryGetValue(loader.strBundleName, out var list))
        {
            return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            OnDealLoaderLoaded(loader, list[i]);
        }
        list.Clear();
    }

    private static void OnDealLoaderLoaded(AssetBundleLoader loader, LoaderRequestVo requestVo)
    {
        if (requestVo.onAssetsCall != null)
        {
            var obj = requestVo.strAssetName != null ? loader.LoadAsset(requestVo.strAssetName) : loader.mainAsset;
            requestVo.onAssetsCall(obj, requestVo.parms);
        }
        else
        {
            requestVo.onLoaderCall?.Invoke(loader);
        }
    }

    /// <summary>
    /// After every count was reset, a bundle that stays loaded still holds one use of each dependency that
    /// stayed with it, so releasing it later lets them go; every other dependency list is emptied, since a
    /// later load lists the dependencies again and a stale list would release them twice.
    /// </summary>
    private static void RecountKeptDependencies(IEnumerable<AssetBundleLoader> all, Dictionary<string, AssetBundleLoader> kept)
    {
        var stays = new HashSet<AssetBundleLoader>(kept.Values, ReferenceEqualityComparer.Instance);
        foreach (var loader in all)
        {
            if (loader.loadState != LoadState.Loaded || !stays.Contains(loader))
            {
                loader.listDeps.Clear();
                continue;
            }
            loader.listDeps.RemoveAll(dep => !stays.Contains(dep));
            foreach (var dep in loader.listDeps)
            {
                dep.intRefCount += 1;
            }
        }
    }

    private static void UnloadDep(AssetBundleLoader loader, bool isAll, HashSet<AssetBundleLoader> visiting)
    {
        foreach (var dep in loader.listDeps)
        {
            dep.intRefCount -= 1;
            if (dep.intRefCount <= 0 && dep.Unload(isAll) && dep.listDeps.Count > 0 && visiting.Add(dep))
            {
                UnloadDep(dep, isAll, visiting);
            }
        }
        loader.listDeps.Clear();
    }

    protected override void OnDestroyed()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }
}

using System.Collections;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// One bundle (or file, or URL): where it is found, one load attempt at a time, its assets, and unloading
/// on request. The use count, unload permission and dependency list are kept here for the resource
/// manager, which alone decides when to unload.
/// </summary>
public class AssetBundleLoader
{
    public long intRefCount;
    public string strBundleName;
    public string strBundleNameRefle;
    public bool isUnload = true;
    public List<AssetBundleLoader> listDeps = new();
    protected Asset? m_mainAssets;
    protected bool m_isCache;
    protected Bundle? m_bundle;
    protected LoadState m_loadState = LoadState.None;

    protected AssetBundleLoader(string name)
    {
        strBundleName = name;
        strBundleNameRefle = name;
    }

    public virtual string? strStreamPath => null;

    public virtual string? strLocalPath => null;

    public virtual string? strLoadPath => null;

    public virtual IEnumerator LoadAsync(OnLoaderLoaded? onCall, int type)
    {
        yield break;
    }

    public virtual void Load(OnLoaderLoaded? onCall, int type)
    {
    }

    public virtual bool Unload(bool isAll) => true;

    public bool bExistsLocalFile => File.Exists(ResourcePath.GetDecompressFilePath(strBundleName));

    public LoadState loadState => m_loadState;

    public Bundle? abFile => m_bundle;

    public string GetPath(int type) => type switch
    {
        LoadType.Default => strLoadPath ?? string.Empty,
        LoadType.Stream => strStreamPath ?? string.Empty,
        LoadType.Cache => strLocalPath ?? string.Empty,
        _ => string.Empty,
    };

    /// <summary>Protects against the next unload request, here and in every dependency.</summary>
    public void SetCache(bool value) => SetCache(value, new HashSet<AssetBundleLoader>(ReferenceEqualityComparer.Instance));

    // The visited set ends a walk that meets a dependency cycle.
    private void SetCache(bool value, HashSet<AssetBundleLoader> seen)
    {
        if (!seen.Add(this))
        {
            return;
        }
        m_isCache = value;
        foreach (var dep in listDeps)
        {
            dep.SetCache(value, seen);
        }
    }

    public bool AutoUnload(bool isAll) => intRefCount <= 0 && Unload(isAll);

    /// <summary>The asset of that name whatever its kind; none without a bundle.</summary>
    public Asset? LoadAsset(string name) => m_bundle?.LoadAsset(name);

    /// <summary>
    /// Puts a load whose frame task was stopped back to <see cref="LoadState.None"/>, so a later request
    /// starts it again instead of waiting for an attempt that will never end. Gives the frame task that
    /// still has to tidy up after the stopped attempt without holding up the frame, or none.
    /// </summary>
    public virtual IEnumerator? ResetAbandonedLoad()
    {
        if (m_loadState == LoadState.Loading)
        {
            OnUnload(true);
            m_loadState = LoadState.None;
        }
        return null;
    }

    public T? LoadAsset<T>(string name, bool test = false) where T : Asset => m_bundle?.LoadAsset<T>(name);

    public Asset? LoadAsset(string name, AssetKind kind, bool test = false) => m_bundle?.LoadAsset(name, kind);

    public Asset[] LoadAllAssets() => m_bundle?.LoadAllAssets() ?? Array.Empty<Asset>();

    public T[] LoadAllAssets<T>() where T : Asset => m_bundle?.LoadAllAssets<T>() ?? Array.Empty<T>();

    public Asset? mainAsset
    {
        get
        {
            if (m_mainAssets == null)
            {
                var all = LoadAllAssets();
                m_mainAssets = all.Length == 0 ? null : all[0];
            }
            return m_mainAssets;
        }
    }

    /// <summary>The main asset as <typeparamref name="T"/>; an asset of another kind fails with a conversion error.</summary>
    public T? MainAsset<T>() where T : Asset => (T?)mainAsset;

    protected void OnLoadEnd(Bundle? bundle)
    {
        m_mainAssets = null;
        m_bundle = bundle;
    }

    protected void OnUnload(bool isAll)
    {
        m_mainAssets = null;
        if (m_bundle != null)
        {
            m_bundle.Unload(isAll);
            m_bundle = null;
        }
    }

    /// <summary>The location rule shared by the loads: the installed list decides a default, the package name is looked up for the package.</summary>
    protected int ResolveType(int type)
    {
        if (type == LoadType.Default)
        {
            type = UpdateManager.Instance.GetResLocation(strBundleName);
        }
        if (type == LoadType.Stream)
        {
            strBundleNameRefle = UpdateManager.Instance.GetResReflPath(strBundleName);
        }
        return type;
    }
}

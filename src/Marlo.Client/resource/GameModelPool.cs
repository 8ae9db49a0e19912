/*
 * Hands out model instances from lists keyed by resolved resource path. GetModel reuses a free
 * instance or asks the resource manager to load the template, and OnModelLoaded then makes the
 * copy and lists it. FreeModel only hides and marks an instance for reuse, while DestroyModel
 * removes it and gives back its resource use. DestroyAll empties the pools except for the paths
 * kept for a given id.
 */
using System.Numerics;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Core;

/// <summary>
/// Instances of models and effects by model name and pool type: a free instance is handed out again before
/// anything is loaded, and every instance made stays listed until it is destroyed.
/// </summary>
public class GameModelPool : Singleton<GameModelPool>
{
    /// <summary>
    /// Receives null when the template could not be loaded or copied.
    /// </summary>
    public delegate void GetModeFinish(GameModelItem? modeItem);

    public delegate void GetSeedFinish(bool bSucess);

    private static readonly Dictionary<int, PoolTypeVo> s_poolTypes = new()
    {
        [1] = new PoolTypeVo { strPath = "Prefabs/Sprite/{0}", bContain = true, bContainAnim = true, bCharacter = true },
        [2] = new PoolTypeVo { strPath = "Prefabs/Effect/{0}", bContain = true, bContainAnim = true, bEffectReset = true },
        [0] = new PoolTypeVo { strPath = "Prefabs/{0}", bContain = true, bContainAnim = true, bEffectReset = true },
        [-1] = new PoolTypeVo { strPath = "{0}", bContain = true, bContainAnim = true, bCharacter = true },
    };

    private static readonly HostSlot<float> fltAutoClearTimeSlot = new(() => 10.0f, inherited: true);
    public static float fltAutoClearTime { get => fltAutoClearTimeSlot.Value; set => fltAutoClearTimeSlot.Value = value; }

    /// <summary>
    /// Resource paths that DestroyAll spares, by id. They must be full paths as GetPath builds
    /// them, since they are looked up directly in the pool.
    /// </summary>
    public Dictionary<int, List<string>> dicLiveAcross = new();

    /// <summary>
    /// Lists hold both free and handed-out instances; freeInPool tells them apart.
    /// </summary>
    private Dictionary<string, List<GameModelItem>> m_pooledObjects = new(StringComparer.Ordinal);

    /// <summary>The record of a pool type; a type not in the table is an error.</summary>
    public static PoolTypeVo GetPoolType(int itemPoolType) => s_poolTypes[itemPoolType];

    /// <summary>
    /// Model "wolf" with type 1 gives "Prefabs/Sprite/wolf"; a type missing from the table leaves
    /// the name unchanged, where GetPoolType would throw.
    /// </summary>
    public static string GetPath(string modelUrl, int itemPoolType) =>
        s_poolTypes.TryGetValue(itemPoolType, out var type) ? type.strPath.Replace("{0}", modelUrl, StringComparison.Ordinal) : modelUrl;

    /// <summary>
    /// True means an instance was handed out or a load was requested, so the callback may still
    /// receive null. False means the request was refused and the callback is not invoked.
    /// </summary>
    public bool GetModel(string? modelUrl, int itemPoolType, GetModeFinish? callBack, int intMaxPool)
    {
        if (modelUrl == null)
        {
            Log.Info("Path is null modelUrl= itemPoolType=" + itemPoolType);
            return false;
        }
        var path = GetPath(modelUrl, itemPoolType);
        var list = ListOf(path);
        // The limit counts listed instances in use, not free ones: with a limit of 3 and 3 in use,
        // the request is refused. Zero or less means no limit.
        if (intMaxPool > 0 && list.Count(m => !m.freeInPool) >= intMaxPool)
        {
            return false;
        }
        foreach (var item in list)
        {
            if (item.freeInPool)
            {
                item.SceneObject.SetActive(true);
                // Marked as taken before the callback runs, so a nested request from it cannot get
                // the same instance. Returning straight afterwards also lets the callback change
                // the list without breaking the loop.
                item.freeInPool = false;
                callBack?.Invoke(item);
                return true;
            }
        }
        ResourceManager.Instance.Load(path, (obj, _) => OnModelLoaded(obj as SceneTemplateAsset, path, modelUrl, itemPoolType, callBack), null, true);
        return true;
    }

    private void OnModelLoaded(SceneTemplateAsset? asset, string path, string modelUrl, int itemPoolType, GetModeFinish? callBack)
    {
        // An asset of another kind arrives as null through the caller's cast and is handled like a
        // missing one.
        var copy = asset == null ? null : UIModelManager.Instance.AddChild(LayerManager.Instance.ModelRoot, asset);
        if (copy == null)
        {
            Log.Error("Not Find Obj: " + path);
            callBack?.Invoke(null);
            return;
        }
        var item = copy.GetComponent<GameModelItem>() ?? copy.AddComponent<GameModelItem>();
        copy.SetActive(true);
        item.itemPoolType = itemPoolType;
        item.modelUrl = modelUrl;
        item.freeInPool = false;
        item.modelPool = this;
        // The list is looked up again because DestroyAll may have replaced the dictionary while
        // the load was running.
        ListOf(path).Add(item);
        callBack?.Invoke(item);
    }

    /// <summary>Makes sure one instance exists; reports false when the model could not be made.</summary>
    public void SeedModel(string modelUrl, int itemPoolType, GetSeedFinish? callBack)
    {
        if (HaveSeed(modelUrl, itemPoolType))
        {
            callBack?.Invoke(true);
            return;
        }
        var asked = GetModel(modelUrl, itemPoolType, item =>
        {
            // Released before reporting, so the instance is already free when the callback hears
            // of success. The 0 passed below turns the limit off.
            item?.Release();
            callBack?.Invoke(item != null);
        }, 0);
        if (!asked)
        {
            // A refused request does not invoke its callback, so the failure is reported here.
            callBack?.Invoke(false);
        }
    }

    /// <summary>
    /// Counts instances in use as well, so true does not promise a free one.
    /// </summary>
    public bool HaveSeed(string modelUrl, int itemPoolType) =>
        m_pooledObjects.TryGetValue(GetPath(modelUrl, itemPoolType), out var list) && list.Count > 0;

    public void FreeModel(GameModelItem? model)
    {
        // Freeing twice has no further effect, which keeps a late second release from resetting
        // the instance.
        if (model == null || model.freeInPool)
        {
            return;
        }
        model.freeInPool = true;
        // The scene object may have been destroyed elsewhere; only a live one is hidden and moved
        // back to the origin.
        if (SceneObject.IsAlive(model.SceneObject))
        {
            model.SceneObject.SetActive(false);
            model.Transform.Position = Vector3.Zero;
            model.Transform.Rotation = Quaternion.Identity;
        }
    }

    public void DestroyModel(GameModelItem? model)
    {
        if (model == null)
        {
            return;
        }
        var path = GetPath(model.modelUrl, model.itemPoolType);
        if (!m_pooledObjects.TryGetValue(path, out var list))
        {
            return;
        }
        if (SceneObject.IsAlive(model.SceneObject))
        {
            SceneObject.Destroy(model.SceneObject);
        }
        list.Remove(model);
        // Each instance made came from its own Load call, so destroying one gives back one use;
        // reuse from the pool takes none.
        UnLoad(model.modelUrl, model.itemPoolType);
    }

    public void UnLoad(string modelUrl, int itemPoolType) => ResourceManager.Instance.Unload(GetPath(modelUrl, itemPoolType), true, false);

    public void DestroyAll(int intIconId)
    {
        // An id without an entry spares nothing, so every pool is emptied.
        var spared = dicLiveAcross.TryGetValue(intIconId, out var paths) ? paths : new List<string>();
        var kept = new Dictionary<string, List<GameModelItem>>(StringComparer.Ordinal);
        foreach (var path in spared)
        {
            // The resource is marked as cached even when no instances of that path are pooled.
            ResourceManager.Instance.Cache(path);
            if (m_pooledObjects.TryGetValue(path, out var list))
            {
                kept[path] = list;
            }
        }
        foreach (var (path, list) in m_pooledObjects)
        {
            if (kept.ContainsKey(path))
            {
                continue;
            }
            foreach (var item in list)
            {
                if (SceneObject.IsAlive(item.SceneObject))
                {
                    SceneObject.Destroy(item.SceneObject);
                }
            }
            list.Clear();
        }
        // Spared lists carry over as the same objects, with their free and in-use marks intact.
        m_pooledObjects = kept;
    }

    private List<GameModelItem> ListOf(string path)
    {
        if (!m_pooledObjects.TryGetValue(path, out var list))
        {
            list = new List<GameModelItem>();
            m_pooledObjects[path] = list;
        }
        return list;
    }
}

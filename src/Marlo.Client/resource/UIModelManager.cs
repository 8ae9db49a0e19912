using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Core;

/// <summary>Loads UI screens (templates in bundles) and makes inactive copies of them; destroys and releases them.</summary>
public class UIModelManager : Singleton<UIModelManager>
{
    public delegate void LoadUIFinish(object? obj, object? parms);

    /// <summary>Loads the template at the path; the callback gets it, or none when the asset is missing or of another kind.</summary>
    public void GetAssetObject(string? modelUrl, LoadUIFinish? callback, bool isChangeSceneDestroy, object? parms)
    {
        ResourceManager.Instance.Load(modelUrl, (obj, _) =>
        {
            var template = obj as SceneTemplateAsset;
            if (template == null)
            {
                Log.Error("obj is null ,path=" + modelUrl);
            }
            callback?.Invoke(template, parms);
        }, null, isChangeSceneDestroy);
    }

    /// <summary>
    /// Loads the template and makes an inactive copy under the parent, or under the UI root when none is given;
    /// the callback gets the copy, or none. The UI root is not made in the frame that asks: making it holds a
    /// frame, and the start's first frame has its requests to send. It is made in the next frame, while the
    /// template is still being read, or when the template arrives if that is sooner.
    /// </summary>
    public void GetUIObject(string? modelUrl, LoadUIFinish? call, SceneObject? parent, bool isChangeSceneDestroy, object? parms)
    {
        if (parent == null)
        {
            MakeRootAfter(GameTime.FrameCount);
        }
        GetAssetObject(modelUrl, (obj, _) =>
        {
            var template = obj as SceneTemplateAsset;
            var under = template == null ? null : parent ?? LayerManager.Instance.UIRoot2D;
            if (template == null || under == null || !SceneObject.IsAlive(under))
            {
                call?.Invoke(null, parms);
                return;
            }
            var copy = AddChild(under, template);
            copy?.SetActive(false);
            call?.Invoke(copy, parms);
        }, isChangeSceneDestroy, null);
    }

    // Queued actions may still run in the asking frame (the entry component asks before they run in the first
    // one): the root waits until the frame count has moved on.
    private static void MakeRootAfter(int askedIn)
    {
        ActionMono.Instance?.AddNextFrameAction(() =>
        {
            if (GameTime.FrameCount == askedIn)
            {
                MakeRootAfter(askedIn);
                return;
            }
            StartTrace.Mark("ui: root begins");
            _ = LayerManager.Instance.UIRoot2D;
            StartTrace.Mark("ui: root made");
        });
    }

    public void DestroyUIObject(SceneObject? obj)
    {
        if (SceneObject.IsAlive(obj))
        {
            SceneObject.Destroy(obj);
        }
    }

    public void DestroyUIObject(string modelUrl, SceneObject? obj) => DestroyUIObject(obj);

    public void UnLoad(string? modelUrl, bool isAll) => ResourceManager.Instance.Unload(modelUrl, isAll, false);

    public void DestroyAll(int intId) => LayerManager.Instance.DestroyPool();

    /// <summary>A copy of the template as a child of the parent, on the parent's layer; none when the template does not parse.</summary>
    public SceneObject? AddChild(SceneObject parent, SceneTemplateAsset template)
    {
        var parsed = SceneTemplate.Parse(template.Json);
        if (parsed == null)
        {
            Log.Error("obj is null ,path=" + template.Name);
            return null;
        }
        var copy = parsed.Instantiate(parent.Transform);
        SetLayer(copy, parent.Layer);
        return copy;
    }

    public SceneObject AddChild(SceneObject parent)
    {
        var child = new SceneObject("GameObject") { Layer = parent.Layer };
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    public string GetRootPath(string modelUrl) => string.Empty;

    private static void SetLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            SetLayer(obj.Transform.GetChild(i).SceneObject, layer);
        }
    }
}

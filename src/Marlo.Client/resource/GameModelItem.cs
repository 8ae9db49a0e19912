using Marlo.Engine;

namespace Marlo.Core;

/// <summary>The handle scripts hold on one pooled model instance.</summary>
public class GameModelItem : Component
{
    public string modelUrl = string.Empty;
    public int itemPoolType;
    public GameModelPool? modelPool;
    public bool freeInPool;

    /// <summary>The instance's scene object.</summary>
    public SceneObject ds => SceneObject;

    public void HideItem() => SceneObject.SetActive(false);

    public void ShowItem() => SceneObject.SetActive(true);

    public bool IsShow() => SceneObject.ActiveSelf;

    public void Release() => modelPool?.FreeModel(this);

    public void Destroy() => modelPool?.DestroyModel(this);
}

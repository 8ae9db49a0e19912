using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// Child and component lookups by path, component kinds named by text (for the scripts), get-or-add,
/// reparenting, and a few toolkit list operations.
/// </summary>
public static class RkUICommonTools
{
    /// <summary>Where hidden UI is parked, far outside every screen.</summary>
    public static readonly Vector3 HidePosition = new(-10000f, 0f, 0f);

    /// <summary>The app's kinds under the names scripts use for them, in table order.</summary>
    internal static readonly (string Key, Type Kind)[] AppKinds =
    {
        ("PolygonalMesh", typeof(PolygonalMesh)),
        ("RkScrollPage", typeof(RkScrollPage)),
        ("RkScrollPageEvent", typeof(RkScrollPageEvent)),
        ("RkTweener", typeof(RkTweener)),
        ("RkTweenPosition", typeof(RkTweenPosition)),
        ("RkTweenApha", typeof(RkTweenApha)),
        ("RkTweenScale", typeof(RkTweenScale)),
        ("RkTweenPhysics", typeof(RkTweenPhysics)),
        ("TweenLabelShow", typeof(TweenLabelShow)),
        ("TweenBezier", typeof(TweenBezier)),
        ("RkSortBehavior", typeof(SortBehavior)),
        ("SynchroEffect", typeof(SynchroEffect)),
        ("SceneScrollScript", typeof(SceneScrollScript)),
        ("TweenLabelNum", typeof(TweenLabelNum)),
    };

    /// <summary>The skeletal animation runtime's animated skeleton component, keyed by its class name.</summary>
    internal static readonly Type SkeletonKind = typeof(SkeletonAnimator);

    /// <summary>The toolkit's and engine's kinds, keyed by their class names, in table order.</summary>
    internal static readonly Type[] PlatformKinds =
    {
        typeof(UiRoot), typeof(Camera), typeof(UiEventCamera), typeof(UiLabel), typeof(UiSprite), typeof(UiButton),
        typeof(UiButtonScale), typeof(UiPanel), typeof(UiTexture), typeof(UiScrollView), typeof(UiTable), typeof(UiInput),
        typeof(UiTween), typeof(UiTweenPosition), typeof(UiTweenRotation), typeof(UiTweenScale), typeof(UiTweenColor),
        typeof(UiTweenHeight), typeof(UiTweenFill), typeof(UiEventListener), typeof(UiButtonColor), typeof(UiToggle),
        typeof(UiWidget), typeof(HitBox2D), typeof(UiPopupList), typeof(UiGrid), typeof(UiTweenAlpha), typeof(UiSlider),
        typeof(UiTweenWidth), typeof(WorldSprite), typeof(KeyframeAnimator), typeof(LineStrip),
    };

    /// <summary>Kind name → kind, in the documented order; built on first use (after the kind lists above).</summary>
    public static readonly OrderedDictionary<string, Type> dicComponentType = BuildTable();

    /// <summary>The object at path below tr; null, with the error "getchild is null:" and the path, when there is none.</summary>
    public static SceneObject? GetChild(Transform tr, string path)
    {
        var found = tr.Find(path);
        if (found == null)
        {
            Log.Error("getchild is null:" + path);
            return null;
        }
        return found.SceneObject;
    }

    public static SceneObject? GetChild(SceneObject obj, string path) => GetChild(obj.Transform, path);

    /// <summary>The T on go (path null) or on the object at path; a missing object is the caller's error.</summary>
    public static T? GetChild<T>(SceneObject go, string? path) where T : class =>
        path == null ? go.GetComponent<T>() : go.Transform.Find(path)!.SceneObject.GetComponent<T>();

    public static T? GetChild<T>(Transform tr, string? path) where T : class =>
        string.IsNullOrEmpty(path) ? tr.SceneObject.GetComponent<T>() : tr.Find(path)!.SceneObject.GetComponent<T>();

    /// <summary>The component of the table kind named comType on go (path null) or on the object at path.</summary>
    public static Component? GetChild(SceneObject go, string? path, string comType)
    {
        var type = dicComponentType[comType];
        var target = path == null ? go : go.Transform.Find(path)!.SceneObject;
        return target.GetComponent(type);
    }

    public static Component? GetChild(Transform tr, string comType, string? path) => GetChild(tr.SceneObject, path, comType);

    /// <summary>Like <see cref="GetChild(SceneObject, string?, string)"/>, with the kind found by the engine's name lookup.</summary>
    public static Component? GetChild2(SceneObject go, string? path, string comType)
    {
        var type = ComponentTypes.Find(comType);
        if (type == null)
        {
            return null;
        }
        var target = string.IsNullOrEmpty(path) ? go : go.Transform.Find(path)!.SceneObject;
        return target.GetComponent(type);
    }

    public static Component TryGetComponent(SceneObject obj, string comType) => TryGetComponent(obj, dicComponentType[comType]);

    public static Component TryGetComponent(SceneObject obj, Type type) => obj.GetComponent(type) ?? obj.AddComponent(type);

    public static T TryGetComponent<T>(SceneObject obj) where T : Component, new() => obj.GetOrAddComponent<T>();

    /// <summary>The first T on tr or its ancestors.</summary>
    public static T? GetParentCom<T>(Transform? tr) where T : class
    {
        for (var t = tr; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Moves obj under parent keeping its world placement, gives it and its descendants the parent's layer,
    /// optionally resets its local scale and position, and lets its widgets find their new panel.
    /// </summary>
    public static void SetObjectParent(SceneObject obj, SceneObject? parent, bool bReset)
    {
        if (parent == null || obj.Transform.Parent == parent.Transform)
        {
            return;
        }
        obj.Transform.SetParent(parent.Transform, true);
        SetObjectLayer(obj, parent.Layer);
        if (bReset)
        {
            obj.Transform.LocalScale = Vector3.One;
            obj.Transform.LocalPosition = Vector3.Zero;
        }
        foreach (var widget in obj.GetComponentsInChildren<UiWidget>())
        {
            widget.ParentHasChanged();
        }
    }

    public static void SetObjectLayer(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            SetObjectLayer(obj.Transform.GetChild(i).SceneObject, layer);
        }
    }

    public static void SetEventDel(List<UiEventCallback> list, Action callback, bool oneShot) => UiEventCallback.Set(list, callback, oneShot);

    public static void AddEventDel(List<UiEventCallback> list, Action callback, bool oneShot) => UiEventCallback.Add(list, callback, oneShot);

    public static void SetEventDelegate(List<UiEventCallback> list, UiEventCallback value)
    {
        list.Clear();
        list.Add(value);
    }

    public static void AddEventDelegate(List<UiEventCallback> list, UiEventCallback value) => list.Add(value);

    public static void TriggerEventDel(List<UiEventCallback> list) => UiEventCallback.Execute(list);

    /// <summary>Runs btn's click callbacks as a click would: only when no button is running its own and btn is enabled.</summary>
    public static void TriggerOnClick(UiButton btn)
    {
        if (UiButton.Current != null || !btn.IsEnabled)
        {
            return;
        }
        UiButton.Current = btn;
        try
        {
            UiEventCallback.Execute(btn.OnClick);
        }
        finally
        {
            UiButton.Current = null;
        }
    }

    public static void AddItem(UiPopupList popList, string label) => popList.AddItem(label);

    public static void RemoveAllItems(UiPopupList popList) => popList.Clear();

    public static void SetDefault(UiPopupList popList, string label) => popList.Value = label;

    public static void Hide(Transform tr) => tr.LocalPosition = HidePosition;

    public static void Hide(SceneObject obj) => Hide(obj.Transform);

    public static void Hide(UiWidget widget) => Hide(widget.Transform);

    public static void Hide(UiPanel panel) => Hide(panel.Transform);

    /// <summary>Adds a kind under a new name; false, changing nothing, when the name is taken.</summary>
    public static bool InsertType(string strName, Type type) => dicComponentType.TryAdd(strName, type);

    private static OrderedDictionary<string, Type> BuildTable()
    {
        var table = new OrderedDictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in PlatformKinds)
        {
            table.Add(type.Name, type);
        }
        foreach (var (key, kind) in AppKinds)
        {
            table.Add(key, kind);
        }
        table.Add(SkeletonKind.Name, SkeletonKind);
        return table;
    }
}

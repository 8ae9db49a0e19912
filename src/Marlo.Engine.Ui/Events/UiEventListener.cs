using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>Hands an object's touch events to plain callbacks, each taking the object.</summary>
public sealed class UiEventListener : Component, IUiPointerTarget
{
    public Action<SceneObject>? OnClick { get; set; }

    public Action<SceneObject, bool>? OnPress { get; set; }

    public Action<SceneObject>? OnDragStart { get; set; }

    public Action<SceneObject, Vector2>? OnDrag { get; set; }

    public Action<SceneObject>? OnDragEnd { get; set; }

    /// <summary>The listener of an object, added when it has none.</summary>
    public static UiEventListener Get(SceneObject obj) => obj.GetOrAddComponent<UiEventListener>();

    void IUiPointerTarget.OnUiClick() => OnClick?.Invoke(SceneObject);

    void IUiPointerTarget.OnUiPress(bool pressed) => OnPress?.Invoke(SceneObject, pressed);

    void IUiPointerTarget.OnUiDragStart() => OnDragStart?.Invoke(SceneObject);

    void IUiPointerTarget.OnUiDrag(Vector2 delta) => OnDrag?.Invoke(SceneObject, delta);

    void IUiPointerTarget.OnUiDragEnd() => OnDragEnd?.Invoke(SceneObject);
}

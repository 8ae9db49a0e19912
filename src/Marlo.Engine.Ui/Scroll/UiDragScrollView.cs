using System.Numerics;

namespace Marlo.Engine.Ui;

/// <summary>Lets an item inside a scroll view drag the view: its touches go on to the nearest scroll view above.</summary>
public sealed class UiDragScrollView : Component, IUiPointerTarget
{
    public UiScrollView? ScrollView { get; set; }

    private UiScrollView? View => ScrollView ??= Transform.Parent?.SceneObject.GetComponentInParent<UiScrollView>();

    void IUiPointerTarget.OnUiPress(bool pressed) => View?.Press(pressed);

    void IUiPointerTarget.OnUiDragStart()
    {
        if (View is IUiPointerTarget t)
        {
            t.OnUiDragStart();
        }
    }

    void IUiPointerTarget.OnUiDrag(Vector2 delta) => View?.Drag(delta);

    void IUiPointerTarget.OnUiDragEnd()
    {
        if (View is IUiPointerTarget t)
        {
            t.OnUiDragEnd();
        }
    }
}

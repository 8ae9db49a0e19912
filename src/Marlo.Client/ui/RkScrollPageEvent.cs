using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

/// <summary>
/// A pressable item on a paged scroller's pages. The scroller's drag area lies over the item and takes its
/// touches, so the item registers with the scroller above it while enabled and the scroller relays press
/// and click to it, which it hands to the scripts.
/// </summary>
public class RkScrollPageEvent : Component
{
    public delegate void VoidDelegate(SceneObject go);

    public delegate void BoolDelegate(SceneObject go, bool state);

    public VoidDelegate? onClick;
    public BoolDelegate? onPress;
    public UiWidget? widget;
    public RkScrollPage? scrollPage;

    /// <summary>Kept for the scripts; the host never reads it.</summary>
    public object? parms;

    public int intIndex = -1;

    /// <summary>The item on an object, added when it has none.</summary>
    public static RkScrollPageEvent Get(SceneObject go) => go.GetOrAddComponent<RkScrollPageEvent>();

    public void OnClick() => onClick?.Invoke(SceneObject);

    public void OnPress(bool state) => onPress?.Invoke(SceneObject, state);

    protected override void OnCreate() => Resolve();

    protected override void OnEnabled()
    {
        Resolve();
        scrollPage?.AddEvent(this);
    }

    protected override void OnDisabled() => Unregister();

    protected override void OnDestroyed() => Unregister();

    private void Resolve()
    {
        widget ??= GetComponent<UiWidget>();
        scrollPage ??= RkUICommonTools.GetParentCom<RkScrollPage>(Transform);
    }

    private void Unregister()
    {
        if (scrollPage != null && !scrollPage.IsDestroyed)
        {
            scrollPage.RemoveEvent(this);
        }
    }
}

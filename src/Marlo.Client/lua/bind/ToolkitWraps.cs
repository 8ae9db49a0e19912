using KeraLua;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>The widget toolkit's kinds and enumerations, under their own names (the names scripts give kinds), with the members the script surface list names.</summary>
internal static class ToolkitWraps
{
    public static readonly IReadOnlyList<LuaClassBinding> All = new LuaKinds(ComponentWrap.Binding)
        .Classes(
            typeof(UiRoot), typeof(UiPanel), typeof(UiWidget), typeof(UiLabel), typeof(UiSprite), typeof(UiTexture),
            typeof(UiButton), typeof(UiButtonScale), typeof(UiButtonColor), typeof(UiToggle), typeof(UiInput),
            typeof(UiProgressBar), typeof(UiSlider), typeof(UiScrollView), typeof(UiDragScrollView), typeof(UiGrid),
            typeof(UiTable), typeof(UiPopupList), typeof(UiSideAnchor), typeof(UiTween), typeof(UiTweenPosition),
            typeof(UiTweenRotation), typeof(UiTweenScale), typeof(UiTweenColor), typeof(UiTweenAlpha), typeof(UiTweenFill),
            typeof(UiTweenHeight), typeof(UiTweenWidth), typeof(UiSpringPanel), typeof(UiSpringPosition),
            typeof(UiEventListener), typeof(UiEventCamera), typeof(UiTouch), typeof(UiDrawCall),
            typeof(UiRealTime), typeof(UiScreen), typeof(UiTextMetrics), typeof(UiPivots), typeof(UiPanels))
        .Class(typeof(UiEventCallback), handMade: EventCallback)
        .Class(typeof(List<UiEventCallback>), handMade: EventCallbackList)
        .Enums(
            typeof(UiPivot), typeof(UiTweenStyle), typeof(UiTweenEase), typeof(UiScrollMovement), typeof(UiDragEffect),
            typeof(UiTextAlignment), typeof(UiLabelOverflow), typeof(UiSpriteType), typeof(UiFillDirection), typeof(UiGridArrangement),
            typeof(UiClipping), typeof(UiRenderQueueMode), typeof(UiScalingStyle), typeof(UiAnchorSide))
        .All;

    /// <summary>
    /// A script function stands for an event list's entry wherever one is taken (list:Add(fn),
    /// page.onPageChange = fn), beside the entries scripts make with UiEventCallback(fn, oneShot).
    /// UiEventCallback.Remove(list, fn) finds the entries made from that function.
    /// </summary>
    private static void EventCallback(LuaClassBinding binding)
    {
        LuaDelegates.RegisterConversion(f => new UiEventCallback(new LuaFunctionAction(f).Invoke));
        binding.StaticMethods["Remove"] = HostFunctions.Fixed(2, 1, s => s.Push(Remove(s, s.Get<List<UiEventCallback>>(1))));
    }

    /// <summary>The lists the toolkit's events keep (OnClick, OnFinished, ...); list:Remove(fn) finds the entries made from fn.</summary>
    private static void EventCallbackList(LuaClassBinding binding) =>
        binding.Methods["Remove"] = HostFunctions.Fixed(2, 1, s => s.Push(Remove(s, s.Get<List<UiEventCallback>>(1))));

    private static bool Remove(LuaStack s, List<UiEventCallback> list)
    {
        if (s.State.Type(2) == LuaType.Function)
        {
            using var function = new LuaFunctionRef(s.Runtime, s.State, 2);
            return list.RemoveAll(e => LuaFunctionAction.IsFrom(e.Callback, function)) > 0;
        }
        if (s.Is<UiEventCallback>(2))
        {
            return list.Remove(s.Get<UiEventCallback>(2));
        }
        return UiEventCallback.Remove(list, s.Get<Action>(2));
    }
}

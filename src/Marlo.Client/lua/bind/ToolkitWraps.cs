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
            typeof(UiRealTime), typeof(UiScreen), typeof(UiTextMetrics), typeof(UiPivots), typeof(UiPanels),
            typeof(UiEventCallback))
        .Enums(
            typeof(UiPivot), typeof(UiTweenStyle), typeof(UiTweenEase), typeof(UiScrollMovement), typeof(UiDragEffect),
            typeof(UiTextAlignment), typeof(UiSpriteType), typeof(UiFillDirection), typeof(UiGridArrangement),
            typeof(UiClipping), typeof(UiRenderQueueMode), typeof(UiScalingStyle), typeof(UiAnchorSide))
        .All;
}

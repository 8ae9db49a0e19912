namespace Marlo.Core;

/// <summary>
/// The paged scroller and its items as the scripts drive them, with the items' callback types. The page's
/// own press and click hit tests are bound too: the host wires only the drag handlers to the drag area, so a
/// screen that wants its items to hear taps hands the drag area's press and click to them.
/// </summary>
internal static class ScrollPageWraps
{
    public static readonly LuaClassBinding RkScrollPage = new LuaClass<global::RkScrollPage>("RkScrollPage", ComponentWrap.Binding)
        .With("OnDrag", "OnDragStart", "OnDragEnd", "OnPress", "OnClick", "AddEvent", "RemoveEvent", "RestrictWidgetDepth", "movement", "cellParent",
            "dragArear", "panel", "onPageChange", "duration", "isDraging", "viewWidth", "viewHeight", "pageCount", "intPageIndex", "depth");

    public static readonly LuaClassBinding Movement = LuaEnum.Of<global::RkScrollPage.Movement>("RkScrollPage.Movement");

    public static readonly LuaClassBinding RkScrollPageEvent = new LuaClass<global::RkScrollPageEvent>("RkScrollPageEvent", ComponentWrap.Binding)
        .With("OnClick", "OnPress", "Get", "onClick", "onPress", "widget", "scrollPage", "parms", "intIndex");

    public static readonly LuaClassBinding VoidDelegate =
        LuaCallback.Of<global::RkScrollPageEvent.VoidDelegate>("RkScrollPageEvent.VoidDelegate", f => go => f.Call(go));

    public static readonly LuaClassBinding BoolDelegate =
        LuaCallback.Of<global::RkScrollPageEvent.BoolDelegate>("RkScrollPageEvent.BoolDelegate", f => (go, state) => f.Call(go, state));

    public static IEnumerable<LuaClassBinding> All => new[] { RkScrollPage, Movement, RkScrollPageEvent, VoidDelegate, BoolDelegate };
}

/*
 * Describes the tween components to Lua as static bindings, each naming its base binding so that
 * derived tweens offer the base's members too. Static fields initialise from top to bottom, so a
 * binding used as a base has to stand above the ones that take it. The first field reads
 * ToolkitWraps.All, which builds the toolkit's bindings before any tween binding here exists.
 */
namespace Marlo.Core;

/// <summary>The tween components, under the names the scripts were given for them.</summary>
internal static class TweenWraps
{
    // The curve and scroll tweens run on the toolkit's tween, so scripts reach its members on them too.
    private static readonly LuaClassBinding UiTween = ToolkitWraps.All.First(b => b.Type == typeof(Engine.Ui.UiTween));

    /// <summary>
    /// Base of the alpha, position and scale bindings below; moved under them, it would still be
    /// null when they are built.
    /// </summary>
    public static readonly LuaClassBinding RkTweener = new LuaClass<RkTweener>("Marlo.Core.RkTweener", ComponentWrap.Binding)
        .With("ReStart", "current", "loop", "duration", "delay", "loopGap", "style", "ignoreTimeScale", "onFinished", "amountPerDelta");

    public static readonly LuaClassBinding Style = LuaEnum.Of<RkTweener.Style>("Marlo.Core.RkTweener.Style");

    public static readonly LuaClassBinding RkTweenApha = new LuaClass<RkTweenApha>("Marlo.Core.RkTweenApha", RkTweener)
        .With("Begin", "from", "to", "value");

    public static readonly LuaClassBinding RkTweenPosition = new LuaClass<RkTweenPosition>("Marlo.Core.RkTweenPosition", RkTweener)
        .With("Begin", "from", "to", "worldSpace", "cachedTransform", "value");

    public static readonly LuaClassBinding RkTweenScale = new LuaClass<RkTweenScale>("Marlo.Core.RkTweenScale", RkTweener)
        .With("Begin", "from", "to", "cachedTransform", "value");

    /// <summary>
    /// Based on the plain component, not on RkTweener, so delay, duration and onFinished must be
    /// listed here to be reachable.
    /// </summary>
    public static readonly LuaClassBinding RkTweenPhysics = new LuaClass<RkTweenPhysics>("Marlo.Core.RkTweenPhysics", ComponentWrap.Binding)
        .With("Begin", "Play", "Reset", "from", "header", "delay", "duration", "gravity", "ignoreTimeScale", "worldSpace", "onFinished", "value");

    public static readonly LuaClassBinding TweenLabelShow = new LuaClass<TweenLabelShow>("Marlo.Core.TweenLabelShow", ComponentWrap.Binding)
        .With("Begin", "Play", "Reset", "label", "delay", "fltGap", "strContent", "ignoreTimeScale", "onFinished", "value");

    /// <summary>
    /// Lists just what it adds to the toolkit tween; the shared tween members come from the UiTween
    /// base.
    /// </summary>
    public static readonly LuaClassBinding TweenBezier = new LuaClass<global::TweenBezier>("TweenBezier", UiTween)
        .With("Begin", "from", "to", "midle", "worldSpace", "cachedTransform", "value");

    public static readonly LuaClassBinding TweenLabelNum = new LuaClass<global::TweenLabelNum>("TweenLabelNum", ComponentWrap.Binding)
        .With("Begin", "Reset", "from", "to", "duration", "delay", "gap", "ignoreTimeScale", "max", "onFinished", "label", "strFormat");

    public static readonly LuaClassBinding TweenScrollPosition = new LuaClass<global::TweenScrollPosition>("TweenScrollPosition", UiTween)
        .With("Begin", "SetStartToCurrentValue", "SetEndToCurrentValue", "from", "to", "cachedWidget", "fillAmount", "value");

    /// <summary>
    /// Makes a new array on each read, but the bindings in it are the same static instances. A
    /// binding added above is left out until it is listed here too.
    /// </summary>
    public static IEnumerable<LuaClassBinding> All => new[]
    {
        RkTweener, Style, RkTweenApha, RkTweenPosition, RkTweenScale, RkTweenPhysics, TweenLabelShow, TweenBezier, TweenLabelNum,
        TweenScrollPosition,
    };
}

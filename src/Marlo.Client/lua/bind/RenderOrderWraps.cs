/*
 * Binds the components that order and clip rendering, each on top of Component's binding and with
 * its own members listed by name. All gathers them for whoever registers the bindings.
 */
namespace Marlo.Core;

/// <summary>The render ordering and clipping components, the synchronised sprite flip and the polygon mesh, as the scripts drive them.</summary>
internal static class RenderOrderWraps
{
    public static readonly LuaClassBinding SortBehavior = new LuaClass<SortBehavior>("Marlo.Core.SortBehavior", ComponentWrap.Binding)
        .With("Adjust", "Get", "widget", "addNum", "isAlwayUpdate", "panel");

    /// <summary>
    /// The base is Component's binding and not SortBehavior's, so the six names the two share are
    /// listed again here; controllerMaterialByOut is the one addition.
    /// </summary>
    public static readonly LuaClassBinding SpineSortBehavior = new LuaClass<SpineSortBehavior>("Marlo.Core.SpineSortBehavior", ComponentWrap.Binding)
        .With("Adjust", "Get", "widget", "addNum", "isAlwayUpdate", "panel", "controllerMaterialByOut");

    public static readonly LuaClassBinding SpineClip = new LuaClass<SpineClip>("Marlo.Core.SpineClip", ComponentWrap.Binding)
        .With("ResetShader", "ResetNormalShader", "Set", "UIPanelStatic");

    public static readonly LuaClassBinding ParticleClip = new LuaClass<ParticleClip>("Marlo.Core.ParticleClip", ComponentWrap.Binding)
        .With("Set", "UIPanelStatic");

    /// <summary>
    /// The host class is in the global namespace, so the script name has no prefix, and the same
    /// goes for SynchroEffect.
    /// </summary>
    public static readonly LuaClassBinding PolygonalMesh = new LuaClass<global::PolygonalMesh>("PolygonalMesh", ComponentWrap.Binding)
        .With("UseExample", "InitData", "SetData", "CreatePolygon", "radius", "vertexs", "mainTex");

    public static readonly LuaClassBinding SynchroEffect = new LuaClass<global::SynchroEffect>("SynchroEffect", ComponentWrap.Binding)
        .With("SetSprite", "v", "spriteName");

    /// <summary>
    /// A binding added above must be added here too, or it is missing from the set. As a property
    /// this builds its array on each read, after the fields are set; a static field placed above
    /// them would collect nulls.
    /// </summary>
    public static IEnumerable<LuaClassBinding> All => new[] { SortBehavior, SpineSortBehavior, SpineClip, ParticleClip, PolygonalMesh, SynchroEffect };
}

namespace Marlo.Core;

/// <summary>The classes that exist only for the scripts, with their callback types.</summary>
internal static class CoreApiWraps
{
    public static readonly LuaClassBinding ObjComTools =
        new LuaClass<Core.ObjComTools>("Marlo.Core.ObjComTools").WithDeclared(constructible: true);

    public static readonly LuaClassBinding ActiveEventListener =
        new LuaClass<Core.ActiveEventListener>("Marlo.Core.ActiveEventListener", ComponentWrap.Binding).WithDeclared();

    public static readonly LuaClassBinding VoidDelegate = LuaCallback.Of<Core.ActiveEventListener.VoidDelegate>(
        "Marlo.Core.ActiveEventListener.VoidDelegate", f => () => f.Call());

    public static readonly LuaClassBinding BoolDelegate = LuaCallback.Of<Core.ActiveEventListener.BoolDelegate>(
        "Marlo.Core.ActiveEventListener.BoolDelegate", f => b => f.Call(b));
}

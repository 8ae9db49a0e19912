namespace Marlo.Core;

/// <summary>The classes that exist only for the scripts, with the members the script surface list names, and their callback types.</summary>
internal static class CoreApiWraps
{
    public static readonly LuaClassBinding ObjComTools =
        new LuaClass<Core.ObjComTools>("Marlo.Core.ObjComTools").WithListed();

    public static readonly LuaClassBinding ActiveEventListener =
        new LuaClass<Core.ActiveEventListener>("Marlo.Core.ActiveEventListener", ComponentWrap.Binding).WithListed();

    public static readonly LuaClassBinding VoidDelegate = LuaCallback.Of<Core.ActiveEventListener.VoidDelegate>(
        "Marlo.Core.ActiveEventListener.VoidDelegate", f => () => f.Call());

    public static readonly LuaClassBinding BoolDelegate = LuaCallback.Of<Core.ActiveEventListener.BoolDelegate>(
        "Marlo.Core.ActiveEventListener.BoolDelegate", f => b => f.Call(b));
}

namespace Marlo.Core;

/// <summary>
/// Binds a callback type: scripts pass a function where it is expected, or make one explicitly with
/// <c>Name(fn)</c>. The maker turns the function reference into the host delegate.
/// </summary>
public static class LuaCallback
{
    public static LuaClassBinding Of<TDelegate>(string luaName, Func<LuaFunctionRef, TDelegate> maker) where TDelegate : Delegate
    {
        LuaDelegates.Register(maker);
        return new LuaClass<TDelegate>(luaName).Constructible((LuaFunctionRef f) => maker(f));
    }
}

/*
 * Turns Lua functions into host delegates: the outer lambda receives the script function, and the
 * delegate it returns calls that function.
 */
namespace Marlo.Core;

/// <summary>Callback types scripts make from functions.</summary>
internal static class CallbackWraps
{
    public static readonly LuaClassBinding UpdateFinishCallback =
        LuaCallback.Of<Core.UpdateFinishCallback>("Marlo.Core.UpdateFinishCallback", f => () => f.Call());

    /// <summary>
    /// The delegate is a method of a LuaFunctionAction, so its Target is that object, not a
    /// closure.
    /// </summary>
    public static readonly LuaClassBinding Action = LuaCallback.Of<System.Action>("System.Action", f => new LuaFunctionAction(f).Invoke);

    public static readonly LuaClassBinding ActionBool = LuaCallback.Of<Action<bool>>("System.Action_bool", f => b => f.Call(b));
}

namespace Marlo.Core;

/// <summary>
/// The target of an action made from a script function: it keeps the function, so a list can find the
/// entries made from the function a script hands it again (a new action is made each time it crosses).
/// </summary>
public sealed class LuaFunctionAction
{
    public LuaFunctionAction(LuaFunctionRef function) => Function = function;

    public LuaFunctionRef Function { get; }

    public void Invoke() => Function.Call();

    /// <summary>Whether <paramref name="action"/> was made from the same script function as <paramref name="function"/>.</summary>
    public static bool IsFrom(Action? action, LuaFunctionRef function) =>
        action?.Target is LuaFunctionAction made && made.Function.SameValue(function);
}

namespace Marlo.Core;

/// <summary>
/// Host functions made from typed delegates: the conversions are chosen per type when the binding is
/// built, so a call costs a delegate call and the slot reads, never reflection.
/// </summary>
public static class HostFunctions
{
    public static HostFunction Action(Action action) => _ =>
    {
        action();
        return 0;
    };

    public static HostFunction Action<T1>(Action<T1> action) => s =>
    {
        action(s.Get<T1>(1));
        return 0;
    };

    public static HostFunction Action<T1, T2>(Action<T1, T2> action) => s =>
    {
        action(s.Get<T1>(1), s.Get<T2>(2));
        return 0;
    };

    public static HostFunction Action<T1, T2, T3>(Action<T1, T2, T3> action) => s =>
    {
        action(s.Get<T1>(1), s.Get<T2>(2), s.Get<T3>(3));
        return 0;
    };

    public static HostFunction Action<T1, T2, T3, T4>(Action<T1, T2, T3, T4> action) => s =>
    {
        action(s.Get<T1>(1), s.Get<T2>(2), s.Get<T3>(3), s.Get<T4>(4));
        return 0;
    };

    public static HostFunction Func<TR>(Func<TR> function) => s => s.Push(function());

    public static HostFunction Func<T1, TR>(Func<T1, TR> function) => s => s.Push(function(s.Get<T1>(1)));

    public static HostFunction Func<T1, T2, TR>(Func<T1, T2, TR> function) =>
        s => s.Push(function(s.Get<T1>(1), s.Get<T2>(2)));

    public static HostFunction Func<T1, T2, T3, TR>(Func<T1, T2, T3, TR> function) =>
        s => s.Push(function(s.Get<T1>(1), s.Get<T2>(2), s.Get<T3>(3)));

    public static HostFunction Func<T1, T2, T3, T4, TR>(Func<T1, T2, T3, T4, TR> function) =>
        s => s.Push(function(s.Get<T1>(1), s.Get<T2>(2), s.Get<T3>(3), s.Get<T4>(4)));

    /// <summary>Chooses an overload by the number of arguments (self included for instance members).</summary>
    public static HostFunction ByCount(params (int Count, HostFunction Function)[] overloads) => s =>
    {
        var count = s.Count;
        foreach (var (n, function) in overloads)
        {
            if (n == count)
            {
                return function(s);
            }
        }
        throw new LuaArgumentException($"no overload takes {count} arguments");
    };

    /// <summary>Chooses the first overload whose test accepts the arguments (see <see cref="LuaStack.Is{T}"/>).</summary>
    public static HostFunction FirstMatch(params (Func<LuaStack, bool> Accepts, HostFunction Function)[] overloads) => s =>
    {
        foreach (var (accepts, function) in overloads)
        {
            if (accepts(s))
            {
                return function(s);
            }
        }
        throw new LuaArgumentException("no overload accepts these arguments");
    };
}

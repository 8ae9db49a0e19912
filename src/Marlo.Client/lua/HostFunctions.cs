using System.Runtime.CompilerServices;

namespace Marlo.Core;

/// <summary>
/// Host functions made from typed delegates: the conversions are chosen per type when the binding is
/// built, so a call costs a delegate call and the slot reads, never reflection.
/// </summary>
public static class HostFunctions
{
    private static readonly ConditionalWeakTable<HostFunction, StrongBox<int>> s_shapes = new();
    private static readonly ConditionalWeakTable<HostFunction, string?[]> s_names = new();

    /// <summary>
    /// Declares that <paramref name="function"/> reads exactly <paramref name="arguments"/> slots (and never
    /// looks at the count) and pushes <paramref name="results"/> (0 or 1) values: its script-side wrapper can
    /// then take fixed parameters instead of varargs.
    /// </summary>
    public static HostFunction Fixed(int arguments, int results, HostFunction function)
    {
        if (arguments is >= 0 and <= MaxFixedArguments && results is 0 or 1)
        {
            s_shapes.AddOrUpdate(function, new StrongBox<int>(arguments * 4 + results));
        }
        return function;
    }

    /// <summary>Wider members keep the vararg wrapper; none of the bound ones comes close.</summary>
    public const int MaxFixedArguments = 12;

    /// <summary>arguments * 4 + results, or -1 when unknown.</summary>
    internal static int ShapeOf(HostFunction function) => s_shapes.TryGetValue(function, out var shape) ? shape.Value : -1;

    public static HostFunction Action(Action action) => ScriptSignatures.Declare(Fixed(0, 0, _ =>
    {
        action();
        return 0;
    }), action);

    public static HostFunction Action<T1>(Action<T1> action) => ScriptSignatures.Declare(Fixed(1, 0, Named(action, s =>
    {
        action(s.Get<T1>(1));
        return 0;
    })), action);

    public static HostFunction Action<T1, T2>(Action<T1, T2> action) => ScriptSignatures.Declare(Fixed(2, 0, Named(action, s =>
    {
        action(s.Get<T1>(1), s.Get<T2>(2));
        return 0;
    })), action);

    public static HostFunction Action<T1, T2, T3>(Action<T1, T2, T3> action) => ScriptSignatures.Declare(Fixed(3, 0, Named(action, s =>
    {
        action(s.Get<T1>(1), s.Get<T2>(2), s.Get<T3>(3));
        return 0;
    })), action);

    public static HostFunction Action<T1, T2, T3, T4>(Action<T1, T2, T3, T4> action) => ScriptSignatures.Declare(Fixed(4, 0, Named(action, s =>
    {
        action(s.Get<T1>(1), s.Get<T2>(2), s.Get<T3>(3), s.Get<T4>(4));
        return 0;
    })), action);

    public static HostFunction Func<TR>(Func<TR> function) => ScriptSignatures.Declare(Fixed(0, 1, s => s.Push(function())), function);

    public static HostFunction Func<T1, TR>(Func<T1, TR> function) => ScriptSignatures.Declare(Fixed(1, 1, Named(function, s => s.Push(function(s.Get<T1>(1))))), function);

    public static HostFunction Func<T1, T2, TR>(Func<T1, T2, TR> function) => ScriptSignatures.Declare(Fixed(2, 1, Named(function,
        s => s.Push(function(s.Get<T1>(1), s.Get<T2>(2))))), function);

    public static HostFunction Func<T1, T2, T3, TR>(Func<T1, T2, T3, TR> function) => ScriptSignatures.Declare(Fixed(3, 1, Named(function,
        s => s.Push(function(s.Get<T1>(1), s.Get<T2>(2), s.Get<T3>(3))))), function);

    public static HostFunction Func<T1, T2, T3, T4, TR>(Func<T1, T2, T3, T4, TR> function) => ScriptSignatures.Declare(Fixed(4, 1, Named(function,
        s => s.Push(function(s.Get<T1>(1), s.Get<T2>(2), s.Get<T3>(3), s.Get<T4>(4))))), function);

    /// <summary>
    /// Lets a bad argument name its parameter: the delegate's parameter i is stack slot i + 1 (an instance
    /// member's lambda takes the object first, as the stack has it).
    /// </summary>
    internal static HostFunction Named(Delegate typed, HostFunction function) =>
        Named(typed.Method.GetParameters().Select(p => p.Name).ToArray(), function);

    /// <summary>
    /// The same with the names given: <paramref name="names"/>[i] is the name of stack slot i + 1. Kept
    /// beside the function, not around it, so a call costs nothing more; the dispatcher reads them when a
    /// call fails.
    /// </summary>
    internal static HostFunction Named(string?[] names, HostFunction function)
    {
        for (var i = 0; i < names.Length; i++)
        {
            // Discards and compiler-made names tell a script nothing.
            if (names[i] is { } n && (n.StartsWith('_') || n.Contains('<')))
            {
                names[i] = null;
            }
        }
        s_names.AddOrUpdate(function, names);
        return function;
    }

    /// <summary>The same, as a wrapper that names the parameter itself: for an overload, which the dispatcher does not see.</summary>
    internal static HostFunction NamedWithin(HostFunction function)
    {
        if (!s_names.TryGetValue(function, out var names))
        {
            return function;
        }
        return s =>
        {
            try
            {
                return function(s);
            }
            catch (LuaArgumentException e)
            {
                e.NameFrom(names);
                throw;
            }
        };
    }

    /// <summary>The parameter names of a function made here or by the member binder; null when unknown.</summary>
    internal static string?[]? NamesOf(HostFunction function) => s_names.TryGetValue(function, out var names) ? names : null;

    /// <summary>Chooses an overload by the number of arguments (self included for instance members).</summary>
    public static HostFunction ByCount(params (int Count, HostFunction Function)[] overloads) => ScriptSignatures.Combine(
        ByCountOf(overloads.Select(o => (o.Count, NamedWithin(o.Function))).ToArray()), overloads.Select(o => o.Function));

    private static HostFunction ByCountOf((int Count, HostFunction Function)[] overloads) => s =>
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
    public static HostFunction FirstMatch(params (Func<LuaStack, bool> Accepts, HostFunction Function)[] overloads) => ScriptSignatures.Combine(
        FirstMatchOf(overloads.Select(o => (o.Accepts, NamedWithin(o.Function))).ToArray()), overloads.Select(o => o.Function));

    private static HostFunction FirstMatchOf((Func<LuaStack, bool> Accepts, HostFunction Function)[] overloads) => s =>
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

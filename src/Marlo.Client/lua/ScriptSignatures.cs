using System.Reflection;
using System.Runtime.CompilerServices;

namespace Marlo.Core;

/// <summary>
/// The signatures of the host functions the bindings made, kept beside them (the functions themselves are
/// plain stack readers), so the script reference can say what each member takes and gives. A function
/// that chooses among overloads carries the signatures of them all. They are worked out only when asked
/// for: building the bindings must stay as cheap as it is, and only the reference reads them.
/// </summary>
public static class ScriptSignatures
{
    private static readonly ConditionalWeakTable<HostFunction, Func<ScriptSignature[]>> s_known = new();

    /// <summary>Notes the overloads <paramref name="function"/> accepts and hands it back.</summary>
    public static HostFunction Declare(HostFunction function, params ScriptSignature[] overloads)
    {
        if (overloads.Length > 0)
        {
            s_known.AddOrUpdate(function, () => overloads);
        }
        return function;
    }

    internal static HostFunction Declare(HostFunction function, Delegate typed)
    {
        s_known.AddOrUpdate(function, () => new[] { ScriptSignature.From(typed) });
        return function;
    }

    internal static HostFunction Declare(HostFunction function, MethodBase method)
    {
        s_known.AddOrUpdate(function, () => new[] { ScriptSignature.From(method) });
        return function;
    }

    /// <summary>A function that dispatches to <paramref name="parts"/> accepts what each of them does.</summary>
    internal static HostFunction Combine(HostFunction function, IEnumerable<HostFunction> parts)
    {
        var list = parts.ToList();
        s_known.AddOrUpdate(function, () => list.SelectMany(Of).ToArray());
        return function;
    }

    /// <summary>The overloads noted for the function; empty when the binding did not say.</summary>
    public static IReadOnlyList<ScriptSignature> Of(HostFunction function) =>
        s_known.TryGetValue(function, out var overloads) ? overloads() : Array.Empty<ScriptSignature>();
}

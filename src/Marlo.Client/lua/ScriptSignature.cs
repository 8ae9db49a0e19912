using System.Reflection;

namespace Marlo.Core;

/// <summary>
/// What one overload of a host member takes and gives, as the script calls it: the argument slots in stack
/// order (the object first for an instance member) and the result. Kept only for the generated reference;
/// calls never look at it.
/// </summary>
public sealed record ScriptSignature(IReadOnlyList<ScriptParameter> Parameters, Type Returns, bool ReturnsNullable = false)
{
    /// <summary>A hand-written host function's shape, for members whose delegate does not tell.</summary>
    public static ScriptSignature Of(Type returns, params ScriptParameter[] parameters) => new(parameters, returns);

    /// <summary>From a method or constructor; an instance method's object is the first slot, named "self".</summary>
    public static ScriptSignature From(MethodBase method)
    {
        var context = new NullabilityInfoContext();
        var slots = new List<ScriptParameter>();
        if (method is MethodInfo { IsStatic: false } instance)
        {
            slots.Add(new ScriptParameter("self", instance.DeclaringType!));
        }
        slots.AddRange(method.GetParameters().Select(p => Parameter(context, p)));
        return method switch
        {
            MethodInfo m => new ScriptSignature(slots, m.ReturnType, IsNullable(context, m.ReturnParameter)),
            _ => new ScriptSignature(slots, method.DeclaringType!),
        };
    }

    /// <summary>From the typed delegate a binding was written with: its parameters are the slots, self included.</summary>
    public static ScriptSignature From(Delegate function)
    {
        var context = new NullabilityInfoContext();
        var method = function.Method;
        return new ScriptSignature(method.GetParameters().Select(p => Parameter(context, p)).ToList(), method.ReturnType,
            IsNullable(context, method.ReturnParameter));
    }

    private static ScriptParameter Parameter(NullabilityInfoContext context, ParameterInfo p) =>
        new(p.Name ?? "arg" + p.Position, p.ParameterType, p.HasDefaultValue, IsNullable(context, p));

    private static bool IsNullable(NullabilityInfoContext context, ParameterInfo p)
    {
        if (p.ParameterType == typeof(void))
        {
            return false;
        }
        if (Nullable.GetUnderlyingType(p.ParameterType) != null)
        {
            return true;
        }
        if (p.ParameterType.IsValueType)
        {
            return false;
        }
        try
        {
            var info = context.Create(p);
            return (p.Position < 0 ? info.ReadState : info.WriteState) == NullabilityState.Nullable;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}

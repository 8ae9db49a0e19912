using System.Linq.Expressions;

namespace Marlo.Core;

/// <summary>
/// Makers of host callback types from script functions, one per callback type, registered with the
/// callback's binding. A script passes a function wherever such a callback is expected.
/// </summary>
public static class LuaDelegates
{
    private static readonly Dictionary<Type, Func<LuaFunctionRef, object>> s_makers = new();

    public static void Register<TDelegate>(Func<LuaFunctionRef, TDelegate> maker) where TDelegate : Delegate
    {
        lock (s_makers)
        {
            s_makers[typeof(TDelegate)] = maker;
        }
        Maker<TDelegate>.Make = maker;
    }

    /// <summary>
    /// Lets a script function stand for a host object that wraps a callback (an event list's entry), so
    /// scripts pass the function where the host takes such an object.
    /// </summary>
    public static void RegisterConversion<T>(Func<LuaFunctionRef, T> maker) where T : class
    {
        lock (s_makers)
        {
            s_makers[typeof(T)] = maker;
        }
        Maker<T>.Make = maker;
    }

    /// <summary>Whether a script function converts to <typeparamref name="T"/>.</summary>
    internal static bool Converts<T>() => Maker<T>.Make != null;

    public static bool IsRegistered(Type type)
    {
        lock (s_makers)
        {
            return s_makers.ContainsKey(type);
        }
    }

    /// <summary>
    /// Gives a delegate type without a hand-made maker one that passes its arguments boxed and reads the
    /// first result; fine for event callbacks, while per-frame paths keep their own makers.
    /// </summary>
    public static void EnsureFor(Type type)
    {
        if (!typeof(Delegate).IsAssignableFrom(type) || type == typeof(Delegate) || type == typeof(MulticastDelegate) || IsRegistered(type))
        {
            return;
        }
        var invoke = type.GetMethod("Invoke")!;
        if (invoke.GetParameters().Any(p => p.ParameterType.IsByRef || p.ParameterType.IsByRefLike))
        {
            return;
        }
        var function = Expression.Parameter(typeof(LuaFunctionRef), "f");
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var args = Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object))));
        Expression call = Expression.Call(function, typeof(LuaFunctionRef).GetMethod(nameof(LuaFunctionRef.Invoke))!, args);
        if (invoke.ReturnType != typeof(void))
        {
            call = Expression.Call(typeof(LuaDelegates).GetMethod(nameof(FirstResult))!.MakeGenericMethod(invoke.ReturnType), call);
        }
        var maker = Expression.Lambda(Expression.Lambda(type, call, parameters), function).Compile();
        typeof(LuaDelegates).GetMethod(nameof(Register))!.MakeGenericMethod(type).Invoke(null, new object[] { maker });
    }

    public static T FirstResult<T>(object?[] results)
    {
        var value = results.Length > 0 ? results[0] : null;
        if (value is T typed)
        {
            return typed;
        }
        if (value is long or double && typeof(T).IsPrimitive)
        {
            return (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
        }
        return default!;
    }

    internal static T Make<T>(LuaFunctionRef function)
    {
        var maker = Maker<T>.Make;
        if (maker == null)
        {
            function.Dispose();
            throw new LuaArgumentException($"a script function cannot stand for {typeof(T).Name}: that callback type is not bound");
        }
        return (T)(object)maker(function);
    }

    private static class Maker<T>
    {
        public static Func<LuaFunctionRef, object>? Make;
    }
}

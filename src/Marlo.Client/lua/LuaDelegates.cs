namespace Marlo.Core;

/// <summary>
/// Makers of host callback types from script functions, one per callback type, registered with the
/// callback's binding. A script passes a function wherever such a callback is expected.
/// </summary>
public static class LuaDelegates
{
    private static readonly Dictionary<Type, Func<LuaFunctionRef, Delegate>> s_makers = new();

    public static void Register<TDelegate>(Func<LuaFunctionRef, TDelegate> maker) where TDelegate : Delegate
    {
        lock (s_makers)
        {
            s_makers[typeof(TDelegate)] = maker;
        }
        Maker<TDelegate>.Make = maker;
    }

    public static bool IsRegistered(Type type)
    {
        lock (s_makers)
        {
            return s_makers.ContainsKey(type);
        }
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
        public static Func<LuaFunctionRef, Delegate>? Make;
    }
}

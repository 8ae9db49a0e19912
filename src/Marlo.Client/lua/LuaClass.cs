/*
 * Collects typed lambdas as host functions in the dictionaries inherited from LuaClassBinding,
 * with each call returning the same object so that calls chain. The typed overloads wrap their
 * lambda through HostFunctions and end in the plain HostFunction overload, which does the storing.
 * No script state is touched here: LuaClassRegistry.Bind reads the dictionaries later, once per
 * state, so a member added after that does not reach the state.
 */
namespace Marlo.Core;

/// <summary>
/// Builds the binding of <typeparamref name="T"/> member by member. Instance members take the object as
/// their first argument, so <c>obj:Method(a)</c> and <c>obj.Property</c> reach the lambdas given here.
/// </summary>
public sealed class LuaClass<T> : LuaClassBinding
{
    /// <summary>
    /// typeof(T) becomes the key under which the registry finds the metatable for objects of this
    /// class, and the base binding is bound before this one.
    /// </summary>
    public LuaClass(string luaName, LuaClassBinding? baseBinding = null)
        : base(luaName, typeof(T), baseBinding)
    {
    }

    /// <summary>For a static class, which cannot be a type argument: <c>new LuaClass&lt;object&gt;(name, typeof(GameTime))</c>.</summary>
    public LuaClass(string luaName, Type staticType)
        : base(luaName, staticType, null)
    {
    }

    public LuaClass<T> Method(string name, HostFunction function)
    {
        // The name is the only key, so a second member with the same name replaces the first
        // whatever its parameters: adding "Get" with one argument and then with two leaves only
        // the two-argument one.
        Methods[name] = function;
        return this;
    }

    public LuaClass<T> Method(string name, Action<T> action) => Method(name, HostFunctions.Action(action));

    public LuaClass<T> Method<T1>(string name, Action<T, T1> action) => Method(name, HostFunctions.Action(action));

    public LuaClass<T> Method<T1, T2>(string name, Action<T, T1, T2> action) => Method(name, HostFunctions.Action(action));

    public LuaClass<T> Method<T1, T2, T3>(string name, Action<T, T1, T2, T3> action) => Method(name, HostFunctions.Action(action));

    /// <summary>
    /// Stored in the same dictionary as the Action overloads, so a Function and a Method of one
    /// name also replace each other.
    /// </summary>
    public LuaClass<T> Function<TR>(string name, Func<T, TR> function) => Method(name, HostFunctions.Func(function));

    public LuaClass<T> Function<T1, TR>(string name, Func<T, T1, TR> function) => Method(name, HostFunctions.Func(function));

    public LuaClass<T> Function<T1, T2, TR>(string name, Func<T, T1, T2, TR> function) => Method(name, HostFunctions.Func(function));

    public LuaClass<T> Function<T1, T2, T3, TR>(string name, Func<T, T1, T2, T3, TR> function) => Method(name, HostFunctions.Func(function));

    /// <summary>A property; read-only without <paramref name="set"/>.</summary>
    public LuaClass<T> Property<TV>(string name, Func<T, TV> get, Action<T, TV>? set = null)
    {
        // Keyed by name alone and shared with StaticProperty, so an instance and a static property
        // of the same name keep only the later type here; false marks it as not a field.
        Values[name] = (typeof(TV), false);
        Getters[name] = HostFunctions.Fixed(1, 1, s => s.Push(get(s.Get<T>(1))));
        if (set != null)
        {
            // For obj.Speed = 5, slot 1 holds obj and slot 2 holds 5. The returned 0 tells Lua
            // that no results were pushed.
            Setters[name] = HostFunctions.Fixed(2, 0, s =>
            {
                set(s.Get<T>(1), s.Get<TV>(2));
                return 0;
            });
        }
        return this;
    }

    public LuaClass<T> WriteOnly<TV>(string name, Action<T, TV> set)
    {
        // Only a setter is stored, so a getter registered earlier under this name stays in place.
        Values[name] = (typeof(TV), false);
        Setters[name] = HostFunctions.Fixed(2, 0, s =>
        {
            set(s.Get<T>(1), s.Get<TV>(2));
            return 0;
        });
        return this;
    }

    public LuaClass<T> Static(string name, HostFunction function)
    {
        // Kept apart from Methods, so an instance method and a static one may share a name.
        StaticMethods[name] = function;
        return this;
    }

    public LuaClass<T> Static(string name, Action action) => Static(name, HostFunctions.Action(action));

    public LuaClass<T> Static<T1>(string name, Action<T1> action) => Static(name, HostFunctions.Action(action));

    public LuaClass<T> Static<T1, T2>(string name, Action<T1, T2> action) => Static(name, HostFunctions.Action(action));

    public LuaClass<T> StaticFunction<TR>(string name, Func<TR> function) => Static(name, HostFunctions.Func(function));

    public LuaClass<T> StaticFunction<T1, TR>(string name, Func<T1, TR> function) => Static(name, HostFunctions.Func(function));

    public LuaClass<T> StaticFunction<T1, T2, TR>(string name, Func<T1, T2, TR> function) => Static(name, HostFunctions.Func(function));

    public LuaClass<T> StaticFunction<T1, T2, T3, TR>(string name, Func<T1, T2, T3, TR> function) => Static(name, HostFunctions.Func(function));

    /// <summary>A static property of the class table; read-only without <paramref name="set"/>.</summary>
    public LuaClass<T> StaticProperty<TV>(string name, Func<TV> get, Action<TV>? set = null)
    {
        Values[name] = (typeof(TV), false);
        // Reads no stack slot, since a static getter needs no object.
        StaticGetters[name] = HostFunctions.Fixed(1, 1, s => s.Push(get()));
        if (set != null)
        {
            // The class table is argument 1 of a static assignment.
            StaticSetters[name] = HostFunctions.Fixed(2, 0, s =>
            {
                set(s.Get<TV>(2));
                return 0;
            });
        }
        return this;
    }

    public LuaClass<T> Constant(string name, object value)
    {
        // Held as a host value and converted for each state when the class is bound there.
        Constants[name] = value;
        return this;
    }

    /// <summary>Scripts construct with <c>Class.New(...)</c> or <c>Class(...)</c>.</summary>
    public LuaClass<T> Constructible(HostFunction constructor)
    {
        // A class has one constructor, so the last call wins; if none is set, the registry passes
        // nil in its place.
        Constructor = constructor;
        return this;
    }

    public LuaClass<T> Constructible(Func<T> create) => Constructible(HostFunctions.Func(create));

    public LuaClass<T> Constructible<T1>(Func<T1, T> create) => Constructible(HostFunctions.Func(create));
}

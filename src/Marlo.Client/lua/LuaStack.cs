using System.Runtime.CompilerServices;
using KeraLua;

namespace Marlo.Core;

/// <summary>The arguments of one host call and the place its results go.</summary>
public readonly struct LuaStack
{
    public LuaStack(Lua state, LuaRuntime runtime)
    {
        State = state;
        Runtime = runtime;
    }

    public Lua State { get; }

    public LuaRuntime Runtime { get; }

    /// <summary>Number of arguments (the stack top at entry).</summary>
    public int Count => State.GetTop();

    public T Get<T>(int index) => LuaValues.Read<T>(State, Runtime, index);

    /// <summary>The argument, or <paramref name="fallback"/> when it is absent or nil.</summary>
    public T Opt<T>(int index, T fallback) => State.IsNoneOrNil(index) ? fallback : Get<T>(index);

    /// <summary>Whether the argument converts to <typeparamref name="T"/>; used to choose between overloads.</summary>
    public bool Is<T>(int index) => LuaValues.Is<T>(State, Runtime, index);

    // Inlined with the write, whose branches fold per type: a member's result costs no call of its own.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Push<T>(T value)
    {
        LuaValues.Write(State, Runtime, value);
        return 1;
    }
}

using KeraLua;

namespace Marlo.Core;

/// <summary>A script table held by the host. Reads and writes are raw: no metamethod runs.</summary>
public sealed class LuaTableRef : LuaRef
{
    internal LuaTableRef(LuaRuntime runtime, Lua state, int index)
        : base(runtime, state, index)
    {
    }

    public object? this[string key]
    {
        get => Get(key);
        set => Set(key, value);
    }

    public object? this[long index]
    {
        get => Runtime.WithValue(this, state =>
        {
            state.RawGetInteger(-1, index);
            return LuaValues.ReadObject(state, Runtime, -1);
        });
        set => Runtime.WithValue(this, state =>
        {
            LuaValues.WriteObject(state, Runtime, value);
            state.RawSetInteger(-2, index);
            return null;
        });
    }

    /// <summary>The border of the array part (the length operator without metamethods).</summary>
    public int Length => (int)(Runtime.WithValue(this, state => state.RawLen(-1)) ?? 0L);

    public object? Get(string key) => Runtime.WithValue(this, state =>
    {
        LuaValues.WriteString(state, key);
        state.RawGet(-2);
        return LuaValues.ReadObject(state, Runtime, -1);
    });

    public void Set(string key, object? value) => Runtime.WithValue(this, state =>
    {
        LuaValues.WriteString(state, key);
        LuaValues.WriteObject(state, Runtime, value);
        state.RawSet(-3);
        return null;
    });

    /// <summary>The function stored under <paramref name="key"/>, or null; the caller releases it.</summary>
    public LuaFunctionRef? GetFunction(string key) => Get(key) as LuaFunctionRef;

    /// <summary>Calls the table's function <paramref name="key"/> when it exists; returns its results (empty when missing or failed).</summary>
    public object?[] Call(string key, params object?[] args)
    {
        using var function = GetFunction(key);
        return function?.Invoke(args) ?? Array.Empty<object?>();
    }
}

using KeraLua;

namespace Marlo.Core;

/// <summary>A script function held by the host. Calls are protected: a script error is logged and the call returns false or no results.</summary>
public sealed class LuaFunctionRef : LuaRef
{
    internal LuaFunctionRef(LuaRuntime runtime, Lua state, int index)
        : base(runtime, state, index)
    {
    }

    /// <summary>Calls without arguments or results; allocation-free for per-frame use.</summary>
    public bool Call()
    {
        if (!Runtime.BeginCall(this, out var state, out var handler))
        {
            return false;
        }
        return Runtime.EndCall(state, handler, 0, 0);
    }

    public bool Call<T1>(T1 a)
    {
        if (!Runtime.BeginCall(this, out var state, out var handler))
        {
            return false;
        }
        LuaValues.Write(state, Runtime, a);
        return Runtime.EndCall(state, handler, 1, 0);
    }

    public bool Call<T1, T2>(T1 a, T2 b)
    {
        if (!Runtime.BeginCall(this, out var state, out var handler))
        {
            return false;
        }
        LuaValues.Write(state, Runtime, a);
        LuaValues.Write(state, Runtime, b);
        return Runtime.EndCall(state, handler, 2, 0);
    }

    public bool Call<T1, T2, T3>(T1 a, T2 b, T3 c)
    {
        if (!Runtime.BeginCall(this, out var state, out var handler))
        {
            return false;
        }
        LuaValues.Write(state, Runtime, a);
        LuaValues.Write(state, Runtime, b);
        LuaValues.Write(state, Runtime, c);
        return Runtime.EndCall(state, handler, 3, 0);
    }

    /// <summary>Calls with any arguments and returns every result; empty after a script error.</summary>
    public object?[] Invoke(params object?[] args)
    {
        if (!Runtime.BeginCall(this, out var state, out var handler))
        {
            return Array.Empty<object?>();
        }
        foreach (var arg in args)
        {
            LuaValues.WriteObject(state, Runtime, arg);
        }
        return Runtime.EndCallWithResults(state, handler, args.Length);
    }
}

using BenchmarkDotNet.Attributes;
using KeraLua;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Bench;

/// <summary>
/// Where a bound Lua→C# call's time goes, piece by piece, each as a script loop of 1,000 calls: the loop
/// alone, a Lua-to-Lua call, a native C function of the library (no managed code), the raw KeraLua
/// function, the binder's native entry called without its script-side wrapper, and the whole bound call.
/// The differences between neighbours are the costs of the pieces.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 10, iterationCount: 20)]
[IterationTime(100)]
[MedianColumn]
public class LuaCallBreakdownBench
{
    private const int LuaLoop = 1000;

    private static readonly LuaFunction s_rawStatic = RawStatic;
    private static int s_counter;

    private LuaRuntime _lua = null!;
    private LuaFunctionRef _emptyLoop = null!;
    private LuaFunctionRef _luaCallLoop = null!;
    private LuaFunctionRef _nativeLoop = null!;
    private LuaFunctionRef _rawLoop = null!;
    private LuaFunctionRef _entryLoop = null!;
    private LuaFunctionRef _wrappedRawLoop = null!;
    private LuaFunctionRef _bindLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConfigureConsole(false);
        _lua = new LuaRuntime();
        _lua.Bind(new LuaClass<LuaCallBreakdownBench>("Bench.Host").StaticFunction("Next", () => ++s_counter));
        var state = _lua.State;
        state.PushCFunction(s_rawStatic);
        state.SetGlobal("rawNext");
        // The bound member's native closure, taken out of its wrapper (the wrapper's first upvalue).
        state.GetGlobal("Bench");
        state.GetField(-1, "Host");
        state.GetField(-1, "Next");
        if (state.GetUpValue(-1, 1) != "raw" || state.Type(-1) != LuaType.Function)
        {
            throw new InvalidOperationException("the bound member's wrapper has no 'raw' upvalue");
        }
        state.SetGlobal("entryNext");
        state.Pop(3);
        _lua.DoString($$"""
            local N = {{LuaLoop}}
            function emptyLoop() for i = 1, N do end end
            local function luaNext() return 1 end
            function luaCallLoop() for i = 1, N do luaNext() end end
            local abs = math.abs
            function nativeLoop() for i = 1, N do abs(i) end end
            local raw = rawNext
            function rawLoop() for i = 1, N do raw() end end
            local entry = entryNext
            function entryLoop() for i = 1, N do entry() end end
            local S = {}
            local function wrappedRaw() local r, e = raw() if e and r == S then error(e, 2) end return r end
            function wrappedRawLoop() for i = 1, N do wrappedRaw() end end
            local Next = Bench.Host.Next
            function bindLoop() for i = 1, N do Next() end end
            """);
        _emptyLoop = _lua.GetFunction("emptyLoop")!;
        _luaCallLoop = _lua.GetFunction("luaCallLoop")!;
        _nativeLoop = _lua.GetFunction("nativeLoop")!;
        _rawLoop = _lua.GetFunction("rawLoop")!;
        _entryLoop = _lua.GetFunction("entryLoop")!;
        _wrappedRawLoop = _lua.GetFunction("wrappedRawLoop")!;
        _bindLoop = _lua.GetFunction("bindLoop")!;
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    /// <summary>The loop itself, with no call.</summary>
    [Benchmark(OperationsPerInvoke = LuaLoop)]
    public bool EmptyLoop() => _emptyLoop.Call();

    /// <summary>A Lua-to-Lua call of a function returning one value: what a script-side wrapper costs at least.</summary>
    [Benchmark(OperationsPerInvoke = LuaLoop)]
    public bool LuaToLuaCall() => _luaCallLoop.Call();

    /// <summary>A C function of the library (math.abs of an integer): a native call with no managed code.</summary>
    [Benchmark(OperationsPerInvoke = LuaLoop)]
    public bool NativeLibraryCall() => _nativeLoop.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = LuaLoop)]
    public bool RawKeraLuaFunction() => _rawLoop.Call();

    /// <summary>The raw function inside a wrapper of the bound call's shape.</summary>
    [Benchmark(OperationsPerInvoke = LuaLoop)]
    public bool RawFunctionWrapped() => _wrappedRawLoop.Call();

    /// <summary>The bound member's native closure without its script-side wrapper.</summary>
    [Benchmark(OperationsPerInvoke = LuaLoop)]
    public bool BinderEntryUnwrapped() => _entryLoop.Call();

    [Benchmark(OperationsPerInvoke = LuaLoop)]
    public bool BoundCall() => _bindLoop.Call();

    private static int RawStatic(IntPtr pointer)
    {
        var state = KeraLua.Lua.FromIntPtr(pointer);
        state.PushInteger(++s_counter);
        return 1;
    }
}

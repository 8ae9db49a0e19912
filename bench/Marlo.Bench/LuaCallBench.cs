using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using KeraLua;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Bench;

/// <summary>
/// Crossings between host and scripts, each against an empty C# delegate call and against the same
/// crossing through the bare native API (no binder) in the same run. Each direction is its own group
/// with the raw crossing as its baseline, so the ratio column is the binder's cost against raw.
/// </summary>
[MemoryDiagnoser]
// Three processes of 10 warm-up and 20 measured iterations of 100 ms each: a three-iteration run on a
// shared machine moved the ratio by half its value between runs. The median is shown beside the mean.
[SimpleJob(launchCount: 3, warmupCount: 10, iterationCount: 20)]
[IterationTime(100)]
[MedianColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class LuaCallBench
{
    private const int LuaLoop = 1000;

    private static readonly LuaFunction s_rawStatic = RawStatic;
    private static readonly LuaFunction s_rawStaticDirect = RawStaticDirect;
    private static int s_counter;

    private LuaRuntime _lua = null!;
    private LuaFunctionRef _handler = null!;
    private LuaFunctionRef _bindLoop = null!;
    private LuaFunctionRef _rawLoop = null!;
    private LuaFunctionRef _rawDirectLoop = null!;
    private LuaFunctionRef _luaLoop = null!;
    private Action _empty = null!;
    private int _rawHandlerRef;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConfigureConsole(false);
        _empty = () => { };
        _lua = new LuaRuntime();
        _lua.Bind(new LuaClass<LuaCallBench>("Bench.Host").StaticFunction("Next", () => ++s_counter));
        _lua.State.PushCFunction(s_rawStatic);
        _lua.State.SetGlobal("rawNext");
        _lua.State.PushCFunction(s_rawStaticDirect);
        _lua.State.SetGlobal("rawDirectNext");
        _lua.DoString($$"""
            local n = 0
            function onFrame() n = n + 1 end
            local Next = Bench.Host.Next
            function bindLoop() for i = 1, {{LuaLoop}} do Next() end end
            local raw = rawNext
            function rawLoop() for i = 1, {{LuaLoop}} do raw() end end
            local rawDirect = rawDirectNext
            function rawDirectLoop() for i = 1, {{LuaLoop}} do rawDirect() end end
            local function luaNext() return 1 end
            function luaLoop() for i = 1, {{LuaLoop}} do luaNext() end end
            """);
        _handler = _lua.GetFunction("onFrame")!;
        _bindLoop = _lua.GetFunction("bindLoop")!;
        _rawLoop = _lua.GetFunction("rawLoop")!;
        _rawDirectLoop = _lua.GetFunction("rawDirectLoop")!;
        _luaLoop = _lua.GetFunction("luaLoop")!;
        _lua.State.GetGlobal("onFrame");
        _rawHandlerRef = _lua.State.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("delegate")]
    public void EmptyDelegate() => _empty();

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("into Lua")]
    public void RawNativeCallIntoLua()
    {
        var state = _lua.State;
        state.RawGetInteger(LuaRegistry.Index, _rawHandlerRef);
        state.PCall(0, 0, 0);
    }

    [Benchmark]
    [BenchmarkCategory("into Lua")]
    public bool BinderCallIntoLua() => _handler.Call();

    /// <summary>Per call: divide by 1,000 (the script loop runs that many host calls).</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = LuaLoop)]
    [BenchmarkCategory("from Lua")]
    public bool RawNativeCallFromLua() => _rawLoop.Call();

    /// <summary>
    /// The raw function again, pushing through the transition-free native call the binder uses: how much
    /// of the binder's standing against the raw baseline comes from that call alone.
    /// </summary>
    [Benchmark(OperationsPerInvoke = LuaLoop)]
    [BenchmarkCategory("from Lua")]
    public bool RawDirectCallFromLua() => _rawDirectLoop.Call();

    [Benchmark(OperationsPerInvoke = LuaLoop)]
    [BenchmarkCategory("from Lua")]
    public bool BinderCallFromLua() => _bindLoop.Call();

    /// <summary>
    /// Not a benchmark: a loop of Lua-to-Lua calls, no host code. <see cref="LuaCallRatio"/> times it beside the
    /// crossings to show the pace of the core at the time (it slows with them when the core is crowded).
    /// </summary>
    internal bool LuaToLuaCallLoop() => _luaLoop.Call();

    private static int RawStatic(IntPtr pointer)
    {
        var state = KeraLua.Lua.FromIntPtr(pointer);
        state.PushInteger(++s_counter);
        return 1;
    }

    private static int RawStaticDirect(IntPtr pointer)
    {
        LuaNative.lua_pushinteger(pointer, ++s_counter);
        return 1;
    }
}

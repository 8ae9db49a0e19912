using BenchmarkDotNet.Attributes;
using KeraLua;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Bench;

/// <summary>
/// Crossings between host and scripts, each against an empty C# delegate call and against the same
/// crossing through the bare native API (no binder) in the same run.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LuaCallBench
{
    private const int LuaLoop = 1000;

    private static readonly LuaFunction s_rawStatic = RawStatic;
    private static int s_counter;

    private LuaRuntime _lua = null!;
    private LuaFunctionRef _handler = null!;
    private LuaFunctionRef _bindLoop = null!;
    private LuaFunctionRef _rawLoop = null!;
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
        _lua.DoString($$"""
            local n = 0
            function onFrame() n = n + 1 end
            local Next = Bench.Host.Next
            function bindLoop() for i = 1, {{LuaLoop}} do Next() end end
            local raw = rawNext
            function rawLoop() for i = 1, {{LuaLoop}} do raw() end end
            """);
        _handler = _lua.GetFunction("onFrame")!;
        _bindLoop = _lua.GetFunction("bindLoop")!;
        _rawLoop = _lua.GetFunction("rawLoop")!;
        _lua.State.GetGlobal("onFrame");
        _rawHandlerRef = _lua.State.Ref(LuaRegistry.Index);
    }

    [GlobalCleanup]
    public void Cleanup() => _lua.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyDelegate() => _empty();

    [Benchmark]
    public void RawNativeCallIntoLua()
    {
        var state = _lua.State;
        state.RawGetInteger(LuaRegistry.Index, _rawHandlerRef);
        state.PCall(0, 0, 0);
    }

    [Benchmark]
    public bool BinderCallIntoLua() => _handler.Call();

    /// <summary>Per call: divide by 1,000 (the script loop runs that many host calls).</summary>
    [Benchmark(OperationsPerInvoke = LuaLoop)]
    public bool RawNativeCallFromLua() => _rawLoop.Call();

    [Benchmark(OperationsPerInvoke = LuaLoop)]
    public bool BinderCallFromLua() => _bindLoop.Call();

    private static int RawStatic(IntPtr pointer)
    {
        var state = KeraLua.Lua.FromIntPtr(pointer);
        state.PushInteger(++s_counter);
        return 1;
    }
}

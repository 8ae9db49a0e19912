using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Bench;

/// <summary>
/// 100 creations and closes of a state with every host binding, each running a script that takes host
/// objects, against one state kept open for the same script: the price of a return to the login screen,
/// and whether repeated ones keep anything.
/// </summary>
[MemoryDiagnoser]
public class LuaStateBench
{
    private const string Script = """
        local w = Marlo.Core.ByteWriter()
        for i = 1, 100 do w:WriteInt(i) end
        local go = Marlo.Engine.SceneObject('bench')
        Marlo.Engine.SceneObject.Destroy(go)
        return #w:ToArray()
        """;

    private LuaRuntime? _kept;

    [GlobalSetup]
    public void Setup()
    {
        _kept = new LuaRuntime();
        _kept.DoString(Script);
    }

    [GlobalCleanup]
    public void Cleanup() => _kept?.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = 100)]
    public void ScriptInOneKeptState()
    {
        for (var i = 0; i < 100; i++)
        {
            _kept!.DoString(Script);
        }
    }

    [Benchmark(OperationsPerInvoke = 100)]
    public int HundredStateRecreations()
    {
        var handles = 0;
        for (var i = 0; i < 100; i++)
        {
            using var lua = new LuaRuntime();
            lua.DoString(Script);
            handles += LuaRuntime.LiveObjectHandles;
        }
        return handles;
    }

    /// <summary>
    /// <c>dotnet run -c Release --project bench/Marlo.Bench -- lua-memory</c>: managed heap after full
    /// collections and the process working set, before and after 100 create/run/close cycles of a state
    /// with every binding (one warm-up cycle first, so the figures start after the bindings were built).
    /// </summary>
    public static int RunMemory()
    {
        Log.ConfigureConsole(false);
        Cycle();
        var (heap0, set0) = Measure();
        var handles0 = LuaRuntime.LiveObjectHandles;
        for (var i = 0; i < 100; i++)
        {
            Cycle();
        }
        var (heap1, set1) = Measure();
        Console.WriteLine($"managed heap after full collections: {heap0 / 1024.0:F0} KB -> {heap1 / 1024.0:F0} KB ({(heap1 - heap0) / 1024.0:+0;-0} KB)");
        Console.WriteLine($"process working set: {set0 / 1048576.0:F1} MB -> {set1 / 1048576.0:F1} MB ({(set1 - set0) / 1048576.0:+0.0;-0.0} MB)");
        Console.WriteLine($"live host-object handles: {handles0} -> {LuaRuntime.LiveObjectHandles}");
        return 0;

        static void Cycle()
        {
            using var lua = new LuaRuntime();
            lua.DoString(Script);
        }

        static (long Heap, long WorkingSet) Measure()
        {
            for (var i = 0; i < 3; i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            var heap = GC.GetTotalMemory(forceFullCollection: true);
            using var process = Process.GetCurrentProcess();
            return (heap, process.WorkingSet64);
        }
    }
}

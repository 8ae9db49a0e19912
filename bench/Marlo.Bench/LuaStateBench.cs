using BenchmarkDotNet.Attributes;
using Marlo.Core;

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
}

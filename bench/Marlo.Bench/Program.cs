/*
 * Runs one hand-written tool when the first argument matches its name exactly, returning that
 * tool's exit code, and otherwise hands all arguments to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Marlo.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "update")
        {
            // The array still holds the mode's name, so the mode's own arguments start at index 1.
            return UpdateDownloadBench.Run(args);
        }
        if (args.Length > 0 && args[0] == "lua-memory")
        {
            return LuaStateBench.RunMemory();
        }
        if (args.Length > 0 && args[0] == "word-filter-data")
        {
            return WordFilterData.Describe();
        }
        if (args.Length > 0 && args[0] == "lua-call-ratio")
        {
            return LuaCallRatio.Run(args);
        }
        if (args.Length > 0 && args[0] == "lua-bindings")
        {
            return LuaBindingBuild.Run();
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

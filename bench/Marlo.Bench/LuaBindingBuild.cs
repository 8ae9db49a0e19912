using System.Diagnostics;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Bench;

/// <summary>
/// <c>dotnet run -c Release --project bench/Marlo.Bench -- lua-bindings</c>: what the first state of a
/// process pays for the bindings. Run it as a fresh process each time: the figures are cold by design
/// (type initialisers, reflection, the member list read), which is what a player's first start pays.
/// The list is read first and timed on its own; the bindings' figure is the rest.
/// </summary>
public static class LuaBindingBuild
{
    public static int Run()
    {
        Log.ConfigureConsole(false);
        var watch = Stopwatch.StartNew();
        var listed = ScriptSurface.Listed.Classes.Count;
        var read = watch.Elapsed;
        watch.Restart();
        var count = LuaHostBindings.All.Count;
        var built = watch.Elapsed;
        watch.Restart();
        using (new LuaRuntime())
        {
        }
        var first = watch.Elapsed;
        watch.Restart();
        using (new LuaRuntime())
        {
        }
        var second = watch.Elapsed;
        Console.WriteLine($"script surface list read: {listed} classes in {read.TotalMilliseconds:F1} ms");
        Console.WriteLine($"bindings built: {count} classes in {built.TotalMilliseconds:F1} ms");
        Console.WriteLine($"first state: {first.TotalMilliseconds:F1} ms; second state: {second.TotalMilliseconds:F1} ms");
        return 0;
    }
}

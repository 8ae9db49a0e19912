/*
 * Runs BoundClasses.lua in a LuaRuntime and reads back its report, whose lines start with "class"
 * or "member" and name what the script did not find. PathOf takes the class path from a line and
 * HostTypeExists looks it up in the runtime's assembly. One test keeps the lines whose class
 * exists and demands that none are left; the other takes bindings away to show that the walker
 * does notice gaps.
 */
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Lua;

/// <summary>Runs the walker script over the promised host classes and holds every class that exists to its members.</summary>
public class BoundClassesTests : IDisposable
{
    private static readonly string s_walker = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "lua", "scripts", "BoundClasses.lua"));

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static List<string> Walk(LuaRuntime lua)
    {
        var result = lua.DoString(s_walker, "BoundClasses") ?? throw new InvalidOperationException("the walker failed");
        using var report = (LuaTableRef)result[0]!;
        // Lua arrays count from one. ToList reads the strings at once, before the using gives up
        // the table reference.
        return Enumerable.Range(1, report.Length).Select(i => (string)report[i]!).ToList();
    }

    /// <summary>The host type a script path names: namespaces by dots, nested types after their class, singleton bases by their class.</summary>
    private static bool HostTypeExists(string path)
    {
        var assembly = typeof(LuaRuntime).Assembly;
        if (path.StartsWith("Singleton_", StringComparison.Ordinal))
        {
            var name = path["Singleton_".Length..];
            // "Singleton_Marlo_Core_LuaToCsInterface" becomes "Marlo.Core.LuaToCsInterface". Just
            // that prefix has its underscores turned into dots; another name is looked up as it
            // stands.
            return HostTypeExists(name.StartsWith("Marlo_Core_", StringComparison.Ordinal) ? "Marlo.Core." + name["Marlo_Core_".Length..] : name);
        }
        if (assembly.GetType(path) != null)
        {
            return true;
        }
        var dot = path.LastIndexOf('.');
        // Reflection joins a nested type to its class with a plus, so "Marlo.Core.Outer.Inner" is
        // tried as "Marlo.Core.Outer+Inner". One level of nesting is covered, and a path without a
        // dot gives -1 and so false.
        return dot > 0 && assembly.GetType(path[..dot] + "+" + path[(dot + 1)..]) != null;
    }

    /// <summary>
    /// "member Marlo.Core.ByteWriter.WriteString" gives "Marlo.Core.ByteWriter", while a class line
    /// loses just its first word.
    /// </summary>
    private static string PathOf(string line)
    {
        var path = line[(line.IndexOf(' ') + 1)..];
        return line.StartsWith("member ", StringComparison.Ordinal) ? path[..path.LastIndexOf('.')] : path;
    }

    [Fact]
    public void EveryClassThatExistsIsBoundWithAllItsMembers()
    {
        using var lua = new LuaRuntime();
        var report = Walk(lua);
        // Lines for classes with no host type are left out, so a promised class that does not
        // exist is no fault.
        var faults = report.Where(line => HostTypeExists(PathOf(line))).ToList();
        Assert.True(faults.Count == 0, "missing from the bindings:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void TheWalkerReportsAnAbsentClassAndAMissingMember()
    {
        // HttpMgr loses its binding altogether, and ByteWriter gets one with WriteInt alone, so
        // the report must name the first as a class and the second by its missing members.
        var bindings = LuaHostBindings.All.Where(b => b.LuaName is not ("Marlo.Core.HttpMgr" or "Marlo.Core.ByteWriter"))
            .Append(new LuaClass<ByteWriter>("Marlo.Core.ByteWriter").Constructible(() => new ByteWriter()).Method("WriteInt", (ByteWriter w, int v) => w.WriteInt(v)));
        using var lua = new LuaRuntime(bindings);
        var report = Walk(lua);
        Assert.Contains("class Marlo.Core.HttpMgr", report);
        Assert.Contains("member Marlo.Core.ByteWriter.WriteString", report);
        Assert.DoesNotContain("member Marlo.Core.ByteWriter.WriteInt", report);
        // ObjComTools keeps its full binding and serves as the control.
        Assert.DoesNotContain(report, line => line.StartsWith("member Marlo.Core.ObjComTools", StringComparison.Ordinal));
    }
}

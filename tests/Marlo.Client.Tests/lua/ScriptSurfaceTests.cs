using Marlo.Core;

namespace Marlo.Client.Tests.Lua;

/// <summary>Holds the checked-in script surface list to what a new state binds, and rewrites it on request.</summary>
public class ScriptSurfaceTests
{
    private const string WriteVariable = "MARLO_WRITE_SURFACE";

    [Fact]
    public void TheBoundSurfaceIsTheListedOne()
    {
        using var lua = new LuaRuntime();
        var actual = ScriptSurface.Describe(lua.Classes.Bindings);
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1")
        {
            Rewrite(actual);
            return;
        }
        var listed = ScriptSurface.Lines(ScriptSurface.ListedText);
        Assert.True(listed.SequenceEqual(actual), Difference(listed, actual));
    }

    [Fact]
    public void EveryBindingHasItsOwnScriptName()
    {
        using var lua = new LuaRuntime();
        var twice = lua.Classes.Bindings.GroupBy(b => b.LuaName).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, "bound more than once: " + string.Join(", ", twice));
    }

    private static string Difference(IReadOnlyList<string> listed, IReadOnlyList<string> actual)
    {
        var missing = listed.Except(actual, StringComparer.Ordinal).ToList();
        var extra = actual.Except(listed, StringComparer.Ordinal).ToList();
        var text = new System.Text.StringBuilder($"{ScriptSurface.FileName} does not match what a new state binds.\n");
        if (missing.Count > 0)
        {
            text.Append("Listed but not bound (a hand-written binding lost it, or the line is wrong):\n");
            missing.ForEach(l => text.Append("- ").Append(l).Append('\n'));
        }
        if (extra.Count > 0)
        {
            text.Append("Bound but not listed (a new or changed binding):\n");
            extra.ForEach(l => text.Append("+ ").Append(l).Append('\n'));
        }
        if (missing.Count == 0 && extra.Count == 0)
        {
            text.Append("Same lines, but the list is not sorted or has a line twice.\n");
        }
        text.Append($"If the change is meant, rewrite the list with {WriteVariable}=1 (see its header) and review the diff.");
        return text.ToString();
    }

    /// <summary>Writes the list into the source tree, keeping its header comment.</summary>
    private static void Rewrite(IReadOnlyList<string> lines)
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Marlo.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        var path = Path.Combine(dir ?? throw new InvalidOperationException("repository root not found"),
            "src", "Marlo.Client", "lua", ScriptSurface.FileName);
        var header = File.Exists(path)
            ? File.ReadAllLines(path).TakeWhile(l => l.StartsWith('#') || l.Trim().Length == 0).ToList()
            : new List<string>();
        while (header.Count > 0 && header[^1].Trim().Length == 0)
        {
            header.RemoveAt(header.Count - 1);
        }
        File.WriteAllLines(path, header.Append(string.Empty).Concat(lines));
    }
}

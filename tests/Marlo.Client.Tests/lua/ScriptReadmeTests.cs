/*
 * Checks the script README against the running host, so that renaming or unbinding something
 * breaks a test instead of the documentation. Readme finds and reads the file, and s_blocks cuts
 * out its Lua blocks. One test compiles the blocks without running them. The other pulls dotted
 * host paths out of the blocks and inline code with s_paths and resolves them against the bindings
 * of a fresh LuaRuntime. Both gather their faults in a list first, so one run reports them
 * together.
 */
using System.Text.RegularExpressions;
using Marlo.Core;

namespace Marlo.Client.Tests.Lua;

/// <summary>
/// The examples of content/scripts/README.md stay true to the host: every Lua block compiles, and every host
/// class, static member and singleton method it names is bound in a new state.
/// </summary>
public class ScriptReadmeTests
{
    /// <summary>
    /// Singleline lets the dot cross line ends, and the lazy match stops at the nearest closing
    /// fence. The opening fence must be followed directly by a line feed, which is why Readme turns
    /// CRLF into LF.
    /// </summary>
    private static readonly Regex s_blocks = new("```lua\n(.*?)```", RegexOptions.Singleline);

    // A host path (Marlo.Core.X.Member, Singleton_..., the global classes, System.*), with an optional ":Method" after ".Instance".
    private static readonly Regex s_paths = new(
        @"(?<![\w./])((?:Marlo|System)(?:\.\w+)+|Singleton_\w+(?:\.\w+)*|(?:RkScrollPage|RkScrollPageEvent|SceneScrollScript|TweenBezier|TweenLabelNum|TweenScrollPosition|LayerManager)(?:\.\w+)*)(?::(\w+))?");

    private static string Readme()
    {
        // Climbs from the test binaries to the folder holding Marlo.slnx, so the test does not
        // depend on the build output's depth. Without such a folder dir ends as null and
        // Path.Combine throws.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Marlo.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        return File.ReadAllText(Path.Combine(dir!, "content", "scripts", "README.md")).Replace("\r\n", "\n", StringComparison.Ordinal);
    }

    [Fact]
    public void EveryExampleCompiles()
    {
        var blocks = s_blocks.Matches(Readme()).Select(m => m.Groups[1].Value).ToList();
        // Without this, a README whose fences no longer match would pass with nothing checked.
        Assert.NotEmpty(blocks);
        using var lua = new LuaRuntime();
        var faults = new List<string>();
        foreach (var block in blocks)
        {
            // Handing the source over as a global avoids quoting it inside another Lua string.
            lua.SetGlobal("exampleSource", block);
            // load compiles the text but does not run it, so examples may use names that do not
            // exist here. On success err is nil and the chunk returns an empty string.
            var result = lua.DoString("local f, err = load(exampleSource, '=example', 't') return err or ''");
            if (result is not [string error] || error.Length > 0)
            {
                faults.Add((result is [string e] ? e : "no answer") + " in:\n" + block);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n\n", faults));
    }

    [Fact]
    public void EveryHostNameItUsesIsBound()
    {
        using var lua = new LuaRuntime();
        var bindings = lua.Classes.Bindings.ToDictionary(b => b.LuaName, StringComparer.Ordinal);
        // Several Lua names may be bound to one type; grouping keeps the first, where a plain
        // ToDictionary would throw on the repeated key.
        var byType = lua.Classes.Bindings.GroupBy(b => b.Type).ToDictionary(g => g.Key, g => g.First());
        var code = string.Join("\n", s_blocks.Matches(Readme()).Select(m => m.Groups[1].Value))
            + "\n" + string.Join("\n", Regex.Matches(Readme(), "`([^`\n]+)`").Select(m => m.Groups[1].Value));
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match match in s_paths.Matches(code))
        {
            var path = match.Groups[1].Value;
            var segments = path.Split('.');
            // Tries the longest prefix first, so a nested class wins over its outer one. For
            // Marlo.Core.ObjComTools.LongAdd the four segments are no class, the first three are,
            // and LongAdd is left as the member.
            var owner = Enumerable.Range(1, segments.Length).Reverse()
                .Select(n => string.Join(".", segments[..n])).FirstOrDefault(bindings.ContainsKey);
            if (owner == null)
            {
                // A path without a class may still be a namespace such as Marlo.Core. The added
                // dot keeps a half-written name like Marlo.Cor from passing as a prefix.
                if (!bindings.Keys.Any(k => k.StartsWith(path + ".", StringComparison.Ordinal)))
                {
                    faults.Add(path + ": no such class or namespace");
                }
                continue;
            }
            var binding = bindings[owner];
            var rest = segments[owner.Split('.').Length..];
            if (rest.Length == 0)
            {
                continue;
            }
            // Checks the first name after the class; anything deeper depends on the member's type
            // and is not followed.
            if (!binding.MemberNames.Contains(rest[0]))
            {
                faults.Add($"{path}: {owner} has no member {rest[0]}");
                continue;
            }
            // Singleton.Instance:Method(...): the method must be on the instance's class.
            if (rest is ["Instance"] && match.Groups[2].Success)
            {
                // Instance may be declared on a base class, so the search starts at the binding
                // itself and goes up, taking the nearest one.
                var holder = Enumerable.Repeat(binding, 1).Concat(Bases(binding)).First(b => b.Values.ContainsKey("Instance"));
                var instance = byType.GetValueOrDefault(holder.Values["Instance"].Type);
                // An instance whose type has no binding is reported the same way as a missing
                // method.
                if (instance == null || !instance.MemberNames.Contains(match.Groups[2].Value))
                {
                    faults.Add($"{path}:{match.Groups[2].Value}: the instance has no method {match.Groups[2].Value}");
                }
            }
        }
        Assert.True(faults.Count == 0, "content/scripts/README.md names what the bindings do not offer:\n" + string.Join("\n", faults));
    }

    private static IEnumerable<LuaClassBinding> Bases(LuaClassBinding binding)
    {
        // Yields the nearest base first and leaves out the binding itself, which the caller puts
        // in front.
        for (var b = binding.Base; b != null; b = b.Base)
        {
            yield return b;
        }
    }
}

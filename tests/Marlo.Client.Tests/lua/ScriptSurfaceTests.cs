/*
 * Compares what a new LuaRuntime binds with two checked-in artefacts: the sorted surface list and
 * the generated script reference. Each test that compares builds its expected text from
 * lua.Classes.Bindings, then either reports the differences or, when the write variable is 1,
 * overwrites the checked-in copy and returns before asserting. Both modes find the source tree
 * through RepositoryRoot when they touch the reference, and the list is rewritten the same way. A
 * further test requires script names to be unique across the bindings.
 */
using Marlo.Core;

namespace Marlo.Client.Tests.Lua;

/// <summary>Holds the checked-in script surface list to what a new state binds, and rewrites it on request.</summary>
public class ScriptSurfaceTests
{
    /// <summary>
    /// Just the exact value 1 turns on writing; unset or any other value leaves the tests
    /// comparing.
    /// </summary>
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
        // ListedText is read here through ScriptSurface, whereas Rewrite writes a file under src,
        // so the comparison and the rewrite reach the list by different routes.
        var listed = ScriptSurface.Lines(ScriptSurface.ListedText);
        // Order and repeats count as well as content, which is why Difference has a branch for
        // lists that hold the same lines. The message is built even when the test passes.
        Assert.True(listed.SequenceEqual(actual), Difference(listed, actual));
    }

    /// <summary>
    /// The reference under docs/scripting is what the bindings of a new state generate; the same variable
    /// rewrites it, so one command brings the list and the reference up to date.
    /// </summary>
    [Fact]
    public void TheReferenceIsWhatTheBindingsGenerate()
    {
        using var lua = new LuaRuntime();
        var files = ScriptReference.Generate(lua.Classes.Bindings);
        var folder = Path.Combine(RepositoryRoot(), ScriptReference.Folder);
        if (Environment.GetEnvironmentVariable(WriteVariable) == "1")
        {
            RewriteReference(folder, files);
            return;
        }
        // Faults are collected instead of asserted one by one, so a single run names each missing,
        // changed and stale file.
        var faults = new List<string>();
        foreach (var (name, expected) in files)
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path))
            {
                faults.Add($"{ScriptReference.Folder}/{name} is missing");
                continue;
            }
            // Line endings are normalised on the file's side alone, so a CRLF checkout still
            // matches; the generated text has to use plain \n.
            if (FirstDifference(File.ReadAllText(path).Replace("\r\n", "\n", StringComparison.Ordinal), expected) is { } difference)
            {
                faults.Add($"{ScriptReference.Folder}/{name} {difference}");
            }
        }
        // The opposite direction: files on disk that generation no longer names. The lookup works
        // because ReferenceFiles returns paths relative to the folder with forward slashes, the
        // form the dictionary keys must have too.
        foreach (var stale in ReferenceFiles(folder).Where(f => !files.ContainsKey(f)))
        {
            faults.Add($"{ScriptReference.Folder}/{stale} is not generated any more (a class or namespace went away)");
        }
        Assert.True(faults.Count == 0, "The script reference is not what the bindings generate:\n" + string.Join("\n", faults)
            + $"\nIf the change is meant, regenerate it: {ScriptReference.RegenerateCommand}");
    }

    [Fact]
    public void EveryBindingHasItsOwnScriptName()
    {
        using var lua = new LuaRuntime();
        // Grouping by LuaName catches two bindings that would compete for one name in a script;
        // the message lists each such name once.
        var twice = lua.Classes.Bindings.GroupBy(b => b.LuaName).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, "bound more than once: " + string.Join(", ", twice));
    }

    /// <summary>
    /// Except works on sets, so repeats and order vanish from both results. With listed a, a, b and
    /// actual a, b, nothing is missing or extra, and the last branch explains the mismatch.
    /// </summary>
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

    /// <summary>"line 12: expected ... but found ...", or null when the texts are equal.</summary>
    internal static string? FirstDifference(string actual, string expected)
    {
        if (actual == expected)
        {
            return null;
        }
        var have = actual.Split('\n');
        var want = expected.Split('\n');
        for (var i = 0; i < Math.Max(have.Length, want.Length); i++)
        {
            var a = i < have.Length ? have[i] : "(end of file)";
            var e = i < want.Length ? want[i] : "(end of file)";
            if (a != e)
            {
                return $"line {i + 1}: the bindings give \"{e}\" but the file has \"{a}\"";
            }
        }
        // Reached when the texts differ just by a line that literally reads "(end of file)", which
        // equals the placeholder.
        return "differs";
    }

    /// <summary>The reference's own files in the folder: the pages and the editor definitions.</summary>
    private static IEnumerable<string> ReferenceFiles(string folder) => !Directory.Exists(folder)
        ? Array.Empty<string>()
        : Directory.EnumerateFiles(folder, "*.md").Concat(Directory.EnumerateFiles(folder, "*.lua", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'));

    private static void RewriteReference(string folder, IReadOnlyDictionary<string, string> files)
    {
        // ToList finishes the lazy directory listing before the first delete, so files are not
        // removed from a folder still being enumerated.
        foreach (var stale in ReferenceFiles(folder).Where(f => !files.ContainsKey(f)).ToList())
        {
            File.Delete(Path.Combine(folder, stale));
        }
        foreach (var (name, text) in files)
        {
            var path = Path.Combine(folder, name);
            // A name may include a subfolder, since the definitions are searched for recursively;
            // creating a directory that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries until a folder holds the solution file. GetDirectoryName
        // gives null above the drive root, which ends the loop and leads to the exception.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Marlo.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        return dir ?? throw new InvalidOperationException("repository root not found");
    }

    /// <summary>Writes the list into the source tree, keeping its header comment.</summary>
    private static void Rewrite(IReadOnlyList<string> lines)
    {
        var path = Path.Combine(RepositoryRoot(), "src", "Marlo.Client", "lua", ScriptSurface.FileName);
        // The header is the leading run of lines that start with # or are blank; the first other
        // line ends it. ToList reads it fully before the same path is written.
        var header = File.Exists(path)
            ? File.ReadAllLines(path).TakeWhile(l => l.StartsWith('#') || l.Trim().Length == 0).ToList()
            : new List<string>();
        // Trailing blanks are dropped because one is appended below; without this, each rewrite
        // would add another blank line.
        while (header.Count > 0 && header[^1].Trim().Length == 0)
        {
            header.RemoveAt(header.Count - 1);
        }
        File.WriteAllLines(path, header.Append(string.Empty).Concat(lines));
    }
}

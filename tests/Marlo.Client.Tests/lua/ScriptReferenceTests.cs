/*
 * Feeds small sample bindings to ScriptReference.Generate and checks fragments of the files it
 * returns, keyed by file name. s_files builds the sample class, a callback, an enumeration and a
 * component kind, one for each way of declaring a shape. Expected pairs a file with text that must
 * appear in it, and the theory looks up one pair at a time. The last test generates from a real
 * LuaRuntime's bindings instead and compiles the resulting definitions.
 */
using Marlo.Core;

namespace Marlo.Client.Tests.Lua;

/// <summary>
/// What each way of writing a binding tells the generated reference: reflected members, typed lambdas (named
/// after the class's own method where one matches), overloads chosen by count, hand-declared shapes, callback
/// types, enumerations and component kinds.
/// </summary>
public class ScriptReferenceTests
{
    /// <summary>
    /// The sample names carry their namespace, and the Markdown page they land on is named after
    /// it: Marlo.Client.Tests.Lua.md.
    /// </summary>
    private const string Prefix = "Marlo.Client.Tests.Lua.";

    public sealed class ReferenceSample
    {
        public string Name { get; set; } = string.Empty;

        /// <summary>
        /// The default on second is what turns it into "second?" in the generated signature.
        /// </summary>
        public int Add(int first, int second = 2) => first + second;

        /// <summary>
        /// The parameter is called newName while the lambda bound below calls it value, so the
        /// generated name shows which of the two was used.
        /// </summary>
        public void Rename(string newName) => Name = newName;

        public static ReferenceSample Make(string label) => new() { Name = label };
    }

    /// <summary>
    /// The names ok and text reappear in the generated callback signature, so renaming them here
    /// breaks the expected fragments.
    /// </summary>
    public delegate void ReferenceDone(bool ok, string text);

    /// <summary>
    /// Declared with the larger value first, so an expected table listing Dark (3) before Light (7)
    /// proves sorting by value, not by declaration.
    /// </summary>
    public enum ReferenceShade
    {
        Light = 7,
        Dark = 3,
    }

    /// <summary>
    /// Lazy, so the reference is generated once and shared by the theory's rows, which read it
    /// without changing it.
    /// </summary>
    private static readonly Lazy<SortedDictionary<string, string>> s_files = new(() =>
    {
        // With takes members by name through reflection, and Method takes a typed lambda. ByCount
        // holds one function for one argument and another for two. Raw is a bare function over the
        // state, which reveals no parameters and so comes out as "(...)". Shaped is just as bare,
        // but Declare supplies its signature by hand.
        var sample = new LuaClass<ReferenceSample>(Prefix + "ReferenceSample")
            .Constructible(() => new ReferenceSample())
            .With("Add", "Name", "Make")
            .Method("Rename", (ReferenceSample s, string value) => s.Rename(value))
            .Static("Either", HostFunctions.ByCount(
                (1, HostFunctions.Func((int count) => count)),
                (2, HostFunctions.Func((string a, string b) => a + b))))
            .Static("Raw", s => 0)
            .Static("Shaped", ScriptSignatures.Declare(s => 0,
                ScriptSignature.Of(typeof(byte[]), new ScriptParameter("buffer", typeof(byte[])), new ScriptParameter("width", typeof(int), IsOptional: true))));
        var bindings = new[]
        {
            sample,
            LuaCallback.Of<ReferenceDone>(Prefix + "ReferenceDone", f => (ok, text) => f.Call(ok, text)),
            LuaEnum.Of<ReferenceShade>(Prefix + "ReferenceShade"),
        };
        // Gives the component kind "Sample" its class, which appears on the class's page, in the
        // README table and in the Marlo.ComponentKind alias.
        var kinds = new[] { new KeyValuePair<string, Type>("Sample", typeof(ReferenceSample)) };
        return ScriptReference.Generate(new ScriptReferenceModel(bindings, kinds));
    });

    public static TheoryData<string, string> Expected => new()
    {
        // Reflected: the method's own names, a default makes the argument optional.
        { "Marlo.Client.Tests.Lua.md", "`obj:Add(first: integer, second?: integer) → integer`" },
        // A lambda's parameter takes the name of the class's method with the same name and types.
        { "Marlo.Client.Tests.Lua.md", "`obj:Rename(newName: string)`" },
        { "Marlo.Client.Tests.Lua.md", "`Marlo.Client.Tests.Lua.ReferenceSample.Make(label: string) → Marlo.Client.Tests.Lua.ReferenceSample`" },
        // Overloads chosen by argument count, fewest first.
        { "Marlo.Client.Tests.Lua.md", "`Marlo.Client.Tests.Lua.ReferenceSample.Either(count: integer) → integer`<br>`Marlo.Client.Tests.Lua.ReferenceSample.Either(a: string, b: string) → string`" },
        { "Marlo.Client.Tests.Lua.md", "`Marlo.Client.Tests.Lua.ReferenceSample.Shaped(buffer: string(bytes), width?: integer) → string(bytes)`" },
        { "Marlo.Client.Tests.Lua.md", "`Marlo.Client.Tests.Lua.ReferenceSample.Raw(...)` (arguments not recorded)" },
        { "Marlo.Client.Tests.Lua.md", "| `Name` | `string` | read/write |" },
        { "Marlo.Client.Tests.Lua.md", "Construct with `Marlo.Client.Tests.Lua.ReferenceSample()`" },
        { "Marlo.Client.Tests.Lua.md", "component kind `\"Sample\"`" },
        { "Marlo.Client.Tests.Lua.md", "The script function is called with `fun(ok: boolean, text: string)`" },
        // Enumeration values by value.
        { "Marlo.Client.Tests.Lua.md", "| `Dark` | `3` |\n| `Light` | `7` |" },
        { "README.md", "| `\"Sample\"` | [`Marlo.Client.Tests.Lua.ReferenceSample`](Marlo.Client.Tests.Lua.md#Marlo.Client.Tests.Lua.ReferenceSample) |" },
        { "library/marlo.lua", "Marlo.Client.Tests.Lua = {}\n" },
        { "library/marlo.lua", "---@class Marlo.Client.Tests.Lua.ReferenceSample\n---@field Name string read/write\n---@overload fun(): Marlo.Client.Tests.Lua.ReferenceSample\n" },
        { "library/marlo.lua", "---@param first integer\n---@param second? integer\n---@return integer\nfunction Marlo.Client.Tests.Lua.ReferenceSample:Add(first, second) end\n" },
        { "library/marlo.lua", "---@overload fun(a: string, b: string): string\n---@param count integer\n---@return integer\nfunction Marlo.Client.Tests.Lua.ReferenceSample.Either(count) end\n" },
        { "library/marlo.lua", "---@overload fun(fn: fun(ok: boolean, text: string)): Marlo.Client.Tests.Lua.ReferenceDone\n" },
        { "library/marlo.lua", "---@field Dark integer 3\n" },
        { "library/marlo.lua", "---@alias Marlo.ComponentKind\n---| \"Sample\"\n" },
    };

    [Theory]
    [MemberData(nameof(Expected))]
    public void TheReferenceSaysWhatTheBindingKnows(string file, string fragment)
    {
        // Separates a file that was not generated from one that lacks the fragment, and names the
        // missing file.
        Assert.True(s_files.Value.TryGetValue(file, out var text), file + " is not generated");
        Assert.Contains(fragment, text);
    }

    [Fact]
    public void TheShippedDefinitionsTypeTheHostsOwnMembers()
    {
        using var lua = new LuaRuntime();
        // Uses the host's real bindings and the overload without a kinds argument, so the kind
        // names checked below do not come from the sample.
        var definitions = ScriptReference.Generate(lua.Classes.Bindings)[ScriptAnnotationWriter.File];
        // The kind lookups complete to the kind table's names; a callback parameter takes a plain function.
        Assert.Contains("---@param name Marlo.ComponentKind|nil\n", definitions);
        // The union lets a script author pass a plain function or a ready System.Action without a
        // warning from the language server.
        Assert.Contains("---@param func fun()|System.Action\n", definitions);
        Assert.Contains("---| \"UiLabel\"\n", definitions);
        Assert.Contains("function Marlo.Core.ByteWriter:WriteShort(value) end\n", definitions);
        // The language server reads it as Lua: it must compile.
        lua.SetGlobal("definitions", definitions);
        // load checks the syntax without running the definitions, so their empty functions do not
        // replace host tables. An empty string means it compiled; otherwise the assertion shows
        // Lua's message.
        Assert.Equal(new object?[] { string.Empty }, lua.DoString("local f, err = load(definitions, '=marlo', 't') return err or ''"));
    }
}

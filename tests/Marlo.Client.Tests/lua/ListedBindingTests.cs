/*
 * Builds Lua bindings for the nested Probe class and Kind enum from a surface text and checks from
 * a script which members can be reached. ScriptSurface.Parse reads the text, LuaKinds matches it
 * against the given types, and the resulting bindings are bound into the fixture's state. A bad
 * line fails at one of two stages: malformed text throws FormatException while parsing, and a
 * well-formed line that does not fit the type throws MissingMemberException while building.
 */
using Marlo.Core;

namespace Marlo.Client.Tests.Lua;

/// <summary>A kind bound from the script surface list gets what the list names, as it names it, and nothing else.</summary>
public class ListedBindingTests : LuaStateFixture
{
    /// <summary>
    /// Each line is a name and a kind, with r, w or rw and a type for fields and properties. The
    /// class line ties the script name Test.Probe to its type, and later member lines rely on it.
    /// What is left out matters as much: Kind.Two, HiddenTag, Unlisted, GetterOnly and Hidden exist
    /// in the code below but not here.
    /// </summary>
    private const string Surface = """
        # a comment and a blank line are skipped

        Test.Probe class = Marlo.Client.Tests.Lua.ListedBindingTests.Probe
        Test.Probe.Count static field rw int
        Test.Probe.Hello method
        Test.Probe.Listed property rw int
        Test.Probe.New constructor
        Test.Probe.ReadOnlyListed property r int
        Test.Probe.Shout static method
        Test.Probe.Tag constant string "t"
        Marlo.Client.Tests.Lua.ListedBindingTests.Kind enum
        Marlo.Client.Tests.Lua.ListedBindingTests.Kind.IntToEnum static method
        Marlo.Client.Tests.Lua.ListedBindingTests.Kind.One value 1
        """;

    public enum Kind
    {
        One = 1,
        Two = 2,
    }

    public sealed class Probe
    {
        public const string Tag = "t";

        public const string HiddenTag = "h";

#pragma warning disable CA2211 // a script-writable static field is what the probe is for
        public static int Count;
#pragma warning restore CA2211

        public int Listed { get; set; }

        public int Unlisted { get; set; } = 7;

        /// <summary>
        /// Has a public setter, so a refused write can only come from the 'r' in the list.
        /// </summary>
        public int ReadOnlyListed { get; set; } = 3;

        /// <summary>
        /// Without a setter, so that listing it as rw must stop the build.
        /// </summary>
        public int GetterOnly => 1;

        public static string Shout(string s) => s.ToUpperInvariant();

        public string Hello() => "hi";

        public string Hidden() => "no";
    }

    /// <summary>
    /// Asks for Probe and Kind whatever the text holds, so a text without their lines fails here.
    /// </summary>
    private static IReadOnlyList<LuaClassBinding> Build(string surface) =>
        new LuaKinds(ScriptSurface.Parse(surface)).Class(typeof(Probe), "Test.Probe").Enums(typeof(Kind)).All;

    [Fact]
    public void ScriptsReachTheListedMembersOnly()
    {
        foreach (var binding in Build(Surface))
        {
            _lua.Bind(binding);
        }
        // The 'read' helper returns the error text of a failed access. It stands on the seventh
        // line of the chunk, which is where the expected "chunk:7:" comes from; a line added above
        // it changes those messages.
        var result = _lua.DoString("""
            local p = Test.Probe()
            p.Listed = 5
            local roWrite = pcall(function() p.ReadOnlyListed = 1 end)
            local unlistedWrite = pcall(function() p.Unlisted = 1 end)
            Test.Probe.Count = 4
            local kind = Marlo.Client.Tests.Lua.ListedBindingTests.Kind
            local function read(name) local _, e = pcall(function() return p[name] end) return e end
            return p.Listed, p:Hello(), Test.Probe.Shout("a"), Test.Probe.Tag, p.ReadOnlyListed, roWrite, kind.One,
              read("Unlisted"), read("Hidden"), read("GetterOnly"), Test.Probe.HiddenTag, unlistedWrite, kind.Two
            """);
        Assert.NotNull(result);
        // An unlisted member of an instance raises an error, while an unlisted constant or
        // enumeration value reads as nil, as HiddenTag and kind.Two show.
        Assert.Equal(new object?[]
        {
            5L, "hi", "A", "t", 3L, false, 1L, "chunk:7: no member Unlisted on Test.Probe",
            "chunk:7: no member Hidden on Test.Probe", "chunk:7: no member GetterOnly on Test.Probe", null, false, null,
        }, result);
        Assert.Equal(4, Probe.Count);
    }

    [Fact]
    public void TheLinesOfWhatTheListBindsAreTheListsOwn()
    {
        // Only the left side is sorted, so Describe itself has to yield ordinal order: the Marlo
        // lines come before the Test lines, although Surface has them last.
        Assert.Equal(ScriptSurface.Lines(Surface).Order(StringComparer.Ordinal), ScriptSurface.Describe(Build(Surface)));
    }

    [Theory]
    [InlineData("Test.Probe.Missing method", "declares no public method Missing")]
    [InlineData("Test.Probe.Hello static method", "declares no public static method Hello")]
    [InlineData("Test.Probe.Listed field rw int", "declares no public field Listed")]
    [InlineData("Test.Probe.Count property rw int", "declares no public property Count")]
    [InlineData("Test.Probe.GetterOnly property rw int", "has no public setter for GetterOnly")]
    [InlineData("Test.Probe.Gone constant string \"x\"", "declares no public constant Gone")]
    [InlineData("Marlo.Client.Tests.Lua.ListedBindingTests.Kind.Three value 3", "has no enumeration value Three")]
    public void AListedMemberTheKindLacksStopsTheBuild(string line, string fault)
    {
        var error = Assert.Throws<MissingMemberException>(() => Build(Surface + "\n" + line));
        var number = Surface.Split('\n').Length + 1;
        Assert.Contains($"{ScriptSurface.FileName} line {number} ({line})", error.Message);
        Assert.Contains(fault, error.Message);
    }

    [Fact]
    public void AKindTheListLacksStopsTheBuild()
    {
        // The text is well formed and passes the parser; the build fails because the requested
        // class is not in it.
        var error = Assert.Throws<MissingMemberException>(() => Build("Test.Other class"));
        Assert.Contains("lists no class Test.Probe", error.Message);
    }

    [Theory]
    [InlineData("Test.Probe.Listed", "a line is a name and a kind")]
    [InlineData("Test.Probe.Listed property int", "a property is r, w or rw")]
    [InlineData("Test.Probe.Listed event", "unknown kind \"event\"")]
    [InlineData("Test.Nowhere.Listed method", "no class line for Test.Nowhere")]
    [InlineData("Test.Probe class", "class Test.Probe is listed twice")]
    [InlineData("Test.Probe.Make constructor", "a constructor is listed as Class.New")]
    public void AMalformedLineIsRefusedWithItsNumber(string line, string fault)
    {
        // Parse alone is called, so these faults are found from the text without looking at any
        // type.
        var error = Assert.Throws<FormatException>(() => ScriptSurface.Parse(Surface + "\n" + line));
        Assert.Contains($"line {Surface.Split('\n').Length + 1} ({line}): {fault}", error.Message);
    }
}

/*
 * Checks the typed reads and writes of LuaTableExTools against a real script table. The
 * constructor builds the global t in a fresh state and holds it through _table, which the tests
 * read and, in one case, extend. They pin down three outcomes: an absent field gives the default
 * or null, a present field of another type throws InvalidCastException, and a null table throws
 * ArgumentNullException. The last test follows such a failure out of a bound host function into
 * the calling script.
 */
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Lua;

public class LuaTableExToolsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LuaRuntime _lua = new();
    private readonly LuaTableRef _table;

    public LuaTableExToolsTests()
    {
        // The integer key 1 sits beside the string keys so that one table serves both ways of
        // looking up a subtable.
        _lua.DoString("t = { n = 7, f = -2.75, s = '名字', b = true, sub = { 1, 2 }, [1] = { x = 1 } }");
        _table = _lua.GetTable("t")!;
    }

    public void Dispose()
    {
        // The reference belongs to the state, so it is released while that state is still open.
        _table.Dispose();
        _lua.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void PresentFieldsReadTypedAndNilGivesTheDefault()
    {
        Assert.Equal(7, LuaTableExTools.GetInt(_table, "n", -1));
        // The fraction is cut off toward zero: -2.75 gives -2, where rounding or flooring would
        // give -3.
        Assert.Equal(-2, LuaTableExTools.GetInt(_table, "f", -1));
        Assert.Equal(-1, LuaTableExTools.GetInt(_table, "absent", -1));
        Assert.Equal(-2.75f, LuaTableExTools.GetFloat(_table, "f", 0f));
        Assert.Equal(7.0, LuaTableExTools.GetDouble(_table, "n", 0));
        Assert.Equal("名字", LuaTableExTools.GetString(_table, "s", "x"));
        Assert.Equal("x", LuaTableExTools.GetString(_table, "absent", "x"));
        Assert.Equal(2, LuaTableExTools.GetTable(_table, "sub")!.Length);
        Assert.Equal(1L, LuaTableExTools.GetTable(_table, 1)!["x"]);
        Assert.Null(LuaTableExTools.GetTable(_table, "absent"));
        Assert.Equal(7, LuaTableExTools.GetValue<int>(_table, "n"));
        Assert.True(LuaTableExTools.GetValue<bool>(_table, "b"));
        Assert.Null(LuaTableExTools.GetValue<string>(_table, "absent"));
    }

    /// <summary>
    /// The data is static and is built without a test instance, so each read takes the table as a
    /// parameter and receives _table later. The fields named here exist in t with another type.
    /// </summary>
    public static TheoryData<string, Action<LuaTableRef>> WrongTypes => new()
    {
        { "s as int", t => LuaTableExTools.GetInt(t, "s", 0) },
        { "b as float", t => LuaTableExTools.GetFloat(t, "b", 0f) },
        { "n as string", t => LuaTableExTools.GetString(t, "n", "") },
        { "s as table", t => LuaTableExTools.GetTable(t, "s") },
        { "sub as string value", t => LuaTableExTools.GetValue<string>(t, "sub") },
        { "n as new table", t => LuaTableExTools.GetOrNewTable(t, "n") },
    };

    /// <summary>
    /// The string only labels the case in the test output; the delegate does the work.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void AFieldOfTheWrongTypeIsAFailureNotTheDefault(string _, Action<LuaTableRef> read)
    {
        Assert.Throws<InvalidCastException>(() => read(_table));
    }

    [Fact]
    public void ANullTableIsAFailure()
    {
        Assert.Throws<ArgumentNullException>(() => LuaTableExTools.GetInt(null!, "n", 0));
    }

    [Fact]
    public void GetOrNewTableStoresANewTableOnceAndSetWrites()
    {
        var made = LuaTableExTools.GetOrNewTable(_table, "made");
        made.Set("v", 3L);
        Assert.Equal(3L, _lua.DoString("return t.made.v")![0]);
        // The second call has to return the stored table: a newly made one would have no v.
        Assert.Equal(3L, LuaTableExTools.GetOrNewTable(_table, "made")["v"]);
        LuaTableExTools.Set(_table, "w", "text");
        Assert.Equal("text", _lua.DoString("return t.w")![0]);
    }

    [Fact]
    public void AWrongTypeInsideAHostCallReachesTheScriptAsAnError()
    {
        using var reader = _lua.GetFunction("tostring")!;
        _lua.Bind(new LuaClass<object>("Test.Reader", typeof(LuaTableExTools))
            .StaticFunction("Level", (LuaTableRef t) => LuaTableExTools.GetInt(t, "level", 1)));
        // The InvalidCastException thrown inside Level surfaces as a script error that pcall can
        // catch, while the empty table below simply takes the default of 1.
        var result = _lua.DoString("return pcall(Test.Reader.Level, { level = 'high' })")!;
        Assert.Equal(false, result[0]);
        Assert.Contains("field 'level' is a string", (string)result[1]!);
        Assert.Equal(1L, _lua.DoString("return Test.Reader.Level({})")![0]);
    }
}

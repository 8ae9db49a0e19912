/*
 * Evaluates Lua expressions in the fixture's state and compares the results with .NET values,
 * where Lua integers arrive as long and floats as double. It covers the bit, socket.core, cjson
 * and cjson.safe modules, and the rule that scripts load only as text.
 */
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Lua;

public class LuaLibraryTests : LuaStateFixture
{
    /// <summary>
    /// Arguments are reduced to 32 bits and results read as signed: 1, 2, 4 and 0x80000000 combine
    /// to 0x80000007, which is -2147483641. Shift counts wrap at 32, so shifting 1 left by 32
    /// leaves 1. rshift fills with zeros, so -1 by 28 gives 15, while arshift keeps the sign.
    /// </summary>
    [Theory]
    [InlineData("bit.tobit(0xFFFFFFFF)", -1L)]
    [InlineData("bit.tobit(2^32 + 5)", 5L)]
    [InlineData("bit.band(0xFF00FF00, 0x0FF00FF0)", 0x0F000F00L)]
    [InlineData("bit.bor(1, 2, 4, 0x80000000)", -2147483641L)]
    [InlineData("bit.bxor(0xF0F0F0F0, 0xFFFFFFFF)", 0x0F0F0F0FL)]
    [InlineData("bit.bnot(0)", -1L)]
    [InlineData("bit.lshift(1, 31)", -2147483648L)]
    [InlineData("bit.lshift(1, 32)", 1L)]
    [InlineData("bit.rshift(-1, 28)", 15L)]
    [InlineData("bit.arshift(-256, 4)", -16L)]
    [InlineData("bit.arshift(0x7FFFFFFF, 30)", 1L)]
    [InlineData("bit.rol(0x80000001, 1)", 3L)]
    [InlineData("bit.bswap(0x12345678)", 0x78563412L)]
    public void BitOperationsHaveSigned32BitResults(string expression, long expected) => Assert.Equal(expected, Eval(expression));

    /// <summary>
    /// Eight digits by default. The second argument sets how many of the lowest digits are kept,
    /// and a negative one switches to capitals.
    /// </summary>
    [Theory]
    [InlineData("bit.tohex(255)", "000000ff")]
    [InlineData("bit.tohex(-1, -4)", "FFFF")]
    [InlineData("bit.tohex(0x12345678, 2)", "78")]
    public void ToHex(string expression, string expected) => Assert.Equal(expected, Eval(expression));

    [Fact]
    public void SocketCoreTellsTimeAndSleeps()
    {
        var now = (double)Eval("require('socket.core').gettime()")!;
        // gettime counts seconds since the Unix epoch; five seconds either way allow for a slow
        // run.
        Assert.InRange(now, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 5);
        Assert.Equal(true, Eval("(function() local s = require('socket.core'); local a = s.gettime(); s.sleep(0.02); return s.gettime() > a end)()"));
    }

    [Theory]
    [InlineData("""cjson.encode({1, 2, "three", true})""", """[1,2,"three",true]""")]
    [InlineData("""cjson.encode({a = {b = 1.5}})""", """{"a":{"b":1.5}}""")]
    [InlineData("""cjson.encode({})""", "{}")]
    [InlineData("""cjson.encode({[1] = 1, [3] = 3})""", """{"1":1,"3":3}""")]
    [InlineData("""cjson.encode("正在 \"q\"")""", "\"正在 \\\"q\\\"\"")]
    [InlineData("""cjson.encode(cjson.decode('[1,null,"x"]'))""", """[1,null,"x"]""")]
    [InlineData("""cjson.decode('{"n": 7, "f": 7.5}').n""", 7L)]
    [InlineData("""math.type(cjson.decode('[7.0]')[1])""", "float")]
    [InlineData("""cjson.decode('"\\u4e2d"')""", "中")]
    public void JsonRoundTrips(string expression, object expected)
    {
        // The expressions use cjson as a global, which require alone does not set.
        _lua.DoString("cjson = require('cjson')");
        Assert.Equal(expected, Eval(expression));
    }

    [Fact]
    public void JsonErrorsRaiseInTheStrictAndReturnNilInTheSafeVariant()
    {
        var strict = _lua.DoString("return pcall(require('cjson').decode, '{broken')");
        Assert.Equal(false, strict![0]);
        var safe = _lua.DoString("return require('cjson.safe').decode('{broken')");
        Assert.Null(safe![0]);
        Assert.IsType<string>(safe[1]);
        // A table that contains itself would never finish encoding; the nesting limit ends it, and
        // the safe variant reports that as nil and a message.
        var cycle = _lua.DoString("local t = {} t.self = t return require('cjson.safe').encode(t)");
        Assert.Null(cycle![0]);
        Assert.Contains("nesting", (string)cycle[1]!);
        Assert.Equal(true, Eval("package.loaded['cjson.safe'] == require('cjson.safe')"));
    }

    [Fact]
    public void ScriptsLoadOnlyAsTextThroughTheFileSource()
    {
        var folder = Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Helper"), "return { answer = 42, source = debug.getinfo(1, 'S').source }");
        // Begins with the escape character and "Lua", the signature of precompiled chunks.
        File.WriteAllBytes(Path.Combine(folder, "Compiled"), new byte[] { 0x1B, (byte)'L', (byte)'u', (byte)'a', 0x54, 0 });
        using var loader = new LuaFileLoader();
        // The dotted name finds the flat file Helper, while the chunk keeps the full name as its
        // source; '@' is Lua's mark for a chunk that comes from a file.
        Assert.Equal(42L, Eval("require('game.util.Helper').answer"));
        Assert.Equal("@game.util.Helper", Eval("require('game.util.Helper').source"));
        var refused = _lua.DoString("return pcall(require, 'Compiled')");
        Assert.Equal(false, refused![0]);
        Assert.Contains("precompiled bytecode", (string)refused[1]!);
        var missing = _lua.DoString("return pcall(require, 'Nowhere')");
        Assert.Contains("no script 'Nowhere'", (string)missing![1]!);
        // DoFile logs the refusal and returns null, whereas require raises an error that pcall
        // catches.
        Assert.Null(_lua.DoFile("Compiled"));
        Assert.True(_host.HasLog("precompiled bytecode", LogType.Error));
        // Bytecode made inside the state is refused as well: load returns nil in place of a
        // function.
        var binary = _lua.DoString("return load(string.dump(function() return 1 end))");
        Assert.Null(binary![0]);
    }
}

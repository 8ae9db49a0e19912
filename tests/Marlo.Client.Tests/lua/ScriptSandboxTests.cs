/*
 * Checks which parts of Lua's io, os, debug and package libraries a script can reach, and that the
 * rest still works. The first tests look for removed functions and compare the tables with the
 * names in ScriptSurface.ListedText. Later ones use files, clocks and tracebacks as a script
 * would, then try paths, write modes and bytecode that must be refused. Error returns the message
 * of a statement that has to fail, and File calls from C# confirm what really is on disk.
 */
using System.Text.RegularExpressions;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Lua;

/// <summary>What downloaded scripts keep of the standard libraries, and that what they keep works.</summary>
public class ScriptSandboxTests : LuaStateFixture
{
    private string Error(string statement)
    {
        // The statement sits on the first line of the chunk "shop", so messages that carry a
        // position begin with "shop:1:".
        var result = _lua.DoString($"local ok, e = pcall(function() {statement} end)\nreturn ok, e", "shop");
        Assert.NotNull(result);
        Assert.Equal(false, result![0]);
        return (string)result[1]!;
    }

    [Theory]
    [InlineData("os", "execute")]
    [InlineData("os", "exit")]
    [InlineData("os", "getenv")]
    [InlineData("os", "remove")]
    [InlineData("os", "rename")]
    [InlineData("os", "tmpname")]
    [InlineData("os", "setlocale")]
    [InlineData("io", "popen")]
    [InlineData("io", "read")]
    [InlineData("io", "write")]
    [InlineData("io", "input")]
    [InlineData("io", "output")]
    [InlineData("io", "tmpfile")]
    [InlineData("io", "stdin")]
    [InlineData("debug", "getupvalue")]
    [InlineData("debug", "setupvalue")]
    [InlineData("debug", "upvaluejoin")]
    [InlineData("debug", "getregistry")]
    [InlineData("debug", "sethook")]
    [InlineData("debug", "getlocal")]
    [InlineData("debug", "setmetatable")]
    [InlineData("debug", "debug")]
    [InlineData("package", "loadlib")]
    [InlineData("package", "searchpath")]
    public void ALeftOutFunctionIsAbsentByEveryRoute(string library, string name)
    {
        // A library can be reached as a global, through require and through package.loaded, and a
        // function removed from one table could survive in another. Indexing a missing library
        // would raise, so this also shows that the library itself is still there.
        Assert.Equal(true, Eval($"{library}.{name} == nil and require('{library}').{name} == nil and package.loaded.{library}.{name} == nil"));
    }

    [Fact]
    public void TheLibrariesAreCutToTheNamesTheSurfaceListGives()
    {
        // Reads lines of the form "#   library io: names" from the list, with Multiline making the
        // anchors work per line.
        var lines = Regex.Matches(ScriptSurface.ListedText, @"^#   library (\w+): (.+)$", RegexOptions.Multiline);
        // Fixes the order as well as the set, so a library dropped from the list cannot go
        // unchecked by the loop below.
        Assert.Equal(["io", "os", "debug", "package"], lines.Select(m => m.Groups[1].Value));
        foreach (Match line in lines)
        {
            // pairs has no set order, so the keys are sorted before joining, and the list must
            // give its names sorted with single spaces. An extra function fails here just as a
            // missing one does. The doubled braces are a literal {} in the interpolated string.
            var names = _lua.DoString($"local t = {{}} for k in pairs({line.Groups[1].Value}) do t[#t + 1] = k end table.sort(t) return table.concat(t, ' ')");
            Assert.Equal(line.Groups[2].Value.Trim(), names![0]);
        }
    }

    [Fact]
    public void AScriptKeepsItsOwnFilesInTheDataFolder()
    {
        // Opens the same file first by a relative name and then by its full path, which shows that
        // both lead into the data folder. The lines are collected before the append, so the result
        // has two entries although the file ends with three.
        var result = _lua.DoString("""
            local f = assert(io.open("shop.txt", "w"))
            f:write("gold=5\n", "gems=2\n")
            f:close()
            local lines = {}
            for line in io.lines("shop.txt") do lines[#lines + 1] = line end
            local g = assert(io.open(Marlo.Engine.AppInfo.PersistentDataPath .. "/shop.txt", "a+"))
            g:write("more\n")
            local kind = io.type(g)
            g:close()
            return table.concat(lines, ","), kind, io.type(g)
            """);
        Assert.Equal(new object?[] { "gold=5,gems=2", "file", "closed file" }, result);
        // Reading from C# proves where the file lies, and that "a+" kept the first two lines.
        Assert.Equal("gold=5\ngems=2\nmore\n", File.ReadAllText(Path.Combine(AppInfo.PersistentDataPath, "shop.txt")));
    }

    [Fact]
    public void ClocksDatesAndTracebacksStay()
    {
        var result = _lua.DoString("""
            return math.type(os.time()), os.date("!%Y", 0), type(os.clock()), os.difftime(5, 2),
              debug.traceback("here"):sub(1, 4), debug.getinfo(1, "S").source
            """, "shop");
        Assert.Equal(new object?[] { "integer", "1970", "number", 3.0, "here", "@shop" }, result);
    }

    /// <summary>
    /// The rows reach three kinds of refusal: a path outside the data folder, whether absolute or
    /// through "..", a call that is wrong in itself ('rw' is no Lua mode), and writing to a
    /// protected name. 'r+b' and 'a' are refused like 'w', since they too can change the file.
    /// </summary>
    [Theory]
    [InlineData("io.open('/etc/passwd')", "shop:1: io.open: '/etc/passwd' is outside the data folder")]
    [InlineData("io.open('../outside.txt', 'w')", "shop:1: io.open: '../outside.txt' is outside the data folder")]
    [InlineData("io.lines('/etc/hostname')", "shop:1: io.lines: '/etc/hostname' is outside the data folder")]
    [InlineData("io.lines()", "shop:1: io.lines: a file name is needed (standard input and output are not offered)")]
    [InlineData("io.open('shop.txt', 'rw')", "shop:1: io.open: invalid mode 'rw'")]
    [InlineData("io.open('luabytes/Main', 'w')", "shop:1: io.open: 'luabytes/Main' may not be written by a script: a script comes only from the signed asset list")]
    [InlineData("io.open('keyvalues.db', 'r+b')", "shop:1: io.open: 'keyvalues.db' may not be written by a script: the name is a control file of the data folder")]
    [InlineData("io.open('mergeconfig', 'a')", "shop:1: io.open: 'mergeconfig' may not be written by a script: a table comes only from the signed asset list")]
    public void AFileOutsideTheScriptsReachIsRefusedByName(string statement, string error) => Assert.Equal(error, Error(statement));

    [Fact]
    public void ReadingAnUpdateFileIsAllowedWritingItIsNot()
    {
        // Written from C#, because a script may not create this file itself.
        var path = Path.Combine(AppInfo.PersistentDataPath, "version.txt");
        Directory.CreateDirectory(AppInfo.PersistentDataPath);
        File.WriteAllText(path, "1.0.3");
        Assert.Equal("1.0.3", Eval("io.open('version.txt'):read('a')"));
        Assert.Contains("may not be written by a script", Error("io.open('version.txt', 'w')"), StringComparison.Ordinal);
        // Opening with "w" would empty the file at once, so the unchanged text shows that the
        // refusal came before the open.
        Assert.Equal("1.0.3", File.ReadAllText(path));
    }

    [Fact]
    public void BytecodeLoadsByNoRoute()
    {
        var folder = Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder);
        Directory.CreateDirectory(folder);
        // Escape followed by "Lua" is the signature that begins compiled Lua chunks, and it is
        // enough to mark this file as bytecode.
        File.WriteAllBytes(Path.Combine(folder, "Compiled"), new byte[] { 0x1B, (byte)'L', (byte)'u', (byte)'a', 0x54, 0 });
        using var loader = new LuaFileLoader();
        // Tries three routes. loadfile answers nil and a message, dofile raises and so needs the
        // pcall, and load gets a freshly dumped function with mode "b", which standard Lua would
        // accept.
        var result = _lua.DoString("""
            local fn, err = loadfile("Compiled")
            local ok, derr = pcall(dofile, "Compiled")
            local dumped = load(string.dump(function() return 1 end), "x", "b")
            return fn, err, ok, derr, dumped
            """, "shop");
        Assert.Equal(new object?[]
        {
            null, "script 'Compiled' is precompiled bytecode; only script text is loaded", false,
            "script 'Compiled' is precompiled bytecode; only script text is loaded", null,
        }, result);
    }
}

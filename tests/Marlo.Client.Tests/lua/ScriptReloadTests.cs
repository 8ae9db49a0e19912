/*
 * Reloads changed scripts in a running Lua state and checks what is replaced and what survives.
 * The constructor sets a common start: a loader, a frame pump, the Counter module required and
 * stepped twice, an old function kept in held, and a frame callback. Tests then overwrite the
 * stored file with Write, call ReloadScript and look at the module through C. The result of
 * ReloadScript tells three cases apart: names that ran again, an empty list when nothing was
 * loaded, and null when the new version failed.
 */
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Lua;

/// <summary>A changed script run again in the live state: new functions in the old module table, state kept, a bad version refused.</summary>
public sealed class ScriptReloadTests : LuaStateFixture, IDisposable
{
    /// <summary>
    /// Holds the kinds of state a reload must treat differently: a plain local (count), a local
    /// table (steps), a local helper that captures both, functions in the module table, and a plain
    /// field (label).
    /// </summary>
    private const string Counter = """
        local M = {}
        local count = 0
        local steps = { 1 }
        local function bump() count = count + steps[1] end
        function M.Step() bump() return count end
        function M.Count() return count end
        function M.Kind() return "old" end
        M.label = "v1"
        return M
        """;

    private readonly LuaFileLoader _loader;

    public ScriptReloadTests()
    {
        // Made in the fixture's host, whose script reader it becomes.
        _loader = new LuaFileLoader();
        new SceneObject("Pump").AddComponent<LuaFramePump>().Attach(_lua);
        Write("Counter", Counter);
        // Two steps leave count at 2, the figure later assertions build on. held copies the
        // function itself, while the frame callback looks up C.Kind on each run and so can see a
        // replacement.
        _lua.DoString("""
            C = require("game.Counter")
            held = C.Kind
            C.Step() C.Step()
            frames = 0
            pump.add("frame", function() frames = frames + 1 last = C.Kind() end)
            """);
    }

    private static void Write(string stored, string source)
    {
        var folder = Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, stored), source);
    }

    [Fact]
    public void TheLoadedTableGetsTheNewFunctionsAndKeepsItsState()
    {
        // Changes a function, the steps table and a field together, and leaves count = 0 in the
        // source so that a lost count would show.
        Write("Counter", Counter.Replace("return \"old\"", "return \"new\"").Replace("steps = { 1 }", "steps = { 10 }").Replace("\"v1\"", "\"v2\""));

        // Asked for by its short name, the module is reported under the name it was required with.
        Assert.Equal(new[] { "game.Counter" }, _lua.ReloadScript("Counter"));

        // The module table must stay the same object, because C and other holders keep a reference
        // to it.
        Assert.Equal(true, Eval("C == require('game.Counter')"));
        Assert.Equal("new", Eval("C.Kind()"));
        Assert.Equal("v2", Eval("C.label"));
        // The count started as a plain value, so it is the module's state and carries over; the steps
        // table is the new version's, and the local helper uses it.
        Assert.Equal(2L, Eval("C.Count()"));
        // 2 kept from before plus the new step of 10. A helper still bound to the old table would
        // give 3.
        Assert.Equal(12L, Eval("C.Step()"));
        // A function taken out of the table before the reload is the old one.
        Assert.Equal("old", Eval("held()"));
        // Read before the frames run, so the later comparison proves that the callback registered
        // before the reload still fires.
        var frames = Eval("frames");
        _host.RunFrames(2);
        Assert.Equal("new", Eval("last"));
        Assert.True((long)Eval("frames")! > (long)(frames ?? 0L));
    }

    public static TheoryData<string, string> BrokenVersions => new()
    {
        { Counter.Replace("function M.Kind()", "function M.Kind("), "Counter:7:" },
        { "error('half way') \n return {}", "Counter:1: half way" },
        { "return 42", "returns number, not a table" },
        { "\u001bLua", "precompiled bytecode" },
    };

    [Theory]
    [MemberData(nameof(BrokenVersions))]
    public void ABrokenVersionIsLoggedWithItsLineAndTheOldOneStays(string source, string message)
    {
        Write("Counter", source);

        // The second argument is the path to show in errors, so the log points at the author's
        // file instead of the stored name.
        Assert.Null(_lua.ReloadScript("game.Counter", "scripts/game/Counter.lua"));

        var line = Assert.Single(_host.Logs, l => l.Message.StartsWith("LuaRuntime: the new version of 'Counter' failed", StringComparison.Ordinal));
        // Swaps the short name for the shown path; rows without "Counter:" are compared as they
        // stand.
        Assert.Contains(message.Replace("Counter:", "scripts/game/Counter.lua:"), line.Message);
        Assert.Contains("the old version stays", line.Message);
        Assert.Equal("old", Eval("C.Kind()"));
        // The kept count of 2 plus the old step of 1, so the failed version disturbed neither.
        Assert.Equal(3L, Eval("C.Step()"));
        _host.RunFrames(1);
        Assert.Equal("old", Eval("last"));
    }

    [Fact]
    public void AScriptNothingLoadedYetIsLeftForItsFirstRequire()
    {
        Write("Later", "return { v = 1 }");
        // Empty, not null: there was nothing to reload, which is no failure.
        Assert.Empty(_lua.ReloadScript("Later")!);
        Assert.Equal(1L, Eval("require('Later').v"));
    }

    [Fact]
    public void TheMainScriptRunsAgainWhole()
    {
        Write("Main", "function Answer() return 1 end");
        _lua.DoFile("Main.lua");
        Write("Main", "function Answer() return 2 end");
        // Main returns no module table to update, so running it again simply defines the global
        // Answer anew. The reported name is the one DoFile was given.
        Assert.Equal(new[] { "Main.lua" }, _lua.ReloadScript("Main"));
        Assert.Equal(2L, Eval("Answer()"));
    }

    /// <summary>
    /// Hides the base method, and because the class lists IDisposable again, a call through the
    /// interface lands here. The loader is released before the fixture it was made in.
    /// </summary>
    public new void Dispose()
    {
        _loader.Dispose();
        base.Dispose();
    }
}

/*
 * Runs faulty Lua through the host bindings and checks the exact text and place of the resulting
 * error. Most cases go through Error, which wraps one statement in a pcall and hands back the
 * message that the theory compares word for word. The other tests cover a missing name on a
 * namespace or class table, which reads as nil, a script loaded from disk, whose errors carry the
 * module name and line, and print. Log checks read the fixture's _host, while scripts run in its
 * _lua state.
 */
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Lua;

/// <summary>Mistakes a script author makes, each raised with a text that names it, at the script's own line.</summary>
public class ScriptErrorTests : LuaStateFixture
{
    /// <summary>The error a statement raises, caught in the script; the chunk is "shop", the statement on line 2.</summary>
    private string Error(string statement)
    {
        var result = _lua.DoString($"local go = Marlo.Engine.SceneObject('shop')\nlocal ok, e = pcall(function() {statement} end)\nreturn ok, e", "shop");
        Assert.NotNull(result);
        // A statement that runs without error gives true here, so a mistake that goes unnoticed
        // fails before any text is compared.
        Assert.Equal(false, result![0]);
        return (string)result[1]!;
    }

    /// <summary>
    /// A few rows turn on Lua's own rules. 9 / 2 is float division and gives 4.5, so an integer
    /// property refuses it. go.SetActive(true) with a dot puts true in the self slot, hence the
    /// hint to use a colon. With a colon, self is not counted, so the 42 in go:AddComponent(42) is
    /// argument #1. 70000 is above 65535 and fits no 16-bit integer.
    /// </summary>
    [Theory]
    [InlineData("return go.Nmae", "shop:2: no member Nmae on Marlo.Engine.SceneObject")]
    [InlineData("go.Nmae = 'x'", "shop:2: no member Nmae on Marlo.Engine.SceneObject")]
    [InlineData("go.ActiveSelf = false", "shop:2: 'ActiveSelf' is not a writable property of Marlo.Engine.SceneObject")]
    [InlineData("Marlo.Engine.GameTime.Nope = 1", "shop:2: no member Nope on Marlo.Engine.GameTime")]
    [InlineData("go.Layer = 'ui'", "shop:2: bad value for 'Marlo.Engine.SceneObject.Layer' (integer expected, got string)")]
    [InlineData("go.Layer = 9 / 2", "shop:2: bad value for 'Marlo.Engine.SceneObject.Layer' (integer expected, got float 4.5)")]
    [InlineData("go.SetActive(true)", "shop:2: bad self for 'Marlo.Engine.SceneObject:SetActive' (Marlo.Engine.SceneObject expected, got boolean): call it as obj:SetActive(...)")]
    [InlineData("Marlo.Engine.SceneObject.Destroy(5)", "shop:2: bad argument #1 'o' to 'Marlo.Engine.SceneObject.Destroy' (Marlo.Engine.SceneObject expected, got number)")]
    [InlineData("Marlo.Core.ObjComTools.LongAdd(1, 'x')", "shop:2: bad argument #2 'b' to 'Marlo.Core.ObjComTools.LongAdd' (integer expected, got string)")]
    [InlineData("Marlo.Core.ObjComTools.SetObjectLayer(go, 'ui')", "shop:2: bad argument #2 'layer' to 'Marlo.Core.ObjComTools.SetObjectLayer' (integer expected, got string)")]
    [InlineData("go:AddComponent(42)", "shop:2: bad argument #1 'type' to 'Marlo.Engine.SceneObject:AddComponent' (System.Type expected, got number)")]
    [InlineData("Marlo.Core.ObjComTools.GetComponent(go, 42)", "shop:2: Marlo.Core.ObjComTools.GetComponent: no overload takes (userdata, number); it takes (Marlo.Engine.SceneObject obj, string name) or (Marlo.Engine.SceneObject obj, System.Type type)")]
    [InlineData("Marlo.Core.ByteWriter():WriteShort(70000)", "shop:2: bad argument #1 'v' to 'Marlo.Core.ByteWriter:WriteShort' (16-bit integer expected, got 70000)")]
    [InlineData("Marlo.Engine.SceneObject.Instantiate()", "shop:2: Marlo.Engine.SceneObject.Instantiate: no overload takes 0 arguments")]
    public void AMistakeIsNamedAtTheScriptsLine(string statement, string error) => Assert.Equal(error, Error(statement));

    /// <summary>
    /// Reading a missing name from these tables gives nil, so a script can probe for a class,
    /// whereas a missing member on an object raises an error.
    /// </summary>
    [Theory]
    [InlineData("Marlo.Engine.Nope")]
    [InlineData("Marlo.Nope.Deeper")]
    [InlineData("Marlo.Engine.SceneObject.Nope")]
    [InlineData("Marlo.Core.ActiveEventListener.NoSuchDelegate")]
    public void NamespacesAndClassTablesAnswerNilForAMissingName(string path)
    {
        // Everything before the last dot: "Marlo.Engine.SceneObject.Nope" gives
        // "Marlo.Engine.SceneObject". Checking that this part is not nil shows that the nil comes
        // from the last name.
        var head = path[..path.LastIndexOf('.')];
        // Marlo.Nope is itself nil and indexing it further would raise, so that row stops at the
        // first missing name.
        Assert.Equal(true, Eval(path.StartsWith("Marlo.Nope", StringComparison.Ordinal) ? "Marlo.Nope == nil" : path + " == nil and " + head + " ~= nil"));
    }

    [Fact]
    public void AnErrorInsideAScriptFileIsPlacedAtItsLineAndLoggedOnceWithItsTraceback()
    {
        // The file is stored without extension or module prefix, yet require asks for
        // 'game.ShopView', and that longer name is the one the errors show.
        var folder = Path.Combine(AppInfo.PersistentDataPath, LuaFileLoader.LuaFolder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "ShopView"), """
            local ShopView = {}
            function ShopView.Open(price)
              local go = Marlo.Engine.SceneObject("shop")
              go.Layer = price
              return go
            end
            function ShopView.Buy(count)
              local total = Marlo.Core.ObjComTools.LongAdd(count, "x")
              return total
            end
            return ShopView
            """);
        // (A call in tail position leaves no frame to place an error at, in any Lua; Buy does not make one.)
        using var loader = new LuaFileLoader();
        // Kept in a global because the later pcall and the Call by the path "ShopView.Buy" both
        // look it up there.
        _lua.DoString("ShopView = require('game.ShopView')");
        var caught = _lua.DoString("return pcall(ShopView.Open, 'ten')");
        Assert.Equal("game.ShopView:4: bad value for 'Marlo.Engine.SceneObject.Layer' (integer expected, got string)", caught![1]);

        // A failing Call does not throw into C#; it gives an empty result and the error goes to
        // the log.
        Assert.Empty(_lua.Call("ShopView.Buy", 2));
        // Single also shows that the error caught by pcall above was not logged, since it would be
        // a second exception entry.
        var line = Assert.Single(_host.Logs, l => l.Type == LogType.Exception);
        Assert.Equal("LuaException: game.ShopView:8: bad argument #2 'b' to 'Marlo.Core.ObjComTools.LongAdd' (integer expected, got string)", line.Message);
        Assert.StartsWith("stack traceback:", line.StackTrace, StringComparison.Ordinal);
        Assert.True(line.StackTrace.Contains("game.ShopView:8: in function", StringComparison.Ordinal), line.StackTrace);
        // The binder's own frames are not where the mistake is.
        Assert.DoesNotContain("marlo.wrap", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void PrintWritesOneInformationLineToTheLog()
    {
        _lua.DoString("print('gold', 12, nil, true, 1.5)");
        var line = Assert.Single(_host.Logs, l => l.Message.StartsWith("gold", StringComparison.Ordinal));
        // Values are joined by tabs, and the nil in the middle is written out instead of ending
        // the line.
        Assert.Equal("gold\t12\tnil\ttrue\t1.5", line.Message);
        Assert.Equal(LogType.Log, line.Type);
    }
}

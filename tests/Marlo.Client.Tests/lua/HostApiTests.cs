/*
 * Calls the host classes that exist for scripts, chiefly ObjComTools, ActiveEventListener and
 * LuaToCsInterface, from Lua chunks and checks the effect on scene objects, logs and static hooks.
 * Scripts and tests trade objects through Lua globals: SetGlobal hands them in, GetGlobal takes
 * them out, and Eval reads a single expression. Some of the state touched is static, such as
 * bQuitApp and the SilentDownCalls hooks, so it has to be put back after use.
 */
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Lua;

/// <summary>The script-only host classes, driven from real scripts through their bindings.</summary>
public class HostApiTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LuaRuntime _lua = new();

    public void Dispose()
    {
        _lua.Dispose();
        // Cleared here as well as in the tests, so one that stops halfway does not leave the quit
        // flag on for the next. The "Lua" module is removed for the same reason, and the host goes
        // last because the objects live in its world.
        EngineUtils.bQuitApp = false;
        AppFacde.Instance.RemoveProxy(AppFacde.Lua);
        _host.Dispose();
    }

    /// <summary>
    /// A null can mean that the expression was nil or that the chunk gave no result. Tests for nil
    /// therefore compare inside Lua and expect true.
    /// </summary>
    private object? Eval(string expression) => _lua.DoString("return " + expression)?.FirstOrDefault();

    /// <summary>
    /// Wraps the statement in pcall so that its error comes back as text. The check on the first
    /// value fails the test if nothing was raised.
    /// </summary>
    private string Error(string statement)
    {
        var result = _lua.DoString($"local ok, e = pcall(function() {statement} end) return ok, e");
        Assert.Equal(false, result![0]);
        return (string)result[1]!;
    }

    /// <summary>
    /// LongDivFloor rounds down, so -3.5 gives -4.0, whereas LongMul cuts towards zero: 1.5 gives 1
    /// and -1.5 gives -1. A product too large for a long stops at the maximum, while LongAdd and
    /// LongSub wrap around. 9007199254740993 is 2^53 + 1, which a double cannot hold, so the exact
    /// sum shows integer arithmetic. LongMax means strictly greater and LongNoMax its opposite, so
    /// 2 against 2 gives false and true.
    /// </summary>
    [Theory]
    [InlineData("LongDiv(7, 2)", 3.5)]
    [InlineData("LongDivFloor(-7, 2)", -4.0)]
    [InlineData("LongDivFloor(7, 2)", 3.0)]
    [InlineData("LongMul(0.5, 3)", 1L)]
    [InlineData("LongMul(-0.5, 3)", -1L)]
    [InlineData("LongMul(4.0, 4611686018427387904)", long.MaxValue)]
    [InlineData("LongSub(math.mininteger, 1)", long.MaxValue)]
    [InlineData("LongAdd(math.maxinteger, 1)", long.MinValue)]
    [InlineData("LongAdd(9007199254740993, 1)", 9007199254740994L)]
    [InlineData("LongMax(3, 2)", true)]
    [InlineData("LongMax(2, 2)", false)]
    [InlineData("LongNoMax(2, 2)", true)]
    [InlineData("LongEquip(5, 5)", true)]
    [InlineData("LongEquip(5, 6)", false)]
    public void LongArithmetic(string call, object expected)
    {
        var value = Eval("Marlo.Core.ObjComTools." + call);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Md5PingAndPrintTypeReachTheirTargets()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Eval("Marlo.Core.ObjComTools.GetMD5('abc')"));
        // The list is static and may hold values from earlier work, so it is emptied before the
        // exact comparison.
        StaticInfoShow.m_listPingValue.Clear();
        _lua.DoString("Marlo.Core.ObjComTools.UpdatePingValue(0.25)");
        Assert.Equal(new[] { 0.25f }, StaticInfoShow.m_listPingValue);
        _lua.DoString("Marlo.Core.ObjComTools.PrintType('tag', { 'a', 'b' })");
        Assert.True(_host.HasLog("===tag", LogType.Error));
        // "b" is the table's second element, so the listing counts from zero. The tag is logged as
        // an error and the elements as plain log lines.
        Assert.True(_host.HasLog("1:b", LogType.Log));
    }

    [Fact]
    public void ButtonClicksOneShotAndEventListsFromScript()
    {
        // One handler is added through the object and one through its button, and both must reach
        // the same click list. The third object has no button, so its handler must be passed over
        // without an error.
        _lua.DoString("""
            hits = {}
            local go = Marlo.Engine.SceneObject('Button')
            button = go:AddComponent(Marlo.Core.ObjComTools.GetType('UiButton'))
            Marlo.Core.ObjComTools.AddButtonClick(go, function() hits[#hits + 1] = 'always' end, false)
            Marlo.Core.ObjComTools.AddButtonClick(button, function() hits[#hits + 1] = 'once' end, true)
            Marlo.Core.ObjComTools.AddButtonClick(Marlo.Engine.SceneObject('plain'), function() hits[#hits + 1] = 'never' end, false)
            """);
        var button = (UiButton)_lua.GetGlobal("button")!;
        RkUICommonTools.TriggerOnClick(button);
        RkUICommonTools.TriggerOnClick(button);
        // The first click runs both handlers and uses up the one-shot; the second finds just
        // "always".
        Assert.Equal("always,once,always", Eval("table.concat(hits, ',')"));

        _lua.DoString("Marlo.Core.ObjComTools.SetEventDelegate(button.OnClick, function() hits[#hits + 1] = 'set' end, false)");
        // The new handler joins "always" in the list, which makes two. Passing nil instead empties
        // the list.
        Assert.Equal(2, button.OnClick.Count);
        _lua.DoString("Marlo.Core.ObjComTools.SetEventDelegate(button.OnClick, nil, false)");
        Assert.Empty(button.OnClick);
    }

    [Fact]
    public void SetObjectParentMovesRelayersResetsAndTellsWidgets()
    {
        var parent = new SceneObject("parent") { Layer = 5 };
        parent.AddComponent<UiPanel>();
        var child = new SceneObject("child");
        var grandchild = new SceneObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);
        var widget = grandchild.AddComponent<UiWidget>();
        // Position and scale start away from their defaults so that the reset shows.
        child.Transform.LocalPosition = new System.Numerics.Vector3(3, 4, 0);
        child.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        _lua.SetGlobal("parent", parent);
        _lua.SetGlobal("child", child);

        _lua.DoString("Marlo.Core.ObjComTools.SetObjectParent(child, parent, true)");
        Assert.Same(parent.Transform, child.Transform.Parent);
        // The new layer must reach the whole subtree, so it is checked on the grandchild, which
        // also carries the widget that has to find the parent's panel.
        Assert.Equal(5, grandchild.Layer);
        Assert.Equal(System.Numerics.Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(System.Numerics.Vector3.One, child.Transform.LocalScale);
        Assert.Same(parent.GetComponent<UiPanel>(), widget.Panel);

        // The current parent again: nothing changes, not even with a reset.
        child.Transform.LocalPosition = new System.Numerics.Vector3(7, 0, 0);
        // Layer 9 differs from the parent's 5, so a second pass over the layers would be seen.
        child.Layer = 9;
        _lua.DoString("Marlo.Core.ObjComTools.SetObjectParent(child, parent, true)");
        Assert.Equal(7f, child.Transform.LocalPosition.X);
        Assert.Equal(9, child.Layer);
        _lua.DoString("Marlo.Core.ObjComTools.SetObjectParent(child, nil, true)");
        // A nil parent does not detach the child; it stays where it was.
        Assert.Same(parent.Transform, child.Transform.Parent);

        _lua.DoString("Marlo.Core.ObjComTools.SetObjectLayer(child, 2)");
        Assert.Equal(2, grandchild.Layer);
    }

    [Fact]
    public void ComponentLookupsByKindNameAndByType()
    {
        // T, root and label are globals because the Eval calls below are chunks of their own and
        // could not see locals.
        _lua.DoString("""
            T = Marlo.Core.ObjComTools
            root = Marlo.Engine.SceneObject('root')
            local item = Marlo.Engine.SceneObject('item')
            item.Transform:SetParent(root.Transform)
            label = T.AddComponent(root, 'UiLabel')
            """);
        Assert.IsType<UiLabel>(_lua.GetGlobal("label"));
        // Compared inside Lua, so this also shows that a host object handed to the script twice is
        // equal to itself there.
        Assert.Equal(true, Eval("T.GetComponent(root, 'UiLabel') == label"));
        Assert.Equal(true, Eval("T.GetComponent(root, T.GetType('UiLabel')) == label"));
        Assert.Equal(true, Eval("T.GetComponent(nil, 'UiLabel') == nil and T.AddComponent(nil, 'UiLabel') == nil"));
        Assert.Equal(true, Eval("T.TryGetComponent(root, 'UiSprite') == T.TryGetComponent(root, 'UiSprite')"));
        Assert.Equal(true, Eval("T.GetChildComponent(root, 'item', 'UiSprite') == nil"));
        Assert.Equal(true, Eval("T.GetChildComponent(root, 'item', T.GetType('UiButton')) == nil"));
        Assert.Equal(true, Eval("T.GetChildComponent(root, 'missing', 'UiSprite') == nil"));
        // GetChildComponent logs an error when the child is missing. GetChild gives nil without a
        // word, which the log count taken below confirms.
        Assert.True(_host.HasLog("getchild is null:missing", LogType.Error));
        Assert.Equal(true, Eval("T.GetChild(root, 'item').Name == 'item' and T.GetChild(root.Transform, 'item') ~= nil"));
        var logs = _host.Logs.Count;
        Assert.Equal(true, Eval("T.GetChild(root, 'nothing') == nil"));
        Assert.Equal(logs, _host.Logs.Count);
        Assert.Equal(true, Eval("T.GetType('NoSuchKind') == nil"));
    }

    /// <summary>
    /// The kind is checked before the target: with a nil object, an unknown or missing kind still
    /// leaves its own warning.
    /// </summary>
    [Theory]
    [InlineData("T.AddComponent(root, 'NoSuchKind')", "'NoSuchKind' is not in the component-type table")]
    [InlineData("T.GetComponent(root, 'NoSuchKind')", "'NoSuchKind' is not in the component-type table")]
    [InlineData("T.AddComponent(nil, 'NoSuchKind')", "'NoSuchKind' is not in the component-type table")]
    [InlineData("T.GetComponent(nil, 'NoSuchKind')", "'NoSuchKind' is not in the component-type table")]
    [InlineData("T.GetChildComponent(root, 'item', 'NoSuchKind')", "'NoSuchKind' is not in the component-type table")]
    [InlineData("T.AddComponent(root, nil)", "no component kind given")]
    [InlineData("T.GetComponent(root, nil)", "no component kind given")]
    [InlineData("T.AddComponent(nil, nil)", "no component kind given")]
    public void AnUnknownKindGivesNilAndAddsNothing(string call, string logged)
    {
        _lua.DoString("""
            T = Marlo.Core.ObjComTools
            root = Marlo.Engine.SceneObject('root')
            Marlo.Engine.SceneObject('item').Transform:SetParent(root.Transform)
            """);
        var root = (SceneObject)_lua.GetGlobal("root")!;
        var components = root.Components.Count;
        // With pcall, a returned nil shows as true and null, while a raised error would show as
        // false and a message.
        var result = _lua.DoString($"return pcall(function() return {call} end)");
        Assert.Equal(new object?[] { true, null }, result);
        // The count was taken before the call, so a component added on the way to the nil would be
        // noticed.
        Assert.Equal(components, root.Components.Count);
        Assert.True(_host.HasLog(logged, LogType.Warning));
    }

    [Fact]
    public void RevertPositionLeavesAnInactiveViewAlone()
    {
        var go = new SceneObject("scroll");
        var view = go.AddComponent<UiScrollView>();
        // Switching the object off makes its view inactive. The call then has to go by without an
        // exception in the log.
        go.SetActive(false);
        _lua.SetGlobal("view", view);
        _lua.DoString("Marlo.Core.ObjComTools.RevertPosition(view)");
        Assert.False(_host.HasLog("Exception", LogType.Exception));
    }

    [Fact]
    public void OnIntoGameNeedsTheLuaModuleAndClosesTheUpdateScreen()
    {
        // Has to run before the module is registered below, since the missing module is what
        // raises this error.
        Assert.Contains("no \"Lua\" module", Error("Marlo.Core.ObjComTools.OnIntoGame()"));
        var screen = new SceneObject("UIUpdateView");
        screen.AddComponent<Marlo.Resource.UpdateProcessView>();
        AppFacde.Instance.RegisterProxy(new LuaProxy());
        _lua.DoString("Marlo.Core.ObjComTools.OnIntoGame()");
        // The screen is gone as soon as the call returns, with no frame run in between, and the
        // static instance is cleared with it.
        Assert.True(screen.IsDestroyed);
        Assert.Null(Marlo.Resource.UpdateProcessView.instance);
    }

    [Fact]
    public void ActiveEventListenerRelaysActivationAndDestructionWithCurrentSet()
    {
        _lua.DoString("""
            seen = {}
            go = Marlo.Engine.SceneObject('watched')
            local l = Marlo.Core.ActiveEventListener.Get(go)
            same = Marlo.Core.ActiveEventListener.Get(go) == l
            l.onActiveSelf = function(on)
              seen[#seen + 1] = tostring(on) .. ':' .. tostring(Marlo.Core.ActiveEventListener.current == l)
            end
            l.onDestroy = Marlo.Core.ActiveEventListener.VoidDelegate(function() seen[#seen + 1] = 'destroy' end)
            go:SetActive(false)
            go:SetActive(true)
            """);
        // A second Get on the object returned the first listener and did not add another.
        Assert.Equal(true, _lua.GetGlobal("same"));
        // The current listener is set just for the length of a callback: the callbacks saw it
        // equal to l, and here it is nil again.
        Assert.Equal(true, Eval("Marlo.Core.ActiveEventListener.current == nil"));
        var go = (SceneObject)_lua.GetGlobal("go")!;
        // While the quit flag is on, the deactivation goes unreported. The object is then already
        // inactive when it is destroyed, so "destroy" is the one entry still to come.
        EngineUtils.bQuitApp = true;
        go.SetActive(false);
        EngineUtils.bQuitApp = false;
        SceneObject.Destroy(go);
        // Destroy takes effect with the frame, so the callback is expected after this step.
        _host.Step();
        Assert.Equal("false:true,true:true,destroy", Eval("table.concat(seen, ',')"));
    }

    [Fact]
    public void SilentDownRequestsReachTheDownloaderWithScriptListsAsArrays()
    {
        var calls = new List<string>();
        // The delegates are static, so they are recorded here and set back to null in the finally;
        // otherwise later requests would end up in this test's list.
        SilentDownCalls.Start = always => calls.Add("start " + always);
        SilentDownCalls.Stop = () => calls.Add("stop");
        SilentDownCalls.DownFile = files => calls.Add("down " + string.Join(",", files));
        try
        {
            _lua.DoString("""
                local i = Singleton_Marlo_Core_LuaToCsInterface.Instance
                i:StartSilentDown(true)
                i:LoadFile({ 'ui/a', 'ui/b' })
                i:StopSilentDown()
                """);
        }
        finally
        {
            SilentDownCalls.Start = null;
            SilentDownCalls.Stop = null;
            SilentDownCalls.DownFile = null;
        }
        // The Lua table reaches the delegate as strings in their order, and the boolean is passed
        // along unchanged.
        Assert.Equal(new[] { "start True", "down ui/a,ui/b", "stop" }, calls);
        // The second element is a table and cannot become a string. The message counts elements
        // from one, as Lua does.
        Assert.Contains("element 2", Error("Marlo.Core.LuaToCsInterface.Instance:LoadFile({ 'x', {} })"));
    }

    [Fact]
    public void ActiveEventListenerStaysQuietWhileQuitting()
    {
        _lua.DoString("""
            seen = 0
            go = Marlo.Engine.SceneObject('quit')
            local l = Marlo.Core.ActiveEventListener.Get(go)
            l.onActiveSelf = function() seen = seen + 1 end
            l.onDestroy = function() seen = seen + 1 end
            """);
        // Set before the object changes, so neither the deactivation nor the destruction may call
        // back.
        EngineUtils.bQuitApp = true;
        var go = (SceneObject)_lua.GetGlobal("go")!;
        go.SetActive(false);
        SceneObject.Destroy(go);
        _host.Step();
        // Lua integers arrive as long, hence 0L.
        Assert.Equal(0L, Eval("seen"));
    }
}

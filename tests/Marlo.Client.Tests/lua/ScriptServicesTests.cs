/*
 * Drives host services from Lua the way a screen's script would, and checks the effect from both
 * sides. These tests build their own HeadlessHost and LuaRuntime, since one must restart the host
 * and others need it to run frames. They cover values kept in the store across a restart, a word
 * list delivered from another thread, event lists that mix functions with callback objects, and a
 * field holding one callback. Results travel through Lua globals, so they stay readable between
 * DoString calls.
 */
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Lua;

/// <summary>Host services a screen's script uses: the key-value store, the word list's state, event lists.</summary>
public class ScriptServicesTests
{
    [Fact]
    public void WhatAScriptStoresIsReadBackByAScriptAfterARestart()
    {
        // Declared outside both hosts, so the folder outlives the first one and the second finds
        // the saved data.
        using var data = new TempFolder();
        // The stacked usings close the Lua state before its host, and both are gone before the
        // restart below.
        using (var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = data.Path }))
        using (var lua = new LuaRuntime())
        {
            var stored = lua.DoString("""
                local store = Marlo.Engine.AppInfo.Store
                store:SetInt("shop.coins", 250)
                store:SetFloat("shop.volume", 0.25)
                store:SetString("shop.name", "马洛的店")
                store:SetInt("shop.gone", 1)
                store:DeleteKey("shop.gone")
                store:Save()
                local ok, e = pcall(function() store:Dispose() end)
                return e
                """);
            // The engine's store stays open for the engine: scripts cannot close it.
            Assert.Equal("chunk:8: no member Dispose on Marlo.Engine.KeyValueStore", stored![0]);
        }

        using var restarted = new HeadlessHost(new HeadlessHostOptions { DataFolder = data.Path });
        using var again = new LuaRuntime();
        // Integers come back to C# as long and numbers with a fraction as double. 0.25 has an
        // exact binary form, so it can be compared for equality. The deleted key reads as absent,
        // and a missing one gives the default passed in, 7.
        var read = again.DoString("""
            local store = Marlo.Engine.AppInfo.Store
            return store:GetInt("shop.coins"), store:GetFloat("shop.volume"), store:GetString("shop.name"),
              store:HasKey("shop.coins"), store:HasKey("shop.gone"), store:GetInt("shop.missing", 7)
            """);
        Assert.Equal(new object?[] { 250L, 0.25, "马洛的店", true, false, 7L }, read);
    }

    [Fact]
    public void AScriptLearnsWhenTheWordListHasArrived()
    {
        using var host = new HeadlessHost();
        new SceneObject("Dispatcher").AddComponent<ActionMono>();
        using var lua = new LuaRuntime();
        var tools = new KeyWordTools();
        lua.SetGlobal("tools", tools);
        // before records the state while no tree is set: the flag is false and the text passes
        // through unchanged.
        lua.DoString("""
            seen = {}
            before = { tools.isTreeLoaded, tools:Replace("xaby") }
            tools:OnTreeLoaded(function() seen[#seen + 1] = tools:Replace("xaby") end)
            """);
        Assert.Equal(new object?[] { false, "xaby" }, lua.DoString("return before[1], before[2]"));

        var root = new KeyWordTreeB();
        KeyWordTreeB.Insert("ab", root);
        // The tree arrives from the decoder's thread; the callback runs on the main thread.
        var decoder = new Thread(() => tools.keyTreeB = root);
        decoder.Start();
        // Waiting for the thread ensures that the tree is set, so the frames that follow have only
        // the callback left to deliver.
        decoder.Join();
        // The limit of 1000 frames makes a callback that never arrives fail the test instead of
        // hanging it.
        Assert.True(host.RunUntil(() => Equals(lua.DoString("return #seen")![0], 1L), maxFrames: 1000));
        // The whole match "ab" becomes one star, not one per letter.
        Assert.Equal("x*y", lua.DoString("return seen[1]")![0]);

        // Once it has arrived, a callback runs at once, and each one only once.
        lua.DoString("tools:OnTreeLoaded(function() seen[#seen + 1] = tools.isTreeLoaded end)");
        // Extra frames give a callback the chance to run a second time; a count of 2 means one
        // entry from each of the two.
        host.RunFrames(3);
        Assert.Equal(new object?[] { 2L, true }, lua.DoString("return #seen, seen[2]"));
    }

    [Fact]
    public void EventListsTakeAScriptFunctionBesideACallbackObject()
    {
        using var host = new HeadlessHost();
        using var lua = new LuaRuntime();
        // onBuy is a global so that a later chunk can pass the very same function to Remove.
        // Insert at 0 goes in last but must run first, giving first,fn,object.
        lua.DoString("""
            hits = {}
            local go = Marlo.Engine.SceneObject('Buy')
            button = Marlo.Core.ObjComTools.AddComponent(go, 'UiButton')
            function onBuy() hits[#hits + 1] = 'fn' end
            button.OnClick:Add(onBuy)
            button.OnClick:Add(Marlo.Engine.Ui.UiEventCallback(function() hits[#hits + 1] = 'object' end, false))
            button.OnClick:Insert(0, function() hits[#hits + 1] = 'first' end)
            """);
        var button = (UiButton)lua.GetGlobal("button")!;
        RkUICommonTools.TriggerOnClick(button);
        Assert.Equal("first,fn,object", lua.DoString("return table.concat(hits, ',')")![0]);

        // The same function handed again finds the entry made from it.
        Assert.Equal(new object?[] { true, false, 2L }, lua.DoString("""
            local removed = button.OnClick:Remove(onBuy)
            local again = Marlo.Engine.Ui.UiEventCallback.Remove(button.OnClick, onBuy)
            return removed, again, button.OnClick.Count
            """));

        // A tween finishes over several frames, so its callback can only be seen by running the
        // host. finished counts calls, and the wait below succeeds on exactly 1.
        lua.DoString("""
            finished = 0
            local mover = Marlo.Engine.SceneObject('mover')
            tween = Marlo.Core.RkTweenPosition.Begin(mover, System.Numerics.Vector3(0, 0, 0), System.Numerics.Vector3(4, 0, 0), 0.25, 0, 1, 0)
            tween.onFinished:Add(function() finished = finished + 1 end)
            """);
        Assert.True(host.RunUntil(() => Equals(lua.DoString("return finished")![0], 1L), maxFrames: 1000));
    }

    [Fact]
    public void AFieldHoldingOneCallbackTakesAScriptFunction()
    {
        using var host = new HeadlessHost();
        using var lua = new LuaRuntime();
        var page = new SceneObject("page").AddComponent<RkScrollPage>();
        lua.SetGlobal("page", page);
        // Assigns a plain Lua function where the C# field holds a callback object, so the binding
        // has to wrap it.
        lua.DoString("changes = 0 page.onPageChange = function() changes = changes + 1 end");
        // Runs the callback from C#, as the page would; the count of 1 read back from Lua shows
        // that the wrapped function was reached.
        page.onPageChange!.Execute();
        Assert.Equal(1L, lua.DoString("return changes")![0]);
    }
}

/*
 * Drives a SceneScrollScript wholly from a Lua script, then checks from C# what the script left
 * behind. The script adds the component by its name, sets two layers with their own speeds, hooks
 * both callbacks and ends with a scroll that needs frames to finish. The checks therefore come in
 * two groups: the state straight after the script, and the state once the host has run its frames.
 */
using System.Numerics;
using Marlo.Engine;

namespace Marlo.Client.Tests.Lua;

public sealed class SceneScrollBindingTests : LuaStateFixture
{
    [Fact]
    public void A_script_adds_configures_and_drives_the_scroller()
    {
        var map = new SceneObject("map");
        var far = new SceneObject("far");
        var near = new SceneObject("near");
        _lua.SetGlobal("map", map);
        _lua.SetGlobal("far", far.Transform);
        _lua.SetGlobal("near", near.Transform);
        _lua.DoString("""
            local V = System.Numerics.Vector3
            scroll = Marlo.Core.ObjComTools.AddComponent(map, "SceneScrollScript")
            scroll.smoothDragStart = false
            scroll.pivot = 1
            scroll.dragTrans = { far, near }
            scroll.dragObjSpeeds = { 0.5, 1 }
            scroll:ResetSize(1750, 0)
            states = {}
            moves = 0
            scroll.onMoved = SceneScrollScript.OnMoved(function(state) states[#states + 1] = state end)
            scroll.onMoving = function() moves = moves + 1 end
            scroll:SetPosition(V.New(-9999, 0, 0))
            scroll:Drag(V.New(100, 0, 0))
            scroll:ScrollPoistion(V.New(9999, 0, 0))
            """);
        var scroll = map.GetComponent<SceneScrollScript>()!;
        // The jump to -9999 is clamped and the drag adds 100 to the limit: -1000 + 100 = -900. The
        // far layer moves at speed 0.5, so it stands at -450.
        Assert.Equal(new Vector3(-900, 0, 0), scroll.position);
        Assert.Equal(new Vector3(-450, 0, 0), far.Transform.LocalPosition);
        _host.RunFrames(600);
        // The scroll to 9999 is clamped as well, so it comes to rest at 0.
        Assert.Equal(0.0, Convert.ToDouble(Eval("scroll.position.X")));
        Assert.Equal(new Vector3(0, 0, 0), near.Transform.LocalPosition);
        Assert.Equal("-1 0 1", _lua.DoString("local out = {} for i = 1, 3 do out[i] = tostring(states[i]) end return table.concat(out, ' ')")![0]);
        Assert.True((long)Eval("moves")! > 10);
    }
}

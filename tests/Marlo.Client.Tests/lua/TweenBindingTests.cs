/*
 * Runs tweens that Lua scripts create through the bindings and checks their values, end state and
 * finish handlers. Each test puts scene objects or labels into Lua globals, starts tweens in one
 * script, then advances the headless host by fixed frames, so results depend on frame counts and
 * not on real time. Handlers write to Lua globals, which Eval reads back.
 */
using System.Numerics;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Lua;

/// <summary>Scripts start and watch tweens through the bindings, as the game's screens do.</summary>
public class TweenBindingTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so eight frames add up to exactly one second
    /// without rounding drift.
    /// </summary>
    private const float Frame = 0.125f;

    private readonly HeadlessHost _host = new();
    private readonly LuaRuntime _lua = new();

    public void Dispose()
    {
        _lua.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Gives the first value of the expression, or null when the script returns nothing.
    /// </summary>
    private object? Eval(string expression) => _lua.DoString("return " + expression)?.FirstOrDefault();

    [Fact]
    public void A_script_runs_a_ping_pong_added_by_kind_name_to_its_end()
    {
        var go = new SceneObject("mover");
        _lua.SetGlobal("go", go);
        _lua.DoString("""
            local V = System.Numerics.Vector3
            local added = Marlo.Core.ObjComTools.AddComponent(go, 'RkTweenPosition')
            tween = Marlo.Core.RkTweenPosition.Begin(go, V(0, 0, 0), V(8, 0, 0), 1, 0, 3, 0)
            same = added == tween
            tween.style = Marlo.Core.RkTweener.Style.IntToEnum(2)
            finished = 0
            Marlo.Core.ObjComTools.SetEventDelegate(tween.onFinished, function() finished = finished + 1 end, false)
            """);
        // Begin returned the component that AddComponent had already put on the object by its kind
        // name, instead of adding a second one.
        Assert.Equal(true, Eval("same"));
        Assert.Equal(true, Eval("tween.style == Marlo.Core.RkTweener.Style.PingPong"));
        Assert.Equal(1.0, Convert.ToDouble(Eval("tween.amountPerDelta")));
        Assert.Equal(3L, Eval("tween.loop"));

        // Three passes of eight frames, after the frame that starts it; the third ends at the target.
        _host.RunFrames(12, Frame);
        Assert.Equal(0L, Eval("finished"));
        // One frame starts the tween and eleven advance it by 1.375 passes. The first pass reaches
        // 8 and the second has come back 0.375 * 8 = 3, leaving X at 5.
        Assert.Equal(5.0, Convert.ToDouble(Eval("tween.value.X")), 4);
        // That makes 32 frames, seven more than the 25 needed, so a finish handler that ran again
        // after the end would show in the count.
        _host.RunFrames(20, Frame);
        Assert.Equal(1L, Eval("finished"));
        Assert.Equal(false, Eval("tween.Enabled"));
        // An odd number of ping-pong passes ends at the far end: 0 to 8, 8 to 0, 0 to 8.
        Assert.Equal(new Vector3(8f, 0f, 0f), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_script_counts_a_label_and_types_another()
    {
        var count = new SceneObject("count").AddComponent<UiLabel>();
        var typed = new SceneObject("typed").AddComponent<UiLabel>();
        _lua.SetGlobal("count", count);
        _lua.SetGlobal("typed", typed);
        _lua.DoString("""
            local num = TweenLabelNum.Begin(count, 0.5, 0, 40, 0.066)
            num.max = 80
            num.strFormat = '{0}%'
            local show = Marlo.Core.TweenLabelShow.Begin(typed, 0.1, 'hi')
            done = {}
            Marlo.Core.ObjComTools.SetEventDelegate(show.onFinished, function() done[#done + 1] = show.value end, true)
            """);
        // Five seconds, well beyond the 0.5 and 0.1 given to the two tweens.
        _host.RunFrames(40, Frame);
        // The count ends at 40 and max is 80, so the format receives 40 / 80 as a percentage, 50.
        Assert.Equal("50%", count.Text);
        Assert.Equal("hi", typed.Text);
        // A single entry shows that the handler ran once, when the whole text was already in
        // value.
        Assert.Equal("hi", Eval("table.concat(done, ',')"));
        // The one-shot handler ran and left.
        Assert.Empty(typed.SceneObject.GetComponent<TweenLabelShow>()!.onFinished!);
    }
}

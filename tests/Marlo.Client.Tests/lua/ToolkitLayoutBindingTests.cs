using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Lua;

public sealed class ToolkitLayoutBindingTests : LuaStateFixture
{
    [Fact]
    public void A_script_sets_how_labels_wrap_and_a_sliced_frame_and_reads_the_laid_out_result()
    {
        var root = new SceneObject("UI Root");
        root.AddComponent<UiRoot>();
        root.AddComponent<UiPanel>();
        foreach (var name in new[] { "Note", "Title", "Frame" })
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(root.Transform, false);
            _lua.SetGlobal(name.ToLowerInvariant() + "Object", child);
        }
        // Without the window's glyphs a Latin letter is half the font size wide: at 20, each four-letter word is 40.
        _lua.DoString("""
            local Ui = Marlo.Engine.Ui
            local function label(obj, overflow)
                local l = Marlo.Core.ObjComTools.AddComponent(obj, "UiLabel")
                l.FontSize = 20
                l.Width = 50
                l.Height = 20
                l.Text = "aaaa bbbb cccc dddd"
                l.Overflow = overflow
                return l
            end
            note = label(noteObject, Ui.UiLabelOverflow.ResizeHeight)
            note.MaxLineCount = 3
            note.LineSpacing = 4
            title = label(titleObject, Ui.UiLabelOverflow.ShrinkContent)
            frame = Marlo.Core.ObjComTools.AddComponent(frameObject, "UiSprite")
            frame.Type = Ui.UiSpriteType.Sliced
            frame.FillCenter = false
            """);
        _host.RunFrames(1);

        var note = root.Transform.Find("Note")!.SceneObject.GetComponent<UiLabel>()!;
        // One word a line, cut to three lines: three lines of 20 and two gaps of 4.
        Assert.Equal(3, note.Lines.Count);
        Assert.Equal(68L, Eval("note.Height"));
        Assert.Equal(true, Eval("note.Overflow == Marlo.Engine.Ui.UiLabelOverflow.ResizeHeight"));
        // Shrunk until its lines fit in 20 high: at 10 two lines of two words do, at 11 they would not.
        Assert.Equal(10.0, Eval("title.PrintedFontSize"));
        Assert.Equal(20L, Eval("title.Height"));
        var frame = root.Transform.Find("Frame")!.SceneObject.GetComponent<UiSprite>()!;
        Assert.Equal(UiSpriteType.Sliced, frame.Type);
        Assert.False(frame.FillCenter);
    }
}

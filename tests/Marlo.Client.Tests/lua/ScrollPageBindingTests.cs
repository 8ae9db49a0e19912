/*
 * Drives a three-page scroll view from a Lua script and checks the result from both the script and
 * the scene. The scene objects are built in C# and handed over as Lua globals, then the script
 * configures the page, calls the press, click and drag methods directly, and records what its
 * handlers hear. Page index and drag state are checked straight after the script, while the change
 * callback and the view's position are checked after frames have run.
 */
using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Lua;

public sealed class ScrollPageBindingTests : LuaStateFixture
{
    [Fact]
    public void A_script_sets_up_the_pages_drags_them_and_hears_the_item_and_the_page_change()
    {
        _host.World.Screen.Width = 750;
        _host.World.Screen.Height = 1334;
        // The pointer sits at the centre of the 750 by 1334 screen.
        _host.World.Input.MousePosition = new Vector2(375, 667);
        var holder = new SceneObject("pages");
        var view = new SceneObject("View");
        view.Transform.SetParent(holder.Transform, false);
        var panel = view.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.HardClip;
        // The last two components, 600 and 400, are the clip size that viewWidth and viewHeight
        // report below; 600 is also the distance between pages.
        panel.BaseClipRegion = new Vector4(0, 0, 600, 400);
        var grid = new SceneObject("UIGrid");
        grid.Transform.SetParent(view.Transform, false);
        var area = new SceneObject("ClickArear");
        area.Transform.SetParent(holder.Transform, false);
        var item = new SceneObject("item");
        item.Transform.SetParent(grid.Transform, false);
        item.AddComponent<UiSprite>().Depth = 3;
        _lua.SetGlobal("view", view);
        _lua.SetGlobal("panel", panel);
        _lua.SetGlobal("area", area);
        _lua.SetGlobal("itemObj", item);
        _lua.DoString("""
            page = Marlo.Core.ObjComTools.AddComponent(view, "RkScrollPage")
            page.panel = panel
            page.movement = RkScrollPage.Movement.IntToEnum(0)
            page.pageCount = 3
            page.duration = 0.1
            page.depth = 5
            changes = 0
            page.onPageChange = Marlo.Engine.Ui.UiEventCallback.New(function() changes = changes + 1 end)
            item = RkScrollPageEvent.Get(itemObj)
            item.parms = view
            heard = {}
            item.onPress = RkScrollPageEvent.BoolDelegate(function(go, state) heard[#heard + 1] = go.Name .. " " .. tostring(state) end)
            item.onClick = RkScrollPageEvent.VoidDelegate(function(go) heard[#heard + 1] = go.Name .. " click" end)
            item:OnPress(true)
            item:OnClick()
            page:OnDragStart(area)
            dragging = page.isDraging
            page:OnDrag(area, System.Numerics.Vector2.New(-200, 0))
            page:OnDragEnd(area)
            """);
        Assert.Equal(true, Eval("dragging"));
        Assert.Equal(false, Eval("page.isDraging"));
        // A drag of -200, a third of the 600 wide view, is enough to move from page 0 to page 1
        // once it ends.
        Assert.Equal(1L, Eval("page.intPageIndex"));
        Assert.Equal(600.0, Convert.ToDouble(Eval("page.viewWidth")));
        Assert.Equal(400.0, Convert.ToDouble(Eval("page.viewHeight")));
        Assert.Equal(5, panel.Depth);
        // The script never sets scrollPage or intIndex: the item has found its page and its place
        // in the grid itself, and parms returns the object stored in it.
        Assert.Equal(true, Eval("item.scrollPage == page and item.intIndex == 0 and item.parms == view"));
        Assert.Equal("item true,item click", _lua.DoString("return table.concat(heard, ',')")![0]);
        // The index has already changed, but the callback waits for the movement, so nothing is
        // counted until frames run.
        Assert.Equal(0L, Eval("changes"));
        _host.RunFrames(30);
        Assert.Equal(1L, Eval("changes"));
        // Page 1 rests at -1 * 600 on X.
        Assert.Equal(new Vector3(-600, 0, 0), view.Transform.LocalPosition);
        // With three pages the last index is 2, so 9 is clamped to 2 and the view rests at -2 *
        // 600 = -1200. The clamped jump still counts as one page change.
        _lua.DoString("page.intPageIndex = 9");
        _host.RunFrames(30);
        Assert.Equal(2L, Eval("changes"));
        Assert.Equal(2L, Eval("page.intPageIndex"));
        Assert.Equal(new Vector3(-1200, 0, 0), view.Transform.LocalPosition);
    }
}

/*
 * Checks the RkScrollPanelTools helpers on a real scroll view: finding the panel, sizes, depth,
 * dirty marking and going back to the start position. View builds the shared setup, and each test
 * disposes its own world.
 */
using System.Numerics;
using Marlo.Core;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Ui;

public sealed class RkScrollPanelToolsTests
{
    /// <summary>
    /// The content's top left corner sits at (-150, 100), the corner of the centred 300 × 200
    /// window. Being 1000 high, it can scroll by 1000 - 200 = 800.
    /// </summary>
    private static UiScrollView View(UiWorld ui, out UiPanel panel)
    {
        var holder = ui.Child("List");
        var obj = ui.Child("Panel", holder);
        panel = obj.AddComponent<UiPanel>();
        panel.Clipping = UiClipping.HardClip;
        panel.BaseClipRegion = new Vector4(0, 0, 300, 200);
        var view = obj.AddComponent<UiScrollView>();
        view.Movement = UiScrollMovement.Vertical;
        var content = ui.Child("content", obj, new Vector3(-150, 100, 0)).AddComponent<UiSprite>();
        content.Pivot = UiPivot.TopLeft;
        content.Width = 300;
        content.Height = 1000;
        ui.Host.Step();
        return view;
    }

    [Fact]
    public void Panel_sizes_depth_and_clip_offset()
    {
        using var ui = new UiWorld();
        var view = View(ui, out var panel);
        Assert.Same(panel, RkScrollPanelTools.GetPanel(view));
        // The lookup starts from the parent List and finds the scroll view on its child.
        Assert.Same(view, RkScrollPanelTools.GetUIScrollView(ui.Root.Transform.Find("List")!.SceneObject));
        RkScrollPanelTools.SetWindowSize(view, 150, 50);
        Assert.Equal(new Vector4(0, 0, 150, 50), panel.BaseClipRegion);
        Assert.Equal((150, 50), (RkScrollPanelTools.GetPanelWidth(view), RkScrollPanelTools.GetPanelHeight(view)));
        RkScrollPanelTools.SetPanelDepth(view, 7);
        Assert.Equal(7, panel.Depth);
        // The reported panel position is the clip offset, not the transform's position.
        panel.ClipOffset = new Vector2(0, -30);
        Assert.Equal(new Vector2(0, -30), RkScrollPanelTools.GetPanelPosition(view));
    }

    /// <summary>
    /// The request is ignored while the panel's widgets are not static; after SetWidgetsStatic the
    /// same call marks the panel.
    /// </summary>
    [Fact]
    public void Panel_dirty_only_marks_static_panels()
    {
        using var ui = new UiWorld();
        var view = View(ui, out var panel);
        RkScrollPanelTools.SetPanelDirty(view);
        Assert.False(panel.IsDirty);
        RkScrollPanelTools.SetWidgetsStatic(view, true);
        RkScrollPanelTools.SetPanelDirty(view);
        Assert.True(panel.IsDirty);
    }

    [Fact]
    public void Revert_position_shows_the_content_from_its_pivot_when_active()
    {
        using var ui = new UiWorld();
        var view = View(ui, out var panel);
        // This leaves the view at the far end of its 800 of travel, so a later return to 0 is
        // visible.
        view.SetDragAmount(0, 0, true);
        Assert.Equal(800, view.Transform.LocalPosition.Y, 3);

        // A disabled scroll view is left where it is; once enabled, both the position and the clip
        // offset go back to 0.
        view.Enabled = false;
        RkScrollPanelTools.RevertPosition(view);
        Assert.Equal(800, view.Transform.LocalPosition.Y, 3);

        view.Enabled = true;
        RkScrollPanelTools.RevertPosition(view);
        Assert.Equal(0, view.Transform.LocalPosition.Y, 3);
        Assert.Equal(0, panel.ClipOffset.Y, 3);
    }
}

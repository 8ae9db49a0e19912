/*
 * Checks RkUICommonTools, the helpers that find children and components by path and kind name,
 * move objects between parents, run button callbacks and fill popup lists. The lookups by name go
 * through dicComponentType, a static table that outlives a single test, so the test that adds a
 * kind removes it again. Tests that need scene objects build a UiWorld of their own and dispose
 * it.
 */
using System.Numerics;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Ui;

public sealed class RkUICommonToolsTests
{
    /// <summary>
    /// The order counts here: the table is compared with this list name by name.
    /// </summary>
    private static readonly string[] PlatformKeys =
    {
        "UiRoot", "Camera", "UiEventCamera", "UiLabel", "UiSprite", "UiButton", "UiButtonScale", "UiPanel", "UiTexture",
        "UiScrollView", "UiTable", "UiInput", "UiTween", "UiTweenPosition", "UiTweenRotation", "UiTweenScale", "UiTweenColor",
        "UiTweenHeight", "UiTweenFill", "UiEventListener", "UiButtonColor", "UiToggle", "UiWidget", "HitBox2D", "UiPopupList",
        "UiGrid", "UiTweenAlpha", "UiSlider", "UiTweenWidth", "WorldSprite", "KeyframeAnimator", "LineStrip",
    };

    private static readonly string[] AppKeys =
    {
        "PolygonalMesh", "RkScrollPage", "RkScrollPageEvent", "RkTweener", "RkTweenPosition", "RkTweenApha", "RkTweenScale",
        "RkTweenPhysics", "TweenLabelShow", "TweenBezier", "RkSortBehavior", "SynchroEffect", "SceneScrollScript", "TweenLabelNum",
        "SkeletonAnimator",
    };

    [Fact]
    public void Kind_table_holds_the_platform_kinds_in_order_then_every_app_kind_and_the_skeleton()
    {
        // Keys outside the two lists are dropped first, so a kind that another test has put into
        // the shared table does not shift the positions.
        var keys = RkUICommonTools.dicComponentType.Keys.Where(k => PlatformKeys.Contains(k) || AppKeys.Contains(k)).ToArray();
        // The 32 is the length of PlatformKeys; a platform kind added to that list has to raise it
        // in both checks.
        Assert.Equal(PlatformKeys, keys.Take(32));
        Assert.Equal(AppKeys, keys.Skip(32));
        // A key need not be the type's own name: RkSortBehavior stands for SortBehavior. For the
        // platform kinds the two are the same, as the loop below checks.
        Assert.Equal(typeof(SortBehavior), RkUICommonTools.dicComponentType["RkSortBehavior"]);
        Assert.Equal(typeof(SynchroEffect), RkUICommonTools.dicComponentType["SynchroEffect"]);
        Assert.Equal(typeof(PolygonalMesh), RkUICommonTools.dicComponentType["PolygonalMesh"]);
        Assert.Equal(typeof(SkeletonAnimator), RkUICommonTools.dicComponentType["SkeletonAnimator"]);
        foreach (var key in PlatformKeys)
        {
            Assert.Equal(key, RkUICommonTools.dicComponentType[key].Name);
        }
        Assert.Throws<KeyNotFoundException>(() => RkUICommonTools.dicComponentType["NoSuchKind"]);
    }

    /// <summary>
    /// A path that leads nowhere gives null and an error log with the path. Asking for a component
    /// there throws NullReferenceException, while a kind name missing from the table throws
    /// KeyNotFoundException.
    /// </summary>
    [Fact]
    public void Missing_child_logs_and_returns_null_while_component_lookups_leave_it_to_the_caller()
    {
        using var ui = new UiWorld();
        var panel = ui.Child("Panel");
        var bar = ui.Child("Bar", panel).AddComponent<UiSprite>();
        Assert.Same(bar.SceneObject, RkUICommonTools.GetChild(ui.Root, "Panel/Bar"));
        Assert.Null(RkUICommonTools.GetChild(ui.Root.Transform, "Panel/Nope"));
        Assert.True(ui.Host.HasLog("getchild is null:Panel/Nope", LogType.Error));

        Assert.Same(bar, RkUICommonTools.GetChild<UiSprite>(panel, "Bar"));
        Assert.Same(bar, RkUICommonTools.GetChild<UiSprite>(bar.Transform, ""));
        Assert.Same(bar, RkUICommonTools.GetChild(ui.Root, "Panel/Bar", "UiSprite"));
        // Called on a transform, the kind name comes before the path, the other way round from the
        // call above, and a null path means the object itself. The sprite also answers to its base
        // kind UiWidget.
        Assert.Same(bar, RkUICommonTools.GetChild(bar.Transform, "UiWidget", null));
        Assert.Same(bar, RkUICommonTools.GetChild2(panel, "Bar", "UiSprite"));
        // The child exists but has no label, which gives null and no exception.
        Assert.Null(RkUICommonTools.GetChild2(panel, "Bar", "UiLabel"));
        Assert.Throws<NullReferenceException>(() => RkUICommonTools.GetChild<UiSprite>(panel, "Nope"));
        Assert.Throws<KeyNotFoundException>(() => RkUICommonTools.GetChild(panel, "Bar", "Sprite"));
    }

    /// <summary>
    /// The first call adds the listener. The later ones, by type and by generic argument, return
    /// the same component instead of adding another.
    /// </summary>
    [Fact]
    public void Try_get_adds_once_and_insert_type_keeps_existing_names()
    {
        using var ui = new UiWorld();
        var obj = ui.Child("item");
        var first = RkUICommonTools.TryGetComponent(obj, "UiEventListener");
        Assert.IsType<UiEventListener>(first);
        Assert.Same(first, RkUICommonTools.TryGetComponent(obj, typeof(UiEventListener)));
        Assert.Same(first, RkUICommonTools.TryGetComponent<UiEventListener>(obj));

        // A name already in the table is refused with false, and its type stays as it was.
        Assert.False(RkUICommonTools.InsertType("UiLabel", typeof(UiSprite)));
        Assert.Equal(typeof(UiLabel), RkUICommonTools.dicComponentType["UiLabel"]);
        // A fresh GUID keeps the name from meeting one already in the table, which InsertType
        // would refuse.
        var name = "TestKind" + Guid.NewGuid().ToString("N");
        try
        {
            Assert.True(RkUICommonTools.InsertType(name, typeof(UiToggle)));
            Assert.IsType<UiToggle>(RkUICommonTools.TryGetComponent(obj, name));
        }
        finally
        {
            // The table is the process's: a kind left in it would show in everything that lists the kinds.
            RkUICommonTools.dicComponentType.Remove(name);
        }
    }

    [Fact]
    public void Set_object_parent_moves_keeps_world_place_sets_layers_and_rehomes_widgets()
    {
        using var ui = new UiWorld();
        var clip = ui.Child("clip", position: new Vector3(100, 0, 0));
        var clipPanel = clip.AddComponent<UiPanel>();
        clip.Layer = 5;
        var item = ui.Child("item", position: new Vector3(30, 40, 0));
        item.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = ui.Child("child", item);
        var widget = child.AddComponent<UiSprite>();
        var world = item.Transform.Position;

        // The item is already under the root, so even with true its position stays at (30, 40, 0).
        RkUICommonTools.SetObjectParent(item, ui.Root, true);
        Assert.Equal(new Vector3(30, 40, 0), item.Transform.LocalPosition);
        Assert.Equal(0, child.Layer);

        // With false the item keeps its world place: under a parent at x 100 its local x has to
        // become -70. The parent's layer goes to the item and its child, and the child's widget
        // moves to the parent's panel.
        RkUICommonTools.SetObjectParent(item, clip, false);
        Assert.Equal(clip.Transform, item.Transform.Parent);
        Assert.True(Vector3.Distance(world, item.Transform.Position) < 1e-4f);
        Assert.Equal((5, 5), (item.Layer, child.Layer));
        Assert.Same(clipPanel, widget.Panel);

        // With true and a new parent the local position is set to zero and the scale to one, so
        // the earlier scale of 2 is lost.
        RkUICommonTools.SetObjectParent(item, ui.Root, true);
        Assert.Equal((Vector3.Zero, Vector3.One), (item.Transform.LocalPosition, item.Transform.LocalScale));
        Assert.NotSame(clipPanel, widget.Panel);
        // A null parent leaves the item where it is, under the root.
        RkUICommonTools.SetObjectParent(item, null, true);
        Assert.Equal(ui.Root.Transform, item.Transform.Parent);
    }

    [Fact]
    public void Trigger_on_click_runs_only_for_an_enabled_button_while_no_other_runs()
    {
        using var ui = new UiWorld();
        var button = ui.Child("btn").AddComponent<UiButton>();
        var other = ui.Child("other").AddComponent<UiButton>();
        var clicks = 0;
        RkUICommonTools.SetEventDel(button.OnClick, () => clicks++, false);
        // The second callback is a one-shot: the first trigger adds 1 + 10, the second only 1,
        // which makes 12.
        RkUICommonTools.AddEventDel(button.OnClick, () => clicks += 10, true);
        RkUICommonTools.TriggerOnClick(button);
        RkUICommonTools.TriggerOnClick(button);
        Assert.Equal(12, clicks);

        // The button is still enabled here, so only the other button being current can stop it.
        // Current is cleared before the next trigger so that the disabled state is tested alone.
        UiButton.Current = other;
        RkUICommonTools.TriggerOnClick(button);
        UiButton.Current = null;
        button.IsEnabled = false;
        RkUICommonTools.TriggerOnClick(button);
        Assert.Equal(12, clicks);

        var shared = new UiEventCallback(() => clicks += 100);
        // Set replaces the earlier callbacks and Add accepts the same one a second time, so a
        // single trigger adds 200 to the 12. TriggerEventDel works on the list alone and runs
        // although the button is still disabled.
        RkUICommonTools.SetEventDelegate(button.OnClick, shared);
        RkUICommonTools.AddEventDelegate(button.OnClick, shared);
        RkUICommonTools.TriggerEventDel(button.OnClick);
        Assert.Equal(212, clicks);
    }

    [Fact]
    public void Popup_list_and_hide_helpers()
    {
        using var ui = new UiWorld();
        var list = ui.Child("list").AddComponent<UiPopupList>();
        RkUICommonTools.AddItem(list, "一");
        RkUICommonTools.AddItem(list, "two");
        // The default becomes the list's current value and adds no third item.
        RkUICommonTools.SetDefault(list, "two");
        Assert.Equal(("two", 2), (list.Value, list.Items.Count));
        RkUICommonTools.RemoveAllItems(list);
        Assert.Empty(list.Items);

        // Hiding works by distance: the object is moved to local x -10000.
        RkUICommonTools.Hide(list.SceneObject);
        Assert.Equal(new Vector3(-10000, 0, 0), list.Transform.LocalPosition);
    }
}

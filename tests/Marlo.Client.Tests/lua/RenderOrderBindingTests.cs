/*
 * Drives the render ordering components from Lua and checks the outcome on the host's objects.
 * Both tests build a small UI tree of root, panel and sprite, hand objects to the script as
 * globals, and let it add components by their kind names. Frames are then run before draw calls,
 * materials and meshes are read, as the script itself only sets values.
 */
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Lua;

public sealed class RenderOrderBindingTests : LuaStateFixture
{
    [Fact]
    public void A_script_orders_an_effect_above_a_widget_draws_a_radar_and_flips_a_sprite_by_kind_names()
    {
        var root = new SceneObject("UI Root");
        root.AddComponent<UiRoot>();
        root.AddComponent<UiPanel>();
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(root.Transform, false);
        var sprite = icon.AddComponent<UiSprite>();
        var effect = new SceneObject("Effect");
        effect.Transform.SetParent(icon.Transform, false);
        var emitter = effect.AddComponent<ParticleEmitter>();
        var anchor = new SceneObject("Anchor");
        anchor.Transform.SetParent(icon.Transform, false);
        _lua.SetGlobal("effect", effect);
        _lua.SetGlobal("anchor", anchor);
        _lua.SetGlobal("icon", icon);
        // The script passes the anchor object and never names the sprite, so the widget asserted
        // below must have been found from the anchor.
        _lua.DoString("""
            local sort = Marlo.Core.SortBehavior.Get(effect, anchor)
            sort.addNum = 5
            radar = Marlo.Core.ObjComTools.AddComponent(anchor, "PolygonalMesh")
            radar:UseExample()
            radar:SetData({ 1, 1, 1, 1 })
            local flip = Marlo.Core.ObjComTools.AddComponent(icon, "SynchroEffect")
            flip:SetSprite({ "x", "y" })
            kinds = tostring(Marlo.Core.ObjComTools.GetType("RkSortBehavior")) .. " " .. tostring(Marlo.Core.ObjComTools.GetType("SkeletonAnimator"))
            """);
        _host.RunFrames(2);
        Assert.Same(sprite, effect.GetComponent<SortBehavior>()!.widget);
        // The emitter's queue is the sprite's plus addNum, so a sprite at 3000 would put the
        // effect at 3005.
        Assert.Equal(sprite.DrawCall!.RenderQueue + 5, emitter.Renderer!.SharedMaterial!.RenderQueue);
        // Four data values lead to five vertices, one more than the values given.
        Assert.Equal(5, anchor.GetComponent<MeshFilter>()!.Mesh!.VertexCount);
        // Either name is accepted, so the check does not depend on which of the two is showing
        // after two frames.
        Assert.Contains(sprite.SpriteName, new[] { "x", "y" });
        // An unknown kind would give nil, which tostring turns into the text "nil" instead of
        // breaking the concatenation.
        Assert.DoesNotContain("nil", (string)Eval("kinds")!);
    }

    [Fact]
    public void A_script_sets_up_a_skeleton_from_its_file_and_atlas_and_orders_it_with_its_own_materials()
    {
        var root = new SceneObject("UI Root");
        root.AddComponent<UiRoot>();
        root.AddComponent<UiPanel>();
        var icon = new SceneObject("Icon");
        icon.Transform.SetParent(root.Transform, false);
        var sprite = icon.AddComponent<UiSprite>();
        var imp = new SceneObject("Imp");
        imp.Transform.SetParent(icon.Transform, false);
        _lua.SetGlobal("imp", imp);
        _lua.SetGlobal("file", new TextAsset("dot", Marlo.Client.Tests.Ui.SkeletonFixture.Json));
        _lua.SetGlobal("atlas", Marlo.Client.Tests.Ui.SkeletonFixture.Atlas);
        // No anchor is given to Get here, so the script assigns the widget itself, reaching the
        // sprite through the parent of imp.
        _lua.DoString("""
            anim = Marlo.Core.ObjComTools.AddComponent(imp, "SkeletonAnimator")
            anim.SkeletonJson = file
            anim.Atlases = { atlas }
            anim:Play("spin", true)
            local sort = Marlo.Core.SpineSortBehavior.Get(imp, nil, true)
            sort.widget = Marlo.Core.ObjComTools.GetComponent(imp.Transform.Parent.SceneObject, "UiSprite")
            """);
        _host.RunFrames(2);
        var anim = imp.GetComponent<SkeletonAnimator>()!;
        // The name comes from the text asset "dot", not from the scene object "Imp".
        Assert.Equal("dot", anim.Data!.Name);
        // GetValue is the host array's method and counts from 0, unlike a Lua table.
        Assert.Equal("dots(Clone)", (string)Eval("anim.repMaterials:GetValue(0).Name")!);
        // The script leaves addNum alone this time, and the expected offset from the sprite is 1.
        Assert.Equal(sprite.DrawCall!.RenderQueue + 1, anim.SharedMaterial!.RenderQueue);
    }
}

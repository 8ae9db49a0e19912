/*
 * Puts UI draw calls and mesh renderers into one FrameDrawList and compares the sorted result with
 * an order written out by hand. Widget supplies sprites, whose draw calls are read after the host
 * has stepped; Mesh supplies renderers named by index, so that a list entry can be traced back to
 * its input.
 */
using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Desktop;
using Marlo.Engine.Ui;

namespace Marlo.Player.Tests;

public sealed class FrameDrawListTests
{
    [Fact]
    public void Items_sort_by_queue_renderers_first_then_by_sorting_order_and_keep_their_gathered_order()
    {
        Log.ConfigureConsole(false);
        using var host = new HeadlessHost();
        var rootObject = new SceneObject("UI Root");
        rootObject.AddComponent<UiRoot>();
        rootObject.AddComponent<UiPanel>();
        // Three draw calls in panel order: 3000 (solid), 3001 (atlas), 3002 (solid again).
        var texture = new Texture("t", Array.Empty<byte>(), ImageFormat.Png, 4, 4);
        var atlas = new SpriteAtlas("a", texture, [new("s", new SpriteRect(0, 0, 4, 4))]);
        var widgets = new[] { Widget(rootObject, 0, null), Widget(rootObject, 1, atlas), Widget(rootObject, 2, null) };
        host.Step();
        Assert.Equal([3000, 3001, 3002], widgets.Select(w => w.DrawCall!.RenderQueue));

        var list = new FrameDrawList();
        foreach (var w in widgets)
        {
            list.Add(w.DrawCall!);
        }
        // Pairs of queue and sorting order. At 3001, mesh2 leads with order -1, mesh0 and mesh3
        // tie and stay as added, and the draw call follows although it was added before them.
        var renderers = new[] { (3001, 0), (2000, 0), (3001, -1), (3001, 0), (5000, 0), (3000, 0) }
            .Select((q, i) => (Renderer: Mesh(i, q.Item2), Queue: q.Item1)).ToArray();
        foreach (var (r, q) in renderers)
        {
            list.Add(r, q);
        }
        // Many equal keys, so an unstable sort would show.
        for (var i = 0; i < 300; i++)
        {
            list.Add(renderers[3].Renderer, 4000);
        }
        list.Sort();

        // The first eight entries are three calls and five meshes; the 300 repeats at queue 4000
        // fill 8 to 307, leaving mesh4 with queue 5000 at 308.
        var order = Enumerable.Range(0, 8).Select(i => list[i].Call != null ? "call" + list[i].Call!.RenderQueue : "mesh" + list[i].Renderer!.Name[4..]).ToArray();
        Assert.Equal(["mesh1", "mesh5", "call3000", "mesh2", "mesh0", "mesh3", "call3001", "call3002"], order);
        // The repeats share one renderer, so Sequence is what tells them apart; it must still rise
        // after sorting.
        var sequences = Enumerable.Range(8, 300).Select(i => list[i].Sequence).ToArray();
        Assert.Equal(sequences.Order(), sequences);
        Assert.Equal("mesh4", "mesh" + list[308].Renderer!.Name[4..]);

        list.Clear();
        Assert.Equal(0, list.Count);
    }

    private static UiSprite Widget(SceneObject root, int depth, SpriteAtlas? atlas)
    {
        var obj = new SceneObject("w" + depth);
        obj.Transform.SetParent(root.Transform, false);
        var s = obj.AddComponent<UiSprite>();
        s.Depth = depth;
        s.Atlas = atlas;
        s.SpriteName = "s";
        return s;
    }

    private static MeshRenderer Mesh(int index, int sortingOrder)
    {
        var obj = new SceneObject("mesh" + index);
        var r = obj.AddComponent<MeshRenderer>();
        r.SortingOrder = sortingOrder;
        return r;
    }
}

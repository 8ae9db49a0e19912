/*
 * Checks how renderers hold materials, how worlds list them, what a mesh refuses, the order of the
 * frame hooks and the built-in fallback assets. The tests that need a world open a HeadlessHost
 * first, because new scene objects join the world of the most recently made host. They then set
 * components up through their public properties and read the result back, stepping a frame only
 * where the frame order is the subject. The nested Journal component records its hook calls into a
 * list that two instances share.
 */
using System.Numerics;
using Marlo.Engine;

namespace Marlo.Engine.Tests.Rendering;

public class RendererTests
{
    [Fact]
    public void ASharedMaterialIsOneObjectForAllItsUsersUntilOneReadsItsOwnCopy()
    {
        using var host = new HeadlessHost();
        var shared = new Material(BuiltinShaders.Find(BuiltinShaders.Default)!) { Name = "fx" };
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterials = new Material?[] { shared };

        // The change is made through one renderer and read through the other, which works only if
        // both hold the same object.
        a.SharedMaterial!.RenderQueue = 3001;
        Assert.Equal(3001, b.SharedMaterial!.RenderQueue);

        // Reading Material, unlike SharedMaterial, makes a copy on first use and puts it in this
        // renderer's slot. Later reads of either property return that same copy.
        var own = b.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, b.Material);
        Assert.Same(own, b.SharedMaterial);
        Assert.Equal("fx (Instance)", own.Name);
        own.RenderQueue = 3005;
        Assert.Equal(3001, shared.RenderQueue);
        Assert.Same(shared, a.SharedMaterials[0]);

        // Handing the copy back keeps it; dropping it (or the renderer) is the end of it.
        b.SharedMaterials = b.SharedMaterials;
        Assert.False(own.IsDestroyed);
        // The renderer owns the copy it made, so destroying the renderer destroys the copy, while
        // the material that was assigned to it lives on.
        Component.Destroy(b);
        Assert.True(own.IsDestroyed);
        Assert.False(shared.IsDestroyed);
    }

    [Fact]
    public void EachWorldListsItsOwnEnabledRenderers()
    {
        using var first = new HeadlessHost();
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        using var second = new HeadlessHost();
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        Assert.Equal(new Renderer[] { a }, first.World.Renderers);
        Assert.Equal(new Renderer[] { b }, second.World.Renderers);
        // Deactivating the scene object is enough to take its renderer off the list; the component
        // itself is not touched.
        b.SceneObject.SetActive(false);
        Assert.Empty(second.World.Renderers);
    }

    [Fact]
    public void MaterialsForSubMeshesBeyondTheListUseTheLastOne()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("a").AddComponent<MeshRenderer>();
        Assert.Null(r.GetSharedMaterial(0));
        var m0 = new Material("x");
        var m1 = new Material("y");
        // Slot 1 is set before slot 0, so the list has to grow past an empty slot. Index 5 is then
        // beyond the two entries and falls back to the last, m1.
        r.SetSharedMaterial(1, m1);
        r.SetSharedMaterial(0, m0);
        Assert.Equal(2, r.MaterialCount);
        Assert.Same(m1, r.GetSharedMaterial(5));
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "threes")]
    [InlineData(new[] { 0, 1, 3 }, "outside")]
    [InlineData(new[] { 0, -1, 2 }, "outside")]
    public void AMeshRefusesTrianglesThatDoNotFitItsVertices(int[] triangles, string message)
    {
        var mesh = new Mesh();
        var v = new Vector3[3];
        // Three vertices allow indices 0 to 2. Two indices make no whole triangle, while 3 and -1
        // each point outside the vertices.
        var e = Assert.Throws<ArgumentException>(() => mesh.Set(v, new Vector2[3], ReadOnlySpan<Color>.Empty, triangles));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void BeforeDrawHooksRunAfterEveryAfterFrameHookOfTheFrame()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        // Made first, so its after-frame hook would run first: the before-draw hook still sees the later one.
        var early = new SceneObject("early").AddComponent<Journal>();
        var late = new SceneObject("late").AddComponent<Journal>();
        early.Lines = late.Lines = journal;
        early.Tag = "early";
        late.Tag = "late";
        // One step runs both hooks on both components, so the journal shows two complete passes
        // and not one component after the other.
        host.Step();
        Assert.Equal(new[] { "early:after", "late:after", "early:draw", "late:draw" }, journal);
    }

    [Fact]
    public void TheEngineFindsItsFallbackShadersByNameAndHasAWhiteTexture()
    {
        foreach (var name in new[] { "Spine/SkeletonSplit", "Spine/SkeletonClip", "Custom/UI/rk_clip", "Custom/UI/rk_ui_front_additive" })
        {
            Assert.Equal(name, Shader.Find(name)?.Name);
        }
        Assert.Null(Shader.Find("Nope/Missing"));
        Assert.Equal((4, 4), (BuiltinTextures.White.Width, BuiltinTextures.White.Height));
    }

    private sealed class Journal : Component
    {
        public List<string> Lines { get; set; } = new();

        public string Tag { get; set; } = "";

        protected internal override void OnAfterFrame() => Lines.Add(Tag + ":after");

        protected internal override void OnBeforeDraw() => Lines.Add(Tag + ":draw");
    }
}

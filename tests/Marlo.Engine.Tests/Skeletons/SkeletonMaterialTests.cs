/*
 * Checks which material a SkeletonAnimator draws with: one shared per atlas, or its own copies
 * once controllerMaterialByOut is set. The copies are listed in repMaterials and are made or
 * updated when the animator updates, so a test sets the flags, then steps the host or calls
 * Advance, then looks. The last test measures that a steady animation with copies switched on
 * allocates no managed memory.
 */
using Marlo.Engine;

namespace Marlo.Engine.Tests.Skeletons;

public class SkeletonMaterialTests
{
    /// <summary>
    /// Data and Parts are the same instances for all animators from Make, which is what lets two of
    /// them end up with one material.
    /// </summary>
    private static readonly SkeletonData Data = SkeletonJson.Read(SkeletonSample.Json);
    private static readonly SpriteAtlas Parts = SkeletonSample.Atlas();

    /// <summary>
    /// Needs a live HeadlessHost, and fails the test at once if the skeleton does not fit the
    /// atlas.
    /// </summary>
    private static SkeletonAnimator Make(string name)
    {
        var animator = new SceneObject(name).AddComponent<SkeletonAnimator>();
        Assert.True(animator.SetSkeleton(Data, new[] { Parts }));
        return animator;
    }

    [Fact]
    public void SkeletonsOfTheSameDataShareTheirAtlasMaterialUntilTheyDrawWithCopies()
    {
        using var host = new HeadlessHost();
        var a = Make("a");
        var b = Make("b");
        host.Step();
        var source = a.SharedMaterial!;
        Assert.Same(source, b.SharedMaterial);
        Assert.Same(Parts.Texture, source.GetTexture(ShaderProperties.MainTex));

        b.controllerMaterialByOut = true;
        host.Step();
        var copy = Assert.Single(b.repMaterials);
        Assert.Equal("parts(Clone)", copy.Name);
        Assert.Same(copy, b.SharedMaterial);
        Assert.Same(Parts.Texture, copy.GetTexture(ShaderProperties.MainTex));

        // A different shader and queue on the copy leave the shared source as it was.
        copy.Shader = BuiltinShaders.Find(BuiltinShaders.SkeletonClip);
        b.needControllerRenderQueue = true;
        // The queue number is applied to the copy at the next step, and takes part because
        // needControllerRenderQueue is set as well.
        b.renderQueue = 3101;
        host.Step();
        Assert.Equal(3101, copy.RenderQueue);
        Assert.Equal((BuiltinShaders.SkeletonSplit, 3000), (source.ShaderName, source.RenderQueue));
        Assert.Same(copy, Assert.Single(b.repMaterials));
    }

    [Fact]
    public void CopiesAreMadeAgainWhenTheMaterialCountChanges()
    {
        using var host = new HeadlessHost();
        // Moves the open eye to a second atlas by editing the sample's text. The searched strings
        // must match the sample character for character, since Replace leaves the text unchanged
        // when it finds nothing. The body then draws from parts and the eye from fx, giving two
        // submeshes.
        var two = SkeletonJson.Read(SkeletonSample.Json.Replace("\"atlases\":[\"parts\"]", "\"atlases\":[\"parts\",\"fx\"]")
            .Replace("\"open\":{\"region\":\"eye_open\"", "\"open\":{\"region\":\"eye_open\",\"atlas\":\"fx\""));
        var animator = new SceneObject("a").AddComponent<SkeletonAnimator>();
        animator.SetSkeleton(two, new[] { Parts, SkeletonSample.Atlas("fx") });
        animator.controllerMaterialByOut = true;
        host.Step();
        Assert.Equal(new[] { "parts(Clone)", "fx(Clone)" }, animator.repMaterials.Select(m => m.Name));
        Assert.Equal(2, animator.GetDrawMesh()!.SubMeshCount);
        var old = animator.repMaterials;

        // Slot 1 is the eye. Emptying it leaves only the body, so one material is needed instead
        // of two.
        animator.Skeleton!.SetAttachment(1, null);
        animator.Loop = false;
        // No time passes, yet the update still rebuilds the mesh and its materials.
        animator.Advance(0f);
        Assert.Equal(new[] { "parts(Clone)" }, animator.repMaterials.Select(m => m.Name));
        // The former copies, including the one for parts, are destroyed and not reused, so a
        // reference kept from before the change is dead.
        Assert.All(old, m => Assert.True(m.IsDestroyed));
    }

    [Fact]
    public void ASteadySkeletonAllocatesNothingPerUpdate()
    {
        using var host = new HeadlessHost();
        var animator = Make("a");
        animator.Play("turn", true);
        animator.controllerMaterialByOut = true;
        animator.needControllerRenderQueue = true;
        // Warms up to about 0.2 s so that buffers and first-time work are done before measuring.
        for (var i = 0; i < 20; i++)
        {
            animator.Advance(0.01f);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Runs on to about 0.7 s, which takes in the eye closing at 0.5 s, so an attachment switch
        // is covered too.
        for (var i = 0; i < 50; i++)
        {
            animator.Advance(0.01f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/*
 * Checks that instantiating an object with a renderer gives the copy its own drawing state, and
 * that destroying the copy leaves the original usable. Both tests step the host so that meshes and
 * materials exist, clone, step again so that the copy builds its own, then compare by reference.
 */
using Marlo.Engine;
using Marlo.Engine.Tests.Skeletons;

namespace Marlo.Engine.Tests.Rendering;

/// <summary>A copy of an object with renderers draws on its own: its own meshes, pose and material copies.</summary>
public class CopiedRendererTests
{
    [Fact]
    public void ACopiedSkeletonPosesAndCopiesMaterialsOfItsOwnAndLeavesTheOriginalsCopiesAlone()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = 0.25f });
        var original = new SceneObject("imp").AddComponent<SkeletonAnimator>();
        original.SetSkeleton(SkeletonJson.Read(SkeletonSample.Json), new[] { SkeletonSample.Atlas() });
        original.Play("turn", true);
        original.controllerMaterialByOut = true;
        host.Step();
        // Assert.Single returns the one element, kept here to test later that it outlives the
        // copy.
        var originalCopy = Assert.Single(original.repMaterials);

        var copy = SceneObject.Instantiate(original.SceneObject).GetComponent<SkeletonAnimator>()!;
        host.Step();
        Assert.NotSame(original.Skeleton, copy.Skeleton);
        Assert.NotSame(original.GetDrawMesh(), copy.GetDrawMesh());
        Assert.NotSame(originalCopy, Assert.Single(copy.repMaterials));
        // The skeleton data is shared; only the posed skeleton built from it is separate.
        Assert.Same(original.Data, copy.Data);

        SceneObject.Destroy(copy.SceneObject);
        Assert.False(originalCopy.IsDestroyed);
        // Each drawn square has four vertices, so the original still draws two.
        Assert.Equal(2, original.GetDrawMesh()!.VertexCount / 4);
    }

    [Fact]
    public void ACopiedEffectBuildsItsOwnMeshAndDoesNotOwnTheOriginalsMaterialCopy()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = 0.1f });
        var emitter = new SceneObject("fx").AddComponent<ParticleEmitter>();
        emitter.Looping = true;
        host.RunFrames(3);
        var own = emitter.Renderer!.Material!;
        var copy = SceneObject.Instantiate(emitter.SceneObject).GetComponent<ParticleEmitter>()!;
        host.RunFrames(2);
        Assert.NotSame(emitter.Renderer.GetDrawMesh(), copy.Renderer!.GetDrawMesh());
        // The copy draws with the original's material, so destroying the copy must not destroy
        // that material.
        Assert.Same(own, copy.Renderer.SharedMaterial);

        SceneObject.Destroy(copy.SceneObject);
        Assert.False(own.IsDestroyed);
    }
}

/*
 * Checks the mesh a particle emitter builds: its size, corner positions, material and memory use.
 * The first test advances through the host and compares the mesh with the particle list; the
 * second warms an emitter up, then measures allocations while driving it directly.
 */
using System.Numerics;
using Marlo.Engine;

namespace Marlo.Engine.Tests.Rendering;

public class ParticleRendererTests
{
    [Fact]
    public void AnEmitterDrawsOneSquarePerParticleInsideItsConeAndComesWithItsOwnMaterial()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = 0.1f });
        var a = new SceneObject("a").AddComponent<ParticleEmitter>();
        a.EmissionRate = 20f;
        a.Looping = true;
        a.StartLifetime = 10f;
        // This is the full opening angle, so directions spread up to 10° to either side.
        a.ConeAngle = 20f;
        a.StartSpeed = 100f;
        a.StartSize = 4f;
        a.EndSize = 4f;
        var b = new SceneObject("b").AddComponent<ParticleEmitter>();
        host.RunFrames(5);

        // 20 per second over 5 frames of 0.1 s gives 10, and none expires because each lives 10 s.
        Assert.Equal(10, a.ParticleCount);
        var mesh = a.Renderer!.GetDrawMesh()!;
        // Four vertices and six indices (two triangles) per particle.
        Assert.Equal(40, mesh.VertexCount);
        Assert.Equal(60, mesh.IndexCount);
        foreach (var p in a.Particles)
        {
            // Within 10° of straight up.
            var angle = MathF.Atan2(MathF.Abs(p.Velocity.X), p.Velocity.Y) * 180f / MathF.PI;
            Assert.InRange(angle, 0f, 10.001f);
        }
        var first = a.Particles[0];
        // Start and end size are both 4, so the lower left corner lies 2 from the centre on each
        // axis.
        Assert.Equal(first.Position + new Vector3(-2, -2, 0), mesh.Vertices[0]);
        Assert.NotSame(a.Renderer.SharedMaterial, b.Renderer!.SharedMaterial);
        Assert.Same(BuiltinTextures.White, a.Renderer.SharedMaterial!.GetTexture(ShaderProperties.MainTex));
    }

    [Fact]
    public void ASteadyEffectRebuildsItsMeshWithoutAllocating()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = 0.05f });
        var e = new SceneObject("e").AddComponent<ParticleEmitter>();
        e.Looping = true;
        e.EmissionRate = 100f;
        e.MaxParticles = 100;
        e.StartLifetime = 1f;
        var renderer = e.Renderer!;
        // Runs for 3 s, three lifetimes, so the particle count has settled and the buffers have
        // grown before measuring.
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            renderer.GetDrawMesh();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            // Called directly so that the rest of the host's frame does not count towards the
            // allocations.
            e.Simulate(0.05f);
            renderer.GetDrawMesh();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing with an almost empty effect, which would have little to rebuild.
        Assert.True(e.ParticleCount > 50);
    }
}

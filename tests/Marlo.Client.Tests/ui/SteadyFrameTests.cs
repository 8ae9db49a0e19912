/*
 * Guards against per-frame garbage: once a clipped panel with sorted and clipped particle effects
 * and skeletons has settled, further frames must allocate no managed memory. The scene is built,
 * run through a warm-up, and then measured by the thread's allocation counter around thirty more
 * frames. A final check on the skeletons' queues confirms that the sorters were really at work.
 */
using System.Numerics;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Ui;

public sealed class SteadyFrameTests
{
    [Fact]
    public void OrderedAndClippedEffectsAndSkeletonsAllocateNothingInASteadyFrame()
    {
        using var ui = new UiWorld();
        ui.Host.FrameSeconds = 0.02f;
        var panel = ui.Child("Clip").AddComponent<UiPanel>();
        panel.Clipping = UiClipping.HardClip;
        panel.BaseClipRegion = new Vector4(0, 0, 400, 400);
        var icon = ui.Child("Icon", panel.SceneObject).AddComponent<UiSprite>();
        for (var i = 0; i < 3; i++)
        {
            var fx = ui.Child("Fx" + i, icon.SceneObject);
            var emitter = fx.AddComponent<ParticleEmitter>();
            // Looping keeps particles being emitted and retired throughout, so the measured frames
            // still do real work.
            emitter.Looping = true;
            emitter.EmissionRate = 100f;
            SortBehavior.Get(fx, icon.SceneObject);
            ParticleClip.Set(fx, "rk_clip", "Custom/UI/rk_clip");
            var imp = ui.Child("Imp" + i, icon.SceneObject);
            SkeletonFixture.Animator(imp);
            SpineSortBehavior.Get(imp, null, true);
            SpineClip.Set(imp, "SkeletonClip", "Spine/SkeletonClip");
        }
        // As a backend would: every frame, each renderer's mesh is asked for.
        void Frame()
        {
            ui.Host.Step();
            var all = ui.Host.World.Renderers;
            // Indexed access needs no enumerator, so the measuring loop adds no allocation of its
            // own.
            for (var i = 0; i < all.Count; i++)
            {
                all[i].GetDrawMesh();
            }
        }
        // Runs 2.4 s of scene time, so that first-use allocations and growing buffers fall before
        // the measurement.
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            Frame();
        }
        // The counter covers this thread only and is exact, so a single small object in any of the
        // thirty frames fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(icon.SceneObject.GetComponentsInChildren<SkeletonAnimator>(), s => Assert.Equal(icon.DrawCall!.RenderQueue + 1, s.repMaterials[0].RenderQueue));
    }
}

/*
 * Loads the sample effects scene from the repository's content folder and checks the result of
 * sorting and clipping together. After a few frames the skeleton and the sparks must sit one
 * render queue above their icon, use their clip shaders, and stay below the covering bar, with no
 * warning or error logged.
 */
using System.Numerics;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;
using Marlo.Player;

namespace Marlo.Client.Tests.Ui;

/// <summary>The sample scene (the sample skeleton and sparks in a clipping panel) comes up ordered and clipped.</summary>
public sealed class EffectSceneTests
{
    [Fact]
    public void TheSampleSkeletonAndAnEffectInAClippedPanelAreOrderedAboveTheirWidgetAndClipped()
    {
        using var ui = new UiWorld();
        var scene = SceneFiles.Load(Path.Combine(SampleScenes(), "effects.json"))!;
        // Draw calls, queues and clip areas are worked out as frames run, so they are read
        // afterwards.
        ui.Host.RunFrames(3);

        var icon = scene.Transform.Find("List/Icon")!.SceneObject.GetComponent<UiSprite>()!;
        var imp = scene.Transform.Find("List/Icon/Imp")!.SceneObject.GetComponent<SkeletonAnimator>()!;
        var sparks = scene.Transform.Find("List/Icon/Sparks/Emitter")!.SceneObject.GetComponent<ParticleRenderer>()!;
        Assert.Equal("lanternimp", imp.Data!.Name);
        Assert.True(imp.GetDrawMesh()!.VertexCount > 0);
        var queue = icon.DrawCall!.RenderQueue + 1;
        Assert.Equal((queue, "Spine/SkeletonClip"), (imp.SharedMaterial!.RenderQueue, imp.SharedMaterial.ShaderName));
        Assert.Equal((queue, "Custom/UI/rk_clip"), (sparks.SharedMaterial!.RenderQueue, sparks.SharedMaterial.ShaderName));
        Assert.NotEqual(Vector4.Zero, sparks.SharedMaterial.GetVector(ShaderProperties.Area));
        // The source material keeps the plain shader, so the clip went to the skeleton's own copy.
        Assert.Equal("Spine/SkeletonSplit", imp.GetSourceMaterial(0)!.ShaderName);
        Assert.True(scene.Transform.Find("Cover/Bar")!.SceneObject.GetComponent<UiSprite>()!.DrawCall!.RenderQueue > queue);
        Assert.DoesNotContain(ui.Host.Logs, l => l.Type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    /// <summary>
    /// Walks up from the test's output folder to the one holding the solution file. At the drive
    /// root GetDirectoryName returns null, which ends the loop and leads to the exception.
    /// </summary>
    private static string SampleScenes()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Marlo.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        return Path.Combine(dir ?? throw new InvalidOperationException("repository root not found"), "content", "scenes");
    }
}

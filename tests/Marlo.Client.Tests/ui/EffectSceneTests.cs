using System.Numerics;
using System.Text.Json.Nodes;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;
using Marlo.Player;

namespace Marlo.Client.Tests.Ui;

/// <summary>A scene file with the sample skeleton and an effect in a clipping panel comes up ordered and clipped.</summary>
public sealed class EffectSceneTests
{
    [Fact]
    public void TheSampleSkeletonAndAnEffectInAClippedPanelAreOrderedAboveTheirWidgetAndClipped()
    {
        using var folder = new TempFolder();
        var content = SampleSkeletons();
        File.Copy(Path.Combine(content, "lanternimp.png"), folder.File("lanternimp.png"));
        File.Copy(Path.Combine(content, "lanternimp.skeleton.json"), folder.File("lanternimp.skeleton.json"));
        var sprites = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "lanternimp.sprites.json")))!["sprites"]!.AsObject()
            .Select(p => new KeyValuePair<string, SpriteRect>(p.Key, new SpriteRect((int)p.Value![0]!, (int)p.Value[1]!, (int)p.Value[2]!, (int)p.Value[3]!)));
        File.WriteAllBytes(folder.File("lanternimp.atlas"), SpriteAtlasJson.Write("lanternimp.png", sprites));
        File.WriteAllText(folder.File("scene.json"), """
            {"name":"UI Root","components":[{"type":"UiRoot","fields":{"FitWidth":true}},{"type":"UiPanel"}],
             "children":[
               {"name":"List","components":[{"type":"UiPanel","fields":{"Depth":1,"Clipping":"HardClip","BaseClipRegion":[0,0,400,300]}}],
                "children":[
                  {"name":"Icon","components":[{"type":"UiSprite","fields":{"Width":80,"Height":80}}],
                   "children":[
                     {"name":"Imp","components":[
                        {"type":"SkeletonAnimator","fields":{"SkeletonJson":"lanternimp.skeleton.json","Atlases":["lanternimp.atlas"],"AnimationName":"idle"}},
                        {"type":"SpineSortBehavior","fields":{"controllerMaterialByOut":true}},
                        {"type":"SpineClip"}]},
                     {"name":"Sparks","components":[{"type":"SortBehavior"},{"type":"ParticleClip"}],
                      "children":[{"name":"Emitter","components":[{"type":"ParticleEmitter","fields":{"Looping":true}}]}]}]}]}]}
            """);
        using var ui = new UiWorld();
        var scene = SceneFiles.Load(folder.File("scene.json"))!;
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
        Assert.Equal("Spine/SkeletonSplit", imp.GetSourceMaterial(0)!.ShaderName);
        Assert.DoesNotContain(ui.Host.Logs, l => l.Type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    private static string SampleSkeletons()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Marlo.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        return Path.Combine(dir ?? throw new InvalidOperationException("repository root not found"), "content", "skeletons");
    }
}

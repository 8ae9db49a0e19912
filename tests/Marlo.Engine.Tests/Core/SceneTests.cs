/*
 * Checks the scene tree: lookup by name and path, scene changes, transform arithmetic, building
 * objects from JSON templates, and cloning. Holder supplies members of many kinds for the template
 * reader and the cloner to fill, while Probe shows which hooks ran. Each test opens its own
 * HeadlessHost before touching scene objects.
 */
using System.Numerics;
using Marlo.Engine;

namespace Marlo.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Mixes public fields with properties, and references with plain values, a list and an enum,
    /// so each conversion has a member to land in.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Target;
        public Probe? Other;
        public List<int> Numbers = new();
        public int Value { get; set; }
        public string Label { get; set; } = "";
        public Color Tint { get; set; }
        public Vector3 Offset { get; set; }
        public LogType Kind { get; set; }
    }

    [Fact]
    public void FindByNameAndPathSeesActiveObjectsOnly()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("UIRoot");
        var panel = new SceneObject("Panel");
        var label = new SceneObject("Label");
        panel.Transform.SetParent(root.Transform);
        label.Transform.SetParent(panel.Transform);
        Assert.Same(label, SceneObject.Find("Label"));
        Assert.Same(label, SceneObject.Find("UIRoot/Panel/Label"));
        Assert.Same(label, root.Transform.Find("Panel/Label")!.SceneObject);
        Assert.Equal("UIRoot/Panel/Label", label.Transform.GetPath());
        // A path with slashes starts at a root object, and Panel is not one; a bare name is found
        // at any depth.
        Assert.Null(SceneObject.Find("Panel/Label"));
        panel.SetActive(false);
        Assert.Null(SceneObject.Find("Label"));
        Assert.Null(SceneObject.Find("UIRoot/Panel/Label"));
        // Searching from a transform also finds inactive children, unlike SceneObject.Find.
        Assert.NotNull(root.Transform.Find("Panel/Label"));
    }

    [Fact]
    public void SceneLoadKeepsOnlyKeptObjects()
    {
        using var host = new HeadlessHost();
        var kept = new SceneObject("Entry");
        // Without this call the object would be destroyed with the old scene, as Level is.
        kept.KeepAcrossScenes();
        var keptProbe = kept.AddComponent<Probe>();
        var gone = new SceneObject("Level").AddComponent<Probe>();
        host.World.LoadScene("Second");
        Assert.False(kept.IsDestroyed);
        Assert.True(gone.SceneObject.IsDestroyed);
        Assert.Contains(gone.Journal, j => j.StartsWith("p:destroy"));
        Assert.DoesNotContain(keptProbe.Journal, j => j.StartsWith("p:destroy"));
        Assert.Equal("Second", host.World.SceneName);
    }

    [Fact]
    public void WorldTransformsComposeAndReparentingKeepsWorldPlacement()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale, then rotation, then translation: (1,0,0) doubles to (2,0,0), turns 90° about Z to
        // (0,2,0), and moves by 10 along X to (10,2,0).
        AssertClose(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), child.Transform.LossyScale);

        // Passing true keeps the world placement, so the parent's scale of 2 moves into the
        // child's local scale. Passing false above kept the local values instead.
        child.Transform.SetParent(null, true);
        AssertClose(new Vector3(10, 2, 0), child.Transform.Position);
        AssertClose(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }

    [Fact]
    public void TemplateBuildsTreeSetsFieldsThenRunsHooks()
    {
        using var host = new HeadlessHost();
        var json = """
        {"name":"Screen","layer":5,"components":[{"type":"Holder","fields":{
            "Target":"@Bg/Txt","Other":"@Bg","Numbers":[1,2,3],"Value":7,"label":"提示 tip",
            "Tint":"#FF000080","Offset":[1,2,3],"Kind":"Warning"}}],
         "children":[{"name":"Bg","position":[0,10,0],"components":[{"type":"Probe","fields":{"Tag":"bg"}}],
            "children":[{"name":"Txt","active":false}]}]}
        """;
        var template = SceneTemplate.Parse(json)!;
        var obj = template.Instantiate();
        var holder = obj.GetComponent<Holder>()!;
        var probe = obj.Transform.Find("Bg")!.SceneObject.GetComponent<Probe>()!;
        Assert.Same(obj.Transform.Find("Bg/Txt")!.SceneObject, holder.Target);
        Assert.Same(probe, holder.Other);
        Assert.Equal(new[] { 1, 2, 3 }, holder.Numbers);
        Assert.Equal((7, "提示 tip", LogType.Warning), (holder.Value, holder.Label, holder.Kind));
        // The last pair of digits is alpha: hex 80 is 128, so 128/255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), holder.Tint);
        Assert.Equal(new Vector3(1, 2, 3), holder.Offset);
        Assert.Equal(5, obj.Layer);
        // The reference was resolved although its target is inactive.
        Assert.False(holder.Target!.ActiveSelf);
        // The field from the template was in place when the creation hook ran.
        Assert.Equal("bg:create@0", probe.Journal[0]);
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{not json")]
    public void TemplateThatIsNotAnObjectIsRefusedWithALogLine(string json)
    {
        using var host = new HeadlessHost();
        // One input is valid JSON but an array, the other is not JSON; both give null and an error
        // line instead of an exception.
        Assert.Null(SceneTemplate.Parse(json));
        Assert.True(host.HasLog("scene template", LogType.Error));
    }

    [Fact]
    public void UnknownKindsAndFieldsAreLoggedAndSkipped()
    {
        using var host = new HeadlessHost();
        // Three separate faults in one template: a missing kind is an error, while an unknown
        // field and a text given for an int are warnings. The Holder is still added.
        var obj = SceneTemplate.Parse("""{"name":"x","components":[{"type":"NoSuchKind"},{"type":"Holder","fields":{"Nope":1,"Value":"text"}}]}""")!.Instantiate();
        Assert.NotNull(obj.GetComponent<Holder>());
        Assert.True(host.HasLog("unknown component kind 'NoSuchKind'", LogType.Error));
        Assert.True(host.HasLog("no field 'Nope'", LogType.Warning));
        Assert.True(host.HasLog("Holder.Value", LogType.Warning));
    }

    [Fact]
    public void CloneCopiesFieldsAndRemapsInnerReferences()
    {
        using var host = new HeadlessHost();
        var original = new SceneObject("Model");
        var child = new SceneObject("Part");
        child.Transform.SetParent(original.Transform);
        var outside = new SceneObject("Outside");
        var holder = original.AddComponent<Holder>();
        holder.Target = child;
        holder.Other = outside.AddComponent<Probe>();
        holder.Numbers.Add(4);
        holder.Label = "copy me";

        var copy = SceneObject.Instantiate(original);
        var copied = copy.GetComponent<Holder>()!;
        Assert.NotSame(holder, copied);
        // The reference pointed inside the cloned tree, so it must now lead to the copy's own
        // Part. The one to Outside stays shared.
        Assert.Same(copy.Transform.Find("Part")!.SceneObject, copied.Target);
        Assert.Same(holder.Other, copied.Other);
        Assert.Equal(new[] { 4 }, copied.Numbers);
        // Equal contents in a separate list, so adding to one object's numbers leaves the other's
        // alone.
        Assert.NotSame(holder.Numbers, copied.Numbers);
        Assert.Equal("copy me", copied.Label);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Rotation through floats leaves small rounding errors, so exact equality would fail.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}

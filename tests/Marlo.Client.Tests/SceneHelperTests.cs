/*
 * Checks the EngineUtils helpers that search a scene tree for components and objects, and those
 * that watch and reset effects. Each test builds a small tree under a root with Child and then
 * queries it. The effect test also advances the headless host, because clips end only as frames
 * pass.
 */
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests;

public sealed class SceneHelperTests : IDisposable
{
    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// xUnit creates and disposes one instance per test, so each body gets its own host and scene.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    [Fact]
    public void GetComponentInChild_checks_direct_children_before_any_subtree_and_skips_the_start()
    {
        var root = new SceneObject("root");
        root.AddComponent<Marker>();
        var first = Child(root, "first");
        var deep = Child(first, "deep");
        deep.AddComponent<Marker>();
        var second = Child(root, "second");
        // The object deep carries a Marker itself but has no children, so null proves that the
        // start object is not searched.
        Assert.Null(EngineUtils.GetComponentInChild<Marker>(deep.Transform));
        Assert.Same(deep.GetComponent<Marker>(), EngineUtils.GetComponentInChild<Marker>(root.Transform));
        var direct = second.AddComponent<Marker>();
        // The match under "first" comes earlier in the tree, yet the direct child "second" wins
        // because direct children are tried before any subtree.
        Assert.Same(direct, EngineUtils.GetComponentInChild<Marker>(root.Transform));
    }

    [Fact]
    public void GetGameObjChild_finds_inactive_descendants_and_falls_back_to_the_root()
    {
        var root = new SceneObject("root");
        var hidden = Child(Child(root, "panel"), "label");
        hidden.SetActive(false);
        Assert.Same(hidden, EngineUtils.GetGameObjChild(root, "label"));
        // A failed search returns the root, not null, so callers can't use null to detect a
        // missing name.
        Assert.Same(root, EngineUtils.GetGameObjChild(root, "nothing"));
    }

    [Fact]
    public void Back_tracing_check_and_find_use_the_scene()
    {
        var root = new SceneObject("root");
        var leaf = Child(Child(root, "mid"), "leaf");
        Assert.Null(EngineUtils.FindObjectOfType<Marker>());
        var marker = EngineUtils.CheckComponent<Marker>(root);
        // The second call must find the component that the first one added; otherwise the root
        // would hold two.
        Assert.Same(marker, EngineUtils.CheckComponent<Marker>(root));
        Assert.Single(root.GetComponents<Marker>());
        Assert.Same(marker, EngineUtils.GetComponentBackTracing<Marker>(leaf));
        Assert.Same(marker, EngineUtils.FindObjectOfType<Marker>());
        root.SetActive(false);
        // FindObjectOfType skips components on inactive objects, unlike GetGameObjChild.
        Assert.Null(EngineUtils.FindObjectOfType<Marker>());
    }

    [Fact]
    public void Effects_are_active_while_an_emitter_or_a_clip_plays_under_the_object_even_when_inactive()
    {
        var root = new SceneObject("effect");
        var hidden = Child(root, "hidden");
        var emitter = hidden.AddComponent<ParticleEmitter>();
        // Left on, the emitter could be playing after the first step and spoil the check that
        // nothing is active.
        emitter.PlayOnCreate = false;
        var animator = Child(root, "anim").AddComponent<KeyframeAnimator>();
        animator.AddClip("burst", 0.1f);
        m_host.Step();
        Assert.False(EngineUtils.IsEffectActiving(root));

        animator.Play("burst");
        Assert.True(EngineUtils.IsEffectActiving(root));
        // Ten frames have to outlast the 0.1 second clip.
        m_host.RunFrames(10);
        Assert.False(EngineUtils.IsEffectActiving(root));

        emitter.Play();
        emitter.Simulate(0.5f);
        // Hidden only after particles exist, so the check has to look into inactive children.
        hidden.SetActive(false);
        Assert.True(emitter.ParticleCount > 0);
        Assert.True(EngineUtils.IsEffectActiving(root));

        emitter.Stop();
        EngineUtils.ResetEffect(root);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(EngineUtils.IsEffectActiving(root));
    }
}

/*
 * Checks how a clipping panel's rectangle reaches the materials of particles and skeletons below
 * it. ClipPanel and Clipped build the panel and a clipped child, a host frame applies the clip,
 * and the tests read the shader name and the Area vector back from the material. Area holds left,
 * bottom, right and top in world units, so expected values are UI coordinates times K. A sentinel
 * written into Area shows whether a later frame has applied it again.
 */
using System.Numerics;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Client.Tests.Ui;

/// <summary>Particles and skeletons are cut to their panel's clip rectangle, re-applied only when the clip moved.</summary>
public sealed class ClipTests
{
    // UI units to world units under a 1334-unit-high root.
    private const float K = 2f / 1334f;

    /// <summary>
    /// A value the test panels do not produce: if it is still in Area after a frame, the clip was
    /// not re-applied.
    /// </summary>
    private static readonly Vector4 Sentinel = new(9, 9, 9, 9);

    /// <summary>A clipping panel (centre 10, 20; 300 × 400) drawn above the root panel.</summary>
    private static UiPanel ClipPanel(UiWorld ui)
    {
        var panel = ui.Child("Clip").AddComponent<UiPanel>();
        panel.Depth = 1;
        panel.Clipping = UiClipping.HardClip;
        panel.BaseClipRegion = new Vector4(10, 20, 300, 400);
        return panel;
    }

    /// <summary>
    /// Puts a particle effect or a skeleton under the panel, attaches the matching clip to the
    /// holder and returns the material it draws with. The renderer is added before the clip is set.
    /// </summary>
    private static Material Clipped(UiWorld ui, UiPanel panel, string kind)
    {
        var holder = ui.Child("Holder", panel.SceneObject);
        if (kind == "particles")
        {
            var effect = ui.Child("Effect", holder).AddComponent<ParticleEmitter>();
            ParticleClip.Set(holder, "rk_clip", "Custom/UI/rk_clip");
            return effect.Renderer!.SharedMaterial!;
        }
        var skeleton = SkeletonFixture.Animator(holder);
        SpineClip.Set(holder, "SkeletonClip", "Spine/SkeletonClip");
        return skeleton.SharedMaterial!;
    }

    /// <summary>
    /// K is about 0.0015, so five decimals still tell apart a hundredth of a UI unit.
    /// </summary>
    private static void AssertArea(Vector4 expected, Vector4 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
        Assert.Equal(expected.Z, actual.Z, 5);
        Assert.Equal(expected.W, actual.W, 5);
    }

    [Theory]
    [InlineData("particles", "Custom/UI/rk_clip")]
    [InlineData("skeleton", "Spine/SkeletonClip")]
    public void MovingTheClipReAppliesTheAreaOnTheNextFrameAndAStillPanelIsLeftAlone(string kind, string shader)
    {
        using var ui = new UiWorld();
        var panel = ClipPanel(ui);
        var material = Clipped(ui, panel, kind);
        // Texture and queue are noted before the first frame, because the clip must swap the
        // shader and leave both alone.
        var texture = material.GetTexture(ShaderProperties.MainTex);
        var queue = material.RenderQueue;
        ui.Host.Step();
        Assert.Equal(shader, material.ShaderName);
        Assert.Same(texture, material.GetTexture(ShaderProperties.MainTex));
        Assert.Equal(queue, material.RenderQueue);
        // Centre 10, 20 and size 300 by 400 give 10 - 150 = -140, 20 - 200 = -180, 10 + 150 = 160
        // and 20 + 200 = 220.
        AssertArea(new Vector4(-140 * K, -180 * K, 160 * K, 220 * K), material.GetVector(ShaderProperties.Area));

        material.SetVector(ShaderProperties.Area, Sentinel);
        ui.Host.RunFrames(3);
        Assert.Equal(Sentinel, material.GetVector(ShaderProperties.Area));

        // The offset shifts bottom and top by 100, from -180 and 220 to -80 and 320.
        panel.ClipOffset = new Vector2(0, 100);
        ui.Host.Step();
        AssertArea(new Vector4(-140 * K, -80 * K, 160 * K, 320 * K), material.GetVector(ShaderProperties.Area));

        material.SetVector(ShaderProperties.Area, Sentinel);
        // Moving the panel counts as a clip change too: left and right shift by 50 to -90 and 210,
        // on top of the offset set before.
        panel.Transform.LocalPosition = new Vector3(50, 0, 0);
        ui.Host.Step();
        AssertArea(new Vector4(-90 * K, -80 * K, 210 * K, 320 * K), material.GetVector(ShaderProperties.Area));
    }

    [Fact]
    public void ASkeletonDrawingWithItsOwnCopiesLeavesTheSharedMaterialsUntouched()
    {
        using var ui = new UiWorld();
        var panel = ClipPanel(ui);
        var holder = ui.Child("Holder", panel.SceneObject);
        var clipped = SkeletonFixture.Animator(holder);
        var outside = SkeletonFixture.Animator(ui.Child("Outside"));
        // Called before the clip is set, so that the skeleton already draws with its own copy when
        // the clip changes the shader.
        SpineSortBehavior.Get(holder, null, true);
        var clip = SpineClip.Set(holder, "SkeletonClip", "Spine/SkeletonClip");
        ui.Host.Step();

        var source = clipped.GetSourceMaterial(0)!;
        var copy = Assert.Single(clipped.repMaterials);
        Assert.Same(copy, clipped.SharedMaterial);
        // The second skeleton shares the source material, so a clip written there would wrongly
        // cut it as well.
        Assert.Same(source, outside.SharedMaterial);
        Assert.Equal(("Spine/SkeletonSplit", false), (source.ShaderName, source.HasProperty(ShaderProperties.Area)));
        Assert.Equal("Spine/SkeletonClip", copy.ShaderName);
        Assert.Same(SkeletonFixture.Atlas.Texture, copy.GetTexture(ShaderProperties.MainTex));
        AssertArea(new Vector4(-140 * K, -180 * K, 160 * K, 220 * K), copy.GetVector(ShaderProperties.Area));

        // Disabling takes effect at once, without a frame: the copy returns to the plain shader
        // and its Area to zero.
        clip.Enabled = false;
        Assert.Equal(("Spine/SkeletonSplit", Vector4.Zero), (copy.ShaderName, copy.GetVector(ShaderProperties.Area)));
        Assert.False(source.HasProperty(ShaderProperties.Area));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACopiedClipHearsItsOwnPanelMove(bool samePanel)
    {
        using var ui = new UiWorld();
        var panel = ClipPanel(ui);
        Clipped(ui, panel, "particles");
        ui.Host.Step();
        var other = ui.Child("Other").AddComponent<UiPanel>();
        other.Clipping = UiClipping.HardClip;
        var target = samePanel ? panel : other;
        // The clip is copied together with its holder, so it must find the panel it now sits under
        // and not keep the one it was copied from.
        var copy = SceneObject.Instantiate(panel.Transform.Find("Holder")!.SceneObject, target.Transform).GetComponent<ParticleClip>()!;
        ui.Host.Step();
        Assert.Same(target, copy.m_panel);
        Assert.True(copy.UIPanelStatic);

        target.ClipOffset = new Vector2(5, 0);
        // No frame has run since the offset changed, so the copy is told by the panel itself.
        Assert.False(copy.UIPanelStatic);
    }

    [Fact]
    public void ResetNormalShaderUnclipsEveryRendererBelowAndSaysWhenThereIsNone()
    {
        using var ui = new UiWorld();
        var panel = ClipPanel(ui);
        var material = Clipped(ui, panel, "particles");
        ui.Host.Step();
        // The reset gives particle materials the skeleton shader as well, which is why that name
        // is expected here.
        SpineClip.ResetNormalShader(panel.SceneObject);
        Assert.Equal(("Spine/SkeletonSplit", Vector4.Zero), (material.ShaderName, material.GetVector(ShaderProperties.Area)));

        SpineClip.ResetNormalShader(ui.Child("Empty"));
        Assert.True(ui.Host.HasLog("SpineClip.ResetNormalShader: no renderers under Empty", LogType.Error));
    }
}

using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// Cuts a skeleton to the clip rectangle of its panel: its materials take the clip shader and the rectangle
/// as "_Area" (with <see cref="SkeletonAnimator.controllerMaterialByOut"/> only the skeleton's own copies,
/// leaving the shared atlas materials alone). Re-applied after the frame's updates whenever the panel's clip
/// moved; disabling puts the unclipped shader back with an empty "_Area".
/// </summary>
public class SpineClip : Component
{
    public static string m_strSpineShader = "SkeletonSplit";
    public static string m_strSpineShader2 = "Spine/SkeletonSplit";
    public static string m_strClipShader = "SkeletonClip";
    public static string m_strClipShader2 = "Spine/SkeletonClip";

    public static int m_renderQueue;
    public static Texture? m_texRgb;
    public static Texture? m_texAlpha;

    /// <summary>True while the applied rectangle is the panel's current one.</summary>
    public bool UIPanelStatic;

    [NotCopied]
    public UiPanel? m_panel;
    public SkeletonAnimator? m_skeletonRenderer;

    [NotCopied]
    private UiPanel? m_subscribed;
    [NotCopied]
    private Material[]? m_appliedCopies;

    /// <summary>Sets the clipped shader's names and gets or adds the component on obj.</summary>
    public static SpineClip Set(SceneObject obj, string strShader, string strShader2)
    {
        m_strClipShader = strShader;
        m_strClipShader2 = strShader2;
        return obj.GetComponent<SpineClip>() ?? obj.AddComponent<SpineClip>();
    }

    public static void ResetShader(string spineFile, string spineName, string clipFile, string clipName)
    {
        m_strSpineShader = spineFile;
        m_strSpineShader2 = spineName;
        m_strClipShader = clipFile;
        m_strClipShader2 = clipName;
    }

    /// <summary>Gives every renderer under obj (inactive ones included) the unclipped shader and an empty "_Area".</summary>
    public static void ResetNormalShader(SceneObject? obj, string? spineFile = null, string? spineName = null)
    {
        var renderers = obj?.GetComponentsInChildren<Renderer>(true);
        if (obj == null || renderers == null || renderers.Count == 0)
        {
            Log.Error("SpineClip.ResetNormalShader: no renderers under " + (obj?.Name ?? "null"));
            return;
        }
        var shader = ClipMaterial.Resolve(spineFile ?? m_strSpineShader, spineName ?? m_strSpineShader2);
        if (shader == null)
        {
            return;
        }
        foreach (var r in renderers)
        {
            UpdateShared(r, shader, Vector4.Zero);
        }
    }

    protected override void OnCreate()
    {
        m_panel = RkUICommonTools.GetParentCom<UiPanel>(Transform);
        m_skeletonRenderer = GetComponent<SkeletonAnimator>();
    }

    protected override void OnStart()
    {
        m_panel ??= RkUICommonTools.GetParentCom<UiPanel>(Transform);
        Subscribe();
        Apply(true);
    }

    protected override void OnEnabled()
    {
        Apply(true);
        UIPanelStatic = false;
    }

    protected override void OnBeforeDraw()
    {
        // Copies made again (their number changed) have never seen the clip.
        var copiesChanged = UiSortLookup.Alive(m_skeletonRenderer) && m_skeletonRenderer!.controllerMaterialByOut
            && !ReferenceEquals(m_skeletonRenderer.repMaterials, m_appliedCopies);
        if (!UIPanelStatic || copiesChanged)
        {
            UIPanelStatic = true;
            Apply(true);
        }
    }

    protected override void OnDisabled() => Apply(false);

    protected override void OnDestroyed()
    {
        if (m_subscribed != null)
        {
            m_subscribed.ClipMoved -= OnClipMoved;
            m_subscribed = null;
        }
    }

    private void Subscribe()
    {
        if (m_panel == null || m_subscribed == m_panel)
        {
            return;
        }
        if (m_subscribed != null)
        {
            m_subscribed.ClipMoved -= OnClipMoved;
        }
        m_subscribed = m_panel;
        m_panel.ClipMoved += OnClipMoved;
    }

    private void OnClipMoved(UiPanel moved) => UIPanelStatic = false;

    private void Apply(bool clipped)
    {
        if (m_panel == null || m_panel.IsDestroyed)
        {
            return;
        }
        var shader = clipped ? ClipMaterial.Resolve(m_strClipShader, m_strClipShader2) : ClipMaterial.Resolve(m_strSpineShader, m_strSpineShader2);
        if (shader == null)
        {
            return;
        }
        var area = clipped ? ClipMaterial.AreaOf(m_panel) : Vector4.Zero;
        if (UiSortLookup.Alive(m_skeletonRenderer) && m_skeletonRenderer!.controllerMaterialByOut)
        {
            m_appliedCopies = m_skeletonRenderer.repMaterials;
            foreach (var copy in m_appliedCopies)
            {
                Update(copy, shader, area);
            }
            return;
        }
        foreach (var r in SceneObject.GetComponentsInChildren<Renderer>(true))
        {
            UpdateShared(r, shader, area);
        }
    }

    private static void UpdateShared(Renderer renderer, Shader shader, Vector4 area)
    {
        for (var i = 0; i < renderer.MaterialCount; i++)
        {
            var shared = renderer.GetSharedMaterial(i);
            if (shared != null)
            {
                Update(shared, shader, area);
                renderer.SetSharedMaterial(i, shared);
            }
        }
    }

    private static void Update(Material material, Shader shader, Vector4 area)
    {
        m_renderQueue = material.RenderQueue;
        m_texRgb = material.GetTexture(ShaderProperties.MainTex);
        m_texAlpha = material.GetTexture(ShaderProperties.AlphaTex);
        ClipMaterial.Update(material, shader, area);
    }
}

using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// Cuts a particle effect (and any other renderer under its root) to the clip rectangle of its panel: their
/// shared materials take the clip shader, keeping texture and queue, with the rectangle as "_Area".
/// Re-applied after the frame's updates whenever the panel's clip moved. Disabling leaves the shader as it is.
/// </summary>
public class ParticleClip : Component
{
    public static string m_stTempShader = "rk_clip";
    public static string m_stTempShader2 = "Custom/UI/rk_clip";

    public bool UIPanelStatic;

    [NotCopied]
    public UiPanel? m_panel;

    [NotCopied]
    private UiPanel? m_subscribed;

    public static ParticleClip Set(SceneObject obj, string strShader, string strShader2)
    {
        m_stTempShader = strShader;
        m_stTempShader2 = strShader2;
        return obj.GetComponent<ParticleClip>() ?? obj.AddComponent<ParticleClip>();
    }

    protected override void OnCreate() => m_panel = RkUICommonTools.GetParentCom<UiPanel>(Transform);

    protected override void OnStart()
    {
        m_panel ??= RkUICommonTools.GetParentCom<UiPanel>(Transform);
        if (m_panel != null && m_subscribed != m_panel)
        {
            if (m_subscribed != null)
            {
                m_subscribed.ClipMoved -= OnClipMoved;
            }
            m_subscribed = m_panel;
            m_panel.ClipMoved += OnClipMoved;
        }
        Apply();
    }

    protected override void OnEnabled() => UIPanelStatic = false;

    protected override void OnBeforeDraw()
    {
        if (!UIPanelStatic)
        {
            Apply();
            UIPanelStatic = true;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_subscribed != null)
        {
            m_subscribed.ClipMoved -= OnClipMoved;
            m_subscribed = null;
        }
    }

    private void OnClipMoved(UiPanel moved) => UIPanelStatic = false;

    private void Apply()
    {
        if (m_panel == null || m_panel.IsDestroyed)
        {
            return;
        }
        var shader = ClipMaterial.Resolve(m_stTempShader, m_stTempShader2);
        if (shader == null)
        {
            return;
        }
        var area = ClipMaterial.AreaOf(m_panel);
        // A particle system's renderer is one of the renderers below, so one pass covers both.
        foreach (var r in SceneObject.GetComponentsInChildren<Renderer>(true))
        {
            for (var i = 0; i < r.MaterialCount; i++)
            {
                var shared = r.GetSharedMaterial(i);
                if (shared != null)
                {
                    ClipMaterial.Update(shared, shader, area);
                    r.SetSharedMaterial(i, shared);
                }
            }
        }
    }
}

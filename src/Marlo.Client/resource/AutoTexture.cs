using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// Remembers which icon a texture widget shows or awaits, so that switching, clearing or destroying the
/// widget gives back that icon's bundle use exactly once.
/// </summary>
public class AutoTexture : Component
{
    private string? m_strName;
    private UiTexture? m_tex;
    private bool m_isReleaseRightNow;
    private bool m_isDestroy;

    // Whether the recorded icon's answer came (with or without a texture). Until then the arrival step
    // gives the use back itself, so releasing here too would release it twice.
    internal bool m_isArrived;

    // Numbers the requests made on this widget. Only the latest is answered; every earlier one, even for
    // the same icon, gives its own use back when it arrives.
    internal int m_intRequest;

    public string? strName => m_strName;

    public bool isDestroy => m_isDestroy;

    public bool isReleaseRightNow => m_isReleaseRightNow;

    public static AutoTexture Get(UiTexture texture, string? strName, bool isReleaseRightNow)
    {
        var auto = texture.SceneObject.GetOrAddComponent<AutoTexture>();
        auto.ReleaseRes();
        auto.m_isReleaseRightNow = isReleaseRightNow;
        auto.m_tex = texture;
        auto.m_strName = strName;
        auto.m_isArrived = false;
        return auto;
    }

    public void ReleaseRes()
    {
        if (m_tex != null && m_isArrived && !string.IsNullOrEmpty(m_strName))
        {
            m_tex.Material = null;
            m_tex.Shader = null;
            m_tex.MainTexture = null;
            IconModelPool.Instance.UnloadAsset(m_strName);
            m_tex.MarkChanged();
        }
        m_strName = null;
        m_isArrived = false;
        m_intRequest++;
    }

    protected override void OnDestroyed()
    {
        if (!EngineUtils.bQuitApp)
        {
            ReleaseRes();
        }
        m_tex = null;
        m_isDestroy = true;
    }
}

/*
 * Drives a two-button box whose text and layout depend on the update state. UpdateProcessView
 * calls Load once from its OnCreate, then SetState followed by Open while it refreshes. Load has
 * to come first, because it finds the parts and records the button positions that SetState works
 * from. Parts that were not found are skipped.
 */
using System.Numerics;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Resource;

/// <summary>The update screen's two-button question: a new app package, or too little storage to go on.</summary>
public class UpdateProcessAlert
{
    private SceneObject? m_go;
    private UiLabel? m_txtTips;
    private SceneObject? m_btnLeft;
    private SceneObject? m_btnRight;
    /// <summary>
    /// The buttons' positions as the template places them, taken in Load before SetState can move
    /// anything; they let the two-button layout be restored later.
    /// </summary>
    private float m_leftX, m_leftY, m_leftZ;
    private float m_rightX, m_rightY, m_rightZ;

    public SceneObject? go => m_go;

    public UiLabel? txtTips => m_txtTips;

    public SceneObject? btnLeft => m_btnLeft;

    public SceneObject? btnRight => m_btnRight;

    /// <summary>
    /// Leaves the box hidden until Open. With a null object no parts are looked up, and the other
    /// methods then have nothing to act on.
    /// </summary>
    public void Load(SceneObject? obj, Action onLeft, Action onRight)
    {
        m_go = obj;
        if (obj == null)
        {
            return;
        }
        obj.SetActive(false);
        m_txtTips = RkUICommonTools.GetChild(obj, "Txt")?.GetComponent<UiLabel>();
        m_btnLeft = RkUICommonTools.GetChild(obj, "BtnLeft");
        m_btnRight = RkUICommonTools.GetChild(obj, "BtnRight");
        if (m_btnLeft != null)
        {
            SetOnlyHandler(m_btnLeft, onLeft);
            (m_leftX, m_leftY, m_leftZ) = (m_btnLeft.Transform.LocalPosition.X, m_btnLeft.Transform.LocalPosition.Y, m_btnLeft.Transform.LocalPosition.Z);
        }
        if (m_btnRight != null)
        {
            SetOnlyHandler(m_btnRight, onRight);
            (m_rightX, m_rightY, m_rightZ) = (m_btnRight.Transform.LocalPosition.X, m_btnRight.Transform.LocalPosition.Y, m_btnRight.Transform.LocalPosition.Z);
        }
    }

    public void Open()
    {
        // The view calls Open on repeated refreshes, so a box already showing is left alone.
        if (m_go != null && !m_go.ActiveSelf)
        {
            m_go.SetActive(true);
        }
    }

    public void Close() => m_go?.SetActive(false);

    /// <summary>
    /// Arranges the box for the two states that use it; other states leave it as it was.
    /// </summary>
    public void SetState(UpdateState state)
    {
        switch (state)
        {
            case UpdateState.NoFreeSpace:
                m_btnLeft?.SetActive(false);
                if (m_btnRight != null)
                {
                    m_btnRight.SetActive(true);
                    // As the only button it moves to the middle: a template position of (120, -80,
                    // 0) becomes (0, -80, 0), with the height kept.
                    m_btnRight.Transform.LocalPosition = new Vector3(0f, m_rightY, 0f);
                }
                SetText(AppDefConfig.Instance.strTipsNoFreeSpace);
                break;
            case UpdateState.StartDownApp:
                if (m_btnLeft != null)
                {
                    m_btnLeft.SetActive(true);
                    m_btnLeft.Transform.LocalPosition = new Vector3(m_leftX, m_leftY, m_leftZ);
                }
                if (m_btnRight != null)
                {
                    m_btnRight.SetActive(true);
                    // Undoes the centring of the NoFreeSpace case, back to (120, -80, 0) in that
                    // example.
                    m_btnRight.Transform.LocalPosition = new Vector3(m_rightX, m_rightY, m_rightZ);
                }
                SetText(AppDefConfig.Instance.strTipsApp);
                break;
        }
    }

    private void SetText(string text)
    {
        if (m_txtTips != null)
        {
            m_txtTips.Text = text;
        }
    }

    private static void SetOnlyHandler(SceneObject button, Action handler)
    {
        var clicks = button.GetComponent<UiButton>() ?? button.AddComponent<UiButton>();
        // Without clearing first, loading the same button again would run its action twice per
        // click.
        clicks.OnClick.Clear();
        clicks.OnClick.Add(new UiEventCallback(handler));
    }
}

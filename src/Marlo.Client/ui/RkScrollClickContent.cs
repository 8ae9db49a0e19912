using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// A touch surface the size of a clipping panel: a widget with a 2D hit box that takes the panel's size
/// whenever it starts or comes back, so that a drag anywhere on the view reaches it.
/// </summary>
public class RkScrollClickContent : Component
{
    public UiPanel? panel;

    private UiWidget? m_widget;
    private HitBox2D? m_box;

    public int intPanelW => panel == null ? 0 : (int)panel.Width;

    public int intPanelH => panel == null ? 0 : (int)panel.Height;

    public void ReSetSize()
    {
        if (m_widget == null || m_box == null)
        {
            return;
        }
        if (panel == null)
        {
            Log.Warning("RkScrollClickContent: no panel to take the size of on " + SceneObject.Name);
            return;
        }
        m_widget.Width = intPanelW;
        m_widget.Height = intPanelH;
        m_box.Size = m_widget.LocalSize;
        var centre = m_widget.LocalCenter;
        m_box.Offset = new Vector2(centre.X, centre.Y);
    }

    protected override void OnCreate()
    {
        panel ??= Transform.Parent?.SceneObject.GetComponentInChildren<UiPanel>();
        m_widget = (UiWidget)RkUICommonTools.TryGetComponent(SceneObject, typeof(UiWidget));
        m_box = (HitBox2D)RkUICommonTools.TryGetComponent(SceneObject, typeof(HitBox2D));
    }

    protected override void OnEnabled() => ReSetSize();

    protected override void OnStart() => ReSetSize();
}

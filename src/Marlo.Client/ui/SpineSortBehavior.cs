using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// Puts a skeleton just above a toolkit widget in the UI's drawing order by telling its renderer the queue
/// to draw at (the widget's draw-call queue plus <see cref="addNum"/>). With a widget it follows that
/// widget's draw call only (a widget drawing nothing leaves the skeleton as it is); without one, the last
/// draw call of the panel.
/// </summary>
public class SpineSortBehavior : Component
{
    public UiWidget? widget;
    public int addNum = 1;
    public bool isAlwayUpdate;

    [NotCopied]
    public UiPanel? mPanel;
    [NotCopied]
    public UiDrawCall? m_drawCall;
    public SkeletonAnimator? m_renderer;

    private bool m_controllerMaterialByOut;

    /// <summary>Whether the skeleton draws with its own copies of its materials; written through to the renderer.</summary>
    public bool controllerMaterialByOut
    {
        get => m_controllerMaterialByOut;
        set
        {
            m_controllerMaterialByOut = value;
            if (UiSortLookup.Alive(m_renderer))
            {
                m_renderer!.controllerMaterialByOut = value;
            }
        }
    }

    public UiPanel? panel => mPanel;

    public static SpineSortBehavior Get(SceneObject go, SceneObject? parentObj, bool controllerMaterialByOut)
    {
        var sort = go.GetComponent<SpineSortBehavior>() ?? go.AddComponent<SpineSortBehavior>();
        sort.controllerMaterialByOut = controllerMaterialByOut;
        var above = parentObj?.Transform.Parent;
        if (above != null)
        {
            sort.widget = above.SceneObject.GetComponent<UiWidget>();
        }
        return sort;
    }

    public void Adjust()
    {
        if (!UiSortLookup.Alive(m_renderer))
        {
            return;
        }
        var call = FindDrawCall();
        if (call == null)
        {
            return;
        }
        m_drawCall = call;
        var queue = call.RenderQueue + addNum;
        if (!isAlwayUpdate && m_renderer!.renderQueue == queue)
        {
            return;
        }
        m_renderer!.needControllerRenderQueue = true;
        m_renderer.controllerMaterialByOut = m_controllerMaterialByOut;
        m_renderer.renderQueue = queue;
    }

    protected override void OnCreate()
    {
        m_renderer = GetComponent<SkeletonAnimator>();
        if (m_renderer == null)
        {
            Log.Error("SpineSortBehavior: no skeleton renderer on " + Name);
        }
        else
        {
            // At once, not only once a draw call is found: a clip applied meanwhile must meet the copies.
            m_renderer.controllerMaterialByOut = m_controllerMaterialByOut;
        }
        Adjust();
    }

    protected override void OnStart() => Adjust();

    protected override void OnEnabled() => Adjust();

    // After the frame's updates, once the panels have given out their queues.
    protected override void OnBeforeDraw() => Adjust();

    private UiDrawCall? FindDrawCall()
    {
        var followed = UiSortLookup.Alive(widget) ? widget : null;
        mPanel = UiSortLookup.PanelOf(mPanel, followed, Transform);
        return followed != null ? followed.DrawCall : mPanel?.LastDrawCall;
    }
}

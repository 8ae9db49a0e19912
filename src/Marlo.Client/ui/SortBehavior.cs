using Marlo.Engine;
using Marlo.Engine.Ui;

namespace Marlo.Core;

/// <summary>
/// Puts the renderers under its object (particles, meshes) just above a toolkit widget in the UI's drawing
/// order: their shared materials take the widget's draw-call queue plus <see cref="addNum"/>. Without a
/// widget of its own it follows the first widget on its object or above it, and without any widget (or
/// when the widget draws nothing) the last draw call of the panel. It re-applies after every frame's
/// updates, once the panels have given out their queues.
/// </summary>
public class SortBehavior : Component
{
    public UiWidget? widget;
    public int addNum = 1;
    public bool isAlwayUpdate;

    [NotCopied]
    public UiPanel? mPanel;
    [NotCopied]
    public UiDrawCall? m_drawCall;
    [NotCopied]
    public int m_lastRq;
    public Renderer[]? m_renderer;

    /// <summary>The panel whose draw calls it follows, once found.</summary>
    public UiPanel? panel => mPanel;

    /// <summary>Gets or adds the component on go; when parentObj has a parent, follows that parent's widget (none when it has none).</summary>
    public static SortBehavior Get(SceneObject go, SceneObject? parentObj)
    {
        var sort = go.GetComponent<SortBehavior>() ?? go.AddComponent<SortBehavior>();
        var above = parentObj?.Transform.Parent;
        if (above != null)
        {
            sort.widget = above.SceneObject.GetComponent<UiWidget>();
        }
        return sort;
    }

    public void Adjust()
    {
        if (m_renderer == null)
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
        if (!isAlwayUpdate && m_lastRq == queue)
        {
            return;
        }
        m_lastRq = queue;
        foreach (var r in m_renderer)
        {
            if (!UiSortLookup.Alive(r))
            {
                continue;
            }
            var shared = r.SharedMaterial;
            if (shared != null && shared.RenderQueue != m_lastRq)
            {
                shared.RenderQueue = m_lastRq;
            }
        }
    }

    protected override void OnCreate()
    {
        // An emitter below that has not been made yet still gets its renderer now, so it is among those followed.
        foreach (var emitter in SceneObject.GetComponentsInChildren<ParticleEmitter>(true))
        {
            emitter.SceneObject.GetOrAddComponent<ParticleRenderer>();
        }
        m_renderer = SceneObject.GetComponentsInChildren<Renderer>(true).ToArray();
    }

    protected override void OnEnabled()
    {
        Adjust();
        isAlwayUpdate = true;
    }

    protected override void OnDisabled() => m_lastRq = 0;

    protected override void OnBeforeDraw() => Adjust();

    private UiDrawCall? FindDrawCall()
    {
        var followed = UiSortLookup.Alive(widget) ? widget : RkUICommonTools.GetParentCom<UiWidget>(Transform);
        mPanel = UiSortLookup.PanelOf(mPanel, followed, Transform);
        return followed?.DrawCall ?? mPanel?.LastDrawCall;
    }
}

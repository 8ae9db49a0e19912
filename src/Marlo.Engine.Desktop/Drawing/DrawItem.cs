using Marlo.Engine.Ui;

namespace Marlo.Engine.Desktop;

/// <summary>One entry of a frame's draw list: a toolkit draw call or a renderer, at its render queue.</summary>
internal struct DrawItem
{
    public int Queue;

    /// <summary>Place in the order the items were gathered: it keeps equal queues in that order.</summary>
    public int Sequence;

    /// <summary>A renderer's sorting order among renderers of equal queues.</summary>
    public int Sorting;

    public UiDrawCall? Call;

    public Renderer? Renderer;
}

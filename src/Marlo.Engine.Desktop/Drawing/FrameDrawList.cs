using Marlo.Engine.Ui;

namespace Marlo.Engine.Desktop;

/// <summary>
/// Everything one frame draws, ordered by render queue; within a queue renderers come before toolkit draw
/// calls, renderers by sorting order and then as the world lists them, draw calls in panel order. The buffer
/// is kept from frame to frame, so a steady frame allocates nothing.
/// </summary>
internal sealed class FrameDrawList
{
    // A comparison delegate made once: sorting with a comparer struct boxes it and wraps it in a new
    // delegate on every call.
    private static readonly Comparison<DrawItem> ByQueue = Compare;
    private DrawItem[] _items = new DrawItem[256];

    public int Count { get; private set; }

    public ref DrawItem this[int index] => ref _items[index];

    public void Add(UiDrawCall call) => Add(new DrawItem { Queue = call.RenderQueue, Call = call });

    public void Add(Renderer renderer, int queue) => Add(new DrawItem { Queue = queue, Sorting = renderer.SortingOrder, Renderer = renderer });

    public void Sort() => _items.AsSpan(0, Count).Sort(ByQueue);

    /// <summary>Empties the list and drops its references, so nothing drawn is kept alive by it.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    private void Add(DrawItem item)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        item.Sequence = Count;
        _items[Count++] = item;
    }

    private static int Compare(DrawItem a, DrawItem b)
    {
        var c = a.Queue.CompareTo(b.Queue);
        if (c == 0)
        {
            // Renderers first: an effect one queue above its widget shares its queue with the toolkit's
            // next draw call, and must stay below it.
            c = (a.Call != null).CompareTo(b.Call != null);
        }
        if (c == 0)
        {
            c = a.Sorting.CompareTo(b.Sorting);
        }
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}

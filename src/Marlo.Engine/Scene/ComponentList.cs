/*
 * Holds components in the order added and lets a callback add or remove some while ForEach is
 * walking them. Passes may nest: _passDepth counts them, Remove blanks the slot, and the array is
 * closed up at once when no pass runs, or else when the outermost one ends, even by an exception.
 */
namespace Marlo.Engine;

/// <summary>
/// The components visited by one step of the loop. Removal during a pass leaves a hole that is
/// compacted after the pass; components added during a pass wait for the next one.
/// </summary>
internal sealed class ComponentList
{
    private Component?[] _items = new Component?[16];
    private int _count;
    private int _holes;
    private int _passDepth;

    public int Count => _count - _holes;

    public void Add(Component component)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_count++] = component;
    }

    public void Remove(Component component)
    {
        for (var i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_items[i], component))
            {
                _items[i] = null;
                _holes++;
                if (_passDepth == 0)
                {
                    Compact();
                }
                return;
            }
        }
    }

    public void ForEach(Action<Component> action) => ForEach(static (c, a) => a(c), action);

    public void ForEach<TState>(Action<Component, TState> action, TState state)
    {
        _passDepth++;
        try
        {
            // The end is fixed here, so a component added by the action is not visited, while
            // _items is read afresh each turn because Add may have replaced the array.
            var end = _count;
            for (var i = 0; i < end; i++)
            {
                var c = _items[i];
                if (c != null)
                {
                    action(c, state);
                }
            }
        }
        finally
        {
            _passDepth--;
            if (_passDepth == 0 && _holes > 0)
            {
                Compact();
            }
        }
    }

    private void Compact()
    {
        // Slides live entries down in order: [A, null, C] becomes [A, C] with a count of 2, and
        // the freed slot is cleared so it holds no reference.
        var write = 0;
        for (var read = 0; read < _count; read++)
        {
            if (_items[read] != null)
            {
                _items[write++] = _items[read];
            }
        }
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }
}

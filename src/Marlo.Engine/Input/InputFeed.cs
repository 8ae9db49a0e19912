using System.Numerics;
using System.Text;

namespace Marlo.Engine;

/// <summary>
/// What a window backend reads from its window between frames, handed to the world's <see cref="InputState"/>
/// at the start of each frame. The backend may read many times per frame. A button or key that goes down
/// and up again between two frames still reaches the game: down in one frame (where the pointer was when it
/// went down), up in the next, so a quick click is never lost.
/// </summary>
public sealed class InputFeed
{
    // A click longer than this behind is not worth replaying: the player has moved on.
    private const int MaxPending = 32;

    private readonly Queue<(bool Held, Vector2 Position)>[] _buttons = { new(), new(), new() };
    private readonly bool[] _buttonSeen = new bool[3];
    private readonly bool[] _buttonApplied = new bool[3];
    private readonly Dictionary<Key, Queue<bool>> _keys = new();
    private readonly HashSet<Key> _keySeen = new();
    private readonly HashSet<Key> _keyApplied = new();
    private readonly StringBuilder _typed = new();
    private float _wheel;

    /// <summary>The pointer in screen pixels, origin bottom-left and y up, as the input state counts.</summary>
    public Vector2 Pointer { get; private set; }

    /// <summary>
    /// The pointer as the window reports it: pixels from the window's top-left corner, y down, in a window
    /// <paramref name="windowHeight"/> pixels high.
    /// </summary>
    public void SetPointer(Vector2 windowPixel, int windowHeight) => Pointer = new Vector2(windowPixel.X, windowHeight - windowPixel.Y);

    /// <summary>A mouse button's state now (0 left, 1 right, 2 middle).</summary>
    public void SetButton(int button, bool held)
    {
        if (_buttonSeen[button] == held)
        {
            return;
        }
        _buttonSeen[button] = held;
        var queue = _buttons[button];
        queue.Enqueue((held, Pointer));
        while (queue.Count > MaxPending)
        {
            queue.Dequeue();
        }
    }

    public void SetKey(Key key, bool held)
    {
        if (_keySeen.Contains(key) == held)
        {
            return;
        }
        if (held)
        {
            _keySeen.Add(key);
        }
        else
        {
            _keySeen.Remove(key);
        }
        if (!_keys.TryGetValue(key, out var queue))
        {
            _keys[key] = queue = new Queue<bool>();
        }
        queue.Enqueue(held);
        while (queue.Count > MaxPending)
        {
            queue.Dequeue();
        }
    }

    /// <summary>Wheel movement read since the last frame, positive away from the player.</summary>
    public void AddWheel(float amount) => _wheel += amount;

    public void AddText(string text) => _typed.Append(text);

    /// <summary>
    /// Gives the input state this frame's input: at most one change per button and key, the pointer where
    /// the applied button change happened (else where it is now), the wheel and text read since the last frame.
    /// </summary>
    public void Apply(InputState input)
    {
        var position = Pointer;
        for (var b = 0; b < _buttons.Length; b++)
        {
            if (_buttons[b].TryDequeue(out var change))
            {
                _buttonApplied[b] = change.Held;
                position = change.Position;
            }
            input.SetMouseButton(b, _buttonApplied[b]);
        }
        input.MousePosition = position;
        foreach (var (key, queue) in _keys)
        {
            if (queue.TryDequeue(out var held))
            {
                if (held)
                {
                    _keyApplied.Add(key);
                }
                else
                {
                    _keyApplied.Remove(key);
                }
            }
            input.SetKey(key, _keyApplied.Contains(key));
        }
        input.MouseScroll = _wheel;
        _wheel = 0;
        input.TextInput = _typed.Length == 0 ? string.Empty : _typed.ToString();
        _typed.Clear();
    }
}

using System.Numerics;

namespace Marlo.Engine;

/// <summary>
/// What the player did this frame: the window backend fills it before each frame through an
/// <see cref="InputFeed"/> (tests of the pointer path do the same), other tests set it directly.
/// Screen positions are pixels with the origin at the bottom-left and y up.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _down = new bool[3];
    private readonly bool[] _up = new bool[3];
    private readonly HashSet<Key> _keysDown = new();
    private readonly HashSet<Key> _keysHeld = new();

    public Vector2 MousePosition { get; set; }

    /// <summary>Wheel movement this frame, positive away from the player.</summary>
    public float MouseScroll { get; set; }

    /// <summary>Real touches (empty with a mouse); the mouse itself is touch 0 for the toolkit.</summary>
    public List<TouchPoint> Touches { get; } = new();

    public int TouchCount => Touches.Count;

    /// <summary>Characters typed this frame.</summary>
    public string TextInput { get; set; } = string.Empty;

    public bool MouseHeld(int button) => _held[button];

    public bool MouseDown(int button) => _down[button];

    public bool MouseUp(int button) => _up[button];

    public bool KeyDown(Key key) => _keysDown.Contains(key);

    public bool KeyHeld(Key key) => _keysHeld.Contains(key);

    /// <summary>Sets a mouse button's state; down and up edges are derived from the previous held state.</summary>
    public void SetMouseButton(int button, bool held)
    {
        _down[button] = held && !_held[button];
        _up[button] = !held && _held[button];
        _held[button] = held;
    }

    public void SetKey(Key key, bool held)
    {
        if (held && !_keysHeld.Contains(key))
        {
            _keysDown.Add(key);
        }
        if (held)
        {
            _keysHeld.Add(key);
        }
        else
        {
            _keysHeld.Remove(key);
        }
    }

    /// <summary>Forgets this frame's edges (key presses, typed text, wheel); held states stay.</summary>
    public void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        _keysDown.Clear();
        TextInput = string.Empty;
        MouseScroll = 0;
    }
}

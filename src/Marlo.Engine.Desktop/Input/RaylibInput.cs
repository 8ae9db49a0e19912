using System.Text;
using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>
/// Reads the window's mouse, keys and typed text into an <see cref="InputFeed"/>. The window reads after
/// every event poll, several times per frame, because each poll forgets what the one before saw: a press
/// and release inside one poll interval would otherwise never reach the game.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey From, Key To)[] Keys =
    {
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.F1, Key.F1), (KeyboardKey.F2, Key.F2),
        (KeyboardKey.F5, Key.F5), (KeyboardKey.F12, Key.F12), (KeyboardKey.V, Key.V), (KeyboardKey.C, Key.C), (KeyboardKey.B, Key.B),
        (KeyboardKey.LeftControl, Key.Control),
    };

    private readonly StringBuilder _typed = new();
    private readonly HashSet<KeyboardKey> _pressed = new();

    public InputFeed Feed { get; } = new();

    /// <summary>Takes what the last event poll saw.</summary>
    public void Read()
    {
        Feed.SetPointer(Raylib.GetMousePosition(), Raylib.GetScreenHeight());
        // Every change in order first: a press and release inside one poll would leave the state unchanged.
        while (ButtonEventHook.TryTake(out var button, out var held))
        {
            Feed.SetButton(button, held);
        }
        Feed.SetButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        Feed.SetButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Feed.SetButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        Feed.AddWheel(Raylib.GetMouseWheelMove());
        // A key pressed and let go again inside one poll is no longer down, but the press queue has it: the
        // feed gets the press before the state, so it plays out as a press and a release on two frames.
        _pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed())
        {
            _pressed.Add((KeyboardKey)k);
        }
        foreach (var (from, to) in Keys)
        {
            if (_pressed.Contains(from))
            {
                Feed.SetKey(to, true);
            }
            Feed.SetKey(to, Raylib.IsKeyDown(from) || (to == Key.Control && Raylib.IsKeyDown(KeyboardKey.RightControl)));
        }
        _typed.Clear();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            _typed.Append(char.ConvertFromUtf32(c));
        }
        if (_typed.Length > 0)
        {
            Feed.AddText(_typed.ToString());
        }
    }

    /// <summary>Polls the window's events and reads them.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Read();
    }
}

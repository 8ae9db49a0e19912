using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>Copies the window's mouse, keys and typed text into the world's input state before each frame.</summary>
internal static class RaylibInput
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

    private static readonly StringBuilder Typed = new();
    private static readonly HashSet<KeyboardKey> Pressed = new();

    public static void Poll(InputState input, int screenHeight)
    {
        var m = Raylib.GetMousePosition();
        // The toolkit counts y upwards from the bottom edge.
        input.MousePosition = new Vector2(m.X, screenHeight - m.Y);
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.MouseScroll = Raylib.GetMouseWheelMove();
        // A key pressed and let go again between two frames is no longer down when the frame looks, but
        // the press queue has it: it counts as held for this one frame, so the press is not lost.
        Pressed.Clear();
        for (var k = Raylib.GetKeyPressed(); k > 0; k = Raylib.GetKeyPressed())
        {
            Pressed.Add((KeyboardKey)k);
        }
        foreach (var (from, to) in Keys)
        {
            input.SetKey(to, Raylib.IsKeyDown(from) || Pressed.Contains(from) || (to == Key.Control && Raylib.IsKeyDown(KeyboardKey.RightControl)));
        }
        Typed.Clear();
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            Typed.Append(char.ConvertFromUtf32(c));
        }
        input.TextInput = Typed.Length == 0 ? string.Empty : Typed.ToString();
    }
}

/*
 * Reads the current world's InputState, looked up on each call, or a shared one when no world is
 * current.
 */
using System.Numerics;

namespace Marlo.Engine;

/// <summary>The current world's input.</summary>
public static class InputInfo
{
    private static readonly InputState Fallback = new();

    public static InputState State => World.Current?.Input ?? Fallback;

    public static Vector2 MousePosition => State.MousePosition;

    public static int TouchCount => State.TouchCount;

    public static IReadOnlyList<TouchPoint> Touches => State.Touches;

    /// <summary>
    /// The index is a position in this frame's list, not a FingerId; outside 0 to TouchCount - 1 it
    /// throws.
    /// </summary>
    public static TouchPoint GetTouch(int index) => State.Touches[index];

    /// <summary>
    /// Buttons run from 0 to 2; another number throws.
    /// </summary>
    public static bool GetMouseButton(int button) => State.MouseHeld(button);

    public static bool GetMouseButtonDown(int button) => State.MouseDown(button);

    public static bool GetMouseButtonUp(int button) => State.MouseUp(button);

    public static bool GetKeyDown(Key key) => State.KeyDown(key);

    public static string InputString => State.TextInput;
}

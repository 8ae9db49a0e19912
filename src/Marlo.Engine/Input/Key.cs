namespace Marlo.Engine;

/// <summary>The keys the game and the text inputs react to.</summary>
public enum Key
{
    None = 0,
    Backspace,
    Delete,
    Enter,
    Escape,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    F1,
    F2,
    F5,
    F12,
    Control,
    V,
    C,
    B,
}

namespace Wishreel.Platform.Input;

/// <summary>Keys the app and its widgets listen to. Escape is the back key.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Tab,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Space,
    PageUp,
    PageDown,
    F11,
    Shift,
    Control,
    V,
    C,
    A,
    X,
    Z,
    Y,
}

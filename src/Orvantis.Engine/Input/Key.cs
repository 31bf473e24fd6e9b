/*
 * Names the keys, modifier bits and mouse buttons that InputEvent carries and InputState folds
 * into per-frame state.
 */
namespace Orvantis.Engine.Input;

/// <summary>Keys the client reads. Values are the engine's own; backends map to them.</summary>
public enum Key
{
    None = 0,
    /// <summary>
    /// Values count on from None, so A is 1 and Alpha0 is 27; inserting a key shifts those after
    /// it.
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape, Enter, KeypadEnter, Tab, Backspace, Delete, Insert, Space,
    Left, Right, Up, Down, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, LeftSuper, RightSuper,
    Minus, Equal, Comma, Period, Slash, Backslash, Semicolon, Apostrophe, LeftBracket, RightBracket, Grave,
}

/// <summary>
/// One bit each, so Shift with Alt is 5.
/// </summary>
[Flags]
public enum Modifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
    Super = 8,
}

public enum MouseButton
{
    /// <summary>
    /// InputState indexes three-element arrays with these values.
    /// </summary>
    Left = 0,
    Right = 1,
    Middle = 2,
}

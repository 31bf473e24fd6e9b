using System.Numerics;

namespace Orvantis.Engine.Input;

public enum InputEventKind
{
    MouseMove,
    MouseDown,
    MouseUp,
    Wheel,
    KeyDown,
    KeyRepeat,
    KeyUp,
    Char,
    TouchDown,
    TouchMove,
    TouchUp,
}

/// <summary>
/// One input event in arrival order. Positions are screen pixels with the origin at the top left
/// (the GUI's convention); <see cref="InputState.MousePositionBottomLeft"/> gives the other one.
/// </summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    Vector2 Position,
    MouseButton Button = MouseButton.Left,
    Key Key = Key.None,
    char Char = '\0',
    Vector2 Delta = default,
    int TouchId = -1,
    Modifiers Modifiers = Modifiers.None)
{
    public bool IsMouse => Kind is InputEventKind.MouseMove or InputEventKind.MouseDown or InputEventKind.MouseUp or InputEventKind.Wheel;

    public bool IsKey => Kind is InputEventKind.KeyDown or InputEventKind.KeyRepeat or InputEventKind.KeyUp or InputEventKind.Char;

    public bool IsTouch => Kind is InputEventKind.TouchDown or InputEventKind.TouchMove or InputEventKind.TouchUp;
}

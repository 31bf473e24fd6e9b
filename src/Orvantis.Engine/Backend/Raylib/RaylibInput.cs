using System.Numerics;
using Orvantis.Engine.Input;
using RL = Raylib_cs.Raylib;
using RKey = Raylib_cs.KeyboardKey;
using RButton = Raylib_cs.MouseButton;

namespace Orvantis.Engine.Backend.Raylib;

/// <summary>
/// Turns raylib's polled state into events. Raylib only keeps the state at each poll, so a press
/// and release between two polls would vanish: the backend polls every couple of milliseconds
/// while it waits for the next frame and samples after every poll. Key presses and typed
/// characters come from raylib's queues, which keep everything that arrived in between.
/// </summary>
internal sealed class RaylibInput
{
    private readonly List<InputEvent> _pending = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly HashSet<Key> _held = new();
    private readonly List<Key> _released = new();
    private Vector2 _mouse = new(float.NaN, float.NaN);

    /// <summary>
    /// The player asked the window to close. Raylib's flag holds only until its next poll, and the
    /// backend polls many times a frame, so it is kept here until the host has answered it.
    /// </summary>
    public bool CloseAsked { get; set; }

    /// <summary>
    /// Reads the state raylib holds since its last poll. The wheel is movement, not a state: raylib
    /// keeps the last poll's turn until it polls again, so it is read only right after a poll
    /// (<paramref name="afterPoll"/>); read again before the next poll, each notch would count twice.
    /// </summary>
    public void Sample(bool afterPoll = true)
    {
        // Alt+F4 is a hotkey of the game: where the window system turns it into a close request,
        // that request is dropped. The close button still closes.
        if (RL.WindowShouldClose() && !AltF4Held()) CloseAsked = true;
        var mods = Modifiers();
        var pos = RL.GetMousePosition();
        if (pos != _mouse)
        {
            _mouse = pos;
            _pending.Add(new InputEvent(InputEventKind.MouseMove, pos, Modifiers: mods));
        }
        for (int b = 0; b < 3; b++)
        {
            bool down = RL.IsMouseButtonDown((RButton)b);
            if (down == _buttons[b]) continue;
            _buttons[b] = down;
            _pending.Add(new InputEvent(down ? InputEventKind.MouseDown : InputEventKind.MouseUp, pos, (MouseButton)b, Modifiers: mods));
        }
        var wheel = afterPoll ? RL.GetMouseWheelMoveV() : Vector2.Zero;
        if (wheel != Vector2.Zero) _pending.Add(new InputEvent(InputEventKind.Wheel, pos, Delta: wheel, Modifiers: mods));

        for (int k = RL.GetKeyPressed(); k != 0; k = RL.GetKeyPressed())
        {
            var key = RaylibKeys.ToKey((RKey)k);
            if (key == Key.None) continue;
            _held.Add(key);
            _pending.Add(new InputEvent(InputEventKind.KeyDown, pos, Key: key, Modifiers: mods));
        }
        _released.Clear();
        foreach (var key in _held)
        {
            var rk = RaylibKeys.ToRaylib(key);
            if (!RL.IsKeyDown(rk)) _released.Add(key);
            else if (RL.IsKeyPressedRepeat(rk)) _pending.Add(new InputEvent(InputEventKind.KeyRepeat, pos, Key: key, Modifiers: mods));
        }
        foreach (var key in _released)
        {
            _held.Remove(key);
            _pending.Add(new InputEvent(InputEventKind.KeyUp, pos, Key: key, Modifiers: mods));
        }
        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            foreach (char ch in char.ConvertFromUtf32(c))
                _pending.Add(new InputEvent(InputEventKind.Char, pos, Char: ch, Modifiers: mods));
        }
    }

    public void Drain(List<InputEvent> into)
    {
        into.AddRange(_pending);
        _pending.Clear();
    }

    private static bool AltF4Held() =>
        (RL.IsKeyDown(RKey.LeftAlt) || RL.IsKeyDown(RKey.RightAlt)) && (RL.IsKeyDown(RKey.F4) || RL.IsKeyPressed(RKey.F4));

    private static Modifiers Modifiers()
    {
        var m = Input.Modifiers.None;
        if (RL.IsKeyDown(RKey.LeftShift) || RL.IsKeyDown(RKey.RightShift)) m |= Input.Modifiers.Shift;
        if (RL.IsKeyDown(RKey.LeftControl) || RL.IsKeyDown(RKey.RightControl)) m |= Input.Modifiers.Control;
        if (RL.IsKeyDown(RKey.LeftAlt) || RL.IsKeyDown(RKey.RightAlt)) m |= Input.Modifiers.Alt;
        if (RL.IsKeyDown(RKey.LeftSuper) || RL.IsKeyDown(RKey.RightSuper)) m |= Input.Modifiers.Super;
        return m;
    }
}

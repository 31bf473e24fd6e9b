using System.Numerics;
using Orvantis.Engine.Input;

namespace Orvantis.Engine.Gui;

public sealed partial class GuiContext
{
    private const double DoubleClickSeconds = 0.3;

    private double _lastClickTime = double.NegativeInfinity;
    private Vector2 _lastClickPos;
    private int _clickCount;
    private bool _buttonHeld;
    private int _primaryTouch = -1;

    // The first finger's last place: a pass between its moves puts the event back at the mouse
    // pointer, which a touch need not move, so a drag's movement is measured from here.
    private Vector2 _primaryAt;

    /// <summary>
    /// Turns the input event at <paramref name="i"/> into the GUI event; false for events the GUI has
    /// no pass for. Runs of pointer moves collapse into one pass (the GUI only needs where they end),
    /// and the first finger on a touch screen acts as the left mouse button.
    /// </summary>
    private bool ToGui(IReadOnlyList<InputEvent> events, ref int i)
    {
        var input = events[i];
        var e = Event;
        e.Modifiers = input.Modifiers;
        e.Character = '\0';
        e.KeyCode = Key.None;
        e.ScreenDelta = Vector2.Zero;
        switch (input.Kind)
        {
            case InputEventKind.MouseDown:
                Press(input.Position, input.Button);
                return true;
            case InputEventKind.MouseUp:
                Release(input.Position, input.Button);
                return true;
            case InputEventKind.MouseMove:
                Move(events, ref i, input.Position);
                return true;
            case InputEventKind.Wheel:
                // GUI scrolling counts down as positive, the wheel counts away from the player as positive.
                e.Type = GuiEventType.ScrollWheel;
                e.ScreenPosition = input.Position;
                e.ScreenDelta = new Vector2(input.Delta.X, -input.Delta.Y);
                return true;
            case InputEventKind.KeyDown:
            case InputEventKind.KeyRepeat:
                e.Type = GuiEventType.KeyDown;
                e.KeyCode = input.Key;
                return true;
            case InputEventKind.KeyUp:
                e.Type = GuiEventType.KeyUp;
                e.KeyCode = input.Key;
                return true;
            case InputEventKind.Char:
                e.Type = GuiEventType.KeyDown;
                e.Character = input.Char;
                return true;
            case InputEventKind.TouchDown when _primaryTouch < 0 && !_buttonHeld:
                _primaryTouch = input.TouchId;
                _primaryAt = input.Position;
                Press(input.Position, MouseButton.Left);
                return true;
            case InputEventKind.TouchMove when input.TouchId == _primaryTouch:
                e.Type = GuiEventType.MouseDrag;
                e.ScreenDelta = input.Position - _primaryAt;
                e.ScreenPosition = _primaryAt = input.Position;
                return true;
            case InputEventKind.TouchUp when input.TouchId == _primaryTouch:
                _primaryTouch = -1;
                Release(input.Position, MouseButton.Left);
                return true;
            default:
                return false;
        }
    }

    private void Press(Vector2 at, MouseButton button)
    {
        var e = Event;
        double now = _host.Time.UnscaledTime;
        bool again = now - _lastClickTime <= DoubleClickSeconds && Vector2.Distance(at, _lastClickPos) <= 4;
        _clickCount = again ? _clickCount + 1 : 1;
        _lastClickTime = now;
        _lastClickPos = at;
        e.ClickCount = _clickCount;
        e.Type = GuiEventType.MouseDown;
        e.Button = button;
        e.ScreenPosition = at;
        _buttonHeld = true;
    }

    private void Release(Vector2 at, MouseButton button)
    {
        var e = Event;
        e.Type = GuiEventType.MouseUp;
        e.Button = button;
        e.ScreenPosition = at;
        _buttonHeld = false;
    }

    private void Move(IReadOnlyList<InputEvent> events, ref int i, Vector2 to)
    {
        var e = Event;
        var from = e.ScreenPosition;
        while (i + 1 < events.Count && events[i + 1].Kind == InputEventKind.MouseMove)
        {
            i++;
            to = events[i].Position;
        }
        e.Type = _buttonHeld ? GuiEventType.MouseDrag : GuiEventType.MouseMove;
        e.ScreenDelta = to - from;
        e.ScreenPosition = to;
    }
}

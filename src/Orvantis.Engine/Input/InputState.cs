using System.Numerics;

namespace Orvantis.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended }

/// <summary>One finger on the screen this frame.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, TouchPhase Phase);

/// <summary>
/// The input of one frame: the events that arrived since the last frame, in order, and the state
/// they leave behind. A press and a release inside one frame both count (down and up this frame).
/// </summary>
public sealed class InputState
{
    private readonly List<InputEvent> _events = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _up = new();
    private readonly HashSet<Key> _repeat = new();
    private readonly bool[] _buttonHeld = new bool[3];
    private readonly bool[] _buttonDown = new bool[3];
    private readonly bool[] _buttonUp = new bool[3];
    private readonly List<Touch> _touches = new();
    private readonly Dictionary<int, Vector2> _fingers = new();
    private readonly System.Text.StringBuilder _typed = new();
    private readonly Dictionary<int, Vector2> _fingersBefore = new();
    private readonly HashSet<int> _began = new();
    private readonly HashSet<int> _ended = new();

    public IReadOnlyList<InputEvent> Events => _events;

    /// <summary>Pointer position in screen pixels, origin top left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>The screen height the bottom-left position is measured against.</summary>
    public int ScreenHeight { get; private set; }

    /// <summary>Pointer position in screen pixels, origin bottom left.</summary>
    public Vector2 MousePositionBottomLeft => new(MousePosition.X, ScreenHeight - MousePosition.Y);

    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame; positive is away from the player.</summary>
    public float WheelDelta { get; private set; }

    public Modifiers Modifiers { get; private set; }

    public bool Shift => (Modifiers & Modifiers.Shift) != 0;
    public bool Control => (Modifiers & Modifiers.Control) != 0;
    public bool Alt => (Modifiers & Modifiers.Alt) != 0;

    /// <summary>Text typed this frame, in order.</summary>
    public string TypedText => _typed.ToString();

    /// <summary>Fingers in the order they touched, with this frame's movement.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    public bool AnyKey => _held.Count > 0 || _down.Count > 0 || Array.IndexOf(_buttonHeld, true) >= 0 || Array.IndexOf(_buttonDown, true) >= 0;

    public bool GetKey(Key key) => _held.Contains(key) || _down.Contains(key);

    public bool GetKeyDown(Key key) => _down.Contains(key);

    public bool GetKeyUp(Key key) => _up.Contains(key);

    /// <summary>Pressed this frame, or repeated by holding it.</summary>
    public bool GetKeyDownOrRepeat(Key key) => _down.Contains(key) || _repeat.Contains(key);

    public bool GetMouseButton(MouseButton b) => _buttonHeld[(int)b] || _buttonDown[(int)b];

    public bool GetMouseButtonDown(MouseButton b) => _buttonDown[(int)b];

    public bool GetMouseButtonUp(MouseButton b) => _buttonUp[(int)b];

    /// <summary>Folds this frame's events into the state. Called by the host once per frame.</summary>
    public void BeginFrame(IReadOnlyList<InputEvent> events, int screenHeight)
    {
        ScreenHeight = screenHeight;
        _events.Clear();
        _events.AddRange(events);
        _down.Clear();
        _up.Clear();
        _repeat.Clear();
        Array.Clear(_buttonDown);
        Array.Clear(_buttonUp);
        _typed.Clear();
        WheelDelta = 0;
        var before = MousePosition;
        _fingersBefore.Clear();
        foreach (var (id, pos) in _fingers) _fingersBefore[id] = pos;
        var fingersBefore = _fingersBefore;
        var ended = _ended;
        var began = _began;
        ended.Clear();
        began.Clear();

        foreach (var e in events)
        {
            Modifiers = e.Modifiers;
            switch (e.Kind)
            {
                case InputEventKind.MouseMove:
                    MousePosition = e.Position;
                    break;
                case InputEventKind.MouseDown:
                    MousePosition = e.Position;
                    _buttonDown[(int)e.Button] = true;
                    _buttonHeld[(int)e.Button] = true;
                    break;
                case InputEventKind.MouseUp:
                    MousePosition = e.Position;
                    _buttonUp[(int)e.Button] = true;
                    _buttonHeld[(int)e.Button] = false;
                    break;
                case InputEventKind.Wheel:
                    WheelDelta += e.Delta.Y;
                    break;
                case InputEventKind.KeyDown:
                    _down.Add(e.Key);
                    _held.Add(e.Key);
                    break;
                case InputEventKind.KeyRepeat:
                    _repeat.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    _up.Add(e.Key);
                    _held.Remove(e.Key);
                    break;
                case InputEventKind.Char:
                    _typed.Append(e.Char);
                    break;
                case InputEventKind.TouchDown:
                    _fingers[e.TouchId] = e.Position;
                    began.Add(e.TouchId);
                    break;
                case InputEventKind.TouchMove:
                    _fingers[e.TouchId] = e.Position;
                    break;
                case InputEventKind.TouchUp:
                    _fingers[e.TouchId] = e.Position;
                    ended.Add(e.TouchId);
                    break;
            }
        }
        MouseDelta = MousePosition - before;

        _touches.Clear();
        foreach (var (id, pos) in _fingers)
        {
            var delta = fingersBefore.TryGetValue(id, out var old) ? pos - old : Vector2.Zero;
            var phase = began.Contains(id) ? TouchPhase.Began
                : ended.Contains(id) ? TouchPhase.Ended
                : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
            _touches.Add(new Touch(id, pos, began.Contains(id) ? Vector2.Zero : delta, phase));
        }
        foreach (int id in ended) _fingers.Remove(id);
    }
}

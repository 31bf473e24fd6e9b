using System.Numerics;
using Orvantis.Engine.Input;

namespace Orvantis.Engine.Gui;

public enum GuiEventType
{
    Layout,
    MouseDown,
    MouseUp,
    MouseMove,
    MouseDrag,
    ScrollWheel,
    KeyDown,
    KeyUp,
    Repaint,
    /// <summary>An event a control has consumed; later code sees it as nothing.</summary>
    Used,
}

/// <summary>
/// The event of the current immediate-mode GUI pass. The host runs a Layout pass, one pass per
/// input event of the frame and a Repaint pass, calling every behaviour's OnGui in each.
/// <see cref="MousePosition"/> is in GUI units: screen pixels through the inverse of the GUI
/// matrix, y down, relative to the window, group or area the code runs in. Code may rewrite any
/// field and run its own input handling again.
/// </summary>
public sealed class GuiEvent
{
    [ThreadStatic] private static GuiEvent? _current;

    private Vector2 _screen;
    private Vector2 _screenDelta;
    private Matrix3x2 _toScreen = Matrix3x2.Identity;
    private Matrix3x2 _fromScreen = Matrix3x2.Identity;
    private Vector2 _origin;
    private float _scale = 1;

    public GuiEventType Type { get; set; }

    /// <summary>
    /// What this pass is for, whatever code did to <see cref="Type"/> since: a press a window used
    /// is still a press here (a menu that closes on any press elsewhere looks at this).
    /// </summary>
    public GuiEventType PassType { get; internal set; }

    /// <summary>The pointer in local GUI units (see the class summary).</summary>
    public Vector2 MousePosition
    {
        get => Vector2.Transform(_screen, _fromScreen) - _origin;
        set => _screen = Vector2.Transform(value + _origin, _toScreen);
    }

    /// <summary>The pointer in screen pixels, origin top left.</summary>
    public Vector2 ScreenPosition
    {
        get => _screen;
        set => _screen = value;
    }

    /// <summary>Drag movement in GUI units; scroll wheel steps (positive = down) are not scaled.</summary>
    public Vector2 Delta
    {
        get => Type == GuiEventType.ScrollWheel ? _screenDelta : _screenDelta / _scale;
        set => _screenDelta = Type == GuiEventType.ScrollWheel ? value : value * _scale;
    }

    public MouseButton Button { get; set; }
    public Key KeyCode { get; set; }
    public char Character { get; set; }
    public Modifiers Modifiers { get; set; }
    public int ClickCount { get; set; }

    public bool Shift => (Modifiers & Modifiers.Shift) != 0;
    public bool Control => (Modifiers & Modifiers.Control) != 0;
    public bool Alt => (Modifiers & Modifiers.Alt) != 0;
    public bool IsMouse => Type is GuiEventType.MouseDown or GuiEventType.MouseUp or GuiEventType.MouseMove or GuiEventType.MouseDrag or GuiEventType.ScrollWheel;
    public bool IsKey => Type is GuiEventType.KeyDown or GuiEventType.KeyUp;

    /// <summary>The event being handled on this thread, or null outside a GUI pass.</summary>
    public static GuiEvent? Current
    {
        get => _current;
        set => _current = value;
    }

    public void Use() => Type = GuiEventType.Used;

    /// <summary>Sets the space <see cref="MousePosition"/> is read in: the GUI matrix and the local origin in GUI units.</summary>
    internal void SetSpace(in Matrix3x2 matrix, in Matrix3x2 inverse, Vector2 origin, float scale)
    {
        _toScreen = matrix;
        _fromScreen = inverse;
        _origin = origin;
        _scale = scale <= 0 ? 1 : scale;
    }

    internal Vector2 ScreenDelta
    {
        get => _screenDelta;
        set => _screenDelta = value;
    }

    public override string ToString() => $"{Type} at {MousePosition}";
}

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
/// Positions are screen pixels, origin top left.
/// </summary>
public sealed class GuiEvent
{
    [ThreadStatic] private static GuiEvent? _current;

    public GuiEventType Type { get; set; }
    public Vector2 MousePosition { get; set; }
    public Vector2 Delta { get; set; }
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

    public override string ToString() => $"{Type} at {MousePosition}";
}

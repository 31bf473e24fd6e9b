using System.Numerics;
using Orvantis.Engine.Input;

namespace Orvantis.Engine.Ui;

/// <summary>
/// One pointer's state as the dispatcher tracks it. Positions are screen pixels with the origin at
/// the bottom left (y up), as elements' world corners are.
/// </summary>
public sealed class PointerEventData
{
    public const int MouseLeftId = -1;
    public const int MouseRightId = -2;
    public const int MouseMiddleId = -3;

    internal readonly List<UiElement> Hovered = new();

    internal PointerEventData(int id, MouseButton button)
    {
        PointerId = id;
        Button = button;
    }

    /// <summary>Mouse buttons are negative (left −1, right −2, middle −3); touches count from 0.</summary>
    public int PointerId { get; }

    public bool IsMouse => PointerId < 0;

    public MouseButton Button { get; }

    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event of this pointer, in screen pixels (y up).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Wheel movement of a scroll event; y positive away from the player.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Whether releasing will click; a behaviour may clear it to swallow the click.</summary>
    public bool EligibleForClick { get; set; }

    public bool Dragging { get; internal set; }

    /// <summary>A slider clears it on press so that dragging starts without the threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public int ClickCount { get; internal set; }

    internal double ClickTime { get; set; } = double.NegativeInfinity;

    /// <summary>The element under the pointer (the top-most pointer target).</summary>
    public UiElement? PointerEnter { get; internal set; }

    /// <summary>The element that took the press (its down or click handler).</summary>
    public UiElement? PointerPress { get; internal set; }

    internal UiElement? LastPress { get; set; }

    /// <summary>The element hit by the press, before bubbling.</summary>
    public UiElement? RawPointerPress { get; internal set; }

    /// <summary>The element that takes this press's drag events.</summary>
    public UiElement? PointerDrag { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>The elements under the pointer that have been sent an enter, outermost first.</summary>
    public IReadOnlyList<UiElement> HoveredElements => Hovered;

    /// <summary>Always null: every canvas is an overlay, so conversions need no camera.</summary>
    public object? PressEventCamera => null;
}

using System.Numerics;
using Orvantis.Engine.Input;

namespace Orvantis.Engine.Ui;

/// <summary>
/// The one dispatcher of pointer and key events. Each frame it replays the frame's input events in
/// order: the raycast finds the top-most pointer target (highest canvas first, masks honoured),
/// enter and exit follow the hover chain, presses, releases, clicks and drags go to the nearest
/// element that handles them, the wheel scrolls what is under the mouse, and keys go to the
/// selected element.
/// </summary>
public sealed partial class EventSystem
{
    private const double DoubleClickSeconds = 0.3;

    private readonly UiSystem _ui;
    private readonly PointerEventData[] _mouse;
    private readonly Dictionary<int, PointerEventData> _touches = new();
    private bool _mouseSeen;
    private int _hoverVersion = -1;

    internal EventSystem(UiSystem ui)
    {
        _ui = ui;
        _mouse =
        [
            new PointerEventData(PointerEventData.MouseLeftId, MouseButton.Left),
            new PointerEventData(PointerEventData.MouseRightId, MouseButton.Right),
            new PointerEventData(PointerEventData.MouseMiddleId, MouseButton.Middle),
        ];
    }

    /// <summary>Pixels a press must travel before it becomes a drag.</summary>
    public float PixelDragThreshold { get; set; } = 10;

    /// <summary>The selected element (a pressed control, the focused input field), or null.</summary>
    public UiElement? CurrentSelected { get; private set; }

    /// <summary>The selected element's input field when it has the keyboard, else null.</summary>
    public InputField? FocusedInputField => CurrentSelected is { } e && UiElement.Exists(e) && e.GetComponent<InputField>() is { IsFocused: true } f ? f : null;

    /// <summary>The mouse's left-button pointer (hover follows it).</summary>
    public PointerEventData Mouse => _mouse[0];

    /// <summary>Whether the pointer (the mouse by default) is over a pointer target of some canvas.</summary>
    public bool IsPointerOverElement(int pointerId = PointerEventData.MouseLeftId)
    {
        // Asked from the frame's updates, before this frame's dispatch: look where the mouse is now.
        if (pointerId < 0) return (_mouseSeen || AnyMouseEvent()) && Raycast(_ui.Host.Input.MousePositionBottomLeft) != null;
        return _touches.TryGetValue(pointerId, out var t) && UiElement.Exists(t.PointerEnter);
    }

    /// <summary>Makes an element the selected one, telling the old one it lost the selection.</summary>
    public void SetSelected(UiElement? element)
    {
        if (element == CurrentSelected) return;
        var old = CurrentSelected;
        CurrentSelected = element;
        if (old != null) Execute<IDeselectHandler>(old, null, static (h, _) => h.OnDeselect());
        if (element != null && CurrentSelected == element) Execute<ISelectHandler>(element, null, static (h, _) => h.OnSelect());
    }

    /// <summary>The top-most pointer target under a screen point (pixels, origin bottom left), or null.</summary>
    public UiElement? Raycast(Vector2 screen)
    {
        var canvases = _ui.Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.Enabled || !c.ActiveInHierarchy) continue;
            var hit = RaycastIn(c, screen / c.ScaleFactor);
            if (hit != null) return hit;
        }
        return null;
    }

    private static UiElement? RaycastIn(UiElement e, Vector2 p)
    {
        if (!e.ActiveInHierarchy) return null;
        if (p.X < e.BX0 || p.X > e.BX1 || p.Y < e.BY0 || p.Y > e.BY1) return null;
        // Below a turned or scaled element the point is in its own, unturned units.
        if (e.HasDrawTransform)
        {
            if (!Matrix3x2.Invert(e.UnitTransform, out var back)) return null;
            p = Vector2.Transform(p, back);
        }
        bool inside = p.X >= e.LX && p.X <= e.LX + e.LW && p.Y >= e.LY && p.Y <= e.LY + e.LH;
        if (!inside && e.MaskComp is { Enabled: true }) return null;
        var children = e.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastIn(children[i], p);
            if (hit != null) return hit;
        }
        return inside && e.GraphicComp is { Enabled: true, RaycastTarget: true } ? e : null;
    }

    internal void Process(InputState input)
    {
        var events = input.Events;
        float h = _ui.Host.Backend.ScreenHeight;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var pos = new Vector2(e.Position.X, h - e.Position.Y);
            switch (e.Kind)
            {
                case InputEventKind.MouseMove:
                    MouseMoved(pos);
                    break;
                case InputEventKind.MouseDown:
                {
                    MouseMoved(pos);
                    var data = _mouse[(int)e.Button];
                    Press(data, Raycast(pos));
                    break;
                }
                case InputEventKind.MouseUp:
                {
                    MouseMoved(pos);
                    var data = _mouse[(int)e.Button];
                    var target = Raycast(pos);
                    Release(data, target);
                    Hover(_mouse[0], target);
                    break;
                }
                case InputEventKind.Wheel:
                {
                    var over = _mouseSeen ? _mouse[0].PointerEnter : Raycast(pos);
                    if (over == null) break;
                    var data = _mouse[0];
                    data.ScrollDelta = e.Delta;
                    ExecuteHierarchy<IScrollHandler>(over, data, static (x, d) => x.OnScroll(d!));
                    data.ScrollDelta = Vector2.Zero;
                    break;
                }
                case InputEventKind.TouchDown:
                {
                    var data = Touch(e.TouchId);
                    data.Delta = Vector2.Zero;
                    data.Position = pos;
                    var target = Raycast(pos);
                    Hover(data, target);
                    Press(data, target);
                    break;
                }
                case InputEventKind.TouchMove:
                {
                    if (!_touches.TryGetValue(e.TouchId, out var data)) break;
                    data.Delta = pos - data.Position;
                    data.Position = pos;
                    var target = Raycast(pos);
                    Hover(data, target);
                    if (data.Delta != Vector2.Zero) Moved(data);
                    Drag(data);
                    break;
                }
                case InputEventKind.TouchUp:
                {
                    if (!_touches.TryGetValue(e.TouchId, out var data)) break;
                    data.Delta = pos - data.Position;
                    data.Position = pos;
                    Release(data, Raycast(pos));
                    Hover(data, null);
                    _touches.Remove(e.TouchId);
                    break;
                }
                case InputEventKind.KeyDown:
                case InputEventKind.KeyRepeat:
                case InputEventKind.KeyUp:
                case InputEventKind.Char:
                    if (CurrentSelected is { } sel && UiElement.Exists(sel))
                        ExecuteKey(sel, e);
                    break;
            }
        }
        // Elements moved, appeared or vanished under a still mouse: hover follows them.
        if (_mouseSeen && _hoverVersion != _ui.Version)
        {
            _hoverVersion = _ui.Version;
            Hover(_mouse[0], Raycast(_mouse[0].Position));
        }
    }

    private bool AnyMouseEvent()
    {
        foreach (var e in _ui.Host.Input.Events)
            if (e.IsMouse) return true;
        return false;
    }

    private PointerEventData Touch(int id)
    {
        if (!_touches.TryGetValue(id, out var data)) _touches[id] = data = new PointerEventData(id, MouseButton.Left);
        return data;
    }

    private void MouseMoved(Vector2 pos)
    {
        bool first = !_mouseSeen;
        _mouseSeen = true;
        var delta = first ? Vector2.Zero : pos - _mouse[0].Position;
        if (!first && delta == Vector2.Zero) return;
        foreach (var m in _mouse)
        {
            m.Delta = delta;
            m.Position = pos;
        }
        var target = Raycast(pos);
        _hoverVersion = _ui.Version;
        Hover(_mouse[0], target);
        Moved(_mouse[0]);
        foreach (var m in _mouse)
            if (m.IsPressed) Drag(m);
    }

    /// <summary>Tells every listening element under the pointer that it moved, deepest first.</summary>
    private static void Moved(PointerEventData data)
    {
        // The hover chain runs from the outermost element to the one under the pointer.
        var hovered = data.Hovered;
        for (int i = hovered.Count - 1; i >= 0; i--)
        {
            if (i >= hovered.Count) continue;
            var e = hovered[i];
            if (e.Components.Count > 0) Execute<IPointerMoveHandler>(e, data, static (x, d) => x.OnPointerMove(d!));
        }
    }

    private void Press(PointerEventData data, UiElement? target)
    {
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        // A press on anything that cannot be selected drops the selection (and the input focus).
        var selectable = GetEventHandler<ISelectHandler>(target);
        if (selectable != CurrentSelected) SetSelected(null);

        var pressed = ExecuteHierarchy<IPointerDownHandler>(target, data, static (x, d) => x.OnPointerDown(d!))
                      ?? GetEventHandler<IPointerClickHandler>(target);
        double now = _ui.Host.Time.UnscaledTime;
        if (pressed != null && pressed == data.LastPress && now - data.ClickTime < DoubleClickSeconds) data.ClickCount++;
        else data.ClickCount = 1;
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.LastPress = pressed;
        data.RawPointerPress = target;
        data.PointerDrag = GetEventHandler<IDragHandler>(target);
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is not { } drag || !UiElement.Exists(drag)) return;
        if (!data.Dragging)
        {
            float t = PixelDragThreshold;
            if (data.UseDragThreshold && Vector2.DistanceSquared(data.PressPosition, data.Position) < t * t) return;
            Execute<IBeginDragHandler>(drag, data, static (x, d) => x.OnBeginDrag(d!));
            data.Dragging = true;
        }
        if (data.PointerPress != drag && data.PointerPress != null)
        {
            Execute<IPointerUpHandler>(data.PointerPress, data, static (x, d) => x.OnPointerUp(d!));
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        Execute<IDragHandler>(drag, data, static (x, d) => x.OnDrag(d!));
    }

    private void Release(PointerEventData data, UiElement? target)
    {
        if (!data.IsPressed) return;
        if (data.PointerPress != null) Execute<IPointerUpHandler>(data.PointerPress, data, static (x, d) => x.OnPointerUp(d!));
        var clickHandler = GetEventHandler<IPointerClickHandler>(target);
        if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick)
            Execute<IPointerClickHandler>(data.PointerPress, data, static (x, d) => x.OnPointerClick(d!));
        if (data.Dragging && data.PointerDrag != null)
        {
            // The target hears of the drop while the dragged element still knows it is being dragged.
            ExecuteHierarchy<IDropHandler>(target, data, static (x, d) => x.OnDrop(d!));
            if (data.PointerDrag != null) Execute<IEndDragHandler>(data.PointerDrag, data, static (x, d) => x.OnEndDrag(d!));
        }
        data.IsPressed = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.Dragging = false;
        data.PointerDrag = null;
    }

    /// <summary>
    /// Moves a pointer's hover to a new target: exits go to the old chain up to the first element
    /// both chains share, enters to the new chain up to it, so moving onto a child keeps its parent entered.
    /// </summary>
    private void Hover(PointerEventData data, UiElement? target)
    {
        var hovered = data.Hovered;
        if (target == null || data.PointerEnter == null)
        {
            for (int i = hovered.Count - 1; i >= 0; i--)
                if (i < hovered.Count) Execute<IPointerExitHandler>(hovered[i], data, static (x, d) => x.OnPointerExit(d!));
            hovered.Clear();
            data.PointerEnter = null;
            if (target == null) return;
        }
        if (data.PointerEnter == target) return;
        var common = CommonRoot(data.PointerEnter, target);
        for (var t = data.PointerEnter; t != null && t != common; t = t.Parent)
        {
            Execute<IPointerExitHandler>(t, data, static (x, d) => x.OnPointerExit(d!));
            hovered.Remove(t);
        }
        data.PointerEnter = target;
        int at = hovered.Count;
        for (var t = target; t != null && t != common; t = t.Parent)
        {
            hovered.Insert(at, t);
            Execute<IPointerEnterHandler>(t, data, static (x, d) => x.OnPointerEnter(d!));
        }
    }

    private static UiElement? CommonRoot(UiElement? a, UiElement? b)
    {
        for (var x = a; x != null; x = x.Parent)
            for (var y = b; y != null; y = y.Parent)
                if (x == y) return x;
        return null;
    }

    /// <summary>Drops every reference to an element that went away or was hidden.</summary>
    internal void Forget(UiElement e)
    {
        foreach (var m in _mouse) Forget(m, e);
        foreach (var t in _touches.Values) Forget(t, e);
        if (CurrentSelected == e) CurrentSelected = null;
    }

    private static void Forget(PointerEventData d, UiElement e)
    {
        d.Hovered.Remove(e);
        if (d.PointerEnter == e) d.PointerEnter = e.Parent is { ActiveInHierarchy: true } p ? p : null;
        if (d.PointerPress == e) d.PointerPress = null;
        if (d.LastPress == e) d.LastPress = null;
        if (d.RawPointerPress == e) d.RawPointerPress = null;
        if (d.PointerDrag == e) { d.PointerDrag = null; d.Dragging = false; }
    }
}

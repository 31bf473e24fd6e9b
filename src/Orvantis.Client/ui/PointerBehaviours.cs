using System.Numerics;
using Orvantis.Engine.Input;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// Pointer handling the stock controls lack. Each behaviour lives on one element; whoever adds it
// fills its public fields right after. Times are unscaled seconds; positions of pointer events
// are screen pixels with y up.

internal static class PointerTime
{
    public static float Now(UiComponent c) => (float)(c.Ui?.Host.Time.UnscaledTime ?? 0);

    /// <summary>Screen pixels per unit of the canvas above an element; 1 without one.</summary>
    public static float Scale(UiElement? e) => e?.Canvas?.ScaleFactor ?? 1;
}

/// <summary>A HUD control's press: a located tap at the press, a tap on release, a hold at 0.6 s.</summary>
public sealed class HudPress : UiComponent, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public const float HOLD_S = 0.6f;

    public Action? tap;
    public Action? hold;
    public Action<Vector2>? tapAt;
    public float downAt = -1;
    public bool held;

    public void OnPointerDown(PointerEventData e)
    {
        downAt = PointerTime.Now(this);
        held = false;
        // Where on the control the finger landed matters to strips and maps: report it at once.
        if (tapAt != null && Element.ScreenPointToLocal(e.Position, out var local)) tapAt(local);
    }

    public override void Update()
    {
        if (downAt < 0 || held || hold == null) return;
        if (PointerTime.Now(this) - downAt < HOLD_S) return;
        held = true;
        hold();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (downAt >= 0 && !held) tap?.Invoke();
        downAt = -1;
    }

    /// <summary>Sliding off cancels both the tap and a hold still to come.</summary>
    public void OnPointerExit(PointerEventData e) => downAt = -1;
}

/// <summary>A right click on a HUD control.</summary>
public sealed class HudRightPress : UiComponent, IPointerClickHandler
{
    public Action? press;

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == MouseButton.Right) press?.Invoke();
    }
}

/// <summary>A press on a list row or label: a click taps, a still left press of 0.5 s holds and its click is swallowed.</summary>
public sealed class UiRowPress : UiComponent, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const float HOLD_S = 0.5f;

    public Action<PointerEventData, UiRowPress>? tap;
    public Action<Vector2>? hold;
    public float downAt = -1;
    public bool held;
    public Vector2 downPos;

    private PointerEventData? _pointer;

    public void OnPointerDown(PointerEventData e)
    {
        if (e.Button != MouseButton.Left) return;
        held = false;
        downAt = PointerTime.Now(this);
        downPos = e.Position;
        _pointer = e;
    }

    public void OnPointerUp(PointerEventData e) => downAt = -1;

    public override void Update()
    {
        if (downAt < 0 || held) return;
        float threshold = Ui?.Events.PixelDragThreshold ?? 10;
        var now = _pointer?.Position ?? downPos;
        if (Vector2.Distance(downPos, now) > threshold)
        {
            // The finger is scrolling the list, not pressing the row.
            downAt = -1;
            return;
        }
        if (PointerTime.Now(this) - downAt < HOLD_S) return;
        held = true;
        downAt = -1;
        hold?.Invoke(downPos);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (held)
        {
            held = false;
            return;
        }
        tap?.Invoke(e, this);
    }
}

/// <summary>Drags a table column's width; the width is in units of the canvas.</summary>
public sealed class UiColumnDrag : UiComponent, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UiElement? cell;
    public Action<float>? moved;
    public Action? done;
    public float width;

    public void OnBeginDrag(PointerEventData e) => width = cell?.Rect.Width ?? 0;

    public void OnDrag(PointerEventData e)
    {
        width += e.Delta.X / PointerTime.Scale(cell ?? Element);
        moved?.Invoke(width);
    }

    public void OnEndDrag(PointerEventData e) => done?.Invoke();
}

/// <summary>Drags a window by its title bar and remembers its place once the drag ends.</summary>
public sealed class UiDrag : UiComponent, IDragHandler, IEndDragHandler
{
    public UiElement? target;
    public string key = "";

    public void OnDrag(PointerEventData e)
    {
        if (target == null || !UiElement.Exists(target)) return;
        target.AnchoredPosition += e.Delta / PointerTime.Scale(target);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (target == null || !UiElement.Exists(target) || Ui is not { } ui) return;
        var prefs = ui.Host.Prefs;
        prefs.SetFloat("ui_" + key + "_x", target.AnchoredPosition.X);
        prefs.SetFloat("ui_" + key + "_y", target.AnchoredPosition.Y);
    }
}

/// <summary>Mouse hover callbacks; touches have no hover.</summary>
public sealed class UiHover : UiComponent, IPointerEnterHandler, IPointerExitHandler
{
    public Action? enter;
    public Action? exit;

    public void OnPointerEnter(PointerEventData e)
    {
        if (e.IsMouse) enter?.Invoke();
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (e.IsMouse) exit?.Invoke();
    }
}

/// <summary>The hover sound of a control, for the mouse only.</summary>
public sealed class UiHoverSound : UiComponent, IPointerEnterHandler
{
    public Клиент? owner;

    public void OnPointerEnter(PointerEventData e)
    {
        if (e.IsMouse && owner != null) owner.SoundUi("hover");
    }
}

/// <summary>Takes clicks so that they reach nothing behind its element (a prompt's backdrop).</summary>
public sealed class UiSwallowClick : UiComponent, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) { }
}

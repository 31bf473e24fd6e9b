using System.Numerics;

namespace Orvantis.Engine.Ui;

/// <summary>
/// A vertical scroll view: the content moves up and down inside the viewport, clamped so that it
/// never leaves a gap (content shorter than the view stays at its top). The wheel moves it by
/// <see cref="ScrollSensitivity"/> units a notch; dragging anywhere on it (also a drag that began on
/// a button inside) moves it with the pointer.
/// </summary>
public sealed class ScrollRect : UiComponent, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool _dragging;
    private Vector2 _pointerStart, _contentStart;

    public UiElement? Content { get; set; }

    /// <summary>The clipping area; the element itself when not set.</summary>
    public UiElement? Viewport { get; set; }

    /// <summary>Units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 30;

    public bool IsDragging => _dragging;

    private UiElement View => Viewport ?? Element;

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.Button != Input.MouseButton.Left || Content == null) return;
        _dragging = true;
        // From the press, so the content stays under the finger once the threshold is passed.
        _pointerStart = e.PressPosition / (Canvas?.ScaleFactor ?? 1);
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        var now = e.Position / (Canvas?.ScaleFactor ?? 1);
        MoveTo(_contentStart with { Y = _contentStart.Y + (now.Y - _pointerStart.Y) });
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        var d = e.ScrollDelta;
        float y = MathF.Abs(d.X) > MathF.Abs(d.Y) ? d.X : d.Y;
        // Away from the player scrolls back up: the content moves down.
        MoveTo(Content.AnchoredPosition with { Y = Content.AnchoredPosition.Y - y * ScrollSensitivity });
    }

    /// <summary>Content that shrank or a view that grew: pull the content back inside.</summary>
    public override void LateLayout()
    {
        if (Content != null && !_dragging) MoveTo(Content.AnchoredPosition);
    }

    public override void OnDisable() => _dragging = false;

    private void MoveTo(Vector2 pos)
    {
        var content = Content!;
        if (!UiElement.Exists(content)) return;
        Ui?.ResolveLayout();
        var view = View;
        float dy = pos.Y - content.AnchoredPosition.Y;
        float cMin = content.LY + dy, cMax = cMin + content.LH;
        float vMin = view.LY, vMax = view.LY + view.LH;
        float excess = (vMax - vMin) - (cMax - cMin);
        if (excess > 0)
        {
            cMin -= excess * content.Pivot.Y;
            cMax += excess * (1 - content.Pivot.Y);
        }
        float minOffset = vMin - cMin, maxOffset = vMax - cMax;
        if (minOffset < -0.001f) pos.Y += minOffset;
        else if (maxOffset > 0.001f) pos.Y += maxOffset;
        content.AnchoredPosition = pos;
    }
}

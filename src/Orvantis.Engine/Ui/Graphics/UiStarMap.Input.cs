/*
 * Supplies the star map's text labels from a pool and turns pointer and touch input into panning,
 * zooming, hovering, taps and holds. Pointer events record the press and move the view at once,
 * while Update watches what no single event can tell: the time a finger has been down and the
 * distance between two fingers. The two sides share downAt, heldFired and dragged, which decide
 * whether a click still counts as a tap. Changes to the pan or the hover are announced through
 * changed.
 */
using System.Numerics;
using Orvantis.Engine.Input;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Ui;

// The pooled labels, and pointer input turned into the view: wheel zoom, drag pan with any button,
// tap, right click and touch hold, two-finger pinch, hover.
public sealed partial class UiStarMap : IPointerDownHandler, IBeginDragHandler, IDragHandler, IScrollHandler,
    IPointerClickHandler, IPointerMoveHandler, IPointerExitHandler
{
    private static readonly Color LabelEdge = new(0.016f, 0.03f, 0.06f, 0.85f);

    /// <summary>Real seconds a touch must stay down to hold.</summary>
    public const float HOLD_S = 0.5f;

    /// <summary>
    /// Time of the left press that may still become a hold, or -1 when none is pending.
    /// </summary>
    public float downAt = -1;
    public Vector2 downPos;
    /// <summary>
    /// Set when a hold fires, so that the click ending the same press is swallowed. The next press
    /// clears it too.
    /// </summary>
    public bool heldFired;
    /// <summary>
    /// Set by a drag or a pinch; it blocks both tap and hold until the next press.
    /// </summary>
    public bool dragged;
    /// <summary>
    /// Finger distance at the previous Update, or 0 when no pinch is running.
    /// </summary>
    public float pinch;

    /// <summary>
    /// Shows the next pooled label: <paramref name="at"/> is its top edge, at its left end, middle or
    /// right end by the alignment; <paramref name="edge"/> gives it a dark outline.
    /// </summary>
    public Text Label(string text, Vector2 at, float size, Color colour, FontStyle style = FontStyle.Normal,
        TextAnchor align = TextAnchor.UpperLeft, bool edge = false)
    {
        // Made on first use and stretched over the whole map. NewLabel parents to it, so it must
        // exist before the pool grows.
        labelBox ??= new UiElement("labels", Element) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
        if (labelsUsed == labels.Count) labels.Add(NewLabel());
        var t = labels[labelsUsed++];
        var e = t.Element;
        if (!e.ActiveSelf) e.SetActive(true);
        t.Value = text;
        t.FontSize = (int)MathF.Round(size, MidpointRounding.ToEven);
        t.Color = colour;
        t.FontStyle = style;
        t.Alignment = align;
        var outline = e.GetComponent<Outline>()!;
        if (outline.Enabled != edge) outline.Enabled = edge;
        // The box has no width, so the pivot alone sets which way the text spreads from the point.
        // Alignments other than centre and right count as left.
        float px = align switch { TextAnchor.UpperCenter => 0.5f, TextAnchor.UpperRight => 1f, _ => 0f };
        var pivot = new Vector2(px, 1);
        if (e.Pivot != pivot) e.Pivot = pivot;
        var box = new Vector2(0, size + 4);
        if (e.SizeDelta != box) e.SizeDelta = box;
        // Labels hang from the top left corner with y up, while at.Y counts down: (100, 40)
        // becomes (100, -40).
        var pos = new Vector2(at.X, -at.Y);
        if (e.AnchoredPosition != pos) e.AnchoredPosition = pos;
        return t;
    }

    private Text NewLabel()
    {
        var e = new UiElement("label", labelBox) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1) };
        var t = e.AddComponent<Text>();
        t.Font = font;
        t.RaycastTarget = false;
        t.SupportRichText = false;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        // Added even though it starts disabled, because Label fetches it from every pooled label
        // without a null check.
        var o = e.AddComponent<Outline>();
        o.EffectColor = LabelEdge;
        o.EffectDistance = new Vector2(1.2f, -1.2f);
        o.Enabled = false;
        return t;
    }

    private InputState? Input => Ui?.Host.Input;

    private int Fingers => Input?.TouchCount ?? 0;

    private float Now => (float)(Ui?.Host.Time.RealtimeSinceStartup ?? 0);

    public void OnPointerDown(PointerEventData e)
    {
        heldFired = false;
        dragged = false;
        downAt = e.Button == MouseButton.Left ? Now : -1;
        downPos = e.Position;
    }

    public void OnBeginDrag(PointerEventData e) => dragged = true;

    public void OnDrag(PointerEventData e)
    {
        // With two or more fingers the pan is left out, so that it does not add to the pinch in
        // Update.
        if (Fingers > 1) return;
        float s = Scale;
        // Screen pixels are divided by the scale and y is turned over: a delta of (30, 20) at
        // scale 2 changes shift by (15, -10).
        shift = new Vector2(shift.X + e.Delta.X / s, shift.Y - e.Delta.Y / s);
        changed?.Invoke();
    }

    public void OnScroll(PointerEventData e)
    {
        float y = e.ScrollDelta.Y;
        if (y == 0) return;
        // Only the sign of the scroll counts; a large delta still zooms by one step.
        Zoom(FromScreen(e.Position), y > 0 ? ZOOM_STEP : 1 / ZOOM_STEP);
    }

    /// <summary>
    /// A press that fired a hold or was dragged gives no tap. A right click calls the same handler
    /// as a touch hold.
    /// </summary>
    public void OnPointerClick(PointerEventData e)
    {
        downAt = -1;
        if (heldFired)
        {
            heldFired = false;
            return;
        }
        if (dragged) return;
        if (e.Button == MouseButton.Left) tapped?.Invoke(FromScreen(e.Position));
        else if (e.Button == MouseButton.Right) held?.Invoke(FromScreen(e.Position));
    }

    public void OnPointerMove(PointerEventData e)
    {
        // A finger does not hover, so mouse keeps its value while any touch is down.
        if (Fingers > 0) return;
        mouse = FromScreen(e.Position);
        changed?.Invoke();
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (mouse == null) return;
        mouse = null;
        changed?.Invoke();
    }

    /// <summary>A finger's place as the retained UI counts screen points: touches come with y from the top.</summary>
    private Vector2 FingerOnScreen(in Touch t) => new(t.Position.X, (Ui?.Host.Backend.ScreenHeight ?? 0) - t.Position.Y);

    public override void Update()
    {
        var input = Input;
        if (input == null) return;
        var touches = input.Touches;
        if (touches.Count == 2)
        {
            Vector2 p0 = FingerOnScreen(touches[0]), p1 = FingerOnScreen(touches[1]);
            if (Element.ContainsScreenPoint(p0) && Element.ContainsScreenPoint(p1))
            {
                float d = Vector2.Distance(p0, p1);
                // The first frame of a pinch only records the distance. After that the zoom is the
                // ratio between frames: from 200 to 220 gives 1.1, centred between the fingers.
                if (d > 0 && pinch > 0) Zoom(FromScreen((p0 + p1) / 2), d / pinch);
                pinch = d;
                dragged = true;
                return;
            }
        }
        // Forgetting the distance keeps the next pinch from jumping by a ratio to an old one.
        pinch = 0;
        // Needs exactly one touch, so a mouse press never becomes a hold. Without a held handler a
        // long press stays an ordinary tap, since heldFired is not set.
        if (downAt >= 0 && !dragged && held != null && touches.Count == 1 && Now - downAt >= HOLD_S)
        {
            // Disarming makes the hold fire once per press, and the handler gets the place where
            // the press began.
            downAt = -1;
            heldFired = true;
            held(FromScreen(downPos));
        }
        // A press can end without a click, and this drops its pending hold.
        if (touches.Count == 0 && !input.GetMouseButton(MouseButton.Left)) downAt = -1;
        if (animate) changed?.Invoke();
    }
}

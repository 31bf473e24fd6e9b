using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The retained UI's tooltip: one shared box with a bold head and a dim text, shown beside the
// element under the mouse on a desktop or held for half a second on a phone. Its content is asked
// again five times a second while it is up, so a tooltip can show live values.
public partial class Клиент
{
    public const float UI_TIP_W = 230;
    public const float UI_TIP_GAP = 8;
    public const float UI_TIP_REFRESH_S = 0.2f;
    public const float UI_TIP_HOLD_S = 0.5f;

    // The box layout's horizontal padding, and the pixel of slack that keeps a snug line unwrapped.
    private const float UI_TIP_PAD_X = 18, UI_TIP_SLACK = 2;

    public UiElement? uiTipBox;
    public Text? uiTipHead;
    public Text? uiTipText;
    public UiTipSource? uiTipFrom;
    public float uiTipReadAt;
    public string? uiTipShown;

    private static readonly Vector3[] uiTipCorners = new Vector3[4];

    /// <summary>A tooltip with a fixed head and no text.</summary>
    public void UiTip(UiElement target, string? head, bool menu = false) => UiTip(target, () => (head ?? "", ""), menu);

    /// <summary>
    /// Gives target a tooltip (a second call replaces its content). menu: a long press on target
    /// already opens a pop-up on phones, which shows the tooltip as its header, so no long-press tip.
    /// </summary>
    public void UiTip(UiElement target, Func<(string Head, string Text)>? content, bool menu = false)
    {
        var source = target.GetComponent<UiTipSource>() ?? target.AddComponent<UiTipSource>();
        source.owner = this;
        source.content = content;
        if (Phone && !menu && target.GetComponent<UiTipHold>() == null)
            target.AddComponent<UiTipHold>().source = source;
        if (target.GetComponent<Graphic>() is { } g) g.RaycastTarget = true;
    }

    /// <summary>What target's tooltip says now; null when it is gone or has none.</summary>
    public (string Head, string Text)? UiTipOf(UiElement? target)
    {
        if (target == null || !UiElement.Exists(target)) return null;
        if (target.GetComponent<UiTipSource>() is not { content: { } content }) return null;
        return content();
    }

    public void UiTipShow(UiTipSource? from)
    {
        if (from == null || from.IsDestroyed || from.content == null) return;
        var (head, text) = from.content();
        if (string.IsNullOrEmpty(head) && string.IsNullOrEmpty(text)) return;
        UiTipMake();
        uiTipFrom = from;
        uiTipShown = null;
        uiTipBox!.SetActive(true);
        uiTipBox.SetAsLastSibling();
        UiTipRefresh(true);
    }

    /// <summary>Hides the box, but only for the source it shows: a late hide from an earlier source does nothing.</summary>
    public void UiTipHide(UiTipSource? from)
    {
        if (from == null || from != uiTipFrom) return;
        uiTipFrom = null;
        uiTipBox?.SetActive(false);
    }

    /// <summary>Reads the content again when due (or now) and lays the box out anew only when it changed; places it every time.</summary>
    public void UiTipRefresh(bool now)
    {
        if (uiTipFrom == null || uiTipBox == null || uiTipHead == null || uiTipText == null) return;
        float t = (float)Host.Time.UnscaledTime;
        if (!now && t - uiTipReadAt < UI_TIP_REFRESH_S)
        {
            UiTipPlace();
            return;
        }
        uiTipReadAt = t;
        if (uiTipFrom.content == null) return;
        var (head, text) = uiTipFrom.content();
        string sig = head + "\n\u0001" + text;
        if (sig != uiTipShown)
        {
            uiTipShown = sig;
            uiTipHead.Value = head ?? "";
            uiTipHead.Element.SetActive(!string.IsNullOrEmpty(head));
            uiTipText.Value = text ?? "";
            uiTipText.Element.SetActive(!string.IsNullOrEmpty(text));
            float widest = 0;
            if (uiTipHead.Element.ActiveSelf) widest = MathF.Max(widest, UiTipLineWidth(uiTipHead));
            if (uiTipText.Element.ActiveSelf) widest = MathF.Max(widest, UiTipLineWidth(uiTipText));
            float cap = Phone ? UI_TIP_W * 1.35f : UI_TIP_W;
            float width = MathF.Min(cap, MathF.Ceiling(widest) + UI_TIP_PAD_X + UI_TIP_SLACK);
            uiTipBox.SizeDelta = new Vector2(width, 0);
            LayoutRebuilder.ForceRebuildLayoutImmediate(uiTipBox);
        }
        UiTipPlace();
    }

    /// <summary>Above the source element, left-aligned with it; below it when there is no room above; kept 8 units inside the canvas.</summary>
    public void UiTipPlace()
    {
        if (uiTipFrom == null || uiTipBox == null || uiCanvas == null) return;
        if (uiTipFrom.IsDestroyed) return;
        uiTipFrom.Element.GetWorldCorners(uiTipCorners);
        float s = uiCanvas.ScaleFactor;
        float left = uiTipCorners[0].X / s, bottom = uiTipCorners[0].Y / s, top = uiTipCorners[1].Y / s;
        var box = uiTipBox.RectSize;
        var canvas = uiCanvas.Size;
        float x = left < UI_TIP_GAP ? UI_TIP_GAP : MathF.Min(left, MathF.Max(UI_TIP_GAP, canvas.X - box.X - UI_TIP_GAP));
        float above = top + UI_TIP_GAP;
        float y = above + box.Y > canvas.Y - UI_TIP_GAP ? MathF.Max(UI_TIP_GAP, bottom - UI_TIP_GAP - box.Y) : above;
        uiTipBox.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>Makes the shared box once; it starts hidden.</summary>
    public void UiTipMake()
    {
        if (uiTipBox != null) return;
        UiInit();
        var box = new UiElement("tip", uiCanvas)
        {
            Layer = UI_LAYER_TIP,
            AnchorMin = Vector2.Zero,
            AnchorMax = Vector2.Zero,
            Pivot = Vector2.Zero,
        };
        var back = new Texture(1, 2, "tip", mipmaps: false) { Filter = FilterMode.Bilinear, WrapU = WrapMode.Clamp, WrapV = WrapMode.Clamp };
        // Rows go bottom first: a slight gradient, lighter at the top.
        SetPixel(back, 0, UiHex("#060d18f5"));
        SetPixel(back, 1, UiHex("#0a1526f5"));
        back.Apply();
        var image = box.AddComponent<RawImage>();
        image.Texture = back;
        image.RaycastTarget = false;
        var outline = box.AddComponent<Outline>();
        outline.EffectColor = UiHex("#24405f");
        outline.EffectDistance = new Vector2(1, -1);
        var shadow = box.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0, 0, 0, 0.55f);
        shadow.EffectDistance = new Vector2(0, -4);
        var g = box.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(9, 9, 6, 6);
        g.Spacing = 2;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        box.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        uiTipHead = UiText(box, "", UiPhonePx(12), FontStyle.Bold, Color.White);
        uiTipHead.SupportRichText = false;
        uiTipText = UiText(box, "", UiPhonePx(11), FontStyle.Normal, UiHex("#7b93b3"));
        uiTipText.SupportRichText = false;
        uiTipText.LineSpacing = 1.3f;
        box.AddComponent<UiTipDriver>().owner = this;
        box.SetActive(false);
        uiTipBox = box;
    }

    /// <summary>The widest line of a text laid out without wrapping, in canvas units.</summary>
    public float UiTipLineWidth(Text t)
    {
        float widest = 0;
        foreach (string line in t.Value.Split('\n'))
            widest = MathF.Max(widest, t.MeasureUnconstrainedWidth(line));
        return widest;
    }

    private static void SetPixel(Texture t, int row, Color c)
    {
        var px = t.Pixels;
        int o = row * t.Width * 4;
        px[o] = c.R8;
        px[o + 1] = c.G8;
        px[o + 2] = c.B8;
        px[o + 3] = c.A8;
    }
}

/// <summary>An element's tooltip: shown while the mouse is over it on a desktop, hidden when it leaves or goes away.</summary>
public sealed class UiTipSource : UiComponent, IPointerEnterHandler, IPointerExitHandler
{
    public Клиент? owner;
    public Func<(string Head, string Text)>? content;

    public void OnPointerEnter(PointerEventData e)
    {
        if (owner != null && !owner.Phone && e.IsMouse) owner.UiTipShow(this);
    }

    public void OnPointerExit(PointerEventData e)
    {
        if (owner != null && !owner.Phone && e.IsMouse) owner.UiTipHide(this);
    }

    public override void OnDisable() => owner?.UiTipHide(this);
}

/// <summary>Keeps the shared box fresh and beside its element while it is up.</summary>
public sealed class UiTipDriver : UiComponent
{
    public Клиент? owner;

    public override void Update() => owner?.UiTipRefresh(false);
}

/// <summary>A phone's long press: half a second still on the element shows its tooltip until the finger lifts, slides off or drags.</summary>
public sealed class UiTipHold : UiComponent, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public UiTipSource? source;
    public PointerEventData? press;
    public float downAt = -1;
    public bool shown;

    public void OnPointerDown(PointerEventData e)
    {
        press = e;
        shown = false;
        downAt = PointerTime.Now(this);
    }

    public override void Update()
    {
        if (downAt < 0 || source == null || source.IsDestroyed || source.owner == null) return;
        if (press is { Dragging: true })
        {
            Drop();
            return;
        }
        if (shown || PointerTime.Now(this) - downAt < Клиент.UI_TIP_HOLD_S) return;
        shown = true;
        // The release that ends this press must not also click the element.
        if (press != null) press.EligibleForClick = false;
        source.owner.UiTipShow(source);
    }

    public void OnPointerUp(PointerEventData e) => Drop();

    public void OnPointerExit(PointerEventData e) => Drop();

    private void Drop()
    {
        press = null;
        downAt = -1;
        if (shown && source is { IsDestroyed: false, owner: { } owner }) owner.UiTipHide(source);
        shown = false;
    }
}

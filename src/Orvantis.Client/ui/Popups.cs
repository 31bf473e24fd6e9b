using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The list pop-up of retained windows: the client's context menu for rows, tiles, modules and
// places. It opens at a screen point away from the nearer screen edges and stays on the canvas;
// any press that is not one of its buttons closes it.
public partial class Клиент
{
    public const float UI_POPUP_W = 260;

    /// <summary>The item text that makes a separating rule.</summary>
    public const string UI_POPUP_LINE = "—";

    /// <summary>What the pop-up keeps between itself and every canvas edge.</summary>
    public const float UI_POPUP_MARGIN = 8;

    private static readonly Color UI_POPUP_RULE = new(0.11f, 0.2f, 0.31f, 1);

    /// <summary>The one open pop-up or prompt; null when neither is open.</summary>
    public UiElement? uiPopup;

    /// <summary>
    /// Closes what is open and, with items, opens a pop-up at a screen point (pixels, y up). An item
    /// without an action is a dim label, or a rule when its text is <see cref="UI_POPUP_LINE"/>. On a
    /// phone the tooltip of tipOf, when it has one, heads the list in place of the title. Titles and
    /// items are names of things and people the server sent: they show as written, never as markup.
    /// </summary>
    public void UiPopup(Vector2 screenAt, string? title, IReadOnlyList<(string Text, Action? Act)>? items, UiElement? tipOf = null)
    {
        UiPopupClose();
        if (items == null || items.Count == 0) return;
        UiInit();
        var canvas = uiCanvas!;
        var phoneHead = Phone ? UiTipOf(tipOf) : null;

        var blocker = new UiElement("popup", canvas) { Layer = UI_LAYER_POPUPS };
        blocker.Stretch();
        blocker.AddComponent<Image>().Color = new Color(0, 0, 0, 0.001f);
        var close = blocker.AddComponent<Button>();
        close.Transition = Transition.None;
        close.OnClick.AddListener(UiPopupClose);

        var panel = new UiElement("menu", blocker);
        panel.AddComponent<Image>().Color = UI_PANEL;

        int buttons = 0, others = 0;
        foreach (var (_, act) in items)
            if (act != null) buttons++; else others++;
        float header;
        if (phoneHead is { } ph)
            header = (ph.Head + "\n" + ph.Text).Split('\n').Length * UiPhonePx(17);
        else header = string.IsNullOrEmpty(title) ? 0 : 24;
        float estimate = buttons * 52 + (header + 14) + others * 23;
        var canvasSize = canvas.Size;
        float available = canvasSize.Y - 24;

        UiElement column;
        if (estimate > available)
        {
            panel.SizeDelta = new Vector2(UI_POPUP_W, available);
            var view = new UiElement("view", panel);
            view.Stretch();
            view.AddComponent<RectMask2D>();
            view.AddComponent<Image>().Color = Color.Clear;
            column = new UiElement("list", view)
            {
                AnchorMin = new Vector2(0, 1),
                AnchorMax = new Vector2(1, 1),
                Pivot = new Vector2(0.5f, 1),
                SizeDelta = Vector2.Zero,
                AnchoredPosition = Vector2.Zero,
            };
            UiPopupColumn(column);
            var scroll = view.AddComponent<ScrollRect>();
            scroll.Content = column;
            scroll.ScrollSensitivity = 30;
        }
        else
        {
            UiPopupColumn(panel);
            panel.SizeDelta = new Vector2(UI_POPUP_W, 0);
            column = panel;
        }

        if (phoneHead is { } tip)
        {
            if (!string.IsNullOrEmpty(tip.Head)) UiPlain(column, tip.Head, UiPhonePx(12), "#ffffff", -1, true);
            if (!string.IsNullOrEmpty(tip.Text)) UiPlain(column, tip.Text, UiPhonePx(11), "#7b93b3", -1, false);
        }
        else if (!string.IsNullOrEmpty(title)) UiLabel(column, UiEscape(title), true, 12, false);

        foreach (var (itemText, act) in items)
        {
            if (act != null)
            {
                var chosen = act;
                // Closed first: the action may open the next pop-up.
                UiButton(column, UiEscape(itemText), () => { UiPopupClose(); chosen(); }, -1, false);
            }
            else if (itemText != UI_POPUP_LINE) UiLabel(column, UiEscape(itemText), true, 11, true);
            else
            {
                var rule = new UiElement("rule", column);
                rule.AddComponent<Image>().Color = UI_POPUP_RULE;
                var le = rule.AddComponent<LayoutElement>();
                le.PreferredHeight = le.MinHeight = 1;
            }
        }

        // The canvas is an overlay: its own point is the screen point in units, from its centre.
        var p = screenAt / canvas.ScaleFactor - canvasSize / 2;
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
        var pivot = new Vector2(screenAt.X > Host.Backend.ScreenWidth / 2f ? 1 : 0, screenAt.Y > Host.Backend.ScreenHeight / 2f ? 1 : 0);
        panel.Pivot = pivot;
        panel.AnchoredPosition = p;
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        panel.AnchoredPosition = p + UiPopupShift(p, panel.RectSize, pivot, canvasSize / 2);

        blocker.SetAsLastSibling();
        uiPopup = blocker;
    }

    /// <summary>How far a panel at p (from the canvas centre) must move to keep the margin on every side.</summary>
    public static Vector2 UiPopupShift(Vector2 p, Vector2 size, Vector2 pivot, Vector2 half)
    {
        var lo = p - size * pivot;
        var hi = lo + size;
        float Axis(float l, float h, float hw) =>
            MathF.Max(0, UI_POPUP_MARGIN - hw - l) - MathF.Max(0, h - hw + UI_POPUP_MARGIN);
        return new Vector2(Axis(lo.X, hi.X, half.X), Axis(lo.Y, hi.Y, half.Y));
    }

    /// <summary>Destroys the open pop-up or prompt, if any.</summary>
    public void UiPopupClose()
    {
        if (uiPopup != null && UiElement.Exists(uiPopup)) uiPopup.Destroy();
        uiPopup = null;
    }

    /// <summary>The column of a pop-up or a prompt: full-width rows at their own heights, as high as they are.</summary>
    public void UiPopupColumn(UiElement r)
    {
        var g = r.AddComponent<VerticalLayoutGroup>();
        g.Padding = new RectOffset(8, 8, 6, 8);
        g.Spacing = 4;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        r.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
    }
}

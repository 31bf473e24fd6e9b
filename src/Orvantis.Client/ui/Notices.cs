using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// Banner notices at the top of the screen: each key shows once while the client runs, and a
// banner stays until one of its buttons is pressed or its feature drops it.
public partial class Клиент
{
    private static readonly Color UI_NOTICE_BACK = new(0.06f, 0.11f, 0.19f, 1);
    private static readonly Color UI_NOTICE_GOLD = new(1, 0.84f, 0.31f, 1);
    private static readonly Color UI_NOTICE_TEXT = new(0.92f, 0.95f, 1, 1);

    /// <summary>The column of notices; made on the first notice.</summary>
    public UiElement? uiNotices;

    /// <summary>Every notice key shown since the client started.</summary>
    public readonly HashSet<string> uiNoticesShown = new();

    /// <summary>The banner up for each key.</summary>
    public readonly Dictionary<string, UiElement> uiNoticesUp = new();

    /// <summary>
    /// A banner with a gold head, the text's first line in bold and the rest below it, and its
    /// buttons on the right; nothing when the key was shown before. Every text shows as written,
    /// never as markup: notices carry what the server and other players said.
    /// </summary>
    public void UiNotice(string key, string? head, string? text, IReadOnlyList<(string Label, bool On, Action? Act)>? buttons)
    {
        if (!uiNoticesShown.Add(key)) return;
        UiInit();
        var canvas = uiCanvas!;
        if (uiNotices == null || !UiElement.Exists(uiNotices))
        {
            uiNotices = new UiElement("notices", canvas)
            {
                Layer = UI_LAYER_NOTICES,
                AnchorMin = new Vector2(0.5f, 1),
                AnchorMax = new Vector2(0.5f, 1),
                Pivot = new Vector2(0.5f, 1),
                AnchoredPosition = new Vector2(0, -58),
            };
            var g = uiNotices.AddComponent<VerticalLayoutGroup>();
            g.Spacing = 6;
            g.ChildControlWidth = true;
            g.ChildControlHeight = true;
            g.ChildForceExpandWidth = true;
            g.ChildForceExpandHeight = false;
            uiNotices.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        }
        float width = canvas.Size.X;
        if (!(width > 0)) width = Host.Backend.ScreenWidth / UiDp();
        uiNotices.SizeDelta = new Vector2(MathF.Min(width * 0.92f, 620), 0);

        var banner = new UiElement("notice", uiNotices);
        uiNoticesUp[key] = banner;
        banner.AddComponent<Image>().Color = UI_NOTICE_BACK;
        var outline = banner.AddComponent<Outline>();
        outline.EffectColor = UI_NOTICE_GOLD;
        outline.EffectDistance = new Vector2(1, -1);
        var bg = banner.AddComponent<VerticalLayoutGroup>();
        bg.Padding = new RectOffset(14, 14, 10, 10);
        bg.Spacing = 4;
        bg.ChildControlWidth = true;
        bg.ChildControlHeight = true;
        bg.ChildForceExpandWidth = true;
        bg.ChildForceExpandHeight = false;

        UiLabel(banner, UiEscape(head), false, 11, true).Color = UI_NOTICE_GOLD;
        string all = text ?? "";
        int cut = all.IndexOf('\n');
        UiLabel(banner, UiEscape(cut < 0 ? all : all[..cut]), false, 16, true).Color = UI_NOTICE_TEXT;
        if (cut >= 0) UiLabel(banner, UiEscape(all[(cut + 1)..]), false, 15, false).Color = UI_NOTICE_TEXT;

        var row = UiRow(banner);
        row.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleRight;
        foreach (var (label, on, act) in buttons ?? [])
        {
            var then = act;
            UiButton(row, UiEscape(label), () => { UiNoticeDrop(key); then?.Invoke(); }, 130, on);
        }
        uiNotices.SetAsLastSibling();
    }

    /// <summary>Takes the banner of a key down; the key stays shown.</summary>
    public void UiNoticeDrop(string key)
    {
        if (uiNoticesUp.Remove(key, out var banner) && UiElement.Exists(banner)) banner.Destroy();
    }
}

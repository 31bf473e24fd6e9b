using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

/// <summary>One chip of a <see cref="Клиент.BookFlow"/>: its label, whether it is the chosen one, what a press does.</summary>
public readonly record struct BookChip(string label, bool selected, Action? act);

// The rows every card of the information window is built of, and the wrapping flow of chips that
// the tab strips (and the book's lists) are laid out with. Every text here is data from the
// server and shows as written: the cells take no markup.
public partial class Клиент
{
    /// <summary>A ruled line: the label on the left (a link when open is given), the value on the right.</summary>
    public UiElement InfoLine(UiElement parent, string? left, string? right, Action? open = null) =>
        InfoLineAt(parent, left, right, open == null ? null : _ => open());

    /// <summary>The same line for a press that wants to know where the pointer was.</summary>
    public UiElement InfoLineAt(UiElement parent, string? left, string? right, Action<PointerEventData>? open)
    {
        var line = TableLine(parent, true);
        int size = UiPhonePx(12);
        var l = TableCell(line, left, size, open != null ? INFO_LINK : "#8fa6c4", 1, 0, true);
        if (open != null) UiPress(l, open);
        if (!string.IsNullOrEmpty(right))
            TableCell(line, right, size, "#dbe7f5", 1.2f, 0, true).Alignment = TextAnchor.UpperRight;
        return line;
    }

    /// <summary>A ruled line whose value on the right is the link.</summary>
    public UiElement InfoLineLink(UiElement parent, string? left, string? right, Action? open)
    {
        var line = TableLine(parent, true);
        int size = UiPhonePx(12);
        TableCell(line, left, size, "#8fa6c4", 1, 0, true);
        var r = TableCell(line, right, size, INFO_LINK, 1.2f, 0, true);
        r.Alignment = TextAnchor.UpperRight;
        UiPress(r, _ => open?.Invoke());
        return line;
    }

    /// <summary>A section heading in capitals.</summary>
    public Text InfoHead(UiElement parent, string? text) => TableHead(parent, (text ?? "").ToUpper(RU), UiPhonePx(11));

    /// <summary>
    /// A labelled list of thing links; cut, it shows the first <see cref="INFO_LINKS_MOST"/> and says
    /// how many more there are.
    /// </summary>
    public void InfoLinks(UiElement parent, string label, IReadOnlyList<string> names, bool cut)
    {
        if (names.Count == 0) return;
        InfoLine(parent, label, "");
        int shown = cut ? Math.Min(names.Count, INFO_LINKS_MOST) : names.Count;
        for (int i = 0; i < shown; i++)
        {
            string name = names[i];
            InfoLine(parent, "   " + name, "", () => InfoLink(name, "thing"));
        }
        if (shown < names.Count) InfoLine(parent, string.Format(RU, "   и ещё {0}", names.Count - shown), "");
    }

    /// <summary>The texts of a JSON array, in order; nothing when the value is not an array.</summary>
    public static List<string> Names(JsonNode? value)
    {
        var names = new List<string>();
        if (value is not JsonArray a) return names;
        foreach (var n in a)
            if (n is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String)
                names.Add(v.GetValue<string>());
        return names;
    }

    /// <summary>
    /// Chips in rows that wrap at width, each as wide as its label (never wider than the flow). Gives
    /// the last row (null without chips) and the width used in it, the gap after its last chip included,
    /// so a caller can tell whether something else fits beside it.
    /// </summary>
    public (UiElement? row, float used) BookFlow(UiElement parent, IEnumerable<BookChip> items, int size, float width)
    {
        UiElement? row = null;
        float used = 0;
        foreach (var item in items)
        {
            var chip = new UiElement("chip", parent);
            var back = chip.AddComponent<Image>();
            back.Color = UiHex(item.selected ? "#17513c" : "#122038");
            var edge = chip.AddComponent<Outline>();
            edge.EffectColor = UiHex(item.selected ? "#2e7d5b" : "#24405f");
            edge.EffectDistance = new Vector2(1, -1);
            var act = item.act;
            chip.AddComponent<Button>().OnClick.AddListener(() => act?.Invoke());
            var label = UiText(chip, item.label, size, FontStyle.Normal, UiHex(item.selected ? "#c8f5df" : "#cfe0f5"));
            label.SupportRichText = false;
            label.Alignment = TextAnchor.MiddleCenter;
            label.Element.Stretch(0, 0, 0, 0);

            // Measured while the chip sits under the canvas, so the text knows its scale.
            float w = MathF.Min(width, label.PreferredWidth + 26);
            float h = MathF.Max(size + 16, Phone ? UI_TOUCH : 0);
            var le = chip.AddComponent<LayoutElement>();
            le.MinWidth = le.PreferredWidth = w;
            le.MinHeight = le.PreferredHeight = h;

            if (row == null || used + w > width)
            {
                row = UiRow(parent);
                var g = row.GetComponent<HorizontalLayoutGroup>()!;
                g.Spacing = 6;
                g.ChildAlignment = TextAnchor.UpperLeft;
                g.ChildForceExpandHeight = false;
                used = 0;
            }
            chip.SetParent(row);
            used += w + 6;
        }
        return (row, used);
    }
}

using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// Lists, tables and side-by-side panes: a scroll pane, a self-sizing column, the table kit and
// two ready-made rows.
public partial class Клиент
{
    public const string TABLE_RULE = "#132238";
    public const string TABLE_ROW_BACK = "#101d31";
    public const string TABLE_HEAD = "#ffd54f";

    /// <summary>A clipped, wheel- and drag-scrolled pane; returns the column the rows go into. Its height comes from its parent's layout.</summary>
    public UiElement ScrollPane(UiElement parent, float width = 0)
    {
        var pane = new UiElement("pane", parent);
        pane.AddComponent<Image>().Color = new Color(0, 0, 0, 0.15f);
        pane.AddComponent<RectMask2D>();
        var le = pane.AddComponent<LayoutElement>();
        if (width > 0) le.PreferredWidth = le.MinWidth = width;
        else le.FlexibleWidth = 1;

        var column = ColumnBox(pane);
        column.AnchorMin = new Vector2(0, 1);
        column.AnchorMax = new Vector2(1, 1);
        column.Pivot = new Vector2(0.5f, 1);
        column.SizeDelta = Vector2.Zero;
        column.AnchoredPosition = Vector2.Zero;

        var scroll = pane.AddComponent<ScrollRect>();
        scroll.Content = column;
        scroll.ScrollSensitivity = 30;
        return column;
    }

    /// <summary>A column of full-width children at their own heights, spacing and padding 4, as high as its content.</summary>
    public UiElement ColumnBox(UiElement parent)
    {
        var column = new UiElement("column", parent);
        var g = column.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 4;
        g.Padding = new RectOffset(4);
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        column.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return column;
    }

    /// <summary>A table line: cells at their own heights from the top left, spacing 6; with rule, a hairline along its bottom.</summary>
    public UiElement TableLine(UiElement parent, bool rule = false)
    {
        var line = UiRow(parent);
        var g = line.GetComponent<HorizontalLayoutGroup>()!;
        g.Spacing = 6;
        g.ChildForceExpandHeight = false;
        g.ChildAlignment = TextAnchor.UpperLeft;
        g.Padding = new RectOffset(4, 4, 2, 2);
        if (rule)
        {
            var r = new UiElement("rule", line)
            {
                AnchorMin = new Vector2(0, 0),
                AnchorMax = new Vector2(1, 0),
                Pivot = new Vector2(0.5f, 0),
                SizeDelta = new Vector2(0, 1),
                AnchoredPosition = Vector2.Zero,
            };
            r.AddComponent<LayoutElement>().IgnoreLayout = true;
            var img = r.AddComponent<Image>();
            img.Color = UiHex(TABLE_RULE);
            img.RaycastTarget = false;
        }
        return line;
    }

    /// <summary>
    /// A plain-text cell: one line size + 5 high unless wrap. With a width it is that wide; else it
    /// takes flex shares of the line, its text's own width not counting when flex is above 0.
    /// </summary>
    public Text TableCell(UiElement row, string? text, int size, string? colour, float flex = 1, float width = 0, bool wrap = false)
    {
        var t = UiPlain(row, text, size, colour, width, false, !wrap);
        var le = t.Element.GetComponent<LayoutElement>()!;
        le.MinHeight = size + 5;
        le.PreferredHeight = wrap ? -1 : size + 5;
        if (width <= 0)
        {
            le.FlexibleWidth = flex;
            if (flex > 0) le.MinWidth = le.PreferredWidth = 0;
        }
        return t;
    }

    /// <summary>A fixed-width cell aligned right whose text may run out past its left edge.</summary>
    public Text TableRight(UiElement row, string? text, int size, string? colour, float width)
    {
        var t = TableCell(row, text, size, colour, 0, width, false);
        t.Alignment = TextAnchor.UpperRight;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        return t;
    }

    /// <summary>A column of a table taking its flex share of the width whatever its content: stacked when down, else a row spaced 4.</summary>
    public UiElement TableColumn(UiElement parent, float flex, bool down)
    {
        var column = new UiElement("column", parent);
        HorizontalOrVerticalLayoutGroup g = down ? column.AddComponent<VerticalLayoutGroup>() : column.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = down ? 0 : 4;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = false;
        var le = column.AddComponent<LayoutElement>();
        le.MinWidth = le.PreferredWidth = 0;
        le.FlexibleWidth = flex;
        return column;
    }

    /// <summary>A table heading in gold, sitting on the line's bottom.</summary>
    public Text TableHead(UiElement parent, string? text, int size)
    {
        var t = UiPlain(parent, text, size, TABLE_HEAD, 0, false, false);
        t.Alignment = TextAnchor.LowerLeft;
        return t;
    }

    /// <summary>
    /// Makes a row pressable: its background (<see cref="TABLE_ROW_BACK"/> unless the caller marks the
    /// row with another) shows only under the pointer and while pressed; a click calls open.
    /// </summary>
    public Button TableRowPress(UiElement row, Action? open, string back = TABLE_ROW_BACK)
    {
        var img = row.AddComponent<Image>();
        img.Color = UiHex(back);
        var b = row.AddComponent<Button>();
        b.TargetGraphic = img;
        b.Colors = ColorBlock.Default with
        {
            Normal = new Color(1, 1, 1, 0),
            Highlighted = new Color(1, 1, 1, 1),
            Pressed = new Color(0.85f, 0.85f, 0.85f, 1),
            Selected = new Color(1, 1, 1, 0),
        };
        b.OnClick.AddListener(() => open?.Invoke());
        return b;
    }

    /// <summary>A label/value row. Both texts are data: they show as written, markup or not.</summary>
    public UiElement Pair(UiElement parent, string? name, string? value, bool bold = false)
    {
        var row = UiRow(parent);
        var label = UiLabel(row, UiEscape(name), false, bold ? 15 : 13, bold);
        label.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        var shown = UiLabel(row, UiEscape(value), false, 13, false);
        shown.Alignment = TextAnchor.MiddleRight;
        return row;
    }

    /// <summary>
    /// A label ("name  ·  info") with action buttons: wide, the buttons 130 units each to the right;
    /// narrow, full-width buttons under the label (sharing a row when there are two or more).
    /// Name and info are data and show as written.
    /// </summary>
    public UiElement BuildRow(UiElement parent, string? name, string? info, bool narrow, IReadOnlyList<(string Text, Action Act)>? acts)
    {
        var holder = narrow ? ColumnBox(parent) : UiRow(parent);
        string words = UiEscape(name);
        if (!string.IsNullOrEmpty(info)) words += "  ·  " + UiEscape(info);
        var label = UiLabel(holder, words, false, 13, false);
        label.Alignment = TextAnchor.MiddleLeft;
        acts ??= [];
        var into = holder;
        if (narrow && acts.Count >= 2) into = UiRow(holder);
        if (!narrow) label.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        foreach (var (text, act) in acts)
            UiButton(into, text, act, narrow ? 0 : 130, false);
        return holder;
    }
}

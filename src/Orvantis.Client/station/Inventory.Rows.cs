/*
 * Turns an InvRow into interface elements in one of three shapes. InvRowRender draws the desktop
 * line and passes phones on to InvRowPhone, while InvTilesRender lays rows out in lines of
 * InvTile. All three take their texts from the same small helpers (title, shelf, price, and
 * InvAmount for the quantity), so a change there shows in each shape. Presses go to InvTap; the
 * drawing only reads invRowOpen, invPicking and invPick to choose marks and highlights. The open
 * row's box comes from InvActionsRender, which has to run after the row or line it belongs under.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// How one row looks: a line of icon, name and three cells on a desktop, two lines on a phone, or
// a tile of a grid. Each is pressed the same way and opens its action box under it.
public partial class Клиент
{
    private const string INV_LIT = "#1d3a5f";

    /// <summary>The icon's genus: a hull for a ship, the copies' own family, any item otherwise.</summary>
    private static string InvGenus(InvRow r) => r.kind switch
    {
        "ship" => "корпус",
        "copy" => COPY_FAMILY,
        _ => "предмет",
    };

    /// <summary>
    /// A row is lit for either reason, being open or being picked, so several can be lit at once.
    /// </summary>
    private bool InvLit(InvRow r) => r.id == invRowOpen || invPick.Contains(r.id);

    /// <summary>The name with the picking mark while picking is on.</summary>
    private string InvTitle(InvRow r) =>
        (invPicking && !r.absent ? invPick.Contains(r.id) ? "☑ " : "☐ " : "") + r.name;

    /// <summary>
    /// Copies are answered with their own family before Kind is asked about the name.
    /// </summary>
    private string InvShelf(InvRow r) => r.kind == "copy" ? COPY_FAMILY : Kind(r.name).shelf;

    /// <summary>The reference price: none without one, a dash for a point copy, which has no market.</summary>
    private string InvPrice(InvRow r)
    {
        if (r.kind == "copy") return "—";
        double price = Kind(r.name).price;
        // Prices under 100 keep up to two decimals, larger ones are rounded to whole credits and
        // grouped: 99.456 shows 99.46 and 1234.6 shows 1235, with RU's separators.
        return price > 0 ? price.ToString(price < 100 ? "#,0.##" : "#,0", RU) : "";
    }

    /// <summary>Hovering a present item with a mouse tries it on the current ship.</summary>
    private void InvTryOn(UiElement e, InvRow r)
    {
        // Absent rows get no hover at all, so pointing at one leaves the fitting as it is.
        if (r.absent) return;
        string name = r.name;
        var hover = e.AddComponent<UiHover>();
        hover.enter = () => FittingTry(name);
        hover.exit = FittingTryEnd;
    }

    /// <summary>
    /// Draws one list row and, if it is the open one, its action box right after it in the same
    /// container. The phone shape shares that last step, which is why InvRowPhone doesn't draw the
    /// box itself.
    /// </summary>
    public void InvRowRender(UiElement container, InvRow row, InvNode location)
    {
        if (Phone) InvRowPhone(container, row, location);
        else
        {
            var line = UiRow(container);
            ItemIconPicture(line, row.name, INV_ICON_DP, InvGenus(row));
            var b = UiButton(line, InvTitle(row), () => InvTap(row), 0, InvLit(row));
            if (row.wear != null) UiTip(b.Element, INV_WORN_TIP);
            InvTryOn(b.Element, row);
            var t = ButtonText(b)!;
            t.Alignment = TextAnchor.MiddleLeft;
            t.FontSize = 13;
            // An absent row is dimmed and can't be a guide's target; only present ones register
            // under "вещь:" plus the name.
            if (row.absent) t.Color = UI_TEXT_DIM;
            else GuideGlow(b.Element.GetComponent<Image>()!, "вещь:" + row.name);

            // The widths 110, 130 and 90 repeat those in InvColumns. Change both together, or the
            // cells no longer stand under their heads.
            var amount = InvCell(line, InvAmount(location, row), 110, row.absent);
            if (row.kind == "broken") amount.Color = MARKET_RED;
            string shelf = InvShelf(row);
            var s = InvCell(line, shelf, 130, true);
            if (shelf.Length > 0) UiTip(s.Element, shelf);
            InvCell(line, InvPrice(row), 90, true);
        }
        if (row.id == invRowOpen) InvActionsRender(container, row, location);
    }

    /// <summary>
    /// Equal minimum and preferred widths with no flexible share hold the cell at its width,
    /// whatever the text, and leave the spare room to the name button.
    /// </summary>
    private Text InvCell(UiElement line, string text, float width, bool dim)
    {
        var t = UiLabel(line, text, dim, 12);
        t.SupportRichText = false;
        t.Alignment = TextAnchor.MiddleLeft;
        var le = t.Element.GetComponent<LayoutElement>()!;
        le.PreferredWidth = le.MinWidth = width;
        le.FlexibleWidth = 0;
        return t;
    }

    /// <summary>
    /// The whole line is the press target here, and the three cells are folded into one line of
    /// detail under the name.
    /// </summary>
    public void InvRowPhone(UiElement container, InvRow row, InvNode location)
    {
        var line = TableLine(container, true);
        var press = TableRowPress(line, () => InvTap(row));
        var back = line.GetComponent<Image>()!;
        if (row.wear != null) UiTip(line, INV_WORN_TIP);
        if (InvLit(row))
        {
            back.Color = UiHex(INV_LIT);
            // A button multiplies its image by the state's tint, so the normal tint is set to
            // white to show the lit colour unchanged. The colours are copied, altered and assigned
            // back as a whole.
            press.Colors = press.Colors with { Normal = new Color(1, 1, 1, 1) };
        }
        else if (!row.absent) GuideGlow(back, "вещь:" + row.name);
        InvTryOn(line, row);

        ItemIconPicture(line, row.name, UiPhonePx(20), InvGenus(row));
        var column = ColumnBox(line);
        var g = column.GetComponent<VerticalLayoutGroup>()!;
        g.Padding = new RectOffset(0);
        g.Spacing = 0;
        // The text column takes all the width the icon leaves.
        column.AddComponent<LayoutElement>().FlexibleWidth = 1;
        var name = UiPlain(column, InvTitle(row), UiPhonePx(13), "#dbe7f5");
        if (row.absent) name.Color = UI_TEXT_DIM;
        string price = InvPrice(row);
        // There is no column head on a phone to name the currency, so the price carries it. A
        // copy's dash and an empty price stay without.
        if (price.Length > 0 && row.kind != "copy") price += " кр.";
        // Empty parts are dropped before joining, so no separator is left hanging: "3 шт", no
        // shelf and "40 кр." give "3 шт · 40 кр.".
        string detail = string.Join(" · ", new[] { InvAmount(location, row), InvShelf(row), price }.Where(x => x.Length > 0));
        var d = UiPlain(column, detail, UiPhonePx(11), "#8fa6c4");
        if (row.kind == "broken") d.Color = MARKET_RED;
    }

    /// <summary>Rows as a grid of tiles at least 92 wide, the open tile's box under its whole line.</summary>
    public void InvTilesRender(List<InvRow> rows)
    {
        // Nothing can be drawn until InvRight has set the box and the node.
        if (invRowsBox == null || invShown == null) return;
        // The width never falls below one tile, however narrow the list is.
        float w = MathF.Max(INV_TILE_DP, invListWide - 16);
        // n tiles need only n − 1 gaps, hence the extra gap added to the width. With 92-wide tiles
        // and, say, a gap of 8, a width of 400 gives 408 / 100, cut to 4 per line; each tile is
        // then (400 − 24) / 4 = 94 wide, so the line is filled exactly.
        int n = (int)((w + INV_TILE_GAP) / (INV_TILE_DP + INV_TILE_GAP));
        int per = n >= 2 ? n : 1;
        float tile = (w - (per - 1) * INV_TILE_GAP) / per;
        for (int i = 0; i < rows.Count; i += per)
        {
            var line = new UiElement("line", invRowsBox);
            var g = line.AddComponent<HorizontalLayoutGroup>();
            g.Spacing = INV_TILE_GAP;
            g.ChildAlignment = TextAnchor.UpperLeft;
            g.ChildControlWidth = g.ChildControlHeight = true;
            // Without forced expansion a short last line keeps its tiles at the common width
            // instead of stretching them.
            g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
            InvRow? open = null;
            for (int j = i; j < Math.Min(rows.Count, i + per); j++)
            {
                InvTile(line, rows[j], invShown, tile);
                if (rows[j].id == invRowOpen) open = rows[j];
            }
            // The box goes into the rows' box, not into the line, and only once the line is
            // complete; it therefore spans the full width and pushes the following lines down.
            if (open != null) InvActionsRender(invRowsBox, open, invShown);
        }
    }

    public void InvTile(UiElement line, InvRow row, InvNode location, float width)
    {
        var tile = new UiElement("tile", line);
        var le = tile.AddComponent<LayoutElement>();
        le.PreferredWidth = le.MinWidth = width;
        le.FlexibleWidth = 0;
        var g = tile.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 3;
        g.ChildControlWidth = g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        // Fully transparent, yet still hit by the pointer, so the gaps between the picture and the
        // name can be pressed too.
        tile.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        tile.AddComponent<Button>().OnClick.AddListener(() => InvTap(row));
        // The group's alpha fades everything inside the tile at once, so the parts below need no
        // dimmed colours of their own.
        if (row.absent) tile.AddComponent<CanvasGroup>().Alpha = 0.5f;

        var box = new UiElement("box", tile);
        var back = box.AddComponent<Image>();
        back.Color = UiHex(InvLit(row) ? INV_LIT : "#0d1a2b");
        back.RaycastTarget = false;
        var outline = box.AddComponent<Outline>();
        outline.EffectColor = UiHex("#1c3350");
        outline.EffectDistance = new Vector2(1, -1);
        var bg = box.AddComponent<VerticalLayoutGroup>();
        bg.Padding = new RectOffset(4, 4, 8, 4);
        bg.Spacing = 2;
        bg.ChildAlignment = TextAnchor.UpperCenter;
        bg.ChildControlWidth = bg.ChildControlHeight = true;
        bg.ChildForceExpandWidth = bg.ChildForceExpandHeight = false;
        ItemIconPicture(box, row.name, UiPhonePx((int)INV_TILE_ICON), InvGenus(row));
        var amount = UiPlain(box, InvAmount(location, row), UiPhonePx(10), row.kind == "broken" ? "#ff8a80" : "#5f7a99", 0, false, true);
        amount.Alignment = TextAnchor.MiddleCenter;

        int size = UiPhonePx(10);
        var name = UiPlain(tile, InvTitle(row), size, "#c8d6e8");
        name.Alignment = TextAnchor.UpperCenter;
        name.VerticalOverflow = VerticalWrapMode.Truncate;
        var nl = name.Element.GetComponent<LayoutElement>()!;
        // Room for two lines of text plus 4, for example 24 at size 10, keeps tiles level whatever
        // the name's length. What doesn't fit is cut, and the tip gives the name in full.
        nl.PreferredHeight = nl.MinHeight = 2 * size + 4;
        UiTip(name.Element, row.name);

        // An absent tile can still be pressed, but gets neither the guide's glow nor the try-on.
        if (row.absent) return;
        GuideGlow(back, "вещь:" + row.name);
        InvTryOn(tile, row);
    }
}

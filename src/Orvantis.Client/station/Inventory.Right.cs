/*
 * Builds the inventory's right pane from one node and its rows. InvRight appends the blocks to the
 * pane from top to bottom, then leaves the list to InvRowsRender. Pilot data such as blueprints
 * and fuel is read from InvPilot on each draw, so nothing here edits a label in place. Buttons
 * either post an order through InvDo or change shared state (search, picks, view) and ask for a
 * redraw. Typing a search redraws only the rows, while the view and picking buttons call
 * InventoryRender.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The right pane: what the chosen place holds and weighs, the last order's notice, the hold's
// blueprints and tank, the fill, the tools and the column heads, and under them the list.
public partial class Клиент
{
    /// <summary>The list's columns: key, head, width (−1 takes the free width).</summary>
    public static readonly IReadOnlyList<(string key, string title, float width)> InvColumns =
    [
        ("name", "имя", -1),
        ("qty", "количество", 110),
        ("group", "группа", 130),
        ("price", "цена, кр.", 90),
    ];

    public const string INV_LIST_SIGN = "<path d=\"M3 4.5h10M3 8h10M3 11.5h10\"/>";
    public const string INV_TILES_SIGN = "<path d=\"M2.5 2.5h11v11h-11z\"/><path d=\"M2.5 6.2h11M2.5 9.8h11M6.2 2.5v11M9.8 2.5v11\"/>";

    private static readonly Color INV_BLUEPRINT_GOLD = new(1, 0.84f, 0.31f, 1);
    private static readonly Color INV_BAR_BACK = new(0.07f, 0.13f, 0.21f, 1);

    /// <summary>A whole stack: what the server takes for "all of it".</summary>
    public const double INV_ALL_KG = 1000000000;

    /// <summary>The tile view rather than the list, as stored.</summary>
    public bool InvTiles
    {
        // Any stored value other than "tiles" reads as the list, so an unset or unknown preference
        // falls back to it.
        get => Host.Prefs.GetString("inv_view", "list") == "tiles";
        set
        {
            Host.Prefs.SetString("inv_view", value ? "tiles" : "list");
            Host.Prefs.Flush();
        }
    }

    /// <summary>A mass for the pane's labels: whole kilograms, halves to even, Russian groups.</summary>
    private static string InvKg(double kg) => Math.Round(kg, MidpointRounding.ToEven).ToString("#,0", RU);

    /// <summary>
    /// Rows must already be the ones to show: they are counted here and kept as invShownRows, from
    /// which InvPickedNames later takes its names and their order.
    /// </summary>
    public void InvRight(UiElement pane, InvNode node, List<InvRow> rows)
    {
        // Just the column being sorted by carries an arrow, ▼ when InvSortBack is set and ▲
        // otherwise.
        string SortTitle(string key, string title) => InvSortKey != key ? title : title + (InvSortBack ? " ▼" : " ▲");

        var docked = InvTrue(InvPilot["docked"]);
        // Absent rows are drawn but not counted: five rows with two absent give "позиций 3".
        string head = "позиций " + I(rows.Count(r => !r.absent));
        // A negative mass leaves the weight out of the head altogether; a capacity of zero or less
        // drops only the "/ capacity" half.
        if (node.mass >= 0)
            head += " · " + InvKg(node.mass) + (node.capacity > 0 ? " / " + InvKg(node.capacity) : "") + " кг";
        UiLabel(pane, head, true, 12);
        // invSay is set by InvDoing after a successful order and may quote the server's answer, so
        // rich text is off and any markup shows as plain characters.
        if (invSay.Length > 0) UiLabel(pane, invSay, false, 13).SupportRichText = false;
        if (node.key == "hold")
        {
            InvBlueprints(pane);
            InvTank(pane);
        }
        if (node.capacity > 0)
        {
            var fill = Phone ? pane : UiRow(pane);
            UiLabel(fill, "занято " + InvKg(node.mass) + " из " + InvKg(node.capacity) + " кг", true, UiPhonePx(11));
            // An overfilled place shows 0 free, not a negative amount.
            var free = UiLabel(fill, "свободно " + InvKg(Math.Max(0, node.capacity - node.mass)) + " кг", true, UiPhonePx(11));
            if (!Phone)
            {
                // On a desktop both labels share one row; the flexible width stretches this one
                // over the rest, so its text ends at the right edge.
                free.Alignment = TextAnchor.MiddleRight;
                free.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
            }
            // The capacity test above keeps this division from dividing by zero. The tip gives the
            // mass rounded to whole kilograms but the capacity with up to six decimals.
            var bar = InvBar(pane, node.mass / node.capacity);
            UiTip(bar, Math.Round(node.mass, MidpointRounding.ToEven).ToString(INV) + " / "
                + node.capacity.ToString("0.######", CultureInfo.InvariantCulture) + " кг");
        }
        // A node with a negative container number gets no button, nor does a container with
        // nothing in it.
        if (node.container >= 0 && node.items.Count > 0)
        {
            int no = node.container;
            UiButton(pane, "взять всё", () => InvDo("scoop", new JsonObject { ["container_no"] = no }, null, null));
        }

        var tools = UiRow(pane);
        InvViewSwitch(tools);
        // A phone gives the view buttons a row of their own and starts a second one for search and
        // picking.
        if (Phone) tools = UiRow(pane);
        // Each keystroke puts the list back to one page of results and redraws the rows alone. A
        // full InventoryRender here would rebuild the very field being typed in.
        var search = UiInput(tools, invSearch, t =>
        {
            invSearch = t;
            invShowMax = INV_PAGE;
            InvRowsRender();
        }, 0, "поиск");
        invFields.Add(search);
        if (node.key == "hangar" && docked)
            UiButton(tools, "выбор", () =>
            {
                // Picks are cleared whether picking is switched on or off, so none from an earlier
                // round can reach a sale.
                invPicking = !invPicking;
                invPick.Clear();
                InventoryRender();
            }, 110, invPicking);
        // InvPickedNames runs at the press, not at the draw, so the sale gets the picks as they
        // stand then.
        if (invPicking && invPick.Count > 0)
            UiButton(pane, string.Format(RU, "продать выбранное ({0})…", invPick.Count), () => MultiSellOpen(InvPickedNames()));

        // Phones get sort chips in both views. A desktop shows heads over the list only, and in
        // the tile view the rows have no columns to head.
        if (Phone)
            BookFlow(pane, InvColumns.Select(c =>
            {
                string key = c.key;
                return new BookChip(SortTitle(key, c.title), InvSortKey == key, () => InvSortBy(key));
            }), UiPhonePx(12), invListWide);
        else if (!InvTiles)
        {
            var heads = UiRow(pane);
            foreach (var (key, title, width) in InvColumns)
            {
                string k = key;
                // The name column's −1 becomes 0, the same width InvRowRender gives the name
                // button below it.
                var b = UiButton(heads, SortTitle(key, title), () => InvSortBy(k), width > 0 ? width : 0);
                var t = ButtonText(b)!;
                t.FontSize = 12;
                t.Color = UI_TEXT_DIM;
                if (key == "name") t.Alignment = TextAnchor.MiddleLeft;
            }
        }

        // These three must be set before InvRowsRender: the drawing works from them, and
        // InvTilesRender draws nothing while the box or the node is null.
        invShown = node;
        invShownRows = rows;
        invRowsBox = ColumnBox(pane);
        InvRowsRender();
    }

    /// <summary>The epoch blueprints on board, each with the time left to bring it to the gate.</summary>
    public void InvBlueprints(UiElement pane)
    {
        // A missing value, one that isn't an array and an empty array all leave the block out,
        // heading included.
        if (InvPilot["blueprints"] is not JsonArray { Count: > 0 } prints) return;
        UiLabel(pane, "★ ЧЕРТЕЖИ ЭПОХИ — ДОВЕЗТИ К ВРАТАМ", false, 12).Color = INV_BLUEPRINT_GOLD;
        foreach (var p in prints)
        {
            double hours = Dbl(p?["hours"], 0);
            // Under six hours the whole line turns red; a blueprint without a readable time counts
            // as 0 hours and so is red too.
            var colour = hours < 6 ? MARKET_RED : UI_TEXT;
            var row = UiRow(pane);
            var name = UiLabel(row, InvText(p?["recipe"]) + " (" + InvText(p?["epoch"]) + ")", false, 12);
            name.SupportRichText = false;
            name.Color = colour;
            var left = UiLabel(row, InvHoursLeft(hours), false, 12);
            left.Color = colour;
            left.Alignment = TextAnchor.MiddleRight;
            left.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        }
    }

    /// <summary>Days and hours: "2д 6ч", or "4ч" under a day.</summary>
    public static string InvHoursLeft(double hours)
    {
        // 54 hours: 54 / 24 = 2.25, floored to 2 days, and 54 − 48 leaves 6, giving "2д 6ч".
        // Exactly 24 gives "1д 0ч".
        double days = Math.Max(0, Math.Floor(hours / 24));
        double rest = Math.Round(hours - days * 24, MidpointRounding.ToEven);
        return (days > 0 ? days.ToString(INV) + "д " : "") + rest.ToString(INV) + "ч";
    }

    /// <summary>The ship's tank with its amount field and the orders to fill and drain it.</summary>
    public void InvTank(UiElement pane)
    {
        var pilot = InvPilot;
        // Every draw puts the pilot's current fuel back into the field, so a typed amount lasts
        // only until the pane is rebuilt. InvTankKg reads invFuel when a button is pressed.
        invFuel = Dbl(pilot["fuel"], 0).ToString(INV);
        string line = "бак " + invFuel + "/" + Dbl(pilot["fuel_capacity"], 0).ToString(INV) + " кг";
        if (Truthy(pilot["fuel_kind"])) line += " · " + InvText(pilot["fuel_kind"]);
        var row = UiRow(pane);
        var label = UiLabel(row, line, true, UiPhonePx(12));
        label.SupportRichText = false;
        label.Alignment = TextAnchor.MiddleLeft;
        if (Phone) row = UiRow(pane);
        else label.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        float w = Phone ? 0 : 90;
        invFields.Add(UiInput(row, invFuel, t => invFuel = t, w, null, false, ContentType.DecimalNumber));
        // The null node keeps the window on the same place after the order; the last function
        // supplies the notice shown in invSay.
        UiButton(row, "залить", () => InvDo("refuel", new JsonObject { ["kg"] = InvTankKg(true) }, null, _ => "залито"), w);
        UiButton(row, "слить", () => InvDo("drain", new JsonObject { ["kg"] = InvTankKg(false) }, null, _ => "слито в трюм"), w);
        // Offered only when the ship's fuel bay has capacity. It is the same refuel order with a
        // source named in the body.
        if (BayCapacity(FUEL_BAY) > 0)
            UiButton(pane, "залить из топливного трюма", () =>
                InvDo("refuel", new JsonObject { ["kg"] = InvTankKg(true), ["source"] = FUEL_BAY }, null, _ => "залито"));
    }

    /// <summary>The tank order's amount: what is typed, else all there is to fill, or nothing to drain.</summary>
    public double InvTankKg(bool fill)
    {
        // Zero, a negative number and NaN all fail the test and fall through to the default for
        // the direction.
        double typed = Num(invFuel);
        return typed > 0 ? typed : fill ? INV_ALL_KG : 0;
    }

    /// <summary>A thin bar filled in green to the share of its width.</summary>
    public UiElement InvBar(UiElement parent, double share)
    {
        var bar = new UiElement("bar", parent);
        bar.AddComponent<Image>().Color = INV_BAR_BACK;
        bar.AddComponent<LayoutElement>().MinHeight = 5;
        var fill = new UiElement("fill", bar);
        var img = fill.AddComponent<Image>();
        img.Color = MARKET_GREEN;
        // The fill ignores the pointer, so hovering it still reaches the bar, which carries the
        // tip.
        img.RaycastTarget = false;
        fill.AnchorMin = Vector2.Zero;
        // The right anchor is the share itself: 0.25 covers a quarter of the bar at whatever width
        // layout gives it. Math.Clamp passes NaN through, so NaN is turned into 0 first; shares
        // above 1 stop at a full bar.
        fill.AnchorMax = new Vector2((float)Math.Clamp(double.IsNaN(share) ? 0 : share, 0, 1), 1);
        fill.OffsetMin = fill.OffsetMax = Vector2.Zero;
        return bar;
    }

    /// <summary>The list and tiles buttons, the current view lit.</summary>
    public void InvViewSwitch(UiElement row)
    {
        bool tiles = InvTiles;
        float px = UiPhonePx(14);
        foreach (var (sign, tip, isTiles) in new[] { (INV_LIST_SIGN, "список", false), (INV_TILES_SIGN, "плитка", true) })
        {
            bool choice = isTiles;
            var b = UiButton(row, "", () =>
            {
                // The view is stored before the redraw because InvRight reads InvTiles again to
                // decide on the column heads.
                InvTiles = choice;
                InvListTop();
                InventoryRender();
            }, Phone ? 48 : 36, tiles == isTiles);
            UiTip(b.Element, tip);
            var pic = UiIcon(b.Element, sign, "#c8d6e8", px);
            // Both anchors at the middle with a zero offset centre the picture in its button.
            pic.Element.AnchorMin = pic.Element.AnchorMax = new Vector2(0.5f, 0.5f);
            pic.Element.SizeDelta = new Vector2(px, px);
            pic.Element.AnchoredPosition = Vector2.Zero;
        }
    }
}

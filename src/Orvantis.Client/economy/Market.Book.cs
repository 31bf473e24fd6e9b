using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The chosen item's order book: who sells and who buys in the region, the last deals here, and the
// shared order table whose rows open their actions under them.
public partial class Клиент
{
    public static readonly Color MARKET_ROW = new(1, 1, 1, 0.02f);

    private static readonly string[] MARKET_SELL_HEADS = ["прыжки", "количество", "цена", "кто", "где", "истекает"];
    private static readonly float[] MARKET_SELL_WIDTHS = [60, 80, 90, 100, 130, 80];
    private static readonly string[] MARKET_BUY_HEADS = [.. MARKET_SELL_HEADS, "мин.", "дальность"];
    private static readonly float[] MARKET_BUY_WIDTHS = [52, 70, 80, 90, 110, 72, 40, 70];

    /// <summary>The table a keyless open row belongs to: keyless rows of two tables share their numbers.</summary>
    private int _marketRowTable;

    public void MarketBook(UiElement p)
    {
        var m = marketData!;
        double avg = Dbl(m["avg"], 0);
        UiLabel(p, "продавцы", true, 13, true);
        var sellers = MarketRows(m["sellers"]).Where(o => !MarketSkip(o, avg)).ToList();
        if (sellers.Count == 0) UiLabel(p, "никто не продаёт", true, 13);
        else
            MarketTable(p, MARKET_SELL_HEADS, MARKET_SELL_WIDTHS, sellers.Select(o => new[]
            {
                MarketWhere(o), Pieces(o["qty"]), MarketMoney(o), MarketWhose(o), JsonRead.Text(o["station"], ""), MarketExpires(o["expires_s"]),
            }).ToList(), sellers, MarketOrderActions, null);

        UiLabel(p, "покупатели", true, 13, true);
        var buyers = MarketRows(m["buyers"]).Where(o => !MarketSkip(o, avg)).ToList();
        if (buyers.Count == 0) UiLabel(p, "никто не покупает", true, 13);
        else
            MarketTable(p, MARKET_BUY_HEADS, MARKET_BUY_WIDTHS, buyers.Select(o => new[]
            {
                MarketWhere(o), Pieces(o["qty"]), MarketMoney(o), MarketWhose(o), JsonRead.Text(o["station"], ""), MarketExpires(o["expires_s"]),
                Pieces(o["min_qty"]), MarketRange(o["range"]),
            }).ToList(), buyers, MarketOrderActions, null);

        if (m["tape"] is JsonObject tape && Dbl(tape["deals"], 0) > 0)
        {
            UiLabel(p, "последние сделки здесь", true, 13, true);
            foreach (var d in MarketRows(tape["tape"]).Take(6))
                Pair(p, Cr(d["price"]) + (JsonRead.Text(d["currency"], "") == "баллы" ? " б." : " кр."), "× " + Pieces(d["qty"]));
        }
        UiLabel(p, "щелчок по строке — действия · зелёные — ордера покупки, покрывающие вашу станцию · бирюзовые — ваши", true, 11);
    }

    /// <summary>
    /// An order table: the upper-cased headers, then one pressable row per order that opens or closes
    /// its action row under it. A row's key is its order number; one without a number is "#" and its
    /// place in the table, since "" would mean that no row is open.
    /// </summary>
    public void MarketTable(UiElement p, IReadOnlyList<string> heads, IReadOnlyList<float> widths, IReadOnlyList<string[]> cells,
        IReadOnlyList<JsonObject> rows, Action<UiElement, JsonObject> actions, string? rowTip)
    {
        var head = TableLine(p);
        for (int i = 0; i < heads.Count; i++) MarketCell(head, heads[i].ToUpper(RU), widths[i], 10, true);
        int table = heads.Count;
        for (int r = 0; r < rows.Count; r++)
        {
            var o = rows[r];
            string key = MarketRowKey(o, r);
            var line = TableLine(p);
            line.GetComponent<HorizontalLayoutGroup>()!.ChildAlignment = TextAnchor.MiddleLeft;
            line.AddComponent<LayoutElement>().MinHeight = UI_TOUCH;
            var back = line.AddComponent<Image>();
            back.Color = JsonRead.Bool(o["mine"], false) ? MARKET_MINE : JsonRead.Bool(o["covers"], false) ? MARKET_COVERS : MARKET_ROW;
            var press = line.AddComponent<Button>();
            press.TargetGraphic = back;
            press.Colors = ColorBlock.Default with { Highlighted = new Color(1.6f, 1.6f, 1.6f, 1), Pressed = new Color(0.8f, 0.8f, 0.8f, 1) };
            press.OnClick.AddListener(() =>
            {
                bool open = marketRowOpen == key && (!key.StartsWith('#') || _marketRowTable == table);
                marketRowOpen = open ? "" : key;
                _marketRowTable = table;
                MarketRender();
            });
            if (rowTip != null) UiTip(line, rowTip);
            for (int i = 0; i < widths.Count; i++) MarketCell(line, cells[r][i], widths[i], 12, false);
            if (marketRowOpen == key && (!key.StartsWith('#') || _marketRowTable == table)) actions(p, o);
        }
    }

    /// <summary>A row's key: its order number as text, else "#" and its place in its table.</summary>
    public static string MarketRowKey(JsonObject o, int index)
    {
        string key = o["order_no"] is { } no ? InfoValue(no) : "";
        return key != "" ? key : "#" + index.ToString(INV);
    }

    private void MarketCell(UiElement line, string text, float width, int size, bool dim)
    {
        var t = UiPlain(line, text, size, null, width, false, true);
        t.Color = dim ? UI_TEXT_DIM : UI_TEXT;
        t.Alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>What can be done with a book order: deal with it (or change or cancel one's own), look, bookmark, plot a course.</summary>
    public void MarketOrderActions(UiElement p, JsonObject o)
    {
        var row = UiRow(p);
        string item = JsonRead.Text(o["item"], marketItem);
        if (JsonRead.Bool(o["mine"], false))
        {
            UiButton(row, "изменить цену", () => MarketModifyOpen(o));
            UiButton(row, "снять ордер", () => Host.StartStep(() => MarketCancel(o), "рынок: снять"));
        }
        else if (JsonRead.Text(o["side"], "") == "продажа") UiButton(row, "купить", () => MarketBuyOpen(item, o, false));
        else UiButton(row, "продать в этот ордер", () => MarketSellOpen(item, -1, o));
        UiButton(row, "свойства", () => InfoOpen(item));
        UiButton(row, "в закладки", () =>
        {
            MarketBookmark(item);
            MarketRender();
        });
        string system = JsonRead.Text(o["system"], "");
        if (system != "" && system != JsonRead.Text(marketData?["system"], ""))
            UiButton(row, "⚑ курс на станцию", () => Host.StartStep(() => MarketCourse(system), "рынок: курс"));
    }

    /// <summary>Where an order is: "станция" or "система" here, else its jumps away.</summary>
    public string MarketWhere(JsonObject o)
    {
        var m = marketData;
        if (JsonRead.Text(o["system"], "") == JsonRead.Text(m?["system"], ""))
            return JsonRead.Text(o["station"], "") == JsonRead.Text(m?["station"], "") ? "станция" : "система";
        return o["jumps"] is { } j ? InfoValue(j) : "";
    }

    /// <summary>Whose an order is: a school, a pilot, "заказчик" for the game's own, or nobody known.</summary>
    public static string MarketWhose(JsonObject o)
    {
        string school = JsonRead.Text(o["school"], "");
        if (school != "") return school;
        string owner = JsonRead.Text(o["owner_name"], "");
        if (owner != "") return owner;
        return JsonRead.Bool(o["npc"], false) ? "заказчик" : "";
    }

    /// <summary>The unit price, in points when the order is paid in a school's points.</summary>
    public static string MarketMoney(JsonObject o) =>
        Cr(o["price"]) + (JsonRead.Text(o["currency"], "") == "баллы" ? " б." : "");

    /// <summary>The time left: days and hours, hours and minutes, or minutes; "—" when none is known.</summary>
    public static string MarketExpires(JsonNode? s)
    {
        if (!JsonRead.TryDouble(s, out double seconds)) return "—";
        long t = (long)Math.Truncate(seconds);
        if (t >= 86400) return (t / 86400).ToString(INV) + " дн " + (t % 86400 / 3600).ToString(INV) + " ч";
        if (t < 3600) return (t / 60).ToString(INV) + " мин";
        return (t / 3600).ToString(INV) + " ч " + (t % 3600 / 60).ToString(INV) + " мин";
    }
}

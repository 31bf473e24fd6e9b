using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The thing card's tabs "родня" (the item beside its shelf-mates, sorted by a column) and "рынок"
// (the region's prices and the last days of trading).
public partial class Клиент
{
    /// <summary>How many days of trading the market tab lists.</summary>
    public const int INFO_DAYS = 7;

    /// <summary>A kin cell's number.</summary>
    public static string InfoCell(double v) => v.ToString("#,0.###", RU);

    /// <summary>Credits as a whole number, halves away from zero, grouped.</summary>
    public static string InfoCredits(double v) => Math.Round(v, MidpointRounding.AwayFromZero).ToString("#,0", RU);

    /// <summary>A reference price: a whole number, halves away from zero, in plain digits.</summary>
    public static string InfoPrice(double v) => Math.Round(v, MidpointRounding.AwayFromZero).ToString("0", INV);

    /// <summary>The tab "родня": the shelf's items in a table sorted by <see cref="infoSort"/>, the best of each column in green.</summary>
    public void InfoKin(UiElement parent, JsonObject card)
    {
        var rows = (card["kin"] as JsonArray)?.OfType<JsonObject>().ToList() ?? [];
        if (rows.Count < 2)
        {
            InfoLine(parent, "родни на этой полке нет", "");
            return;
        }
        var columns = new List<string>();
        foreach (var r in rows)
            if (r["columns"] is JsonObject cols)
                foreach (var (name, _) in cols)
                    if (!columns.Contains(name)) columns.Add(name);
        if (infoSort == null || !columns.Contains(infoSort)) infoSort = columns.Count > 0 ? columns[0] : null;

        static double? Value(JsonObject row, string column) =>
            row["columns"] is JsonObject cols && JsonRead.TryDouble(cols[column], out double v) ? v : null;
        string sort = infoSort ?? "";
        var sorted = rows.OrderBy(r => r, Comparer<JsonObject>.Create((a, b) =>
        {
            double? va = Value(a, sort), vb = Value(b, sort);
            if (va.HasValue != vb.HasValue) return va.HasValue ? -1 : 1;
            if (va.HasValue) return vb!.Value.CompareTo(va.Value);
            return string.CompareOrdinal(JsonRead.Text(a["name"], ""), JsonRead.Text(b["name"], ""));
        })).ToList();
        var best = columns.ToDictionary(c => c, c => rows.Max(r => Value(r, c) ?? -1e18));

        int s = UiPhonePx(11);
        float w = Phone ? 84 : 62;
        var head = TableLine(parent, true);
        TableCell(head, "ВЕЩЬ", s, "#5f7a99", 1, 0, false);
        foreach (string c in columns)
        {
            string column = c;
            var t = InfoKinHeading(head, c.ToUpper(RU), s, c == infoSort ? "#7bd88f" : "#5f7a99", w);
            UiPress(t, _ =>
            {
                infoSort = column;
                InfoRender();
            });
        }
        InfoKinHeading(head, "ЦЕНА, КР.", s, "#5f7a99", w);

        foreach (var r in sorted)
        {
            string name = JsonRead.Text(r["name"], "");
            var line = TableLine(parent, true);
            var who = TableColumn(line, 1, true);
            UiPlain(who, name, s + 1, "#c8d6e8");
            UiPlain(who, (InfoValue(r["size"]) + " " + InfoValue(r["generation"])).Trim(), s, "#5f7a99");
            foreach (string c in columns)
            {
                double? v = Value(r, c);
                TableRight(line, v.HasValue ? InfoCell(v.Value) : "—", s, v.HasValue && v.Value == best[c] ? "#7bd88f" : "#dbe7f5", w);
            }
            double price = Dbl(r["price"], 0);
            TableRight(line, price > 0 ? InfoCredits(price) : "—", s, "#8fa6c4", w);
            TableRowPress(line, () => InfoLink(name, "thing"), name == infoWhat ? "#15304d" : TABLE_ROW_BACK);
        }
    }

    /// <summary>A right-aligned heading of a numeric column that may take more than one line.</summary>
    private Text InfoKinHeading(UiElement line, string text, int size, string colour, float width)
    {
        var t = TableRight(line, text, size, colour, width);
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        t.VerticalOverflow = VerticalWrapMode.Overflow;
        t.Element.GetComponent<LayoutElement>()!.PreferredHeight = -1;
        return t;
    }

    /// <summary>The tab "рынок": the reference price, the best offers, the average and the last days, and the way to the market.</summary>
    public void InfoMarket(UiElement parent, JsonObject card)
    {
        double reference = Dbl(card["price"], 0);
        InfoLine(parent, "справочная цена, кр.", reference > 0 ? InfoPrice(reference) : "—");
        var m = infoMarket;
        if (m == null)
        {
            InfoLine(parent, "читаю…", "");
            return;
        }
        if (JsonRead.TryBool(m["ok"], out bool ok) && !ok)
        {
            InfoLine(parent, "рынок недоступен", "");
            return;
        }
        InfoHead(parent, "регион " + InfoValue(m["region"]));
        static string? Offer(JsonNode? offers) => offers is JsonArray { Count: > 0 } a
            ? string.Format(RU, "{0} кр. · {1} шт · прыжков {2}", InfoCredits(Dbl(a[0]?["price"], 0)), InfoValue(a[0]?["qty"]), InfoValue(a[0]?["jumps"]))
            : null;
        InfoLine(parent, "лучшая продажа", Offer(m["sellers"]) ?? "предложений нет");
        InfoLine(parent, "лучшая покупка", Offer(m["buyers"]) ?? "заявок нет");
        double avg = Dbl(m["avg"], 0);
        if (avg > 0) InfoLine(parent, "средняя по региону, кр.", InfoCredits(avg));

        var days = (m["history"] as JsonArray)?.OfType<JsonObject>().ToList() ?? [];
        if (days.Count == 0) InfoLine(parent, "сделок по этой вещи в регионе ещё не было", "");
        else
        {
            InfoHead(parent, "история сделок по региону");
            foreach (var d in days.Skip(Math.Max(0, days.Count - INFO_DAYS)))
                InfoLine(parent, InfoValue(d["day"]), string.Format(RU, "средняя {0} кр. · {1} сделок · {2} шт · ",
                        InfoCredits(Dbl(d["avg"], 0)), InfoValue(d["deals"]), InfoCredits(Dbl(d["qty"], 0)))
                    + "от " + InfoCredits(Dbl(d["low"], 0)) + " до " + InfoCredits(Dbl(d["high"], 0)));
        }
        string item = infoWhat;
        UiButton(parent, "открыть рынок по этой вещи", () => MarketShow(item));
    }

    /// <summary>Fetches the market of the card on show; an answer for a card no longer on show is dropped.</summary>
    public async Task InfoMarketLoad()
    {
        string target = infoWhat;
        JsonObject? answer = null;
        await UiGet("market?what=" + Url.Escape(target), a => answer = a);
        if (infoWhat != target) return;
        infoMarket = answer ?? new JsonObject { ["ok"] = false };
        InfoRender();
    }
}

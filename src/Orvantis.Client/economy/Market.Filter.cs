using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The order filter the player keeps between runs, the test it puts each book order to, and the bookmarks.
public partial class Клиент
{
    public const string MARKET_FILTER_KEY = "market_filter", MARKET_BOOKMARKS_KEY = "market_bookmarks";

    /// <summary>The filter in memory; read from the preferences on first use.</summary>
    public JsonObject? marketFilterSaved;

    /// <summary>The filter: only_here, jumps, price_from, price_to, qty_from, deviation; an unreadable stored text is an empty filter.</summary>
    public JsonObject MarketFilter => marketFilterSaved ??= SafeParse(Host.Prefs.GetString(MARKET_FILTER_KEY, "{}"));

    public void MarketFilterSave() => Host.Prefs.SetString(MARKET_FILTER_KEY, JsonText.Compact(MarketFilter));

    /// <summary>The filter's numbers in the order of the editor's rows, with their labels.</summary>
    private static readonly (string key, string label)[] MARKET_FILTER_ROWS =
    [
        ("deviation", "отклонение от средней, %"), ("jumps", "не дальше, прыжков"), ("price_from", "цена от"),
        ("price_to", "цена до"), ("qty_from", "количество от"),
    ];

    /// <summary>The active conditions joined by " · ", or "фильтры не заданы".</summary>
    public string MarketFilterSummary()
    {
        var f = MarketFilter;
        var parts = new List<string>();
        if (JsonRead.Bool(f["only_here"], false)) parts.Add("только здесь");
        void Add(string key, string format)
        {
            if (Dbl(f[key], 0) > 0) parts.Add(string.Format(INV, format, InfoValue(f[key])));
        }
        Add("jumps", "до {0} прыж.");
        Add("price_from", "от {0}");
        Add("price_to", "до {0}");
        Add("qty_from", "объём от {0}");
        Add("deviation", "±{0}% к средней");
        return parts.Count == 0 ? "фильтры не заданы" : string.Join(" · ", parts);
    }

    /// <summary>Whether the filter leaves an order out of the book; missing numbers count as 0.</summary>
    public bool MarketSkip(JsonObject o, double avg)
    {
        var f = MarketFilter;
        bool whole = JsonRead.IsInteger(o["jumps"]);
        double jumps = whole ? Dbl(o["jumps"], 0) : 0;
        if (JsonRead.Bool(f["only_here"], false) && !(whole && jumps == 0)) return true;
        double limit = Dbl(f["jumps"], 0);
        if (limit > 0 && whole && limit < jumps) return true;
        double price = Dbl(o["price"], 0);
        double from = Dbl(f["price_from"], 0), to = Dbl(f["price_to"], 0);
        if (from > 0 && price < from) return true;
        if (to > 0 && price > to) return true;
        double qtyFrom = Dbl(f["qty_from"], 0);
        if (qtyFrom > 0 && Dbl(o["qty"], 0) < qtyFrom) return true;
        double deviation = Dbl(f["deviation"], 0);
        return avg > 0 && deviation > 0 && Math.Abs(price - avg) / avg * 100 > deviation;
    }

    /// <summary>The bar above both right-pane views, and unfolded the editor of the filter.</summary>
    public void MarketFilters(UiElement p)
    {
        var bar = UiRow(p);
        UiButton(bar, marketFiltersOpen ? "⚙ скрыть фильтры" : "⚙ фильтры", () =>
        {
            marketFiltersOpen = !marketFiltersOpen;
            MarketRender();
        }, 170, marketFiltersOpen);
        var summary = UiLabel(bar, MarketFilterSummary(), true, 12);
        summary.SupportRichText = false;
        summary.Alignment = TextAnchor.MiddleLeft;
        summary.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        if (!marketFiltersOpen) return;

        var f = MarketFilter;
        foreach (var (key, label) in MARKET_FILTER_ROWS)
        {
            var row = UiRow(p);
            var name = UiLabel(row, label, true, 12);
            name.Alignment = TextAnchor.MiddleLeft;
            name.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
            var input = UiInput(row, Dbl(f[key], 0).ToString(INV), t =>
            {
                MarketFilter[key] = Num(t);
                MarketFilterSave();
            }, 120, null, false, ContentType.DecimalNumber);
            input.OnEndEdit.AddListener(_ => MarketRender());
        }
        bool here = JsonRead.Bool(f["only_here"], false);
        UiButton(p, (here ? "☑" : "☐") + " только моя станция", () =>
        {
            MarketFilter["only_here"] = !here;
            MarketFilterSave();
            MarketRender();
        });
        var end = UiRow(p);
        UiButton(end, "сбросить", () =>
        {
            marketFilterSaved = new JsonObject();
            MarketFilterSave();
            MarketRender();
        });
        UiButton(end, "закрыть", () =>
        {
            marketFiltersOpen = false;
            MarketRender();
        });
    }

    /// <summary>The bookmarked names in the order they were added; anything unreadable is an empty list.</summary>
    public List<string> MarketBookmarks()
    {
        var wrapped = SafeParse("{\"b\":" + Host.Prefs.GetString(MARKET_BOOKMARKS_KEY, "[]") + "}");
        var list = new List<string>();
        if (wrapped["b"] is JsonArray a)
            foreach (var n in a)
                if (n is JsonValue v && v.TryGetValue(out string? name)) list.Add(name);
        return list;
    }

    /// <summary>Adds a bookmark once and says so on the window's notice line.</summary>
    public void MarketBookmark(string name)
    {
        var list = MarketBookmarks();
        if (!list.Contains(name))
        {
            list.Add(name);
            Host.Prefs.SetString(MARKET_BOOKMARKS_KEY, JsonText.Compact(new JsonArray(list.Select(n => (JsonNode)n).ToArray())));
        }
        marketSay = "в закладках рынка: " + name;
    }
}

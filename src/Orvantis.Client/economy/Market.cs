using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Net;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The market window: one answer of the region's market for the chosen item, drawn into two panes.
// Every action starts its own load and answers are applied as they come: the last one to arrive wins.
public partial class Клиент
{
    public static readonly Color MARKET_MINE = new(0.06f, 0.17f, 0.2f, 1);
    public static readonly Color MARKET_COVERS = new(0.06f, 0.16f, 0.11f, 1);
    public static readonly Color MARKET_GREEN = new(0.41f, 0.94f, 0.68f, 1);
    public static readonly Color MARKET_RED = new(1, 0.54f, 0.5f, 1);

    public const string MARKET_SILENT = "рынок не ответил";

    /// <summary>The last market answer; null until one came.</summary>
    public JsonObject? marketData;

    /// <summary>The item the market window shows; "" for none.</summary>
    public string marketItem = "";

    /// <summary>The right pane: "info" (the item) or "mine" (the player's orders).</summary>
    public string marketTab = "info";

    /// <summary>The item view: "book" (order book) or "history".</summary>
    public string marketSub = "book";

    /// <summary>The left pane: "browse" or "bookmarks".</summary>
    public string marketLeft = "browse";

    public string marketSearch = "";

    /// <summary>The key of the order row whose actions are open; "" for none.</summary>
    public string marketRowOpen = "";

    /// <summary>The window's notice line; it stays until the next notice.</summary>
    public string marketSay = "";

    public bool marketOnlyListed;
    public bool marketFiltersOpen;

    /// <summary>The open branch of the goods tree.</summary>
    public List<string> marketPath = [];

    /// <summary>The left pane's list, kept so that typing a search redraws the list alone.</summary>
    public UiElement? marketList;

    public void MarketWinMake()
    {
        float dp = UiDp();
        float w = MathF.Min(900, Host.Backend.ScreenWidth / dp - 100), h = MathF.Min(580, Host.Backend.ScreenHeight / dp - 90);
        UiWin("market", "рынок", new Vector2(70, 56), new Vector2(w, h));
    }

    /// <summary>Opens the market window on an item.</summary>
    public void MarketShow(string item)
    {
        marketItem = item ?? "";
        marketTab = "info";
        marketRowOpen = "";
        ShowUiWindow("market", true);
    }

    /// <summary>The registry's opener: loads the market for the item on show.</summary>
    public void MarketOpen()
    {
        string item = marketItem;
        Host.StartStep(() => MarketLoad(item), "рынок");
    }

    /// <summary>Fetches the market for an item ("" for none) and renders the window; a failure keeps what was shown.</summary>
    public async Task MarketLoad(string item)
    {
        JsonObject? answer = null;
        await UiGet(item == "" ? "market" : "market?what=" + Esc(item), a => answer = a);
        if (answer == null)
        {
            UiRefused(MARKET_SILENT);
            return;
        }
        // A refusal (an item the server does not know) would otherwise stand as an empty market.
        if (answer["ok"] is JsonValue ok && ok.GetValueKind() == System.Text.Json.JsonValueKind.False)
        {
            UiRefused(answer["why"] is JsonValue why && why.TryGetValue(out string? text) ? text : НЕ_ВЫШЛО);
            return;
        }
        marketData = answer;
        marketItem = item;
        MarketRender();
    }

    /// <summary>An item name made safe for a query; a missing name is "".</summary>
    public static string Esc(string? s) => Url.Escape(s ?? "");

    /// <summary>A buy order's range: a whole number of jumps, or its word.</summary>
    public static string MarketRange(JsonNode? r)
    {
        if (JsonRead.IsInteger(r)) return InfoValue(r) + " прыжк.";
        return r is JsonValue v && v.TryGetValue(out string? s) ? s : r == null ? "" : InfoValue(r);
    }

    /// <summary>An array of the answer, or an empty one for anything else.</summary>
    public static IEnumerable<JsonObject> MarketRows(JsonNode? rows) =>
        rows is JsonArray a ? a.OfType<JsonObject>() : [];

    /// <summary>Rebuilds the window from the last answer; nothing while it is closed or nothing came.</summary>
    public void MarketRender()
    {
        if (marketData is not { } m || !uiWindows.TryGetValue("market", out var w) || !w.Open) return;
        w.title!.Value = "Рынок · " + JsonRead.Text(m["region"], "");
        var body = w.body!;
        UiClear(body);
        string station = m["station"] is JsonValue s && s.TryGetValue(out string? st) ? st : "не на станции";
        string head = string.Format(INV, "{0} · брокер {1:0}% · налог ", station, Dbl(m["broker"], 0) * 100)
                      + string.Format(INV, "{0}% · ордеров {1} из {2} · ", (Dbl(m["tax"], 0) * 100).ToString("0.0", INV),
                          InfoValue(m["orders"]), InfoValue(m["limit"]))
                      + "у вас " + Cr(m["kvd"]) + " кр.";
        UiLabel(body, UiEscape(head), true, 12);
        if (marketSay != "") UiLabel(body, UiEscape(marketSay), false, 13);

        var panes = UiRow(body);
        var le = panes.AddComponent<LayoutElement>();
        le.PreferredHeight = le.MinHeight = MathF.Max(120, w.root!.SizeDelta.Y - 100);
        MarketLeftPane(ScrollPane(panes, 250));
        MarketRightPane(ScrollPane(panes));
    }

    /// <summary>The item view or the own orders, with the filter bar above both.</summary>
    public void MarketRightPane(UiElement p)
    {
        var m = marketData!;
        int mine = MarketRows(m["my_orders"]).Count();
        UiTabs(p, ["сведения", mine > 0 ? "мои ордера (" + mine + ")" : "мои ордера"], marketTab == "mine" ? 1 : 0, i =>
        {
            marketTab = i == 1 ? "mine" : "info";
            marketRowOpen = "";
            Host.StartStep(() => MarketLoad(marketItem), "рынок");
        });
        MarketFilters(p);
        if (marketTab == "mine")
        {
            MarketMyOrders(p);
            return;
        }
        if (marketItem == "")
        {
            UiLabel(p, "Выберите товар слева, чтобы увидеть продавцов, покупателей и историю цен региона.", true, 13);
            return;
        }
        string item = marketItem;
        UiLabel(p, UiEscape(item), false, 15, true);
        double avg = Dbl(m["avg"], 0);
        string where = JsonRead.Text(m["region"], "");
        if (avg > 0) where += " · средняя за 30 дн " + Cr(m["avg"]) + " кр.";
        UiLabel(p, UiEscape(where), true, 12);

        var buttons = UiRow(p);
        UiButton(buttons, "⇣ купить", () => MarketBuyOpen(item, null, false));
        UiButton(buttons, "ордер на покупку", () => MarketBuyOpen(item, null, true));
        var sell = UiButton(buttons, "⇡ продать", () => MarketSellOpen(item, -1, null));
        sell.Interactable = Dbl((m["store"] as JsonObject)?[item], 0) > 0;
        UiTip(sell.Element, "из ангара этой станции");
        var mark = UiButton(buttons, "☆", () =>
        {
            MarketBookmark(item);
            MarketRender();
        }, 48);
        UiTip(mark.Element, "в закладки");

        UiTabs(p, ["рынок", "история цен"], marketSub == "history" ? 1 : 0, i =>
        {
            marketSub = i == 1 ? "history" : "book";
            MarketRender();
        });
        if (marketSub == "history") MarketHistory(p);
        else MarketBook(p);
    }
}

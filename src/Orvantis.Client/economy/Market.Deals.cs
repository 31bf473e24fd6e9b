using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The deal windows: buying, selling and repricing one order. The three windows share one deal
// state, so opening a deal closes the other two. While the player types, a quote is asked a short
// pause after the last edit, and only the newest ticket's answer is shown.
public partial class Клиент
{
    public const double MARKET_QUOTE_WAIT_S = 0.25;

    public static readonly IReadOnlyDictionary<int, string> MARKET_TERMS = new Dictionary<int, string>
    {
        [0] = "сейчас", [1] = "1 день", [3] = "3 дня", [7] = "1 неделя", [14] = "2 недели", [30] = "1 месяц", [90] = "3 месяца",
    };

    private static readonly string[] DEAL_WINDOWS = ["market_buy", "market_sell", "market_modify"];

    public int quoteSeq;
    public string dealItem = "", dealQty = "", dealPrice = "", dealMin = "1", dealKind = "";
    public int dealTerm;
    public JsonNode? dealRange;
    public bool dealAdvanced;
    public JsonObject? dealOrder, dealBest;
    public Text? dealUnit, dealFee, dealTotal, dealWarn, dealDelta;

    /// <summary>An order is on its way: further presses of the confirm button are ignored until it is answered.</summary>
    public bool dealPosting;

    public static string MarketTerm(int days) => MARKET_TERMS.TryGetValue(days, out var t) ? t : days + " дн";

    public static string Cr(double x) => x.ToString("#,0.00##", RU);

    /// <summary>A quantity to start from: the nearest whole number (a half to the even one), at least 1.</summary>
    public static string DealWhole(double x) => Math.Max(1, Math.Round(x, MidpointRounding.ToEven)).ToString(INV);

    /// <summary>The starting price: the best order's, else the average, else 1.</summary>
    public string DealPriceFrom(JsonObject? best) =>
        (best?["price"] is JsonValue p && JsonRead.IsNumber(p) ? Dbl(p, 1) : marketData?["avg"] is JsonValue a && JsonRead.IsNumber(a) ? Dbl(a, 1) : 1)
        .ToString(INV);

    public void MarketBuyOpen(string item, JsonObject? order, bool asOrder) =>
        Host.StartStep(() => MarketBuyOpening(item, order, asOrder), "покупка");

    public void MarketSellOpen(string item, double qty0, JsonObject? buyOrder) =>
        Host.StartStep(() => MarketSellOpening(item, qty0, buyOrder), "продажа");

    public async Task MarketBuyOpening(string item, JsonObject? order, bool asOrder)
    {
        if (marketData == null || marketItem != item) await MarketLoad(item);
        // A failed reload may leave another item's market held: its prices and sellers are not this item's.
        if (marketData is not { } m || marketItem != item) return;
        dealKind = "buy";
        dealItem = item;
        dealOrder = order;
        dealBest = order ?? MarketRows(m["sellers"]).FirstOrDefault();
        dealQty = order != null ? DealWhole(Dbl(order["qty"], 1)) : "1";
        dealPrice = DealPriceFrom(dealBest);
        dealTerm = asOrder ? 30 : 0;
        dealRange = (m["ranges"] as JsonArray)?.FirstOrDefault()?.DeepClone();
        dealMin = "1";
        dealAdvanced = asOrder;
        DealRender();
    }

    public async Task MarketSellOpening(string item, double qty0, JsonObject? buyOrder)
    {
        await MarketLoad(item);
        if (marketData is not { } m || marketItem != item) return;
        dealKind = "sell";
        dealItem = item;
        dealOrder = buyOrder;
        double held = Dbl((m["store"] as JsonObject)?[item], 0);
        dealBest = buyOrder ?? MarketRows(m["buyers"]).FirstOrDefault(o => JsonRead.TryBool(o["covers"], out bool c) && c);
        dealQty = DealWhole(qty0 > 0 ? qty0 : held);
        dealPrice = DealPriceFrom(dealBest);
        dealTerm = buyOrder != null ? 0 : 30;
        DealRender();
    }

    public void MarketModifyOpen(JsonObject order)
    {
        dealKind = "modify";
        dealOrder = order;
        dealPrice = Dbl(order["price"], 0).ToString(INV);
        DealRender();
    }

    public void DealRender()
    {
        switch (dealKind)
        {
            case "buy": BuyRender(); break;
            case "sell": SellRender(); break;
            case "modify": ModifyRender(); break;
        }
    }

    /// <summary>The deal window of a key, made on first use, titled, open and in front; the other two are closed.</summary>
    public UiWindow DealWin(string key, string title)
    {
        var w = UiWin(key, title, new Vector2(390, 110), new Vector2(420, 520));
        foreach (string other in DEAL_WINDOWS)
            if (other != key) UiShow(other, false);
        w.title!.Value = UiEscape(title);
        UiShow(key, true);
        w.root!.SetAsLastSibling();
        return w;
    }

    public InputField DealField(UiElement b, string label, string value, Action<string> changed, bool whole)
    {
        var row = UiRow(b);
        var l = UiLabel(row, label, true, 12);
        var le = l.Element.GetComponent<LayoutElement>()!;
        le.PreferredWidth = le.MinWidth = 140;
        return UiInput(row, value, changed, 160, type: whole ? ContentType.IntegerNumber : ContentType.DecimalNumber);
    }

    public void DealTerms(UiElement b)
    {
        UiLabel(b, "срок", true, 12);
        DealChoices(b, (marketData?["term_days"] as JsonArray ?? []).Where(JsonRead.IsInteger).Select(d => (JsonNode)d!),
            d => MarketTerm((int)Dbl(d, 0)), d => (int)Dbl(d, 0) == dealTerm, d => dealTerm = (int)Dbl(d, 0));
    }

    /// <summary>One button per choice, four to a row; a click takes the choice and redraws the window.</summary>
    private void DealChoices(UiElement b, IEnumerable<JsonNode> choices, Func<JsonNode, string> label, Func<JsonNode, bool> on, Action<JsonNode> take)
    {
        UiElement? row = null;
        int i = 0;
        foreach (var c in choices)
        {
            if (i++ % 4 == 0) row = UiRow(b);
            UiButton(row!, label(c), () =>
            {
                take(c);
                DealRender();
            }, 0, on(c));
        }
    }

    /// <summary>Asks the quote after the typing pause, unless a newer recount took the ticket meanwhile.</summary>
    public async Task MarketQuote(string query, int ticket, Action<JsonObject> take)
    {
        await Step.Seconds(MARKET_QUOTE_WAIT_S);
        if (ticket != quoteSeq) return;
        JsonObject? answer = null;
        await UiGet("market/quote?" + query, a => answer = a);
        if (answer != null && Принято(answer) && ticket == quoteSeq) take(answer);
    }

    private void DealQuote(string query, Action<JsonObject> take)
    {
        int ticket = ++quoteSeq;
        Host.StartStep(() => MarketQuote(query, ticket, take), "котировка");
    }

    private static bool Alive(Text? t) => t != null && UiElement.Exists(t.Element);

    /// <summary>The currency of a quote: points when it says so.</summary>
    private string DealUnitOf(JsonObject q)
    {
        string unit = JsonRead.Text(q["currency"], "") == "баллы" ? "б." : "кр.";
        if (Alive(dealUnit)) dealUnit!.Value = unit;
        return unit;
    }

    public void DealDone(string key, string text)
    {
        marketSay = text == "" ? "готово" : text;
        UiShow(key, false);
        string item = marketItem;
        Host.StartStep(() => MarketLoad(item), "рынок");
    }

    public void MarketDealSound(JsonObject answer)
    {
        if (Принято(answer) && (Dbl(answer["bought"], 0) > 0 || Dbl(answer["sold"], 0) > 0)) SoundUi("trade");
    }

    /// <summary>Posts a deal once: a press while one is on its way does nothing.</summary>
    private async Task DealPost(string path, JsonObject body, Action<JsonObject> accepted, bool sound = true)
    {
        if (dealPosting) return;
        dealPosting = true;
        var answer = new JsonObject();
        try
        {
            await UiCall(path, body, answer);
        }
        finally
        {
            dealPosting = false;
        }
        if (sound) MarketDealSound(answer);
        if (Принято(answer)) accepted(answer);
        else UiRefused(ПричинаОтказа(answer));
    }

    /// <summary>The text after a non-empty one gets " · " before it.</summary>
    private static string DealThen(string text, string more) => text == "" ? more : text + " · " + more;

    private static bool Present(JsonNode? x) => x != null && !(x is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.Null);
}

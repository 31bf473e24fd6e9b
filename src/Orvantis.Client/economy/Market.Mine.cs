/*
 * Draws the "mine" tab of the market's right pane and carries out what an opened own order offers.
 * MarketMyOrders splits the last answer's my_orders into a sell and a buy table and hands
 * MarketTable the callback MarketMyActions, which draws the buttons for one order. Cancelling and
 * "товар" end in MarketLoad, so the tables change by a fresh answer and not by editing the one in
 * memory.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// The player's own open orders of every item, and what the order rows do themselves: cancel and plot a course.
public partial class Клиент
{
    private static readonly string[] MARKET_MY_SELL_HEADS = ["товар", "количество", "цена", "где", "истекает"];
    private static readonly float[] MARKET_MY_SELL_WIDTHS = [160, 80, 90, 130, 80];
    /// <summary>
    /// Spreads the sell heads, so it must stay declared below them: static fields initialise in
    /// textual order.
    /// </summary>
    private static readonly string[] MARKET_MY_BUY_HEADS = [.. MARKET_MY_SELL_HEADS, "дальность", "мин."];
    private static readonly float[] MARKET_MY_BUY_WIDTHS = [140, 70, 80, 110, 72, 70, 40];

    /// <summary>The tip of own order rows.</summary>
    public string MarketMineTip => (Phone ? "касание" : "щелчок") + " — изменить цену, снять или посмотреть товар";

    public void MarketMyOrders(UiElement p)
    {
        // MarketRender returns early without an answer, so marketData is set by the time the right
        // pane is drawn.
        var m = marketData!;
        UiLabel(p, string.Format(INV, "выставлено {0} из {1} · в залоге {2} кр. · брокер ", InfoValue(m["orders"]), InfoValue(m["limit"]), Cr(m["escrow"]))
                   + (Dbl(m["broker"], 0) * 100).ToString("0.0", INV) + " % · налог " + (Dbl(m["tax"], 0) * 100).ToString("0.0", INV) + " %", true, 12);
        var all = MarketRows(m["my_orders"]).ToList();
        foreach (var (title, side, heads, widths) in new[]
                 {
                     ("продаю", "продажа", MARKET_MY_SELL_HEADS, MARKET_MY_SELL_WIDTHS),
                     ("покупаю", "купля", MARKET_MY_BUY_HEADS, MARKET_MY_BUY_WIDTHS),
                 })
        {
            UiLabel(p, title, true, 13, true);
            var rows = all.Where(o => JsonRead.Text(o["side"], "") == side).ToList();
            if (rows.Count == 0)
            {
                UiLabel(p, "нет", true, 13);
                continue;
            }
            // Cells are built from rows in the same order, so index i in both is one order. Buy
            // rows get two more cells, seven in total, to match their heads and widths.
            var cells = rows.Select(o =>
            {
                string[] c = [JsonRead.Text(o["item"], ""), Pieces(o["qty"]), Cr(o["price"]), JsonRead.Text(o["station"], ""), MarketExpires(o["expires_s"])];
                return side == "купля" ? [.. c, MarketRange(o["range"]), Pieces(o["min_qty"])] : c;
            }).ToList();
            MarketTable(p, heads, widths, cells, rows, MarketMyActions, MarketMineTip);
        }
    }

    public void MarketMyActions(UiElement p, JsonObject o)
    {
        var row = UiRow(p);
        UiButton(row, "изменить цену", () => MarketModifyOpen(o));
        UiButton(row, "снять ордер", () => Host.StartStep(() => MarketCancel(o), "рынок: снять"));
        string item = JsonRead.Text(o["item"], "");
        UiButton(row, "товар", () =>
        {
            // Set before the load, because MarketLoad renders by marketTab once the answer is in.
            marketTab = "info";
            marketRowOpen = "";
            Host.StartStep(() => MarketLoad(item), "рынок");
        });
    }

    /// <summary>Cancels an own order; accepted or refused, the market is loaded again.</summary>
    public async Task MarketCancel(JsonObject o)
    {
        var answer = new JsonObject();
        // The number is cloned because a JsonNode can have one parent, and it still belongs to the
        // order. If the answer stays empty, "ok" reads as false and the refusal branch runs.
        await UiCall("market/cancel", new JsonObject { ["order_no"] = o["order_no"]?.DeepClone() }, answer);
        if (JsonRead.Bool(answer["ok"], false)) marketSay = "ордер снят";
        else UiRefused(answer["why"] is JsonValue v && v.TryGetValue(out string? why) ? why : НЕ_ВЫШЛО);
        marketRowOpen = "";
        await MarketLoad(marketItem);
    }

    /// <summary>Plots the autopilot's route to an order's system; the route's text becomes the window's notice.</summary>
    public Task MarketCourse(string system) => PlaceCourse(system, text =>
    {
        marketSay = text;
        MarketRender();
    }, null);
}

/*
 * Keeps two lists of items, loads the best counter-order for each and trades the whole list at one
 * press. Both sides follow one path: a list is filled, its load opens the window, MultiBest asks
 * the market item by item, and the render draws the rows. MultiBuyAll and MultiSellAll then post
 * at the prices found by that load, not at newly asked ones. The two walks share multiBusy, so one
 * blocks the other. Buying ends by reloading its window, while selling closes its own and reports
 * in the inventory.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

// Multi-buy and multi-sell: several items at once, each "now" at the best counter-order of the
// moment. The best orders are asked one item after another; the walks post one order per item
// and report how many went through.
public partial class Клиент
{
    /// <summary>
    /// Background of a sell row that would be skipped: no buy order, or no whole piece in store.
    /// </summary>
    public static readonly Color MULTI_MISSING = new(0.16f, 0.11f, 0.06f, 1);

    /// <summary>Items to buy in one go, in the order they were added, each once.</summary>
    public readonly List<string> multiBuy = [];

    /// <summary>Items to sell in one go, each once.</summary>
    public readonly List<string> multiSell = [];

    /// <summary>
    /// Best sell order per item. A null value means the item was asked about and gave no order; a
    /// missing key means it has not been asked yet. BestOf returns null for both.
    /// </summary>
    public readonly Dictionary<string, JsonObject?> multiBuyBest = new(StringComparer.Ordinal);
    public readonly Dictionary<string, JsonObject?> multiSellBest = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept as typed; MultiSetsOf turns it into a number when the purchase starts.
    /// </summary>
    public string multiSets = "1";
    public string multiSay = "";

    /// <summary>A walk is posting: "купить всё" and "продать всё" ignore presses until it ends.</summary>
    public bool multiBusy;

    public UiWindow MultiWin(string key, string title)
    {
        var w = UiWin(key, title, new Vector2(420, 120), new Vector2(460, 460));
        UiShow(key, true);
        w.root!.SetAsLastSibling();
        return w;
    }

    /// <summary>
    /// Loads again even when the item is already listed, which reopens the window and refreshes the
    /// prices.
    /// </summary>
    public void MultiBuyAdd(string item)
    {
        if (!multiBuy.Contains(item)) multiBuy.Add(item);
        Host.StartStep(MultiBuyLoad, "мультипокупка");
    }

    /// <summary>
    /// Replaces the previous selection, unlike MultiBuyAdd, which extends it. The items must not be
    /// read lazily from multiSell, since it is cleared first.
    /// </summary>
    public void MultiSellOpen(IEnumerable<string> items)
    {
        multiSell.Clear();
        foreach (string item in items)
            if (!multiSell.Contains(item)) multiSell.Add(item);
        Host.StartStep(MultiSellLoad, "мультипродажа");
    }

    public static string MultiUnit(JsonObject? order) => JsonRead.Text(order?["currency"], "") == "баллы" ? "б." : "кр.";

    /// <summary>
    /// Takes the first row of the given side as the best, so it relies on the order of the rows in
    /// the answer. A failed request leaves null, the same as an empty side. Callers pass a copy of
    /// their list, because a List changed during an await would break the foreach.
    /// </summary>
    public async Task MultiBest(IReadOnlyList<string> items, string side, Dictionary<string, JsonObject?> best)
    {
        best.Clear();
        foreach (string item in items)
        {
            JsonObject? answer = null;
            await UiGet("market?what=" + Esc(item), a => answer = a);
            best[item] = MarketRows(answer?[side]).FirstOrDefault();
        }
    }

    public async Task MultiBuyLoad()
    {
        MultiWin("multibuy", "Мультипокупка");
        await MultiBest(multiBuy.ToList(), "sellers", multiBuyBest);
        MultiBuyRender();
    }

    public async Task MultiSellLoad()
    {
        MultiWin("multisell", "Мультипродажа");
        await MultiBest(multiSell.ToList(), "buyers", multiSellBest);
        MultiSellRender();
    }

    /// <summary>
    /// Null for a closed window, so a load that finishes after closing draws nothing.
    /// </summary>
    private UiElement? MultiBody(string key) => uiWindows.TryGetValue(key, out var w) && w.Open ? w.body : null;

    private static JsonObject? BestOf(Dictionary<string, JsonObject?> best, string item) => best.GetValueOrDefault(item);

    public void MultiBuyRender()
    {
        if (MultiBody("multibuy") is not { } body) return;
        UiClear(body);
        UiLabel(body, "только «сейчас» и только здесь", true, 12);
        if (multiSay != "") UiLabel(body, UiEscape(multiSay), false, 13);
        var sets = UiRow(body);
        var l = UiLabel(sets, "наборов", true, 12).Element.GetComponent<LayoutElement>()!;
        l.PreferredWidth = l.MinWidth = 90;
        UiInput(sets, multiSets, t => multiSets = t, 90, type: ContentType.IntegerNumber);
        if (multiBuy.Count == 0)
        {
            UiLabel(body, "список пуст — касанием по вещи в инвентаре «в мультипокупку»", true, 12);
            return;
        }
        foreach (string item in multiBuy)
        {
            var best = BestOf(multiBuyBest, item);
            var row = UiRow(body);
            var name = UiLabel(row, UiEscape(item), best == null, 13);
            name.Alignment = TextAnchor.MiddleLeft;
            name.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
            var offer = UiLabel(row, UiEscape(best == null ? "никто не продаёт"
                : Cr(best["price"]) + " " + MultiUnit(best) + " · " + JsonRead.Text(best["station"], "")), true, 12);
            offer.Alignment = TextAnchor.MiddleRight;
            // Drops the item from the list alone; its entry in multiBuyBest is left behind,
            // unread, until the next load clears it.
            UiButton(row, "убрать", () =>
            {
                multiBuy.Remove(item);
                MultiBuyRender();
            }, 90);
        }
        UiButton(body, "купить всё", () => Host.StartStep(MultiBuyAll, "мультипокупка"));
    }

    /// <summary>The sets to buy: the typed number cut to a whole one, at least 1.</summary>
    public static int MultiSetsOf(string text) => (int)Math.Max(1, Math.Min(int.MaxValue, Math.Truncate(Num(text))));

    public async Task MultiBuyAll()
    {
        if (multiBusy) return;
        multiBusy = true;
        try
        {
            // Read once, so editing the field during the walk changes nothing. Each item is
            // ordered in this same quantity: 2.7 gives 2, and 0 gives 1.
            int sets = MultiSetsOf(multiSets), done = 0;
            var missed = new List<string>();
            // Walks a copy, since bought items are removed from multiBuy inside the loop.
            foreach (string item in multiBuy.ToList())
            {
                if (BestOf(multiBuyBest, item) is not { } best)
                {
                    missed.Add(item);
                    continue;
                }
                var answer = new JsonObject();
                await UiCall("market/buy", new JsonObject { ["what"] = item, ["qty"] = sets, ["price"] = best["price"]?.DeepClone(), ["term_days"] = 0 }, answer);
                MarketDealSound(answer);
                // Acceptance alone is not enough: something must have been bought. A partial
                // purchase, say 3 of 5, counts as done and leaves the list; missed items stay for
                // another try.
                if (Принято(answer) && Dbl(answer["bought"], 0) > 0)
                {
                    done++;
                    multiBuy.Remove(item);
                }
                else missed.Add(item);
            }
            multiSay = MultiSummary("куплено позиций: ", done, missed);
        }
        finally
        {
            // Released even when a call throws; otherwise both "всё" buttons would stay dead.
            multiBusy = false;
        }
        // Asks prices again for what is left and redraws, which also shows multiSay.
        await MultiBuyLoad();
    }

    /// <summary>
    /// With 2 done and A and B missed, the head is followed by "2 · не вышло: A, B".
    /// </summary>
    private static string MultiSummary(string head, int done, List<string> missed) =>
        head + done + (missed.Count > 0 ? " · не вышло: " + string.Join(", ", missed) : "");

    /// <summary>The whole pieces of an item in the snapshot's store here.</summary>
    public static double MultiHave(JsonObject? store, string item) => Math.Floor(Dbl(store?[item], 0));

    /// <summary>
    /// Null when any level of the snapshot is missing; MultiHave then counts 0 pieces.
    /// </summary>
    private JsonObject? PilotStore() => (срез?["pilot"] as JsonObject)?["store"] as JsonObject;

    public void MultiSellRender()
    {
        if (MultiBody("multisell") is not { } body) return;
        UiClear(body);
        UiLabel(body, "из ангара этой станции, «сейчас»", true, 12);
        if (multiSell.Count == 0)
        {
            UiLabel(body, "нечего продавать", true, 12);
            return;
        }
        var store = PilotStore();
        foreach (string item in multiSell)
        {
            var best = BestOf(multiSellBest, item);
            double have = MultiHave(store, item);
            var row = UiRow(body);
            if (best == null || have <= 0) row.AddComponent<Image>().Color = MULTI_MISSING;
            var name = UiLabel(row, UiEscape(item + " · " + have.ToString(INV) + " шт"), false, 13);
            name.Element.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
            UiLabel(row, best == null ? "нет ордера покупки" : Cr(best["price"]) + " " + (MultiUnit(best) == "б." ? "б/шт" : "кр/шт"), true, 12);
        }
        UiButton(body, "продать всё", () => Host.StartStep(MultiSellAll, "мультипродажа"));
    }

    public async Task MultiSellAll()
    {
        if (multiBusy) return;
        multiBusy = true;
        int done = 0;
        var missed = new List<string>();
        try
        {
            // The store is copied so that quantities stay as they were at the start, even if the
            // snapshot changes between awaits.
            var store = PilotStore()?.DeepClone() as JsonObject;
            foreach (string item in multiSell.ToList())
            {
                double have = MultiHave(store, item);
                if (BestOf(multiSellBest, item) is not { } best || have <= 0)
                {
                    missed.Add(item);
                    continue;
                }
                var answer = new JsonObject();
                // Offers the whole stock, rounded down (2.7 gives 2), at the best order's price.
                // As with buying, any amount sold above 0 counts as done.
                await UiCall("market/sell", new JsonObject { ["what"] = item, ["qty"] = have, ["price"] = best["price"]?.DeepClone(), ["term_days"] = 0 }, answer);
                MarketDealSound(answer);
                if (Принято(answer) && Dbl(answer["sold"], 0) > 0) done++;
                else missed.Add(item);
            }
        }
        finally
        {
            multiBusy = false;
        }
        // Reported through invSay because the sell window closes next. Picking mode and the picked
        // items are reset before the redraw, so the inventory comes back without the old
        // selection.
        invSay = MultiSummary("продано позиций: ", done, missed);
        UiShow("multisell", false);
        invPicking = false;
        invPick.Clear();
        InventoryRender();
    }
}

/*
 * Prices and settles trades between a pilot's purse and station store and the fixed book that
 * Market builds afresh for each call. Map binds one read-only quote route and three changing
 * routes, and all four do their work under the world's gate. Buy, Sell and Modify share one shape:
 * they read the body, work out the sums, return a refusal text if a rule fails, and only then move
 * money and goods, fill the answer and write a feed line. Whatever the book can't fill may become
 * an own order through PlaceOrder, which adds to the list that Market shows and cancels from. The
 * GameWorld part also remembers when each order was last repriced.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.World;

/// <summary>
/// Deals on the market: live quotes, buying from the sellers here, selling into the buy orders that
/// cover the station (the school pays its points), what is left standing as an own order, and
/// repricing own orders. The public book is never used up, so every run trades the same way.
/// </summary>
public static class MarketDeals
{
    public const string NoCredits = "не хватает кредитов", NoPoints = "не хватает баллов", TooMany = "ордеров не больше 10",
        NotHeld = "в ангаре нет столько", TooSoon = "цену меняют не чаще раза в 5 минут", NotDocked = "не в доке",
        BadQty = "количество и цена должны быть больше 0";

    /// <summary>
    /// Shares of a sum, not percents: 0.03 of 1,000 is a fee of 30. Repricing costs half of Broker,
    /// so 15 on the same sum.
    /// </summary>
    public const double Broker = 0.03, Tax = 0.025, SchoolDiscount = 0.1, RepriceSeconds = 300;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// A missing or unreadable query value counts as 0. Parsing is invariant, so "1.5" reads the
    /// same whatever the server's locale.
    /// </summary>
    private static double Q(HttpContext ctx, string key) =>
        double.TryParse(ctx.Request.Query[key].ToString(), NumberStyles.Float, Inv, out double d) ? d : 0;

    /// <summary>
    /// Money is kept to two decimals; an exact half goes to the even digit, so 0.125 becomes 0.12.
    /// </summary>
    private static double R(double x) => Math.Round(x, 2);

    /// <summary>A public order of the item's book by its number, or null.</summary>
    private static JsonObject? Public(string what, long? no)
    {
        // Order numbers follow the item's place in Goods, so a number is found only together with
        // its own item: index 3 owns 10,031 to 10,037, and any other number gives null.
        int index = Array.IndexOf(Market.Goods, what);
        if (no is null || index < 0) return null;
        var (sellers, buyers) = Market.Book(what, index, ItemInfo.Price(what));
        return sellers.Concat(buyers).OfType<JsonObject>().FirstOrDefault(o => Market.Number(o) == no);
    }

    private static bool Points(JsonObject o) => Json.Str(o, "currency") == "баллы";

    /// <summary>The price quote of a deal, or of a new price for an own order when the query names one.</summary>
    public static JsonObject Quote(GameWorld w, string pid, HttpContext ctx)
    {
        string what = ctx.Request.Query["what"].ToString();
        double qty = Q(ctx, "qty"), price = Q(ctx, "price"), total = R(qty * price);
        var a = new JsonObject
        {
            ["ok"] = true, ["currency"] = "кр.", ["total"] = total, ["fee"] = 0, ["tax"] = 0, ["discount"] = 0,
            ["pilot_price"] = null, ["school"] = null, ["escrow_add"] = 0, ["relist"] = 0,
        };
        // The mere presence of order_no turns this into a repricing quote; what and against are
        // then ignored.
        if (ctx.Request.Query.ContainsKey("order_no"))
        {
            long no = (long)Q(ctx, "order_no");
            var own = w.OrdersOf(pid).FirstOrDefault(o => Market.Number(o) == no);
            if (own is null) return new JsonObject { ["ok"] = false, ["why"] = Market.NotFound };
            // Half the broker share of the new value: 100 units at 20 cost 30.
            double relist = R(Broker / 2 * qty * price);
            a["fee"] = relist;
            a["relist"] = relist;
            // Raising a buy order from 18 to 20 for 100 units asks for 200 more escrow. A price
            // cut quotes 0 here, while Modify hands the difference back.
            if (Json.Str(own, "side") == "купля") a["escrow_add"] = R(Math.Max(0, (price - (Json.Num(own, "price") ?? 0)) * qty));
            return a;
        }
        var against = Public(what, ctx.Request.Query.ContainsKey("against") ? (long)Q(ctx, "against") : null);
        // Only a school order changes the quote. Five units at 200 points give a pilot price of
        // 180 and a total of 900, with fee and tax left at 0.
        if (against is not null && Points(against))
        {
            a["currency"] = "баллы";
            a["school"] = Json.Str(against, "school");
            a["discount"] = SchoolDiscount;
            a["pilot_price"] = R(price * (1 - SchoolDiscount));
            a["total"] = R(qty * price * (1 - SchoolDiscount));
            return a;
        }
        // The fee is quoted on the whole quantity, as if nothing were filled at once; Buy and Sell
        // charge it only on what is left standing.
        a["fee"] = Q(ctx, "term_days") > 0 ? R(Broker * total) : 0;
        // No side is read from the query, so tax is quoted for a purchase too, though only Sell
        // withholds it.
        a["tax"] = R(Tax * total);
        return a;
    }

    /// <summary>Buys from the sellers here at or below the price (or from the one named); the rest may stand as a buy order.</summary>
    public static string? Buy(GameWorld w, string pid, JsonObject b, JsonObject answer)
    {
        if (w.ShipOf(pid) is not { Docked: not "" } me) return NotDocked;
        string what = Json.Str(b, "what") ?? "";
        // Units are whole: 2.7 becomes 2, and 0.5 becomes 0 and is refused below.
        double qty = Math.Floor(Json.Num(b, "qty") ?? 0), price = Json.Num(b, "price") ?? 0;
        int term = (int)(Json.Num(b, "term_days") ?? 0);
        if (qty <= 0 || price <= 0) return BadQty;
        var purse = w.PurseOf(pid);
        var named = Public(what, Market.Number(b));
        List<JsonObject> from;
        // A named order is taken at its own price, without the price filter. It is also the only
        // way to buy for points, because the search below skips school orders.
        if (named is not null) from = [named];
        else
        {
            int index = Array.IndexOf(Market.Goods, what);
            from = index < 0 ? [] : Market.Book(what, index, ItemInfo.Price(what)).sellers.OfType<JsonObject>()
                .Where(o => !Points(o) && Json.Str(o, "station") == me.Docked && (Json.Num(o, "price") ?? 0) <= price)
                .OrderBy(o => Json.Num(o, "price")).ToList();
        }
        double bought = 0, credits = 0, points = 0;
        string school = "";
        foreach (var o in from)
        {
            double take = Math.Min(qty - bought, Json.Num(o, "qty") ?? 0), at = Json.Num(o, "price") ?? 0;
            // Stops once the wanted quantity is reached, so dearer sellers are left alone.
            if (take <= 0) break;
            bought += take;
            if (Points(o)) { points += take * at * (1 - SchoolDiscount); school = Json.Str(o, "school") ?? ""; }
            else credits += take * at;
        }
        // With a term of 0 the unfilled rest is reported but not ordered. Otherwise it is paid for
        // in advance: with an item worth 100, asking for 20 at 104 takes 12 from the seller here
        // for 1,248, then holds 832 for the other 8 plus a fee of 24.96.
        double rest = qty - bought, escrow = term > 0 && rest > 0 ? R(rest * price) : 0, fee = R(Broker * escrow);
        // The limit matters only when a new order would be placed; a deal filled at once passes
        // even with ten orders open.
        if (escrow > 0 && w.OrdersOf(pid).Count >= Market.Limit) return TooMany;
        // The tiny margin keeps floating-point error from refusing a purse that holds exactly
        // enough.
        if (R(credits) + escrow + fee > purse.Kvd + 1e-9) return NoCredits;
        if (points > purse.Points.GetValueOrDefault(school) + 1e-9) return NoPoints;

        // All refusals are behind this point. Keep new checks above it, or a refused deal would
        // leave the purse half charged.
        purse.Kvd -= R(credits) + escrow + fee;
        // Indexing is sound here: points above 0 passed the balance check, so the school already
        // has an entry.
        if (points > 0) purse.Points[school] -= R(points);
        var store = w.HoldingsOf(me).StoreAt(me.Docked);
        if (bought > 0) store[what] = store.GetValueOrDefault(what) + bought;
        JsonNode? orderNo = null;
        if (escrow > 0)
        {
            // Escrow only moves within the purse and comes back on Cancel; the fee is gone for
            // good.
            purse.Escrow += escrow;
            // Cloned because a JSON node can have only one parent, and this one still belongs to
            // the request body.
            var reach = b["reach"]?.DeepClone() ?? "станция";
            orderNo = w.PlaceOrder(pid, what, "купля", rest, price, me.Docked, reach, Math.Max(1, Json.Num(b, "min_qty") ?? 1), term);
        }
        answer["bought"] = bought;
        // The sum never mixes currencies: a named order has one currency, and the unnamed search
        // yields credit sellers only.
        answer["spent"] = R(credits) + R(points);
        answer["rest"] = rest;
        answer["order_no"] = orderNo;
        w.Feed(pid, string.Format(Inv, "рынок: куплено {0} × {1} за {2} кр.", bought, what, R(credits))
                    + (points > 0 ? string.Format(Inv, " и {0} б.", R(points)) : "")
                    + (escrow > 0 ? string.Format(Inv, " · в залог {0} кр., сбор {1} кр.", escrow, fee) : ""));
        return null;
    }

    /// <summary>Sells into the buy orders covering the station at or above the price, the school last in its points.</summary>
    public static string? Sell(GameWorld w, string pid, JsonObject b, JsonObject answer)
    {
        if (w.ShipOf(pid) is not { Docked: not "" } me) return NotDocked;
        string what = Json.Str(b, "what") ?? "";
        double qty = Math.Floor(Json.Num(b, "qty") ?? 0), price = Json.Num(b, "price") ?? 0;
        int term = (int)(Json.Num(b, "term_days") ?? 0);
        if (qty <= 0 || price <= 0) return BadQty;
        var store = w.HoldingsOf(me).StoreAt(me.Docked);
        // The full quantity must be in the store here, even if part of it would find no buyer.
        if (qty > store.GetValueOrDefault(what) + 1e-9) return NotHeld;
        int index = Array.IndexOf(Market.Goods, what);
        double p = ItemInfo.Price(what);
        // The school buys at its own rate in points, and only at no more than the item's worth.
        var into = index < 0 ? [] : Market.Book(what, index, p).buyers.OfType<JsonObject>()
            .Where(o => o["covers"] is JsonValue c && c.TryGetValue(out bool yes) && yes)
            .Where(o => Points(o) ? price <= p : (Json.Num(o, "price") ?? 0) >= price)
            .OrderBy(o => Points(o)).ThenByDescending(o => Json.Num(o, "price")).ToList();
        // Credit buyers come first, best price first. With an item worth 100, selling 130 at 90
        // gives 25 at 92 and 100 at 90, or 11,300 credits, and the last 5 go to the school at 2
        // points each.
        double sold = 0, credits = 0, points = 0;
        string school = "";
        foreach (var o in into)
        {
            double take = Math.Min(qty - sold, Json.Num(o, "qty") ?? 0), at = Json.Num(o, "price") ?? 0;
            if (take <= 0) break;
            sold += take;
            if (Points(o)) { points += take * at; school = Json.Str(o, "school") ?? ""; }
            else credits += take * at;
        }
        // Tax falls on credits only, never on points: 11,300 credits lose 282.50. Without a term
        // nothing is listed and the unsold rest stays in the store.
        double rest = qty - sold, listed = term > 0 ? rest : 0, fee = R(Broker * listed * price), tax = R(Tax * credits);
        if (listed > 0 && w.OrdersOf(pid).Count >= Market.Limit) return TooMany;
        var purse = w.PurseOf(pid);
        // The proceeds of this very sale may pay the listing fee, so a pilot with an empty purse
        // can still list part of the goods.
        if (fee > purse.Kvd + R(credits) - tax + 1e-9) return NoCredits;

        purse.Kvd += R(credits) - tax - fee;
        if (points > 0) purse.Points[school] = purse.Points.GetValueOrDefault(school) + R(points);
        // Listed goods leave the store at once, just like sold ones; Cancel puts them back.
        store[what] -= sold + listed;
        // Drops a used-up item, so the store doesn't list it with a zero amount.
        if (store[what] <= 1e-9) store.Remove(what);
        JsonNode? orderNo = listed > 0 ? w.PlaceOrder(pid, what, "продажа", listed, price, me.Docked, null, null, term) : null;
        var revenue = new JsonObject();
        if (credits > 0) revenue["кр."] = R(credits) - tax;
        if (points > 0) revenue["баллы"] = R(points);
        answer["sold"] = sold;
        answer["revenue"] = revenue;
        answer["rest"] = rest;
        answer["order_no"] = orderNo;
        w.Feed(pid, string.Format(Inv, "рынок: продано {0} × {1} за {2} кр.", sold, what, R(credits) - tax)
                    + (points > 0 ? string.Format(Inv, " и {0} б.", R(points)) : "")
                    + (fee > 0 ? string.Format(Inv, " · сбор {0} кр.", fee) : ""));
        return null;
    }

    /// <summary>A new price for an own order, at most once in five minutes; a buy order's escrow follows the price.</summary>
    public static string? Modify(GameWorld w, string pid, JsonObject b, JsonObject answer)
    {
        // Only the pilot's own orders are searched, so another pilot's number is answered as not
        // found.
        var own = w.OrdersOf(pid).FirstOrDefault(o => Market.Number(o) == Market.Number(b));
        if (own is null) return Market.NotFound;
        double price = Json.Num(b, "price") ?? 0;
        if (price <= 0) return BadQty;
        // An order that was never repriced has no time recorded, so its first change is not held
        // back.
        if (w.RepricedAt(own) is double at && w.Now - at < RepriceSeconds) return TooSoon;
        var purse = w.PurseOf(pid);
        double qty = Json.Num(own, "qty") ?? 0, old = Json.Num(own, "price") ?? 0, fee = R(Broker / 2 * qty * price);
        // Signed: positive moves credits into escrow, negative moves them back. Cutting 100 units
        // from 20 to 18 costs a fee of 27 and frees 200, so credits rise by 173.
        double escrow = Json.Str(own, "side") == "купля" ? R((price - old) * qty) : 0;
        // A refund is not counted toward the fee, which must already be in the purse.
        if (fee + Math.Max(0, escrow) > purse.Kvd + 1e-9) return NoCredits;
        purse.Kvd -= fee + escrow;
        purse.Escrow += escrow;
        // This is the object in the pilot's order list, so the market shows the new price from the
        // next request.
        own["price"] = R(price);
        // Recorded only on success; a refused change doesn't start the wait.
        w.Repriced(own);
        answer["fee"] = fee;
        w.Feed(pid, string.Format(Inv, "рынок: цена ордера {0} изменена, плата {1} кр.", Market.Number(own), fee));
        return null;
    }

    internal static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/market/quote", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject answer;
            lock (s.World.Gate) answer = Quote(s.World, pid, ctx);
            await Json.AnswerAsync(ctx, answer);
        });
        Post(app, s, "market/buy", Buy);
        Post(app, s, "market/sell", Sell);
        Post(app, s, "market/modify", Modify);
    }

    /// <summary>
    /// Shared wrapper for the changing routes. The deal fills the answer inside the lock and
    /// returns null for success; on a refusal the answer is dropped and only the reason is sent.
    /// Replies are written after the lock, since C# forbids await inside it.
    /// </summary>
    private static void Post(IEndpointRouteBuilder app, StandInContext s, string path, Func<GameWorld, string, JsonObject, JsonObject, string?> deal)
    {
        app.MapPost("/api/" + path, async ctx =>
        {
            var body = await Json.ReadBodyAsync(ctx);
            var (answered, pid) = await SessionGuard.PostAsync(s, ctx, body);
            if (answered) return;
            var answer = new JsonObject { ["ok"] = true };
            string? why;
            lock (s.World.Gate) why = pid is null || body is null ? Market.NotFound : deal(s.World, pid, body, answer);
            if (why is null) await Json.AnswerAsync(ctx, answer);
            else await Json.RefuseAsync(ctx, why);
        });
    }
}

public sealed partial class GameWorld
{
    /// <summary>
    /// Keyed by order number, with world time as the value.
    /// </summary>
    private readonly Dictionary<long, double> _repriced = new();

    /// <summary>A new own order here; its number; call under the gate.</summary>
    public long PlaceOrder(string pid, string item, string side, double qty, double price, string station, JsonNode? range, double? minQty, int days)
    {
        // Shares its counter with the starting orders in OrdersOf. Own numbers start at 7,001 and
        // public ones at 10,001.
        long no = ++_orderNo;
        // The term in days becomes seconds. A sell order passes null for covers, and Row then
        // leaves that field out.
        OrdersOf(pid).Add(Market.Row(no, item, side, qty, price, station, SystemName, 0, owner: NameOf(pid), expires: days * 86_400.0,
            covers: side == "купля" ? true : null, range: range, minQty: minQty, mine: true));
        return no;
    }

    public double? RepricedAt(JsonObject order) => Market.Number(order) is long no && _repriced.TryGetValue(no, out double at) ? at : null;

    public void Repriced(JsonObject order)
    {
        if (Market.Number(order) is long no) _repriced[no] = Now;
    }
}

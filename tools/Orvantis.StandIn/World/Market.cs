using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.World;

/// <summary>
/// The region's market: the same order book every run (a school paid in points, a buyer, other
/// pilots here and one jump away), each pilot's own two orders to begin with, 120 days of trading
/// and the last deals at the station. Only cancelling changes it.
/// </summary>
public static class Market
{
    public const string Outpost = "Сельмар — Торговый пост", Depot = "Ардена IV — Перевалка", School = "Кордонская";
    public const string NotFound = "ордер не найден", NotYours = "это не ваш ордер";
    public const int Limit = 10, HistoryDays = 120;

    /// <summary>The order terms a deal may take, in days (0 is now), and the buy-order ranges.</summary>
    public static readonly int[] TermDays = [0, 1, 3, 7, 14, 30, 90];

    private static readonly JsonNode[] Ranges = ["станция", "система", 1, 5, 10, "регион"];

    /// <summary>What nobody trades here: ships, machines, fittings, implants and kits stay off the book.</summary>
    private static readonly HashSet<string> Unlisted = ["Корабли", "Техника", "Оснастка", "Импланты", "Конструкции"];

    /// <summary>The goods with orders in the region, in catalogue order.</summary>
    public static readonly string[] Goods =
        Catalogue.Items.Where(i => !Unlisted.Contains(i.kind) && ItemInfo.Price(i.name) > 0).Select(i => i.name).ToArray();

    /// <summary>The last day of the history; fixed, so that every run shows the same days.</summary>
    private static readonly DateTime LastDay = new(2026, 12, 26);

    /// <summary>The market of an item ("" for none) as the pilot sees it; call under the gate.</summary>
    public static JsonObject Answer(GameWorld w, string pid, string what)
    {
        int index = Array.IndexOf(Goods, what);
        if (what != "" && index < 0 && !Catalogue.Items.Any(i => i.name == what))
            return new JsonObject { ["ok"] = false, ["why"] = ItemInfo.Unknown };
        var me = w.ShipOf(pid);
        var h = w.PurseOf(pid);
        var mine = w.OrdersOf(pid);
        var store = new JsonObject();
        if (me is { Docked: not "" })
            foreach (var (item, amount) in w.HoldingsOf(me).StoreAt(me.Docked)) store[item] = amount;
        var m = new JsonObject
        {
            ["ok"] = true, ["region"] = ItemInfo.Region,
            ["station"] = me is { Docked: not "" } ? me.Docked : null,
            ["system"] = w.SystemName, ["broker"] = 0.03, ["tax"] = 0.025,
            ["orders"] = mine.Count, ["limit"] = Limit,
            ["kvd"] = Math.Round(h.Kvd, 2), ["escrow"] = Math.Round(h.Escrow, 2),
            ["goods"] = new JsonArray(Goods.Select(g => (JsonNode)g).ToArray()),
            ["warn_share"] = 0.25, ["store"] = store,
            ["my_orders"] = new JsonArray(mine.Select(o => (JsonNode)o.DeepClone()).ToArray()),
            ["term_days"] = new JsonArray(TermDays.Select(d => (JsonNode)d).ToArray()),
            ["ranges"] = new JsonArray(Ranges.Select(r => r.DeepClone()).ToArray()),
        };
        double p = ItemInfo.Price(what);
        if (index < 0)
        {
            m["sellers"] = new JsonArray();
            m["buyers"] = new JsonArray();
            m["avg"] = 0;
            m["history"] = new JsonArray();
            m["tape"] = new JsonObject { ["deals"] = 0, ["tape"] = new JsonArray() };
            return m;
        }
        var (sellers, buyers) = Book(what, index, p);
        foreach (var o in mine.Where(o => Json.Str(o, "item") == what))
            (Json.Str(o, "side") == "продажа" ? sellers : buyers).Add(o.DeepClone());
        m["sellers"] = sellers;
        m["buyers"] = buyers;
        m["avg"] = Math.Round(p * 0.99, 2);
        m["history"] = History(p, index);
        m["tape"] = Tape(p, index);
        return m;
    }

    /// <summary>The public book of one item: three sellers and three buyers, numbered by the item's place among the goods.</summary>
    internal static (JsonArray sellers, JsonArray buyers) Book(string what, int index, double p)
    {
        long n = 10_000 + index * 10L;
        var here = SampleSystem.StationName;
        var sellers = new JsonArray(
            Row(n + 1, what, "продажа", 12, p * 1.04, here, "Ардена", 0, npc: true, expires: null),
            Row(n + 2, what, "продажа", 30, Math.Max(1, Math.Round(p / 40)), here, "Ардена", 0, school: School, currency: "баллы", expires: 86_399),
            Row(n + 3, what, "продажа", 40, p * 0.98, Outpost, "Сельмар", 1, owner: "Ирбис", expires: 3 * 86_400 + 7_200));
        var buyers = new JsonArray(
            Row(n + 4, what, "купля", 25, p * 0.92, here, "Ардена", 0, owner: "Полоз", expires: 59, covers: true, range: "станция", minQty: 1),
            Row(n + 5, what, "купля", 60, p * 0.95, Outpost, "Сельмар", 1, npc: true, expires: 4_000, covers: false, range: "станция", minQty: 5),
            Row(n + 6, what, "купля", 100, p * 0.9, Depot, "Ардена", 0, owner: "Сирин", expires: 86_400, covers: true, range: 5, minQty: 10),
            Row(n + 7, what, "купля", 50, Math.Max(1, Math.Round(p / 40)), here, "Ардена", 0, school: School, currency: "баллы", expires: 86_399,
                covers: true, range: "станция", minQty: 1));
        return (sellers, buyers);
    }

    internal static JsonObject Row(long no, string item, string side, double qty, double price, string station, string system, int jumps,
        bool npc = false, string? owner = null, string? school = null, string currency = "кр.", double? expires = null,
        bool? covers = null, JsonNode? range = null, double? minQty = null, bool mine = false)
    {
        var o = new JsonObject
        {
            ["order_no"] = no, ["item"] = item, ["side"] = side, ["qty"] = qty, ["price"] = Math.Round(price, 2), ["currency"] = currency,
            ["station"] = station, ["system"] = system, ["jumps"] = jumps,
            ["school"] = school ?? "", ["owner_name"] = owner ?? "", ["npc"] = npc, ["mine"] = mine,
            ["expires_s"] = expires,
        };
        if (covers is not null) o["covers"] = covers;
        if (range is not null) o["range"] = range.DeepClone();
        if (minQty is not null) o["min_qty"] = minQty;
        return o;
    }

    /// <summary>Days of trading around the price, oldest first: a slow swell and a quick ripple, the same every run.</summary>
    private static JsonArray History(double p, int index)
    {
        var days = new JsonArray();
        for (int d = 0; d < HistoryDays; d++)
        {
            double avg = Math.Round(p * (1 + 0.08 * Math.Sin((d + index) / 9.0) + 0.03 * Math.Sin(d * 1.7)), 2);
            days.Add(new JsonObject
            {
                ["day"] = LastDay.AddDays(d - HistoryDays + 1).ToString("dd.MM", CultureInfo.InvariantCulture),
                ["deals"] = 3 + (d * 7 + index) % 11,
                ["qty"] = 20 + (d * 13 + index * 5) % 90,
                ["low"] = Math.Round(avg * (0.9 - 0.02 * (d % 3)), 2),
                ["high"] = Math.Round(avg * (1.08 + 0.02 * (d % 4)), 2),
                ["avg"] = avg,
            });
        }
        return days;
    }

    /// <summary>The last deals at the station: more than the window shows, in credits and in the school's points.</summary>
    private static JsonObject Tape(double p, int index)
    {
        var tape = new JsonArray();
        for (int i = 0; i < 8; i++)
        {
            bool points = i % 3 == 1;
            tape.Add(new JsonObject
            {
                ["price"] = points ? Math.Max(1, Math.Round(p / 40)) : Math.Round(p * (0.97 + 0.01 * i), 2),
                ["currency"] = points ? "баллы" : "кр.",
                ["qty"] = 1 + (i * 5 + index) % 17,
            });
        }
        return new JsonObject { ["deals"] = 14, ["tape"] = tape };
    }

    /// <summary>Takes an own order off the market: a buy order's escrow goes back to the credits, a sell order's goods to the hangar.</summary>
    public static string? Cancel(GameWorld w, string pid, JsonObject body)
    {
        if (Number(body) is not long no) return NotFound;
        var mine = w.OrdersOf(pid);
        var o = mine.FirstOrDefault(x => Number(x) == no);
        if (o is null) return w.OrderOwned(no) || PublicNumber(no) ? NotYours : NotFound;
        mine.Remove(o);
        var h = w.PurseOf(pid);
        double qty = Json.Num(o, "qty") ?? 0, price = Json.Num(o, "price") ?? 0;
        if (Json.Str(o, "side") == "купля")
        {
            double held = Math.Min(h.Escrow, qty * price);
            h.Escrow -= held;
            h.Kvd += held;
        }
        else if (w.ShipOf(pid) is { } me)
        {
            var store = w.HoldingsOf(me).StoreAt(Json.Str(o, "station") ?? "");
            string item = Json.Str(o, "item") ?? "";
            store[item] = store.GetValueOrDefault(item) + qty;
        }
        return null;
    }

    /// <summary>An order's number, given as a whole number or as its text.</summary>
    internal static long? Number(JsonObject? o)
    {
        if (o?["order_no"] is not JsonValue v) return null;
        if (v.TryGetValue(out long l)) return l;
        if (Json.Num(o, "order_no") is double d && d == Math.Floor(d) && Math.Abs(d) < 1e15) return (long)d;
        return null;
    }

    private static bool PublicNumber(long no) => no > 10_000 && (no - 10_000) / 10 < Goods.Length && (no - 10_000) % 10 is >= 1 and <= 7;

    internal static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/market", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject answer;
            lock (s.World.Gate) answer = Answer(s.World, pid, ctx.Request.Query["what"].ToString());
            await Json.AnswerAsync(ctx, answer);
        });
        MarketDeals.Map(app, s);
        app.MapPost("/api/market/cancel", async ctx =>
        {
            var body = await Json.ReadBodyAsync(ctx);
            var (answered, pid) = await SessionGuard.PostAsync(s, ctx, body);
            if (answered) return;
            string? why;
            lock (s.World.Gate) why = pid is null || body is null ? NotFound : Cancel(s.World, pid, body);
            if (why is null) await Json.OkAsync(ctx);
            else await Json.RefuseAsync(ctx, why);
        });
    }
}

public sealed partial class GameWorld
{
    private readonly Dictionary<string, List<JsonObject>> _orders = new(StringComparer.Ordinal);
    private long _orderNo = 7_000;

    /// <summary>A pilot's open orders, two to begin with (a sell order here and a buy order with a range); call under the gate.</summary>
    public List<JsonObject> OrdersOf(string pid)
    {
        if (_orders.TryGetValue(pid, out var list)) return list;
        const string gun = "Малая рельсовая пушка I", ore = "Железная руда";
        double orePrice = Math.Round(ItemInfo.Price(ore) * 0.9, 2);
        list =
        [
            Market.Row(++_orderNo, gun, "продажа", 3, ItemInfo.Price(gun) * 1.15, SampleSystem.StationName, SystemName, 0,
                owner: NameOf(pid), expires: 12 * 86_400, mine: true),
            Market.Row(++_orderNo, ore, "купля", 5_000, orePrice, SampleSystem.StationName, SystemName, 0,
                owner: NameOf(pid), expires: 2 * 3_600 + 300, covers: true, range: 5, minQty: 100, mine: true),
        ];
        _orders[pid] = list;
        PurseOf(pid).Escrow += 5_000 * orePrice;
        return list;
    }

    /// <summary>Whether some pilot's open order has the number; call under the gate.</summary>
    public bool OrderOwned(long no) => _orders.Values.Any(l => l.Any(o => Market.Number(o) == no));
}

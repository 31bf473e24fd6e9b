/*
 * Prices and sells hull insurance and the mending of burnt-out modules over HTTP. Insurance and
 * Repair only quote; Buy and Mend charge the purse and change the pilot's state, returning null on
 * success or the text of a refusal. Contracts and burnt slots are kept in GameWorld by pilot id,
 * while burnt modules in the hangar are counted in the holdings. The quoting and charging methods
 * take no lock themselves: Map runs them under the world's gate, and any other caller must hold it
 * too.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.World;

/// <summary>
/// The station's insurance desk and repair shop. The hull's insurance is one contract for the
/// term; repair mends whatever burnt out, on the ship and in the hangar, for one price.
/// </summary>
public static class Station
{
    public const string TooPoor = "мало кредитов", HaveContract = "договор уже есть", NoLevel = "такого уровня нет",
        NotDocked = "чинят только в доке", NothingBurnt = "чинить нечего";
    public const int TermDays = 30;

    /// <summary>The insurance levels: name, fee and payout as shares of the hull's price.</summary>
    public static readonly (string level, double fee, double payout)[] Levels =
    [
        ("бронза", 0.025, 0.4),
        ("серебро", 0.0625, 0.7),
        ("золото", 0.25, 1),
    ];

    /// <summary>What a hull of the sample world costs, and what a burnt module costs to mend.</summary>
    public static double HullPrice(Ship me) => me.Hull.Name == "" ? 0 : 120_000;

    /// <summary>
    /// Twelve per cent of the module's price, but at least 400: a price of 5000 gives 600, while
    /// 2000 gives 240 and so costs 400.
    /// </summary>
    public static double MendPrice(string module) => Math.Round(Math.Max(400, ItemInfo.Price(module) * 0.12), 2);

    public static JsonObject Insurance(GameWorld w, string pid)
    {
        var me = w.ShipOf(pid);
        double price = me is null ? 0 : HullPrice(me);
        var a = new JsonObject
        {
            ["ok"] = true, ["hull"] = me?.Hull.Name ?? "", ["hull_price"] = price, ["term_days"] = TermDays,
            ["offers"] = new JsonArray(Levels.Select(l => (JsonNode)new JsonObject
            {
                // For a hull at 120 000, "бронза" costs 3000 and pays 48 000. Without a ship the
                // levels are still listed, with zero sums.
                ["уровень"] = l.level, ["взнос"] = Math.Round(price * l.fee, 2), ["выплата"] = Math.Round(price * l.payout, 2),
            }).ToArray()),
        };
        if (w.ContractOf(pid) is { } c)
            a["contract"] = new JsonObject { ["уровень"] = c.level, ["выплата"] = c.payout, ["осталось_дней"] = c.daysLeft };
        return a;
    }

    /// <summary>
    /// The refusals all come before the purse is touched, so a refused purchase costs nothing. A
    /// missing ship is answered like an unknown level.
    /// </summary>
    public static string? Buy(GameWorld w, string pid, JsonObject body)
    {
        var me = w.ShipOf(pid);
        string level = Json.Str(body, "level") ?? "";
        int at = Array.FindIndex(Levels, l => l.level == level);
        if (me is null || at < 0) return NoLevel;
        if (w.ContractOf(pid) != null) return HaveContract;
        double price = HullPrice(me), fee = Math.Round(price * Levels[at].fee, 2);
        var purse = w.PurseOf(pid);
        // Money in escrow cannot be spent: 5000 with 2500 held back leaves 2500, too little for a
        // fee of 3000.
        if (purse.Kvd - purse.Escrow < fee) return TooPoor;
        purse.Kvd -= fee;
        w.SetContract(pid, (level, Math.Round(price * Levels[at].payout, 2), TermDays));
        return null;
    }

    public static JsonObject Repair(GameWorld w, string pid)
    {
        var me = w.ShipOf(pid);
        var broken = new JsonArray();
        var hangar = new JsonObject();
        double price = 0;
        if (me != null)
        {
            foreach (var slot in me.Slots.Where(s => w.BurntOf(pid).Contains(s.Key)))
            {
                broken.Add(slot.Name);
                price += MendPrice(slot.Name);
            }
            // Hangar modules are counted by name, so the price is multiplied by the burnt pieces;
            // fitted ones are priced slot by slot above.
            foreach (var (name, (_, burnt)) in w.HoldingsOf(me).ModHangar.Where(m => m.Value.Broken > 0))
            {
                hangar[name] = burnt;
                price += MendPrice(name) * burnt;
            }
        }
        var a = new JsonObject { ["ok"] = true, ["broken"] = broken, ["in_hangar"] = hangar };
        // Nothing to mend costs nothing: the price is left out, as the real shop leaves it out.
        if (price > 0) a["price"] = Math.Round(price, 2);
        return a;
    }

    public static string? Mend(GameWorld w, string pid)
    {
        var me = w.ShipOf(pid);
        if (me is null || me.Docked == "") return NotDocked;
        // Quoting again here makes the sum charged the one Repair shows. Any burnt module adds at
        // least 400, so a missing price means there is nothing to mend.
        var answer = Repair(w, pid);
        double price = answer["price"]?.GetValue<double>() ?? 0;
        if (price <= 0) return NothingBurnt;
        var purse = w.PurseOf(pid);
        if (purse.Kvd - purse.Escrow < price) return TooPoor;
        purse.Kvd -= price;
        w.BurntOf(pid).Clear();
        var mods = w.HoldingsOf(me).ModHangar;
        // Loops over a copied list because entries are rewritten on the way; (3, 2) becomes (5,
        // 0).
        foreach (var (name, (whole, burnt)) in mods.ToList())
            if (burnt > 0) mods[name] = (whole + burnt, 0);
        return null;
    }

    internal static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        void Get(string path, Func<string, JsonObject> answer) => app.MapGet(path, async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject a;
            // The answer is built under the gate and sent after its release, as C# allows no await
            // inside a lock.
            lock (s.World.Gate) a = answer(pid);
            await Json.AnswerAsync(ctx, a);
        });
        void Post(string path, Func<string, JsonObject, string?> act) => app.MapPost(path, async ctx =>
        {
            var body = await Json.ReadBodyAsync(ctx);
            var (answered, pid) = await SessionGuard.PostAsync(s, ctx, body);
            if (answered) return;
            string? why;
            lock (s.World.Gate) why = act(pid!, body ?? new JsonObject());
            if (why is null) await Json.OkAsync(ctx);
            else await Json.RefuseAsync(ctx, why);
        });
        Get("/api/insurance", pid => Insurance(s.World, pid));
        Post("/api/insurance/buy", (pid, body) => Buy(s.World, pid, body));
        Get("/api/repair", pid => Repair(s.World, pid));
        Post("/api/repair/do", (pid, _) => Mend(s.World, pid));
    }
}

public sealed partial class GameWorld
{
    private readonly Dictionary<string, (string level, double payout, int daysLeft)> _contracts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> _burnt = new(StringComparer.Ordinal);

    public (string level, double payout, int daysLeft)? ContractOf(string pid) =>
        _contracts.TryGetValue(pid, out var c) ? c : null;

    /// <summary>
    /// Replaces any contract the pilot has; refusing a second one is up to Buy.
    /// </summary>
    public void SetContract(string pid, (string level, double payout, int daysLeft) c) => _contracts[pid] = c;

    /// <summary>The slot keys of the pilot's ship that burnt out; call under the gate.</summary>
    public HashSet<string> BurntOf(string pid)
    {
        // The new set is stored on the first ask, so what callers add or clear acts on the pilot's
        // own record.
        if (!_burnt.TryGetValue(pid, out var set)) _burnt[pid] = set = new(StringComparer.Ordinal);
        return set;
    }

    /// <summary>Test control: burns out the first modules fitted on the pilot's ship.</summary>
    public void Burn(string pid, int modules)
    {
        // Take stops at the last slot, so a larger number burns them all; a slot already burnt
        // stays in the set once.
        lock (Gate)
            if (ShipOf(pid) is { } me)
                foreach (var slot in me.Slots.Take(modules)) BurntOf(pid).Add(slot.Key);
    }
}

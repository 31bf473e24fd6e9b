/*
 * Writes what the pilot owns into the snapshot and answers the request for goods kept at stations.
 * HoldingsInto joins two sources: the live ship, for hull, modules and ore, and the pilot's
 * Holdings, for stores, bays, wear, parked ships, fuel and blueprints. Assets walks the stores
 * instead and serves its own route. Both pass their goods through Stock, so amounts are rounded
 * alike.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Snapshot;

/// <summary>What the pilot keeps, in the snapshot's pilot keys, and the "assets" answer of the stations.</summary>
public static partial class SnapshotBuilder
{
    /// <summary>A point copy's shown name in trade and the inventory.</summary>
    public const string CopyNameTemplate = "копия точки «{name}»";

    /// <summary>Fills the place, the stores, the hold, the bays, the wear, the hangar and the ships into the pilot's keys.</summary>
    private static void HoldingsInto(GameWorld w, Ship me, JsonObject p)
    {
        var h = w.HoldingsOf(me);
        // Being on a surface outranks being docked. In open space both are empty, and then the
        // place and store keys are left out.
        string place = h.Surface != "" ? h.Surface : me.Docked;
        if (place != "")
        {
            p["place"] = place;
            // A surface the world can't name is shown as a station.
            p["place_kind"] = h.Surface != "" ? w.PlaceNamed(place)?.Category ?? "станция" : w.DockKind(place);
            var store = h.StoreAt(place);
            p["store"] = Stock(store);
            p["store_kg"] = R(Holdings.Sum(store), 1);
        }
        if (h.Surface != "") p["surface"] = h.Surface;

        // The hold is copied before ore is added, because adding to h.Cargo itself would count the
        // ore again with every snapshot. With 50 of an item in the hold and 20 kg of it as ore,
        // the client sees 70.
        var cargo = new Dictionary<string, double>(h.Cargo, StringComparer.Ordinal);
        foreach (var (ore, kg) in me.Ore) cargo[ore] = cargo.GetValueOrDefault(ore) + kg;
        p["cargo"] = Stock(cargo);
        var holds = new JsonObject();
        var holdsKg = new JsonObject();
        // The hull decides which bays are listed: one with nothing in it still appears, with an
        // empty stock and a weight of 0.
        foreach (var (key, _, _) in Holdings.BaysOf(me.Hull))
        {
            var stock = h.Bays.GetValueOrDefault(key) ?? new Dictionary<string, double>();
            holds[key] = Stock(stock);
            holdsKg[key] = R(Holdings.Sum(stock), 1);
        }
        p["holds"] = holds;
        p["holds_kg"] = holdsKg;

        var wear = new JsonObject();
        // Wear is nested by place and then by item, with a list of values for each item.
        foreach (var (at, items) in h.Wear)
        {
            var o = new JsonObject();
            foreach (var (item, list) in items) o[item] = new JsonArray(list.Select(x => (JsonNode)R(x)).ToArray());
            wear[at] = o;
        }
        p["charge_wear"] = wear;
        var mods = new JsonObject();
        foreach (var (name, (whole, broken)) in h.ModHangar) mods[name] = new JsonObject { ["whole"] = whole, ["broken"] = broken };
        p["mod_hangar"] = mods;
        p["point_copies"] = new JsonArray(h.PointCopies.Select(c => (JsonNode)new JsonObject { ["id"] = c.Id, ["name"] = c.Name, ["system"] = c.System, ["x"] = c.X, ["y"] = c.Y }).ToArray());

        // The ship being flown comes first and is built from the live Ship under a fixed id. The
        // parked ones follow from Holdings with the same keys, so the client can read all entries
        // alike; a key added to one kind belongs in the other too.
        var ships = new JsonArray(new JsonObject
        {
            ["id"] = Holdings.ActiveShipId, ["hull"] = me.Hull.Name, ["vehicle"] = false, ["active"] = true, ["module_count"] = me.Slots.Count,
            ["modules"] = new JsonArray(me.Slots.Select(m => (JsonNode)m.Name).ToArray()), ["cargo_kg"] = R(me.CargoKg, 1),
        });
        foreach (var s in h.Ships)
            ships.Add(new JsonObject
            {
                ["id"] = s.Id, ["hull"] = s.Hull, ["vehicle"] = s.Vehicle, ["active"] = false, ["module_count"] = s.Modules.Count,
                ["modules"] = new JsonArray(s.Modules.Select(m => (JsonNode)m).ToArray()), ["cargo_kg"] = R(s.CargoKg, 1),
            });
        p["ships"] = ships;

        p["fuel"] = R(h.Fuel, 1);
        p["fuel_capacity"] = h.FuelCapacity;
        p["fuel_kind"] = Catalogue.FUEL;
        p["engine_fuels"] = new JsonArray(Catalogue.FUEL);
        p["fragment"] = Holdings.Fragment;
        // Each blueprint goes out as its own entry, so several for one recipe stay apart.
        p["blueprints"] = new JsonArray(h.Blueprints.Select(b =>
            (JsonNode)new JsonObject { ["recipe"] = b.Recipe, ["epoch"] = b.Epoch, ["hours"] = b.Hours }).ToArray());
    }

    /// <summary>The ship's special bays with their names and capacities.</summary>
    private static JsonArray ShipBays(Hull hull) =>
        new(Holdings.BaysOf(hull).Select(b => (JsonNode)new JsonObject { ["key"] = b.Key, ["name"] = b.Name, ["kg"] = b.Kg }).ToArray());

    /// <summary>
    /// Amounts keep three decimals, while the weight totals above are given one.
    /// </summary>
    private static JsonObject Stock(Dictionary<string, double> stock)
    {
        var o = new JsonObject();
        foreach (var (name, amount) in stock) o[name] = R(amount, 3);
        return o;
    }

    /// <summary>The stores of every station where the pilot keeps things; the one docked at is "здесь".</summary>
    public static JsonObject Assets(GameWorld w, Ship me)
    {
        var h = w.HoldingsOf(me);
        var places = new JsonArray();
        foreach (var (name, store) in h.Stores)
        {
            // Stores on planets and moons are left out. A name the world doesn't know fails the
            // pattern and therefore stays in the list.
            if (w.PlaceNamed(name) is { Category: "планета" or "луна" }) continue;
            places.Add(new JsonObject { ["станция"] = name, ["здесь"] = me.Docked == name, ["вещи"] = Stock(store) });
        }
        return new JsonObject { ["ok"] = true, ["places"] = places };
    }

    internal static void MapAssets(IEndpointRouteBuilder app, StandInContext s) =>
        app.MapGet("/api/assets", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject answer;
            // The lock covers both finding the ship and reading its stores, so the answer shows
            // one state of the world; sending waits until the lock is released.
            lock (s.World.Gate)
                answer = s.World.ShipOf(pid) is { } me ? Assets(s.World, me) : new JsonObject { ["ok"] = false, ["why"] = "корабль не найден" };
            await Json.AnswerAsync(ctx, answer);
        });
}

/*
 * Moves hulls, modules and cargo between three places: the ship being flown, the ships parked in
 * the hangar and the station's store. Orders on a parked ship go through WithShip, which finds it
 * by id and hands it over with the pilot's holdings. Changing ships goes through Park, which
 * stores the flown ship and empties its slots and hold before another hull takes its place. All of
 * it needs a docked pilot, and an empty Docked means in space.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>
/// The pilot's ships in the station's hangar: assembling a hull from the store, boarding one,
/// leaving the flown one for the capsule, taking modules and cargo off, packing a hull back.
/// </summary>
internal static partial class OrderEndpoints
{
    /// <summary>What the station charges for assembling a hull.</summary>
    public const double AssemblyFee = 500;

    private static void MapShips(IEndpointRouteBuilder app, StandInContext s)
    {
        Order(app, s, "ship/assemble", AssembleOrder, inDock: true);
        Order(app, s, "ship/board", BoardShipOrder, inDock: true);
        Order(app, s, "ship/leave", LeaveShipOrder, inDock: true);
        Order(app, s, "ship/strip", (w, me, b) => WithShip(w, me, b, (h, ship) =>
        {
            // Counted before the list is cleared, because the answer reports how many came off.
            int n = ship.Modules.Count;
            if (n == 0) return "модулей на корабле нет";
            foreach (string m in ship.Modules) Unpacked(h, m);
            ship.Modules.Clear();
            w.AnswerMore = new JsonObject { ["removed"] = n };
            return null;
        }), inDock: true);
        Order(app, s, "ship/unload", (w, me, b) => WithShip(w, me, b, (h, ship) =>
        {
            double kg = ship.CargoKg;
            // The negated test also refuses a weight that is not a number, which a plain kg <= 0
            // would let through.
            if (!(kg > 0)) return "трюмы корабля пусты";
            var store = h.StoreAt(me.Docked);
            foreach (var (what, amount) in ship.Cargo) Add(store, what, amount);
            ship.Cargo.Clear();
            w.AnswerMore = new JsonObject { ["kg"] = Math.Round(kg, 1) };
            return null;
        }), inDock: true);
        Order(app, s, "ship/repack", (w, me, b) => WithShip(w, me, b, (h, ship) =>
        {
            var store = h.StoreAt(me.Docked);
            // Modules go to the module hangar, while cargo and then the hull itself, as one piece,
            // go to the station's store. The ship is removed only after that, so its contents are
            // not dropped with it.
            foreach (string m in ship.Modules) Unpacked(h, m);
            foreach (var (what, amount) in ship.Cargo) Add(store, what, amount);
            Add(store, ship.Hull, 1);
            h.Ships.Remove(ship);
            w.AnswerMore = new JsonObject { ["hull"] = ship.Hull };
            return null;
        }), inDock: true);
    }

    /// <summary>Runs an order on one of the pilot's ships in the hangar; the ship flown is refused.</summary>
    private static string? WithShip(GameWorld w, Ship me, JsonObject b, Func<Holdings, OwnedShip, string?> act)
    {
        if (me.Docked == "") return NotDocked;
        var h = w.HoldingsOf(me);
        // A missing ship_id stays null, matches no ship and ends as not found. A fraction is cut
        // off, so 7.9 means ship 7.
        long? id = Json.Num(b, "ship_id") is double d ? (long)d : null;
        // The flown ship is not in h.Ships but has a fixed id of its own; testing for it gives the
        // pilot a clearer reason than not found.
        if (id == Holdings.ActiveShipId) return "на этом корабле вы сейчас";
        return h.Ships.FirstOrDefault(x => x.Id == id) is { } ship ? act(h, ship) : "корабль не найден";
    }

    /// <summary>
    /// Adds one whole module and leaves the broken count alone. A module not yet in the hangar
    /// starts from zero of both, so it becomes 1 whole and 0 broken.
    /// </summary>
    private static void Unpacked(Holdings h, string module)
    {
        var n = h.ModHangar.GetValueOrDefault(module);
        h.ModHangar[module] = (n.Whole + 1, n.Broken);
    }

    private static string? AssembleOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (me.Docked == "") return NotDocked;
        string hull = Text(b, "hull") ?? "";
        var item = Catalogue.Items.FirstOrDefault(i => i.name == hull);
        if (item.kind is not ("Корабли" or "Техника")) return $"«{hull}» — не корпус";
        var h = w.HoldingsOf(me);
        var store = h.StoreAt(me.Docked);
        if (store.GetValueOrDefault(hull) < 1) return $"на складе нет «{hull}»";
        var purse = w.PurseOf(me.Key);
        // The last check before anything is taken, so a refusal costs neither credits nor the
        // hull. A purse of exactly 500 is enough and ends at 0.
        if (purse.Kvd < AssemblyFee) return "мало кредитов";
        purse.Kvd -= AssemblyFee;
        Add(store, hull, -1);
        // The new ship stays parked in the hangar; the Vehicle mark set here is what later makes
        // boarding refuse it.
        h.Ships.Add(new OwnedShip { Id = h.NewShipId(), Hull = hull, Vehicle = item.kind == "Техника" });
        return null;
    }

    private static string? BoardShipOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (me.Docked == "") return NotDocked;
        var h = w.HoldingsOf(me);
        long? id = Json.Num(b, "ship_id") is double d ? (long)d : null;
        if (h.Ships.FirstOrDefault(x => x.Id == id) is not { } ship) return "корабль не найден";
        if (ship.Vehicle) return "технику водят на поверхности, не в доке";
        if (Hulls.Named(ship.Hull) is not { } hull) return $"«{ship.Hull}» не летает";
        // The order matters from here on: Park must run while me.Hull is still the old hull, since
        // it stores that name, and before the new modules and cargo are loaded, since it clears
        // the slots and the hold.
        h.Ships.Remove(ship);
        Park(w, me, h);
        me.Hull = hull;
        var f = w.FitOf(me);
        foreach (string m in ship.Modules)
        {
            var item = Catalogue.Items.FirstOrDefault(i => i.name == m);
            if (item.seat == null) continue;
            // Modules are kept in the hangar by name only, so the slot's figures are worked out
            // anew from the catalogue's family, and each slot gets a fresh key.
            var (family, km, cycle, sound) = SlotOf(item.family);
            me.Slots.Add(new Slot(f.NewKey(), item.seat, m, family, km, cycle, sound));
        }
        foreach (var (what, amount) in ship.Cargo)
        {
            h.Cargo[what] = h.Cargo.GetValueOrDefault(what) + amount;
            // Park has set the weight to 0, so this sum ends up as the load of the boarded ship
            // alone.
            me.CargoKg += HoldKg(h, what, amount);
        }
        w.AnswerMore = new JsonObject { ["hull"] = hull.Name };
        return null;
    }

    private static string? LeaveShipOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (me.Docked == "") return NotDocked;
        if (me.Hull == Hulls.Capsule) return "вы уже в капсуле";
        // The name is taken before the hull is swapped, for afterwards me.Hull would name the
        // capsule.
        string left = me.Hull.Name;
        Park(w, me, w.HoldingsOf(me));
        me.Hull = Hulls.Capsule;
        w.AnswerMore = new JsonObject { ["ship"] = left };
        return null;
    }

    /// <summary>Leaves the ship flown in the hangar with its modules and cargo; the capsule is no ship to leave.</summary>
    private static void Park(GameWorld w, Ship me, Holdings h)
    {
        // A capsule leaves no ship behind, but the clearing below is done for it as well.
        if (me.Hull != Hulls.Capsule)
        {
            // The ship gets a new id each time it is parked, so an id it had in the hangar before
            // is no longer valid.
            var parked = new OwnedShip { Id = h.NewShipId(), Hull = me.Hull.Name };
            parked.Modules.AddRange(me.Slots.Select(m => m.Name));
            foreach (var (what, amount) in h.Cargo) parked.Cargo[what] = amount;
            // Ore is added on top of cargo of the same name: 100 in the hold and 40 mined are
            // parked as 140.
            foreach (var (what, amount) in me.Ore) parked.Cargo[what] = parked.Cargo.GetValueOrDefault(what) + amount;
            h.Ships.Add(parked);
        }
        me.Slots.Clear();
        me.Active.Clear();
        me.Ore.Clear();
        h.Cargo.Clear();
        h.Compressed.Clear();
        me.CargoKg = 0;
    }

    /// <summary>Takes one module off a ship in the hangar into the store, unpacked.</summary>
    private static string? RemoveFromShip(GameWorld w, Ship me, JsonObject b, string name) => WithShip(w, me, b, (h, ship) =>
    {
        // Remove takes out the first match only, so of two equal modules one stays on the ship.
        if (!ship.Modules.Remove(name)) return $"«{name}» на корабле нет";
        Unpacked(h, name);
        return null;
    });
}

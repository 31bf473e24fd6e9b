/*
 * Serves the fitting window: two read calls that compute figures under the world's lock, and two
 * orders that move items between the station store and the ship. A fitted module lives in two
 * places that must agree: a Slot in the ship's Slots, and that slot's key in a cell of the fit's
 * rack. Rigs, drones and subsystems are held by name instead. InstallOrder takes from the store
 * only once an item is placed, and RemoveOrder gives back only once it has come off.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>
/// The fitting window's calls: the ship's fit with its figures, a try-on of one module, and fitting or
/// removing a module, a rig or a drone at the station.
/// </summary>
internal static partial class OrderEndpoints
{
    private const string NotDockedFit = "фитинг только в доке";

    /// <summary>What an installed module does in flight, by its catalogue family.</summary>
    private static (string Family, double Km, double CycleS, string Sound) SlotOf(string family) => family switch
    {
        "Добыча" => ("добыча", 10, 6, "mining_laser"),
        "Лазеры" => ("орудие", 12, 3, "pulse_laser"),
        "Пушки" => ("орудие", 12, 3, "railgun"),
        "Щиты" => ("щит", 0, 4, "shield_booster"),
        "Двигатели" => ("форсаж", 0, 10, "afterburner"),
        _ => ("", 0, 0, ""),
    };

    private static void MapFit(IEndpointRouteBuilder app, StandInContext s)
    {
        // The flag does not stand in for a docked check: RemoveOrder refuses by itself when Docked
        // is empty, and InstallOrder passes that case to SpaceInstall.
        Order(app, s, "fit/install", InstallOrder, inDock: true);
        Order(app, s, "fit/remove", RemoveOrder, inDock: true);
        app.MapGet("/api/fit", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject answer;
            // The lock covers only building the answer from the world; the reply is sent after it
            // is released, as C# does not allow an await inside a lock.
            lock (s.World.Gate)
                answer = s.World.ShipOf(pid) is { } me
                    ? FitFigures.Answer(s.World, me, SnapshotBuilder.ShipLook(me))
                    : new JsonObject { ["ok"] = false, ["why"] = "корабль не найден" };
            await Json.AnswerAsync(ctx, answer);
        });
        app.MapGet("/api/fit/preview", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            string module = ctx.Request.Query["module"].ToString();
            JsonObject answer;
            lock (s.World.Gate) answer = Preview(s.World, pid, module);
            await Json.AnswerAsync(ctx, answer);
        });
    }

    private static JsonObject Preview(GameWorld w, string pid, string module)
    {
        var me = w.ShipOf(pid);
        if (me == null) return new JsonObject { ["ok"] = false, ["why"] = "корабль не найден" };
        if (!Catalogue.Items.Any(i => i.name == module && i.kind is "Модули" or "Оснастка"))
            return new JsonObject { ["ok"] = false, ["why"] = $"«{module}» не примерить: это не модуль" };
        var f = w.FitOf(me);
        // Both sides come from the same fit, with null meaning no extra module, so the client can
        // show the difference and nothing on the ship changes.
        return new JsonObject { ["ok"] = true, ["before"] = FitFigures.Preview(me, f, null), ["after"] = FitFigures.Preview(me, f, module) };
    }

    private static string? InstallOrder(GameWorld w, Ship me, JsonObject b)
    {
        string name = Text(b, "module") ?? "";
        if (me.Docked == "") return SpaceInstall(w, me, name);
        var store = w.HoldingsOf(me).StoreAt(me.Docked);
        // Worn drones are tracked apart from the plain store counts, so this must branch off
        // before the check that the store holds at least one.
        if (Json.Num(b, "wear") is double wear) return WornDrone(w, me, name, wear, Holdings.StoreWear, DroneWear);
        if (store.GetValueOrDefault(name) < 1) return $"на складе нет «{name}»";
        var item = Catalogue.Items.FirstOrDefault(i => i.name == name);
        var f = w.FitOf(me);
        switch (item.kind)
        {
            case "Дроны":
                // Tests the weight with the new drone included, so a bay filled exactly to its
                // limit is still accepted.
                if (FitFigures.DroneKg * (me.Drones.Count + 1) > FitFigures.DroneBayKg) return "отсек дронов полон";
                me.Drones.Add(name);
                break;
            case "Оснастка":
                if (f.Rigs.Count >= FitState.RigSlots) return "свободных гнёзд оснастки нет";
                f.Rigs.Add(name);
                break;
            case "Модули" when item.seat != null:
                string rack = Text(b, "rack") ?? item.seat;
                if (rack != item.seat) return $"«{name}» в стойку «{rack}» не встаёт";
                var cells = f.Cells[rack];
                // Without a cell the first empty one is used: keys [a, null, c] give cell 1.
                // IndexOf returns -1 for a full rack, which the next check turns into a refusal.
                int cell = Int(b, "cell") ?? Array.IndexOf(cells, null);
                if (cell < 0) return $"свободных ячеек «{rack}» нет";
                if (cell >= cells.Length) return "такой ячейки нет";
                if (cells[cell] != null) return "ячейка занята";
                var (family, km, cycle, sound) = SlotOf(item.family);
                var slot = new Slot(f.NewKey(), rack, name, family, km, cycle, sound);
                me.Slots.Add(slot);
                // The cell and the Slot share this key; RemoveOrder goes from cell to slot by it,
                // so the two must be written together.
                cells[cell] = slot.Key;
                break;
            default:
                return $"«{name}» не ставится на корабль";
        }
        // Reached only after a successful placement, as the refusals in the switch return earlier
        // and leave the store untouched.
        Take(store, name);
        return null;
    }

    private static string? RemoveOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (me.Docked == "") return NotDockedFit;
        string name = Text(b, "module") ?? "";
        // Any ship_id that is not the active ship's number goes to the other handler, including
        // one that cannot be read as a number, since null also differs from it.
        if (b.ContainsKey("ship_id") && Json.Num(b, "ship_id") != Holdings.ActiveShipId) return RemoveFromShip(w, me, b, name);
        if (Json.Num(b, "wear") is double wear) return WornDrone(w, me, name, wear, DroneWear, Holdings.StoreWear);
        var store = w.HoldingsOf(me).StoreAt(me.Docked);
        var f = w.FitOf(me);
        string? rack = Text(b, "rack");
        if (rack == FitState.SubsystemRack)
        {
            int place = f.Subsystems.FindIndex(p => p.Module == name);
            if (place < 0) return $"«{name}» на корабле нет";
            // The place keeps its label and only its module is emptied, so the number and order of
            // subsystem places stay the same.
            f.Subsystems[place] = (f.Subsystems[place].Label, "");
        }
        else if (rack != null)
        {
            if (!f.Cells.TryGetValue(rack, out var cells)) return "такой стойки нет";
            int cell = Int(b, "cell") ?? -1;
            // A missing or out-of-range cell gives no slot. The name must match as well, so a
            // client with an outdated picture of the rack cannot take off a different module.
            var slot = cell >= 0 && cell < cells.Length ? me.Slots.FirstOrDefault(m => m.Key == cells[cell]) : null;
            if (slot == null || slot.Name != name) return $"в этой ячейке нет «{name}»";
            me.Slots.Remove(slot);
            // The key must also leave the active set, or the ship would go on listing as running a
            // module it no longer has.
            me.Active.Remove(slot.Key);
            cells[cell] = null;
        }
        else if (f.Rigs.Remove(name))
        {
            w.AnswerMore = new JsonObject { ["kept"] = f.RigKept };
            if (!f.RigKept) return null;
        }
        else if (!me.Drones.Remove(name)) return $"«{name}» на корабле нет";
        store[name] = store.GetValueOrDefault(name) + 1;
        return null;
    }

    private const string DroneWear = "drone_bay";

    /// <summary>A worn drone between the store and the bay, known by its wear.</summary>
    private static string? WornDrone(GameWorld w, Ship me, string name, double wear, string from, string to)
    {
        // Room is checked only on the way into the bay. The worn record and the name in Drones
        // describe the same drone, so both are moved, and a record that is not found stops the
        // order before either changes.
        if (from == Holdings.StoreWear && FitFigures.DroneKg * (me.Drones.Count + 1) > FitFigures.DroneBayKg) return "отсек дронов полон";
        if (!TakeWorn(w.HoldingsOf(me), from, name, wear)) return $"изношенного «{name}» здесь нет";
        w.HoldingsOf(me).AddWorn(to, name, wear);
        if (to == DroneWear) me.Drones.Add(name);
        else me.Drones.Remove(name);
        return null;
    }

    private static void Take(Dictionary<string, double> store, string name)
    {
        // The name must already be in the store, as the indexer throws otherwise. Counts are
        // doubles, so a remainder within 1e-9 of zero drops the entry rather than leaving a
        // sliver: 1 is removed, 3 becomes 2.
        if (store[name] - 1 <= 1e-9) store.Remove(name);
        else store[name] -= 1;
    }
}

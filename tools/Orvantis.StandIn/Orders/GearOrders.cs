/*
 * Carries out the module menu and the drone orders by editing the ship's own state. Modules are
 * named in two ways: overheating and groups use the slot's key, while charges, magazines, reloads
 * and lenses are stored by seat number, counted from 1. SeatOf and SeatOrFirst turn a request into
 * a seat or a refusal text. Drones are names in Drones while in the bay and Drone objects in Wing
 * while in the field.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>The module menu's orders (overheating, weapon groups, charges, lenses) and the drone orders.</summary>
internal static partial class OrderEndpoints
{
    internal static void MapGear(Microsoft.AspNetCore.Routing.IEndpointRouteBuilder app, StandInContext s)
    {
        Order(app, s, "overheat", OverheatOrder);
        Order(app, s, "weapons/group", GroupOrder);
        Order(app, s, "weapons/ungroup", UngroupOrder);
        Order(app, s, "ammo", AmmoOrder, inDock: true);
        Order(app, s, "reload", ReloadOrder);
        Order(app, s, "lens", LensOrder, inDock: true);
        Order(app, s, "drones", DronesOrder);
        Order(app, s, "drones/engage", EngageOrder);
        Order(app, s, "drones/recall_one", RecallOneOrder);
    }

    private static string? OverheatOrder(GameWorld w, Ship me, JsonObject b)
    {
        string key = Text(b, "key") ?? "";
        if (me.Slots.All(m => m.Key != key)) return "нет такого модуля";
        if (!me.Gear.Overheatable.Contains(key)) return "этот модуль не разгоняется";
        // A toggle: Remove reports false when the key was not there, and only then is it added, so
        // a second request turns overheating off.
        if (!me.Gear.Heating.Remove(key)) me.Gear.Heating.Add(key);
        return null;
    }

    private static string? GroupOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (me.Slots.FirstOrDefault(m => m.Key == Text(b, "key")) is not Slot lead) return "нет такого модуля";
        if (lead.Family != "орудие") return "в группы собирают только орудия";
        // The group is found by name, so one key gathers the ship's weapons of that same name.
        var alike = me.Slots.Where(m => m.Name == lead.Name).Select(m => m.Key).ToList();
        if (alike.Count < 2) return "группировать не с чем — такое орудие одно";
        // Old groups holding any of these weapons go first, so a weapon is never left in two
        // groups. The one asked for leads the new group: keys a, b, c with b requested give [b, a,
        // c].
        me.Groups.RemoveAll(g => g.Any(alike.Contains));
        alike.Remove(lead.Key);
        me.Groups.Add([lead.Key, .. alike]);
        return null;
    }

    private static string? UngroupOrder(GameWorld w, Ship me, JsonObject b)
    {
        string key = Text(b, "key") ?? "";
        // Dissolves the whole group that holds the key, not just that one module's part in it.
        return me.Groups.RemoveAll(g => g.Contains(key)) > 0 ? null : "модуль не в группе";
    }

    /// <summary>The slot at the body's seat; without a seat (an order from the inventory), the first of the family.</summary>
    private static (Slot? Slot, int Seat, string? Why) SeatOrFirst(Ship me, JsonObject b, string family, string wrong, string none)
    {
        // The presence of the field decides, not its value: an index that cannot be read is
        // refused by SeatOf and does not fall back to the search.
        if (b.ContainsKey("index")) return SeatOf(me, b, family, wrong);
        for (int seat = 1; seat <= me.Slots.Count; seat++)
            if (GameWorld.SlotAtSeat(me, seat) is { } slot && slot.Family == family) return (slot, seat, null);
        return (null, 0, none);
    }

    /// <summary>The slot at the body's seat, or the reason there is none of the wanted family.</summary>
    private static (Slot? Slot, int Seat, string? Why) SeatOf(Ship me, JsonObject b, string family, string wrong)
    {
        // In the result, a null Why means the slot was found and fits; callers test that alone
        // before they use the seat.
        if (Int(b, "index") is not int seat) return (null, 0, "не указан слот");
        if (GameWorld.SlotAtSeat(me, seat) is not Slot slot) return (null, seat, "нет такого слота");
        return slot.Family == family ? (slot, seat, null) : (null, seat, wrong);
    }

    private static string? AmmoOrder(GameWorld w, Ship me, JsonObject b)
    {
        var (_, seat, why) = SeatOrFirst(me, b, "орудие", "этот модуль не берёт заряды", "на корабле нет орудия");
        if (why is not null) return why;
        var g = me.Gear;
        string? charge = Text(b, "charge");
        if (charge is null)
        {
            // No charge in the body means unload. Magazine and reload belong to the charge and
            // leave with it, so an unfinished reload does not outlive it.
            if (!g.Charges.Remove(seat)) return "заряда нет — выгружать нечего";
            g.Magazines.Remove(seat);
            g.Reloads.Remove(seat);
            return null;
        }
        if (!w.InHold(me, charge)) return $"в трюме нет: {charge}";
        // The kind is read from the name, ignoring case: one containing "ракета" answers
        // "взрывной", anything else "кинетический".
        w.AnswerMore = new JsonObject { ["damage_type"] = charge.Contains("ракета", StringComparison.OrdinalIgnoreCase) ? "взрывной" : "кинетический" };
        g.Charges[seat] = charge;
        // Loading is immediate and gives a full magazine, so a reload still running for this seat
        // is dropped.
        g.Magazines[seat] = GameWorld.MagazineSize;
        g.Reloads.Remove(seat);
        return null;
    }

    private static string? ReloadOrder(GameWorld w, Ship me, JsonObject b)
    {
        var (_, seat, why) = SeatOf(me, b, "орудие", "этот модуль не берёт заряды");
        if (why is not null) return why;
        var g = me.Gear;
        // ReloadOrder depends on AmmoOrder having loaded the seat. The check after it keeps a
        // repeated request from starting the timer again.
        if (!g.Charges.ContainsKey(seat)) return "нечего перезаряжать — сначала зарядите";
        if (g.Reloads.ContainsKey(seat)) return "уже перезаряжается";
        g.Reloads[seat] = GameWorld.ReloadS;
        // The magazine is emptied at the start, so the weapon has no rounds while the reload entry
        // stands.
        g.Magazines[seat] = 0;
        return null;
    }

    private static string? LensOrder(GameWorld w, Ship me, JsonObject b)
    {
        var (_, seat, why) = SeatOrFirst(me, b, "добыча", "линзы ставят только в добытчик", "на корабле нет добытчика под линзу");
        if (why is not null) return why;
        var g = me.Gear;
        string? lens = Text(b, "lens");
        if (lens is null) return g.Lenses.Remove(seat) ? null : "линзы нет — снимать нечего";
        if (!w.InHold(me, lens)) return $"в трюме нет: {lens}";
        g.Lenses[seat] = (lens, GameWorld.LensHours);
        // The answer counts places from 0 while seats count from 1, so seat 3 is sent as place 2.
        w.AnswerMore = new JsonObject { ["place"] = seat - 1, ["left_h"] = GameWorld.LensHours };
        return null;
    }

    private static string? DronesOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (b["launch"] is not JsonValue v || !v.TryGetValue(out bool launch)) return "не сказано, выпустить или отозвать";
        if (launch)
        {
            if (me.Drones.Count == 0) return "в отсеке нет дронов";
            foreach (string name in me.Drones) me.Wing.Add(w.NewDrone(me, name));
            // Cleared only after the loop, because changing a list while foreach walks it throws.
            me.Drones.Clear();
            return null;
        }
        if (me.Wing.Count == 0) return "дронов в поле нет";
        // Only the names return to the bay; the Drone objects are dropped, and a later launch
        // makes new ones through NewDrone.
        me.Drones.AddRange(me.Wing.Select(d => d.Name));
        me.Wing.Clear();
        return null;
    }

    /// <summary>
    /// Only confirms that drones are out and a target is held; it changes nothing on the ship
    /// itself.
    /// </summary>
    private static string? EngageOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (me.Wing.Count == 0) return "дронов в поле нет";
        if (me.Target == "") return "нет цели — дроны ждут; возьмите цель в прицел";
        return null;
    }

    private static string? RecallOneOrder(GameWorld w, Ship me, JsonObject b)
    {
        string key = Text(b, "key") ?? "";
        if (me.Wing.FirstOrDefault(d => d.Key == key) is not Drone drone) return "такого дрона нет в поле";
        // Moves the drone from one list to the other, so it is counted once, either in the field
        // or in the bay.
        me.Wing.Remove(drone);
        me.Drones.Add(drone.Name);
        return null;
    }
}

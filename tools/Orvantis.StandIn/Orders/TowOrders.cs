/*
 * Registers the towing and ore-hold routes and holds the checks behind them. A step returns a
 * refusal text or null, and the ?? chains run the next step only when the check before it gave
 * null. Hooking and pumping first ask for a fuel bay on the pilot's own hull, while consent and
 * ore transfer pass through Tug.
 */
using System.Text.Json.Nodes;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>Coupling, fuel pumping, consent to a tug and shared ore holds.</summary>
internal static partial class OrderEndpoints
{
    private static void MapTow(Microsoft.AspNetCore.Routing.IEndpointRouteBuilder app, StandInContext s)
    {
        Order(app, s, "tow/hook", (w, me, b) => NoFuelBay(me) ?? w.Hook(me, Text(b, "key") ?? ""));
        Order(app, s, "tow/pump", (w, me, b) => NoFuelBay(me) ?? TowPump(w, me, b));
        Order(app, s, "tow/release", (w, me, _) => w.Release(me));
        Order(app, s, "tow/allow", (w, me, b) => Tug(w, me, Text(b, "key") ?? "", w.Consent));
        Order(app, s, "orehold/allow", OreAllow);
        // Only Tug's checks are wanted here, so the action handed to it does nothing.
        Order(app, s, "orehold/give", (w, me, b) => Tug(w, me, Text(b, "to") ?? "", (_, _) => { }) ?? GiveOre(w, me, Text(b, "to")!));
    }

    // Coupling and pumping work through the fuel bay: only some hulls carry one.
    private static string? NoFuelBay(Ship me) =>
        Holdings.BaysOf(me.Hull).Any(b => b.Key == Holdings.FuelBay) ? null : "нет топливного отсека — сцепка и перекачка идут через него";

    private static string? TowPump(GameWorld w, Ship me, JsonObject b)
    {
        // Near is both check and lookup: without a refusal, other holds the ship that was found.
        if (w.Near(me, Text(b, "key") ?? "", out var other) is string far) return far;
        w.Feed(me.Key, "топливо перекачано: " + other!.Name);
        return null;
    }

    private static string? OreAllow(GameWorld w, Ship me, JsonObject b)
    {
        string key = Text(b, "key") ?? "";
        // An empty key names no ship, so the nearness check is skipped and OpenOre gets the key as
        // it is.
        if (key != "" && w.Near(me, key, out _) is string far) return far;
        w.OpenOre(me, key);
        return null;
    }

    /// <summary>Refuses a key that is no tug near by; "" withdraws, when the action allows it.</summary>
    private static string? Tug(GameWorld w, Ship me, string key, Action<Ship, string> act)
    {
        if (key != "")
        {
            if (w.Near(me, key, out var other) is string far) return far;
            if (!w.IsTug(other!)) return "это не буксир";
        }
        act(me, key);
        return null;
    }

    private static string? GiveOre(GameWorld w, Ship me, string to)
    {
        if (to == "") return "не указан буксир";
        double kg = me.Ore.Values.Sum();
        if (kg <= 0) return "руды в трюме нет";
        me.Ore.Clear();
        // Ore is part of the cargo weight: 120 kg of ore in a 300 kg load leaves 180. Max keeps
        // the weight from falling below zero.
        me.CargoKg = Math.Max(0, me.CargoKg - kg);
        w.Feed(me.Key, $"руда переложена в буксир: {kg:0.#} кг");
        return null;
    }
}

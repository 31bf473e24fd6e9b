/*
 * Handles what a pilot does with the goods, modules and ships kept at a station, and answers one
 * price question beside the orders. MapHangar hands each handler to Order, which runs it under the
 * world's gate; a handler returns null when the thing is done or the text of a refusal. They share
 * the pilot's Holdings, and StoreOf picks the store that belongs to the present place. The press
 * order and its quote both go through UnpackRefusal and UnpackFee, so the price shown and the
 * price taken follow one rule. Handlers check first and change state last, since nothing rolls a
 * half-done order back.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>
/// The store's own orders: the free training hull, a part of a stack into the hold, packing an
/// unpacked module into goods, destroying things and unpacking bales at the press for a fee.
/// </summary>
internal static partial class OrderEndpoints
{
    /// <summary>The hull the station gives a pilot once.</summary>
    public const string TrainingHull = "Сокол";

    /// <summary>The press's fee, credits per 1000 kg of bales.</summary>
    public const double UnpackFeePerTonne = 10;

    /// <summary>
    /// The inDock flag only lets an order through while the ship is docked; it does not demand a
    /// dock, so the handlers test Docked or the store themselves.
    /// </summary>
    private static void MapHangar(IEndpointRouteBuilder app, StandInContext s)
    {
        Order(app, s, "ship/free", FreeHullOrder, inDock: true);
        Order(app, s, "load", LoadOrder, inDock: true);
        Order(app, s, "module/pack", PackOrder, inDock: true);
        Order(app, s, "hangar/trash", TrashOrder, inDock: true);
        Order(app, s, "press/unpack", UnpackOrder, inDock: true);
        app.MapGet("/api/press/unpack", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject answer;
            // The quote reads dictionaries that orders change, so it is built under the gate; the
            // answer is sent afterwards because C# forbids await inside a lock.
            lock (s.World.Gate) answer = UnpackQuote(s.World, pid, ctx.Request.Query["what"].ToString());
            await Json.AnswerAsync(ctx, answer);
        });
    }

    /// <summary>The store of the station or surface the pilot is at; null in space.</summary>
    private static Dictionary<string, double>? StoreOf(GameWorld w, Ship me)
    {
        // A surface stay is looked at first, and the dock counts only when Surface is empty.
        var h = w.HoldingsOf(me);
        string place = h.Surface != "" ? h.Surface : me.Docked;
        return place == "" ? null : h.StoreAt(place);
    }

    private static string? FreeHullOrder(GameWorld w, Ship me, JsonObject b)
    {
        var h = w.HoldingsOf(me);
        if (me.Docked == "") return "учебный корпус выдают на станции";
        if (h.FreeHullTaken) return "учебный корпус уже выдан";
        // The flag lives in the holdings and not in a station's store, so a hull taken at one
        // station is refused at the next. The hull arrives as one unit of goods, not as an entry
        // in Ships.
        h.FreeHullTaken = true;
        var store = h.StoreAt(me.Docked);
        store[TrainingHull] = store.GetValueOrDefault(TrainingHull) + 1;
        return null;
    }

    /// <summary>From the store into the hold, or into a bay named by dest.</summary>
    private static string? LoadOrder(GameWorld w, Ship me, JsonObject b) =>
        Move(w, me, b, Holdings.StoreWear, Text(b, "dest") ?? CargoHold);

    /// <summary>
    /// Turns one whole unpacked module into one unit of goods under the same name; broken ones do
    /// not count towards it.
    /// </summary>
    private static string? PackOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (StoreOf(w, me) is not { } store) return "склада здесь нет";
        var mods = w.HoldingsOf(me).ModHangar;
        string name = Text(b, "module") ?? "";
        if (!mods.TryGetValue(name, out var n) || n.Whole <= 0) return $"распакованного «{name}» на складе нет";
        mods[name] = (n.Whole - 1, n.Broken);
        // An entry goes only when both counts are zero: (1, 0) becomes (0, 0) and is removed,
        // while (1, 2) becomes (0, 2) and stays for its broken modules.
        if (n.Whole - 1 == 0 && n.Broken == 0) mods.Remove(name);
        store[name] = store.GetValueOrDefault(name) + 1;
        return null;
    }

    private static string? TrashOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (me.Docked == "") return "уничтожать можно только в доке";
        var h = w.HoldingsOf(me);
        var store = h.StoreAt(me.Docked);
        string what = Text(b, "what") ?? "";
        const string gone = "этого уже нет на складе";
        switch (Text(b, "kind"))
        {
            case "ship":
                // A ship is named by number, with any fraction cut off, and the ship being flown
                // is refused before the list is touched.
                long? id = Json.Num(b, "what") is double d ? (long)d : null;
                if (id == Holdings.ActiveShipId) return "на этом корабле вы сейчас — сначала пересядьте";
                return h.Ships.RemoveAll(s => s.Id == id) > 0 ? null : "корабль не найден";
            case "module":
                // A missing or non-boolean flag means a whole module, so a broken one has to be
                // asked for explicitly.
                bool broken = b["broken"] is JsonValue v && v.TryGetValue(out bool x) && x;
                if (!h.ModHangar.TryGetValue(what, out var n) || (broken ? n.Broken : n.Whole) <= 0) return gone;
                n = broken ? (n.Whole, n.Broken - 1) : (n.Whole - 1, n.Broken);
                if (n.Whole == 0 && n.Broken == 0) h.ModHangar.Remove(what);
                else h.ModHangar[what] = n;
                return null;
            case "worn":
                double wear = Json.Num(b, "wear") ?? -1;
                if (!h.Wear.TryGetValue(Holdings.StoreWear, out var items) || !items.TryGetValue(what, out var list)) return gone;
                // Wear is a floating-point number that has travelled through JSON, so it is
                // matched within 0.001 and not exactly; the first match goes.
                int i = list.FindIndex(x => Math.Abs(x - wear) < 1e-3);
                if (i < 0) return gone;
                list.RemoveAt(i);
                if (list.Count == 0) items.Remove(what);
                return null;
            case "item":
                // The whole stack goes at once; no amount is read from the order.
                return store.Remove(what) ? null : gone;
            default:
                return "не понять, что уничтожить";
        }
    }

    /// <summary>What unpacking all the bales of a name gives and costs; a refusal for anything that is no bale.</summary>
    private static JsonObject UnpackQuote(GameWorld w, string pid, string what)
    {
        var me = w.ShipOf(pid);
        string? why = me == null ? "корабль не найден" : UnpackRefusal(w, me, what, out _);
        if (why != null) return new JsonObject { ["ok"] = false, ["why"] = why };
        // The refusal check above has already proved that there is a ship, a store and this key,
        // which is what the null-forgiving marks and the plain indexer rely on.
        double kg = StoreOf(w, me!)![what];
        return new JsonObject
        {
            ["ok"] = true, ["what"] = what, ["mass"] = Kg(kg), ["into"] = Catalogue.PRESSED_ORE, ["into_mass"] = Kg(kg),
            ["fee"] = UnpackFee(kg), ["kg"] = kg,
        };
    }

    private static string? UnpackOrder(GameWorld w, Ship me, JsonObject b)
    {
        string what = Text(b, "what") ?? "";
        if (UnpackRefusal(w, me, what, out var store) is { } why) return why;
        // The request is capped at the stock, and a missing kg counts as 0 and is refused below.
        // The negated comparison also turns away negative numbers and NaN.
        double kg = Math.Min(store![what], Json.Num(b, "kg") ?? 0);
        if (!(kg > 0)) return "нечего разжимать";
        double fee = UnpackFee(kg);
        var purse = w.PurseOf(me.Key);
        if (purse.Kvd < fee) return "не хватает кредитов на плату прессу";
        // The fee is taken only after the last check, so a refused order costs nothing.
        purse.Kvd -= fee;
        // A remainder of a billionth or less is rounding noise; dropping the key matters because
        // UnpackRefusal takes the key's presence as proof of stock.
        if (store[what] - kg <= 1e-9) store.Remove(what);
        else store[what] -= kg;
        store[Catalogue.PRESSED_ORE] = store.GetValueOrDefault(Catalogue.PRESSED_ORE) + kg;
        w.AnswerMore = new JsonObject { ["produced"] = new JsonObject { [Catalogue.PRESSED_ORE] = kg }, ["fee"] = fee };
        return null;
    }

    /// <summary>
    /// Shared gate for quote and order. It also hands out the store, which is non-null whenever the
    /// answer is null; a surface store does not help, since Docked must be set.
    /// </summary>
    private static string? UnpackRefusal(GameWorld w, Ship me, string what, out Dictionary<string, double>? store)
    {
        store = me.Docked == "" ? null : StoreOf(w, me);
        if (store == null) return "пресс есть только на станции";
        if (what != Catalogue.BALE) return $"«{what}» — не кипа, разжимать нечего";
        return store.ContainsKey(what) ? null : "кип на складе нет";
    }

    /// <summary>
    /// Rounded up to a whole credit: 2500 kg costs 25, 2550 kg costs 26 and a single kilogram costs
    /// 1.
    /// </summary>
    private static double UnpackFee(double kg) => Math.Ceiling(kg / 1000 * UnpackFeePerTonne);

    private static string Kg(double kg) => kg.ToString("#,0.###", Ru) + " кг";
}

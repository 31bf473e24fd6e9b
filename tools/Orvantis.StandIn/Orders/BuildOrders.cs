using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>
/// Field structures: the kinds a pilot can unfold from the bales in the hold, the pilot's own
/// structures, unfolding, packing back, moving goods between a structure's store and the hold, and
/// fitting a module in space beside an own refitting dock.
/// </summary>
internal static partial class OrderEndpoints
{
    private static void MapBuild(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/build/kinds", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject? answer;
            lock (s.World.Gate) answer = s.World.ShipOf(pid) is { } me ? s.World.BuildKindsOf(me) : null;
            if (answer is null) await Json.RefuseAsync(ctx, "корабль не найден");
            else await Json.OkAsync(ctx, answer);
        });
        app.MapGet("/api/build/mine", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject answer;
            lock (s.World.Gate) answer = s.World.BuildMineOf(pid);
            await Json.OkAsync(ctx, answer);
        });
        Order(app, s, "build", BuildOrder);
        Order(app, s, "build/pack", BuildPackOrder);
        Order(app, s, "build/store", BuildStoreOrder);
    }

    /// <summary>Unfolds a structure from a bale in the hold: in space beside the ship, on a surface at x, y.</summary>
    private static string? BuildOrder(GameWorld w, Ship me, JsonObject b)
    {
        if (BuildSpotRefusal(w, me, b) is { } spot) return spot;
        var (made, why) = w.BuildUnfold(me, Text(b, "kind") ?? "", Json.Num(b, "x"), Json.Num(b, "y"));
        if (made is null) return why;
        double seconds = Math.Max(0, made.ReadyAt - w.Now);
        me.CargoKg = Math.Max(0, me.CargoKg - 1);
        w.AnswerMore = new JsonObject { ["ид"] = made.Id, ["ready_s"] = Math.Round(seconds), ["ready_min"] = Math.Round(seconds / 60, 1) };
        return null;
    }

    private static string? BuildPackOrder(GameWorld w, Ship me, JsonObject b)
    {
        var (packed, bale, why) = w.BuildPack(me, Text(b, "ид") ?? "");
        if (packed is null) return why;
        SpotOf(w, me, CargoHold, out var hold);
        hold!.Put(bale!, 1);
        foreach (var (what, amount) in packed.Hangar) hold.Put(what, amount);
        w.AnswerMore = new JsonObject { ["bale"] = bale };
        return null;
    }

    /// <summary>Moves kg of an item between a structure's store and the hold, either way.</summary>
    private static string? BuildStoreOrder(GameWorld w, Ship me, JsonObject b)
    {
        var (st, why) = w.BuildReady(me, Text(b, "id") ?? "");
        if (st is null) return why;
        string what = Text(b, "what") ?? "";
        double kg = Json.Num(b, "kg") ?? 0;
        if (!(kg > 0)) return "нечего перекладывать";
        SpotOf(w, me, CargoHold, out var hold);
        if (Yes(b, "to_store"))
        {
            if (!st.Store) return "у постройки нет склада";
            if (hold!.Have(what) + 1e-9 < kg) return GameWorld.BuildHoldShort;
            hold.Put(what, -kg);
            Add(st.Hangar, what, kg);
        }
        else
        {
            if (st.Hangar.GetValueOrDefault(what) + 1e-9 < kg) return "в ангаре постройки столько нет";
            if (kg > hold!.Room / UnitKg(what) + 1e-9) return "трюм полон";
            Add(st.Hangar, what, -kg);
            hold.Put(what, kg);
        }
        w.AnswerMore = new JsonObject { ["kg"] = kg };
        return null;
    }

    /// <summary>
    /// Fits a module in space beside an own refitting dock, taken from the hold or else from the dock's
    /// store; the order's body names only the module.
    /// </summary>
    private static string? SpaceInstall(GameWorld w, Ship me, string name)
    {
        if (w.RefitDockOf(me) is not { } dock) return NotDockedFit;
        var cargo = w.HoldingsOf(me).Cargo;
        var from = cargo.GetValueOrDefault(name) >= 1 ? cargo : dock.Hangar.GetValueOrDefault(name) >= 1 ? dock.Hangar : null;
        if (from is null) return $"«{name}» нет ни в трюме, ни в доке";
        var item = Catalogue.Items.FirstOrDefault(i => i.name == name);
        var f = w.FitOf(me);
        switch (item.kind)
        {
            case "Оснастка":
                if (f.Rigs.Count >= FitState.RigSlots) return GameWorld.BuildNoSlot;
                f.Rigs.Add(name);
                break;
            case "Модули" when item.seat != null:
                var cells = f.Cells[item.seat];
                int cell = Array.IndexOf(cells, null);
                if (cell < 0) return GameWorld.BuildNoSlot;
                var (family, km, cycle, sound) = SlotOf(item.family);
                var slot = new Slot(f.NewKey(), item.seat, name, family, km, cycle, sound);
                me.Slots.Add(slot);
                cells[cell] = slot.Key;
                break;
            default:
                return $"«{name}» не ставится на корабль";
        }
        if (from == cargo) me.CargoKg = Math.Max(0, me.CargoKg - 1);
        Take(from, name);
        return null;
    }
}

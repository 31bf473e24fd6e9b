/*
 * Takes a docked pilot out into space or down to the body below the station, and drives the
 * machine about on that surface. A stay on a surface is one SurfaceStay, got through StayOf, which
 * is null when the pilot is not there. An empty Entrance in it means the machine is free to drive;
 * once docked at an entrance it must undock before SurfaceDrive or SurfaceTurbo accept an order.
 * Those two only set a goal and flags on the stay and do not move the machine themselves.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>Leaving the dock, going down to a surface and up again, driving there, and the entrances of its mines.</summary>
internal static partial class OrderEndpoints
{
    public const string EntranceShut = "шахта закрыта на ремонт";

    private static void MapSurface(IEndpointRouteBuilder app, StandInContext s)
    {
        // Each route here passes null for undocked, so ShipPosts refuses nobody for being out of
        // dock and the handlers give their own reasons.
        ShipPosts.MapOk(app, s, "undock", null, (w, me, _) =>
        {
            if (me.Docked == "") return "вы не в доке";
            // Copied before undocking, so the feed line does not depend on what me.Docked holds
            // afterwards.
            string station = me.Docked;
            Undock(w, me, station);
            w.Feed(me.Key, "вылет из дока: " + station);
            return null;
        });
        ShipPosts.MapOk(app, s, "surface/descend", null, (w, me, _) =>
        {
            if (me.Docked == "") return "спуск — только из дока станции у планеты";
            // Not every station has a body below it; without one the descent is refused before
            // anything changes.
            if (w.BodyBelow(me.Docked) is not string body) return "под этой станцией нет поверхности";
            w.Descend(me, body);
            w.Feed(me.Key, "спуск на поверхность: " + body);
            return null;
        });
        ShipPosts.MapOk(app, s, "surface/ascend", null, (w, me, _) =>
        {
            if (w.StayOf(me) is null) return "вы не на поверхности";
            w.Ascend(me);
            return null;
        });
        ShipPosts.MapOk(app, s, "entrance/dock", null, (w, me, b) =>
        {
            if (w.StayOf(me) is not { } stay) return "вы не на поверхности";
            if (stay.Entrance != "") return "вы уже у входа";
            string name = Text(b, "point") ?? "";
            if (GameWorld.SpotsOf(stay.Body).FirstOrDefault(p => p.Name == name) is not { } spot) return "нет такой точки";
            // Entrances share one list with the body's other spots, so a known name is not enough
            // and the category decides. Docking then puts the machine right on the spot, standing
            // still.
            if (spot.Category != "вход") return $"{spot.Name} — не вход";
            (stay.Entrance, stay.X, stay.Y, stay.Driving, stay.Speed) = (spot.Name, spot.X, spot.Y, false, 0);
            return null;
        });
        // Both outcomes are refusals: at an entrance the mine is shut, and elsewhere the pilot is
        // told there is no entrance here.
        ShipPosts.MapOk(app, s, "entrance/descend", null, (w, me, _) =>
            w.StayOf(me) is { Entrance: not "" } ? EntranceShut : "вы не у входа");
        ShipPosts.MapOk(app, s, "entrance/buyback", null, (w, me, _) =>
        {
            if (w.StayOf(me) is not { Entrance: not "" } stay) return "вы не у входа";
            if (stay.Buyback <= 0) return "на теле ничего не осталось";
            var purse = w.PurseOf(me.Key);
            if (purse.Kvd < stay.Buyback) return "не хватает кредитов";
            // Setting Buyback to 0 along with the payment makes a repeated order end at the check
            // above instead of charging twice.
            purse.Kvd -= stay.Buyback;
            stay.Buyback = 0;
            return null;
        });
        ShipPosts.MapOk(app, s, "entrance/undock", null, (w, me, _) =>
        {
            if (w.StayOf(me) is not { Entrance: not "" } stay) return "вы не у входа";
            stay.Entrance = "";
            // The machine is set 1.5 off the entrance along Y: one docked at Y 10 comes out at
            // 8.5.
            stay.Y -= 1.5;
            return null;
        });
    }

    /// <summary>A course on a surface: the machine drives there, if it is not too far for its wheels.</summary>
    private static string? SurfaceDrive(SurfaceStay stay, JsonObject b)
    {
        if (Text(b, "type") != "курс") return "на поверхности машина только едет по курсу";
        if (stay.Entrance != "") return "машина стоит у входа — сначала отстыкуйтесь";
        // Both coordinates must be numbers; a body with only one of them is refused rather than
        // completed from the present position.
        if (Json.Num(b, "x") is not double x || Json.Num(b, "y") is not double y) return "в приказе нет точки";
        double km = GameWorld.Km(stay.X, stay.Y, x, y);
        // A way of exactly DriveMaxKm is still allowed. An accepted course replaces the earlier
        // goal and ends a turbo run.
        if (km > GameWorld.DriveMaxKm) return $"точка в {Km(km)} км — своим ходом не доехать";
        (stay.GoalX, stay.GoalY, stay.Driving, stay.Turbo) = (x, y, true, false);
        return null;
    }

    /// <summary>The turbo on a surface: the machine races to a point, never for a short way.</summary>
    private static string? SurfaceTurbo(SurfaceStay stay, JsonObject b)
    {
        if (stay.Entrance != "") return "машина стоит у входа — сначала отстыкуйтесь";
        string name = Text(b, "point") ?? "";
        if (GameWorld.SpotsOf(stay.Body).FirstOrDefault(p => p.Name == name) is not { } spot) return "нет такой точки";
        double km = GameWorld.Km(stay.X, stay.Y, spot.X, spot.Y);
        // Turbo has a shortest way where plain driving has a longest, and it goes to named spots
        // only, not to free coordinates. Exactly TurboMinKm is enough.
        if (km < GameWorld.TurboMinKm) return $"до цели {Km(km)} км — для турбо слишком близко";
        (stay.GoalX, stay.GoalY, stay.Driving, stay.Turbo) = (spot.X, spot.Y, true, true);
        return null;
    }
}

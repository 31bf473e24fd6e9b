using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.Orders;

/// <summary>The placement zone of a structure kind on the pilot's surface.</summary>
internal static class BuildZoneOrders
{
    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/build/zone", async ctx =>
        {
            if (await Accounts.SessionGuard.GetAsync(s, ctx) is not string pid) return;
            string kind = ctx.Request.Query["kind"].ToString();
            JsonObject a;
            lock (s.World.Gate)
                a = s.World.ShipOf(pid) is { } me ? s.World.BuildZone(me, kind)
                    : new JsonObject { ["ok"] = false, ["why"] = "корабль не найден" };
            await Json.AnswerAsync(ctx, a);
        });
    }
}

internal static partial class OrderEndpoints
{
    /// <summary>On a surface a structure goes where the order says, within the machine's reach and on a free cell.</summary>
    private static string? BuildSpotRefusal(World.GameWorld w, World.Ship me, JsonObject b)
    {
        if (w.HoldingsOf(me).Surface == "") return null;
        if (w.StayOf(me) is not { } stay) return "вы не на поверхности";
        if (Json.Num(b, "x") is not double x || Json.Num(b, "y") is not double y) return "на поверхности укажите место";
        return World.GameWorld.ZoneRefusal(stay, x, y);
    }
}

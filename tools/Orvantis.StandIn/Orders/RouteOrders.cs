using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>The autopilot's route planner over the two systems the sample world knows; the autopilot itself never switches on here.</summary>
internal static class RouteOrders
{
    public const string NoRoute = "маршрута нет";

    /// <summary>System → its security zone; the gate joins the two.</summary>
    private static readonly Dictionary<string, string> Zones = new(StringComparer.Ordinal) { ["Ардена"] = "сейф", ["Сельмар"] = "погран" };

    /// <summary>The route from the pilot's system to dest with each system's zone, or null when there is none.</summary>
    public static JsonObject? Plan(GameWorld w, string? dest)
    {
        if (dest is null || !Zones.ContainsKey(dest)) return null;
        string[] route = dest == w.SystemName ? [dest] : [w.SystemName, dest];
        return new JsonObject
        {
            ["route"] = new JsonArray(route.Select(r => (JsonNode)r).ToArray()),
            ["zones"] = new JsonArray(route.Select(r => (JsonNode)Zones[r]).ToArray()),
            ["jumps"] = route.Length - 1,
        };
    }

    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapPost("/api/autopilot", async ctx =>
        {
            var body = await Json.ReadBodyAsync(ctx);
            var (answered, _) = await SessionGuard.PostAsync(s, ctx, body);
            if (answered) return;
            JsonObject? plan;
            lock (s.World.Gate) plan = Plan(s.World, Json.Str(body, "dest"));
            if (plan is null) await Json.RefuseAsync(ctx, NoRoute);
            else await Json.OkAsync(ctx, plan);
        });
    }
}

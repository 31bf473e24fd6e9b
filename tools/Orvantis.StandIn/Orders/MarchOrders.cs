/*
 * Exposes a pilot's machine marches over HTTP: a read-only preview and three orders that change a
 * march. The rules live in GameWorld; the code here finds the pilot, parses ship ids and passes
 * them on. The preview runs under the world's gate and is sent after it is released.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>Machine marches from the station's garage: the preview of a choice, start, recall and retarget.</summary>
internal static class MarchOrders
{
    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/march/preview", async ctx =>
        {
            if (await Accounts.SessionGuard.GetAsync(s, ctx) is not string pid) return;
            string? deposit = ctx.Request.Query["deposit"];
            // A repeated ships parameter is joined with commas on conversion to a string, so it
            // parses like a single comma-separated list.
            string[] ships = Ids(ctx.Request.Query["ships"]);
            JsonObject a;
            lock (s.World.Gate)
                a = s.World.ShipOf(pid) is { } me ? s.World.MarchPreview(me, deposit, ships)
                    : new JsonObject { ["ok"] = false, ["why"] = "корабль не найден" };
            await Json.AnswerAsync(ctx, a);
        });
        ShipPosts.MapOk(app, s, "march/start", GameWorld.MarchNotDocked, (w, me, b) => w.MarchStart(me, Ids(b["ships"]), Json.Str(b, "deposit")));
        ShipPosts.MapOk(app, s, "march/recall", GameWorld.MarchNotDocked, (w, me, b) => w.MarchRecall(me, Json.Str(b, "march")));
        ShipPosts.MapOk(app, s, "march/retarget", GameWorld.MarchNotDocked,
            (w, me, b) => w.MarchRetarget(me, Json.Str(b, "march"), Json.Str(b, "deposit")));
    }

    private static string[] Ids(string? joined) =>
        string.IsNullOrEmpty(joined) ? [] : joined.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// Strings are taken as they are and other values as their JSON text, so [7, "a", null] gives
    /// "7" and "a"; anything but an array gives no ids.
    /// </summary>
    private static string[] Ids(JsonNode? list) =>
        list is JsonArray a ? a.Select(n => n is JsonValue v && v.TryGetValue(out string? id) ? id : n?.ToJsonString() ?? "").Where(id => id.Length > 0).ToArray() : [];
}

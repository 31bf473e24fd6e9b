using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>Direct trade between two pilots docked at one station: every change reaches both through the snapshot.</summary>
internal static class TradeOrders
{
    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        Post(app, s, "trade/invite", (w, pid, b) => w.TradeInvite(pid, b["whom"]?.ToString()));
        Post(app, s, "trade/answer", (w, pid, b) => w.TradeAnswer(pid, b["by"]?.ToString(), Bool(b, "accept")));
        Post(app, s, "trade/put", (w, pid, b) => w.TradePut(pid, b));
        Post(app, s, "trade/take", (w, pid, b) => w.TradeTake(pid, b));
        Post(app, s, "trade/credits", (w, pid, b) => w.TradeCredits(pid, Json.Num(b, "amount") ?? -1));
        Post(app, s, "trade/accept", (w, pid, b) => w.TradeAccept(pid, Bool(b, "accept")));
        Post(app, s, "trade/close", (w, pid, _) => w.TradeClose(pid));
    }

    private static bool Bool(JsonObject b, string key) => b[key] is JsonValue v && v.TryGetValue(out bool x) && x;

    private static void Post(IEndpointRouteBuilder app, StandInContext s, string path, Func<GameWorld, string, JsonObject, string?> handler) =>
        app.MapPost("/api/" + path, async ctx =>
        {
            var body = await Json.ReadBodyAsync(ctx);
            var (answered, pid) = await SessionGuard.PostAsync(s, ctx, body);
            if (answered) return;
            if (body is null || pid is null) { await Json.RefuseAsync(ctx, "приказ не разобрать"); return; }
            string? why;
            lock (s.World.Gate) why = handler(s.World, pid, body);
            if (why is null) await Json.OkAsync(ctx);
            else await Json.RefuseAsync(ctx, why);
        });
}

using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>The refinery of the sample station: its data, what the store could become, refining and fusing.</summary>
internal static class RefineryOrders
{
    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        Get(app, s, "refine", (w, me) => Refinery.Answer(w.RefineryStore(me)));
        Get(app, s, "refine/can", (w, me) => Refinery.Can(w.RefineryStore(me)));
        Post(app, s, "refine/do", (w, me, b) =>
        {
            var (why, produced, fee) = Refinery.Refine(w.RefineryStore(me), w.PurseOf(me.Key), Json.Str(b, "what"), Json.Num(b, "kg") ?? 0);
            if (why is not null) return (why, null);
            w.Feed(me.Key, "переработка «" + Json.Str(b, "what") + "»: плата станции " + Refinery.Money(fee) + " кр.");
            return (null, new JsonObject { ["produced"] = produced, ["fee"] = fee });
        });
        Post(app, s, "refine/fuse", (w, me, b) =>
        {
            var shop = WorkshopOrders.Settled(w, me.Key);
            var (why, cell, seconds) = Refinery.Fuse(w.RefineryStore(me), shop, Json.Str(b, "what"), Json.Num(b, "kg") ?? 1, me.Key, me.Name, w.Now);
            return why is not null ? (why, null) : (null, new JsonObject { ["cell"] = cell, ["ready_in_s"] = Math.Round(seconds) });
        });
    }

    private static void Get(IEndpointRouteBuilder app, StandInContext s, string path, Func<GameWorld, Ship, JsonObject> answer) =>
        app.MapGet("/api/" + path, async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject a;
            lock (s.World.Gate)
                a = s.World.ShipOf(pid) is { } me ? answer(s.World, me) : new JsonObject { ["ok"] = false, ["why"] = "корабль не найден" };
            await Json.AnswerAsync(ctx, a);
        });

    private static void Post(IEndpointRouteBuilder app, StandInContext s, string path, Func<GameWorld, Ship, JsonObject, (string? why, JsonObject? more)> handler) =>
        app.MapPost("/api/" + path, async ctx =>
        {
            var body = await Json.ReadBodyAsync(ctx);
            var (answered, pid) = await SessionGuard.PostAsync(s, ctx, body);
            if (answered) return;
            if (body is null || pid is null) { await Json.RefuseAsync(ctx, "приказ не разобрать"); return; }
            (string? why, JsonObject? more) result;
            lock (s.World.Gate)
            {
                var me = s.World.ShipOf(pid);
                result = me is null ? ("корабль не найден", null)
                    : me.Docked != SampleSystem.StationName ? (Refinery.Undocked, null)
                    : handler(s.World, me, body);
            }
            if (result.why is null) await Json.OkAsync(ctx, result.more);
            else await Json.RefuseAsync(ctx, result.why);
        });
}

using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>The signed orders of a pilot with a ship, handled under the world's gate: ok with more keys, or a refusal.</summary>
internal static class ShipPosts
{
    /// <summary>Maps POST api/path; with <paramref name="undocked"/>, an undocked pilot is refused with it before the handler runs.</summary>
    public static void Map(IEndpointRouteBuilder app, StandInContext s, string path, string? undocked,
        Func<GameWorld, Ship, JsonObject, (string? why, JsonObject? more)> handler) =>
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
                    : undocked is not null && me.Docked == "" ? (undocked, null)
                    : handler(s.World, me, body);
            }
            if (result.why is null) await Json.OkAsync(ctx, result.more);
            else await Json.RefuseAsync(ctx, result.why);
        });

    /// <summary>As <see cref="Map"/> for orders answered with ok alone.</summary>
    public static void MapOk(IEndpointRouteBuilder app, StandInContext s, string path, string? undocked, Func<GameWorld, Ship, JsonObject, string?> handler) =>
        Map(app, s, path, undocked, (w, me, b) => (handler(w, me, b), null));

    /// <summary>Maps GET api/path: the pilot's ship's answer, or the refusal "корабль не найден".</summary>
    public static void Get(IEndpointRouteBuilder app, StandInContext s, string path, Func<GameWorld, Ship, JsonObject> answer) =>
        app.MapGet("/api/" + path, async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject a;
            lock (s.World.Gate)
                a = s.World.ShipOf(pid) is { } me ? answer(s.World, me) : new JsonObject { ["ok"] = false, ["why"] = "корабль не найден" };
            await Json.AnswerAsync(ctx, a);
        });
}

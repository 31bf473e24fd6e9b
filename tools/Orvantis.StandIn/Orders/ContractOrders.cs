using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>The contracts board of the sample station: the list, and posting, taking, delivering and bidding.</summary>
internal static class ContractOrders
{
    public const string Undocked = "договоры заключают в доке";

    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/contracts", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject a;
            lock (s.World.Gate)
                a = s.World.ShipOf(pid) is { } me ? s.World.ContractsOf(me) : new JsonObject { ["ok"] = false, ["why"] = "корабль не найден" };
            await Json.AnswerAsync(ctx, a);
        });
        Post(app, s, "contracts/create", (w, me, b) => w.ContractCreate(me, b));
        Post(app, s, "contracts/accept", (w, me, b) => w.ContractAccept(me, b));
        Post(app, s, "contracts/deliver", (w, me, b) => w.ContractDeliver(me, b));
        Post(app, s, "contracts/bid", (w, me, b) => w.ContractBid(me, b));
    }

    private static void Post(IEndpointRouteBuilder app, StandInContext s, string path, Func<GameWorld, Ship, JsonObject, string?> handler) =>
        app.MapPost("/api/" + path, async ctx =>
        {
            var body = await Json.ReadBodyAsync(ctx);
            var (answered, pid) = await SessionGuard.PostAsync(s, ctx, body);
            if (answered) return;
            if (body is null || pid is null) { await Json.RefuseAsync(ctx, "приказ не разобрать"); return; }
            string? why;
            lock (s.World.Gate)
            {
                var me = s.World.ShipOf(pid);
                why = me is null ? "корабль не найден" : me.Docked == "" ? Undocked : handler(s.World, me, body);
            }
            if (why is null) await Json.OkAsync(ctx);
            else await Json.RefuseAsync(ctx, why);
        });
}

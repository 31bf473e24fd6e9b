/*
 * Serves the workshop: reading recipes, hangar and cells, starting and booking jobs, unbooking,
 * cancelling, and unrolling an item into raw materials. World state is touched only under the
 * world's Gate, and answers are sent after the lock is released. Finished jobs are handed over
 * when someone looks: Settled runs before the craft page, the slots and a start are worked out, so
 * these see the results already in the hangar. Most posts go through Post, which checks session,
 * body and ship before it calls the handler.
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
/// The sample station's workshop: its recipes and the pilot's hangar, the cells on the server clock,
/// starts and bookings that take their inputs from the hangar, unbooking and cancelling, and the
/// book's flat list of raw materials.
/// </summary>
internal static class WorkshopOrders
{
    public const string Undocked = "вы не в доке";

    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/craft", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject answer;
            // The answer is built inside the lock and sent outside it, because C# allows no await
            // in a lock and a slow client would otherwise hold up the world.
            lock (s.World.Gate) answer = Craft(s.World, pid);
            await Json.AnswerAsync(ctx, answer);
        });
        app.MapGet("/api/craft/slots", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject answer;
            lock (s.World.Gate)
            {
                // This read also changes state: finished jobs are delivered before the cells are
                // listed.
                var shop = Settled(s.World, pid);
                answer = shop.Slots(pid, s.World.Now);
            }
            await Json.AnswerAsync(ctx, answer);
        });
        // The unrolling works from the recipe tables alone, so it needs a session but neither the
        // pilot's id nor the gate.
        app.MapGet("/api/book/unroll", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is null) return;
            var raw = new JsonObject();
            foreach (var (item, amount) in Recipes.Unroll(ctx.Request.Query["what"].ToString(), Making.All)) raw[item] = amount;
            await Json.AnswerAsync(ctx, new JsonObject { ["ok"] = true, ["raw"] = raw });
        });
        Post(app, s, "craft/start", (w, pid, b) => Start(w, pid, b, book: false));
        Post(app, s, "craft/book", (w, pid, b) => Start(w, pid, b, book: true));
        Post(app, s, "craft/unbook", (w, pid, b) =>
        {
            // Post has already found this ship under the same lock, which is why the result is
            // taken as not null.
            var me = w.ShipOf(pid)!;
            string? why = w.WorkshopOf(pid).Unbook(OrderEndpoints.Int(b, "index") ?? -1, pid, w.HoldingsOf(me).StoreAt(SampleSystem.StationName));
            return (why, null);
        });
        // Cancelling is mapped apart from Post because the pilot and the cell come in the query
        // string; the body serves only the session check.
        app.MapPost("/api/prod/cancel", async ctx =>
        {
            var body = await Json.ReadBodyAsync(ctx);
            var (answered, pid) = await SessionGuard.PostAsync(s, ctx, body);
            if (answered) return;
            // The refusal is set beforehand and replaced only when the pid matches the session and
            // the cell is a number, so cell=abc is answered with NotYours.
            string? why = NotYours;
            if (pid is not null && ctx.Request.Query["pid"] == pid && int.TryParse(ctx.Request.Query["cell"], out int cell))
                lock (s.World.Gate) why = s.World.WorkshopOf(pid).Cancel(cell, pid);
            if (why is null) await Json.OkAsync(ctx);
            else await Json.RefuseAsync(ctx, why);
        });
    }

    private const string NotYours = Workshop.NotYours;

    /// <summary>
    /// Wraps a handler with the session check, the gate and the answer. The handler runs inside the
    /// lock with a body and an existing ship, so it may rely on both but can't await. A null why
    /// means success, and more then goes out with the OK answer; otherwise why is sent as the
    /// refusal.
    /// </summary>
    private static void Post(IEndpointRouteBuilder app, StandInContext s, string path, Func<GameWorld, string, JsonObject, (string? why, JsonObject? more)> handler) =>
        app.MapPost("/api/" + path, async ctx =>
        {
            var body = await Json.ReadBodyAsync(ctx);
            var (answered, pid) = await SessionGuard.PostAsync(s, ctx, body);
            if (answered) return;
            if (body is null || pid is null) { await Json.RefuseAsync(ctx, "приказ не разобрать"); return; }
            (string? why, JsonObject? more) result;
            lock (s.World.Gate) result = s.World.ShipOf(pid) is null ? ("корабль не найден", null) : handler(s.World, pid, body);
            if (result.why is null) await Json.OkAsync(ctx, result.more);
            else await Json.RefuseAsync(ctx, result.why);
        });

    /// <summary>The pilot's workshop with finished jobs handed over; call under the gate.</summary>
    internal static Workshop Settled(GameWorld w, string pid)
    {
        var shop = w.WorkshopOf(pid);
        // The goods go into the station's store of the pilot's ship, so without a ship nothing is
        // settled and the workshop is returned as it stands.
        if (w.ShipOf(pid) is { } me) shop.Settle(w.Now, w.HoldingsOf(me).StoreAt(SampleSystem.StationName), pid, me.Name);
        return shop;
    }

    private static JsonObject Craft(GameWorld w, string pid)
    {
        var me = w.ShipOf(pid)!;
        // Settling has to come before the store is read below, or goods finished by now would be
        // missing from this answer.
        var shop = Settled(w, pid);
        var store = new JsonObject();
        foreach (var (item, amount) in w.HoldingsOf(me).StoreAt(SampleSystem.StationName)) store[item] = amount;
        var zones = new JsonObject();
        var minedWith = new JsonObject();
        // Every ore with known zones is listed with the same miner hull.
        foreach (var (ore, list) in Recipes.Zones)
        {
            zones[ore] = new JsonArray(list.Select(z => (JsonNode)z).ToArray());
            minedWith[ore] = Hulls.MinerName;
        }
        var source = new JsonObject();
        foreach (var (item, text) in Recipes.Source) source[item] = text;
        return new JsonObject
        {
            ["ok"] = true, ["place"] = shop.Place(me.Docked == SampleSystem.StationName),
            ["recipes"] = new JsonArray(Recipes.All.Select(r => (JsonNode)Recipes.Json(r)).ToArray()),
            ["store"] = store, ["queue"] = shop.QueueJson(pid),
            ["zone_mining"] = zones, ["mined_with"] = minedWith, ["source"] = source,
        };
    }

    /// <summary>
    /// Starts a job at once or, with book set, puts it in the queue. The dock is checked first,
    /// then finished jobs are settled, so that Start judges cells and stock as they are now.
    /// </summary>
    private static (string? why, JsonObject? more) Start(GameWorld w, string pid, JsonObject b, bool book)
    {
        var me = w.ShipOf(pid)!;
        if (me.Docked != SampleSystem.StationName) return (Undocked, null);
        var shop = Settled(w, pid);
        int cell = OrderEndpoints.Int(b, "cell") ?? 0;
        var kinds = Catalogue.Build();
        // An item missing from the catalogue, or one without the by_piece flag, counts as not made
        // by the piece.
        bool Pieces(string item) => kinds[item]?["by_piece"]?.GetValue<bool>() == true;
        // Staff and runs fall back to 1 and the cell to 0 when the body gives no number for them.
        string? why = shop.Start(Recipes.Named(Json.Str(b, "recipe")), cell, OrderEndpoints.Int(b, "staff") ?? 1, OrderEndpoints.Int(b, "runs") ?? 1,
            book, w.HoldingsOf(me).StoreAt(SampleSystem.StationName), pid, me.Name, w.Now, Pieces);
        if (why is not null) return (why, null);
        // A booking answers with the length of the queue after it, a direct start with the cell
        // used.
        return (null, book ? new JsonObject { ["в_очереди"] = shop.Queue.Count } : new JsonObject { ["ячейка"] = cell });
    }
}

/*
 * Answers the reads about pilots, namely ratings, kill reports and the character sheet, and
 * handles the deletion of a pilot. The ratings come from Ratings without touching the world, so
 * ReadAsync needs only a session check. The sheet joins the account with live data from the world
 * and is therefore built under the gate. Deletion takes the pilot out of the world first and then
 * drops the pilot from the account.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>The ratings and the kill archive, the character sheet, and deleting a pilot to start over.</summary>
internal static class SocialEndpoints
{
    public const string CallsignMismatch = "позывной не совпадает";

    /// <summary>Unix seconds when the demo pilot first came into space.</summary>
    private const long DemoBorn = 1_790_000_000;

    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/rating", ctx => ReadAsync(s, ctx, Ratings.Prizes));
        app.MapGet("/api/kills", ctx => ReadAsync(s, ctx, Ratings.Kills));
        app.MapGet("/api/work_rating", ctx => ReadAsync(s, ctx, Ratings.Work));
        app.MapGet("/api/kill", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is null) return;
            // A missing id, one that is not a whole number and one without a report all get the
            // same refusal.
            if (!long.TryParse(ctx.Request.Query["id"].ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long id)
                || Ratings.Report(id) is not { } report)
            {
                await Json.RefuseAsync(ctx, Ratings.NoReport);
                return;
            }
            await Json.OkAsync(ctx, report);
        });
        app.MapGet("/api/character", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            // The null-forgiving mark relies on a signed-in pid having an account.
            var a = s.Accounts.ByPid(pid)!;
            JsonObject sheet;
            // Sheet takes no lock itself; whoever calls it must hold the gate, as it reads ships,
            // training and the purse.
            lock (s.World.Gate) sheet = Sheet(s.World, a);
            await Json.OkAsync(ctx, sheet);
        });
        app.MapPost("/api/pilot/delete", async ctx =>
        {
            var body = await Json.ReadBodyAsync(ctx);
            var (answered, pid) = await SessionGuard.PostAsync(s, ctx, body);
            if (answered) return;
            if (pid is null) { await Json.RefuseAsync(ctx, "запрос не разобрать"); return; }
            var a = s.Accounts.ByPid(pid)!;
            // The callsign exactly as typed: the deletion cannot be undone, so nothing is guessed.
            if (Json.Str(body, "callsign") != a.Name) { await Json.RefuseAsync(ctx, CallsignMismatch); return; }
            // Kept aside because the message below is written after DropPilot has worked on the
            // account.
            string name = a.Name;
            lock (s.World.Gate) s.World.Leave(pid);
            s.Accounts.DropPilot(a);
            s.Say($"пилот удалён: {name} ({pid}); следующий вход создаст нового");
            await Json.OkAsync(ctx);
        });
    }

    /// <summary>
    /// Serves the three rating routes. The answer function is called only once the session check
    /// has passed, and without the world's gate.
    /// </summary>
    private static async Task ReadAsync(StandInContext s, HttpContext ctx, Func<JsonObject> answer)
    {
        if (await SessionGuard.GetAsync(s, ctx) is null) return;
        await Json.OkAsync(ctx, answer());
    }

    private static JsonObject Sheet(GameWorld w, Account a)
    {
        bool demo = a.Email == DemoAccount.Email;
        // A pilot may have no ship in the world; the sheet is still built then, with a null hull.
        var me = w.Ships.FirstOrDefault(x => x.Key == a.Pid);
        var chains = new JsonArray();
        // Missing chains give an empty list rather than an error. The values are cloned because a
        // JsonNode can have only one parent, and adding one that still belongs to the training
        // answer would throw.
        foreach (var c in (w.TrainingOf(a.Pid).Answer()["chains"] as JsonArray ?? []).OfType<JsonObject>())
            chains.Add(new JsonObject { ["имя"] = c["name"]?.DeepClone(), ["сдано"] = c["done"]?.DeepClone(), ["всего"] = c["total"]?.DeepClone() });
        // The demo pilot gets fixed figures; everyone else gets an empty object, so the key is
        // present in each sheet.
        var lived = demo
            ? new JsonObject
            {
                ["добыто_кг"] = 18_420.5, ["налётчиков"] = 7, ["продаж"] = 23, ["смен"] = 4, ["врат_пройдено"] = 12,
                ["ау"] = 341.257, ["кораблей_потеряно"] = 1, ["капсул_потеряно"] = 0,
            }
            : new JsonObject();
        // The world must hold at least one station, since First throws without one. The wallet is
        // rounded to two decimals for the answer only; the purse keeps its exact sum.
        var sheet = new JsonObject
        {
            ["name"] = a.Name,
            ["school"] = a.School,
            ["status"] = "чист",
            ["newbie"] = w.StatusOf(a.Pid) == "новичок",
            ["home_system"] = w.SystemName,
            ["home"] = w.Places.First(p => p.Category == "станция").Name,
            ["born"] = demo ? DemoBorn : null,
            ["hull"] = me?.Hull.Name,
            ["path"] = demo ? "добытчик" : "",
            ["wallet"] = Math.Round(w.PurseOf(a.Pid).Kvd, 2),
            ["chains"] = chains,
            ["lived"] = lived,
        };
        // For other pilots the key is left out altogether, not sent empty.
        if (demo) sheet["temper"] = "спокоен, в драку первым не лезет";
        return sheet;
    }
}

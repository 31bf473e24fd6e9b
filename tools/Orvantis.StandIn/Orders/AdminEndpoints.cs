/*
 * Puts the game master's requests on the web routes and passes them to AdminActions. Two GET
 * routes read the list of pilots and one pilot's card; the POST routes share one wrapper that
 * checks the session, finds the target, runs the action and answers. World state is read and
 * changed only under the world's gate, and replies are written after it is released. Target serves
 * both the actions and the card, and can itself add a pilot to the world.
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
/// The game master's tools: every pilot the server knows, one pilot's card, and the actions on a pilot
/// (named by the body's pid) or on everybody. Only a master's session gets past the guard.
/// </summary>
internal static class AdminEndpoints
{
    public const string NoPilot = "нет такого пилота", NoItem = "такой вещи нет";

    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/admin/pilots", async ctx =>
        {
            // A null from the guard ends the request before anything is read from the world.
            if (await SessionGuard.MasterAsync(s, ctx) is null) return;
            await Json.OkAsync(ctx, new JsonObject { ["pilots"] = Pilots(s) });
        });
        app.MapGet("/api/admin/pilot", async ctx =>
        {
            if (await SessionGuard.MasterAsync(s, ctx) is null) return;
            var card = Card(s, ctx.Request.Query["pid"].ToString());
            if (card is null) await Json.RefuseAsync(ctx, NoPilot);
            else await Json.OkAsync(ctx, card);
        });
        Action(app, s, "give", AdminActions.Give);
        Action(app, s, "take", AdminActions.Take);
        Action(app, s, "move", AdminActions.Move);
        Action(app, s, "school", AdminActions.School);
        Action(app, s, "status", AdminActions.Status);
        Action(app, s, "restrict", AdminActions.Restrict);
        Action(app, s, "repair", AdminActions.Repair);
        Action(app, s, "kick", AdminActions.Kick);
        // These two take no pid: the flag skips the search for a target and the handler gets null.
        Action(app, s, "mail", AdminActions.Mail, everybody: true);
        Action(app, s, "announce", AdminActions.Announce, everybody: true);
    }

    /// <summary>
    /// Registers one action as a POST route. The handler's pair decides the reply: a reason in why
    /// becomes a refusal, otherwise the note is logged with the master's name and sent back.
    /// </summary>
    private static void Action(IEndpointRouteBuilder app, StandInContext s, string path, AdminHandler handler, bool everybody = false)
    {
        app.MapPost("/api/admin/" + path, async ctx =>
        {
            var body = await Json.ReadBodyAsync(ctx);
            // The body is read first but judged only after this check, so a caller without a
            // master's session is not told about its body.
            if (await SessionGuard.MasterAsync(s, ctx) is not string master) return;
            // Not a refusal the master could act on: only the detail of what went wrong.
            if (body is null) { await Json.AnswerAsync(ctx, new JsonObject { ["ok"] = false, ["detail"] = "тело запроса — не JSON-объект" }); return; }
            string? note, why;
            // One hold of the gate covers both finding the ship and acting on it, so no other
            // holder can change the world in between. C# allows no await inside a lock, so the
            // results are carried out of it.
            lock (s.World.Gate)
            {
                // A null target is normal for the calls on everybody; for the others it means the
                // pid matched neither a ship nor an account.
                Ship? target = everybody ? null : Target(s, Json.Str(body, "pid"));
                (note, why) = !everybody && target is null ? (null, NoPilot) : handler(s, target, body);
            }
            if (why is not null) { await Json.RefuseAsync(ctx, why); return; }
            s.Say($"мастер {master}: {path} → {note}");
            await Json.OkAsync(ctx, new JsonObject { ["note"] = note ?? "" });
        });
    }

    /// <summary>A pilot's ship by id; an account's pilot not yet in the world joins it. Call under the gate.</summary>
    internal static Ship? Target(StandInContext s, string? pid)
    {
        if (string.IsNullOrEmpty(pid)) return null;
        // The ship in the world comes first, so Join runs only for an account that has none there
        // and cannot make a second one.
        if (s.World.Ships.FirstOrDefault(x => x.Key == pid) is { } ship) return ship;
        return s.Accounts.ByPid(pid) is { } a ? s.World.Join(a.Pid, a.Name, a.School) : null;
    }

    private static JsonArray Pilots(StandInContext s)
    {
        var rows = new JsonArray();
        lock (s.World.Gate)
        {
            // Accounts with no ship in the world are listed with empty system and hull, and are
            // not joined to it. Those that have one are left to the loop over ships, so no pilot
            // appears twice.
            foreach (var a in s.Accounts.Pilots())
                if (s.World.Ships.All(x => x.Key != a.Pid))
                    rows.Add(Row(a.Pid, a.Name, a.School, "", "", false, s.World.PurseOf(a.Pid).Kvd));
            foreach (var ship in s.World.Ships)
                rows.Add(Row(ship.Key, ship.Name, ship.School, ship.Away ? "" : s.World.SystemName, ship.Hull.Name,
                    ship.Docked != "", s.World.PurseOf(ship.Key).Kvd));
        }
        return rows;
    }

    private static JsonObject Row(string pid, string name, string school, string system, string hull, bool docked, double credits) => new()
    {
        ["pid"] = pid, ["имя"] = name, ["школа"] = school, ["система"] = system, ["корпус"] = hull,
        ["в_доке"] = docked, ["кр"] = Math.Round(credits, 2),
    };

    /// <summary>
    /// Finds the pilot through Target, so opening the card of an account not yet in the world joins
    /// it.
    /// </summary>
    private static JsonObject? Card(StandInContext s, string pid)
    {
        lock (s.World.Gate)
        {
            var w = s.World;
            if (Target(s, pid) is not { } me) return null;
            var h = w.HoldingsOf(me);
            var cargo = new JsonObject();
            foreach (var (item, n) in h.Cargo) cargo[item] = n;
            // Ore is kept apart from cargo but shown in the same list, added up by name: 5 in the
            // hold and 12.34 kg of ore show as 17.3.
            foreach (var (ore, kg) in me.Ore) cargo[ore] = (cargo[ore]?.GetValue<double>() ?? 0) + Math.Round(kg, 1);
            // The first that holds is shown: dock, surface, beyond the gates, and otherwise open
            // space.
            string place = me.Docked != "" ? me.Docked : h.Surface != "" ? h.Surface : me.Away ? "за вратами" : w.SystemName + ", в космосе";
            return new JsonObject
            {
                ["name"] = me.Name, ["school"] = me.School, ["hull"] = me.Hull.Name, ["place"] = place,
                ["home"] = SampleSystem.StationName, ["credits"] = Math.Round(w.PurseOf(me.Key).Kvd, 2),
                ["chat_closed"] = w.ClosedWords(me.Key, "чат"), ["login_closed"] = w.ClosedWords(me.Key, "вход"),
                ["modules"] = new JsonArray(me.Slots.Select(m => (JsonNode)m.Name).ToArray()),
                ["cargo"] = cargo,
            };
        }
    }
}

/// <summary>One game-master action: the target's ship (null for the calls on everybody) and the body; a note on success or a refusal.</summary>
internal delegate (string? note, string? why) AdminHandler(StandInContext s, Ship? target, JsonObject body);

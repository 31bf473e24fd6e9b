/*
 * Serves the pilot's route: one read of its state and three orders that change the course, the
 * rules for finding it and its waypoints. The state lies in two places, the ship's Autopilot
 * object (null while there is no course) and the route record that RouteOf keeps per pilot. An
 * order returns a refusal text, or null for success after optionally leaving extra answer keys in
 * AnswerMore. The path itself is worked out by the world through SetCourse and Replan.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>
/// The autopilot and its route over the galaxy's gates: a course, the autopilot switched on (the
/// gates stay shut here, so it never moves on), the route off, the preference, avoided systems and
/// waypoints. All of it works docked too.
/// </summary>
internal static class RouteOrders
{
    public const string NoCourse = "маршрут не задан";

    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        OrderEndpoints.Order(app, s, "autopilot", Autopilot, inDock: true);
        OrderEndpoints.Order(app, s, "route/settings", Settings, inDock: true);
        OrderEndpoints.Order(app, s, "route/waypoint", Waypoint, inDock: true);
        app.MapGet("/api/route", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject answer;
            // Only building the answer is done under the gate; C# forbids await inside a lock, so
            // the reply is sent after it.
            lock (s.World.Gate) answer = s.World.RouteAnswer(pid);
            await Json.OkAsync(ctx, answer);
        });
    }

    /// <summary>
    /// The body's keys pick one of three cases, tried in this order: dest sets a course, on = true
    /// switches an existing course on, and anything else drops the route.
    /// </summary>
    private static string? Autopilot(GameWorld w, Ship me, JsonObject b)
    {
        if (b.ContainsKey("dest"))
        {
            string dest = Json.Str(b, "dest") ?? "";
            if (!GameWorld.SystemKnown(dest)) return GameWorld.NoSuchSystem;
            if (w.SetCourse(me, dest) is not { } route) return GameWorld.NoRoute;
            // The route counts the system it starts from, so the jumps are one fewer than its
            // systems: a route of 4 systems is 3 jumps.
            w.AnswerMore = new JsonObject
            {
                ["route"] = new JsonArray(route.Select(r => (JsonNode)r).ToArray()),
                ["zones"] = new JsonArray(route.Select(r => (JsonNode)GameWorld.ZoneOf(r)).ToArray()),
                ["jumps"] = route.Count - 1,
            };
            return null;
        }
        // A missing on, a false one or one that is not a boolean all fall through to switching
        // off.
        if (b["on"] is JsonValue on && on.TryGetValue(out bool yes) && yes)
        {
            if (me.Autopilot is null) return NoCourse;
            me.Autopilot["on"] = true;
            return null;
        }
        // Switching off forgets the course and the waypoints too, so a later on = true is refused
        // with NoCourse until a new course is set.
        me.Autopilot = null;
        w.RouteOf(me.Key).Waypoints.Clear();
        return null;
    }

    /// <summary>
    /// Changes either the preference or one avoided system per request; when both are sent, the
    /// preference wins and avoid is not read.
    /// </summary>
    private static string? Settings(GameWorld w, Ship me, JsonObject b)
    {
        var r = w.RouteOf(me.Key);
        string? why = null;
        if (b.ContainsKey("preference"))
        {
            string p = Json.Str(b, "preference") ?? "";
            if (!GameWorld.RoutePreferences.Contains(p)) return "нет такого предпочтения";
            r.Prefer = p;
        }
        else
        {
            string system = Json.Str(b, "avoid") ?? "";
            if (!GameWorld.SystemKnown(system)) return GameWorld.NoSuchSystem;
            bool avoid = b["on"] is JsonValue v && v.TryGetValue(out bool on) && on;
            // Removing first keeps the system from being listed twice, and on its own it serves
            // the request to stop avoiding.
            r.Avoid.Remove(system);
            if (avoid) r.Avoid.Add(system);
            // This remark gives way to the one below if replanning fails. The new setting is kept
            // in either case.
            if (avoid && system == w.SystemName) why = "вы сейчас в этой системе: её обойдут со следующего маршрута";
        }
        // A route that no longer exists under the new settings stays as it was.
        if (!w.Replan(me)) why = "маршрут прежний: по новым правилам пути нет";
        var answer = w.RouteAnswer(me.Key);
        // Here why goes along with a successful answer; it is a remark to the pilot, not a
        // refusal.
        if (why is not null) answer["why"] = why;
        w.AnswerMore = answer;
        return null;
    }

    private static string? Waypoint(GameWorld w, Ship me, JsonObject b)
    {
        if (Json.Str(b, "action") != "добавить") return "не знаю такого действия";
        string system = Json.Str(b, "system") ?? "";
        if (!GameWorld.SystemKnown(system)) return GameWorld.NoSuchSystem;
        var r = w.RouteOf(me.Key);
        if (r.Waypoints.Contains(system)) return "эта система уже в маршруте";
        // The waypoint is listed before the course is set and taken out again if no route is
        // found, so a refusal leaves the list as it was.
        r.Waypoints.Add(system);
        // Without a course the waypoint is where the route goes.
        string to = me.Autopilot?["to"]?.GetValue<string>() ?? system;
        // Read before SetCourse and written back after it, so adding a waypoint neither starts nor
        // stops the autopilot. With no course yet it is false.
        bool on = me.Autopilot?["on"]?.GetValue<bool>() == true;
        if (w.SetCourse(me, to) is not { } route)
        {
            r.Waypoints.Remove(system);
            return GameWorld.NoRoute;
        }
        me.Autopilot!["on"] = on;
        var answer = w.RouteAnswer(me.Key);
        answer["jumps"] = route.Count - 1;
        w.AnswerMore = answer;
        return null;
    }
}

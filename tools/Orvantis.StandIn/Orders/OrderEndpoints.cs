/*
 * Registers the pilot's order routes and supplies the wrapper they share. Map ties each path to a
 * handler and calls the Map methods of the other order groups. Order turns a handler into a POST
 * endpoint: it reads the body, identifies the pilot, takes the world's gate, checks the ship's
 * state, runs the handler and sends the answer once the gate is free. Extra answer fields travel
 * through the world's AnswerMore, which is valid only within one hold of the gate. The small
 * helpers at the end read body fields and format numbers for the handlers.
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

/// <summary>
/// The pilot's orders. Each handler runs under the world's gate and answers null to accept or the reason of a
/// refusal, which goes back as HTTP 200 with ok false: any other status would hide the reason from the player.
/// </summary>
internal static partial class OrderEndpoints
{
    internal delegate string? Handler(GameWorld w, Ship me, JsonObject body);

    /// <summary>A handler's answer for a refusal that carries no reason.</summary>
    internal const string Silent = "\u0001";

    /// <summary>
    /// Fixed to Russian so that numbers in player messages look the same whatever the host's own
    /// culture is.
    /// </summary>
    internal static readonly CultureInfo Ru = CultureInfo.GetCultureInfo("ru-RU");

    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        // The same path serves space and surface: a pilot with a stay on a surface drives there,
        // and everyone else flies.
        Order(app, s, "order", (w, me, b) => w.StayOf(me) is { } stay ? SurfaceDrive(stay, b) : FlightOrder(w, me, b), leavesDock: true);
        Order(app, s, "warp", (w, me, b) => w.StayOf(me) is { } stay ? SurfaceTurbo(stay, b) : WarpOrder(w, me, b), leavesDock: true);
        Order(app, s, "fly", FlyOrder, leavesDock: true);
        Order(app, s, "align", AlignOrder, leavesDock: true);
        Order(app, s, "dock", DockOrder);
        Order(app, s, "gate", GateOrder, leavesDock: true);
        Order(app, s, "lock", LockOrder);
        Order(app, s, "unlock", UnlockOrder);
        Order(app, s, "target", TargetOrder);
        Order(app, s, "module", ModuleOrder);
        Order(app, s, "hack/move", (w, me, b) => w.HackMove(me, Text(b, "action") ?? "", Text(b, "key"), Int(b, "slot")));
        Order(app, s, "derelict/board", BoardOrder);
        Order(app, s, "tow/derelict/hook", HookOrder);
        Order(app, s, "scoop", ScoopOrder);
        Order(app, s, "drones/scoop", DroneScoopOrder);
        Order(app, s, "marks/add", MarkOrder, inDock: true);
        Order(app, s, "marks/warp", MarkWarpOrder, leavesDock: true);
        Order(app, s, "marks/drop", MarkDropOrder, inDock: true);
        Order(app, s, "fleet/create", (w, me, _) => w.CreateFleet(me.Key), inDock: true);
        Order(app, s, "fleet/answer", (w, me, b) => w.AnswerInvite(me.Key, Json.Str(b, "fleet"), Yes(b, "accept")), inDock: true);
        Order(app, s, "fleet/rejoin", (w, me, b) => w.AnswerRejoin(me.Key, Yes(b, "accept")), inDock: true);
        app.MapGet("/api/fleet/history", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonArray? history;
            // Null means the pilot has no fleet, which is answered as a refusal; an empty history
            // would still be a normal answer.
            lock (s.World.Gate) history = s.World.FleetHistoryOf(pid);
            if (history is null) await Json.RefuseAsync(ctx, "вы не во флоте");
            else await Json.OkAsync(ctx, new JsonObject { ["history"] = history });
        });
        MapSurface(app, s);
        MapFleet(app, s);
        MapGear(app, s);
        MapHangar(app, s);
        MapFit(app, s);
        MapTow(app, s);
        MapInventory(app, s);
        MapDscan(app, s);
        MapFighters(app, s);
        app.MapGet("/api/marks", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            var marks = new JsonArray();
            // The list is copied to JSON under the gate, so an order cannot change it during the
            // loop.
            lock (s.World.Gate)
                foreach (var m in s.World.MarksOf(pid))
                    marks.Add(new JsonObject { ["system"] = m.System, ["name"] = m.Name, ["x"] = m.X, ["y"] = m.Y });
            await Json.AnswerAsync(ctx, new JsonObject { ["ok"] = true, ["marks"] = marks });
        });
    }

    /// <summary>
    /// Without a flag an order is refused while docked. With inDock it runs and the ship stays
    /// docked; with leavesDock the ship is undocked first. Neither flag requires a dock.
    /// </summary>
    internal static void Order(IEndpointRouteBuilder app, StandInContext s, string path, Handler handler, bool leavesDock = false, bool inDock = false)
    {
        app.MapPost("/api/" + path, async ctx =>
        {
            var body = await Json.ReadBodyAsync(ctx);
            // The guard sees the body before the null check, and when it has already answered,
            // nothing more may be written to the response.
            var (answered, pid) = await SessionGuard.PostAsync(s, ctx, body);
            if (answered) return;
            if (body is null) { await Json.RefuseAsync(ctx, "приказ не разобрать: тело запроса — не JSON-объект", "bad_body"); return; }
            if (pid is null) { await Json.RefuseAsync(ctx, "в приказе нет пилота", "no_pid"); return; }
            string? why;
            JsonObject? more;
            lock (s.World.Gate)
            {
                // AnswerMore is shared by all orders, so it is cleared first; otherwise this
                // answer could carry the fields of the previous one.
                s.World.AnswerMore = null;
                var me = s.World.ShipOf(pid);
                if (me is null) why = "корабль не найден";
                else if (me.Away) why = "корабль в прыжке";
                else if (me.Docked != "" && !leavesDock && !inDock) why = path == "dock" ? "вы уже в доке" : "вы в доке — сначала вылетите";
                else
                {
                    // A flight order from the dock takes the ship out first, as the undock button would;
                    // a refused one leaves it where it was.
                    string station = leavesDock ? me.Docked : "";
                    // Undocking comes before the handler, so flight handlers already see an empty
                    // Docked and a position outside the station.
                    if (station != "") Undock(s.World, me, station);
                    why = Safe(() => handler(s.World, me, body));
                    // The station name was saved beforehand because Undock clears it; a refusal
                    // puts it back, and only an accepted order reports the departure.
                    if (why is not null && station != "") me.Docked = station;
                    else if (station != "") s.World.Feed(me.Key, "вылет из дока: " + station);
                }
                // Read before the gate is released, since the next order will reset it.
                more = s.World.AnswerMore;
            }
            if (why is null) await Json.OkAsync(ctx, more);
            else if (why == Silent) await Json.AnswerAsync(ctx, new JsonObject { ["ok"] = false });
            else await Json.RefuseAsync(ctx, why);
        });
    }

    /// <summary>
    /// Turns the exceptions that malformed values typically raise into a refusal; other types pass
    /// through. Changes made before a throw are not undone, so a handler should finish its checks
    /// before it changes anything.
    /// </summary>
    private static string? Safe(Func<string?> run)
    {
        try { return run(); }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            return "приказ не разобрать";
        }
    }

    private static void Undock(GameWorld w, Ship me, string station)
    {
        // If no place carries the station's name, the first station of the system is used as the
        // point of departure.
        var st = w.PlaceNamed(station) ?? w.Places.First(p => p.Category == "станция");
        me.Docked = "";
        // The ship comes out a little off the station, at rest and without a goal, so the order
        // that follows starts from a clean course.
        me.X = st.X + 3; me.Y = st.Y - 2; me.Speed = 0; me.Goal = Goal.None;
    }

    /// <summary>
    /// One decimal below 10 km and none above: 8.46 reads "8,5" and 12.4 reads "12".
    /// </summary>
    internal static string Km(double km) => km.ToString(km < 10 ? "0.#" : "0", Ru);

    internal static string? Text(JsonObject b, string key) => Json.Str(b, key);

    /// <summary>
    /// Only a JSON true counts; a missing key, a number or the string "true" is a no.
    /// </summary>
    private static bool Yes(JsonObject b, string key) => b[key] is JsonValue v && v.TryGetValue(out bool yes) && yes;

    /// <summary>
    /// Fractions are refused and not cut off: 3.0 gives 3, but 2.5 gives null. The range is tested
    /// before the cast, so a huge number cannot turn into a wrong index.
    /// </summary>
    internal static int? Int(JsonObject b, string key) =>
        Json.Num(b, key) is double d && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue ? (int)d : null;
}

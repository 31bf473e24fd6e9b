/*
 * Runs the pilot's probe scanner, whose whole state is one ScanState per pilot, held by the world.
 * Each order first gets that state through State, which brings it up to the present, then checks
 * it and changes it in place. Out is the kind of probes in space, or null when there are none;
 * moving, analysing and recovering all need it set, so a launch has to come first. Analysis only
 * sets an end time here, and warping needs a signature that is already Ready.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.World;

namespace Orvantis.StandIn.Orders;

/// <summary>The probe scanner's requests: the state, and launching, moving, analysing, recovering, hiding and warping.</summary>
internal static class ScanOrders
{
    public const string NoProbesOut = "зондов в космосе нет";

    public static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/scan", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is not string pid) return;
            JsonObject answer;
            lock (s.World.Gate) answer = s.World.ScanAnswer(pid);
            await Json.OkAsync(ctx, answer);
        });
        OrderEndpoints.Order(app, s, "scan/launch", Launch);
        OrderEndpoints.Order(app, s, "scan/move", Move);
        OrderEndpoints.Order(app, s, "scan/analyze", Analyze);
        OrderEndpoints.Order(app, s, "scan/recover", Recover);
        OrderEndpoints.Order(app, s, "scan/ignore", Ignore);
        OrderEndpoints.Order(app, s, "scan/warp", Warp);
    }

    /// <summary>
    /// Orders take the state from here rather than from ScanOf, so their checks see what the
    /// passing of time has changed since the last request.
    /// </summary>
    private static ScanState State(GameWorld w, Ship me)
    {
        var st = w.ScanOf(me.Key);
        w.ScanCatchUp(st);
        return st;
    }

    private static string? Launch(GameWorld w, Ship me, JsonObject b)
    {
        var st = State(w, me);
        if (!st.Launcher) return "нет пусковой установки зондов";
        if (st.Out is not null) return "зонды уже в космосе";
        string name = Json.Str(b, "probe") ?? GameWorld.ProbeKinds[0].Name;
        if (GameWorld.ProbeKinds.FirstOrDefault(k => k.Name == name) is not { } kind) return "нет таких зондов";
        // Nothing is written until every check below has passed, so a refused launch leaves the
        // hold and the scanner settings alone. A missing count becomes 0 and is refused by the
        // range check.
        int have = st.Hold.GetValueOrDefault(name);
        int count = OrderEndpoints.Int(b, "count") ?? 0;
        if (have == 0) return "в трюме нет таких зондов";
        if (count < 1 || count > GameWorld.ProbesMax) return $"запускают от 1 до {GameWorld.ProbesMax} зондов";
        if (count > have) return $"в трюме только {have}";
        string formation = Json.Str(b, "formation") ?? "";
        if (!GameWorld.Formations.Contains(formation)) return "нет такой формации";
        // Any wanted radius is accepted at launch and snapped to the closest one of the kind: with
        // radii 1, 2 and 4, a wish for 2.9 gives 2, being 0.9 away from it and 1.1 from 4.
        double wanted = Json.Num(b, "radius") ?? GameWorld.LaunchRadius;
        st.Hold[name] = have - count;
        st.Out = kind;
        st.OutCount = count;
        st.Formation = formation;
        // The nearest radius the kind can take.
        st.Radius = kind.Radii.MinBy(r => Math.Abs(r - wanted));
        // The end of the probes' life is a moment on the world's clock, not a countdown, so
        // nothing has to tick in between.
        st.LiveUntil = w.Now + GameWorld.ProbesLiveS;
        return null;
    }

    private static string? Move(GameWorld w, Ship me, JsonObject b)
    {
        var st = State(w, me);
        if (st.Out is not { } kind) return NoProbesOut;
        if (b.ContainsKey("formation"))
        {
            string f = Json.Str(b, "formation") ?? "";
            if (!GameWorld.Formations.Contains(f)) return "нет такой формации";
            st.Formation = f;
        }
        if (b.ContainsKey("radius"))
        {
            // Unlike launching, moving does not snap: the number must equal one of the kind's
            // radii exactly.
            if (Json.Num(b, "radius") is not double r || !kind.Radii.Contains(r)) return "зонды так не разойдутся";
            st.Radius = r;
        }
        return null;
    }

    private static string? Analyze(GameWorld w, Ship me, JsonObject b)
    {
        var st = State(w, me);
        if (st.Out is null) return NoProbesOut;
        // ScanUntil doubles as the flag for a running analysis: 0 means idle, anything above is
        // the world time at which it ends.
        if (st.ScanUntil > 0) return "анализ уже идёт";
        st.ScanUntil = w.Now + st.AnalyzeS;
        return null;
    }

    private static string? Recover(GameWorld w, Ship me, JsonObject b)
    {
        var st = State(w, me);
        if (st.Out is not { } kind) return NoProbesOut;
        // The probes go back under their kind's name, on top of those left in the hold: 8 launched
        // out of 10 leave 2, and recovering makes it 10 again.
        st.Hold[kind.Name] = st.Hold.GetValueOrDefault(kind.Name) + st.OutCount;
        st.Out = null;
        st.OutCount = 0;
        // Recovering also breaks off a running analysis; otherwise the next launch would find one
        // still marked as going.
        st.ScanUntil = 0;
        return null;
    }

    /// <summary>
    /// A true reset shows all signatures again and ignores the other keys. Otherwise id names the
    /// one to hide or, with all_but, the one to spare: of A, B and C, sparing B hides A and C and
    /// leaves B's own flag as it was.
    /// </summary>
    private static string? Ignore(GameWorld w, Ship me, JsonObject b)
    {
        var st = State(w, me);
        if (b["reset"] is JsonValue r && r.TryGetValue(out bool reset) && reset)
        {
            foreach (var g in st.Signatures) g.Ignored = false;
            return null;
        }
        string id = Json.Str(b, "id") ?? "";
        // The id must exist even with all_but, since an unknown one would match nothing and hide
        // the whole list.
        if (st.Signatures.FirstOrDefault(g => g.Id == id) is null) return "нет такой сигнатуры";
        bool allBut = b["all_but"] is JsonValue a && a.TryGetValue(out bool yes) && yes;
        foreach (var g in st.Signatures)
            if (allBut ? g.Id != id : g.Id == id) g.Ignored = true;
        return null;
    }

    private static string? Warp(GameWorld w, Ship me, JsonObject b)
    {
        var st = State(w, me);
        if (st.Signatures.FirstOrDefault(g => g.Id == Json.Str(b, "ид")) is not { } g) return "нет такой сигнатуры";
        if (!g.Ready) return "сигнатура найдена не до конца";
        // A signature with a Point is not a warp target; the refusal names the entrance to fly to
        // instead.
        if (g.Point is not null) return "туда только турбо к входу: " + g.Point;
        double km = GameWorld.Km(me.X, me.Y, g.X, g.Y);
        // Exactly 150 km is still far enough to warp; only shorter ways are refused.
        if (km < 150) return "сигнатура рядом — подлетите сами";
        w.StartWarp(me, g.X, g.Y, g.Id);
        w.Feed(me.Key, "варп: сигнатура " + g.Id);
        return null;
    }
}

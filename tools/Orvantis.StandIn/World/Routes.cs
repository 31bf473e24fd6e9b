using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>A pilot's route settings: the preference, the systems avoided and the waypoints of the route.</summary>
public sealed class RouteSettings
{
    public string Prefer { get; set; } = GameWorld.RoutePreferences[0];
    public List<string> Avoid { get; } = new();
    public List<string> Waypoints { get; } = new();
}

/// <summary>
/// Routes over the galaxy's gates: a search from the pilot's system through each waypoint to the
/// destination that never enters an avoided system (unless it is where a leg ends), shortest in
/// jumps or, by the preference, keeping to the safe zone or away from it.
/// </summary>
public sealed partial class GameWorld
{
    public static readonly string[] RoutePreferences = ["короче", "безопаснее", "через опасные"];
    public const string NoSuchSystem = "нет такой системы";
    public const string NoRoute = "маршрута нет";

    /// <summary>What a jump into an unwanted zone costs beyond the jump itself.</summary>
    private const int ZonePenalty = 50;

    private readonly Dictionary<string, RouteSettings> _routes = new(StringComparer.Ordinal);

    public RouteSettings RouteOf(string pid)
    {
        if (!_routes.TryGetValue(pid, out var r)) _routes[pid] = r = new RouteSettings();
        return r;
    }

    /// <summary>Test control: the pilot's route settings and autopilot start over.</summary>
    public void RouteReset(string pid)
    {
        lock (Gate)
        {
            _routes.Remove(pid);
            if (ShipOf(pid) is { } me) me.Autopilot = null;
        }
    }

    public static bool SystemKnown(string? name) => name is not null && Galaxy.Systems.ContainsKey(name);

    public static string ZoneOf(string name) => Galaxy.Systems[name]?["zone"]?.GetValue<string>() ?? "";

    /// <summary>The route state the route requests answer: the preferences offered and the pilot's settings.</summary>
    public JsonObject RouteAnswer(string pid)
    {
        var r = RouteOf(pid);
        return new JsonObject
        {
            ["preferences"] = new JsonArray(RoutePreferences.Select(p => (JsonNode)p).ToArray()),
            ["settings"] = new JsonObject
            {
                ["prefer"] = r.Prefer,
                ["avoid"] = new JsonArray(r.Avoid.Select(a => (JsonNode)a).ToArray()),
            },
        };
    }

    /// <summary>The systems from the pilot's system through its waypoints to dest, in travel order; null when none leads there.</summary>
    public List<string>? PlanRoute(string pid, string dest)
    {
        var r = RouteOf(pid);
        var route = new List<string> { SystemName };
        foreach (string stop in r.Waypoints.Where(w => w != dest).Append(dest))
        {
            var leg = Leg(route[^1], stop, r);
            if (leg is null) return null;
            route.AddRange(leg.Skip(1));
        }
        return route;
    }

    /// <summary>Sets the pilot's autopilot on a new route to dest (off until switched on); null when none leads there.</summary>
    public List<string>? SetCourse(Ship me, string dest)
    {
        var route = PlanRoute(me.Key, dest);
        if (route is null) return null;
        me.Autopilot = new JsonObject
        {
            ["on"] = false,
            ["to"] = dest,
            ["route"] = new JsonArray(route.Select(s => (JsonNode)s).ToArray()),
            ["waypoints"] = new JsonArray(RouteOf(me.Key).Waypoints.Select(s => (JsonNode)s).ToArray()),
            ["jumps_left"] = route.Count - 1,
        };
        return route;
    }

    /// <summary>Plans the pilot's route again after its settings changed, keeping whether the autopilot flies; false when none leads there now.</summary>
    public bool Replan(Ship me)
    {
        if (me.Autopilot?["to"]?.GetValue<string>() is not string to) return true;
        bool on = me.Autopilot["on"]?.GetValue<bool>() == true;
        if (SetCourse(me, to) is null) return false;
        me.Autopilot!["on"] = on;
        return true;
    }

    private static List<string>? Leg(string from, string to, RouteSettings r)
    {
        if (from == to) return [from];
        var systems = Galaxy.Systems;
        var cost = new Dictionary<string, int>(StringComparer.Ordinal) { [from] = 0 };
        var back = new Dictionary<string, string>(StringComparer.Ordinal);
        var queue = new PriorityQueue<string, int>();
        queue.Enqueue(from, 0);
        while (queue.TryDequeue(out string? at, out int c))
        {
            if (c > cost[at]) continue;
            if (at == to) break;
            if (systems[at]?["gates"] is not JsonArray gates) continue;
            foreach (var g in gates)
            {
                string next = g!.GetValue<string>();
                if (next != to && r.Avoid.Contains(next)) continue;
                int nc = c + 1 + Penalty(ZoneOf(next), r.Prefer);
                if (cost.TryGetValue(next, out int old) && old <= nc) continue;
                cost[next] = nc;
                back[next] = at;
                queue.Enqueue(next, nc);
            }
        }
        if (!back.ContainsKey(to)) return null;
        var leg = new List<string> { to };
        while (leg[^1] != from) leg.Add(back[leg[^1]]);
        leg.Reverse();
        return leg;
    }

    private static int Penalty(string zone, string prefer) => prefer switch
    {
        "безопаснее" => zone == "сейф" ? 0 : ZonePenalty,
        "через опасные" => zone == "сейф" ? ZonePenalty : 0,
        _ => 0,
    };
}

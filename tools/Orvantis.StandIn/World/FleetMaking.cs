using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>One pilot's place in a fleet: role, wing and squad ids (0 for none), and a seat flown between systems.</summary>
public sealed record FleetSeat(string Pid, string Role, int Wing, int Squad, bool Warping = false);

/// <summary>A fleet: its boss, its members' seats and its wings with their squads, in display order.</summary>
public sealed class Fleet
{
    public required long Id { get; init; }
    public required string Boss { get; set; }
    public List<FleetSeat> Seats { get; } = new();
    public List<(int Id, string Name, List<(int Id, string Name)> Squads)> Wings { get; } = new();
    public const int HistoryKept = 50;
    public int MaxSize { get; set; } = 50;
    public string Motd { get; set; } = "";
    public bool FreeMove { get; set; }
    /// <summary>The pilots who stay out of fleet warps and out of regroups.</summary>
    public HashSet<string> NoWarp { get; } = new(StringComparer.Ordinal);
    public HashSet<string> NoRegroup { get; } = new(StringComparer.Ordinal);
    /// <summary>Each pilot's watch list once he changed it; until then he watches the squad commanders.</summary>
    public Dictionary<string, List<string>> Watch { get; } = new(StringComparer.Ordinal);
    /// <summary>The signals sent, kept a minute: what, by whom, scope, the point or target, when.</summary>
    public List<(string What, string By, string Scope, string Point, string Target, double At)> Signals { get; } = new();
    public List<JsonObject> History { get; } = new();
    public long HistoryLast { get; set; }
}

public sealed partial class GameWorld
{
    public const string InFleetAlready = "вы уже во флоте";

    private readonly Dictionary<string, Fleet> _fleetOf = new(StringComparer.Ordinal);
    private long _fleetSeq = 700;

    /// <summary>
    /// Makes a fleet with the pilot as its commander and boss, and six pilots of the traffic in two
    /// wings of two squads: the second wing has no commander, one member flies between systems.
    /// The reason of a refusal, or null.
    /// </summary>
    public string? CreateFleet(string pid)
    {
        lock (Gate)
        {
            if (InAnyFleet(pid)) return InFleetAlready;
            MakeFleet(pid, 0);
            return null;
        }
    }

    private static readonly string[] SampleSeats =
        ["fleet_commander:0:0", "wing_commander:1:0", "squad_commander:1:11", "squad_member:1:11", "squad_member:1:12", "squad_commander:2:21", "squad_member:2:22"];

    private bool InAnyFleet(string pid) => _fleetOf.ContainsKey(pid) || _fleets.ContainsKey(pid);

    // The sample fleet with the pilot in the seat of that index and the traffic in the others; the
    // fleet commander is its boss. Call under the gate.
    private Fleet MakeFleet(string pid, int mine)
    {
        var f = new Fleet { Id = ++_fleetSeq, Boss = "" };
        f.Wings.Add((1, "Альфа", [(11, "Копьё"), (12, "Щит")]));
        f.Wings.Add((2, "Бета", [(21, "Молот"), (22, "Клин")]));
        var traffic = new Queue<Ship>(Ships.Where(s => !s.Player && s.Brain != null && !_fleetOf.ContainsKey(s.Key)));
        for (int i = 0; i < SampleSeats.Length; i++)
        {
            string who = i == mine ? pid : traffic.TryDequeue(out var t) ? t.Key : "";
            if (who == "") continue;
            var p = SampleSeats[i].Split(':');
            var seat = new FleetSeat(who, p[0], int.Parse(p[1]), int.Parse(p[2]), Warping: i == 4 && who != pid);
            f.Seats.Add(seat);
            if (i == 0) f.Boss = who;
            _fleetOf[who] = f;
            History(f, new JsonObject { ["kind"] = "member", ["what"] = "joined", ["name"] = NameOfPilot(who), ["role"] = seat.Role,
                ["wing"] = seat.Wing == 0 ? null : seat.Wing, ["squad"] = seat.Squad == 0 ? null : seat.Squad });
        }
        return f;
    }

    private string NameOfPilot(string pid) => Ships.FirstOrDefault(s => s.Key == pid)?.Name ?? "";

    // A new entry of the fleet's ring of 50; each raises the fleet's history_last.
    private void History(Fleet f, JsonObject e)
    {
        e["at"] = Math.Floor(Now);
        f.History.Add(e);
        f.HistoryLast++;
        if (f.History.Count > Fleet.HistoryKept) f.History.RemoveAt(0);
    }

    /// <summary>The made fleet as the pilot sees it, or null outside one; call under the gate.</summary>
    private JsonObject? MadeFleetView(string pid)
    {
        JoinDue();
        if (!_fleetOf.TryGetValue(pid, out var f)) return null;
        var own = f.Seats.First(s => s.Pid == pid);
        var members = new JsonArray();
        var watch = new JsonArray();
        var watched = f.Watch.GetValueOrDefault(pid);
        foreach (var seat in f.Seats)
        {
            var ship = Ships.FirstOrDefault(s => s.Key == seat.Pid);
            var m = new JsonObject
            {
                ["pid"] = seat.Pid, ["name"] = ship?.Name ?? "", ["role"] = seat.Role, ["hull"] = ship?.Hull.Name ?? "",
                ["system"] = seat.Warping || ship?.Away == true ? "Сельмар" : SystemName,
                ["point"] = ship?.Docked is { Length: > 0 } d ? "станция " + d : ship is null ? "" : NearestPlace(ship.X, ship.Y),
                ["docked"] = ship?.Docked is { Length: > 0 }, ["in_warp"] = seat.Warping,
            };
            if (seat.Wing != 0) m["wing"] = seat.Wing;
            if (seat.Squad != 0) m["squad"] = seat.Squad;
            members.Add(m);
            // Until he changes his list, a pilot watches the squad commanders' ships.
            if (ship != null && seat.Pid != pid && (watched?.Contains(seat.Pid) ?? seat.Role == "squad_commander"))
                watch.Add(new JsonObject { ["pid"] = seat.Pid, ["shield"] = ship.Shield, ["armour"] = ship.Armour, ["structure"] = ship.Structure });
        }
        var wings = new JsonArray();
        foreach (var (id, name, squads) in f.Wings)
            wings.Add(new JsonObject
            {
                ["id"] = id, ["name"] = name,
                ["squads"] = new JsonArray(squads.Select(q => (JsonNode)new JsonObject { ["id"] = q.Id, ["name"] = q.Name }).ToArray()),
            });
        var view = new JsonObject
        {
            ["role"] = own.Role, ["boss"] = f.Boss, ["max_size"] = f.MaxSize, ["motd"] = f.Motd, ["free_move"] = f.FreeMove,
            ["no_warp"] = f.NoWarp.Contains(pid), ["no_regroup"] = f.NoRegroup.Contains(pid), ["history_last"] = f.HistoryLast,
            ["members"] = members, ["wings"] = wings, ["watch"] = watch, ["signals"] = SignalsView(f), ["warp"] = null,
        };
        if (own.Wing != 0) view["wing"] = own.Wing;
        if (own.Squad != 0) view["squad"] = own.Squad;
        return view;
    }

    private string NearestPlace(double x, double y) =>
        Places.Where(p => p.Category != "звезда").MinBy(p => Km(x, y, p.X, p.Y))?.Name ?? "";
}

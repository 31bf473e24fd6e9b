using System.Text.Json.Nodes;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.World;

// The orders a member gives in a made fleet. Rights follow the seats as the snapshot shows them:
// the fleet commander or the boss shape the wings, a wing commander his wing's squads, the boss
// the settings, commanders the warps and the regroup; a commander moves, kicks and (as boss) makes
// boss only those below him. Each answers null to accept or the reason of a refusal.
public sealed partial class GameWorld
{
    public const string NoRight = "нет прав на это", WingNotEmpty = "в крыле ещё есть пилоты", SquadNotEmpty = "в звене ещё есть пилоты",
        NotSelf = "себя не исключить", NotInFleet = "вы не во флоте", NoSuchPilot = "такого пилота во флоте нет",
        NoSuchUnit = "такого крыла или звена нет", SeatTaken = "место уже занято";

    public const double FleetJoinDelayS = 2, SignalKeptS = 60;

    private readonly List<(string Pid, Fleet Fleet, double At)> _joining = new();

    private static bool Commands(string role) => role is "fleet_commander" or "wing_commander" or "squad_commander";

    // Whether the seat me commands the seat them: all of the fleet, his wing, his squad; never himself.
    private static bool Above(FleetSeat me, FleetSeat them) => me.Pid != them.Pid && me.Role switch
    {
        "fleet_commander" => true,
        "wing_commander" => them.Wing == me.Wing && them.Role is not ("fleet_commander" or "wing_commander"),
        "squad_commander" => them.Squad == me.Squad && them.Role == "squad_member",
        _ => false,
    };

    // The pilot's fleet and seat; null outside a made fleet. Call under the gate.
    private (Fleet F, FleetSeat Me)? SeatOf(string pid)
    {
        JoinDue();
        if (!_fleetOf.TryGetValue(pid, out var f)) return null;
        return (f, f.Seats.First(s => s.Pid == pid));
    }

    // Pilots invited a moment ago join when their delay is over; checked whenever a fleet is read.
    private void JoinDue()
    {
        for (int i = _joining.Count - 1; i >= 0; i--)
        {
            var (who, f, at) = _joining[i];
            if (Now < at) continue;
            _joining.RemoveAt(i);
            if (_fleetOf.ContainsKey(who) || f.Seats.Count >= f.MaxSize) continue;
            var (wing, squad) = f.Wings.Count > 0 && f.Wings[0].Squads.Count > 0 ? (f.Wings[0].Id, f.Wings[0].Squads[0].Id) : (0, 0);
            var seat = new FleetSeat(who, "squad_member", wing, squad);
            f.Seats.Add(seat);
            _fleetOf[who] = f;
            History(f, Joined(seat));
        }
    }

    private JsonObject Joined(FleetSeat seat) => new()
    {
        ["kind"] = "member", ["what"] = "joined", ["name"] = NameOfPilot(seat.Pid), ["role"] = seat.Role,
        ["wing"] = seat.Wing == 0 ? null : seat.Wing, ["squad"] = seat.Squad == 0 ? null : seat.Squad,
    };

    /// <summary>Runs a fleet order of the pilot under the gate: outside a fleet it is refused.</summary>
    public string? FleetOrder(string pid, Func<Fleet, FleetSeat, string?> order)
    {
        lock (Gate) return SeatOf(pid) is var (f, me) ? order(f, me) : NotInFleet;
    }

    public string? FleetRegroup(Fleet f, FleetSeat me)
    {
        if (!Commands(me.Role)) return NoRight;
        Feed(me.Pid, "сбор флота объявлен");
        return null;
    }

    public string? FleetLeave(Fleet f, FleetSeat me)
    {
        f.Seats.Remove(me);
        _fleetOf.Remove(me.Pid);
        History(f, new JsonObject { ["kind"] = "member", ["what"] = "left", ["name"] = NameOfPilot(me.Pid) });
        if (f.Boss == me.Pid && f.Seats.Count > 0) f.Boss = f.Seats[0].Pid;
        // A fleet of traffic alone disbands: its ships are free for the next fleet made.
        if (f.Seats.All(s => Ships.FirstOrDefault(x => x.Key == s.Pid) is not { Player: true }))
            foreach (var seat in f.Seats) _fleetOf.Remove(seat.Pid);
        return null;
    }

    /// <summary>Adds, renames or removes a wing or a squad; wing and squad are the ids the snapshot showed.</summary>
    public string? FleetUnit(Fleet f, FleetSeat me, string? act, string? unit, int? wing, int? squad, string? name)
    {
        bool shapesWings = me.Role == "fleet_commander" || f.Boss == me.Pid;
        int wi = f.Wings.FindIndex(w => w.Id == wing);
        if (unit == "wing")
        {
            if (!shapesWings) return NoRight;
            if (act == "add")
            {
                int id = f.Wings.Count == 0 ? 1 : f.Wings.Max(w => w.Id) + 1;
                f.Wings.Add((id, "Крыло " + id, []));
                return null;
            }
            if (wi < 0) return NoSuchUnit;
            if (act == "rename") return Named(name, n => f.Wings[wi] = f.Wings[wi] with { Name = n });
            if (act != "remove") return "приказ не разобрать";
            if (f.Seats.Any(s => s.Wing == wing)) return WingNotEmpty;
            f.Wings.RemoveAt(wi);
            return null;
        }
        if (unit != "squad") return "приказ не разобрать";
        if (wi < 0) return NoSuchUnit;
        if (!shapesWings && !(me.Role == "wing_commander" && me.Wing == wing)) return NoRight;
        var squads = f.Wings[wi].Squads;
        if (act == "add")
        {
            // Squad ids are unique over the fleet: the wing's id and a running digit.
            int id = f.Wings.SelectMany(w => w.Squads).Select(q => q.Id).Append(f.Wings[wi].Id * 10).Max() + 1;
            squads.Add((id, "Звено " + id));
            return null;
        }
        int si = squads.FindIndex(q => q.Id == squad);
        if (si < 0) return NoSuchUnit;
        if (act == "rename") return Named(name, n => squads[si] = squads[si] with { Name = n });
        if (act != "remove") return "приказ не разобрать";
        if (f.Seats.Any(s => s.Squad == squad)) return SquadNotEmpty;
        squads.RemoveAt(si);
        return null;
    }

    private static string? Named(string? name, Action<string> rename)
    {
        if (string.IsNullOrWhiteSpace(name)) return "имя пустое";
        rename(name.Trim());
        return null;
    }

    public string? FleetSettings(Fleet f, FleetSeat me, JsonObject body)
    {
        if (f.Boss != me.Pid) return NoRight;
        if (body["motd"] is JsonValue motd && motd.TryGetValue(out string? text)) f.Motd = text;
        if (body["free_move"] is JsonValue free && free.TryGetValue(out bool on)) f.FreeMove = on;
        if (body.ContainsKey("max_size"))
        {
            if (Json.Num(body, "max_size") is not double d || d != Math.Floor(d) || d < 1 || d > 1000) return "предел — целое число от 1";
            f.MaxSize = (int)d;
        }
        return null;
    }

    public string? FleetOptions(Fleet f, FleetSeat me, JsonObject body)
    {
        static void Set(HashSet<string> set, string pid, JsonNode? v)
        {
            if (v is not JsonValue j || !j.TryGetValue(out bool on)) return;
            if (on) set.Add(pid); else set.Remove(pid);
        }
        Set(f.NoWarp, me.Pid, body["no_warp"]);
        Set(f.NoRegroup, me.Pid, body["no_regroup"]);
        return null;
    }

    /// <summary>A fleet warp to a point of the system or to a member, at a distance.</summary>
    public string? FleetWarp(Fleet f, FleetSeat me, string? point, string? member, double? km)
    {
        if (!Commands(me.Role)) return NoRight;
        if (km is not >= 0) return "дистанция не разобрать";
        string to;
        if (member is not null)
        {
            if (f.Seats.All(s => s.Pid != member)) return NoSuchPilot;
            to = NameOfPilot(member);
        }
        else if (point is not null && PlaceNamed(point) is not null) to = point;
        else return "нет такой точки";
        Feed(me.Pid, $"общий варп: {to}, {km:0.#} км");
        return null;
    }

    public string? FleetWatch(Fleet f, FleetSeat me, string? whom, bool add)
    {
        if (whom == me.Pid || f.Seats.All(s => s.Pid != whom)) return NoSuchPilot;
        if (!f.Watch.TryGetValue(me.Pid, out var list))
            f.Watch[me.Pid] = list = f.Seats.Where(s => s.Role == "squad_commander" && s.Pid != me.Pid).Select(s => s.Pid).ToList();
        list.Remove(whom!);
        if (add) list.Add(whom!);
        return null;
    }

    public string? FleetBoss(Fleet f, FleetSeat me, string? whom)
    {
        var them = f.Seats.FirstOrDefault(s => s.Pid == whom);
        if (them is null) return NoSuchPilot;
        if (f.Boss != me.Pid || !Above(me, them)) return NoRight;
        f.Boss = them.Pid;
        return null;
    }

    public string? FleetKick(Fleet f, FleetSeat me, string? whom)
    {
        if (whom == me.Pid) return NotSelf;
        var them = f.Seats.FirstOrDefault(s => s.Pid == whom);
        if (them is null) return NoSuchPilot;
        if (!Above(me, them)) return NoRight;
        f.Seats.Remove(them);
        _fleetOf.Remove(them.Pid);
        History(f, new JsonObject { ["kind"] = "member", ["what"] = "kicked", ["name"] = NameOfPilot(them.Pid), ["by_name"] = NameOfPilot(me.Pid) });
        return null;
    }

    /// <summary>Moves a member to a squad member's seat or to a wing commander's seat of a wing.</summary>
    public string? FleetMove(Fleet f, FleetSeat me, string? whom, string? role, int? wing, int? squad)
    {
        var them = f.Seats.FirstOrDefault(s => s.Pid == whom);
        if (them is null) return NoSuchPilot;
        if (!Above(me, them) && !(f.FreeMove && them.Pid == me.Pid)) return NoRight;
        var w = f.Wings.FirstOrDefault(x => x.Id == wing);
        if (w.Name is null) return NoSuchUnit;
        FleetSeat moved;
        if (role == "wing_commander")
        {
            if (f.Seats.Any(s => s.Role == "wing_commander" && s.Wing == wing && s.Pid != them.Pid)) return SeatTaken;
            moved = them with { Role = role, Wing = w.Id, Squad = 0 };
        }
        else if (role == "squad_member" && w.Squads.Any(q => q.Id == squad)) moved = them with { Role = role, Wing = w.Id, Squad = squad!.Value };
        else return NoSuchUnit;
        f.Seats[f.Seats.IndexOf(them)] = moved;
        History(f, new JsonObject
        {
            ["kind"] = "member", ["what"] = "seat", ["name"] = NameOfPilot(them.Pid), ["role"] = moved.Role, ["wing"] = moved.Wing,
            ["squad"] = moved.Squad == 0 ? null : moved.Squad, ["by_name"] = NameOfPilot(me.Pid),
        });
        return null;
    }

    /// <summary>Invites a pilot's ship of the system; he joins a squad of the first wing a moment later.</summary>
    public string? FleetInvite(Fleet f, FleetSeat me, string? whom)
    {
        if (!Commands(me.Role) && f.Boss != me.Pid) return NoRight;
        var ship = Ships.FirstOrDefault(s => s.Key == whom);
        if (ship is null || ship.Away) return "такого пилота в системе нет";
        if (_fleetOf.ContainsKey(ship.Key) || _joining.Any(j => j.Pid == ship.Key)) return "он уже во флоте";
        if (f.Seats.Count + _joining.Count(j => j.Fleet == f) >= f.MaxSize) return $"флот полон (предел {f.MaxSize})";
        _joining.Add((ship.Key, f, Now + FleetJoinDelayS));
        return null;
    }

    /// <summary>A signal to the scope: kept in the fleet's signals a minute and in its history.</summary>
    public string? FleetBroadcast(Fleet f, FleetSeat me, string? kind, string? scope, string? point, string? target)
    {
        var kinds = FleetRules()["broadcasts"]!.AsObject();
        if (kind is null || !kinds.ContainsKey(kind)) return "нет такого сигнала";
        if (scope is not ("group" or "wing" or "fleet")) return "нет такого круга";
        if (kind == "target" && !Commands(me.Role)) return NoRight;
        f.Signals.Add((kind, me.Pid, scope, point ?? "", target ?? "", Now));
        var ship = Ships.FirstOrDefault(s => s.Key == me.Pid);
        History(f, new JsonObject
        {
            ["kind"] = "broadcast", ["what"] = kind, ["by_name"] = NameOfPilot(me.Pid), ["scope"] = scope, ["hull"] = ship?.Hull.Name ?? "",
            ["in_warp"] = false, ["docked"] = ship?.Docked is { Length: > 0 }, ["system"] = SystemName,
            ["point"] = point ?? (ship is null ? "" : NearestPlace(ship.X, ship.Y)),
        });
        return null;
    }

    // The signals of the last minute as the overview reads them: what, by, target, point, scope, age.
    private JsonArray SignalsView(Fleet f)
    {
        f.Signals.RemoveAll(s => s.At < Now - SignalKeptS);
        return new JsonArray(f.Signals.Select(s => (JsonNode)new JsonObject
        {
            ["what"] = s.What, ["by"] = s.By, ["scope"] = s.Scope, ["point"] = s.Point, ["target"] = s.Target,
            ["ago_s"] = Math.Round(Now - s.At),
        }).ToArray());
    }
}

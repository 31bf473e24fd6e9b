using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

// Invitations into other fleets, offers to return to a fleet, and the signals members send: the
// snapshot's fleet_invites and fleet_rejoin, and entries of a fleet's history.
public sealed partial class GameWorld
{
    public const string InviteStale = "приглашение устарело", NothingToRejoin = "возвращаться некуда";

    private readonly Dictionary<string, List<JsonObject>> _invites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonObject> _rejoin = new(StringComparer.Ordinal);

    /// <summary>Test control: another fleet (a new one, or the one given) invites the pilot to a squad member's seat; gives the fleet id.</summary>
    public long InviteToFleet(string pid, string byName = "Кречет", long? fleet = null)
    {
        lock (Gate)
        {
            long id = fleet ?? ++_fleetSeq;
            if (!_invites.TryGetValue(pid, out var list)) _invites[pid] = list = new();
            list.Add(new JsonObject
            {
                ["fleet"] = id, ["at"] = Math.Round(Now, 2), ["by_name"] = byName, ["role"] = "squad_member",
                ["wing_name"] = "Бета", ["squad_name"] = "Клин",
            });
            return id;
        }
    }

    /// <summary>Test control: the pilot may return to a fleet he dropped out of, to a squad commander's seat.</summary>
    public void OfferRejoin(string pid, string bossName = "Борей")
    {
        lock (Gate)
            _rejoin[pid] = new JsonObject
            {
                ["fleet"] = ++_fleetSeq, ["boss_name"] = bossName, ["role"] = "squad_commander",
                ["wing_name"] = "Бета", ["squad_name"] = "Молот",
            };
    }

    /// <summary>Test control: a member of the pilot's made fleet sends a signal, which the history keeps.</summary>
    public void FleetSignal(string member, string kind, string scope = "fleet")
    {
        lock (Gate)
        {
            if (!_fleetOf.TryGetValue(member, out var f)) return;
            var ship = Ships.FirstOrDefault(s => s.Key == member);
            History(f, new JsonObject
            {
                ["kind"] = "broadcast", ["what"] = kind, ["by_name"] = ship?.Name ?? "", ["scope"] = scope, ["hull"] = ship?.Hull.Name ?? "",
                ["in_warp"] = false, ["docked"] = ship?.Docked is { Length: > 0 }, ["system"] = SystemName,
                ["point"] = ship is null ? "" : ship.Docked is { Length: > 0 } d ? d : NearestPlace(ship.X, ship.Y),
            });
        }
    }

    /// <summary>The pilot's invitations, a copy; call under the gate.</summary>
    public JsonArray InvitesOf(string pid) =>
        new(_invites.GetValueOrDefault(pid)?.Select(i => (JsonNode)i.DeepClone()).ToArray() ?? []);

    public JsonObject? RejoinOf(string pid) => _rejoin.GetValueOrDefault(pid)?.DeepClone().AsObject();

    /// <summary>Answers an invitation: accepted, the pilot joins as a squad member. The reason of a refusal, or null.</summary>
    public string? AnswerInvite(string pid, string? fleet, bool accept)
    {
        lock (Gate)
        {
            var list = _invites.GetValueOrDefault(pid);
            var inv = list?.FirstOrDefault(i => i["fleet"]?.ToString() == fleet);
            if (inv is null) return InviteStale;
            list!.Remove(inv);
            if (!accept) return null;
            if (InAnyFleet(pid)) return InFleetAlready;
            MakeFleet(pid, 6);
            _invites.Remove(pid);
            return null;
        }
    }

    /// <summary>Answers the rejoin offer: accepted, the pilot is back as a squad commander. The reason of a refusal, or null.</summary>
    public string? AnswerRejoin(string pid, bool accept)
    {
        lock (Gate)
        {
            if (!_rejoin.Remove(pid)) return NothingToRejoin;
            if (!accept) return null;
            if (InAnyFleet(pid)) return InFleetAlready;
            MakeFleet(pid, 5);
            return null;
        }
    }

    /// <summary>The history of the pilot's made fleet, oldest first; null outside one. Call under the gate.</summary>
    public JsonArray? FleetHistoryOf(string pid) =>
        _fleetOf.TryGetValue(pid, out var f) ? new JsonArray(f.History.Select(e => (JsonNode)e.DeepClone()).ToArray()) : null;
}

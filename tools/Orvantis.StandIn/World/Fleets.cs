using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>A lit cyno field: a beacon that jump drives aim at; its kind colours it.</summary>
public sealed record CynoField(string Key, string Name, string Kind, double X, double Y);

/// <summary>
/// The fleets a test puts pilots in: the fleet block of a pilot's snapshot (members, role and the
/// signals sent) and the broadcast words every fleet shares.
/// </summary>
public sealed partial class GameWorld
{
    /// <summary>The cyno fields lit in the system.</summary>
    public List<CynoField> Cynos { get; } = new();

    private readonly Dictionary<string, JsonObject> _fleets = new(StringComparer.Ordinal);

    /// <summary>Puts the pilot in a fleet shown as given (null takes the pilot out of it).</summary>
    public void SetFleet(string pid, JsonObject? fleet)
    {
        lock (Gate)
        {
            if (fleet is null) _fleets.Remove(pid);
            else _fleets[pid] = fleet;
        }
    }

    /// <summary>The pilot's fleet block, a copy (one a test set, else one the pilot made); null outside a fleet. Call under the gate.</summary>
    public JsonObject? FleetOf(string pid) => _fleets.TryGetValue(pid, out var f) ? (JsonObject)f.DeepClone() : MadeFleetView(pid);

    /// <summary>The fleet rules: every word the fleet windows show, the roles, the signals, their scopes and the warp distances.</summary>
    public static JsonObject FleetRules() => new()
    {
        ["words"] = new JsonObject
        {
            ["window"] = "флот", ["tab"] = "флот", ["invite_head"] = "приглашение во флот", ["decline"] = "отказаться",
            ["join"] = "вступить", ["rejoin_head"] = "вернуться во флот?", ["no"] = "нет", ["come_back"] = "вернуться",
            ["move"] = "перевести",
            ["group_of"] = new JsonObject { ["fleet_commander"] = "флот", ["wing_commander"] = "крыло", ["squad_commander"] = "звено" },
        },
        ["roles"] = new JsonObject
        {
            ["fleet_commander"] = "командир флота", ["wing_commander"] = "командир крыла",
            ["squad_commander"] = "командир звена", ["squad_member"] = "пилот", ["boss"] = "хозяин флота",
        },
        ["scopes"] = new JsonObject { ["group"] = "своим", ["wing"] = "крылу", ["fleet"] = "всему флоту" },
        ["warp_km"] = new JsonArray(0, 10, 30, 50),
        ["broadcasts"] = new JsonObject
        {
            ["enemy_spotted"] = new JsonObject { ["name"] = "враг замечен" },
            ["need_armour"] = new JsonObject { ["name"] = "нужна броня" },
            ["need_shield"] = new JsonObject { ["name"] = "нужен щит" },
            ["need_capacitor"] = new JsonObject { ["name"] = "нужна энергия" },
            ["in_position"] = new JsonObject { ["name"] = "на месте" },
            ["need_backup"] = new JsonObject { ["name"] = "нужна помощь" },
            ["hold_position"] = new JsonObject { ["name"] = "держать место" },
            ["location"] = new JsonObject { ["name"] = "я здесь" },
            ["target"] = new JsonObject { ["name"] = "цель" },
            ["align_to"] = new JsonObject { ["name"] = "ровняться на" },
            ["warp_to"] = new JsonObject { ["name"] = "варп к" },
        },
    };
}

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

    /// <summary>The pilot's fleet block, a copy; null outside a fleet. Call under the gate.</summary>
    public JsonObject? FleetOf(string pid) => _fleets.TryGetValue(pid, out var f) ? (JsonObject)f.DeepClone() : null;

    public static JsonObject FleetRules() => new()
    {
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

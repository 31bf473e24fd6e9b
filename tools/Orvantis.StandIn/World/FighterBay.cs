using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>A fighter type: the tube class it takes, its kind, a full squadron, the mass of one, its abilities.</summary>
public sealed record FighterType(string Name, string Class, string Kind, int Size, double Kg, (string Word, string Kind, int? Charges)[] Abilities);

/// <summary>
/// Carriers: launch tubes, squadrons in space and the hangar of spare fighters, kept as the snapshot's
/// own JSON (pilot.fighters); and the ship's tactical modes with their switch cooldown.
/// </summary>
public sealed partial class GameWorld
{
    public const double AbilityCooldownS = 20, AbilityRunS = 5, RecallS = 5, TacticalSwitchS = 30;

    public static readonly Hull Carrier = new("Ковчег", "авианосец", "art/ships/скат.png", 160, 0.5, 8000, 2400);

    public static readonly FighterType[] FighterTypes =
    [
        new("Жало", "light", "light", 6, 400, [("пушки", "guns", null), ("форсаж", "afterburner", null), ("ракеты", "missiles", 4)]),
        new("Молот", "heavy", "heavy", 3, 1500, [("торпеды", "torpedo", 2), ("щит", "shield", null)]),
        new("Туман", "support", "support", 4, 900, [("глушение", "ecm", null), ("сеть", "web", null)]),
    ];

    public static readonly string[] TacticalModes = ["defense", "speed", "sharp"];

    private readonly Dictionary<string, JsonObject> _bays = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Mode, double ReadyAt)> _modes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _recalledAt = new(StringComparer.Ordinal);
    private int _squadrons;

    /// <summary>
    /// Test control: the pilot flies a carrier: a ready tube, one squadron in space, one tube refuelling,
    /// an empty tube, two fighter types in the hangar, and three tactical modes.
    /// </summary>
    public void MakeCarrier(string pid)
    {
        lock (Gate)
        {
            if (ShipOf(pid) is not { } ship) return;
            ship.Hull = Carrier;
            var light = FighterTypes[0];
            var tubes = new JsonArray
            {
                Tube(0, light, 6, "ready"),
                Tube(1, light, 6, "space"),
                Tube(2, FighterTypes[1], 2, "refuel"),
                EmptyTube(3),
            };
            ((JsonObject)tubes[2]!)["refuel_s"] = 75;
            var squadron = Squadron(light, 5);
            squadron["life"] = new JsonArray(1, 0.5);
            ((JsonObject)squadron["abilities"]![1]!)["cd"] = 0.4;
            ((JsonObject)tubes[1]!)["squadron"] = squadron;
            var bay = new JsonObject
            {
                ["tubes"] = tubes,
                ["limits"] = new JsonObject { ["light"] = 2, ["heavy"] = 1, ["support"] = 1 },
                ["hangar"] = new JsonArray
                {
                    new JsonObject { ["name"] = "Жало", ["kind"] = "light", ["n"] = 8 },
                    new JsonObject { ["name"] = "Туман", ["kind"] = "support", ["ewar"] = "ecm", ["n"] = 3 },
                },
                ["hangar_kg"] = 12000,
            };
            _bays[pid] = bay;
            WeighHangar(bay);
            _modes[pid] = ("defense", 0);
        }
    }

    /// <summary>The pilot's bay as the snapshot shows it, or null on a ship without one. Call under the gate.</summary>
    public JsonObject? BayOf(string pid) => _bays.GetValueOrDefault(pid);

    /// <summary>The ship's modes, the one in force and the seconds until it may switch. Call under the gate.</summary>
    public (string[] Modes, string Mode, double ReadyS) ModesOf(string pid) =>
        _modes.TryGetValue(pid, out var m) ? (TacticalModes, m.Mode, Math.Max(0, Math.Ceiling(m.ReadyAt - Now))) : ([], "", 0);

    /// <summary>Switches the tactical mode, or says why not. Call under the gate.</summary>
    public string? SwitchMode(string pid, string mode)
    {
        if (!_modes.TryGetValue(pid, out var m)) return "у корабля нет тактических режимов";
        if (Array.IndexOf(TacticalModes, mode) < 0) return "у корабля нет такого режима";
        if (m.ReadyAt > Now) return $"переключение через {Math.Ceiling(m.ReadyAt - Now):0} с";
        if (m.Mode == mode) return "этот режим уже включён";
        _modes[pid] = (mode, Now + TacticalSwitchS);
        return null;
    }

    /// <summary>The fighter type of a name, or null.</summary>
    public static FighterType? FighterTypeNamed(string name) => FighterTypes.FirstOrDefault(t => t.Name == name);

    internal JsonObject Squadron(FighterType type, int count)
    {
        var abilities = new JsonArray();
        foreach (var a in type.Abilities)
            abilities.Add(new JsonObject { ["cd"] = 0, ["on"] = false, ["charges"] = a.Charges });
        return new JsonObject
        {
            ["key"] = "эскадрилья-" + ++_squadrons, ["count"] = count, ["life"] = new JsonArray(),
            ["order"] = "attack", ["abilities"] = abilities,
        };
    }

    internal static JsonObject Tube(int no, FighterType type, int count, string state)
    {
        var abilities = new JsonArray();
        foreach (var a in type.Abilities)
            abilities.Add(new JsonObject { ["word"] = a.Word, ["kind"] = a.Kind, ["charges"] = a.Charges });
        return new JsonObject
        {
            ["tube"] = no, ["name"] = type.Name, ["class"] = type.Class, ["kind"] = type.Kind, ["size"] = type.Size,
            ["count"] = count, ["state"] = state, ["abilities"] = abilities,
        };
    }

    internal static JsonObject EmptyTube(int no) => new()
    {
        ["tube"] = no, ["name"] = "", ["class"] = "", ["kind"] = "", ["size"] = 0, ["count"] = 0, ["state"] = "empty",
        ["abilities"] = new JsonArray(),
    };

    /// <summary>The hangar's mass from what it holds.</summary>
    internal static void WeighHangar(JsonObject bay)
    {
        double kg = 0;
        foreach (var h in (JsonArray)bay["hangar"]!)
            if (h is JsonObject o && FighterTypeNamed((string)o["name"]!) is { } t) kg += t.Kg * Num(o["n"]);
        bay["mass_kg"] = kg;
    }

    internal static double Num(JsonNode? n) =>
        n is JsonValue v && (v.TryGetValue(out double d) || v.TryGetValue(out int i) && (d = i) == i || v.TryGetValue(out long l) && (d = l) == l) ? d : 0;

    /// <summary>Cooldowns run down, running abilities stop, recalled squadrons land back in their tubes.</summary>
    private void StepBays(double dt)
    {
        foreach (var (pid, bay) in _bays)
            foreach (var t in (JsonArray)bay["tubes"]!)
            {
                if (t is not JsonObject tube || tube["squadron"] is not JsonObject sq) continue;
                foreach (var a in (JsonArray)sq["abilities"]!)
                {
                    var ab = (JsonObject)a!;
                    double cd = Num(ab["cd"]);
                    if (cd <= 0) continue;
                    cd = Math.Max(0, cd - dt / AbilityCooldownS);
                    ab["cd"] = Math.Round(cd, 3);
                    if (cd < 1 - AbilityRunS / AbilityCooldownS) ab["on"] = false;
                }
                string key = (string)sq["key"]!;
                if ((string?)sq["order"] != "recall") { _recalledAt.Remove(key); continue; }
                if (!_recalledAt.TryGetValue(key, out double at)) _recalledAt[key] = at = Now;
                if (Now - at < RecallS) continue;
                _recalledAt.Remove(key);
                tube.Remove("squadron");
                tube["count"] = Num(sq["count"]);
                tube["state"] = "ready";
            }
    }
}

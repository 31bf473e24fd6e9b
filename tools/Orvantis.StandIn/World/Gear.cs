using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>
/// What the ship's modules carry besides running: overheating, charges and their magazines and
/// reloads, mining lenses. Slots are numbered by seat, 1 up, in fitting order.
/// </summary>
public sealed class ShipGear
{
    public HashSet<string> Overheatable { get; } = new(StringComparer.Ordinal);
    public HashSet<string> Heating { get; } = new(StringComparer.Ordinal);
    /// <summary>Module key → heat 0..1.</summary>
    public Dictionary<string, double> Heat { get; } = new(StringComparer.Ordinal);
    /// <summary>Seat → loaded charge name.</summary>
    public Dictionary<int, string> Charges { get; } = new();
    /// <summary>Seat → charges left in the magazine.</summary>
    public Dictionary<int, int> Magazines { get; } = new();
    /// <summary>Seat → seconds of reload left.</summary>
    public Dictionary<int, double> Reloads { get; } = new();
    /// <summary>Seat → the fitted lens and its hours left.</summary>
    public Dictionary<int, (string Name, double LeftH)> Lenses { get; } = new();
    /// <summary>Seconds the modules stay jammed (set by tests).</summary>
    public double JammedS { get; set; }
}

/// <summary>The modules' passports, the gear's clock, and a new pilot's charges and lens.</summary>
public sealed partial class GameWorld
{
    public const int MagazineSize = 40;
    public const double ReloadS = 5, HeatPerS = 0.06, CoolPerS = 0.03, LensHours = 36.5;
    public const string GunCharge = "Рельсовый снаряд: железо";

    /// <summary>The charges and lenses the modules take; a passport lists those the hold has.</summary>
    public static readonly string[] GunCharges = [GunCharge, "Рельсовый снаряд: вольфрам"];
    public static readonly string[] MinerLenses = ["Линза лазера: кварц", "Линза лазера: корунд"];

    public static int SeatOf(Ship s, Slot slot) => s.Slots.IndexOf(slot) + 1;

    public static Slot? SlotAtSeat(Ship s, int seat) => seat >= 1 && seat <= s.Slots.Count ? s.Slots[seat - 1] : null;

    /// <summary>The passport of a fitted module, as the snapshot's ship.passports has it.</summary>
    public JsonObject Passport(Ship s, Slot m) => m.Family switch
    {
        "орудие" => new JsonObject
        {
            ["kind"] = "оружие", ["dps"] = 14.5, ["damage_type"] = "кинетический", ["optimal_km"] = 12, ["falloff_km"] = 6,
            ["charge_class"] = "рельсовые снаряды", ["charges_in_hold"] = InHoldOf(s, GunCharges), ["cycle_s"] = m.CycleS, ["load_kw"] = 1.5,
        },
        "добыча" => new JsonObject
        {
            ["kind"] = "добыча", ["mining_kg_h"] = 144000, ["passport"] = "", ["charge_class"] = "",
            ["charges_in_hold"] = InHoldOf(s, MinerLenses), ["cycle_s"] = m.CycleS, ["load_kw"] = 2,
        },
        "щит" => new JsonObject { ["kind"] = "щит", ["effect"] = "+48 щита за цикл", ["cycle_s"] = m.CycleS, ["load_kw"] = 10 },
        "форсаж" => new JsonObject { ["kind"] = "двигатель", ["effect"] = "скорость ×1,5", ["cycle_s"] = m.CycleS, ["load_kw"] = 2.5 },
        _ => new JsonObject { ["kind"] = "броня", ["passport"] = "+120 брони · масса +50 т" },
    };

    private JsonArray InHoldOf(Ship s, string[] names) => new(names.Where(n => InHold(s, n)).Select(n => (JsonNode)n).ToArray());

    /// <summary>A new pilot's guns come loaded and overheatable, the first miner with a lens.</summary>
    public static void GearUp(Ship s)
    {
        var g = s.Gear;
        foreach (var m in s.Slots)
        {
            int seat = SeatOf(s, m);
            if (m.Family is "орудие" or "щит") g.Overheatable.Add(m.Key);
            if (m.Family == "орудие")
            {
                g.Charges[seat] = GunCharge;
                g.Magazines[seat] = MagazineSize;
            }
        }
        if (s.Slots.FirstOrDefault(m => m.Family == "добыча") is Slot miner) g.Lenses[SeatOf(s, miner)] = (MinerLenses[0], LensHours);
    }

    private void StepGear(Ship s, double dt)
    {
        var g = s.Gear;
        foreach (string key in s.Slots.Select(m => m.Key))
        {
            double h = g.Heat.GetValueOrDefault(key) + (g.Heating.Contains(key) ? HeatPerS : -CoolPerS) * dt;
            if (h <= 0) g.Heat.Remove(key);
            else g.Heat[key] = Math.Min(1, h);
        }
        foreach (int seat in g.Reloads.Keys.ToList())
        {
            if ((g.Reloads[seat] -= dt) > 0) continue;
            g.Reloads.Remove(seat);
            g.Magazines[seat] = MagazineSize;
        }
        if (g.JammedS > 0) g.JammedS = Math.Max(0, g.JammedS - dt);
    }
}

public sealed partial class GameWorld
{
    private int _dronesMade;

    /// <summary>Whether the ship's hold carries at least one of the item.</summary>
    public bool InHold(Ship s, string item) => HoldingsOf(s).Cargo.GetValueOrDefault(item) > 0;

    /// <summary>A drone leaving the bay: a key of its own, beside the ship.</summary>
    public Drone NewDrone(Ship s, string name) =>
        new() { Key = s.Key + ":д" + ++_dronesMade, Name = name, X = s.X, Y = s.Y, Phase = _dronesMade * 0.9 };
}

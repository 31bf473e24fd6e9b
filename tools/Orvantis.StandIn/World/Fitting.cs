using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>
/// What the fitting window sees of a ship beyond its fitted modules: which cell of its rack each module
/// sits in, the subsystem places, the rig sockets and whether a rig survives being pulled.
/// </summary>
public sealed class FitState
{
    public const string SubsystemRack = "подсистемы";
    public const int RigSlots = 3;

    /// <summary>Rack → the key of the slot in each cell, null for an empty cell.</summary>
    public Dictionary<string, string?[]> Cells { get; } = new(StringComparer.Ordinal);
    /// <summary>The subsystem places: their caption and the subsystem in them ("" when empty).</summary>
    public List<(string Label, string Module)> Subsystems { get; } =
        [("ядро", "Ядро «Заря»"), ("оборона", "Контур «Заря»"), ("атака", ""), ("ход", "Привод «Заря»")];
    public List<string> Rigs { get; } = ["Оснастка добычи: фокус II"];
    public bool RigKept { get; set; }
    private int _made;

    public string NewKey() => "ф" + ++_made;

    /// <summary>
    /// Puts every fitted slot into a cell of its rack, keeping the cells already held, so that modules
    /// fitted or removed by other orders show where a player would expect them.
    /// </summary>
    public void Follow(Ship s)
    {
        foreach (var (rack, places) in Hulls.PilotHullSlots)
        {
            if (!Cells.TryGetValue(rack, out var cells)) Cells[rack] = cells = new string?[places];
            for (int i = 0; i < cells.Length; i++)
                if (cells[i] != null && !s.Slots.Any(m => m.Key == cells[i] && m.Place == rack)) cells[i] = null;
            foreach (var m in s.Slots.Where(m => m.Place == rack && !cells.Contains(m.Key)))
                if (Array.IndexOf(cells, null) is int free and >= 0) cells[free] = m.Key;
        }
    }
}

public sealed partial class GameWorld
{
    private readonly Dictionary<string, FitState> _fits = new(StringComparer.Ordinal);

    /// <summary>The fitting state of a pilot's ship, in step with its slots; call under the gate.</summary>
    public FitState FitOf(Ship s)
    {
        if (!_fits.TryGetValue(s.Key, out var f)) _fits[s.Key] = f = new FitState();
        f.Follow(s);
        return f;
    }

    /// <summary>Test control: whether a pulled rig goes back to the store.</summary>
    public void SetRigKept(string pid, bool kept)
    {
        lock (Gate) if (ShipOf(pid) is { } s) FitOf(s).RigKept = kept;
    }
}

/// <summary>The ship's figures as the server would count them from its hull, modules, rigs and drones.</summary>
public static class FitFigures
{
    /// <summary>What a module of a catalogue family adds: load kW and one figure.</summary>
    private static readonly Dictionary<string, (double Load, string Key, double Add)> ByFamily = new(StringComparer.Ordinal)
    {
        ["Добыча"] = (12, "добыча", 360),
        ["Лазеры"] = (15, "урон_с", 18),
        ["Пушки"] = (8, "урон_с", 14),
        ["Ракетные установки"] = (6, "урон_с", 22),
        ["Щиты"] = (10, "щит", 48),
        ["Двигатели"] = (2.5, "след", 2),
        ["Броня"] = (0, "броня", 120),
        ["Энергия"] = (0, "накопитель", 40),
        ["Помехи"] = (20, "след", 8),
    };

    public const double FuelKgPerAu = 0.8, DroneKg = 5, DroneBayKg = 50;

    /// <summary>The module names of the ship, with one more when trying it on.</summary>
    public static List<string> Modules(Ship s, string? plus)
    {
        var list = s.Slots.Select(m => m.Name).ToList();
        if (plus != null) list.Add(plus);
        return list;
    }

    /// <summary>The figures under the preview's keys, the warp ones included.</summary>
    public static JsonObject Preview(Ship s, FitState f, string? plus)
    {
        var o = Stats(s, f, plus);
        var (warp, range, capRange, capPer) = Warp(s, o);
        o["варп_ау_с"] = warp;
        o["дальность_ау"] = range;
        o["дальность_борт_ау"] = capRange;
        o["борт_за_ау"] = capPer;
        return o;
    }

    public static JsonObject Stats(Ship s, FitState f, string? plus)
    {
        var h = s.Hull;
        double load = 0, mass = 1_150_000, speed = h.SpeedLimit, turn = Math.Round(3.2 / h.TurnRate, 2);
        var add = new Dictionary<string, double>(StringComparer.Ordinal)
        {
            ["структура"] = 900, ["броня"] = 600, ["щит"] = 0, ["накопитель"] = Math.Round(h.CapMax / 10, 1),
            ["добыча"] = 0, ["урон_с"] = 0, ["след"] = 42, ["оптимал"] = 0,
        };
        var modules = Modules(s, plus);
        foreach (string name in modules)
        {
            var item = Catalogue.Items.FirstOrDefault(i => i.name == name);
            if (item.name == null || !ByFamily.TryGetValue(item.family, out var e)) { load += 5; continue; }
            load += e.Load;
            add[e.Key] += e.Add;
            if (item.family is "Лазеры" or "Пушки") add["оптимал"] = Math.Max(add["оптимал"], item.family == "Лазеры" ? 12 : 18);
            if (item.family == "Броня") { mass += 50_000; turn += 0.35; }
            if (item.family == "Двигатели") mass += 2_500;
        }
        double power = 120;
        var o = new JsonObject
        {
            ["мощность"] = power, ["нагрузка"] = Math.Round(load, 1), ["накопитель"] = add["накопитель"],
            ["структура"] = add["структура"], ["броня"] = add["броня"], ["щит"] = add["щит"],
            ["скорость"] = Math.Round(speed * 1_150_000 / mass, 3), ["разворот"] = Math.Round(turn, 3),
            ["масса"] = mass, ["след"] = add["след"], ["добыча"] = add["добыча"], ["урон_с"] = add["урон_с"],
            ["оптимал"] = add["оптимал"], ["трюм"] = h.CargoKg, ["цена"] = 450_000 + 12_000 * modules.Count + 8_000 * f.Rigs.Count,
        };
        // Only the miner's plant settles at a level of charge; the others run flat or drain.
        if (h == Hulls.Burevestnik) o["стабилен_на"] = power >= load ? 80 : null;
        return o;
    }

    /// <summary>Warp speed, tank range, and the range and draw of a hull that warps on its plant.</summary>
    public static (double Warp, double Range, double CapRange, double CapPer) Warp(Ship s, JsonObject stats)
    {
        double mass = stats["масса"]!.GetValue<double>();
        double warp = Math.Round(3 * 1_150_000 / mass, 3);
        double capPer = Math.Round(s.Hull.CapMax / 90, 2);
        double store = stats["накопитель"]!.GetValue<double>();
        return (warp, Math.Round(150 / FuelKgPerAu, 1), Math.Round(store / capPer, 1), capPer);
    }

    /// <summary>The fitting answer of the ship flown.</summary>
    public static JsonObject Answer(GameWorld w, Ship s, JsonObject look)
    {
        var f = w.FitOf(s);
        var slots = new JsonObject();
        var cells = new JsonObject();
        foreach (var (rack, places) in Hulls.PilotHullSlots)
        {
            slots[rack] = places;
            cells[rack] = new JsonArray(f.Cells[rack].Select(k => (JsonNode?)s.Slots.FirstOrDefault(m => m.Key == k)?.Name).ToArray());
        }
        slots[FitState.SubsystemRack] = f.Subsystems.Count;
        cells[FitState.SubsystemRack] = new JsonArray(f.Subsystems.Where(p => p.Module != "").Select(p => (JsonNode?)p.Module).ToArray());
        var stats = Stats(s, f, null);
        var (warp, range, capRange, capPer) = Warp(s, stats);
        bool tank = s.Hull != Hulls.Sokol;
        bool bay = s.Hull != Hulls.Sokol;
        return new JsonObject
        {
            ["ok"] = true,
            ["hull"] = s.Hull.Name,
            ["class"] = s.Hull.Kind,
            ["look"] = look,
            ["slots"] = slots,
            ["cells"] = cells,
            ["subsystems"] = new JsonObject
            {
                ["slot"] = FitState.SubsystemRack,
                ["places"] = new JsonArray(f.Subsystems.Select(p => (JsonNode)new JsonObject { ["module"] = p.Module, ["label"] = p.Label }).ToArray()),
            },
            ["rig_slots"] = FitState.RigSlots,
            ["rigs"] = new JsonArray(f.Rigs.Select(r => (JsonNode)r).ToArray()),
            ["rig_kept"] = f.RigKept,
            ["drones"] = new JsonArray(s.Drones.Select(d => (JsonNode)d).ToArray()),
            ["stats"] = stats,
            ["warp_au_s"] = warp,
            ["fuel_kg_per_au"] = tank ? FuelKgPerAu : 0,
            ["range_au"] = tank ? range : 0,
            ["cap_range_au"] = capRange,
            ["cap_per_au"] = capPer,
            ["drone_bay_kg"] = bay ? DroneBayKg : 0,
            ["drones_used_kg"] = bay ? DroneKg * s.Drones.Count : 0,
            ["drone_bandwidth"] = bay ? 25 : 0,
            ["calibration"] = new JsonObject { ["used"] = 40 * f.Rigs.Count, ["total"] = 400 },
        };
    }
}

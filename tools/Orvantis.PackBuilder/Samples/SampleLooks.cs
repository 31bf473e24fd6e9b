using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvantis.PackBuilder.Samples;

/// <summary>
/// The sample art of the stand-in server: every pack of the looks index, made by code, and the index itself.
/// Pack keys are plain ASCII file names; index member names are what the snapshot names (hull names, ore
/// names, structure signatures, wreck seeds).
/// </summary>
public static class SampleLooks
{
    public static readonly string[] Platforms = ["StandaloneWindows64", "Android"];

    /// <summary>Bump when the sample art changes: it is every entry's version, so kept caches fetch it again.</summary>
    public const uint Version = 6;

    public const string SharedKey = "looks_shared";
    public const string ModulesKey = "looks_modules";
    public const string DronesKey = "looks_drones";
    public const string BodiesKey = "looks_bodies";

    /// <summary>Signatures ("form|color|color2|lights|lights2") of the sample station and gate.</summary>
    public const string StationSignature = "крепость|сталь|синий|белый|голубой";
    public const string GateSignature = "врата|сталь|тёмный|голубой|белый";

    public static readonly IReadOnlyDictionary<string, string> Hulls = new Dictionary<string, string>
    {
        ["Сокол"] = "hull_sokol", ["Буревестник"] = "hull_burevestnik", ["Бурлак"] = "hull_burlak", ["Кондор"] = "hull_kondor", ["Скат"] = "hull_skat",
    };

    /// <summary>The surface's machines and buildings by hull name: their pack, their lift above the ground, their turret's turn.</summary>
    public static readonly IReadOnlyDictionary<string, (string key, string shape, double alt, double spin)> Machines = new Dictionary<string, (string, string, double, double)>
    {
        ["Вездеход"] = ("machine_rover", "Бурлак", 0.3, 0), ["Краулер"] = ("machine_crawler", "Скат", 0.2, 0),
    };

    public static readonly IReadOnlyDictionary<string, (string key, string shape, double alt, double spin)> Buildings = new Dictionary<string, (string, string, double, double)>
    {
        ["Буровая вышка"] = ("building_rig", "Сокол", 0, 0.9),
    };

    public static readonly IReadOnlyDictionary<string, (string key, Vector3 tone)> Rocks = new Dictionary<string, (string, Vector3)>
    {
        ["Железная руда"] = ("rock_iron", new(0.55f, 0.42f, 0.36f)), ["Медная руда"] = ("rock_copper", new(0.7f, 0.45f, 0.3f)),
        ["Силикатная порода"] = ("rock_silicate", new(0.62f, 0.6f, 0.55f)), ["Кварцевая жила"] = ("rock_quartz", new(0.8f, 0.78f, 0.8f)),
        ["Титановая руда"] = ("rock_titanium", new(0.5f, 0.53f, 0.58f)), ["Водяной лёд"] = ("rock_ice", new(0.7f, 0.85f, 0.95f)),
        ["Кобальтовая руда"] = ("rock_cobalt", new(0.35f, 0.42f, 0.6f)), ["Хондрит"] = ("rock_chondrite", new(0.4f, 0.37f, 0.33f)),
        ["Вольфрамовая руда"] = ("rock_tungsten", new(0.45f, 0.45f, 0.47f)), ["Платиновая россыпь"] = ("rock_platinum", new(0.75f, 0.75f, 0.72f)),
    };

    public static readonly IReadOnlyDictionary<string, (string key, Vector3 a, Vector3 b, bool dark)> Gases = new Dictionary<string, (string, Vector3, Vector3, bool)>
    {
        ["Туманный газ"] = ("gas_haze", new(0.45f, 0.75f, 0.9f), new(0.8f, 0.55f, 0.95f), false),
        ["Сажевый газ"] = ("gas_soot", new(0.25f, 0.22f, 0.2f), new(0.6f, 0.35f, 0.2f), true),
    };

    public static readonly IReadOnlyDictionary<string, string> Structures = new Dictionary<string, string>
    {
        [StationSignature] = "station_fortress", [GateSignature] = "gate_selmar",
    };

    /// <summary>Hangar packs by station style: "free" (the style of stations that have none) and a school's own.</summary>
    public static readonly IReadOnlyDictionary<string, string> Hangars = new Dictionary<string, string>
    {
        ["free"] = "hangar_free", ["Кордонская"] = "hangar_kordon",
    };

    private static readonly Lazy<IReadOnlyDictionary<string, byte[]>> Made = new(MakeAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every pack by key (made once per process).</summary>
    public static IReadOnlyDictionary<string, byte[]> Packs => Made.Value;

    /// <summary>The looks index: sections of pack entries, each with its key and one version per platform folder.</summary>
    public static JsonObject Index()
    {
        JsonObject Entry(string key) => new()
        {
            ["key"] = key,
            ["version"] = new JsonObject { ["Android"] = Version, ["StandaloneWindows64"] = Version },
        };
        JsonObject Section(IEnumerable<(string name, string key)> members)
        {
            var o = new JsonObject();
            foreach (var (name, key) in members) o[name] = Entry(key);
            return o;
        }
        return new JsonObject
        {
            ["shared"] = Entry(SharedKey),
            ["hulls"] = HullSection(Section(Hulls.Select(h => (h.Key, h.Value)))),
            ["structures"] = Section(Structures.Select(s => (s.Key, s.Value))),
            ["wrecks"] = Section(Enumerable.Range(1, 8).Select(i => (i.ToString(), "wreck_" + i))),
            ["rocks"] = Section(Rocks.Select(r => (r.Key, r.Value.key))),
            ["gas"] = Section(Gases.Select(g => (g.Key, g.Value.key))),
            ["modules"] = Entry(ModulesKey),
            ["drones"] = Entry(DronesKey),
            ["bodies"] = Entry(BodiesKey),
            ["hangars"] = Section(Hangars.Select(h => (h.Key, h.Value))),
            ["machines"] = Surface(Machines),
            ["buildings"] = Surface(Buildings),
        };
        JsonObject Surface(IReadOnlyDictionary<string, (string key, string shape, double alt, double spin)> things)
        {
            var o = Section(things.Select(t => (t.Key, t.Value.key)));
            foreach (var (name, t) in things)
            {
                o[name]!["alt"] = t.alt;
                o[name]!["spin"] = t.spin;
            }
            return o;
        }
    }

    /// <summary>Which hulls are big and which hangar style each belongs to: a big and a small one of each style.</summary>
    public static readonly IReadOnlyDictionary<string, (bool big, string style)> HullKinds = new Dictionary<string, (bool, string)>
    {
        ["Сокол"] = (false, "free"), ["Буревестник"] = (false, "Кордонская"), ["Бурлак"] = (true, "free"), ["Кондор"] = (true, "Кордонская"),
        ["Скат"] = (true, "free"),
    };

    private static JsonObject HullSection(JsonObject section)
    {
        foreach (var (name, entry) in section)
            if (HullKinds.TryGetValue(name, out var kind))
            {
                entry!["big"] = kind.big;
                entry["style"] = kind.style;
            }
        return section;
    }

    private static IReadOnlyDictionary<string, byte[]> MakeAll()
    {
        var jobs = new List<(string key, Func<byte[]> make)>
        {
            (SharedKey, () => SharedArt.Build(SharedKey)),
            (ModulesKey, () => GearArt.Modules(ModulesKey)),
            (DronesKey, () => GearArt.Drones(DronesKey)),
            (BodiesKey, () => BodyArt.Build(BodiesKey)),
            (Structures[StationSignature], () => StationArt.Station(Structures[StationSignature], StationSignature)),
            (Structures[GateSignature], () => StationArt.Gate(Structures[GateSignature], GateSignature)),
        };
        foreach (var (name, key) in Hulls) jobs.Add((key, () => HullArt.Build(key, name)));
        // Machines and buildings are built as hulls are; the rig keeps the turret its shape carries.
        foreach (var (_, t) in Machines.Concat(Buildings)) jobs.Add((t.key, () => HullArt.Build(t.key, t.shape)));
        foreach (var (style, key) in Hangars) jobs.Add((key, () => HangarArt.Build(key, style, style == "free" ? HangarArt.Free : HangarArt.Kordon)));
        int seed = 1;
        foreach (var (_, (key, tone)) in Rocks)
        {
            int s = seed++;
            jobs.Add((key, () => RockArt.Rock(key, s, tone)));
        }
        foreach (var (_, (key, a, b, dark)) in Gases) jobs.Add((key, () => RockArt.Gas(key, key.Length, a, b, dark)));
        for (int i = 1; i <= 8; i++)
        {
            int n = i;
            jobs.Add(("wreck_" + n, () => WreckArt.Build("wreck_" + n, n)));
        }
        var packs = new System.Collections.Concurrent.ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
        Parallel.ForEach(jobs, j => packs[j.key] = j.make());
        return packs;
    }
}

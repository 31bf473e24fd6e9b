using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>A kind of scanning probe: its strength and the radii (AU) its formation can take.</summary>
public sealed record ProbeKind(string Name, bool Combat, int Strength, double[] Radii);

/// <summary>One hidden signature of the sample system, and how well the pilot's probes have found it.</summary>
public sealed class Signature
{
    public required string Id { get; init; }
    public required string Group { get; init; }
    public required string Kind { get; init; }
    public required string Name { get; init; }
    public double X { get; init; }
    public double Y { get; init; }
    /// <summary>The entrance point reached by a turbo flight, for what a warp cannot reach.</summary>
    public string? Point { get; init; }
    public double Signal { get; set; }
    public bool Ignored { get; set; }
    public bool Ready => Signal >= 1;
}

/// <summary>A pilot's probe scanner: probes in the hold and out, the analysis under way and the signatures seen.</summary>
public sealed class ScanState
{
    public bool Launcher { get; set; } = true;
    public Dictionary<string, int> Hold { get; } = new(StringComparer.Ordinal);
    public ProbeKind? Out { get; set; }
    public int OutCount { get; set; }
    public string Formation { get; set; } = "";
    public double Radius { get; set; }
    public double LiveUntil { get; set; }
    /// <summary>When the analysis under way ends; 0 without one.</summary>
    public double ScanUntil { get; set; }
    /// <summary>How long an analysis takes; tests make it short.</summary>
    public double AnalyzeS { get; set; } = 10;
    public List<Signature> Signatures { get; } = new();
}

/// <summary>
/// The probe scanner of the sample world. The fitted ship counts as carrying a probe launcher
/// (a test control takes it away); the hold carries two kinds of probes. An analysis takes ten
/// seconds and raises every signature's signal by the formation's gain, less with fewer than four
/// probes, which never bring one to 100 %.
/// </summary>
public sealed partial class GameWorld
{
    public static readonly ProbeKind[] ProbeKinds =
    [
        new("Разведочный зонд", false, 40, [0.25, 0.5, 1, 2, 4, 8, 16, 32]),
        new("Боевой зонд", true, 60, [0.5, 1, 2, 4, 8]),
    ];

    public const int ProbesMax = 8;
    public const double LaunchRadius = 8, ProbesLiveS = 3600;
    public static readonly string[] Formations = ["точечная", "широкая"];

    private readonly Dictionary<string, ScanState> _scans = new(StringComparer.Ordinal);

    public ScanState ScanOf(string pid)
    {
        if (_scans.TryGetValue(pid, out var s)) return s;
        s = new ScanState();
        s.Hold[ProbeKinds[0].Name] = 8;
        s.Hold[ProbeKinds[1].Name] = 4;
        var st = PlaceNamed(SampleSystem.StationName) ?? Places[0];
        s.Signatures.Add(new Signature { Id = "ЛУН-240", Group = "аномалия", Kind = "боевая аномалия", Name = "Гнездо налётчиков", X = st.X - 2600, Y = st.Y + 4100, Signal = 1 });
        s.Signatures.Add(new Signature { Id = "КРС-118", Group = "сигнатура", Kind = "реликт", Name = "Обломки древней станции", X = st.X + 9000, Y = st.Y - 6000, Signal = 0.125 });
        s.Signatures.Add(new Signature { Id = "ВЕР-553", Group = "сигнатура", Kind = "рудная жила", Name = "Жила тёмного кварца", X = st.X - 7000, Y = st.Y - 3500, Signal = 0.375 });
        var ice = PlaceNamed("Ардена — Ледяная гряда");
        s.Signatures.Add(new Signature { Id = "ДОЛ-907", Group = "сигнатура", Kind = "ледовая жила", Name = "Голубой лёд гряды", X = ice?.X ?? 0, Y = ice?.Y ?? 0, Point = ice?.Name, Signal = 0.8 });
        s.Signatures.Add(new Signature { Id = "ПЕЛ-031", Group = "корабль", Kind = "корабль", Name = "Неизвестный транспорт", X = st.X + 15000, Y = st.Y + 12000, Signal = 0.2 });
        return _scans[pid] = s;
    }

    /// <summary>Test control: the pilot's scanner starts over (probes home, signatures unfound).</summary>
    public void ScanReset(string pid)
    {
        lock (Gate) _scans.Remove(pid);
    }

    /// <summary>Brings the pilot's scanner up to now: an analysis ended raises the signals, spent probes are gone.</summary>
    public void ScanCatchUp(ScanState s)
    {
        if (s.ScanUntil > 0 && Now >= s.ScanUntil)
        {
            s.ScanUntil = 0;
            if (s.Out is not null)
            {
                double gain = (s.Formation == "точечная" ? 0.35 : 0.2) * s.OutCount / ProbesMax;
                double most = s.OutCount < 4 ? 0.95 : 1;
                foreach (var g in s.Signatures.Where(g => !g.Ready && !g.Ignored))
                    g.Signal = Math.Min(most, Math.Round(g.Signal + gain, 3));
            }
        }
        if (s.Out is not null && Now >= s.LiveUntil)
        {
            s.Out = null;
            s.OutCount = 0;
            s.ScanUntil = 0;
        }
    }

    /// <summary>The scan answer as the pilot sees it.</summary>
    public JsonObject ScanAnswer(string pid)
    {
        var s = ScanOf(pid);
        ScanCatchUp(s);
        var me = ShipOf(pid);
        var hold = new JsonArray();
        foreach (var k in ProbeKinds)
            if (s.Hold.TryGetValue(k.Name, out int n) && n > 0)
                hold.Add(new JsonObject { ["name"] = k.Name, ["count"] = n, ["strength"] = k.Strength, ["radii"] = Radii(k) });
        var a = new JsonObject
        {
            ["probes_in_hold"] = hold,
            ["probe"] = ProbeKinds[0].Name,
            ["probes_max"] = ProbesMax,
            ["body"] = null,
            ["unit"] = "АУ",
            ["launcher"] = s.Launcher,
            ["launch_radius"] = LaunchRadius,
            ["results"] = new JsonArray(s.Signatures.Select(g => (JsonNode)Result(g, me)).ToArray()),
        };
        if (s.Out is { } kind)
        {
            var probes = new JsonObject
            {
                ["боевые"] = kind.Combat,
                ["сколько"] = s.OutCount,
                ["осталось_с"] = Math.Max(0, Math.Round(s.LiveUntil - Now)),
                ["формация"] = s.Formation,
                ["radius"] = s.Radius,
                ["radii"] = Radii(kind),
            };
            if (s.ScanUntil > 0) probes["скан"] = new JsonObject { ["осталось_с"] = Math.Round(s.ScanUntil - Now, 1) };
            a["probes"] = probes;
            a["strength"] = kind.Strength * s.OutCount / 4;
        }
        return a;
    }

    private static JsonArray Radii(ProbeKind k) => new(k.Radii.Select(r => (JsonNode)r).ToArray());

    private static JsonObject Result(Signature g, Ship? me)
    {
        bool seen = g.Signal >= 0.25;
        return new JsonObject
        {
            ["ид"] = g.Id,
            ["сигнал"] = g.Signal,
            ["группа"] = g.Group,
            ["вид"] = seen ? g.Kind : null,
            ["label"] = g.Id,
            ["имя"] = g.Ready ? g.Name : null,
            ["дальность_км"] = seen && me is not null ? Math.Round(Km(me.X, me.Y, g.X, g.Y)) : null,
            ["игнор"] = g.Ignored,
            ["готов"] = g.Ready,
            ["точка"] = g.Point,
            ["оценка"] = seen ? new JsonArray(Math.Round(g.X), Math.Round(g.Y)) : null,
        };
    }
}

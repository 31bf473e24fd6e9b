using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>One cell of a hacking field; a node has a kind, an integrity and a strength.</summary>
public sealed class HackCell
{
    public int Q, R;
    public string State = "closed";
    public string? Kind;
    public double Integrity, Strength;
    public string? Item;
    public string Key => Q + ":" + R;
}

/// <summary>A hacking game on the lock of one container: a small fixed field, a belt of three slots.</summary>
public sealed class HackGame
{
    public string Key = "", Name = "";
    public int Radius = 2;
    public List<HackCell> Cells = new();
    public string?[] Belt = new string?[3];
    public int Attempts = 3;
    public double Integrity = 100, Strength = 20, Shield = 10;
    public List<(string What, int Turns)> Effects = new();
    public List<string> Log = new();
    public string? Result;
}

/// <summary>
/// The hacking game: an analyser switched on at a locked container starts it, and each move is
/// judged here. Nodes strike back at the virus; a dead virus costs an attempt, the last one ends
/// the game, and the core at zero opens the lock.
/// </summary>
public sealed partial class GameWorld
{
    public const string Analyser = "анализатор";
    public const double VirusIntegrity = 100;

    /// <summary>Items that wait for a target cell; the others act at once.</summary>
    public static readonly string[] AimedItems = ["kernel_rot", "secondary_vector"];

    private readonly Dictionary<string, HackGame> _hacks = new(StringComparer.Ordinal);

    private static readonly Dictionary<string, string> HackNames = new(StringComparer.Ordinal)
    {
        ["firewall"] = "стена", ["antivirus"] = "антивирус", ["restoration"] = "восстановитель",
        ["suppressor"] = "подавитель", ["core"] = "ядро", ["utility"] = "утилита", ["cache"] = "тайник",
        ["kernel_rot"] = "гниль ядра", ["secondary_vector"] = "второй вектор", ["self_repair"] = "самопочинка",
        ["warm_up"] = "разгон вируса",
    };

    public HackGame? HackOf(string pid) => _hacks.GetValueOrDefault(pid);

    /// <summary>A test control: fits the pilot's ship with an analyser ("с4", an active slot).</summary>
    public void FitAnalyser(string pid)
    {
        lock (Gate)
        {
            var me = Ships.First(s => s.Key == pid);
            if (me.Slots.Any(m => m.Family == Analyser)) return;
            me.Slots.Add(new Slot("с4", "активные", "Анализатор данных I", Analyser, 5, 8, ""));
        }
    }

    /// <summary>A test control: begins a game on the lock of a container, whatever the pilot's fit.</summary>
    public void StartHack(string pid, int wreck = 0)
    {
        lock (Gate) BeginHack(pid, "обломки" + wreck);
    }

    private void BeginHack(string pid, string key)
    {
        var g = new HackGame { Key = key, Name = NameOf(key) };
        for (int q = -g.Radius; q <= g.Radius; q++)
        for (int r = Math.Max(-g.Radius, -q - g.Radius); r <= Math.Min(g.Radius, -q + g.Radius); r++)
            g.Cells.Add(new HackCell { Q = q, R = r });
        void Node(int q, int r, string kind, double integrity = 0, double strength = 0, string? item = null)
        {
            var c = Cell(g, q, r)!;
            (c.Kind, c.Integrity, c.Strength, c.Item) = (kind, integrity, strength, item);
        }
        Node(1, -2, "core", 50, 10);
        Node(1, -1, "firewall", 30, 8);
        Node(-1, -1, "suppressor", 20, 6);
        Node(-2, 1, "antivirus", 90, 40);
        Node(0, 2, "restoration", 20, 5);
        Node(1, 1, "utility", item: "self_repair");
        Node(-2, 2, "utility", item: "secondary_vector");
        Node(2, 0, "cache");
        Reveal(g, Cell(g, 0, 0)!);
        g.Belt[0] = "kernel_rot";
        g.Belt[1] = "self_repair";
        g.Effects.Add(("warm_up", 2));
        g.Log.Add("вскрытие начато: " + g.Name);
        g.Log.Add("вирус запущен");
        _hacks[pid] = g;
    }

    /// <summary>Starts a game when an analyser comes on at a locked container.</summary>
    public void HackOnModule(Ship me, IEnumerable<Slot> switchedOn)
    {
        if (!switchedOn.Any(m => m.Family == Analyser) || _hacks.ContainsKey(me.Key)) return;
        if (Indexed(me.Target, "обломки", Wrecks.Count) is null || me.Locks.GetValueOrDefault(me.Target) < 1) return;
        BeginHack(me.Key, me.Target);
    }

    private static HackCell? Cell(HackGame g, int q, int r) => g.Cells.FirstOrDefault(c => c.Q == q && c.R == r);

    private static IEnumerable<HackCell> Around(HackGame g, HackCell c)
    {
        foreach (var (dq, dr) in new[] { (1, 0), (1, -1), (0, -1), (-1, 0), (-1, 1), (0, 1) })
            if (Cell(g, c.Q + dq, c.R + dr) is { } n) yield return n;
    }

    private static bool Alive(HackCell c) =>
        c.State == "open" && c.Kind is "firewall" or "antivirus" or "restoration" or "suppressor" or "core" && c.Integrity > 0;

    // An open cell shows the closed ones next to it as reachable.
    private static void Reveal(HackGame g, HackCell c)
    {
        c.State = "open";
        foreach (var n in Around(g, c))
            if (n.State == "closed") n.State = "can";
    }

    /// <summary>Plays one move; the reason of a refusal, or null.</summary>
    public string? HackMove(Ship me, string action, string? key, int? slot)
    {
        if (!_hacks.TryGetValue(me.Key, out var g)) return "вскрытия нет";
        if (action == "close") { _hacks.Remove(me.Key); return null; }
        if (g.Result != null) return "игра окончена — закройте окно";
        var cell = key == null ? null : g.Cells.FirstOrDefault(c => c.Key == key);
        string? why = action switch
        {
            "open" => Open(g, cell),
            "take" => Take(g, cell),
            "hit" => cell != null && Alive(cell) ? Strike(g, cell, g.Strength) : "бить здесь некого",
            "use" => Use(g, cell, slot),
            _ => "нет такого хода",
        };
        if (why != null) return why;
        for (int i = g.Effects.Count - 1; i >= 0; i--)
        {
            var (what, turns) = g.Effects[i];
            if (turns <= 1) g.Effects.RemoveAt(i); else g.Effects[i] = (what, turns - 1);
        }
        return null;
    }

    private static string? Open(HackGame g, HackCell? c)
    {
        if (c == null) return "нет такой ячейки";
        if (c.State == "can") { Reveal(g, c); g.Log.Add("ячейка открыта"); return null; }
        if (c.State == "open" && c.Kind == "cache")
        {
            c.Kind = null;
            foreach (var n in Around(g, c))
                if (n.State == "closed") n.State = "can";
            g.Log.Add("тайник вскрыт: соседние ячейки доступны");
            return null;
        }
        return c.State == "open" ? "ячейка уже открыта" : "до этой ячейки не добраться";
    }

    private static string? Take(HackGame g, HackCell? c)
    {
        if (c is not { State: "open", Kind: "utility" }) return "здесь нечего взять";
        int free = Array.IndexOf(g.Belt, null);
        if (free < 0) return "пояс полон";
        g.Belt[free] = c.Item;
        c.Kind = null;
        g.Log.Add("утилита на поясе: " + HackNames.GetValueOrDefault(c.Item ?? "", c.Item ?? ""));
        return null;
    }

    private static string? Use(HackGame g, HackCell? c, int? slot)
    {
        if (slot is not int i || i < 0 || i >= g.Belt.Length || g.Belt[i] is not { } item) return "слот пуст";
        bool aimed = AimedItems.Contains(item);
        if (aimed && (c == null || !Alive(c))) return "укажите живой узел";
        g.Belt[i] = null;
        g.Log.Add("в ход пошла " + HackNames[item]);
        switch (item)
        {
            case "kernel_rot":
                return Strike(g, c!, Math.Ceiling(c!.Integrity / 2), answered: false);
            case "secondary_vector":
                g.Effects.Add(("secondary_vector", 3));
                return Strike(g, c!, 15, answered: false);
            default:
                g.Integrity = Math.Min(VirusIntegrity, g.Integrity + 30);
                return null;
        }
    }

    // A node that survives a blow strikes back, unless the blow came from the belt.
    private static string? Strike(HackGame g, HackCell c, double blow, bool answered = true)
    {
        c.Integrity = Math.Max(0, c.Integrity - blow);
        if (c.Integrity <= 0)
        {
            g.Log.Add("узел разрушен: " + HackNames[c.Kind!]);
            if (c.Kind == "core") { g.Result = "hacked"; g.Log.Add("замок снят"); }
            foreach (var n in Around(g, c))
                if (n.State == "closed") n.State = "can";
            return null;
        }
        g.Log.Add($"удар по узлу «{HackNames[c.Kind!]}»: осталось {c.Integrity:0}");
        if (!answered) return null;
        g.Integrity -= Math.Max(0, c.Strength - g.Shield / 2);
        if (g.Integrity > 0) return null;
        g.Attempts--;
        g.Log.Add("вирус погиб");
        if (g.Attempts <= 0) g.Result = "failed";
        else g.Integrity = VirusIntegrity;
        return null;
    }

    /// <summary>The pilot's game as the snapshot shows it, or null without one.</summary>
    public JsonObject? HackJson(string pid)
    {
        if (!_hacks.TryGetValue(pid, out var g)) return null;
        var cells = new JsonArray();
        foreach (var c in g.Cells)
        {
            var o = new JsonObject { ["q"] = c.Q, ["r"] = c.R, ["state"] = c.State, ["key"] = c.Key };
            // What a cell holds stays hidden until it is open.
            if (c.State == "open" && c.Kind != null)
            {
                o["kind"] = c.Kind;
                if (c.Kind is not ("utility" or "cache"))
                {
                    o["integrity"] = c.Integrity;
                    o["strength"] = c.Strength;
                }
            }
            else if (c.State == "open") o["number"] = Around(g, c).Count(n => n.Kind != null && n.State != "open");
            cells.Add(o);
        }
        return new JsonObject
        {
            ["name"] = g.Name,
            ["key"] = g.Key,
            ["radius"] = g.Radius,
            ["cells"] = cells,
            ["belt"] = new JsonArray(g.Belt.Select(b => (JsonNode?)b).ToArray()),
            ["belt_slots"] = g.Belt.Length,
            ["attempts"] = g.Attempts,
            ["effects"] = new JsonArray(g.Effects.Select(e => (JsonNode)new JsonObject { ["what"] = e.What, ["turns"] = e.Turns }).ToArray()),
            ["log"] = new JsonArray(g.Log.Select(l => (JsonNode)l).ToArray()),
            ["result"] = g.Result,
            ["virus"] = new JsonObject { ["integrity"] = g.Integrity, ["strength"] = g.Strength, ["shield"] = g.Shield },
            ["names"] = new JsonObject(HackNames.Select(n => KeyValuePair.Create(n.Key, (JsonNode?)n.Value))),
        };
    }
}

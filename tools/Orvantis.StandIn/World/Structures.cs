using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>A pilot's field structure, unfolded from a bale on a surface or in space.</summary>
public sealed class Structure
{
    public required string Id { get; init; }
    public required string Kind { get; init; }
    public required string Owner { get; init; }
    /// <summary>The planet or moon it stands on; "" in space.</summary>
    public string Body { get; init; } = "";
    public string Point { get; init; } = "";
    /// <summary>Server clock (Unix seconds) at which it has unfolded.</summary>
    public double ReadyAt { get; init; }
    public Dictionary<string, double> Hangar { get; } = new(StringComparer.Ordinal);
    public bool Store { get; init; }
    /// <summary>Null where power does not matter (nothing of it is said).</summary>
    public bool? Powered { get; init; }
    public bool Refit { get; init; }
    public double X { get; init; }
    public double Y { get; init; }
    public bool InSpace => Body == "";
}

/// <summary>
/// Field structures: which bale unfolds into which kind and how long it takes, and each pilot's
/// structures, seeded at the first look with one of every state a player meets.
/// </summary>
public sealed partial class GameWorld
{
    public const string BuildNoBale = "тюка нет в трюме", BuildUnfolding = "ещё раскладывается",
        BuildHoldShort = "в трюме столько нет", BuildNoSlot = "нет свободного слота", BuildNone = "постройки нет";

    /// <summary>Kind, the bale it unfolds from, unfolding minutes, whether it has a store and refits ships.</summary>
    public static readonly (string Kind, string Bale, double Minutes, bool Store, bool Refit)[] StructureKinds =
    [
        ("буровая вышка", Catalogue.KIT, 0.5, false, false),
        ("склад-ангар", Catalogue.STORE_BALE, 12, true, false),
        ("ремонтный док", Catalogue.DOCK_BALE, 20, true, true),
    ];

    /// <summary>The planet of the sample structures (the one the station's lift goes down to).</summary>
    public const string StructureBody = "Ардена II";

    private readonly Dictionary<string, List<Structure>> _structures = new(StringComparer.Ordinal);
    private int _structureSeq;

    private string NewStructureId() => "п" + ++_structureSeq;

    /// <summary>
    /// A pilot's structures; a new pilot has one still unfolding on the planet, an unpowered hangar
    /// there, and a refitting dock in space near the station. Call under the gate.
    /// </summary>
    public List<Structure> StructuresOf(string pid)
    {
        if (_structures.TryGetValue(pid, out var list)) return list;
        _structures[pid] = list = new();
        var home = Places.First(p => p.Category == "станция");
        list.Add(new Structure { Id = NewStructureId(), Kind = "буровая вышка", Owner = pid, Body = StructureBody, Point = "Рудное поле", ReadyAt = Now + 40 * 60, X = 14, Y = 9 });
        var hangar = new Structure { Id = NewStructureId(), Kind = "склад-ангар", Owner = pid, Body = StructureBody, Point = "база: " + StructureBody, ReadyAt = Now - 3600, Store = true, Powered = false, X = -8, Y = 6 };
        hangar.Hangar["Железная руда"] = 340;
        hangar.Hangar["Силовой блок"] = 2;
        list.Add(hangar);
        var dock = new Structure { Id = NewStructureId(), Kind = "ремонтный док", Owner = pid, Point = SampleSystem.StationName, ReadyAt = Now - 7200, Store = true, Powered = true, Refit = true, X = home.X - 14, Y = home.Y - 9 };
        dock.Hangar["Малая форсажная камера"] = 1;
        dock.Hangar["Железо"] = 120.5;
        list.Add(dock);
        return list;
    }

    /// <summary>Every seeded pilot's structures standing in space, for the scene; call under the gate.</summary>
    public IEnumerable<Structure> StructuresInSpace() => _structures.Values.SelectMany(l => l).Where(s => s.InSpace);

    /// <summary>The answer of <c>build/kinds</c>: each kind with the bales of it in the hold.</summary>
    public JsonObject BuildKindsOf(Ship me)
    {
        var h = HoldingsOf(me);
        var kinds = new JsonArray();
        foreach (var k in StructureKinds)
            kinds.Add(new JsonObject { ["тип"] = k.Kind, ["bales"] = h.Cargo.GetValueOrDefault(k.Bale), ["минут"] = k.Minutes });
        return new JsonObject { ["kinds"] = kinds };
    }

    /// <summary>The answer of <c>build/mine</c>.</summary>
    public JsonObject BuildMineOf(string pid)
    {
        var items = new JsonArray();
        foreach (var s in StructuresOf(pid))
        {
            var hangar = new JsonObject();
            foreach (var (what, amount) in s.Hangar) hangar[what] = amount;
            var o = new JsonObject
            {
                ["ид"] = s.Id, ["тип"] = s.Kind, ["тело"] = s.Body, ["точка"] = s.Point,
                ["готово_в"] = Math.Round(s.ReadyAt), ["ангар"] = hangar, ["склад"] = s.Store, ["refit"] = s.Refit,
            };
            if (s.Powered is bool p) o["запитано"] = p;
            items.Add(o);
        }
        return new JsonObject { ["items"] = items };
    }

    /// <summary>
    /// Unfolds a structure of a kind from a bale in the hold: on the pilot's surface at the given spot,
    /// in space beside the ship. Answers the structure, or the refusal. Call under the gate.
    /// </summary>
    public (Structure? Made, string? Why) BuildUnfold(Ship me, string kind, double? x, double? y)
    {
        var k = Array.Find(StructureKinds, s => s.Kind == kind);
        if (k.Kind is null) return (null, $"«{kind}» не развернуть");
        var h = HoldingsOf(me);
        if (h.Cargo.GetValueOrDefault(k.Bale) < 1) return (null, BuildNoBale);
        var stay = StayOf(me);
        var made = new Structure
        {
            Id = NewStructureId(), Kind = kind, Owner = me.Key, Body = stay?.Body ?? "",
            Point = stay is null ? ScenePoint : "база: " + stay.Body, ReadyAt = Now + k.Minutes * 60,
            Store = k.Store, Refit = k.Refit,
            X = stay is null ? me.X + 1.5 : x ?? stay.X, Y = stay is null ? me.Y + 1 : y ?? stay.Y,
        };
        TakeBale(h, k.Bale);
        StructuresOf(me.Key).Add(made);
        return (made, null);
    }

    private static void TakeBale(Holdings h, string bale)
    {
        h.Cargo[bale] -= 1;
        if (h.Cargo[bale] <= 1e-9) h.Cargo.Remove(bale);
    }

    /// <summary>Takes an unfolded structure down; the caller puts its bale and its hangar into the hold. Answers the bale.</summary>
    public (Structure? Packed, string? Bale, string? Why) BuildPack(Ship me, string id)
    {
        var (s, why) = BuildReady(me, id);
        if (s is null) return (null, null, why);
        StructuresOf(me.Key).Remove(s);
        return (s, Array.Find(StructureKinds, k => k.Kind == s.Kind).Bale, null);
    }

    /// <summary>An unfolded own structure by id, or the refusal.</summary>
    public (Structure? Found, string? Why) BuildReady(Ship me, string id)
    {
        var s = StructuresOf(me.Key).Find(x => x.Id == id);
        if (s is null) return (null, BuildNone);
        if (Now < s.ReadyAt) return (null, BuildUnfolding);
        return (s, null);
    }

    /// <summary>The unfolded own dock in space that can refit the ship, if there is one.</summary>
    public Structure? RefitDockOf(Ship me) =>
        StructuresOf(me.Key).FirstOrDefault(s => s.InSpace && s.Refit && Now >= s.ReadyAt);
}

using System.Globalization;
using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>
/// The sample station's refinery: ore in the pilot's hangar there refined in whole portions for a
/// fee, and three fusions, each run as a job in a free workshop cell.
/// </summary>
public static class Refinery
{
    public const double YieldShare = 0.82, BatchKg = 100, FeeShare = 0.05;
    /// <summary>The catalogue's price of a kilogram of ore, on which the fee is taken.</summary>
    public const double OreValue = 15;
    public const string Partial = "неполная порция", NoCell = "нет свободной ячейки", Lacking = "не хватает материалов",
        NotRefinable = "это здесь не перерабатывают", NoFusion = "такого слияния нет", Undocked = "переработка идёт на станции";

    /// <summary>Ore → (portion kg, product → kg of product per kg of ore).</summary>
    public static readonly IReadOnlyDictionary<string, (double Portion, (string What, double Share)[] Out)> Ores =
        new Dictionary<string, (double, (string, double)[])>(StringComparer.Ordinal)
        {
            ["Железная руда"] = (100, [("Железо", 0.125)]),
            ["Медная руда"] = (100, [("Медь", 0.3), ("Кварцевое стекло", 0.045)]),
            ["Кобальтовая руда"] = (200, [("Кобальт", 0.25)]),
        };

    public sealed record Fusion(string What, (string What, double Kg)[] In, (string What, double Kg)[] Out, double Hours, string? Why = null);

    public static readonly IReadOnlyList<Fusion> Fusions =
    [
        new("Сверхпроводник", [("Медь", 20), ("Кремний", 5)], [("Сверхпроводник", 2)], 0.5),
        new("Силовой блок", [("Железо", 30), ("Медь", 10)], [("Силовой блок", 1)], 1.5),
        new("Платина", [("Кобальт", 40), ("Вольфрам", 10)], [("Платина", 3)], 3, "нужен допуск школы"),
    ];

    /// <summary>What a new pilot's hangar at the station holds for the refinery: ore brought in, and some metal.</summary>
    public static void Seed(Dictionary<string, double> store)
    {
        store["Железная руда"] = store.GetValueOrDefault("Железная руда") + 250;
        store["Медная руда"] = store.GetValueOrDefault("Медная руда") + 430;
        store["Медь"] = store.GetValueOrDefault("Медь") + 60;
        store["Кремний"] = store.GetValueOrDefault("Кремний") + 12;
    }

    private static JsonObject Obj(IEnumerable<(string What, double Kg)> parts)
    {
        var o = new JsonObject();
        foreach (var (what, kg) in parts) o[what] = kg;
        return o;
    }

    private static bool Enough(Dictionary<string, double> store, Fusion f, double portions) =>
        f.In.All(i => store.GetValueOrDefault(i.What) + 1e-9 >= i.Kg * portions);

    public static JsonObject Answer(Dictionary<string, double> store)
    {
        var items = new JsonArray();
        foreach (var (ore, (portion, outs)) in Ores)
        {
            double have = store.GetValueOrDefault(ore);
            if (have <= 0) continue;
            items.Add(new JsonObject
            {
                ["что"] = ore, ["порция_кг"] = portion, ["порций"] = Math.Floor(have / portion + 1e-9), ["есть"] = have,
                ["выход"] = Obj(outs.Select(o => (o.What, o.Share))),
            });
        }
        var fusions = new JsonArray();
        foreach (var f in Fusions)
        {
            var o = new JsonObject { ["что"] = f.What, ["вход"] = Obj(f.In), ["выход"] = Obj(f.Out), ["часы"] = f.Hours, ["хватает"] = Enough(store, f, 1) };
            if (f.Why is not null) o["why"] = f.Why;
            fusions.Add(o);
        }
        var held = new JsonObject();
        foreach (var (what, amount) in store) held[what] = amount;
        return new JsonObject
        {
            ["ok"] = true, ["yield_share"] = YieldShare, ["batch_kg"] = BatchKg, ["fee_share"] = FeeShare,
            ["items"] = items, ["store"] = held, ["fusions"] = fusions,
        };
    }

    /// <summary>What the store could become: each ore held refined, each fusion whose materials are at hand.</summary>
    public static JsonObject Can(Dictionary<string, double> store)
    {
        var items = new JsonArray();
        foreach (var (ore, (portion, outs)) in Ores)
            if (store.GetValueOrDefault(ore) >= portion)
                foreach (var (what, share) in outs)
                    items.Add(new JsonObject { ["что"] = what, ["путь"] = "переработка", ["надо"] = Obj([(ore, portion)]), ["выйдет"] = Obj([(what, portion * share)]) });
        foreach (var f in Fusions)
            if (f.Why is null && Enough(store, f, 1))
                items.Add(new JsonObject { ["что"] = f.What, ["путь"] = "слияние", ["надо"] = Obj(f.In), ["выйдет"] = Obj(f.Out) });
        return new JsonObject { ["ok"] = true, ["items"] = items };
    }

    /// <summary>Refines whole portions into the store; the fee comes out of the purse. The products and fee, or why not.</summary>
    public static (string? why, JsonObject? produced, double fee) Refine(Dictionary<string, double> store, Purse purse, string? what, double kg)
    {
        if (what is null || !Ores.TryGetValue(what, out var ore)) return (NotRefinable, null, 0);
        double portions = kg / ore.Portion;
        if (kg <= 0 || Math.Abs(portions - Math.Round(portions)) > 1e-9) return (Partial, null, 0);
        if (store.GetValueOrDefault(what) + 1e-9 < kg) return ("на складе нет столько: " + what, null, 0);
        double fee = Math.Round(kg * OreValue * FeeShare, 2);
        if (purse.Kvd < fee) return ("мало кредитов", null, 0);
        if ((store[what] -= kg) <= 1e-9) store.Remove(what);
        purse.Kvd -= fee;
        var produced = new JsonObject();
        foreach (var (product, share) in ore.Out)
        {
            double got = Math.Round(kg * share, 3);
            store[product] = store.GetValueOrDefault(product) + got;
            produced[product] = got;
        }
        return (null, produced, fee);
    }

    /// <summary>Takes a fusion's materials for the portions and puts the job into the first free cell: (cell, seconds) or why not.</summary>
    public static (string? why, int cell, double seconds) Fuse(Dictionary<string, double> store, Workshop shop, string? what, double portions,
        string pid, string name, double now)
    {
        var f = Fusions.FirstOrDefault(x => x.What == what);
        if (f is null) return (NoFusion, 0, 0);
        if (f.Why is not null) return (f.Why, 0, 0);
        portions = Math.Max(1, Math.Floor(portions));
        if (!Enough(store, f, portions)) return (Lacking, 0, 0);
        int cell = Enumerable.Range(1, Workshop.Cells).FirstOrDefault(n => !shop.Jobs.ContainsKey(n));
        if (cell == 0) return (NoCell, 0, 0);
        foreach (var (m, kg) in f.In)
            if ((store[m] -= kg * portions) <= 1e-9) store.Remove(m);
        double hours = f.Hours * portions;
        shop.Jobs[cell] = new CraftJob
        {
            Recipe = f.What, Kind = "fusion", Owner = pid, Who = name, Need = hours, Began = now,
            Gives = f.Out.Select(o => (o.What, o.Kg * portions)).ToArray(),
        };
        return (null, cell, hours * 3600);
    }

    public static string Money(double v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}

public sealed partial class GameWorld
{
    private readonly HashSet<string> _refinerySeeded = new(StringComparer.Ordinal);

    /// <summary>The pilot's hangar at the sample station, with the refinery's sample ore the first time; call under the gate.</summary>
    public Dictionary<string, double> RefineryStore(Ship me)
    {
        var store = HoldingsOf(me).StoreAt(SampleSystem.StationName);
        if (_refinerySeeded.Add(me.Key)) Refinery.Seed(store);
        return store;
    }
}

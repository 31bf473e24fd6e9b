using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>
/// GET api/book/system?name=: every point of a galaxy system one can fly to, as the book's cards show
/// them. The sample system's come from its places, the far side's from its info card's few; every other
/// system of the galaxy gets a star, its planets and a gate per lane, the same every run.
/// </summary>
public static class BookSystems
{
    public const string NoSystem = "нет такой системы";
    private static readonly string[] Numerals = ["I", "II", "III", "IV", "V"];
    private static readonly string[] Kinds = ["каменистая планета", "газовый гигант", "ледяная планета", "пустынная планета"];

    public static JsonObject Answer(GameWorld world, string name)
    {
        if (Galaxy.Systems[name] is not JsonObject sys) return new JsonObject { ["ok"] = false, ["why"] = NoSystem };
        var (places, rocks) = PlaceCards.Read(world, name) ?? (Made(name, sys), []);
        var points = new JsonArray();
        foreach (var p in places.Where(p => p.Category != "полигон"))
            points.Add(Point(name, p, rocks));
        return new JsonObject
        {
            ["ok"] = true, ["name"] = name, ["zone"] = sys["zone"]?.DeepClone(), ["points"] = points,
        };
    }

    private static JsonObject Point(string system, Place p, List<(string ore, double kg)> rocks)
    {
        bool belt = p.Category == "пояс";
        var ores = belt ? rocks.Select(r => r.ore).Distinct().Order(StringComparer.Ordinal).ToList() : [];
        var o = new JsonObject
        {
            ["name"] = p.Name, ["category"] = p.Category, ["label"] = p.Label,
            ["km_from_star"] = Math.Round(Math.Sqrt(p.X * p.X + p.Y * p.Y)),
            ["leads_to"] = p.To,
            ["rock_count"] = belt ? rocks.Count : null,
            ["total_kg"] = belt ? Math.Round(rocks.Sum(r => r.kg), 2) : 0,
            ["cells"] = p.Category switch { "планета" => 6, "луна" => 2, _ => 0 },
            ["ore"] = belt ? ores.FirstOrDefault() ?? "" : "",
            ["ores"] = Making.Texts(ores),
        };
        if (p.Category == "звезда" && Galaxy.StarTone(system) is { } tone) o["look"] = new JsonObject { ["tone"] = tone };
        return o;
    }

    /// <summary>A star, two to four planets (the first with a moon), a gate per lane and a belt mined bare.</summary>
    private static List<Place> Made(string name, JsonObject sys)
    {
        var rnd = new Random(name.Aggregate(17, (h, c) => h * 31 + c));
        var list = new List<Place> { new() { Name = name, Category = "звезда", Label = "звезда класса " + sys["star"], X = 0, Y = 0 } };
        int planets = 2 + rnd.Next(3);
        for (int i = 0; i < planets; i++)
        {
            double a = rnd.NextDouble() * Math.Tau, d = 4000 + i * 7000 + rnd.Next(2000);
            string planet = name + " " + Numerals[i];
            list.Add(new Place { Name = planet, Category = "планета", Label = Kinds[rnd.Next(Kinds.Length)], X = Math.Cos(a) * d, Y = Math.Sin(a) * d });
            if (i == 0) list.Add(new Place { Name = planet + "-a", Category = "луна", Label = "луна", X = Math.Cos(a) * d + 120, Y = Math.Sin(a) * d });
        }
        foreach (var gate in (sys["gates"] as JsonArray ?? []).Select(g => g!.GetValue<string>()))
        {
            double a = rnd.NextDouble() * Math.Tau;
            list.Add(new Place { Name = "Врата в " + gate, Category = "гейт", Label = "звёздные врата", X = Math.Cos(a) * 30000, Y = Math.Sin(a) * 30000, To = gate });
        }
        list.Add(new Place { Name = "Пояс " + name, Category = "пояс", Label = "выработанный пояс", X = 15000, Y = -4000 });
        return list;
    }
}

using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>One recipe of the station's workshops: what a run takes and gives, where it runs, its hours and wage.</summary>
public sealed record Recipe(
    string Name, string Product, (string What, double Amount)[] Needs, (string What, double Amount)[] Gives,
    (string Section, int Rank)[] Levels, double Hours, double Wage, int Staff, string? Place = null, string? School = null)
{
    /// <summary>Runnable at the sample station: neither another place's nor a school's.</summary>
    public bool Here => Place is null && School is null;
}

/// <summary>
/// The recipes over the catalogue's materials, components, ammunition, a rig and one module: ores
/// refined into metals and glass, metals into components, components into a module. Among them a
/// school's product, a recipe of another place, two recipes of iron (the first takes nothing) and
/// two lenses that each take the other.
/// </summary>
public static class Recipes
{
    private static readonly (string, int)[] Metals = [("Материалы", 0), ("Металлы", 0)];
    private static readonly (string, int)[] Glass = [("Материалы", 0), ("Стекло и кремний", 1)];
    private static readonly (string, int)[] Electronics = [("Компоненты", 1), ("Электроника", 0)];
    private static readonly (string, int)[] Power = [("Компоненты", 1), ("Энергетика", 1)];
    private static readonly (string, int)[] Shells = [("Боеприпасы", 3), ("Снаряды", 0)];
    private static readonly (string, int)[] Lenses = [("Боеприпасы", 3), ("Линзы", 1)];
    private static readonly (string, int)[] Rockets = [("Боеприпасы", 3), ("Ракеты", 2)];

    public const string SchoolOf = "Кордонская", Elsewhere = "Ардена II-a — Литейная";

    public static readonly Recipe[] All =
    [
        new("Железо из лома", "Железо", [], [("Железо", 2)], Metals, 0.25, 1, 1),
        new("Железо", "Железо", [("Железная руда", 4)], [("Железо", 1)], Metals, 0.5, 2, 1),
        new("Медь", "Медь", [("Медная руда", 5)], [("Медь", 1)], Metals, 0.5, 2, 1),
        new("Титан", "Титан", [("Титановая руда", 6)], [("Титан", 1)], Metals, 1, 4, 2),
        new("Кобальт", "Кобальт", [("Кобальтовая руда", 6)], [("Кобальт", 1)], Metals, 1, 4, 2),
        new("Вольфрам", "Вольфрам", [("Вольфрамовая руда", 8)], [("Вольфрам", 1)], Metals, 1.5, 6, 2),
        // Platinum comes out with a little tungsten: found by a search for either.
        new("Платина", "Платина", [("Платиновая россыпь", 10)], [("Платина", 1), ("Вольфрам", 0.2)], Metals, 2, 9, 2),
        new("Вода", "Вода", [("Водяной лёд", 2)], [("Вода", 1.5)], Glass, 0.25, 1, 1),
        new("Кремний", "Кремний", [("Силикатная порода", 3)], [("Кремний", 1)], Glass, 0.5, 2, 1),
        new("Кварцевое стекло", "Кварцевое стекло", [("Кварцевая жила", 2), ("Кремний", 0.5)], [("Кварцевое стекло", 1)], Glass, 0.75, 3, 1),
        // A drop of water too small to count.
        new("Микросхема", "Микросхема", [("Кремний", 2), ("Медь", 1), ("Платина", 0.1), ("Вода", 0.003)], [("Микросхема", 4)], Electronics, 2, 30, 3),
        // Two and a half chips a run: a need in pieces that is not whole.
        new("Сверхпроводник", "Сверхпроводник", [("Титан", 3), ("Кобальт", 2), ("Микросхема", 2.5)], [("Сверхпроводник", 1)], Electronics, 3, 60, 3),
        new("Силовой блок", "Силовой блок", [("Сверхпроводник", 1), ("Железо", 20), ("Медь", 5)], [("Силовой блок", 1)], Power, 4, 80, 3),
        new("Малый накопитель энергии", "Малый накопитель энергии", [("Силовой блок", 2), ("Микросхема", 6), ("Титан", 10)],
            [("Малый накопитель энергии", 1)], [("Модули", 2), ("Энергия", 0)], 6, 450, 4),
        new("Оснастка щита: ёмкость I", "Оснастка щита: ёмкость I", [("Силовой блок", 1), ("Титан", 4)],
            [("Оснастка щита: ёмкость I", 1)], [("Оснастка", 2), ("Щиты", 1)], 5, 300, 3),
        new("Рельсовый снаряд: железо партия", "Рельсовый снаряд: железо", [("Железо", 5)], [("Рельсовый снаряд: железо", 100)], Shells, 1, 12, 1),
        new("Рельсовый снаряд: вольфрам", "Рельсовый снаряд: вольфрам", [("Вольфрам", 0.2), ("Железо", 1)], [("Рельсовый снаряд: вольфрам", 50)], Shells, 1.5, 15, 1),
        new("Линза лазера: кварц", "Линза лазера: кварц", [("Линза лазера: корунд", 1), ("Кварцевое стекло", 0.5)], [("Линза лазера: кварц", 2)], Lenses, 1, 10, 1),
        new("Линза лазера: корунд", "Линза лазера: корунд", [("Линза лазера: кварц", 2), ("Вольфрам", 0.2)], [("Линза лазера: корунд", 1)], Lenses, 2, 20, 2),
        new("Тяжёлая ракета «Гром»", "Тяжёлая ракета «Гром»", [("Вольфрам", 2), ("Силовой блок", 1)], [("Тяжёлая ракета «Гром»", 10)], Rockets, 8, 0, 5, School: SchoolOf),
        new("Дейтериевое топливо", "Дейтериевое топливо", [("Водяной лёд", 5)], [("Дейтериевое топливо", 2)], [("Материалы", 0), ("Топливо", 2)], 1, 5, 2, Place: Elsewhere),
    ];

    /// <summary>Where the ores come from: belt zones, what mines them, or a word on the source.</summary>
    public static readonly Dictionary<string, string[]> Zones = new()
    {
        ["Железная руда"] = ["сейф", "погран"], ["Медная руда"] = ["сейф"], ["Силикатная порода"] = ["сейф", "погран"],
        ["Кварцевая жила"] = ["погран"], ["Титановая руда"] = ["погран", "нуль"], ["Кобальтовая руда"] = ["погран"],
        ["Вольфрамовая руда"] = ["нуль"], ["Платиновая россыпь"] = ["нуль"],
    };

    public static readonly Dictionary<string, string> Source = new()
    {
        ["Водяной лёд"] = "тает в ледяных полях у газовых гигантов; собирается льдорубом",
    };

    public static Recipe? Named(string? name) => All.FirstOrDefault(r => r.Name == name);

    /// <summary>The first recipe that takes something to make the item, as the chain follows it.</summary>
    public static Recipe? Making(string item, IEnumerable<Recipe>? among = null) =>
        (among ?? All).FirstOrDefault(r => r.Product == item && r.Needs.Length > 0);

    public static JsonObject Json(Recipe r)
    {
        var o = new JsonObject
        {
            ["имя"] = r.Name, ["изделие"] = r.Product,
            ["нужно"] = Pairs(r.Needs), ["выход"] = Pairs(r.Gives),
            ["уровни"] = new JsonArray(r.Levels.Select(l => (JsonNode)new JsonArray(l.Section, l.Rank)).ToArray()),
            ["здесь"] = r.Here, ["место"] = r.Place ?? SampleSystem.StationName,
            ["персонал"] = r.Staff, ["часы"] = r.Hours, ["зарплата"] = r.Wage,
        };
        if (r.School is not null)
        {
            o["нпц"] = true;
            o["школа"] = r.School;
        }
        return o;
    }

    private static JsonArray Pairs((string What, double Amount)[] list) =>
        new(list.Select(p => (JsonNode)new JsonObject { ["что"] = p.What, ["сколько"] = p.Amount }).ToArray());

    /// <summary>
    /// The raw materials for one product, down every chain: an item no recipe makes is raw. A chain
    /// that comes back to an item already on it counts that item as raw there.
    /// </summary>
    public static Dictionary<string, double> Unroll(string product, IReadOnlyList<Recipe>? among = null)
    {
        var raw = new Dictionary<string, double>(StringComparer.Ordinal);
        void Walk(string item, double amount, HashSet<string> above)
        {
            var r = Making(item, among);
            if (r is null || above.Contains(item))
            {
                raw[item] = raw.GetValueOrDefault(item) + amount;
                return;
            }
            double per = r.Gives.FirstOrDefault(g => g.What == item).Amount is > 0 and var p ? p : 1;
            var below = new HashSet<string>(above, StringComparer.Ordinal) { item };
            foreach (var (what, need) in r.Needs) Walk(what, need * amount / per, below);
        }
        if (Making(product, among) is null) return raw;
        Walk(product, 1, []);
        foreach (var k in raw.Keys.ToList()) raw[k] = Math.Round(raw[k], 4);
        return raw;
    }
}

/*
 * Builds JSON cards for a star system and for single bodies in it. Both System and Body start from
 * Read, which gives the fixed Far list for one system and a copy of the live world's places and
 * rocks for the other, so the cards are put together after the world's lock is released. Facts
 * adds zone, school and star class, while Au, Cells, PlanetOf and Ores derive the remaining
 * figures from a place or the rocks. System expects a known name; Body answers an unknown system
 * or body with a refusal.
 */
using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>
/// The cards of the two known systems and of their bodies, read from the world's places (the far
/// side of the gate has a few places of its own): position, ownership, make-up, the bodies with
/// their orbits, moons, rocks and subsoil.
/// </summary>
public static class PlaceCards
{
    public const string UnknownBody = "нет такого тела";
    public const string Constellation = "Ковш";
    public const string FarGate = "Врата в Ардену", FarBelt = "Пояс Сельмара";

    /// <summary>The far system: a star, two planets, a station, a gate back and a belt mined bare.</summary>
    private static readonly Place[] Far =
    [
        new() { Name = "Сельмар", Category = "звезда", Label = "красный карлик", X = 0, Y = 0 },
        new() { Name = "Сельмар III", Category = "планета", Label = "каменистая планета", X = 9000, Y = 4000 },
        new() { Name = "Сельмар IV", Category = "планета", Label = "пустынная планета", X = -16000, Y = 12000 },
        new() { Name = Holdings.FarStation1, Category = "станция", Label = "торговый пост", X = -15970, Y = 12020 },
        new() { Name = FarGate, Category = "гейт", Label = "звёздные врата", X = 2000, Y = -21000, To = "Ардена" },
        new() { Name = FarBelt, Category = "пояс", Label = "выработанный пояс", X = 12000, Y = -3000 },
    ];

    /// <summary>
    /// Just the one name gets the first set; any other name, including a gate's destination, falls
    /// to the second, which has no school.
    /// </summary>
    private static (string zone, string? school, string star) Facts(string system) =>
        system == "Ардена" ? ("сейф", "Кордонская", "K2 V") : ("погран", null, "M4 V");

    /// <summary>A system's places and its rocks, copied out of the world under its lock.</summary>
    internal static (List<Place> places, List<(string ore, double kg)> rocks)? Read(GameWorld world, string system)
    {
        // The far system is matched before the world is looked at, so it needs no lock and has no
        // rocks. A name that fits neither system gives null.
        if (system == "Сельмар") return ([.. Far], []);
        if (system != world.SystemName) return null;
        // Rocks change as they are mined, so their ore and mass are copied as values while the
        // lock is held; a place's properties are fixed once it is created.
        lock (world.Gate) return ([.. world.Places], world.Rocks.Select(r => (r.Ore, r.Kg)).ToList());
    }

    /// <summary>
    /// Distance from the star at the origin, with 10000 km to the unit: a planet at (9000, 4000)
    /// lies 9848.9 km out and shows as 0.98.
    /// </summary>
    private static double Au(Place p) => Math.Round(Math.Sqrt(p.X * p.X + p.Y * p.Y) / 10000, 2);

    private static int Cells(Place p) => p.Category switch { "планета" => 6, "луна" => 2, _ => 0 };

    /// <summary>
    /// A moon is tied to its planet by name alone: the text before the last hyphen is the planet,
    /// so "A-B-1" belongs to "A-B". A moon without a hyphen, or with its only one at the start, has
    /// no planet. Renaming either side breaks the link.
    /// </summary>
    private static string? PlanetOf(Place p) => p.Category == "луна" && p.Name.LastIndexOf('-') is > 0 and var dash ? p.Name[..dash] : null;

    /// <summary>
    /// Sorted by ordinal comparison, so the list does not depend on the order of the rocks or on
    /// the machine's culture.
    /// </summary>
    private static List<string> Ores(List<(string ore, double kg)> rocks) => rocks.Select(r => r.ore).Distinct().Order(StringComparer.Ordinal).ToList();

    public static JsonObject System(GameWorld world, string name)
    {
        // Value throws when Read gives null, so the caller must pass a system that Read knows.
        var (places, rocks) = Read(world, name)!.Value;
        var (zone, school, star) = Facts(name);
        var station = places.FirstOrDefault(p => p.Category == "станция");
        var points = new JsonArray();
        // Places of the category "полигон" are left out of the points, yet they still count
        // towards the radius below.
        foreach (var p in places.Where(p => p.Category != "полигон"))
        {
            // Rocks are not tied to a particular belt, so a belt's point carries the totals of the
            // whole system. Other places get a null count and zero mass; a belt mined bare gets 0
            // for both.
            bool belt = p.Category == "пояс";
            points.Add(new JsonObject
            {
                ["name"] = p.Name, ["category"] = p.Category, ["label"] = p.Label, ["au"] = Au(p), ["cells"] = Cells(p),
                ["rock_count"] = belt ? rocks.Count : null, ["total_kg"] = belt ? Math.Round(rocks.Sum(r => r.kg)) : 0,
                ["ores"] = Making.Texts(belt ? Ores(rocks) : []),
            });
        }
        // The radius is the farthest place rounded up to a tenth: the far gate at 2.11 gives 2.2.
        // Neighbours come from the gates, one for each.
        var card = new JsonObject
        {
            ["ok"] = true, ["name"] = name, ["card"] = "система",
            ["section"] = "Звёздные системы", ["subsection"] = ItemInfo.Region, ["third"] = Constellation,
            ["zone"] = zone, ["region"] = ItemInfo.Region, ["constellation"] = Constellation, ["star"] = star,
            ["radius_au"] = Math.Ceiling(places.Max(Au) * 10) / 10, ["school"] = school,
            ["station"] = station?.Name ?? "",
            ["numbers"] = new JsonObject
            {
                ["планет"] = places.Count(p => p.Category == "планета"), ["лун"] = places.Count(p => p.Category == "луна"),
                ["поясов"] = places.Count(p => p.Category == "пояс"), ["врат"] = places.Count(p => p.Category == "гейт"),
                ["станций"] = places.Count(p => p.Category == "станция"),
            },
            ["ores"] = Making.Texts(Ores(rocks)),
            ["description_paragraphs"] = Making.Texts(name == "Ардена"
                ? ["Ардена — тихая система у края предела: школа держит небо, верфь стоит у второй планеты.",
                   "Пояс у верфи богат железом и медью; тяжёлые руды здесь редки."]
                : ["Сельмар лежит за вратами Ардены: небо ничьё, пояс выработан, торговый пост живёт перепродажей."]),
            ["points"] = points,
            ["neighbors"] = new JsonArray(places.Where(p => p.Category == "гейт").Select(g => (JsonNode)new JsonObject
            {
                ["name"] = g.To, ["zone"] = Facts(g.To).zone, ["region"] = ItemInfo.Region,
            }).ToArray()),
        };
        // The key is left out, not sent empty, when there is no station or its owner is blank.
        if (station != null && station.Owner.Length > 0) card["station_owner"] = station.Owner;
        return card;
    }

    public static JsonObject Body(GameWorld world, string system, string name)
    {
        var read = Read(world, system);
        var p = read?.places.FirstOrDefault(x => x.Name == name);
        // The pattern fails on a null read and otherwise unpacks it, so places and rocks are
        // usable below this line.
        if (read is not var (places, rocks) || p == null) return new JsonObject { ["ok"] = false, ["why"] = UnknownBody };
        bool belt = p.Category == "пояс";
        var card = new JsonObject
        {
            ["ok"] = true, ["name"] = p.Name, ["category"] = p.Category, ["label"] = p.Label,
            ["region"] = ItemInfo.Region, ["zone"] = Facts(system).zone, ["au"] = Au(p), ["cells"] = Cells(p),
            ["rock_count"] = belt ? rocks.Count : null, ["total_kg"] = belt ? Math.Round(rocks.Sum(r => r.kg)) : 0,
            ["moons"] = Making.Texts(places.Where(m => PlanetOf(m) == p.Name).Select(m => m.Name)),
            ["ores"] = Making.Texts(belt ? Ores(rocks) : []),
            ["description_paragraphs"] = Making.Texts([p.Name + " — " + p.Label + " системы " + system + "."]),
        };
        if (p.Category == "звезда") card["class"] = Facts(system).star;
        if (PlanetOf(p) is { } planet) card["planet"] = planet;
        if (p.Category is "планета" or "луна")
        {
            // The label decides what a planet or moon offers: one containing "газов" has no
            // landing and an empty subsoil, while the others share the same two fixed deposits.
            card["surface"] = p.Label.Contains("газов") ? "" : "посадка возможна, шесть площадок";
            card["subsoil"] = p.Label.Contains("газов") ? new JsonArray() : new JsonArray(
                new JsonObject { ["gives"] = "Железная руда", ["deposit"] = "пластовое", ["creature"] = "", ["count"] = 3 },
                new JsonObject { ["gives"] = "Водяной лёд", ["deposit"] = "линзы льда", ["creature"] = "ледяные черви", ["count"] = 1 });
        }
        // Stands outside the planet and moon branch, so the label alone brings this key.
        if (p.Label.Contains("газов")) card["yields"] = "газы верхних слоёв";
        if (p.Category == "станция")
        {
            card["owner"] = p.Owner;
            card["stock"] = 1250000;
        }
        if (p.Category == "гейт")
        {
            card["leads_to"] = p.To;
            card["leads_zone"] = Facts(p.To).zone;
        }
        return card;
    }
}

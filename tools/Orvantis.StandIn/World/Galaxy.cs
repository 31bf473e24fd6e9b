/*
 * Builds one galaxy as a JSON tree on first use and serves it to signed-in callers over three GET
 * routes. Build scatters systems around nine constellation centres, has Link and Join put gates
 * between them, then writes each system out with attributes drawn from the same random sequence.
 * Model keeps the tree and Answer its serialised text; name search, star tones and the per-minute
 * statistics read the tree. The tree is shared between requests, so readers must clone a node
 * before placing it in an answer of their own.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.World;

/// <summary>
/// The galaxy the maps draw: a fixed generated one of three regions of three constellations, the
/// sample system "Ардена" and its gate's far side "Сельмар" among them, with zones, schools' skies and
/// stations, two-way gates, star looks and a few named junctions. The same galaxy every run.
/// </summary>
public static class Galaxy
{
    public const double Span = 1200;
    public const string FreeColour = "#9aa7b8";

    /// <summary>The schools that hold the galaxy's skies, one region each, with their colours.</summary>
    public static readonly (string School, string Colour)[] Schools =
        [("Террианская", "#5fa8ff"), ("Кордонская", "#ffb74d"), ("Разломская", "#b388ff")];

    /// <summary>
    /// Regions, Zones, Constellations and Schools are all indexed by region number, 0 to 2, so
    /// their order must stay in step; the inner index of Constellations is the constellation
    /// number.
    /// </summary>
    private static readonly string[] Regions = ["Ядро Терры", "Кордонский предел", "Глубокий Разлом"];
    private static readonly string[] Zones = ["сейф", "погран", "глубина"];
    private static readonly string[][] Constellations =
        [["Лира", "Корона", "Щит"], ["Застава", "Вал", "Рубеж"], ["Омут", "Провал", "Тень"]];
    /// <summary>
    /// Each class here needs an entry with the same text in StarLooks, or StarTone finds no tone
    /// for its systems.
    /// </summary>
    private static readonly string[] Stars = ["K", "G", "M", "F", "A", "двойная"];
    private static readonly string[] Heads = ["Ал", "Бер", "Вил", "Гар", "Дел", "Жел", "Зар", "Ил", "Кар", "Лем", "Мар", "Нор",
        "Ор", "Пер", "Рил", "Сол", "Тар", "Ур", "Фел", "Хор", "Цер", "Шал", "Эр", "Юн", "Яр"];
    private static readonly string[] Tails = ["ион", "ис", "ос", "ея", "ум", "ира", "ан", "от", "ель", "ав"];

    /// <summary>
    /// Lazy runs Build once, even when first requests arrive together.
    /// </summary>
    private static readonly Lazy<JsonObject> Model = new(Build);
    /// <summary>
    /// Serialised once: a later change to Model would reach Search and StarTone but not this text.
    /// </summary>
    private static readonly Lazy<string> Answer = new(() => Json.Text(Model.Value));

    /// <summary>The galaxy's systems by name, as the map answer holds them (read only).</summary>
    public static JsonObject Systems => Model.Value["systems"]!.AsObject();

    /// <summary>The tone of a system's star class from the star looks; none for an unknown system or class.</summary>
    public static JsonArray? StarTone(string system)
    {
        // An unknown system leaves cls null, which matches no look since each one has a class, so
        // the result is null.
        string? cls = (Systems[system] as JsonObject)?["star"]?.GetValue<string>();
        var look = Model.Value["star_looks"]!.AsArray().OfType<JsonObject>().FirstOrDefault(l => l["class"]?.GetValue<string>() == cls);
        // Cloned because a JSON node can have only one parent, and this one belongs to the shared
        // tree.
        return look?["tone"]?.DeepClone().AsArray();
    }

    /// <summary>Systems whose name holds the query, whatever the case: at most 20, in the galaxy's order.</summary>
    public static JsonObject Search(string q)
    {
        var found = new JsonArray();
        foreach (var (name, node) in Model.Value["systems"]!.AsObject())
        {
            if (found.Count == 20) break;
            // An empty query is contained in every name, so it yields the first 20 systems.
            if (!name.Contains(q, StringComparison.OrdinalIgnoreCase)) continue;
            found.Add(new JsonObject { ["name"] = name, ["zone"] = node!["zone"]?.DeepClone(), ["region"] = node["region"]?.DeepClone() });
        }
        return new JsonObject { ["systems"] = found };
    }

    /// <summary>
    /// Registers the map, search and statistics routes; in each, a null session ends the handler
    /// before any galaxy data is written.
    /// </summary>
    internal static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        app.MapGet("/api/galaxy_map", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is null) return;
            ctx.Response.ContentType = "application/json; charset=utf-8";
            await ctx.Response.WriteAsync(Answer.Value, ctx.RequestAborted);
        });
        app.MapGet("/api/systems", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is null) return;
            ctx.Response.ContentType = "application/json; charset=utf-8";
            // A missing q becomes an empty string here, so Search still answers.
            await ctx.Response.WriteAsync(Json.Text(Search(ctx.Request.Query["q"].ToString())), ctx.RequestAborted);
        });
        app.MapGet("/api/galaxy_stats", async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is null) return;
            ctx.Response.ContentType = "application/json; charset=utf-8";
            // Worked out per request, unlike the map text, because the numbers depend on the
            // current minute.
            await ctx.Response.WriteAsync(Json.Text(GalaxyStats.Answer(DateTimeOffset.UtcNow)), ctx.RequestAborted);
        });
    }

    private sealed record Sys(string Name, int Region, int Constellation, double X, double Y)
    {
        /// <summary>
        /// Neighbours' names. The set drops a gate joined twice, and ordinal order keeps the output
        /// independent of the order of joining.
        /// </summary>
        public readonly SortedSet<string> Gates = new(StringComparer.Ordinal);
    }

    /// <summary>The whole galaxy_map answer.</summary>
    public static JsonObject Build()
    {
        // All draws come from this one seeded sequence: adding, removing or reordering a draw
        // changes everything generated after it.
        var rnd = new Random(1701);
        var systems = new List<Sys>();
        var names = new HashSet<string>(StringComparer.Ordinal) { "Ардена", "Сельмар" };
        for (int r = 0; r < 3; r++)
        {
            // Regions sit 120° apart, starting at -90°. Constellations are 0.55 rad (about 31.5°)
            // to either side of that, so region 1 has its centres near -1.5°, 30° and 61.5°.
            double ra = r * 2 * Math.PI / 3 - Math.PI / 2;
            for (int c = 0; c < 3; c++)
            {
                double ca = ra + (c - 1) * 0.55;
                double cx = Math.Cos(ca) * 330, cy = Math.Sin(ca) * 330;
                int count = 11 + rnd.Next(5);
                for (int i = 0; i < count; i++)
                {
                    // The two fixed names go to constellations that face each other across the
                    // border of regions 0 and 1, at about -58.5° and -1.5°.
                    string name = r == 0 && c == 2 && i == 0 ? "Ардена" : r == 1 && c == 0 && i == 0 ? "Сельмар" : NewName(rnd, names);
                    // Distance runs from 25 to 110 around a centre 330 out, so systems stay within
                    // about 440 of the origin, inside half of Span.
                    double a = rnd.NextDouble() * 2 * Math.PI, d = 25 + rnd.NextDouble() * 85;
                    systems.Add(new Sys(name, r, c, Math.Round(cx + Math.Cos(a) * d, 1), Math.Round(cy + Math.Sin(a) * d, 1)));
                }
            }
        }
        Link(systems);
        var byName = systems.ToDictionary(x => x.Name, StringComparer.Ordinal);
        Join(byName["Ардена"], byName["Сельмар"]);

        var all = new JsonObject();
        foreach (var x in systems)
        {
            // Only region 2 draws here, and about 30% of its systems get no school; owner is
            // chosen separately and may still name one.
            bool deep = x.Region == 2 && rnd.NextDouble() < 0.3;
            bool station = x.Name == "Ардена" || x.Name == "Сельмар" || rnd.NextDouble() < 0.4;
            // No station means no owner. "Ардена" is held by a school other than its region's; of
            // the other stations about a quarter have none.
            string? owner = !station ? null : x.Name == "Ардена" ? "Кордонская" : rnd.NextDouble() < 0.25 ? null : Schools[x.Region].School;
            all[x.Name] = new JsonObject
            {
                ["x"] = x.X, ["y"] = x.Y,
                ["owner"] = owner,
                ["school"] = deep ? null : Schools[x.Region].School,
                ["region"] = Regions[x.Region],
                ["constellation"] = Constellations[x.Region][x.Constellation],
                ["zone"] = x.Name == "Ардена" ? "сейф" : x.Name == "Сельмар" ? "погран" : Zones[x.Region],
                ["station"] = station,
                ["star"] = x.Name == "Ардена" ? "K" : Stars[rnd.Next(Stars.Length)],
                ["gates"] = new JsonArray(x.Gates.Select(g => (JsonNode)g).ToArray()),
            };
        }

        var colours = new JsonObject();
        foreach (var (school, colour) in Schools) colours[school] = colour;
        return new JsonObject
        {
            ["ok"] = true,
            ["span"] = Span,
            ["systems"] = all,
            ["star_looks"] = StarLooks(),
            ["junctions"] = Junctions(systems),
            ["school_colours"] = colours,
            ["free_colour"] = FreeColour,
        };
    }

    /// <summary>
    /// Retries until a name is new. Heads and Tails give 250 combinations and at most 133 are
    /// needed; shrinking the lists below the need would make this loop endless.
    /// </summary>
    private static string NewName(Random rnd, HashSet<string> taken)
    {
        while (true)
        {
            string n = Heads[rnd.Next(Heads.Length)] + Tails[rnd.Next(Tails.Length)];
            if (taken.Add(n)) return n;
        }
    }

    private static void Join(Sys a, Sys b)
    {
        a.Gates.Add(b.Name);
        b.Gates.Add(a.Name);
    }

    private static double Km(Sys a, Sys b) => Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>
    /// Each constellation joined as a tree of nearest neighbours with one extra gate, neighbouring
    /// constellations by their nearest pair, and each region to the next by its nearest pair.
    /// </summary>
    private static void Link(List<Sys> systems)
    {
        foreach (var group in systems.GroupBy(x => (x.Region, x.Constellation)))
        {
            var list = group.ToList();
            var joined = new List<Sys> { list[0] };
            foreach (var x in list.Skip(1))
            {
                // Joining only to systems already in the tree keeps the constellation connected,
                // with one gate per added system. The result depends on list order and need not be
                // the shortest tree.
                Join(x, joined.MinBy(j => Km(j, x))!);
                joined.Add(x);
            }
            // Usually closes a loop; if the last system already hangs on the third from the end,
            // the set ignores the repeat.
            if (list.Count > 3) Join(list[^1], list[^3]);
        }
        // Compares every pair across the two groups; both must be non-empty, as MinBy throws on an
        // empty sequence of tuples.
        void Nearest(IEnumerable<Sys> from, IEnumerable<Sys> to)
        {
            var (a, b) = from.SelectMany(x => to.Select(y => (x, y))).MinBy(p => Km(p.x, p.y));
            Join(a, b);
        }
        for (int r = 0; r < 3; r++)
        {
            for (int c = 0; c < 2; c++)
                Nearest(systems.Where(x => x.Region == r && x.Constellation == c), systems.Where(x => x.Region == r && x.Constellation == c + 1));
            // The modulo closes the ring: 0 to 1, 1 to 2, 2 to 0.
            Nearest(systems.Where(x => x.Region == r), systems.Where(x => x.Region == (r + 1) % 3));
        }
    }

    /// <summary>
    /// Makes a new array per call, so each look owns its node.
    /// </summary>
    private static JsonArray Tone(double r, double g, double b) => new(r, g, b);

    private static JsonArray StarLooks() => new(
        new JsonObject { ["class"] = "K", ["tone"] = Tone(1, 0.78, 0.52) },
        new JsonObject { ["class"] = "G", ["tone"] = Tone(1, 0.93, 0.7) },
        new JsonObject { ["class"] = "M", ["tone"] = Tone(1, 0.55, 0.4) },
        new JsonObject { ["class"] = "F", ["tone"] = Tone(0.98, 0.98, 0.9) },
        new JsonObject { ["class"] = "A", ["tone"] = Tone(0.75, 0.85, 1) },
        new JsonObject
        {
            ["class"] = "двойная", ["tone"] = Tone(0.7, 0.82, 1),
            ["pair"] = new JsonObject { ["tone"] = Tone(1, 0.6, 0.42), ["at"] = new JsonArray(1.6, -0.9), ["size"] = 0.6 },
        });

    /// <summary>Landmarks on the gates between regions, and one whose far end is no system of the galaxy (maps skip it).</summary>
    private static JsonArray Junctions(List<Sys> systems)
    {
        string[] words = ["Перевал Ветров", "Узкие Врата", "Мост Скорби"];
        var list = new JsonArray();
        int n = 0;
        foreach (var a in systems)
            foreach (var g in a.Gates)
            {
                var b = systems.First(x => x.Name == g);
                // A gate is met from both ends, and the ordinal test keeps one: "Ардена"–"Сельмар"
                // counts from "Ардена" only. There are three or four gates between regions, so
                // with three words one may stay unnamed.
                if (n >= words.Length || a.Region == b.Region || string.CompareOrdinal(a.Name, b.Name) > 0) continue;
                list.Add(new JsonObject { ["systems"] = new JsonArray(a.Name, b.Name), ["имя"] = words[n++] });
            }
        list.Add(new JsonObject { ["systems"] = new JsonArray("Ардена", "Нездешняя"), ["имя"] = "Тихая Заводь" });
        return list;
    }
}

/*
 * Serves the reference book as JSON built from constants, the catalogue and the recipe table here,
 * while systems and epochs are answered by BookSystems and Epochs. Map registers the routes
 * through one local helper that checks the session before any answer is built. The builders make a
 * new tree on each call, because a JsonNode can have only one parent; nodes taken from an existing
 * tree are therefore cloned. Recipes refer to Paths by index, so the order of Paths matters.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.World;

/// <summary>
/// The book of the world: its summary, the articles of "Мир" and "Как играть", the books in their
/// markup, and the catalogue's resources and recipes with a search and a place filter.
/// </summary>
public static class Book
{
    /// <summary>
    /// Put before the name of a recipe that has no title of its own. It is also sent as
    /// title_prefix, so the client can form the same text that the search here was matched against.
    /// </summary>
    public const string TitlePrefix = "чертёж: ";
    public static readonly string[] Places = ["станция", "планета"];

    /// <summary>
    /// The counts are taken from the tables on each call, so they follow a change there.
    /// recipe_count covers the whole table, including the entry whose path index has no path, and
    /// ignores any filter.
    /// </summary>
    public static JsonObject Summary() => new()
    {
        ["ok"] = true, ["version"] = "0.9.3", ["system_count"] = ItemInfo.Systems.Length,
        ["hull_count"] = Hulls.All.Count, ["module_count"] = Catalogue.Items.Count(i => i.kind == "Модули"),
        ["recipe_count"] = Recipes.Length, ["books_title"] = "Книги",
    };

    private static JsonObject Article(string key, string title, string text) => new() { ["key"] = key, ["title"] = title, ["text"] = text };

    /// <summary>
    /// The texts hold runs of one, two, three and four line breaks and go out exactly as written;
    /// any tidying of the gaps is left to the reader of the JSON.
    /// </summary>
    public static JsonObject Chapters() => new()
    {
        ["ok"] = true,
        ["world"] = new JsonArray(
            Article("frontier", "Кордонский предел",
                "Предел — окраина обжитого космоса: три школы делят его пояса и станции.\n\n"
                + "Здесь нет единой власти.\nКаждая станция живёт своим уставом."),
            Article("schools", "Школы",
                "Школа — это союз пилотов, мастерских и торговых домов.\n\n\n"
                + "Школа учит, снабжает и защищает своих; чужих она терпит, пока те платят.")),
        ["how_to_play"] = new JsonArray(
            Article("first_day", "Первый день",
                "Отстыкуйтесь от станции и найдите пояс на карте системы.\n\n"
                + "Добытчик руды копит руду в трюме; полный трюм везите на перевалку."),
            Article("money", "Деньги",
                "Кредиты приносит продажа руды на рынке.\n\n\n\nБаллы школы дают за её поручения.")),
    };

    /// <summary>The first book uses every rule of the markup; the second is short; the third is only its title line.</summary>
    public const string Guide = """
        # Справочник пилота
        Вступление: этот справочник ведёт от первого вылета до своей мастерской.

        ## Корабль
        Корабль — это **корпус** и *модули* на нём.
        Модули ставят в слоты;
        их число зависит от корпуса.

        ### Слоты
        - внешние: оружие и добыча
        - активные: щиты и ускорители
        * внутренние: броня и энергия
        ### 
        Строка выше — часть без названия, её нет в оглавлении.

        ### Корпуса
        | Корпус | **Класс** | Знак |
        |---|:-:|---|
        | Буревестник | **фрегат** | ![20](emblems/frigate.svg) |
        | Бурлак | *грузовик* | ![20](emblems/hauler.svg) |

        ---
        ![48](emblems/frigate.svg|hauler.svg|Missing.svg|nowhere.svg)

        ## Добыча
        Руда лежит в поясах. Добытчик берёт **40 м³** за цикл, 2*3*4 — это не курсив.

        ### Трюм
        | Трюм | Объём |
        | руда | 5000 м³ |
        | общий | 400 м³ |
        - - -
        --
        -----

        ### Перевалка
        Полный трюм везите на перевалку; *цены там ниже, но* очередь короче.
        """;

    /// <summary>
    /// The indentation of the closing quotes is stripped from every line of this raw string, so the
    /// markup signs land at the start of their lines. Text placed further left than those quotes
    /// does not compile.
    /// </summary>
    public const string Schools = """
        # Школы предела
        ## Устав
        Каждая школа живёт по своему уставу.

        ### Поручения
        Поручения дают баллы; за баллы школа продаёт чертежи.
        ## Война школ
        Школы воюют за пояса, а не за станции.
        ![40](emblems/station.svg)
        """;

    public static JsonObject Books() => new()
    {
        ["ok"] = true,
        ["books"] = new JsonArray(
            new JsonObject { ["key"] = "guide", ["text"] = Guide },
            new JsonObject { ["key"] = "schools", ["text"] = Schools },
            new JsonObject { ["key"] = "empty", ["text"] = "# Пустая книга" }),
    };

    /// <summary>The resources: the belt's ores, then the materials refined of them.</summary>
    public static JsonObject Resources()
    {
        // Items gives the order and the kind, and this tree gives the levels by item name. Each
        // listed item must have an entry with levels here, or the lookup below fails on null. The
        // levels already belong to this tree, hence the clone.
        var kinds = Catalogue.Build();
        JsonArray List(string kind) => new(Catalogue.Items.Where(i => i.kind == kind)
            .Select(i => (JsonNode)new JsonObject { ["name"] = i.name, ["levels"] = kinds[i.name]!["levels"]!.DeepClone() }).ToArray());
        return new JsonObject { ["ok"] = true, ["L0"] = List("Сырьё"), ["L1"] = List("Материалы и компоненты") };
    }

    /// <summary>The recipes: (name, title or none, path index, place). The last one's index lies past the paths.</summary>
    public static readonly (string name, string? title, int path, string place)[] Recipes =
    [
        ("Малая бронеплита", "Малая бронеплита — чертёж", 0, "станция"),
        ("Капитальная бронеплита", null, 0, "станция"),
        ("Импульсный лазер I", "Импульсный лазер I — чертёж", 1, "станция"),
        ("Вездеход", "Вездеход — чертёж", 2, "планета"),
        ("Железо", null, 3, "планета"),
        ("Сломанный чертёж", "Сломанный чертёж", 9, "станция"),
    ];

    /// <summary>
    /// Each path is a list of steps, and each step is a name with a number. A recipe's index picks
    /// one: 0 is armour, 1 lasers, 2 vehicles, 3 materials. Add new paths at the end, since
    /// inserting one shifts the meaning of the indexes after it.
    /// </summary>
    private static readonly JsonArray Paths = new(
        new JsonArray(new JsonArray("Модули", 1), new JsonArray("Броня", 0)),
        new JsonArray(new JsonArray("Модули", 1), new JsonArray("Лазеры", 0)),
        new JsonArray(new JsonArray("Техника", 6), new JsonArray("Вездеходы", 0)),
        new JsonArray(new JsonArray("Материалы и компоненты", 3), new JsonArray("Материалы", 0)));

    /// <summary>
    /// An empty search or place means no filter, and given both, a recipe must pass both. When
    /// nothing matches, the answer is still ok with an empty entries array, and paths and places
    /// are sent in full regardless of the filters.
    /// </summary>
    public static JsonObject RecipesFor(string search, string place)
    {
        var entries = new JsonArray();
        foreach (var r in Recipes)
        {
            // The search runs over the shown title, not the bare name. Searching for "чертёж:"
            // with the colon finds just the two untitled recipes, "Капитальная бронеплита" and
            // "Железо", through their prefix; adding the place "планета" leaves only "Железо".
            string shown = r.title ?? TitlePrefix + r.name;
            if (search.Length > 0 && !shown.Contains(search, StringComparison.OrdinalIgnoreCase)) continue;
            // The place must equal the stored word exactly, case included, so an unknown word
            // gives an empty list and no error.
            if (place.Length > 0 && place != r.place) continue;
            // The index is passed on unchecked: the last recipe goes out with 9 although only four
            // paths are sent, so a reader must check the range before using it.
            var e = new JsonObject { ["name"] = r.name, ["path"] = r.path };
            // Without a title the key is left out, not sent as null; its absence tells the client
            // to use the prefix and name.
            if (r.title != null) e["title"] = r.title;
            entries.Add(e);
        }
        return new JsonObject
        {
            ["ok"] = true, ["entries"] = entries, ["paths"] = Paths.DeepClone(), ["title_prefix"] = TitlePrefix,
            ["places"] = new JsonArray(Places.Select(p => (JsonNode)p).ToArray()),
        };
    }

    internal static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        // Without a session the handler returns before calling answer, so no builder runs and
        // nothing is written here.
        void Get(string path, Func<HttpContext, JsonObject> answer) => app.MapGet(path, async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is null) return;
            await Json.AnswerAsync(ctx, answer(ctx));
        });
        Get("/api/book", _ => Summary());
        Get("/api/book/chapters", _ => Chapters());
        Get("/api/book/books", _ => Books());
        Get("/api/book/resources", _ => Resources());
        Get("/api/book/system", ctx => BookSystems.Answer(s.World, ctx.Request.Query["name"].ToString()));
        Get("/api/epochs", _ => Epochs.World());
        Get("/api/book/eras", _ => Epochs.Eras());
        // An absent query value turns into an empty string, which RecipesFor takes as no filter.
        // Trimming makes a search of only spaces count as empty too.
        Get("/api/book/recipes", ctx => RecipesFor(ctx.Request.Query["search"].ToString().Trim(), ctx.Request.Query["place"].ToString()));
    }
}

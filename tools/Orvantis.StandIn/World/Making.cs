/*
 * Builds the cards that tell how things are made from one recipe list, All, which joins
 * Recipes.All with the recipes added here. Card describes a single recipe by name. AddTo writes
 * into a card begun by ItemInfo.Card and looks at the list from the item's side: what makes it,
 * what needs it and which raw materials lie under it. Map puts the recipe card and PlaceCards.Body
 * behind a session check.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Orvantis.StandIn.Accounts;
using Orvantis.StandIn.Hosting;

namespace Orvantis.StandIn.World;

/// <summary>
/// How things are made, as the book tells it: a blueprint's card, every raw material of a product
/// down its chain, and what an item's card says of where it comes from and what it goes into. The
/// workshops' recipes are joined by the book's own (the laser, the plates, the rover, and a series
/// of hull sections that makes iron go into twenty blueprints).
/// </summary>
public static class Making
{
    public const string Unknown = "нет такого чертежа";
    /// <summary>
    /// Section n takes 10·n of Железо, so the series runs from 10 for Мк 1 to 130 for Мк 13.
    /// </summary>
    public const int Sections = 13;

    /// <summary>
    /// Must stay above All: static fields are initialised in the order they are written, and All
    /// would otherwise take a null here.
    /// </summary>
    private static readonly (string, int)[] Plates = [("Модули", 1), ("Броня", 0)];

    public static readonly Recipe[] All = [.. Recipes.All,
        new("Импульсный лазер I", "Импульсный лазер I", [("Микросхема", 4), ("Кварцевое стекло", 2), ("Железо", 10)],
            [("Импульсный лазер I", 1)], [("Модули", 1), ("Лазеры", 0)], 5, 200, 3),
        new("Малая бронеплита", "Малая бронеплита", [("Железо", 40), ("Титан", 5)], [("Малая бронеплита", 1)], Plates, 2, 50, 2),
        new("Капитальная бронеплита", "Капитальная бронеплита", [("Железо", 4000), ("Титан", 800)], [("Капитальная бронеплита", 1)], Plates, 72, 900, 8),
        new("Вездеход", "Вездеход", [("Силовой блок", 2), ("Железо", 300)], [("Вездеход", 1)], [("Техника", 6), ("Вездеходы", 0)], 30, 400, 4,
            Place: "Ардена II"),
        .. Enumerable.Range(1, Sections).Select(n => new Recipe("Корпусная секция Мк " + n, "Корпусная секция Мк " + n,
            [("Железо", 10 * n)], [("Корпусная секция Мк " + n, 1)], Plates, n, 10 * n, 1))];

    /// <summary>
    /// The first match wins, so a recipe from Recipes.All comes before one of the same name added
    /// here.
    /// </summary>
    public static Recipe? Named(string name) => All.FirstOrDefault(r => r.Name == name);

    /// <summary>The kinds of place a recipe runs at: a planet's own on a surface, iron anywhere, the rest at a station.</summary>
    public static string[] Places(Recipe r) =>
        r.Product == "Железо" ? ["станция", "планета"] : r.Place != null ? ["планета"] : ["станция"];

    /// <summary>
    /// A recipe named after its product gets a suffix to tell the two apart: "Вездеход" becomes
    /// "Вездеход — чертёж".
    /// </summary>
    public static string Title(Recipe r) => r.Name == r.Product ? r.Name + " — чертёж" : r.Name;

    /// <summary>
    /// Makes new nodes on each call, which lets the same strings, such as Miners, go into several
    /// arrays: a JsonNode can sit under one parent only.
    /// </summary>
    internal static JsonArray Texts(IEnumerable<string> texts) => new(texts.Select(t => (JsonNode)t).ToArray());

    /// <summary>The blueprints that make an item, as links.</summary>
    private static JsonArray Makers(string item) => new(All.Where(r => r.Product == item)
        .Select(r => (JsonNode)new JsonObject { ["name"] = r.Name, ["title"] = Title(r) }).ToArray());

    /// <summary>
    /// An unknown name gives a refusal. Optional parts are sent in an empty form instead of being
    /// left out: no School gives "school_only" false and an empty "school", no Place gives an empty
    /// "zones".
    /// </summary>
    public static JsonObject Card(string name)
    {
        if (Named(name) is not { } r) return new JsonObject { ["ok"] = false, ["why"] = Unknown };
        var card = new JsonObject
        {
            ["ok"] = true, ["title"] = Title(r), ["product"] = r.Product, ["hours"] = r.Hours,
            ["levels"] = new JsonArray(r.Levels.Select(l => (JsonNode)new JsonArray(l.Section, l.Rank)).ToArray()),
            ["outputs"] = new JsonArray(r.Gives.Select(g => (JsonNode)new JsonObject { ["item"] = g.What, ["qty"] = g.Amount }).ToArray()),
            ["places"] = Texts(Places(r)),
            ["zones"] = Texts(r.Place != null ? ["сейф", "погран"] : []),
            ["staff"] = r.Staff, ["school_only"] = r.School != null, ["school"] = r.School ?? "",
            ["inputs"] = new JsonArray(r.Needs.Select(n => (JsonNode)new JsonObject
            {
                // An input that no recipe has as its Product gets an empty list of blueprints.
                ["item"] = n.What, ["qty"] = n.Amount, ["blueprints"] = Makers(n.What),
            }).ToArray()),
            ["description"] = r.Needs.Length == 0
                ? "Прогон из того, что лежит на складе без счёта: лом, обрезки, брак."
                : "Один прогон забирает материалы со склада и отдаёт изделие в конце срока.",
        };
        return card;
    }

    /// <summary>
    /// An item counts as ore if either table knows it, so code that reads one of the tables needs a
    /// default for the other case.
    /// </summary>
    private static bool Ore(string item) => Recipes.Zones.ContainsKey(item) || Recipes.Source.ContainsKey(item);

    private static readonly string[] Miners = [Hulls.MinerName, "Добытчик руды II"];

    /// <summary>What a thing card says of an item's making: its sources, its uses, and its raw materials down to the bottom.</summary>
    public static void AddTo(JsonObject card, string item)
    {
        // Matched on Product, so a recipe that merely has the item among its Gives is not a maker.
        var makers = All.Where(r => r.Product == item).ToList();
        card["made"] = makers.Count > 0;
        if (Ore(item))
        {
            card["source"] = Recipes.Source.GetValueOrDefault(item, "добывается в астероидных поясах");
            card["mined_at"] = SampleSystem.BeltName;
            card["mining"] = new JsonObject
            {
                ["places"] = new JsonArray(new JsonObject
                {
                    ["where"] = SampleSystem.BeltName, ["body"] = "Ардена II",
                    ["zones"] = Texts(Recipes.Zones.GetValueOrDefault(item, [])), ["how"] = "добытчиком руды, с подлёта на 10 км",
                }),
                ["modules"] = Texts(Miners), ["made_from"] = new JsonArray(),
                ["gives"] = Texts(All.Where(r => r.Needs.Any(n => n.What == item)).Select(r => r.Product).Distinct()),
            };
        }
        // Looks one step down: the ores among the direct needs of the recipe that Recipes.Making
        // picks. With no recipe the list is empty and "refined_from" is left out.
        var refined = Recipes.Making(item, All)?.Needs.Select(n => n.What).Where(Ore).ToList() ?? [];
        if (refined.Count > 0) card["refined_from"] = Texts(refined);
        card["sources"] = new JsonArray(makers.Select(r => (JsonNode)new JsonObject
        {
            // FirstOrDefault gives an empty tuple when Gives lacks the item, so the output is then
            // 0.
            ["name"] = r.Name, ["title"] = r.Product, ["where"] = string.Join(" или ", Places(r)),
            ["output"] = r.Gives.FirstOrDefault(g => g.What == item).Amount, ["hours"] = r.Hours,
        }).ToArray());
        card["goes_to"] = new JsonArray(All.Where(r => r.Needs.Any(n => n.What == item)).Select(r => (JsonNode)new JsonObject
        {
            // The amount is for one run: Титан shows 5 for "Малая бронеплита" and 800 for
            // "Капитальная бронеплита".
            ["name"] = r.Name, ["title"] = Title(r), ["need"] = r.Needs.First(n => n.What == item).Amount,
        }).ToArray());
        var bottom = new JsonArray();
        // One entry for each direct need. "Корпусная секция Мк 3" gives a single one, Железо with
        // 30.
        foreach (var (what, kg) in Recipes.Making(item, All)?.Needs ?? [])
        {
            // A need that nothing makes is its own raw material; otherwise Unroll's keys are the
            // raws. Its amounts are not used, so "kg" stays that of the direct need.
            var raws = Recipes.Making(what, All) is null ? [what] : Recipes.Unroll(what, All).Keys.ToList();
            bottom.Add(new JsonObject
            {
                ["material"] = what, ["kg"] = kg,
                ["raws"] = new JsonArray(raws.Select(raw => (JsonNode)new JsonObject
                {
                    // An ore points to the belt, its zones and the miners; another raw material
                    // points to "склад" with no way to get it.
                    ["what"] = raw,
                    ["where"] = Texts(Ore(raw) ? [SampleSystem.BeltName, .. Recipes.Zones.GetValueOrDefault(raw, [])] : ["склад"]),
                    ["how"] = Texts(Ore(raw) ? Miners : []),
                }).ToArray()),
            });
        }
        card["raw_to_bottom"] = bottom;
    }

    internal static void Map(IEndpointRouteBuilder app, StandInContext s)
    {
        // Both book routes are registered through this helper, so neither can answer before the
        // session check.
        void Get(string path, Func<HttpContext, JsonObject> answer) => app.MapGet(path, async ctx =>
        {
            if (await SessionGuard.GetAsync(s, ctx) is null) return;
            await Json.AnswerAsync(ctx, answer(ctx));
        });
        Get("/api/book/recipe", ctx => Card(ctx.Request.Query["name"].ToString()));
        Get("/api/book/body", ctx => PlaceCards.Body(s.World, ctx.Request.Query["system"].ToString(), ctx.Request.Query["name"].ToString()));
    }
}

/*
 * Checks the recipe picker by giving the client hand-written workshop answers and reading back its
 * fields or the drawn texts. A test builds recipes with Recipe, wraps them with Data and opens the
 * window through Picker; Rows then cuts the product titles out of the drawn rows. A test that sets
 * a picker field by hand must call the matching render and run a frame before it reads texts. One
 * StandInFixture serves the whole class, and the xUnit collection shared with DealTests keeps the
 * two classes from running at the same time.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Json;
using Xunit;

namespace Orvantis.Client.Tests.Economy;

/// <summary>The recipe picker over fixtures: search and order, the list's cap, following and going back, the product map and the formatters.</summary>
[Collection("item icons")]
public class CraftPickTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public CraftPickTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Needs and outs are lists of JSON objects without the outer brackets, while levels is a
    /// complete JSON array. Empty outs give one unit of the product; empty levels leave the key out
    /// altogether, which is how a recipe without a section path is made.
    /// </summary>
    private static string Recipe(string name, string? product = null, bool here = true, string needs = "", string outs = "", string levels = "")
    {
        var o = new JsonObject { ["имя"] = name, ["здесь"] = here, ["место"] = "Литейная" };
        o["изделие"] = product ?? name;
        o["нужно"] = JsonNode.Parse("[" + needs + "]");
        o["выход"] = JsonNode.Parse("[" + (outs == "" ? "{\"что\": \"" + (product ?? name) + "\", \"сколько\": 1}" : outs) + "]");
        if (levels != "") o["уровни"] = JsonNode.Parse(levels);
        return o.ToJsonString();
    }

    /// <summary>
    /// The recipe texts are joined unchecked, so an entry need not be an object: the search test
    /// slips in a bare JSON string.
    /// </summary>
    private static string Data(params string[] recipes) =>
        """{"place": {"место": "Верфь", "надбавка": 1.2, "свободно": 3}, "store": {}, "queue": [], "recipes": [""" + string.Join(",", recipes) + "]}";

    /// <summary>
    /// Only the two kinds set here count by the piece; other items used by these tests come out in
    /// kilograms. The frame at the end lets the window draw before its texts are read.
    /// </summary>
    private static WorkshopKit Picker(StandInFixture f, string data)
    {
        var kit = new WorkshopKit(f);
        kit.Client.kinds = JsonText.Parse("""{"Шестерня": {"by_piece": true}, "Блок": {"by_piece": true}}""");
        kit.Draw(data);
        kit.Client.CraftPickOpen(4, false);
        kit.Rig.Host.Frames(1);
        return kit;
    }

    /// <summary>
    /// A recipe row is told from other texts by two spaces and "×"; what stands before them is the
    /// product plus its tail, such as "Железо · в слитках".
    /// </summary>
    private static List<string> Rows(WorkshopKit kit) =>
        kit.Shown("craft_pick").Where(t => t.Contains("  ×")).Select(t => t[..t.IndexOf("  ×", StringComparison.Ordinal)]).ToList();

    [Fact]
    public void ALowerCaseSearchFindsCapitalisedProductsAndSecondaryOutputsRunnableFirst()
    {
        using var kit = Picker(_f, Data(
            Recipe("Железо в слитках", "Железо", here: false),
            Recipe("Платина", outs: """{"что": "Платина", "сколько": 1}, {"что": "Железо", "сколько": 0.2}"""),
            Recipe("Медь"),
            Recipe("Железо", levels: """[["Материалы", 0], ["Металлы", 1]]"""),
            "\"не рецепт\""));
        var c = kit.Client;
        Assert.Equal("Ячейка №4 · выбор рецепта", c.uiWindows["craft_pick"].title!.Value);
        Assert.Contains("Верфь · труд дороже на 20%", kit.Shown("craft_pick"));
        c.craftSearch = "железо";
        c.CraftListRender();
        kit.Rig.Host.Frames(1);
        // "Платина" matches only through its second output, 0.2 of "Железо". The recipe that can't
        // run here is first in the data but last in the list, and "Медь" drops out.
        Assert.Equal(["Платина", "Железо", "Железо · в слитках"], Rows(kit));
        // Where: the sections below the first for a runnable recipe, the place for the others; a path-less one is "Прочее".
        Assert.Contains(kit.Shown("craft_pick"), t => t.StartsWith("Железо  ×1 кг   Металлы"));
        Assert.Contains(kit.Shown("craft_pick"), t => t.EndsWith("   делается: Литейная"));
        Assert.Equal([("Прочее", 0)], Клиент.CraftPathOf(c.CraftRecipes()[1]));
        // Cyrillic capitals lower without a culture too.
        c.craftSearch = "МЕДЬ";
        Assert.Single(c.CraftFiltered());
    }

    [Fact]
    public void SeventyFiveMatchesShowSixtyRowsAndSayHowManyThereWere()
    {
        // The names differ but the product is the same, so 15 of the 75 matches are cut by the cap
        // and not by merging equal products.
        using var kit = Picker(_f, Data(Enumerable.Range(1, 75).Select(i => Recipe("Шестерня " + i, "Шестерня")).ToArray()));
        Assert.Equal(60, Rows(kit).Count);
        Assert.Contains("показаны первые 60 из 75", kit.Shown("craft_pick"));
        kit.Client.craftSearch = "нет такого";
        kit.Client.CraftListRender();
        kit.Rig.Host.Frames(1);
        Assert.Contains("ничего не найдено", kit.Shown("craft_pick"));
    }

    [Fact]
    public void FollowingAMaterialAndGoingBackRestoresSearchSectionAndCard()
    {
        using var kit = Picker(_f, Data(
            Recipe("Блок", needs: """{"что": "Шестерня", "сколько": 2}, {"что": "Руда", "сколько": 3}""", levels: """[["Компоненты", 1]]"""),
            Recipe("Шестерня", needs: """{"что": "Руда", "сколько": 1}""", levels: """[["Детали", 0]]""")));
        var c = kit.Client;
        // "Руда" has no recipe in this data, so these two keys supply the text of its end card.
        c.craftData!["zone_mining"] = JsonNode.Parse("""{"Руда": ["сейф", "погран"]}""");
        c.craftData["mined_with"] = JsonNode.Parse("""{"Руда": "Добытчик"}""");
        // This search, section and open card are the state that the last step back has to restore.
        c.craftSearch = "бл";
        c.craftPath.Add("Компоненты");
        c.craftOpen = "Блок";
        c.CraftPickRender();
        kit.Rig.Host.Frames(1);

        kit.Press("Шестерня 2 шт · есть 0 шт");
        kit.Press("открыть в цехе");
        Assert.Equal(("Шестерня", "Шестерня", ""), (c.craftSearch, c.craftOpen, c.craftEnd));
        Assert.Empty(c.craftPath);
        Assert.Contains("← назад", kit.Shown("craft_pick"));

        // Two steps are now held, "Блок" and then "Шестерня", so the back caption carries a
        // number; with one step it had none.
        c.CraftShowRecipe("Руда");
        kit.Rig.Host.Frames(1);
        var shown = kit.Shown("craft_pick");
        Assert.Contains("конец цепочки", shown);
        Assert.Contains("добывается в поясах зон: сейф, погран — Добытчик", shown);
        Assert.Contains("← назад (2)", shown);

        // The end card's own back, then the top row's.
        kit.Press("← назад");
        Assert.Equal(("Шестерня", "Шестерня", ""), (c.craftSearch, c.craftOpen, c.craftEnd));
        kit.Press("← назад");
        Assert.Equal(("бл", "Блок", "Компоненты"), (c.craftSearch, c.craftOpen, string.Join("/", c.craftPath)));
        Assert.DoesNotContain(kit.Shown("craft_pick"), t => t.StartsWith("← назад"));
        // Nothing follows the three spaces because the only section is the first one, which rows
        // leave out.
        Assert.Contains("Блок  ×1 шт   ", kit.Shown("craft_pick"));
    }

    /// <summary>
    /// The rows run from no known origin to a "source" text to both keys at once, where mining wins
    /// over "source". Without "mined_with" the mining line ends after the zones.
    /// </summary>
    [Theory]
    [InlineData("""{}""", "ни рецепта, ни добычи — сообщите владельцу игры")]
    [InlineData("""{"source": {"Руда": "с неба"}}""", "с неба")]
    [InlineData("""{"zone_mining": {"Руда": ["нуль"]}, "source": {"Руда": "с неба"}}""", "добывается в поясах зон: нуль")]
    public void TheEndCardSaysWhereAMaterialComesFrom(string where, string line)
    {
        using var kit = Picker(_f, Data());
        // The clone is needed because a JsonNode can have only one parent, and these values
        // already belong to the parsed object.
        foreach (var (k, v) in JsonText.Parse(where)!) kit.Client.craftData![k] = v!.DeepClone();
        kit.Client.CraftShowRecipe("Руда");
        kit.Rig.Host.Frames(1);
        Assert.Contains(line, kit.Shown("craft_pick"));
    }

    [Fact]
    public void TheProductMapTakesTheFirstRecipeWithInputsAndIsRebuiltOnlyForANewAnswer()
    {
        // The first recipe for "Железо" has no inputs and is passed over; the second and third
        // both have some, so their order decides.
        using var kit = Picker(_f, Data(
            Recipe("Железо из лома", "Железо"),
            Recipe("Железо", needs: """{"что": "Руда", "сколько": 4}"""),
            Recipe("Железо быстрое", "Железо", needs: """{"что": "Руда", "сколько": 5}""")));
        var c = kit.Client;
        Assert.Equal("Железо", c.RecipeFor("Железо")!["имя"]!.GetValue<string>());
        Assert.Null(c.RecipeFor("Руда"));
        Assert.Null(c.RecipeFor(null));
        var map = c.craftByProductOf;
        // This removes the very recipe the map chose, so a rebuild would show at once as "Железо
        // быстрое".
        c.craftData!["recipes"]!.AsArray().RemoveAt(1);
        // The same answer object: the map stays as it was built.
        Assert.Equal("Железо", c.RecipeFor("Железо")!["имя"]!.GetValue<string>());
        // Parsing the answer's own text gives equal content in a new object, and that new identity
        // is what makes RecipeFor build the map again.
        c.craftData = JsonText.Parse(c.craftData.ToJsonString());
        Assert.Equal("Железо быстрое", c.RecipeFor("Железо")!["имя"]!.GetValue<string>());
        Assert.NotSame(map, c.craftByProductOf);
    }

    /// <summary>
    /// Each occurrence of the product is cut from the name and the ends are trimmed: "Лом: Железо,
    /// Железо" leaves "Лом: ,". A name without the product, or a null product, gives no tail.
    /// </summary>
    [Theory]
    [InlineData("Железо", "Железо", "")]
    [InlineData("Стекло", "Железо", "")]
    [InlineData("Железо ускоренное", "Железо", " · ускоренное")]
    [InlineData("Лом: Железо, Железо", "Железо", " · Лом: ,")]
    [InlineData("", "Железо", "")]
    [InlineData("Железо", null, "")]
    public void TheTailIsWhatTheNameSaysBeyondTheProduct(string name, string? product, string tail) =>
        Assert.Equal(tail, Клиент.RecipeTail(name, product));

    /// <summary>
    /// Pieces round up, with a small tolerance: 2.0000000001 stays 2 but 2.01 becomes 3. Kilograms
    /// below one keep two decimals, so 0.999 reads "1.00"; from one up they are whole, and 2.5
    /// gives 3, not the even 2.
    /// </summary>
    [Theory]
    [InlineData("Шестерня", 2.0000000001, "2 шт")]
    [InlineData("Шестерня", 2.01, "3 шт")]
    [InlineData("Шестерня", 0, "0 шт")]
    [InlineData("Руда", 0.5, "0.50 кг")]
    [InlineData("Руда", 0.999, "1.00 кг")]
    [InlineData("Руда", 2.5, "3 кг")]
    [InlineData("Руда", 1, "1 кг")]
    public void AmountsCountPiecesUpAndKilogramsAsTheyAre(string item, double amount, string text)
    {
        using var kit = Picker(_f, Data());
        Assert.Equal(text, kit.Client.CraftAmount(item, amount));
    }
}

/*
 * Draws the card of one recipe and reads back its texts, buttons and colours. Most tests go
 * through Card, which hands the Data text to a WorkshopKit, opens the picker, sets recipe and run
 * count and draws a frame; Shown then lists the texts of the "craft_pick" window. The raw-list
 * test opens the workshop with the server's own data instead, because that list is requested from
 * book/unroll. Shown returns what is drawn at that moment, so it is called again after a click.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Economy;

/// <summary>The recipe card over a small chain: header and times under a speed-up, runs, fees, the tree and the raw list.</summary>
[Collection("item icons")]
public class CraftCardTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public CraftCardTests(StandInFixture f) => _f = f;

    // A module from blocks (in pieces) and plates (bulk); blocks from wire, which comes back to blocks;
    // plates from ore at 4 a run; a drop of oil too small to draw.
    private const string Data = """
        {"place": {"место": "Верфь", "надбавка": 1.2, "свободно": 1,
                   "speedups": [{"staff": 1}, {"staff": 2, "time": 2, "labour": 1.5}]},
         "store": {"Блок": 1, "Плита": 40, "Руда": 3},
         "queue": [],
         "recipes": [
           {"имя": "Модуль", "изделие": "Модуль", "здесь": true, "персонал": 3, "часы": 2, "зарплата": 100,
            "уровни": [["Модули", 2], ["Энергия", 0]],
            "нужно": [{"что": "Блок", "сколько": 2.5}, {"что": "Плита", "сколько": 5}, {"что": "Масло", "сколько": 0.001}],
            "выход": [{"что": "Модуль", "сколько": 1}]},
           {"имя": "Блок", "изделие": "Блок", "здесь": true, "часы": 1,
            "нужно": [{"что": "Провод", "сколько": 2}], "выход": [{"что": "Блок", "сколько": 2}]},
           {"имя": "Провод", "изделие": "Провод", "здесь": true,
            "нужно": [{"что": "Блок", "сколько": 1}, {"что": "Медь", "сколько": 0.0005}], "выход": [{"что": "Провод", "сколько": 1}]},
           {"имя": "Плита", "изделие": "Плита", "здесь": true,
            "нужно": [{"что": "Руда", "сколько": 3}], "выход": [{"что": "Плита", "сколько": 4}]},
           {"имя": "Гром", "изделие": "Гром", "нпц": true, "школа": "Кордонская", "часы": 8, "персонал": 5,
            "нужно": [{"что": "Плита", "сколько": 1}], "выход": [{"что": "Гром", "сколько": 10}]},
           {"имя": "Смазка", "изделие": "Смазка", "здесь": false, "место": "Литейная", "зарплата": 0.5, "уровни": [["Прочее", 9]],
            "нужно": [], "выход": [{"что": "Смазка", "сколько": 1}]}
         ]}
        """;

    /// <summary>
    /// Recipe and run count are written straight into the client's fields once the picker is open,
    /// so CraftListRender has to follow to rebuild the card from them. The caller owns the kit and
    /// disposes it.
    /// </summary>
    private static WorkshopKit Card(StandInFixture f, string open, int staff = 1, string runs = "1")
    {
        var kit = new WorkshopKit(f);
        var c = kit.Client;
        // Goods marked by_piece are shown in шт and rounded to whole pieces; the others, such as
        // Плита and Руда, are shown in кг.
        c.kinds = JsonText.Parse("""{"Блок": {"by_piece": true}, "Провод": {"by_piece": true}, "Модуль": {"by_piece": true}}""");
        c.craftStaff = staff;
        // Fixed to UTC so that the ready time on the card can be compared with DateTime.UtcNow on
        // any machine.
        c.craftZone = TimeZoneInfo.Utc;
        kit.Draw(Data);
        c.CraftPickOpen(1, false);
        c.craftOpen = open;
        c.craftRuns = runs;
        c.CraftListRender();
        kit.Rig.Host.Frames(1);
        return kit;
    }

    private static List<string> Shown(WorkshopKit kit) => kit.Shown("craft_pick");

    /// <summary>
    /// The fee is the wage of 100 times the place's 1.2, so 120; the second speed-up multiplies
    /// labour by 1.5, giving 180, and halves the 2 hours to 1.
    /// </summary>
    [Fact]
    public void TheHeaderTimesAndFeeFollowTheChosenSpeedup()
    {
        // Taken before the card is drawn. The minute may change while the test runs, so the ready
        // time may match either this moment or the one after drawing, plus the hour of the run.
        var before = DateTime.UtcNow;
        using var kit = Card(_f, "Модуль", staff: 2, runs: "3");
        var shown = Shown(kit);
        Assert.Contains("Модули › Энергия · 3 чел · 1 ч/прогон · 180 кр.", shown);
        Assert.Contains("×1 · 2 ч · труд 120 кр.", shown);
        Assert.Contains("×2 · 1 ч · труд 180 кр.", shown);
        Assert.Equal(Клиент.UI_BUTTON_ON, kit.ButtonOf("×2 · 1 ч · труд 180 кр.").Element.GetComponent<Image>()!.Color);
        string time = shown.First(t => t.StartsWith("время: "));
        string[] ready = [before.AddHours(1).ToString("HH:mm"), DateTime.UtcNow.AddHours(1).ToString("HH:mm")];
        Assert.Contains(time, ready.Select(r => "время: 1 ч за прогон · один прогон готов в " + r));
        // The run row uses the recipe's own hours.
        Assert.Contains("× 2 ч = 6 ч", shown);
        Assert.Contains("Модуль 1 шт", shown);
        Assert.Contains("поставить в ячейку", shown);
    }

    /// <summary>
    /// With one run the row shows no " = " total, and the inputs are those of a single run, 5 кг of
    /// plates.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0")]
    [InlineData("abc")]
    [InlineData("1")]
    public void ARunCountThatIsNotAPositiveNumberCountsAsOne(string runs)
    {
        using var kit = Card(_f, "Модуль", runs: runs);
        var shown = Shown(kit);
        Assert.Contains("× 2 ч", shown);
        Assert.DoesNotContain(shown, t => t.Contains(" = "));
        Assert.Contains("Плита 5 кг · есть 40 кг", shown);
        Assert.Equal(1, kit.Client.CraftRunsTyped());
    }

    /// <summary>
    /// The wage 0.5 × 1.2 is shown as 0.6, not rounded to whole credits. The recipe names neither
    /// staff nor hours, and they read as 0 people and 1 hour.
    /// </summary>
    [Fact]
    public void AnOtherPlacesRecipeWithAFractionalWageAndNoInputs()
    {
        using var kit = Card(_f, "Смазка");
        var shown = Shown(kit);
        Assert.Contains("Прочее · 0 чел · 1 ч/прогон · 0.6 кр.", shown);
        Assert.Contains("ничего", shown);
        Assert.DoesNotContain("всё сырьё", shown);
        var off = kit.ButtonOf("делается на: Литейная");
        // The button stays on the card but cannot be pressed: its caption names the place that
        // makes the product, and its tip gives the rule.
        Assert.False(off.Interactable);
        Assert.Equal("рецепт виден везде, а запускается только в своём месте", kit.Client.UiTipOf(off.Element)!.Value.Head);
    }

    /// <summary>
    /// The recipe is marked "нпц" and names a school. Its header puts the school where a fee would
    /// be and still shows the staff and hours; with no levels given, the group falls back to
    /// "Прочее".
    /// </summary>
    [Fact]
    public void ASchoolProductHasNoSpeedupsFeeOrRunRow()
    {
        using var kit = Card(_f, "Гром");
        var shown = Shown(kit);
        Assert.Contains("Прочее · 5 чел · варит только школа Кордонская · 8 ч/прогон", shown);
        Assert.DoesNotContain("ускорение:", shown);
        Assert.DoesNotContain("произвести", shown);
        Assert.False(kit.ButtonOf("варит только школа").Interactable);
    }

    [Fact]
    public void TheTreeRoundsPiecesRunsBelowEachNodeStopsCyclesAndFolds()
    {
        using var kit = Card(_f, "Модуль", runs: "2");
        var c = kit.Client;
        var shown = Shown(kit);
        // 2.5 blocks a run, two runs: five, as needed; one run would need an odd 2.5.
        Assert.Contains("Блок 5 шт · есть 1 шт", shown);
        // Blocks come 2 a run: 3 runs for 5 pieces, 2 wire each; wire back to blocks stops there.
        Assert.Contains("Провод 6 шт · есть 0 шт", shown);
        // Six pieces of wire need six blocks, one each. This block sits under the wire that is
        // itself under a block, and it is not expanded again.
        Assert.Contains("Блок 6 шт · есть 1 шт", shown);
        // Plates come 4 a run: 10 kg is 2.5 runs of 3 kg ore.
        Assert.Contains("Плита 10 кг · есть 40 кг", shown);
        // 2.5 runs of 3 make 7.5, shown as 8.
        Assert.Contains("Руда 8 кг · есть 3 кг", shown);
        // Over the two runs the oil comes to 0.002 and the copper to 0.003, both too small to get
        // a row.
        Assert.DoesNotContain(shown, t => t.StartsWith("Масло") || t.StartsWith("Медь"));
        // Red marks a need above the stock: 8 against 3 here, while 40 covers the 10 of plates.
        Assert.Equal(Клиент.MARKET_RED, kit.TextOf("Руда 8 кг · есть 3 кг").Color);
        Assert.Equal(Клиент.UI_TEXT, kit.TextOf("Плита 10 кг · есть 40 кг").Color);
        // The open marks belong to the block, the wire and the plate. The two dots are the rows
        // with nothing below them: the inner block, where the cycle stops, and the ore.
        Assert.Equal(3, shown.Count(t => t == "▾"));
        Assert.Equal(2, shown.Count(t => t == "·"));
        Assert.Contains("всё сырьё", shown);

        // The fold mark is the first child of the row that holds the name's button, so it is
        // reached through the button's parent.
        kit.Click(kit.ButtonOf("Блок 5 шт · есть 1 шт").Element.Parent!.Children[0]);
        Assert.Contains("Блок", c.craftFolded);
        shown = Shown(kit);
        Assert.Contains("▸", shown);
        Assert.DoesNotContain("Провод 6 шт · есть 0 шт", shown);
        // Folding the block hides its own branch, and the plate's branch stays open.
        Assert.Contains("Руда 8 кг · есть 3 кг", shown);

        kit.Press("Плита 10 кг · есть 40 кг");
        Assert.Equal("Плита", c.craftPartOpen);
        Assert.Contains("открыть в цехе", Shown(kit));
        Assert.Contains("на рынке", Shown(kit));
        kit.Press("Руда 8 кг · есть 3 кг");
        // An opened row is remembered by its path from the top, with names joined by a slash, so
        // the same good in two branches can be told apart.
        Assert.Equal("Плита/Руда", c.craftPartOpen);
        // No recipe in the data makes ore, so its row has no link to the workshop. The plate's
        // link is gone too, since one row is open at a time.
        Assert.DoesNotContain("открыть в цехе", Shown(kit));
    }

    /// <summary>
    /// One run needs 2.5 blocks, shown as 3 whole pieces with the exact norm beside them. Two runs
    /// need exactly 5, and the tree above shows no norm for that.
    /// </summary>
    [Fact]
    public void AnOddPieceNeedShowsItsNorm()
    {
        using var kit = Card(_f, "Модуль");
        Assert.Contains("Блок 3 шт (норма 2.50) · есть 1 шт", Shown(kit));
        Assert.Equal(Клиент.MARKET_RED, kit.TextOf("Блок 3 шт (норма 2.50) · есть 1 шт").Color);
    }

    [Fact]
    public void TheRawListComesFromTheBookInNameOrderRedWhereTheHangarLacks()
    {
        using var kit = new WorkshopKit(_f);
        kit.Open();
        var c = kit.Client;
        c.CraftPickOpen(1, false);
        c.CraftShowRecipe("Рельсовый снаряд: железо");
        kit.Rig.Host.Frames(1);
        // Marks the place in the request log, so that Asked below counts what was requested after
        // it.
        int mark = kit.Mark;
        kit.Press("всё сырьё");
        // The list comes with the server's answer, some frames after the press, and takes one more
        // frame to be drawn.
        kit.Rig.Until(() => c.craftUnroll != null);
        kit.Rig.Host.Frames(1);
        // The single press sent one request, carrying the name of the recipe.
        Assert.Equal(["Рельсовый снаряд: железо"], kit.Asked("book/unroll", mark).Select(r => r.QueryValue("what")));
        var shown = Shown(kit);
        Assert.Contains("полный список сырья, чтобы сделать «Рельсовый снаряд: железо» с нуля (одно изделие)", shown);
        Assert.Contains("Железная руда 0.20 кг", shown);
        Assert.Equal(Клиент.MARKET_RED, kit.TextOf("Железная руда 0.20 кг").Color);
        Assert.Equal(Клиент.UI_BUTTON_ON, kit.ButtonOf("всё сырьё").Element.GetComponent<Image>()!.Color);

        // A second press of the same button closes the list and drops the loaded answer.
        kit.Press("всё сырьё");
        Assert.Null(c.craftUnroll);
        Assert.DoesNotContain("Железная руда 0.20 кг", Shown(kit));

        // A failed request sets a message for the player and leaves craftUnroll null, so no list
        // appears.
        kit.Server.Faults.FailNext(500, 1, "book/unroll");
        kit.Rig.Run(() => c.CraftUnrollLoad("Рельсовый снаряд: железо"));
        Assert.Equal("книга не ответила", c.ошибка);
        Assert.Null(c.craftUnroll);
    }
}

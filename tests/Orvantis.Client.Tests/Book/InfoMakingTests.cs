/*
 * Checks how the information window presents the making of things: blueprint cards, the unrolled
 * raw materials, the workshop button and the production tab. Tests load a card through InfoKit,
 * press its texts, and compare slices of the drawn texts between two headings, so that rows
 * outside the slice do not matter. Loads run over several frames, so a test waits on the client's
 * fields before it reads the window. The class shares the "item icons" collection, and xUnit does
 * not run tests of one collection in parallel; the cards paint into the process-wide icon cache.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Book;

/// <summary>
/// How things are made, against the stand-in: a blueprint's card with its materials and their
/// blueprints, the raw materials toggled on and off, the way to the workshop, and the thing card's
/// tab "производство".
/// </summary>
[Collection("item icons")]
public class InfoMakingTests : IClassFixture<StandInFixture>
{
    /// <summary>
    /// Serves both as the blueprint's key and as the name of its product; the card's title adds " —
    /// чертёж" to it.
    /// </summary>
    private const string Laser = "Импульсный лазер I";
    private readonly StandInFixture _f;

    public InfoMakingTests(StandInFixture f) => _f = f;

    /// <summary>
    /// A station needs docked to be true, and then a surface does not count. A planet needs docked
    /// to be false, stated outright, and a surface that is not empty. With docked missing neither
    /// place fits, and a recipe without places fits nowhere.
    /// </summary>
    [Theory]
    [InlineData("""{"docked": true}""", new[] { "станция" }, true)]
    [InlineData("""{"docked": true, "surface": "Ардена II"}""", new[] { "планета" }, false)]
    [InlineData("""{"docked": false, "surface": "Ардена II"}""", new[] { "планета" }, true)]
    [InlineData("""{"surface": "Ардена II"}""", new[] { "станция" }, false)]
    // In space the server sends the surface as "": that is no planet.
    [InlineData("""{"docked": false, "surface": ""}""", new[] { "планета" }, false)]
    [InlineData("""{"surface": null}""", new[] { "планета" }, false)]
    [InlineData("""{}""", new[] { "станция", "планета" }, false)]
    [InlineData("""{"docked": true}""", new string[0], false)]
    public void TheWorkshopIsOfferedOnlyWhereThePlayerIsFitsTheRecipe(string pilot, string[] places, bool fits)
    {
        // The answer depends only on the pilot in the client's state, so a bare rig without
        // windows is enough.
        using var rig = new ClientRig(_f);
        rig.Client.срез = new JsonObject { ["pilot"] = JsonNode.Parse(pilot) };
        Assert.Equal(fits, rig.Client.InfoWorkshopFits(places));
    }

    [Fact]
    public void ABlueprintCardShowsItsRunAndMaterialsEachWithTheBlueprintsThatMakeIt()
    {
        using var kit = new InfoKit(_f);
        kit.Client.InfoBlueprintOpen(Laser);
        // The kind is checked along with the card, so that the wait ends on a blueprint and not on
        // some other card.
        kit.Rig.Until(() => kit.Client.infoKind == "blueprint" && kit.Client.infoCard != null);
        kit.Rig.Host.Frames(1);
        var c = kit.Client;
        Assert.Equal(Laser + " — чертёж", c.uiWindows["info"].title!.Value);
        var shown = kit.Shown();
        // Each material is a name, one "⚒" for each blueprint that makes it, and the amount, so
        // iron has two signs before its 10 kg.
        Assert.Equal(["Модули › Лазеры", "ДАЁТ", Laser, "1 шт", "время прогона", "5 ч", "где делается", "станция", "персонал", "3",
            "МАТЕРИАЛЫ НА ПРОГОН",
            "Микросхема", "⚒", "4 шт",
            "Кварцевое стекло", "⚒", "2 кг",
            "Железо", "⚒", "⚒", "10 кг",
            "всё сырьё"], shown.SkipWhile(t => t != "Модули › Лазеры").TakeWhile(t => t != "ОПИСАНИЕ"));

        // Iron is made two ways: a chip each, with its own title.
        var line = kit.TextOf("Железо").Element.Parent!;
        var chips = InfoKit.Texts(line).Where(t => t.Value == "⚒").ToList();
        // The chips look alike, so they are told apart by the heads of their tips.
        Assert.Equal(["Железо из лома", "Железо — чертёж"], chips.Select(ch => c.UiTipOf(ch.Element)?.Head));
        kit.Click(chips[0].Element);
        kit.Rig.Until(() => c.infoWhat == "Железо из лома");
        Assert.Equal("blueprint", c.infoKind);
        // Pressing a chip works as a link: the laser's card goes on top of the way back.
        Assert.Equal(new InfoAddress(Laser, "blueprint"), c.infoBack.Peek());
        // A blueprint without materials keeps the heading and says "ничего" under it.
        Assert.Equal(["МАТЕРИАЛЫ НА ПРОГОН", "ничего"], kit.Shown().SkipWhile(t => t != "МАТЕРИАЛЫ НА ПРОГОН").Take(2));
    }

    [Fact]
    public void TheRawMaterialsToggleOnAndOffAndAnAnswerForACardNoLongerShownIsDropped()
    {
        using var kit = new InfoKit(_f);
        var c = kit.Client;
        kit.Load(Laser, "blueprint");
        int mark = kit.Mark;
        kit.Click(kit.TextOf("всё сырьё").Element.Parent!);
        // The press only sends the request; the list can be drawn once infoUnroll is filled.
        kit.Rig.Until(() => c.infoUnroll != null);
        kit.Rig.Host.Frames(1);
        Assert.Equal([Laser], kit.Asked("book/unroll", mark));
        var shown = kit.Shown();
        var raw = shown.SkipWhile(t => t != "ВСЁ СЫРЬЁ НА ОДНО ИЗДЕЛИЕ").Skip(1).TakeWhile(t => t != "ОПИСАНИЕ").ToList();
        // Names and amounts alternate under the heading, so the even places hold the names, sorted
        // by ordinal comparison.
        var names = raw.Where((_, i) => i % 2 == 0).ToList();
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        Assert.Contains("Железная руда", names);
        Assert.Contains("Силикатная порода", names);
        Assert.Equal(Клиент.UiHex(Клиент.INFO_LINK), kit.TextOf("Железная руда").Color);

        kit.Click(kit.TextOf("всё сырьё").Element.Parent!);
        // Switching off clears the field at once, so there is no answer to wait for.
        Assert.Null(c.infoUnroll);
        Assert.DoesNotContain("ВСЁ СЫРЬЁ НА ОДНО ИЗДЕЛИЕ", kit.Shown());

        // No answer: the heading and "ничего".
        _f.Server.Faults.FailNext(500, 1, "book/unroll");
        kit.Click(kit.TextOf("всё сырьё").Element.Parent!);
        // A failed request also leaves a value that is not null; that ends the wait and tells
        // "asked, nothing came" from "switched off".
        kit.Rig.Until(() => c.infoUnroll != null);
        kit.Rig.Host.Frames(1);
        Assert.Equal(["ВСЁ СЫРЬЁ НА ОДНО ИЗДЕЛИЕ", "ничего"], kit.Shown().SkipWhile(t => t != "ВСЁ СЫРЬЁ НА ОДНО ИЗДЕЛИЕ").Take(2));

        // The card changes while the answer is on its way: it is not shown on the next card.
        kit.Click(kit.TextOf("всё сырьё").Element.Parent!);
        // The press above has cleared the list, so anything found in infoUnroll at the end could
        // only come from the late answer.
        _f.Server.Faults.DelayNext(TimeSpan.FromSeconds(1), 1, "book/unroll");
        var late = kit.Rig.Host.Engine.Steps.Start(() => c.InfoUnrollLoad(Laser));
        // Puts another blueprint on show while the laser's raw materials are still on their way.
        kit.Load("Малая бронеплита", "blueprint");
        // The check has to wait for the late answer, since before it the field would be null
        // anyway.
        kit.Rig.Until(() => late.IsCompleted);
        Assert.Null(c.infoUnroll);
    }

    [Fact]
    public void TheWorkshopOpensOnTheProductFromACardThatFitsThePlace()
    {
        using var kit = new InfoKit(_f);
        var c = kit.Client;
        kit.Load(Laser, "blueprint");
        // No docked pilot has been set yet, so the card does not offer the workshop.
        Assert.DoesNotContain("открыть в цеху", kit.Shown());
        c.срез = new JsonObject { ["pilot"] = new JsonObject { ["docked"] = true } };
        // Whether the button is there is decided when the card is drawn, so the new state needs a
        // redraw.
        c.InfoRender();
        kit.Rig.Host.Frames(1);
        string? wanted = null;
        // Replaces the workshop's opener with one that notes craftWanted at the moment it is
        // called, which proves that the product is set before the window opens.
        c.uiOpeners!["workshop"] = () => wanted = c.craftWanted;
        kit.TextOf("открыть в цеху").Element.Parent!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(Laser, wanted);
        Assert.True(c.WinOpen("workshop"));
    }

    [Fact]
    public void TheProductionTabTellsWhereAThingComesFromAndListsTwelveOfTheBlueprintsItGoesInto()
    {
        using var kit = new InfoKit(_f);
        var c = kit.Client;
        // Chosen before the load, so that the card is drawn on this tab.
        c.infoTab = "производство";
        kit.Load("Железо");
        var shown = kit.Shown();
        int at = shown.IndexOf("делается в цеху");
        Assert.Equal(["делается в цеху", "да", "переработкой из", "Железная руда",
            "⚒ Железо · из лома", "станция или планета · выход 2 · 15 мин",
            "⚒ Железо", "станция или планета · выход 1 · 30 мин", "ИДЁТ В ЧЕРТЕЖИ"], shown.Skip(at).Take(9));
        var goes = shown.Skip(shown.IndexOf("ИДЁТ В ЧЕРТЕЖИ") + 1).TakeWhile(t => t != "СЫРЬЁ ДО ДНА").ToList();
        // Twelve blueprints with two texts each, the name and the amount needed, make 24.
        Assert.Equal(24, goes.Count);
        Assert.Equal("надо 20", goes[1]);
        Assert.DoesNotContain(goes, t => t.Contains("ещё"));
        Assert.Equal(["СЫРЬЁ ДО ДНА", "Железная руда", "4 кг", "  Железная руда", "Пояс Ардены II · сейф · погран · чем брать: Добытчик руды I, Добытчик руды II"],
            shown.SkipWhile(t => t != "СЫРЬЁ ДО ДНА").Take(5));

        // The row shows a product and its variant, while the card it opens goes by the blueprint's
        // own name, "Железо из лома".
        kit.Click(kit.TextOf("⚒ Железо · из лома").Element);
        kit.Rig.Until(() => c.infoWhat == "Железо из лома" && c.infoKind == "blueprint");

        // The chosen tab holds for the next card: ore is mined and not made, so the same tab now
        // tells where to find it and what to mine it with.
        kit.Load("Железная руда");
        shown = kit.Shown();
        Assert.Equal(["откуда берётся", "добывается в астероидных поясах", "делается в цеху", "нет", "добывается", "Пояс Ардены II",
            "где искать", "Пояс Ардены II · тела: Ардена II · зоны: сейф, погран", "  чем брать", "добытчиком руды, с подлёта на 10 км",
            "подойдут модули"], shown.SkipWhile(t => t != "откуда берётся").Take(11));
        Assert.Contains("   Железо", shown);
    }
}

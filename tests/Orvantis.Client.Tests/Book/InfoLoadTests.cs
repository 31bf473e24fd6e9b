using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Xunit;

namespace Orvantis.Client.Tests.Book;

/// <summary>
/// The information window's loads against the stand-in: which names a thing is asked by, what shows
/// when they all fail, which of two racing loads wins, and the way back.
/// </summary>
// The card paints its item icon into the process-wide icon cache, which the icon tests read.
[Collection("item icons")]
public class InfoLoadTests : IClassFixture<StandInFixture>
{
    private const string Gun = "Малая рельсовая пушка I";
    private readonly StandInFixture _f;

    public InfoLoadTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Each row gives the name to load, the fault to set up, the names the server must be asked for
    /// in order, and what ends up on show. An empty script leaves the server to answer by itself.
    /// </summary>
    [Theory]
    // A variant in „…“ unknown to the server: asked whole, then by the name before it.
    [InlineData(Gun + " „Гроза“", "", new[] { Gun + " „Гроза“", Gun }, Gun)]
    [InlineData(Gun, "", new[] { Gun }, Gun)]
    // A name that begins with the quotation mark has no base name.
    [InlineData("„Гроза“ " + Gun, "", new[] { "„Гроза“ " + Gun }, "нет такой вещи")]
    // A refusal that names the thing is final.
    [InlineData(Gun + " „Гроза“", "refused-named", new[] { Gun + " „Гроза“" }, "засекречено")]
    // No answer to the whole name: the base name is asked.
    [InlineData(Gun + " „Гроза“", "first-silent", new[] { Gun + " „Гроза“", Gun }, Gun)]
    // Every name fails: the first answer's reason shows.
    [InlineData("Нечто „Ы“", "first-refused", new[] { "Нечто „Ы“", "Нечто" }, "первый отказ")]
    [InlineData("Нечто „Ы“", "silent", new[] { "Нечто „Ы“", "Нечто" }, "нет данных")]
    public void AThingIsAskedByItsWholeNameThenItsBaseNameAndAFailureShowsTheFirstReason(string what, string script, string[] asked, string shown)
    {
        using var kit = new InfoKit(_f);
        var faults = _f.Server.Faults;
        // The two refusals differ in the "name" field: with it the answer is final, without it the
        // base name is tried as well. "silent" fails two requests because both names are asked,
        // "first-silent" only the first.
        switch (script)
        {
            case "refused-named": faults.AnswerNext("info", """{"ok": false, "why": "засекречено", "name": "x"}"""); break;
            case "first-silent": faults.FailNext(500, 1, "info"); break;
            case "first-refused": faults.AnswerNext("info", """{"ok": false, "why": "первый отказ"}"""); break;
            case "silent": faults.FailNext(500, 2, "info"); break;
        }
        int mark = kit.Mark;
        kit.Load(what);

        Assert.Equal(asked, kit.Asked("info", mark));
        var c = kit.Client;
        Assert.Equal(what, c.infoWhat);
        Assert.True(c.WinOpen("info"));
        // The title keeps the whole name that was asked for, even when the card came by the base
        // name.
        Assert.Equal(what, c.uiWindows["info"].title!.Value);
        // A found card is checked by its name and its properties heading; after a failure the
        // reason is the only text in the body.
        if (shown == Gun)
        {
            Assert.Equal(Gun, c.infoCard!["name"]!.GetValue<string>());
            Assert.Contains("РАБОТА", kit.Shown());
        }
        else Assert.Equal([shown], kit.Shown());
    }

    [Fact]
    public void OfTwoCardsOpenedOneAfterTheOtherOnlyTheSecondShowsThoughTheFirstAnswersLast()
    {
        using var kit = new InfoKit(_f);
        var c = kit.Client;
        // Holds back only the next answer, the one meant for the first card.
        _f.Server.Faults.DelayNext(TimeSpan.FromSeconds(1.5), 1, "info");
        int mark = kit.Mark;
        var first = kit.Rig.Host.Engine.Steps.Start(() => c.InfoLoad(Gun, "thing"));
        // The second load may start only when the first request has reached the server, or the
        // delay could fall on the wrong one.
        kit.Rig.Until(() => kit.Asked("info", mark).Contains(Gun));
        var second = kit.Rig.Host.Engine.Steps.Start(() => c.InfoLoad("Рельсовый снаряд: железо", "thing"));
        kit.Rig.Until(() => second.IsCompleted);
        // Makes sure that the race took place: if the first load had ended already, the checks
        // below would prove nothing.
        Assert.False(first.IsCompleted, "the first answer was to come last");
        Assert.Equal("Рельсовый снаряд: железо", c.infoWhat);
        // Now the late answer is in, and the card, its name and the title must still be those of
        // the second load.
        kit.Rig.Until(() => first.IsCompleted);
        Assert.Equal("Рельсовый снаряд: железо", c.infoWhat);
        Assert.Equal("Рельсовый снаряд: железо", c.infoCard!["name"]!.GetValue<string>());
        Assert.Equal("Рельсовый снаряд: железо", c.uiWindows["info"].title!.Value);
    }

    [Fact]
    public void LinksGoOntoTheWayBackWhichASystemJoinsAsASystemCardAndAFreshOpenEmpties()
    {
        using var kit = new InfoKit(_f);
        var c = kit.Client;
        kit.Open("Ардена");
        // The open gave no kind; the client found out by itself that the name is a system's.
        Assert.Equal("system", c.infoKind);
        Assert.DoesNotContain("← назад", kit.Shown());

        c.InfoLink(Gun, "thing");
        kit.Rig.Until(() => c.infoWhat == Gun);
        Assert.Equal([new InfoAddress("Ардена", "system")], c.infoBack);
        // The card's link to its charge, pressed as the player would.
        kit.Click(kit.TextOf("   Рельсовый снаряд: вольфрам").Element);
        kit.Rig.Until(() => c.infoWhat == "Рельсовый снаряд: вольфрам");
        // The way back lists the newest address first, so the gun just left stands before the
        // system.
        Assert.Equal([new InfoAddress(Gun, "thing"), new InfoAddress("Ардена", "system")], c.infoBack);

        kit.Click(kit.TextOf("← назад").Element.Parent!);
        kit.Rig.Until(() => c.infoWhat == Gun);
        // Going back takes the gun off the way and does not add the charge that was left.
        Assert.Equal([new InfoAddress("Ардена", "system")], c.infoBack);
        // Closing the window keeps the way back; a fresh open forgets it.
        c.UiShow("info", false);
        Assert.Single(c.infoBack);
        kit.Open("Рельсовый снаряд: железо");
        Assert.Empty(c.infoBack);
        Assert.DoesNotContain("← назад", kit.Shown());
        // An empty target changes nothing.
        int asked = c.infoAsk;
        kit.Load("");
        Assert.Equal(asked, c.infoAsk);
    }

    [Fact]
    public void AChosenTabThatACardLacksFallsBackToPropertiesAndComesBackOnTheNextCardThatHasIt()
    {
        using var kit = new InfoKit(_f);
        var c = kit.Client;
        kit.Open(Gun);
        kit.Click(kit.Chip("особенности"));
        Assert.Equal("особенности", c.infoTab);
        Assert.Contains("БОНУСЫ НАВЫКОВ", kit.Shown());

        kit.Open("Рельсовый снаряд: железо");
        var shown = kit.Shown();
        Assert.DoesNotContain("особенности", shown);
        // This heading belongs to the properties tab, which stands in for the missing one.
        Assert.Contains("С ЧЕМ ПРИМЕНЯЕТСЯ", shown);
        // Only the drawing falls back; the player's choice stays in the field, which lets the next
        // card return to it.
        Assert.Equal("особенности", c.infoTab);

        kit.Open("Большая рельсовая пушка III");
        Assert.Contains("БОНУСЫ НАВЫКОВ", kit.Shown());
        Assert.DoesNotContain("РАБОТА", kit.Shown());
    }

    [Fact]
    public void TheThingCardShowsItsPathPropertiesHullSlotsDescriptionAndBookKey()
    {
        using var kit = new InfoKit(_f);
        // The answer mixes good rows with malformed ones. Levels that are empty or not a pair drop
        // out of the path, strings in place of groups or rows are skipped, and a row with a label
        // alone shows just the label.
        _f.Server.Faults.AnswerNext("info", """
            {"ok": true, "name": "Корпус", "category": "корпус", "levels": [["Корабли", 1], ["", 0], "не уровень", ["Крейсеры", 2]],
             "properties": [{"group": "основное", "rows": [["масса", 12000.0, "кг"], ["скорость", 1.5, ""], ["класс"], "не строка"]}, "не группа"],
             "slot_counts": {"двигатель": 1, "внешние": 3, "лишние": 9},
             "resists": {"shield": "ЭМ 0"},
             "used_with": {"fits": ["Пушка"]},
             "kind_key": "Крейсеры",
             "description_paragraphs": ["Первый абзац.", 5, "Второй абзац."]}
            """);
        kit.Open("Корпус");
        // A unit joins its label after a comma, and 12000.0 loses its fraction. Slots follow the
        // window's own order and not the answer's, so "внешние" precedes "двигатель" and the
        // unknown "лишние" is left out. "броня" is listed though the answer gives no value for it.
        Assert.Equal(
            ["Корабли › Крейсеры", "свойства", "описание", "производство", "родня", "рынок",
             "ОСНОВНОЕ", "масса, кг", "12000", "скорость", "1.5", "класс",
             "СЛОТЫ КОРПУСА", "внешние", "3", "двигатель", "1",
             "СОПРОТИВЛЕНИЯ ПО СЛОЯМ", "щит", "ЭМ 0", "броня",
             "С ЧЕМ ПРИМЕНЯЕТСЯ", "подходит к", "   Пушка", "ключ в книге", "Крейсеры"],
            kit.Shown());
        kit.Click(kit.Chip("описание"));
        // Skips the path and the five tab chips; the number among the paragraphs is dropped.
        Assert.Equal(["Первый абзац.", "Второй абзац."], kit.Shown().Skip(6).ToList());
        // The description tab is still chosen, so the next card opens on it and shows its
        // placeholder.
        kit.Open("Железо");
        Assert.Equal("описания пока нет", kit.Shown()[^1]);
    }
}

using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Book;

/// <summary>
/// The cards of places against the stand-in: a system's tabs, bodies, gates and station with the
/// travel menu they open, and bodies linked to their system, their planet and their moons.
/// </summary>
public class InfoPlacesTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public InfoPlacesTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Starts the list at the first text equal to the given one, so a check does not depend on how
    /// many lines stand above it. If the text is missing the result is empty and the comparison
    /// after it fails.
    /// </summary>
    private static List<string> From(List<string> shown, string first) => shown.SkipWhile(t => t != first).ToList();

    [Fact]
    public void ASystemShowsAllItsTabsAndListsItsBodiesWithMoonsIndentedButNoGatesOrStations()
    {
        using var kit = new InfoKit(_f);
        var c = kit.Client;
        kit.Load("Ардена");
        Assert.Equal("system", c.infoKind);
        var shown = kit.Shown();
        Assert.Equal("Звёздные системы › Кордонский предел › Ковш", shown[0]);
        // The heading path is text 0 and the five tab chips are texts 1 to 5, so the content of
        // the tab starts at index 6.
        Assert.Equal(["свойства", "описание", "тела", "врата", "станции"], shown.Skip(1).Take(5));
        Assert.Equal(["ПОЛОЖЕНИЕ", "зона", "сейф", "регион", "Кордонский предел", "созвездие", "Ковш", "звезда", "K2 V"], shown.Skip(6).Take(9));
        Assert.Equal(["ВЛАДЕНИЕ", "небо", "Кордонская", "станция", "Кордонская", "СОСТАВ", "планет", "4"], From(shown, "ВЛАДЕНИЕ").Take(8));
        Assert.Contains("РУДА В ПОЯСАХ", shown);

        kit.Click(kit.Chip("тела"));
        Assert.Equal("тела", c.infoSystemTab);
        shown = kit.Shown();
        Assert.Equal(["Ардена", "звезда класса K", "Ардена I"], From(shown, "Ардена").Take(3));
        Assert.Contains("   Ардена II-a", shown);
        Assert.Contains("   Ардена III-b", shown);
        // Gates and stations have tabs of their own, so none of their names may turn up among the
        // bodies.
        Assert.DoesNotContain(shown, t => t.Contains("Верфь") || t.Contains("Врата"));
        // A body's details are the text right after its name.
        string belt = shown[shown.IndexOf("Пояс Ардены II") + 1];
        // The mass is grouped in threes by no-break spaces, which become plain ones here so that
        // the pattern can be typed with ordinary spaces.
        Assert.Matches(@"^астероидный пояс · [\d.]+ АУ · камней \d+ · \d{1,3}( \d{3})* кг$", belt.Replace('\u00a0', ' '));
        Assert.Contains("планета земного типа · 1.52 АУ · производственных ячеек 6", shown);

        // The chosen tab stays for the next system, whatever it is.
        kit.Load("Сельмар");
        Assert.Equal("тела", c.infoSystemTab);
        // The count sits inside a longer line, so the texts are joined to search for it as a
        // substring.
        Assert.Contains("камней 0", string.Join("|", kit.Shown()));

        kit.Click(kit.Chip("станции"));
        Assert.Equal(["Сельмар IV — Торговый пост", "вольная"], From(kit.Shown(), "Сельмар IV — Торговый пост").Take(2));
    }

    [Fact]
    public void ASystemOfOnlyGatesAndStationsHasNoBodiesAndAGateOpensTheMenuOfTheSystemBeyond()
    {
        using var kit = new InfoKit(_f);
        var c = kit.Client;
        // Set before the load, so the card comes up on the bodies tab without a press.
        c.infoSystemTab = "тела";
        // Neither point is a body, so the bodies tab has nothing to list. The second neighbour has
        // an empty region, so its line must be the bare zone, without the dot that joins zone and
        // region.
        _f.Server.Faults.AnswerNext("info", """
            {"ok": true, "card": "система", "station": "Пост", "points": [{"name": "Врата", "category": "гейт"}, {"name": "Пост", "category": "станция"}],
             "neighbors": [{"name": "Сельмар", "zone": "погран", "region": "Кордонский предел"}, {"name": "Вельта", "zone": "нуль", "region": ""}]}
            """);
        kit.Load("Пустошь");
        // "станции" is the last chip, so what follows it is the whole content of the tab.
        Assert.Equal(["тел нет"], From(kit.Shown(), "станции").Skip(1));

        kit.Click(kit.Chip("врата"));
        Assert.Equal(["врата → Сельмар", "погран · Кордонский предел", "врата → Вельта", "нуль"], From(kit.Shown(), "врата → Сельмар"));
        var gate = kit.TextOf("врата → Сельмар");
        kit.Click(gate.Element);
        Assert.NotNull(c.uiPopup);
        // The menu's texts in order: the first is its heading and the last is the line that opens
        // the card.
        var popup = InfoKit.Texts(c.uiPopup!).Select(t => t.Value).ToList();
        // The place menu of the system beyond, headed by the gate.
        Assert.Equal(("врата → Сельмар", "о системе", 8), (popup[0], popup[^1], popup.Count));
        // The menu opens with a corner where the line was pressed.
        var r = c.uiPopup!.Children.First().ScreenRect;
        var at = gate.Element.ScreenRect;
        var press = new System.Numerics.Vector2(at.X + at.Width / 2, at.Y + at.Height / 2);
        // The menu may lie to any side of the pressed point, so the nearest of its four corners is
        // measured, with under 2 units allowed.
        var corners = new[] { new System.Numerics.Vector2(r.X, r.Y), new(r.X + r.Width, r.Y), new(r.X, r.Y + r.Height), new(r.X + r.Width, r.Y + r.Height) };
        Assert.True(corners.Min(k => System.Numerics.Vector2.Distance(k, press)) < 2, $"menu at {r}, pressed at {press}");

        // Taken before the press, so that only requests made after it are compared.
        int mark = kit.Mark;
        kit.Click(InfoKit.Texts(c.uiPopup!).First(t => t.Value == "о системе").Element);
        kit.Rig.Until(() => c.infoWhat == "Сельмар");
        Assert.Equal(["Сельмар"], kit.Asked("info", mark));

        kit.Load("Пустошь");
        c.infoSystemTab = "станции";
        // Writing the field does not redraw by itself here, so the card is rendered by hand and
        // given a frame.
        c.InfoRender();
        kit.Rig.Host.Frames(1);
        _f.Server.Faults.Reset();
        kit.Load("Ардена");
        kit.Click(kit.TextOf("Ардена II — Верфь Кордона").Element);
        var station = InfoKit.Texts(c.uiPopup!).Select(t => t.Value).ToList();
        Assert.Equal(("Ардена II — Верфь Кордона", "о системе"), (station[0], station[^1]));
        kit.Click(InfoKit.Texts(c.uiPopup!).First(t => t.Value == "о системе").Element);
        // The station lies in the system already on show, so following its menu adds no step back.
        kit.Rig.Until(() => c.infoWhat == "Ардена" && c.infoBack.Count == 0);
    }

    [Fact]
    public void AMoonLinksToItsPlanetAndSystemAndThePlanetListsTheMoon()
    {
        using var kit = new InfoKit(_f);
        var c = kit.Client;
        // A body is asked for as system and body joined by a bar; the window's title shows the
        // body alone.
        kit.Load("Ардена|Ардена II-a", "body");
        Assert.Equal("Ардена II-a", c.uiWindows["info"].title!.Value);
        var shown = kit.Shown();
        Assert.Equal("Ардена › луна", shown[0]);
        Assert.Equal(["свойства", "описание", "недра"], shown.Skip(1).Take(3));
        Assert.Equal(["ПОЛОЖЕНИЕ", "система", "Ардена", "регион", "Кордонский предел", "зона", "сейф"], shown.Skip(4).Take(7));
        Assert.Equal(["планета", "Ардена II", "на теле"], From(shown, "планета").Take(3));
        // Compared without Take, so nothing may follow this section.
        Assert.Equal(["ТЕЛО", "тип", "луна", "производственных ячеек", "2"], From(shown, "ТЕЛО"));

        kit.Click(kit.TextOf("Ардена II").Element);
        kit.Rig.Until(() => c.infoWhat == "Ардена|Ардена II");
        kit.Click(kit.Chip("спутники"));
        Assert.Equal(["Ардена II-a"], From(kit.Shown(), "Ардена II-a"));
        kit.Click(kit.TextOf("Ардена II-a").Element);
        kit.Rig.Until(() => c.infoWhat == "Ардена|Ардена II-a");
        // The moon has no moons: the choice is given up for good.
        Assert.Equal("свойства", c.infoBodyTab);
        // The planet does have moons, so finding "свойства" here shows that the earlier choice was
        // dropped and not merely hidden while the moon was on show.
        kit.Load("Ардена|Ардена II", "body");
        Assert.Equal("свойства", c.infoBodyTab);

        kit.Click(kit.TextOf("Ардена").Element);
        kit.Rig.Until(() => c.infoWhat == "Ардена" && c.infoKind == "system");
    }

    [Theory]
    // A belt mined bare still counts its rocks and its store.
    [InlineData("Сельмар|Пояс Сельмара", true, "0")]
    [InlineData("Ардена|Ардена III", false, null)]
    public void RocksShowWhenCountedEvenAtNoneAndNotWhenNull(string target, bool rocks, string? count)
    {
        using var kit = new InfoKit(_f);
        kit.Load(target, "body");
        var shown = kit.Shown();
        Assert.Equal(rocks, shown.Contains("камней"));
        if (count != null) Assert.Equal(["камней", count, "запас, кг", "0"], From(shown, "камней").Take(4));
    }

    [Fact]
    public void AGateLeadsToTheSystemBeyondAndTheStationCountsItsStockInWholeKilograms()
    {
        using var kit = new InfoKit(_f);
        var c = kit.Client;
        kit.Load("Ардена|Врата в Сельмар", "body");
        // The zone shown is that of the system beyond the gate, not of the one the gate stands in.
        Assert.Equal(["ведёт в", "Сельмар", "зона за вратами", "погран"], From(kit.Shown(), "ведёт в"));
        kit.Click(kit.TextOf("Сельмар").Element);
        kit.Rig.Until(() => c.infoWhat == "Сельмар" && c.infoKind == "system");

        kit.Load("Ардена|Ардена II — Верфь Кордона", "body");
        Assert.Equal(["хозяин станции", "Кордонская", "запас, кг", "1 250 000"], From(kit.Shown(), "хозяин станции").Select(t => t.Replace('\u00a0', ' ')));

        kit.Load("Ардена|Нигде", "body");
        // An unknown body leaves only the way back and the message, with no tabs.
        Assert.Equal(["← назад", "нет такого тела"], kit.Shown());
    }
}

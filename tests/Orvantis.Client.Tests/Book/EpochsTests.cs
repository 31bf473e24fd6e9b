/*
 * Checks how the state of the world's epochs is worded and drawn in three places: the status
 * function, the world research window and the book's eras section. The status function is tested
 * alone with a fixed time, while the windows run on a client from InfoKit. Research tests either
 * open the window, which starts a load, or show it by hand over data they put into worldResearch.
 * The eras draw on two separate answers, the eras themselves and the world's epochs, so one can be
 * present while the other has failed. Request counts since a mark show when the client asks again.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Ui;
using Orvantis.StandIn.World;
using Xunit;

namespace Orvantis.Client.Tests.Book;

/// <summary>The epochs: a zone's status against a fixed clock, the world research window, and the book's eras on the stand-in.</summary>
public sealed class EpochsTests(StandInFixture f) : IClassFixture<StandInFixture>, IDisposable
{
    /// <summary>
    /// In seconds, on the same scale as the countdowns below, which are moments and not durations:
    /// 1800009000 lies 9000 s ahead.
    /// </summary>
    private const double Now = 1_800_000_000;
    private readonly InfoKit _kit = new(f);

    public void Dispose() => _kit.Dispose();

    private Клиент C => _kit.Client;

    /// <summary>
    /// "opened" wins over any countdown, and a missing zone gives "none". Whole days are taken off
    /// first and the rest is rounded to hours: 279000 s is 3 days and 5.5 h, shown as 6. So 84960
    /// s, or 23.6 h, reads "0д 24ч" and does not carry into a day. A moment already past shows
    /// zeros.
    /// </summary>
    [Theory]
    [InlineData(null, "none", "")]
    [InlineData("""{"opened": true, "countdown": 1800000100}""", "opened", "")]
    [InlineData("""{"countdown": 1799999500}""", "countdown", "⚑ собрано! врата через 0д 0ч")]
    [InlineData("""{"countdown": 1800084960}""", "countdown", "⚑ собрано! врата через 0д 24ч")]
    [InlineData("""{"countdown": 1800279000}""", "countdown", "⚑ собрано! врата через 3д 6ч")]
    [InlineData("""{"countdown": 1800009000}""", "countdown", "⚑ собрано! врата через 0д 3ч")]
    [InlineData("""{"opened": false, "countdown": null, "found": 3}""", "collecting", "")]
    [InlineData("""{}""", "collecting", "")]
    public void A_zones_status_is_told_against_the_clock(string? zone, string state, string text) =>
        Assert.Equal((state, text), Клиент.EpochState(zone == null ? null : JsonNode.Parse(zone), Now));

    private UiWindow OpenResearch()
    {
        C.ShowUiWindow("world_research", true);
        return C.uiWindows["world_research"];
    }

    /// <summary>Shows the window and draws what it holds, without the load that opening starts.</summary>
    private void DrawResearch()
    {
        // Activates the root directly, since ShowUiWindow would start a load that could replace
        // the data a test has set.
        C.uiWindows["world_research"].root!.SetActive(true);
        C.WorldResearchRender();
    }

    private List<string> ResearchTexts() => InfoKit.Texts(C.uiWindows["world_research"].body!).Select(t => t.Value).ToList();

    [Fact]
    public void The_window_shows_what_it_read_and_keeps_it_when_a_later_read_fails()
    {
        DrawResearch();
        Assert.Equal([Клиент.WORLD_RESEARCH_INTRO, "читаю…"], ResearchTexts());
        var win = OpenResearch();
        Assert.Equal(new Vector2(120, -100), win.root!.AnchoredPosition);
        Assert.Equal(new Vector2(420, 560), win.root.SizeDelta);
        _kit.Rig.Until(() => C.worldResearch != null);
        var shown = ResearchTexts();
        // 7 of 12 is 58.3 %; the deep zone's gate opens 36 h 20 min after the stand-in's first answer.
        Assert.Equal(["погран", "58%", "собрано 7 из 12 чертежей"], shown.Skip(1).Take(3));
        Assert.Contains("собрано! врата через 1д 12ч", shown);
        Assert.DoesNotContain("сейф", shown);
        Assert.Contains("Зал Славы · погран (фонд 1\u00a0250\u00a0000 кр.)", shown);

        // Held by reference, so the check after the failed read can tell the kept object from an
        // equal one read anew.
        var kept = C.worldResearch;
        _kit.Server.Faults.FailNext(500, path: "epochs");
        int asked = _kit.Mark;
        // The window has to be closed first, because it is the opening that starts a read.
        C.ShowUiWindow("world_research", false);
        OpenResearch();
        _kit.Rig.Until(() => _kit.Asked("epochs", asked).Count == 1);
        // The wait above ends once the request is recorded; these frames give the client time to
        // take in the failed answer.
        _kit.Rig.Host.Frames(5);
        Assert.Same(kept, C.worldResearch);
        Assert.Contains("собрано 7 из 12 чертежей", ResearchTexts());
    }

    [Fact]
    public void A_zone_of_no_blueprints_a_missing_zone_and_a_long_hall_are_drawn_as_the_world_stands()
    {
        // Row i has 30 - i points and a prize of 1000.5 + i, apart from row 2, which has none.
        // With 25 rows the list runs past the 20 that are drawn.
        var hall = new JsonArray();
        for (int i = 1; i <= 25; i++)
            hall.Add(new JsonObject { ["name"] = "пилот" + i, ["points"] = 30 - i, ["prize"] = i == 2 ? null : 1000.5 + i });
        // A total of 0 must give 0% and not a division by zero, an absent fund reads as 0, and
        // "глубина" has a hall but no epoch, so nothing of it is drawn.
        C.worldResearch = new JsonObject
        {
            ["epochs"] = new JsonObject { ["погран"] = new JsonObject { ["total"] = 0, ["found"] = 4 } },
            ["hall"] = new JsonObject { ["погран"] = hall, ["глубина"] = new JsonArray(new JsonObject { ["name"] = "скрытый", ["points"] = 1 }) },
            ["prize_fund"] = new JsonObject(),
        };
        DrawResearch();
        var body = C.uiWindows["world_research"].body!;
        var shown = ResearchTexts();
        Assert.Equal(["погран", "0%", "собрано 4 из 0 чертежей", "Зал Славы · погран (фонд 0 кр.)"], shown.Skip(1).Take(4));
        Assert.Contains("20. пилот20", shown);
        Assert.DoesNotContain("21. пилот21", shown);
        // Row 1: 30 - 1 = 29 blueprints, and 1000.5 + 1 = 1001.5, shown as 1002.
        Assert.Contains("29 чертеж. · 1002 кр.", shown);
        // 1003.5 goes up, away from zero; the second row has no prize.
        Assert.Contains("28 чертеж.", shown);
        Assert.Contains("27 чертеж. · 1004 кр.", shown);
        Assert.DoesNotContain(shown, t => t.Contains("глубина") || t.Contains("скрытый"));
        // The bar's single child is its fill, whose right anchor is the share done, from 0 to 1.
        var fill = body.Children.First(e => e.Name == "bar").Children.Single();
        Assert.Equal(0, fill.AnchorMax.X);
    }

    [Fact]
    public void A_status_that_starts_with_a_drawn_glyph_shows_the_glyphs_icon_and_the_rest()
    {
        var parent = C.uiWindows["world_research"].body!;
        C.EpochSign(parent, "⚑ собрано! врата через 0д 3ч", 11, "#ffd54f");
        C.EpochSign(parent, "✦ ЭПОХА ОТКРЫТА", 11, "#7bd88f");
        // Both signs were appended to the body, so the first is now the last child but one.
        var line = parent.Children[^2];
        Assert.NotNull(line.Children[0].GetComponent<RawImage>());
        Assert.Equal(["собрано! врата через 0д 3ч"], InfoKit.Texts(line).Select(t => t.Value));
        // This sign has no icon to swap in, so it stays whole, glyph included, in a single text
        // element instead of a line with children.
        Assert.Equal("✦ ЭПОХА ОТКРЫТА", parent.Children[^1].GetComponent<Text>()!.Value);
    }

    private UiElement Book => C.uiWindows["book"].body!;
    private List<string> BookTexts() => InfoKit.Texts(Book).Select(t => t.Value).ToList();
    /// <summary>
    /// The card is the title's direct parent. It is found anew on each call, as a redraw replaces
    /// it.
    /// </summary>
    private UiElement EraCard(string title) => InfoKit.Texts(Book).First(t => t.Value == title).Element.Parent!;

    private void OpenEras()
    {
        C.bookSection = "eras";
        C.ShowUiWindow("book", true);
        // The end of the loads does not yet mean that their result is drawn, so the wait also
        // looks for an era's title on the page.
        _kit.Rig.Until(() => C.bookEras != null && !C.bookErasLoading && !C.bookLoading && BookTexts().Contains("Эпоха заслонов"));
    }

    [Fact]
    public void Eras_show_the_first_open_a_collecting_ones_empty_tree_as_the_showcase_and_the_worlds_tree_in_order()
    {
        OpenEras();
        var first = EraCard("Эпоха пограничья");
        Assert.Equal("открыта", InfoKit.Texts(first)[0].Value);
        Assert.Equal(Клиент.UiHex("#2e7d5b"), first.GetComponent<Outline>()!.EffectColor);

        var later = InfoKit.Texts(EraCard("Эпоха заслонов")).Select(t => t.Value).ToList();
        // The card's first text is its status; 7/12 comes from the world's epochs and not from the
        // era itself.
        Assert.Equal("закрыта · собрано 7/12", later[0]);
        Assert.Equal(Клиент.UiHex("#17293f"), EraCard("Эпоха заслонов").GetComponent<Outline>()!.EffectColor);
        Assert.Equal(["рецепты", "18", "модули", "12", "корпуса", "4", "материалы", "5"], later.Skip(3).Take(8));
        Assert.Contains(Epochs.EmptyShowcase, later);
        // Each heading is followed by its count and then its names: three under "ЧЕРТЕЖИ", none
        // under "ПУСТО".
        Assert.Equal(["ЧЕРТЕЖИ", "3", "Заслонная плита", "Перевалочный модуль", "Тяжёлый буксир", "ПУСТО", "0"], later.TakeLast(7));

        var deep = InfoKit.Texts(EraCard("Эпоха глубин")).Select(t => t.Value).ToList();
        int tree = deep.IndexOf("ОТКРЫТО В ДРЕВЕ");
        // After the heading come the count and then pairs of a thing and a pilot: 1 + 3 × 2 = 7
        // texts.
        Assert.Equal(["3", "Броня «Омут»", "— Орлан", "Глубинный сканер", "— Сайра", "Разломный бур", "— Сайра"], deep.Skip(tree + 1).Take(7));
        Assert.DoesNotContain(Epochs.EmptyShowcase, deep);
    }

    [Fact]
    public void Eras_that_came_without_the_worlds_state_ask_for_it_again_until_it_comes()
    {
        // Opens on another section and lets the book's own loads finish, so that the faults set
        // below meet only the requests of the eras.
        C.bookSection = "world";
        C.ShowUiWindow("book", true);
        _kit.Rig.Until(() => !C.bookLoading && C.bookBooks != null);
        int mark = _kit.Mark;
        // The load's own epochs and the redraw's first retry both fail.
        _kit.Server.Faults.FailNext(500, 2, "epochs");
        C.bookSection = "eras";
        C.BookRender();
        // Two requests for the epochs must have gone out, the load's and the retry of the redraw,
        // which uses up both faults.
        _kit.Rig.Until(() => C.bookEras != null && !C.bookErasLoading && _kit.Asked("epochs", mark).Count == 2);
        _kit.Rig.Host.Frames(3);
        Assert.Null(C.bookEpochs);
        var later = InfoKit.Texts(EraCard("Эпоха заслонов")).Select(t => t.Value).ToList();
        // Without the epochs the status has no "собрано 7/12", and the showcase is left out too.
        Assert.Equal("закрыта", later[0]);
        Assert.DoesNotContain(Epochs.EmptyShowcase, later);
        // Whether an era is open is known even without the epochs.
        Assert.Equal("открыта", InfoKit.Texts(EraCard("Эпоха пограничья"))[0].Value);

        // It takes another drawing to ask a third time; this one is answered, and the eras are not
        // asked for again.
        C.BookRender();
        _kit.Rig.Until(() => C.bookEpochs != null && BookTexts().Contains(Epochs.EmptyShowcase));
        Assert.Equal(3, _kit.Asked("epochs", mark).Count);
        Assert.Single(_kit.Asked("book/eras", mark));
        // Kept from now on: later drawings ask nothing.
        C.BookRender();
        _kit.Rig.Host.Frames(5);
        Assert.Equal(3, _kit.Asked("epochs", mark).Count);
    }
}

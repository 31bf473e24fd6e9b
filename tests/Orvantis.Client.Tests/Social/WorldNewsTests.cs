/*
 * Checks the news window's texts, filters, marks and links by reading what the rendered window
 * shows. Window opens it with a fixed feed placed directly in the client, so the expected texts
 * and counts can be worked out from that feed. Items then reads the item texts in display order,
 * and a test clicks a chip or link, or sets a filter field and calls WorldNewsRender. The last
 * test lets the client load its feed from the fixture's server instead, since it concerns the
 * last-seen time kept in the preferences between openings.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Support;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Social;

/// <summary>The news window over a fixture feed (texts, filters, empty states, links) and over the stand-in's (new items across openings).</summary>
public class WorldNewsTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public WorldNewsTests(StandInFixture f) => _f = f;

    // Oldest first: a fight naming Южная as winner, a shortage without place naming nobody, an
    // intercept naming Южная only in an argument that its template does not use.
    private const string Feed = """
        {"news": [
           {"at": 100, "kind": "fight", "template": "won", "args": {"winner": "Южная", "ships": 3}, "place": "A|пояс I"},
           {"at": 200, "kind": "shortage", "template": "short", "args": {"item": "Тритан"}},
           {"at": 300, "kind": "intercept", "template": "short", "args": {"item": "Изолит", "by": "Южная"}, "place": "B"}],
         "kinds": ["fight", "expansion", "shortage", "intercept"],
         "kind_words": {"fight": "бои"},
         "schools": [{"name": "Южная", "code": "Кордонская", "letter": "Ю"}, {"name": "Северная"}],
         "school_colours": {"Южная": "#ffb74d", "Северная": "#5fa8ff><size=80"},
         "templates": {"won": "{winner} взяла {place}", "short": "нет «{item}»"},
         "forms": {"acc": [["ая", "ую"]]}}
        """;

    private static JsonObject Obj(string json) => JsonText.Parse(json)!.AsObject();

    /// <summary>
    /// The seen time and the feed are in place before the frames run, so the render that the tests
    /// read has both. With the default of 150 the items at 200 and 300 count as unseen and the one
    /// at 100 does not. The caller disposes the kit.
    /// </summary>
    private PanelKit Window(string feed = Feed, double seen = 150)
    {
        var kit = new PanelKit(_f, "world_news");
        var c = kit.Client;
        c.Host.Prefs.SetString(Клиент.NEWS_SEEN, seen.ToString(CultureInfo.InvariantCulture));
        c.newsData = Obj(feed);
        c.ShowUiWindow("world_news", true);
        // Pushes the next load out of reach, so the frames below and later clicks work on the
        // given feed, not a fetched one.
        c.newsNext = float.MaxValue;
        kit.Rig.Host.Frames(2);
        return kit;
    }

    /// <summary>
    /// Finds item texts by their position in the tree: the grandparent must be named "item". Blank
    /// texts and texts starting with a digit are left out, so a fixture item whose text began with
    /// a digit would be missing from the result.
    /// </summary>
    private static List<string> Items(PanelKit kit) =>
        InfoKit.Texts(kit.Body).Where(t => t.Element.Parent?.Parent?.Name == "item").Select(t => t.Value)
            .Where(v => v.Length > 0 && !char.IsDigit(v[0])).ToList();

    /// <summary>
    /// The number 1234567.891 is grouped with no-break spaces and shown with two decimals, while
    /// the string "1234" stays as it is. |acc swaps the ending ая for ую and leaves a name without
    /// that ending alone. The colour given for Северная is not a plain hex value, so #dbe7f5 is
    /// used. Braces that don't form a field stay in the text; a missing or null argument becomes
    /// empty, hence the two spaces at the end of that case.
    /// </summary>
    [Theory]
    [InlineData("бой в {place}", "{}", "A|пояс I", "бой в <color=#9fc4de>A · пояс I</color>")]
    [InlineData("{x} кр., {y}", """{"x": 1234567.891, "y": "1234"}""", null, "1\u00a0234\u00a0567,89 кр., 1234")]
    [InlineData("{who|acc} и {who}", """{"who": "Южная"}""", null, "<b><color=#ffb74d>Южную</color></b> и <b><color=#ffb74d>Южная</color></b>")]
    [InlineData("{who|acc}", """{"who": "Степь"}""", null, "Степь")]
    [InlineData("{who}", """{"who": "Северная"}""", null, "<b><color=#dbe7f5>Северная</color></b>")]
    [InlineData("{a-b} {} {x|} {zz} {n}", """{"n": null}""", null, "{a-b} {} {x|}  ")]
    [InlineData("{поле}", """{"поле": true}""", null, "true")]
    public void TemplatesFillTheirFields(string template, string args, string? place, string want)
    {
        using var kit = Window();
        var c = kit.Client;
        c.newsData!["templates"]!["t"] = template;
        var item = new JsonObject { ["template"] = "t", ["args"] = Obj(args) };
        if (place != null) item["place"] = place;
        Assert.Equal(want, c.NewsText(item));
    }

    /// <summary>
    /// Escaping applies to the values, not to the finished text: the place is split at the bar and
    /// its name escaped, while the colour tag put around it stays live markup. An unknown template
    /// gives an empty text instead of throwing.
    /// </summary>
    [Fact]
    public void NamesAndPlacesWithMarkupShowAsTyped()
    {
        using var kit = Window();
        var c = kit.Client;
        c.newsData!["templates"]!["t"] = "{pilot}: {place}";
        var item = Obj("""{"template": "t", "args": {"pilot": "<b>Тень</b>"}, "place": "<size=90>A|x"}""");
        Assert.Equal(Клиент.UiEscape("<b>Тень</b>") + ": <color=#9fc4de>" + Клиент.UiEscape("<size=90>A") + " · x</color>", c.NewsText(item));
        Assert.Equal("", c.NewsText(Obj("""{"template": "нет такого"}""")));
    }

    [Fact]
    public void TheFeedRunsNewestFirstWithTheUnseenMarked()
    {
        using var kit = Window();
        var c = kit.Client;
        Assert.Equal(["нет «Изолит»", "нет «Тритан»", "<b><color=#ffb74d>Южная</color></b> взяла <color=#9fc4de>A · пояс I</color>"], Items(kit));
        Assert.Contains(">2 новых<", kit.Window.title!.Value);
        var items = kit.Body.Children.Where(e => e.Name == "item").ToList();
        // Rows run 300, 200, 100 against a seen time of 150, so the first two carry the mark.
        Assert.Equal([true, true, false], items.Select(i => i.Children.Any(x => x.Name == "new")));
        // The kinds offered are those in the feed, in the answer's order, by their words.
        var chips = InfoKit.Texts(kit.Body).Where(t => t.Element.Parent?.Name == "chip").Select(t => t.Value).ToList();
        // No item has the kind "expansion", so it gets no chip. A kind without an entry in
        // kind_words shows its key, and a school without a letter shows its full name.
        Assert.Equal(["все", "бои", "shortage", "intercept", "все", "Ю", "Северная"], chips);
    }

    /// <summary>
    /// The render itself clears the filter field. Otherwise the list would stay empty under a
    /// filter that has no chip to show it. The count line goes with an active filter, so it must be
    /// gone too.
    /// </summary>
    [Fact]
    public void AKindThatLeftTheFeedIsDroppedAndAllShowAgain()
    {
        using var kit = Window();
        var c = kit.Client;
        c.newsKind = "expansion";
        c.WorldNewsRender();
        Assert.Null(c.newsKind);
        Assert.Equal(3, Items(kit).Count);
        Assert.DoesNotContain(kit.Shown(), t => t.StartsWith("показано", StringComparison.Ordinal));
    }

    /// <summary>
    /// The fight names Южная as winner and the intercept names it in "by", which its template never
    /// prints, so 2 of 3 remain. The match is on the arguments, not on the shown text.
    /// </summary>
    [Fact]
    public void TheSchoolChipKeepsItemsNamingItInAnyTextArgument()
    {
        using var kit = Window();
        var c = kit.Client;
        var chip = InfoKit.Texts(kit.Body).First(t => t.Value == "Ю").Element.Parent!;
        kit.Click(chip);
        Assert.Equal("Южная", c.newsSchool);
        Assert.Equal(2, Items(kit).Count);
        Assert.Contains("показано 2 из 3", kit.Shown());

        // The two filters combine: the school is still set, and the shortage names no school, so
        // nothing passes both.
        c.newsKind = "shortage";
        c.WorldNewsRender();
        Assert.Empty(Items(kit));
        Assert.Contains("показано 0 из 3", kit.Shown());
        Assert.Contains("по этому отбору новостей нет", kit.Shown());
    }

    [Fact]
    public void AnEmptyFeedSaysSoAndAPlaceLinksToTheWar()
    {
        using (var kit = Window("""{"news": []}"""))
        {
            Assert.Contains("новостей пока нет", kit.Shown());
            Assert.Equal("новости мира", kit.Window.title!.Value);
        }
        using (var kit = Window())
        {
            var c = kit.Client;
            // The shortage has no place: no link, and its text takes no press.
            Assert.Equal(2, kit.Shown().Count(t => t == "▸ на карту"));
            Assert.False(InfoKit.Texts(kit.Body).First(t => t.Value == "нет «Тритан»").RaycastTarget);
            // The newest item is on top, so the first link is the intercept's, with place B.
            var link = InfoKit.Texts(kit.Body).First(t => t.Value == "▸ на карту");
            kit.Click(link.Element);
            Assert.True(c.WinOpen("school_war"));
            Assert.Equal("B", c.warSelected);
            Assert.Equal("B", c.warCentre);
        }
    }

    /// <summary>
    /// Covers the round trip of the seen time: an opening marks items against the stored time and
    /// then stores the newest one, which the next opening compares with.
    /// </summary>
    [Fact]
    public void ItemsSeenInOneOpeningAreOldInTheNextAndAnAddedOneIsNew()
    {
        using var kit = new PanelKit(_f, "world_news");
        var c = kit.Client;
        var host = kit.Rig.Host;
        c.Host.Prefs.SetString(Клиент.NEWS_SEEN, "");
        c.ShowUiWindow("world_news", true);
        Assert.Contains("грузится…", kit.Shown());
        host.AdvanceSeconds(0.55);
        kit.Rig.Until(() => c.newsData != null && !c.newsLoading);
        int all = c.newsData!["news"]!.AsArray().Count;
        Assert.Contains(all + " новых", kit.Window.title!.Value);
        string stored = c.Host.Prefs.GetString(Клиент.NEWS_SEEN);
        double newest = c.newsData["news"]!.AsArray().Max(n => n!["at"]!.GetValue<double>());
        // Stored in the round-trip format, so that reading it back gives the same double and the
        // newest item does not count as new again.
        Assert.Equal(newest.ToString("R", CultureInfo.InvariantCulture), stored);

        c.ShowUiWindow("world_news", false);
        c.ShowUiWindow("world_news", true);
        host.AdvanceSeconds(0.55);
        kit.Rig.Until(() => !c.newsLoading);
        Assert.Equal("новости мира", kit.Window.title!.Value);

        // Half a second past the stored time is enough to make this the one new item.
        kit.Server.News.Add("race", "race_lead", new JsonObject { ["school"] = "Террианская", ["other"] = "Кордонская" }, at: newest + 0.5);
        c.ShowUiWindow("world_news", false);
        c.ShowUiWindow("world_news", true);
        host.AdvanceSeconds(0.55);
        kit.Rig.Until(() => !c.newsLoading && c.newsData!["news"]!.AsArray().Count == all + 1);
        Assert.Contains(">1 новых<", kit.Window.title!.Value);
        // Tags are stripped because school names are wrapped in markup; the second name must
        // appear in its inflected form.
        Assert.Equal("Террианская вышла на первое место в гонке, обойдя Кордонскую",
            System.Text.RegularExpressions.Regex.Replace(Items(kit)[0], "<[^>]*>", ""));
        Assert.Equal((newest + 0.5).ToString("R", CultureInfo.InvariantCulture), c.Host.Prefs.GetString(Клиент.NEWS_SEEN));
    }
}

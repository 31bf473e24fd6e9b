/*
 * Tests the standing window, which draws from two sources. The cards come from the pilot's
 * reputation, which Open replaces with the Schools sample before the window is shown. The journal
 * and the needs are fetched when a school is unfolded, through RelationsToggle, and kept per
 * school in relationsLog and relationsNeed with rows null until the answer is in. The two theories
 * check the number formatting on its own.
 */
using Orvantis.Client.Tests.Book;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Economy;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Social;

/// <summary>The standing window: cards from the snapshot, and the journal and needs fetched from the stand-in.</summary>
public class RelationsTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public RelationsTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Each entry bends a rule: the first is the pilot's own school, the second lies below -100 and
    /// has no colour, the third has markup in its name and lacks the discount and rescue fields.
    /// The bare 7 is no school at all and must be passed over.
    /// </summary>
    private const string Schools = """
        [{"school": "Кордонская", "colour": "#4fc3f7", "value": 42.5, "tier": "уважение", "emblem": "Кордонская", "own": true, "discount": 0.085, "rescues": true, "rescue_from": 0},
         {"school": "Бездненская", "value": -150, "tier": "вражда", "discount": 0.025, "rescues": false, "rescue_from": 10.5},
         {"school": "<b>Тень</b>", "colour": "#ffffff", "value": 0, "tier": "нейтрально"},
         7]
        """;

    private DeskKit Open()
    {
        var kit = new DeskKit(_f);
        // The snapshot is changed before the window opens, so its first drawing already uses the
        // sample.
        kit.Pilot["reputation"] = JsonNode.Parse(Schools);
        kit.Client.ShowUiWindow("relations", true);
        kit.Rig.Host.Frames(1);
        return kit;
    }

    private static List<Text> TextsOf(UiElement e) => InfoKit.Texts(e);

    /// <summary>
    /// The share is (value + 100) / 200, held between 0 and 1: 12.345 gives 112.345 / 200 =
    /// 0.561725, and -150 gives 0. The text is not limited in that way, so 250 still reads +250.
    /// Zero has no sign.
    /// </summary>
    [Theory]
    [InlineData(-150, 0f, "-150 · т")]
    [InlineData(-100, 0f, "-100 · т")]
    [InlineData(0, 0.5f, "0 · т")]
    [InlineData(12.345, 0.561725f, "+12.35 · т")]
    [InlineData(100, 1f, "+100 · т")]
    [InlineData(250, 1f, "+250 · т")]
    public void TheBarAndTheSignFollowTheStanding(double value, float share, string text)
    {
        Assert.Equal(share, Клиент.RelationsShare(value), 4);
        Assert.Equal(text, Клиент.RelationsValue(value, "т"));
    }

    /// <summary>
    /// Small steps keep four decimals, so that 0.004 does not shrink to 0.00; larger ones show two.
    /// Unlike a standing, a step of zero does get a plus.
    /// </summary>
    [Theory]
    [InlineData(0.004, "+0.0040")]
    [InlineData(0, "+0.0000")]
    [InlineData(-0.5, "-0.50")]
    [InlineData(1.25, "+1.25")]
    [InlineData(-0.009, "-0.0090")]
    public void AJournalStepShowsItsSignAndItsDecimals(double step, string text) => Assert.Equal(text, Клиент.RelationsStep(step));

    [Fact]
    public void ACardPerSchoolWithItsBarRescueAndAnEscapedName()
    {
        using var kit = Open();
        var texts = TextsOf(kit.Body("relations"));
        // Four entries but three journal buttons: the number at the end of the sample makes no
        // card.
        Assert.Equal(3, DeskKit.Buttons(kit.Body("relations"), "▸ журнал").Count);
        Assert.Contains(texts, t => t.Value == "услуги дешевле на 8 % · заправщик полетит на вызов");
        // A discount ending in a half is not rounded up: 0.085 shows as 8 % and 0.025 as 2 %. The
        // needed standing is named when the rescue is refused.
        Assert.Contains(texts, t => t.Value == "услуги дешевле на 2 % · заправщик откажет (нужно от 10.5)");
        Assert.Contains(texts, t => t.Value.StartsWith("Кордонская <color=#ffd54f><size=11>· своя", StringComparison.Ordinal));
        // The name sits in a text that uses markup for the "своя" note, so it has to be escaped.
        // The raw form must not appear anywhere in the window.
        Assert.Contains(texts, t => t.Value == Клиент.UiEscape("<b>Тень</b>"));
        Assert.DoesNotContain(texts, t => t.Value == "<b>Тень</b>");
        var fills = new List<float>();
        // Walks the tree parent first and in child order, so the collected widths come out in the
        // order of the cards.
        void Walk(UiElement x)
        {
            if (x.Name == "fill") fills.Add(x.AnchorMax.X);
            foreach (var c in x.Children) Walk(c);
        }
        Walk(kit.Body("relations"));
        // The right anchor of a bar is its share: 42.5 gives 142.5 / 200 = 0.7125, -150 is held at
        // 0, and 0 sits in the middle.
        Assert.Equal([0.7125f, 0f, 0.5f], fills);
    }

    [Fact]
    public void TheJournalIsFetchedOnceInTenSecondsAndAtOnceWhenUnfoldedAgain()
    {
        using var kit = Open();
        var c = kit.Client;
        int Asked() => _f.Server.Requests.Count(r => r.Path == "/api/standings/log" && r.QueryValue("school") == "Кордонская");
        // The server is shared by the class, so the test counts from what the log already holds.
        int before = Asked();
        kit.Rig.Click(DeskKit.Buttons(kit.Body("relations"), "▸ журнал")[0]);
        Assert.Contains("запрашиваю…", kit.Texts("relations"));
        // Drawn again before the answer: the request under way is the only one.
        c.RelationsRender();
        c.RelationsRender();
        // Rows stay null while the request runs, which is how a fetch under way differs from an
        // empty journal.
        kit.Until(() => c.relationsLog["Кордонская"].rows != null);
        kit.Until(() => kit.Texts("relations").Contains("+0.0040"));
        Assert.Equal(before + 1, Asked());
        var texts = TextsOf(kit.Body("relations"));
        Assert.Equal(Клиент.UiHex("#7bd88f"), texts.First(t => t.Value == "+0.0040").Color);
        Assert.Equal(Клиент.UiHex("#ef5350"), texts.First(t => t.Value == "-0.50").Color);
        c.RelationsRender();
        kit.Rig.Host.Frames(2);
        // Another drawing shortly after the answer must use the rows already held and send
        // nothing.
        Assert.Equal(before + 1, Asked());

        c.RelationsToggle(c.relationsLogOpen, c.relationsLog, "Кордонская");
        // The first toggle folds the journal and this one unfolds it. Unfolding fetches at once,
        // although ten seconds have not passed.
        c.RelationsToggle(c.relationsLogOpen, c.relationsLog, "Кордонская");
        kit.Until(() => Asked() == before + 2);
        // The rows already had stay on screen while the fetch is under way.
        Assert.Contains("+0.0040", kit.Texts("relations"));
    }

    [Fact]
    public void ANeedShowsThreeStationsAndTheRestOnRequestAndASchoolThatBuysNothingSaysSo()
    {
        using var kit = Open();
        var c = kit.Client;
        c.RelationsToggle(c.relationsNeedOpen, c.relationsNeed, "Кордонская");
        c.RelationsToggle(c.relationsNeedOpen, c.relationsNeed, "Бездненская");
        // Both schools are asked, so the wait covers both answers before the window is drawn.
        kit.Until(() => c.relationsNeed.Values.All(a => a.rows != null));
        c.RelationsRender();
        var shown = kit.Texts("relations");
        Assert.Contains("школа ничего не скупает", shown);
        Assert.Contains("+60 %", shown);
        Assert.Equal(Клиент.UiHex("#ffd54f"), TextsOf(kit.Body("relations")).First(t => t.Value == "+60 %").Color);
        // The three names are read right after the caption, which pins their order too.
        Assert.Equal(["Ардена", "Сельмар", "Кордон"], shown.SkipWhile(t => t != "скупают на:").Skip(1).Take(3));
        Assert.Contains("ещё 2", shown);
        Assert.DoesNotContain("Тихая", shown);

        kit.Rig.Click(kit.Find("ещё 2", "relations"));
        shown = kit.Texts("relations");
        Assert.Contains("Тихая", shown);
        Assert.DoesNotContain("ещё 2", shown);
        // The choice is kept under school and item together, so unfolding one item's stations does
        // not unfold those of another.
        Assert.Contains("Кордонская|Железо", c.relationsMoreStations);
    }
}

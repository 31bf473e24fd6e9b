/*
 * Drives the ratings window and the kill report through PanelKit and compares the drawn lines, the
 * cached answers and the requests the server saw. Open places the window, chooses a section and
 * may slow its first answer; Loaded then waits until that section's entry in ratingAnswers is
 * filled and drawn. Tests take kit.Mark before an action and pass it to Asked, which leaves
 * earlier requests on the shared server out of the count. Two theories at the end check the
 * quantity and time formatting without opening a window.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Client.Tests.Support;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Social;

/// <summary>The ratings window and the kill report on the headless host, against the stand-in's sample month.</summary>
public class RatingTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public RatingTests(StandInFixture f) => _f = f;

    private static PanelKit Open(StandInFixture f, int section = 0, TimeSpan? slow = null)
    {
        var kit = new PanelKit(f, "rating");
        // The section is set before the window is shown, so the opening load asks for that
        // section's route, the same route the delay below is armed for.
        kit.Client.ratingSection = section;
        kit.Place();
        // The first frames load the world's art; a slow answer is scripted once they are done.
        kit.Rig.Host.Frames(3);
        if (slow is { } delay) f.Server.Faults.DelayNext(delay, 1, Клиент.RATING_ROUTES[section]);
        kit.Client.ShowUiWindow("rating", true);
        return kit;
    }

    /// <summary>
    /// An answer is stored before it is drawn, hence the extra frame after the wait. Without it a
    /// test could read the lines of the previous drawing.
    /// </summary>
    private static void Loaded(PanelKit kit, int section)
    {
        kit.Rig.Until(() => kit.Client.ratingAnswers[section] != null);
        kit.Rig.Host.Frames(1);
    }

    private static List<string> Lines(PanelKit kit) => kit.Shown();

    /// <summary>
    /// Counts the direct children that still exist and carry a picture. The Exists check leaves out
    /// elements already destroyed but still listed.
    /// </summary>
    private static int Icons(UiElement row) => row.Children.Count(c => UiElement.Exists(c) && c.GetComponent<RawImage>() != null);

    [Fact]
    public void TabsShowTheirCacheAtOnceAndATabNeverLoadedSaysSoUntilItsAnswer()
    {
        // Two seconds of delay keep the answer away long enough for the loading line to be seen
        // after a single frame.
        using var kit = Open(_f, slow: TimeSpan.FromSeconds(2));
        kit.Rig.Host.Frames(1);
        Assert.Contains("грузится…", Lines(kit));
        Loaded(kit, 0);
        Assert.Contains("1. Ястреб · 30%", Lines(kit));

        int mark = kit.Mark;
        _f.Server.Faults.DelayNext(TimeSpan.FromSeconds(2), 1, "kills");
        kit.Press("боевые отчёты");
        Assert.Contains("грузится…", Lines(kit));
        Loaded(kit, 1);
        Assert.Contains("последние гибели", Lines(kit));
        Assert.Single(kit.Asked(mark, "kills"));

        // Back to the prizes: the cached tab shows in the same frame, before its fresh answer.
        kit.Press("призы");
        Assert.DoesNotContain("грузится…", Lines(kit));
        Assert.Contains("выплаты", Lines(kit));
        // Showing the cache does not replace the load: going back to the tab still sends one fresh
        // request.
        kit.Rig.Until(() => kit.Asked(mark, "rating").Count == 1);

        // The chosen tab again: nothing happens, nothing is asked.
        int again = kit.Mark;
        kit.Press("призы");
        kit.Rig.Host.Frames(3);
        Assert.Empty(kit.Asked(again, "rating"));
    }

    [Fact]
    public void ASlowPrizesAnswerAfterASwitchIsDropped()
    {
        var kit = new PanelKit(_f, "rating");
        using var _ = kit;
        var c = kit.Client;
        kit.Place();
        kit.Rig.Host.Frames(3);
        // The window is shown with UiShow and the load is started by hand below, which gives the
        // test a handle to wait on.
        c.UiShow("rating", true);
        _f.Server.Faults.DelayNext(TimeSpan.FromSeconds(3), 1, "rating");
        var slow = kit.Rig.Host.Engine.Steps.Start(c.RatingLoad);
        // One frame lets the slow load get under way before the tab changes.
        kit.Rig.Host.Frames(1);
        kit.Press("лучшие месяца");
        Loaded(kit, 2);
        // The check makes sense only after the slow load has ended. Before that, ratingAnswers[0]
        // would be null whether or not the late answer is dropped.
        kit.Rig.Until(() => slow.IsCompleted);
        kit.Rig.Host.Frames(1);
        Assert.Null(c.ratingAnswers[0]);
        Assert.Contains("добытчики · кг за месяц", Lines(kit));
        Assert.Contains("1. Ястреб", Lines(kit));
    }

    [Fact]
    public void TheLadderMarksOnlyFundedTermsFirstTenRowsAndListsStopAtTwelve()
    {
        using var kit = Open(_f);
        Loaded(kit, 0);
        var lines = Lines(kit);
        // The week: thirteen rows, a ladder of ten (12.9 cut to 12).
        Assert.Contains("3. Кречет · 12%", lines);
        Assert.Contains("10. Скопа · 3%", lines);
        Assert.Contains("11. Балобан", lines);
        Assert.Contains("13. Канюк", lines);
        // Ten shares for thirteen rows: places 11 to 13 are listed by name alone, without a
        // percent sign.
        Assert.Equal(10, lines.Count(l => l.EndsWith('%')));
        // Sums are grouped with no-break spaces, so these are turned into plain ones before the
        // comparison.
        Assert.Contains("1 250 000 кр.", lines.Select(l => l.Replace('\u00a0', ' ')));

        // Payout lines are recognised by their leading plus, and their number must stop at
        // RATING_LIST.
        var payouts = lines.Count(l => l.StartsWith('+'));
        Assert.Equal(Клиент.RATING_LIST, payouts);
        int findRows = 0, twoBolts = 0;
        // Finds have no prefix of their own, so they are picked out by the place names that end
        // them. The pictures are then counted in the row, which is the parent of the text.
        foreach (var t in InfoKit.Texts(kit.Body).Where(t => t.Value.Contains(" · обломки у врат") || t.Value.Contains(" · пояс Ардены")))
        {
            findRows++;
            if (Icons(t.Element.Parent!) == 2) twoBolts++;
        }
        Assert.Equal(Клиент.RATING_LIST, findRows);
        // Among the listed finds exactly one row carries two pictures.
        Assert.Equal(1, twoBolts);

        // A term without a fund: no shares; the press re-renders without a load.
        int mark = kit.Mark;
        kit.Press("сезон");
        kit.Rig.Host.Frames(2);
        Assert.Equal("сезон", kit.Client.ratingTerm);
        Assert.Contains("1. Ястреб", Lines(kit));
        Assert.DoesNotContain(Lines(kit), l => l.EndsWith('%'));
        // Changing the term draws from the answer already held, so the server sees no new rating
        // request.
        Assert.Empty(kit.Asked(mark, "rating"));
    }

    [Fact]
    public void ADeathWithoutIdOpensKillZeroAndTheReportNamesOpenCards()
    {
        using var kit = Open(_f, 1);
        Loaded(kit, 1);
        var c = kit.Client;
        int mark = kit.Mark;
        // The text is found by its value, and its parent is the row that takes the click.
        var row = InfoKit.Texts(kit.Body).First(t => t.Value == "Грузовоз «Тягач»").Element.Parent!;
        kit.Click(row);
        kit.Rig.Until(() => c.WinOpen("kill_report"));
        // A death without an id is still asked for, with id 0, and exactly one request goes out.
        Assert.Equal("0", kit.Asked(mark, "kill").Single().QueryValue("id"));
        kit.Rig.Host.Frames(1);
        var report = InfoKit.Texts(c.uiWindows["kill_report"].body!).Select(t => t.Value).ToList();
        Assert.Contains("Сокол ·", report);
        Assert.Contains("участники · 1", report);
        Assert.Contains("1200 кг", report);

        // The item name in the report opens its card.
        var name = InfoKit.Texts(c.uiWindows["kill_report"].body!).First(t => t.Value == "Железная руда");
        // The report is moved to the end of its siblings, which draws it on top, so that the click
        // lands on it and not on a window lying over it.
        c.uiWindows["kill_report"].root!.SetAsLastSibling();
        kit.Click(name.Element);
        kit.Rig.Until(() => c.infoWhat == "Железная руда");
    }

    [Fact]
    public void ARefusedReportGoesToTheMessageLineAndTheRegistryCannotOpenAnEmptyWindow()
    {
        using var kit = Open(_f, 1);
        var c = kit.Client;
        // The server refuses this id with a text of its own. That text goes to the message line
        // and the window stays shut.
        kit.Rig.Run(() => c.KillReportLoad(999));
        Assert.Equal("отчёта нет в архиве", c.ошибка);
        Assert.False(c.WinOpen("kill_report"));

        // With no report held, even a direct request to show the window must leave it closed.
        c.ShowUiWindow("kill_report", true);
        Assert.False(c.WinOpen("kill_report"));

        // No answer at all: the report stays as it was, the line says so.
        kit.Server.Faults.FailNext(500, 1, "kill");
        // Id 4107 is one the server can answer, as the next test shows, so the failure comes from
        // the scripted 500 alone. The message differs from the refusal above, which tells the two
        // cases apart.
        kit.Rig.Run(() => c.KillReportLoad(4107));
        Assert.Equal("отчёта нет", c.ошибка);
        Assert.Null(c.killReport);
    }

    [Fact]
    public void TheReportShowsMarksSharesAndCargoColours()
    {
        using var kit = Open(_f, 1);
        var c = kit.Client;
        kit.Rig.Run(() => c.KillReportLoad(4107));
        kit.Rig.Host.Frames(1);
        var texts = InfoKit.Texts(c.uiWindows["kill_report"].body!);
        var shown = texts.Select(t => t.Value.Replace('\u00a0', ' ')).ToList();
        // The expected time is built with the same KillWhen call, so the check does not depend on
        // the time zone of the machine.
        Assert.Contains("Ардена · Пояс Ардены · " + c.KillWhen(c.killReport!["at"]), shown);
        Assert.Contains("· добил", shown);
        Assert.Contains("· больше всех урона", shown);
        Assert.Contains("7 420,5 · 61,2 %", shown);
        Assert.Equal(2, shown.Count(s => s == "—"));
        Assert.Contains("2 кг", shown);
        Assert.Contains("4 кг", shown);
        Assert.Contains("2 шт", shown);
        // Colours are compared through the client's own constants: the fuel is drawn in the gain
        // colour and the copper ore in the dim one.
        Assert.Equal(Клиент.UiHex(Клиент.RATING_GAIN), texts.First(t => t.Value == "Дейтериевое топливо").Color);
        Assert.Equal(Клиент.UiHex(Клиент.RATING_DIM), texts.First(t => t.Value == "Медная руда").Color);
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4. Kilograms win over a count
    /// when both are present, and a null kg falls back to the count. A count that is a string keeps
    /// its JSON quotes, and an empty item leaves just the unit.
    /// </summary>
    [Theory]
    [InlineData("{\"kg\":2.5}", "2 кг")]
    [InlineData("{\"kg\":3.5,\"count\":9}", "4 кг")]
    [InlineData("{\"kg\":null,\"count\":3}", "3 шт")]
    [InlineData("{\"count\":\"7\"}", "\"7\" шт")]
    [InlineData("{}", " шт")]
    public void CargoQuantityIsRoundedKilogramsElseTheCount(string item, string shown) =>
        Assert.Equal(shown, Клиент.KillQuantity((JsonObject)JsonNode.Parse(item)!));

    /// <summary>
    /// The zone is fixed at +3. 10:15 at +01:00 is 09:15 UTC and shows as 12:15; 23:15Z passes
    /// midnight and shows as 02:15 on the 28th. Text that is no date is shown as it came, and null
    /// gives an empty string. A number is Unix seconds: 1798800000 is 10:40 UTC on 1 January, so
    /// 13:40.
    /// </summary>
    [Theory]
    [InlineData("\"2026-12-27T10:15:00Z\"", "27.12, 10:15")]
    [InlineData("\"2026-12-27T10:15:00+01:00\"", "27.12, 12:15")]
    [InlineData("\"2026-12-27 23:15Z\"", "28.12, 02:15")]
    [InlineData("\"2026-12-27 10:15:00\"", "27.12, 10:15")]
    [InlineData("\"позавчера\"", "позавчера")]
    [InlineData("null", "")]
    [InlineData("1798800000", "01.01, 13:40")]
    public void KillTimesUnderAPinnedZone(string at, string shown)
    {
        using var rig = new ClientRig(_f, signedIn: false);
        // Pinning the zone on the client keeps the expected texts the same on any machine.
        rig.Client.localZone = TimeZoneInfo.CreateCustomTimeZone("+3", TimeSpan.FromHours(3), "+3", "+3");
        Assert.Equal(shown, rig.Client.KillWhen(JsonNode.Parse(at)));
    }
}

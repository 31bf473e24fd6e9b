using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Xunit;

namespace Orvantis.Client.Tests.Economy;

/// <summary>The workshop window drawn from fixtures: cells, the place line, the queue, speed-ups, and the formatters it shares.</summary>
[Collection("item icons")]
public class WorkshopWindowTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public WorkshopWindowTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Builds the cells answer with one job object per busy number, then appends a bare string to
    /// the same array. A reader that took the array's length as the busy count, or cast every entry
    /// to an object, would fail the cases below.
    /// </summary>
    private static string Cells(int total, double free, params int[] busy) =>
        new JsonObject
        {
            ["busy"] = new JsonArray(busy.Select(n => (JsonNode)new JsonObject { ["номер"] = n, ["рецепт"] = "Железо", ["часы"] = 2, ["чей"] = "Ирбис" })
                .Append("не работа").ToArray()),
            ["total"] = total, ["free"] = free,
        }.ToJsonString();

    /// <summary>
    /// With 3 cells busy the free allowance ends at 3 + 6 = 9 rows, so 1 to 9 are drawn free, 10 to
    /// 12 follow because they are busy, and 40 - 12 = 28 are left for the line. With all 30 busy
    /// the cap of 24 leaves 6. The line is null, not empty, when nothing is left over.
    /// </summary>
    [Theory]
    // Free rows only until busy + 6 rows are drawn, busy ones always.
    [InlineData(40, 37, new[] { 10, 11, 12 }, "1,2,3,4,5,6,7,8,9,10,11,12", "и ещё 28 ячеек · свободно 37")]
    // At most 24 rows, whatever is busy.
    [InlineData(30, 0, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30 },
        "1,2,3,4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24", "и ещё 6 ячеек · свободно 0")]
    [InlineData(0, 0, new int[0], "", null)]
    // Everything fits: no line.
    [InlineData(4, 3, new[] { 2 }, "1,2,3,4", null)]
    public void CellRowsStopAtTheFreeAllowanceAndTheCap(int total, double free, int[] busy, string rows, string? more)
    {
        var (shown, line) = Клиент.CraftCellsShown(WorkshopKit.Obj(Cells(total, free, busy)));
        Assert.Equal(rows, string.Join(",", shown.Select(r => r.n)));
        Assert.All(shown, r => Assert.Equal(busy.Contains(r.n), r.job != null));
        Assert.Equal(more, line);
    }

    /// <summary>
    /// A zero "надо_часов" gives way to "часы", so 0.5 h with 0.25 h done reads 15/30 minutes.
    /// Exactly one hour already reads in hours, with one decimal, and missing work counts as 0.0.
    /// From ten hours both numbers are rounded whole, which turns 9.96 of 10 into 10/10 before the
    /// job is done.
    /// </summary>
    [Theory]
    [InlineData("""{"надо_часов": 0, "часы": 0.5, "отработано": 0.25}""", "15/30 мин")]
    [InlineData("""{"надо_часов": 12, "отработано": 3.2}""", "3/12 ч")]
    [InlineData("""{"надо_часов": 8, "отработано": 3.2}""", "3.2/8.0 ч")]
    [InlineData("""{"часы": 10, "отработано": 9.96}""", "10/10 ч")]
    [InlineData("""{"надо_часов": 1}""", "0.0/1.0 ч")]
    public void ProgressReadsMinutesUnderAnHourAndDropsTheDecimalFromTenHours(string job, string progress) =>
        Assert.Equal(progress, Клиент.CraftProgress(WorkshopKit.Obj(job)));

    /// <summary>
    /// A missing "в_доке" adds no warning; an explicit false does. The surcharge is the part above
    /// 1 in whole percent: 1.125 is 12.5% and reads 12, while 1.135 is 13.5% and reads 14. A
    /// surcharge of 1.0 and a queue of 0 drop their parts, and missing cell counts read 0/0.
    /// </summary>
    [Theory]
    [InlineData("""{"место": "Верфь", "занято": 3, "всего": 12}""", "Верфь · ячейки 3/12")]
    [InlineData("""{"место": "Верфь", "занято": 3, "всего": 12, "в_доке": false, "надбавка": 1.125, "в_очереди": 2}""",
        "вы не в доке · Верфь · ячейки 3/12 · труд дороже на 12% · в очереди 2")]
    [InlineData("""{"место": "Верфь", "в_доке": true, "надбавка": 1.0, "в_очереди": 0}""", "Верфь · ячейки 0/0")]
    [InlineData("""{"место": "Верфь", "надбавка": 1.135}""", "Верфь · ячейки 0/0 · труд дороже на 14%")]
    public void ThePlaceLineJoinsOnlyThePartsThatApply(string place, string line) =>
        Assert.Equal(line, Клиент.CraftPlaceLine(WorkshopKit.Obj(place)));

    /// <summary>
    /// The unit is chosen from the value before rounding, so 59.5 stays in seconds and reads 60.
    /// Minutes are cut, not rounded: 3599 s is 59 minutes. Negative time is held at 0.
    /// </summary>
    [Theory]
    [InlineData(59.5, "60 с")]
    [InlineData(-3, "0 с")]
    [InlineData(60, "1 мин")]
    [InlineData(3599, "59 мин")]
    [InlineData(3600, "1 ч 0 мин")]
    [InlineData(7260, "2 ч 1 мин")]
    public void HoursReadSecondsMinutesAndHours(double seconds, string text) => Assert.Equal(text, Клиент.Hours(seconds));

    /// <summary>
    /// The half goes up for whole fees, 2.5 to 3, and trailing zeros are dropped below one, so 0.5
    /// keeps a single decimal.
    /// </summary>
    [Theory]
    [InlineData(0.12345, "0.123")]
    [InlineData(0.1235, "0.124")]
    [InlineData(0.5, "0.5")]
    [InlineData(1, "1")]
    [InlineData(2.5, "3")]
    [InlineData(1234.4, "1234")]
    public void FeesAreWholeFromOneAndThreeDecimalsBelow(double x, string text) => Assert.Equal(text, Клиент.CraftFee(x));

    /// <summary>
    /// An empty option counts as one worker at the normal rate. The factor has a decimal comma and
    /// at most one decimal, 1.25 reading 1,2. The labour share of 12.5% reads 13 here, unlike the
    /// 12 of the place line. Crews of 0 and 6 are written as digits, and a missing labour rate
    /// gives 0%.
    /// </summary>
    [Theory]
    [InlineData("""{"staff": 1}""", "1", "один сменщик: срок полный, труд по обычной ставке")]
    [InlineData("""{"staff": 3, "time": 2.5, "labour": 1.4}""", "2,5", "три сменщика: срок короче в 2,5 раза, плата за труд дороже на 40%")]
    [InlineData("""{"staff": 2, "time": 1.25, "labour": 1.125}""", "1,2", "два сменщика: срок короче в 1,2 раза, плата за труд дороже на 13%")]
    [InlineData("""{"staff": 6, "time": 4, "labour": 2}""", "4", "6: срок короче в 4 раза, плата за труд дороже на 100%")]
    [InlineData("""{"staff": 0, "time": 1.5}""", "1,5", "0: срок короче в 1,5 раза, плата за труд дороже на 0%")]
    [InlineData("""{}""", "1", "один сменщик: срок полный, труд по обычной ставке")]
    public void SpeedupsReadTheirFactorAndExplainThemselves(string option, string times, string hint)
    {
        var o = WorkshopKit.Obj(option);
        Assert.Equal(times, Клиент.SpeedupTimes(o));
        Assert.Equal(hint, Клиент.SpeedupHint(o));
    }

    /// <summary>
    /// The queue mixes one foreign entry, two own ones, a string that is no entry and a number
    /// given as text, so the window has to skip the string and still read "6". %FREE% is filled in
    /// by the test before drawing.
    /// </summary>
    private const string Place = """
        {"place": {"место": "Верфь", "занято": 1, "всего": 2, "свободно": %FREE%, "предел_очереди": 5,
                   "speedups": [{"staff": 1}, {"staff": 3, "time": 2.5, "labour": 1.4}]},
         "recipes": [], "store": {},
         "queue": [{"номер": 4, "рецепт": "Титан", "часы": 2, "мой": false},
                   {"номер": 5, "рецепт": "Медь", "часы": 0.3333, "мой": true},
                   "не бронь",
                   {"номер": "6", "рецепт": "Вода", "часы": 1.25, "мой": true}]}
        """;

    [Fact]
    public void QueueRowsMarkOwnEntriesAndUnbookByTheirPlaceAmongTheOwn()
    {
        using var kit = new WorkshopKit(_f);
        // Selects the second speed-up option by its staff count; the hint and the lit button
        // asserted below follow from it.
        kit.Client.craftStaff = 3;
        kit.Draw(Place.Replace("%FREE%", "0"), """{"busy": [{"номер": 1, "рецепт": "Медь", "часы": 2, "чей": "<size=40>Гриф", "мой": true}], "total": 2}""");
        var shown = kit.Shown();
        Assert.Equal("Цеха станции", kit.Client.uiWindows["workshop"].title!.Value);
        Assert.Contains("очередь · 3 из 5", shown);
        Assert.Contains("4. Титан · 2 ч", shown);
        Assert.Contains("5. Медь · 0.333 ч — ваша", shown);
        Assert.Contains("6. Вода · 1.25 ч — ваша", shown);
        Assert.Equal(Клиент.MARKET_GREEN, kit.TextOf("6. Вода · 1.25 ч — ваша", "workshop").Color);
        // One button for each of the two own entries; the foreign entry gets none.
        Assert.Equal(2, shown.Count(t => t == "снять бронь"));
        Assert.Contains("встать в очередь", shown);
        // The chosen option's hint, and its button lit.
        Assert.Contains("три сменщика: срок короче в 2,5 раза, плата за труд дороже на 40%", shown);
        Assert.Equal(Клиент.UI_BUTTON_ON, kit.ButtonOf("×2,5", "workshop").Element.GetComponent<Orvantis.Engine.Ui.Image>()!.Color);
        // A name with markup shows as written, and only an own job can be cancelled.
        var cell = kit.TextOf(Клиент.UiEscape("№1  Медь · 0.0/2.0 ч   <size=40>Гриф · 0 с"), "workshop");
        // The escaped text keeps the row's own size of 13, so the size tag in the owner's name has
        // not taken effect.
        Assert.Equal(13, cell.FontSize);
        Assert.Contains("отменить", shown);
        Assert.Contains("№2  свободна", shown);

        // The string is filtered out first, so the indices are 0 to 2 over real entries. The
        // result is the number of own entries before the index: 0 for the foreign one, then 0 and
        // 1 for the own ones.
        var q = kit.Client.craftData!["queue"]!.AsArray().OfType<JsonObject>().ToList();
        Assert.Equal([0, 0, 1], Enumerable.Range(0, q.Count).Select(i => Клиент.CraftOwnIndex(q, i)));
    }

    [Fact]
    public void WithFreeCellsAnEmptyQueueHasNoBookingButtonAndNoOptionsMeanNoHint()
    {
        using var kit = new WorkshopKit(_f);
        // The options come as an object instead of an array, which is read as having none: the
        // heading stays, the hint is gone and looking up staff 1 gives null.
        kit.Draw("""{"place": {"вид": "планета", "свободно": 2, "speedups": {"staff": 1}}, "queue": []}""");
        var shown = kit.Shown();
        Assert.Equal("Производство планеты", kit.Client.uiWindows["workshop"].title!.Value);
        Assert.Contains("очереди нет", shown);
        Assert.DoesNotContain("встать в очередь", shown);
        Assert.Contains("ускорение", shown);
        Assert.DoesNotContain(shown, t => t.Contains("сменщик"));
        Assert.Null(kit.Client.CraftSpeedup(1));
    }
}

/*
 * Checks the price chart at two levels: first the pure geometry from MarketChartMarks and the
 * averages from MarketRolling, then the history view drawn through MarketKit. The geometry tests
 * give exact positions, so they fix the plot area: days spread from x 44 to 550, and prices from y
 * 30 at the lowest to 210 at the highest. Marks come back in drawing order, which the tests check
 * because later ones lie on top. The window tests find the drawn elements by the same kind names.
 */
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Book;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;
using Xunit;

namespace Orvantis.Client.Tests.Economy;

/// <summary>The price chart's marks from small day lists, and the history view drawn in the window.</summary>
[Collection("item icons")]
public class MarketChartTests : IClassFixture<StandInFixture>
{
    private readonly StandInFixture _f;

    public MarketChartTests(StandInFixture f) => _f = f;

    /// <summary>
    /// Takes low, high and average in the order the MarketDay constructor wants them last; the
    /// number of deals is fixed at 1 because no test using this helper looks at it.
    /// </summary>
    private static MarketDay Day(double low, double high, double avg, double qty = 10, string day = "d") => new(day, 1, qty, low, high, avg);

    [Fact]
    public void OneDaySitsInTheMiddleWithItsDotAndNoMeanLines()
    {
        // A lone day is centred at (44 + 550) / 2 = 297, and each mark is shifted left by half its
        // width: 295 for the 4 wide volume, 295.5 for the 3 wide range. The average of 100 lies
        // halfway from 90 to 110, at y 120, so the dot starts at 117.5.
        var marks = Клиент.MarketChartMarks([Day(90, 110, 100, 0)]);
        Assert.Equal(["grid", "grid", "grid", "grid", "grid", "volume", "range", "dot"], marks.Select(m => m.kind));
        var volume = marks.Single(m => m.kind == "volume");
        Assert.Equal((295f, 30f, 4f, 0f), (volume.x, volume.y, volume.w, volume.h));
        var range = marks.Single(m => m.kind == "range");
        Assert.Equal((295.5f, 30f, 3f, 180f), (range.x, range.y, range.w, range.h));
        var dot = marks.Single(m => m.kind == "dot");
        Assert.Equal((294.5f, 117.5f), (dot.x, dot.y));
    }

    [Fact]
    public void EqualPricesPutEveryPriceMarkOnTheFloorAndTheGridLinesTogether()
    {
        // Here the price span is zero, so a price cannot be scaled by it; every price falls to y
        // 30, and the range bars keep a height of 1 so that they stay visible.
        var marks = Клиент.MarketChartMarks([Day(50, 50, 50, 4), Day(50, 50, 50, 8), Day(50, 50, 50)]);
        Assert.All(marks.Where(m => m.kind == "grid"), m => Assert.Equal(30, m.y));
        Assert.All(marks.Where(m => m.kind == "range"), m => Assert.Equal((30f, 1f), (m.y, m.h)));
        Assert.All(marks.Where(m => m.kind.StartsWith("mean")), m => Assert.Equal((30f, 0f, 1.5f), (m.y, m.angle, m.h)));
        Assert.Equal([27.5f, 27.5f, 27.5f], marks.Where(m => m.kind == "dot").Select(m => m.y));
        // Days from 44 to 550; volumes against the greatest.
        Assert.Equal([44f - 2.5f, 297f - 2.5f, 550f - 2.5f], marks.Where(m => m.kind == "dot").Select(m => m.x));
        // The third day uses the default quantity of 10, the greatest, and gets the full 45; 4
        // gives 18 and 8 gives 36.
        Assert.Equal([18f, 36f, 45f], marks.Where(m => m.kind == "volume").Select(m => m.h));
    }

    [Fact]
    public void MeanSegmentsRunFromDayToDayTurnedByTheirSlope()
    {
        // The second day's mean is (0 + 100) / 2 = 50, half of the 180 high price area, so y is 30
        // + 90 = 120. The segment thus spans 506 across and 90 up, from which its length and angle
        // follow.
        var marks = Клиент.MarketChartMarks([Day(0, 100, 0), Day(0, 100, 100)]);
        var five = marks.Where(m => m.kind == "mean5").ToList();
        // Day 1's 5-day mean is 50: from (44, 30) to (550, 120).
        Assert.Single(five);
        Assert.Equal((44f, 30f), (five[0].x, five[0].y));
        Assert.Equal(MathF.Sqrt(506 * 506 + 90 * 90), five[0].w, 3);
        Assert.Equal(MathF.Atan2(90, 506) * 180 / MathF.PI, five[0].angle, 3);
        // Five-day means first, then the twenty-day ones, then the dots on top.
        Assert.Equal(["mean5", "mean20", "dot", "dot"], marks.Select(m => m.kind).SkipWhile(k => k != "mean5"));
    }

    [Fact]
    public void RollingMeansAverageOnlyTheDaysSoFarAtTheStart()
    {
        // Averages run 1, 2, 3 and so on, which makes windows easy to check: the five days ending
        // at index 5 are 2 to 6 with mean 4, and the twenty ending at index 20 are 2 to 21 with
        // mean 11.5.
        var days = Enumerable.Range(0, 25).Select(i => Day(0, 0, i + 1)).ToList();
        var five = Клиент.MarketRolling(days, 5);
        var twenty = Клиент.MarketRolling(days, 20);
        Assert.Equal(1, five[0]);
        Assert.Equal(1, twenty[0]);
        Assert.Equal(2, five[2]);
        Assert.Equal(3, five[4]);
        Assert.Equal(4, five[5]);
        Assert.Equal(10.5, twenty[19]);
        Assert.Equal(11.5, twenty[20]);
        Assert.Equal(23, five[24]);
    }

    [Fact]
    public void TwoHundredDaysChartTheLastNinetyAndTableThemAllNewestFirst()
    {
        using var kit = new MarketKit(_f);
        var c = kit.Client;
        var history = new JsonArray();
        for (int i = 0; i < 200; i++)
            history.Add(new JsonObject { ["day"] = "д" + i, ["deals"] = i, ["qty"] = 5, ["low"] = i, ["high"] = i + 2, ["avg"] = i + 1 });
        // An entry that is not an object must be dropped, without shifting the last day or adding
        // a row.
        history.Add("не день");
        c.marketSub = "history";
        kit.Draw(new JsonObject { ["history"] = history }.ToJsonString());

        var chart = Find(kit.Body, "chart")!;
        Assert.Equal(90, chart.Children.Count(e => e.Name == "dot"));
        // Ninety charted days are joined by 89 segments, one fewer than the dots.
        Assert.Equal(89, chart.Children.Count(e => e.Name == "mean20"));
        var labels = InfoKit.Texts(chart).Select(t => t.Value).ToList();
        // The charted days are 110 to 199, so prices run from the low of 110 to the high of 201; a
        // quarter of that span is 22.75, which gives the steps between the labels.
        Assert.Equal(["110,00", "132,75", "155,50", "178,25", "201,00", "д110", "д199"], labels);
        var turned = chart.Children.First(e => e.Name == "mean5");
        Assert.NotEqual(0, turned.Rotation);
        Assert.False(turned.GetComponent<Image>()!.RaycastTarget);

        var shown = kit.Shown();
        int head = shown.IndexOf("ДАТА");
        Assert.Equal(["ДАТА", "СДЕЛОК", "ШТУК", "МИНИМУМ", "МАКСИМУМ", "СРЕДНЯЯ", "д199", "199", "5", "199,00", "201,00", "200,00", "д198"],
            shown.Skip(head).Take(13));
        // A table row has six cells, so the sixth text from the end is the date of the last row,
        // the oldest day.
        Assert.Equal("д0", shown[^6]);
        // The two subtracted are the first and last dates under the chart, which have the same
        // form as the table's dates.
        Assert.Equal(200, shown.Count(s => s.StartsWith('д') && s.Length > 1 && char.IsDigit(s[1])) - 2);
    }

    [Fact]
    public void NoDaysSayThereWereNoDeals()
    {
        using var kit = new MarketKit(_f);
        kit.Client.marketSub = "history";
        // A history that is an object and not a list counts as no days, so the message replaces
        // the chart.
        kit.Draw("""{"history": {"day": "1"}}""");
        Assert.Contains("сделок в регионе ещё не было", kit.Shown());
        Assert.Null(Find(kit.Body, "chart"));
    }

    /// <summary>
    /// Searches depth first below the given element, which is not itself tested, skips elements
    /// that no longer exist, and returns null when the name is not found.
    /// </summary>
    private static UiElement? Find(UiElement e, string name)
    {
        foreach (var c in e.Children)
        {
            if (!UiElement.Exists(c)) continue;
            if (c.Name == name) return c;
            if (Find(c, name) is { } found) return found;
        }
        return null;
    }
}

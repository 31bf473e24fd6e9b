/*
 * Draws the region's price history: a chart of the newest days, then a table of the whole history.
 * MarketHistory takes rows ordered oldest first from marketData and hands the last 90 to
 * MarketChart, which gets plain rectangles from MarketChartMarks and turns each into an image.
 * MarketChart repeats the marks' vertical scale for its price labels, so the two formulas have to
 * change together. An empty history has to stop in MarketHistory, because MarketChart reads a
 * maximum and the last day without checking.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.Client;

/// <summary>One day of the region's trading, read once: missing numbers are 0.</summary>
public readonly record struct MarketDay(string Day, double Deals, double Qty, double Low, double High, double Avg)
{
    public static MarketDay Of(JsonObject d) => new(JsonRead.Text(d["day"], ""), JsonRead.Double(d["deals"], 0),
        JsonRead.Double(d["qty"], 0), JsonRead.Double(d["low"], 0), JsonRead.Double(d["high"], 0), JsonRead.Double(d["avg"], 0));
}

// "история цен": the last 90 days as a chart of daily ranges, volumes, the day's mean and two rolling
// means, then every day in a table, newest first.
public partial class Клиент
{
    public const int MARKET_CHART_DAYS = 90;
    /// <summary>
    /// The marks use fixed offsets that fit this size, with the plot from x 44 to 550 and y 30 to
    /// 210. Changing the size here alone does not move them.
    /// </summary>
    public const float MARKET_CHART_W = 560, MARKET_CHART_H = 220;

    public static readonly Color MARKET_CHART_BACK = new(0.03f, 0.07f, 0.11f, 1);
    public static readonly Color MARKET_CHART_GRID = new(0.08f, 0.14f, 0.23f, 1);
    public static readonly Color MARKET_CHART_VOLUME = new(0.41f, 0.94f, 0.68f, 0.35f);
    public static readonly Color MARKET_CHART_RANGE = new(0.35f, 0.47f, 0.67f, 0.3f);
    public static readonly Color MARKET_CHART_MEAN5 = new(1, 0.44f, 0.26f, 1);
    public static readonly Color MARKET_CHART_DOT = new(1, 0.84f, 0.31f, 1);

    private static readonly string[] MARKET_DAY_HEADS = ["дата", "сделок", "штук", "минимум", "максимум", "средняя"];
    private static readonly float[] MARKET_DAY_WIDTHS = [100, 70, 80, 90, 90, 90];

    public void MarketHistory(UiElement p)
    {
        var rows = MarketRows(marketData?["history"]).ToList();
        if (rows.Count == 0)
        {
            UiLabel(p, "сделок в регионе ещё не было", true, 13);
            return;
        }
        var days = rows.Select(MarketDay.Of).ToList();
        // Cutting before the chart means that the rolling means start afresh at its left edge,
        // without the older days.
        MarketChart(p, days.Skip(Math.Max(0, days.Count - MARKET_CHART_DAYS)).ToList());
        UiLabel(p, "● средняя дня · — 5 дней · — 20 дней · полоса — минимум и максимум дня · столбики — объём", true, 11);

        var head = TableLine(p);
        for (int i = 0; i < MARKET_DAY_HEADS.Length; i++) MarketCell(head, MARKET_DAY_HEADS[i].ToUpper(RU), MARKET_DAY_WIDTHS[i], 10, true);
        for (int r = rows.Count - 1; r >= 0; r--)
        {
            var d = rows[r];
            var line = TableLine(p);
            // Read from the JSON again, so a missing deal count gives an empty cell where
            // MarketDay would give 0.
            string[] cells = [JsonRead.Text(d["day"], ""), d["deals"] is { } n ? InfoValue(n) : "", Pieces(d["qty"]), Cr(d["low"]), Cr(d["high"]), Cr(d["avg"])];
            for (int i = 0; i < cells.Length; i++) MarketCell(line, cells[i], MARKET_DAY_WIDTHS[i], 12, false);
        }
    }

    /// <summary>The chart's marks as (kind, x, y, width, height, angle) in box units, y up, in drawing order.</summary>
    public static List<(string kind, float x, float y, float w, float h, float angle)> MarketChartMarks(IReadOnlyList<MarketDay> days)
    {
        var marks = new List<(string, float, float, float, float, float)>();
        if (days.Count == 0) return marks;
        // The volume scale is at least 1, so days without volume don't cause a division by zero.
        double max = days.Max(d => d.High), min = days.Min(d => d.Low), scale = Math.Max(1, days.Max(d => d.Qty));
        int n = days.Count;
        // Three days stand at 44, 297 and 550. A lone day goes to the middle, which also avoids
        // dividing by n - 1 = 0.
        float X(int i) => n < 2 ? 297 : 44 + (float)i / (n - 1) * 506;
        // With prices from 100 to 200, 150 lands at 30 + 0.5 * 180 = 120. When max equals min, the
        // 1e-9 floor keeps the division finite and that price sits at y 30.
        float Y(double v) => (float)(30 + (v - min) / Math.Max(1e-9, max - min) * 180);

        for (int i = 0; i <= 4; i++) marks.Add(("grid", 44, Y(min + (max - min) * i * 0.25), 506, 1, 0));
        for (int i = 0; i < n; i++)
        {
            marks.Add(("volume", X(i) - 2, 30, 4, (float)(days[i].Qty / scale * 45), 0));
            // At least 1 unit high, so a day whose low equals its high still shows.
            marks.Add(("range", X(i) - 1.5f, Y(days[i].Low), 3, MathF.Max(1, Y(days[i].High) - Y(days[i].Low)), 0));
        }
        foreach (var (kind, span) in new[] { ("mean5", 5), ("mean20", 20) })
        {
            var mean = MarketRolling(days, span);
            for (int i = 0; i + 1 < n; i++)
            {
                float x0 = X(i), y0 = Y(mean[i]), x1 = X(i + 1), y1 = Y(mean[i + 1]);
                float length = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
                // A segment is a thin bar from one day's point, as long as the distance to the
                // next and turned by the slope in degrees. A single day gives no segment.
                marks.Add((kind, x0, y0, length, 1.5f, MathF.Atan2(y1 - y0, x1 - x0) * 180 / MathF.PI));
            }
        }
        for (int i = 0; i < n; i++) marks.Add(("dot", X(i) - 2.5f, Y(days[i].Avg) - 2.5f, 5, 5, 0));
        return marks;
    }

    /// <summary>For each day the mean of the days' own means over the last n days, fewer at the start.</summary>
    public static double[] MarketRolling(IReadOnlyList<MarketDay> days, int n)
    {
        var mean = new double[days.Count];
        double sum = 0;
        for (int i = 0; i < days.Count; i++)
        {
            sum += days[i].Avg;
            // Drops the day that has just left the window. For daily means 10, 20, 40 and n = 2
            // the results are 10, 15 and (70 - 10) / 2 = 30.
            if (i >= n) sum -= days[i - n].Avg;
            mean[i] = sum / Math.Min(n, i + 1);
        }
        return mean;
    }

    public void MarketChart(UiElement p, IReadOnlyList<MarketDay> days)
    {
        var holder = UiRow(p);
        var box = new UiElement("chart", holder);
        box.AddComponent<Image>().Color = MARKET_CHART_BACK;
        box.GetComponent<Image>()!.RaycastTarget = false;
        var le = box.AddComponent<LayoutElement>();
        le.PreferredWidth = le.MinWidth = MARKET_CHART_W;
        le.PreferredHeight = le.MinHeight = MARKET_CHART_H;
        le.FlexibleWidth = 0;

        double max = days.Max(d => d.High), min = days.Min(d => d.Low);
        foreach (var (kind, x, y, w, h, angle) in MarketChartMarks(days))
        {
            // Mean segments pivot at the middle of their left end, so they turn about the day's
            // point; a flat one has angle 0 and is caught by its name. Other marks are placed by
            // their lower left corner.
            var mark = new UiElement(kind, box)
            {
                AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero,
                Pivot = angle != 0 || kind.StartsWith("mean", StringComparison.Ordinal) ? new Vector2(0, 0.5f) : Vector2.Zero,
                AnchoredPosition = new Vector2(x, y), SizeDelta = new Vector2(w, h), Rotation = angle,
            };
            var img = mark.AddComponent<Image>();
            img.RaycastTarget = false;
            img.Color = kind switch
            {
                "grid" => MARKET_CHART_GRID, "volume" => MARKET_CHART_VOLUME, "range" => MARKET_CHART_RANGE,
                "mean5" => MARKET_CHART_MEAN5, "mean20" => MARKET_GREEN, _ => MARKET_CHART_DOT,
            };
        }
        for (int i = 0; i <= 4; i++)
        {
            double v = min + (max - min) * i * 0.25;
            float y = 30 + (float)((v - min) / Math.Max(1e-9, max - min) * 180);
            MarketChartLabel(box, Cr(JsonValue.Create(v)), 2, y - 6);
        }
        MarketChartLabel(box, days[0].Day, 44, 4);
        MarketChartLabel(box, days[^1].Day, 480, 4);
    }

    private void MarketChartLabel(UiElement box, string text, float x, float y)
    {
        var t = UiText(box, text, 9, FontStyle.Normal, UI_TEXT_DIM);
        t.SupportRichText = false;
        t.HorizontalOverflow = HorizontalWrapMode.Overflow;
        var e = t.Element;
        e.AnchorMin = e.AnchorMax = e.Pivot = Vector2.Zero;
        e.AnchoredPosition = new Vector2(x, y);
        // Price labels, left of x 44, get 40 units and end before the plot; the last day label, at
        // 480, ends at the box's edge of 560.
        e.SizeDelta = new Vector2(x < 44 ? 40 : 80, 12);
    }
}

/*
 * Checks what is drawn over a galaxy map, the hover card, the legend and the hint, together with
 * picking, searching, centring and fitting. The drawing tests use Pair, which lays a second map
 * over the kit's map: the lower one is drawn first, and its points tell the upper one where the
 * systems are. Assertions then read the primitives and labels left in the upper map. The kit's map
 * is 400 × 300 at zoom 1, so a system at (x, y) stands at (200 + x, 150 + y) until a test moves
 * the view.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Ui;
using Xunit;
using static Orvantis.Engine.Ui.UiStarMap;

namespace Orvantis.Client.Tests.Galaxy;

/// <summary>The hover card and legend over the lower map, and finding a system by point and by name.</summary>
public class GalaxyOverTests
{
    private sealed class Pair : IDisposable
    {
        public readonly GalaxyKit K = new();
        public readonly UiStarMap Top;

        public Pair()
        {
            // Stretched over the whole lower map, so that a point of one has the same coordinates
            // in the other.
            var e = new UiElement("top", K.Map.Element) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero };
            Top = e.AddComponent<UiStarMap>();
            Top.font = K.Client.uiFont;
            K.Win.Host.Frames(1);
        }

        public List<string> Over(GalaxyView view, Vector2? mouse = null)
        {
            // The pointer belongs to the lower map, and its points must exist before GalaxyOver
            // can find the hovered system. Null stands for no pointer over the map.
            K.Map.mouse = mouse;
            var points = K.Draw(view, out _);
            Top.Begin();
            K.Client.GalaxyOver(Top, K.Map, view, points);
            Top.End();
            return K.Labels(Top).ToList();
        }

        public void Dispose() => K.Dispose();
    }

    [Theory]
    [InlineData(null, null, null)]               // empty space, nothing selected: no card
    [InlineData(null, "B", "B")]                 // empty space: the selected system's card
    [InlineData(300, "B", "B")]                  // 50 from both D and E: empty space
    [InlineData(200, "B", "A")]                  // hovering A over a selected B: only A's card
    public void TheCardShowsTheHoveredSystemElseTheSelectedOne(int? x, string? selected, string? subject)
    {
        using var p = new Pair();
        // The "star" colouring adds no legend label or box, as the empty case shows, so the first
        // label and the box count speak of the card alone.
        var labels = p.Over(new GalaxyView { look = GalaxyKit.Look(l => l.colouring = "star"), selected = selected },
            x is { } px ? new Vector2(px, 150) : null);
        Assert.Equal(subject, labels.FirstOrDefault());
        Assert.Equal(subject == null ? 0 : 1, p.Top.prims.Count(q => q.kind == Kind.Box));
    }

    [Fact]
    public void CardRowsTellStationOwnerSchoolJumpsAndTheStatisticWithItsPeriod()
    {
        using var p = new Pair();
        var c = p.K.Client;
        // The view carries two kinds of jumps: the "jumps" object, which gives a row only to A,
        // and the value function behind the colouring, whose row is worded by the 24-hour period.
        var view = new GalaxyView
        {
            look = GalaxyKit.Look(l => l.colouring = "jumps"), periods = JsonNode.Parse("""{"jumps": 24}""")!.AsObject(),
            jumps = JsonNode.Parse("""{"A": 7}""")!.AsObject(), value = (n, _) => n == "A" ? 12.5 : 0,
        };
        var systems = c.галКарта!["systems"]!.AsObject();
        string Rows(string n) => string.Join(" | ", c.GalaxyCardRows(view, "jumps", false, n, systems[n]!.AsObject()).Select(r => r.text));
        // Formatted with the current culture because the card is too; a fixed "12.5" would fail
        // where the decimal sign is a comma.
        string v = 12.5.ToString(CultureInfo.CurrentCulture);
        Assert.Equal($"A | сейф · Восход · Первое | станция: Кордонская · небо: Кордонская | прыжков: 7 | прыжков за сутки: {v}", Rows("A"));
        Assert.Equal("B | погран · Восход · Первое | станция: вольная | прыжков за сутки: 0", Rows("B"));
        // Off1 has no zone, region or constellation: the separators stay, and the owner's row
        // becomes a plain note that there is no station.
        Assert.Equal("Off1 |  ·  ·  | без станции | прыжков за сутки: 0", Rows("Off1"));

        // Drawn: rows 14 apart from 14 above and 12 right of the point, the box as wide as the widest row.
        var labels = p.Over(view, new Vector2(201, 151));
        // The pointer is one unit off A in both directions, yet the box below starts at (212,
        // 136), counted from A's own point (200, 150).
        Assert.Equal("A", labels[0]);
        var box = Assert.Single(p.Top.prims, q => q.kind == Kind.Box && q.a == new Vector2(212, 136));
        // A has five rows, so the height is 5 × 14 + 10 = 80.
        Assert.Equal(14 * 5 + 10, box.b.Y);
        Assert.Equal(p.Top.labels.Take(5).Max(t => t.PreferredWidth) + 18, box.b.X, 3);
        Assert.Equal(4, p.Top.prims.Count(q => q.kind == Kind.Line));
    }

    [Theory]
    [InlineData("zone", false, "● сейф,● погран,● глубина")]
    [InlineData("stations", false, "● Кордонская,● Лиственная,● вольная")]
    [InlineData("school", false, "● Кордонская,● Лиственная")]
    [InlineData("region", false, "")]
    [InlineData("stations", true, "")]
    public void TheLegendListsTheColouringsEntries(string colouring, bool off, string entries)
    {
        using var p = new Pair();
        var view = new GalaxyView
        {
            look = GalaxyKit.Look(l => l.colouring = colouring), legend = !off, schools = ["Кордонская", "Лиственная"],
            schoolColour = s => "#ff0000",
        };
        var labels = p.Over(view);
        Assert.Equal(entries, string.Join(",", labels));
        if (entries.Length == 0) return;
        // Downward from one text size above the reference line, right-aligned at 16 from the right edge.
        var first = p.Top.labels[0].Element;
        // The map is 400 wide, so the right edge less 16 is 384. The reference line lies at 300 −
        // 140 = 160, and one text size of 10 above it gives 150, negative because the anchor is at
        // the top and Y grows upward.
        Assert.Equal(new Vector2(384, -(300 - 140 - 10)), first.AnchoredPosition);
        Assert.Equal(-(300 - 140 - 10 + 13), p.Top.labels[1].Element.AnchoredPosition.Y);
    }

    [Fact]
    public void AStatisticsLegendIsAHeatBarWithTheMaximumAndTheHintSitsLowerLeft()
    {
        using var p = new Pair();
        // Each system's value is the length of its name, so Off1 and Off2 set the maximum of 4
        // that the legend shows.
        var view = new GalaxyView { look = GalaxyKit.Look(l => l.colouring = "ships"), value = (n, _) => n.Length, hint = "колесо — масштаб" };
        var labels = p.Over(view);
        Assert.Equal(["0 · 4", "колесо — масштаб"], labels);
        var bar = p.Top.prims.Where(q => q.kind == Kind.Box).ToList();
        Assert.Equal(12, bar.Count);
        // Twelve cells of 10 make a bar 120 wide, so to end at 384 it starts at 264.
        Assert.Equal((new Vector2(384 - 120, 160), new Vector2(10, 6)), (bar[0].a, bar[0].b));
        Assert.Equal(Клиент.GalaxyHeat(100, 100), bar[11].c1);
        Assert.Equal(new Vector2(16, -(300 - 110 - 12)), p.Top.labels[1].Element.AnchoredPosition);
    }

    [Fact]
    public void PickTakesTheNearestStrictlyInsideTheRadiusAndTheFirstOfATie()
    {
        var points = new List<(Vector2, string)> { (new(0, 0), "a"), (new(10, 0), "b"), (new(0, 10), "c") };
        // (5, 0) is 5 away from both a and b, and the earlier a wins. (0, 9) is 1 from c and 9
        // from a. (−14, 0) is exactly 14 from a, which is no longer inside.
        Assert.Equal("a", Клиент.GalaxyPick(points, new Vector2(5, 0), 14));
        Assert.Equal("c", Клиент.GalaxyPick(points, new Vector2(0, 9), 14));
        Assert.Null(Клиент.GalaxyPick(points, new Vector2(-14, 0), 14));
        Assert.Null(Клиент.GalaxyPick([], Vector2.Zero, 14));
    }

    /// <summary>
    /// Alphard stands before Alpha in the model, so the first row passes only if an exact match
    /// beats an earlier containing one. "pha" is in both and takes the first. Blanks around the
    /// text and letter case do not count, and blank text finds nothing.
    /// </summary>
    [Theory]
    [InlineData("  ALPHA ", "Alpha")]
    [InlineData("pha", "Alphard")]
    [InlineData("РДЕ", "Ардена")]
    [InlineData("   ", null)]
    [InlineData(null, null)]
    [InlineData("нет", null)]
    public void FindPrefersAnExactNameThenTheFirstContainingOne(string? q, string? found)
    {
        using var o = new Orvantis.Client.Tests.Client.Offline();
        o.Client.галКарта = JsonNode.Parse("""{"systems": {"Alphard": {}, "Ардена": {}, "Alpha": {}}}""")!.AsObject();
        Assert.Equal(found, o.Client.GalaxyFind(q));
    }

    [Theory]
    [InlineData(1, 2.5f)]
    [InlineData(4, 4)]
    public void CentreOnRaisesTheZoomToItsLeastAndPutsTheSystemInTheMiddle(float zoom, float after)
    {
        using var k = new GalaxyKit();
        int fired = 0;
        // Counts the map's change callback; centring from code must not fire it, as the zero at
        // the end checks.
        k.Map.changed = () => fired++;
        k.Map.zoom = zoom;
        Assert.True(k.Client.GalaxyCentreOn(k.Map, "D"));
        Assert.Equal(after, k.Map.zoom);
        var points = k.Draw(new GalaxyView { look = GalaxyKit.Look() }, out _);
        // D is the fourth system of the model, hence index 3. At zoom 2.5 and no shift it would
        // stand at (450, 25), so the shift has to be (−250, 125) to bring it to the middle.
        Assert.Equal(new Vector2(200, 150), points[3].at);
        Assert.False(k.Client.GalaxyCentreOn(k.Map, "Нет"));
        Assert.False(k.Client.GalaxyCentreOn(null, "D"));
        Assert.Equal(0, fired);
    }

    [Fact]
    public void FitWidthFillsMostOfTheWidthAndCountsAZeroExtentAsOneUnit()
    {
        // Both systems share x = 5, so the extent is zero; counted as one unit it gives a finite
        // zoom of 376. The middle of the extents is (5, 10), which the shift brings to the centre.
        using var k = new GalaxyKit("""{"span": 300, "systems": {"a": {"x": 5, "y": -10}, "b": {"x": 5, "y": 30}}}""");
        k.Client.GalaxyFitWidth(k.Map);
        Assert.Equal(400 * 0.94f, k.Map.zoom, 3);                      // 376 map units per galaxy unit, base scale 1
        Assert.Equal(new Vector2(-5 * 376, -10 * 376), k.Map.shift);

        // The extent is 200, so the zoom is 376 / 200 = 1.88 and each end lies 188 from the
        // centre. The missing y of the first system counts as 0, which puts it 10 units above the
        // middle, 18.8 on the map.
        k.Client.галКарта = JsonNode.Parse("""{"span": 300, "systems": {"a": {"x": -100}, "b": {"x": 100, "y": 20}}}""")!.AsObject();
        k.Client.GalaxyFitWidth(k.Map);
        var points = k.Draw(new GalaxyView { look = GalaxyKit.Look() }, out _);
        Assert.Equal(200 - 188, points[0].at.X, 3);
        Assert.Equal(200 + 188, points[1].at.X, 3);
        Assert.Equal(150 - 1.88f * 10, points[0].at.Y, 3);
    }
}

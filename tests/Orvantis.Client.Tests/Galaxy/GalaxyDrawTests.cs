/*
 * Draws the galaxy map through GalaxyKit and checks the shapes, labels and points that come out. A
 * call to Draw replaces the content of k.Map, where prims keeps the shapes in drawing order and Of
 * filters them by kind. Draw also returns the projected systems and reports through its out
 * argument whether the current system pulses. Shapes carry no names, so the tests recognise them
 * by alpha, radius, width or colour.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;
using Xunit;
using static Orvantis.Engine.Ui.UiStarMap;

namespace Orvantis.Client.Tests.Galaxy;

/// <summary>The galaxy renderer over a small model: gate lines, culling, territories, labels and the pulse.</summary>
public class GalaxyDrawTests
{
    /// <summary>
    /// Turns a line's alpha into a letter, so that a case can spell out its gates in drawing order.
    /// The comparison is exact, and an unexpected alpha becomes "?", which matches no case. The
    /// letter "f" belongs to drawing with byKind off.
    /// </summary>
    private static char GateKind(Color c) =>
        c.A == 0.35f ? 'f' : c.A == 0.5f ? 'c' : c.A == 0.45f ? 'r' : c.A == 0.6f ? 'x' : '?';

    /// <summary>
    /// In the "selected" and "region" modes the selected system is the focus, with the current one
    /// as the substitute, and without either nothing is drawn. An unknown mode behaves like "all".
    /// </summary>
    [Theory]
    [InlineData("all", null, null, true, "crxcc")]       // A–A is a zero-length line; the off-map pair adds none
    [InlineData("all", null, null, false, "fffff")]
    [InlineData("selected", "B", null, true, "c")]       // B lists A too, but the smaller name draws it
    [InlineData("selected", null, "E", true, "xc")]      // no selection: the current system is the focus
    [InlineData("selected", null, null, true, "")]
    [InlineData("region", "C", null, true, "crc")]
    [InlineData("region", null, "D", true, "c")]
    [InlineData("region", null, null, true, "")]         // only gates between systems without a region, all off the map
    [InlineData("nonsense", null, null, true, "crxcc")]
    public void GateLinesFollowTheFocusAndTheirKind(string lines, string? selected, string? current, bool byKind, string kinds)
    {
        using var k = new GalaxyKit();
        var look = GalaxyKit.Look(l => { l.lines = lines; l.byKind = byKind; });
        k.Draw(new GalaxyView { look = look, selected = selected, current = current }, out _);
        Assert.Equal(kinds, string.Concat(k.Of(Kind.Line).Select(p => GateKind(p.c1))));
    }

    [Fact]
    public void SystemsJustOffTheMapAreDrawnAndFartherOnesOnlyListed()
    {
        using var k = new GalaxyKit();
        // The returned list also holds systems beyond the edge. Off1 at x = -10 still gets a disc,
        // while Off2 at -20 does not.
        var points = k.Draw(new GalaxyView { look = GalaxyKit.Look() }, out bool pulse);
        Assert.Equal(["A", "B", "C", "D", "E", "Off1", "Off2"], points.Select(p => p.name));
        Assert.Equal(new Vector2(200, 150), points[0].at);
        Assert.Equal(new Vector2(-20, 150), points[6].at);
        var discs = k.Of(Kind.Disc).Select(p => p.a).ToList();
        Assert.Contains(new Vector2(-10, 150), discs);
        Assert.DoesNotContain(new Vector2(-20, 150), discs);
        Assert.False(pulse);
        Assert.Equal(2, k.Of(Kind.Ring).Count());                       // the station rings of A and B only
        // The box has to come first, since later shapes are painted over it.
        Assert.Equal(new Kind[] { Kind.Box }, k.Map.prims.Take(1).Select(p => p.kind));
    }

    /// <summary>
    /// The radius is 26 times the zoom but at least 10: at 0.2 the product is 5.2, so 10 applies.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 10)]
    [InlineData(1, 26)]
    [InlineData(2, 52)]
    public void TerritoriesGrowWithTheZoomFromTen(float zoom, float radius)
    {
        using var k = new GalaxyKit();
        k.Map.zoom = zoom;
        k.Draw(new GalaxyView { look = GalaxyKit.Look(), schoolColour = s => s == "Кордонская" ? "#ff0000" : null }, out _);
        // Index 1 is the shape right after the box, so territories lie beneath the rest. The
        // second colour has alpha 0, which fades the disc out.
        var t = k.Map.prims[1];
        Assert.Equal((Kind.Disc, radius), (t.kind, t.r));
        Assert.Equal((1f, 0f, 0f, 0.19f, 0f), (t.c1.R, t.c1.G, t.c1.B, MathF.Round(t.c1.A, 2), t.c2.A));
        // Just one school has a colour in this view, so a single territory is expected.
        Assert.Single(k.Of(Kind.Disc), p => p.r == radius);
    }

    [Fact]
    public void TheLookSwitchesTheLabelsOn()
    {
        using var k = new GalaxyKit();
        k.Draw(new GalaxyView { look = GalaxyKit.Look() }, out _);
        // Regions and landmarks by default; the junction naming an unknown system and the one of three get none.
        Assert.Equal(["ВОСХОД", "ЗАКАТ", "", "Перевал"], k.Labels(k.Map));

        var all = GalaxyKit.Look(l => { l.regions = false; l.landmarks = false; l.constellations = true; l.systems = true; });
        k.Draw(new GalaxyView { look = all, selected = "B", current = "A" }, out _);
        Assert.Equal(["Первое", "Второе", "Третье", "", "A", "B", "C", "D", "E", "Off1"], k.Labels(k.Map));
        // Skips the four constellation labels. The current system A and the selected B are set at
        // 11, the others at 9.
        var sizes = k.Map.labels.Skip(4).Take(6).Select(t => t.FontSize);
        Assert.Equal([11, 11, 9, 9, 9, 9], sizes);
        var current = k.Map.labels[4];
        Assert.Equal(Клиент.UiHex("#5fd0ff"), current.Color);
        // System A sits at (200, 150), and its label starts 14 to the right. The sign of y is
        // turned because the map counts downwards and the anchored position upwards.
        Assert.Equal(new Vector2(214, -(150 + 4 - 11)), current.Element.AnchoredPosition);
    }

    [Fact]
    public void OnlyACurrentSystemOnTheMapPulses()
    {
        using var k = new GalaxyKit();
        k.Draw(new GalaxyView { look = GalaxyKit.Look(), current = "A" }, out bool pulse);
        Assert.True(pulse);
        // A width of 2 sets the marker apart from the station rings. Its radius changes with the
        // pulse, so a range is checked.
        var marker = Assert.Single(k.Of(Kind.Ring), p => p.w == 2);
        Assert.Equal((new Vector2(200, 150), 2f), (marker.a, marker.w));
        Assert.InRange(marker.r, 7, 13);
        // Off2 is in the list of points but too far off the map to be drawn, so nothing pulses.
        k.Draw(new GalaxyView { look = GalaxyKit.Look(), current = "Off2" }, out pulse);
        Assert.False(pulse);
    }

    [Fact]
    public void TheStarColouringAddsTheCompanionAndNoModelShowsTheLoadingText()
    {
        using var k = new GalaxyKit();
        k.Draw(new GalaxyView { look = GalaxyKit.Look(l => l.colouring = "star") }, out _);
        // The companion is found by its green value. It lies 1.8 to the right of its star and 1.8
        // towards smaller y.
        var companion = Assert.Single(k.Of(Kind.Disc), p => p.c1.G == 0.4f);
        Assert.Equal((new Vector2(150 + 1.8f, 200 - 1.8f), 0.9f), (companion.a, companion.r));

        // Without a model even the background box is left out, and the shapes of the draw before
        // must be gone.
        k.Client.галКарта = null;
        var points = k.Draw(new GalaxyView(), out bool pulse);
        Assert.Empty(points);
        Assert.Empty(k.Map.prims);
        Assert.Equal([Клиент.GALAXY_LOADING], k.Labels(k.Map));
    }
}

/*
 * Checks how LooksCanvas strokes a path: coverage of pixels, ends and joins, dashes, and overlaps
 * within one stroke. Each test draws on a small clear canvas and reads back alpha, either as rows
 * of 0 and 1 or as single pixel values. A pixel's centre lies at half coordinates, so a one-pixel
 * line at y 4.5 fills row 4 exactly; many expected values follow from this. Some tests also
 * require the canvas's coverage buffer to be clear after the stroke, as leftovers would show up in
 * the next drawing.
 */
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks;

public class StrokeTests
{
    /// <summary>
    /// The line runs from x 1 to 7, so pixels 1 to 6 are covered and the butt ends add nothing
    /// beyond them.
    /// </summary>
    [Fact]
    public void OnePixelStrokeAlongARowCentreCoversThatRowOnly()
    {
        var c = new LooksCanvas(8, 8, Pix.Clear);
        c.BeginPath();
        c.MoveTo(1, 4.5f);
        c.LineTo(7, 4.5f);
        c.Stroke();
        Assert.Equal("00000000\n00000000\n00000000\n00000000\n01111110\n00000000\n00000000\n00000000", c.Rows());
        Assert.True(c.CovClear());
    }

    [Fact]
    public void OnePixelStrokeDownAColumnCentreCoversThatColumnOnly()
    {
        var c = new LooksCanvas(8, 8, Pix.Clear);
        c.BeginPath();
        c.MoveTo(3.5f, 1);
        c.LineTo(3.5f, 7);
        c.Stroke();
        for (int y = 0; y < 8; y++) Assert.Equal(y is >= 1 and <= 6 ? "00010000" : "00000000", c.Row(y));
    }

    /// <summary>
    /// Half-transparent black painted once gives alpha 128; an overlap painted twice would come to
    /// about 192, so the highest alpha on the canvas gives a double pass away.
    /// </summary>
    [Theory]
    [InlineData("self-crossing")]
    [InlineData("dashed corner")]
    [InlineData("closed dashed square")]
    public void OverlapsWithinOneStrokeArePaintedOnce(string shape)
    {
        var c = new LooksCanvas(24, 24, Pix.Clear);
        c.StrokeStyle = Pix.HalfBlack;
        c.LineWidth = 3;
        c.BeginPath();
        switch (shape)
        {
            case "self-crossing":
                c.MoveTo(3, 3); c.LineTo(20, 20); c.LineTo(20, 3); c.LineTo(3, 20);
                break;
            case "dashed corner":
                // an acute corner: the dash before it and the dash after it overlap
                c.SetLineDash([19.82f, 0.6f]);
                c.MoveTo(3, 21); c.LineTo(12, 3); c.LineTo(21, 21);
                break;
            default:
                // With round caps of radius 1.5 at both sides of a gap of 2, neighbouring dashes
                // overlap inside the gap.
                c.SetLineDash([5, 2]);
                c.RoundCap = true;
                c.MoveTo(4, 4); c.LineTo(20, 4); c.LineTo(20, 20); c.LineTo(4, 20); c.ClosePath();
                break;
        }
        c.Stroke();
        Assert.Equal(128, c.MaxA());
    }

    // Where two parts of one stroke overlap, each pixel takes the larger of their coverages, so
    // the stroke equals the pixelwise maximum of its parts drawn alone; a sum would darken the
    // soft edges where they meet.
    public static TheoryData<string> Crossings => new() { "self-crossing", "dashed corner" };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void OverlappingPartsMeetByMaximum(string shape)
    {
        var whole = new LooksCanvas(24, 24, Pix.Clear);
        whole.LineWidth = 3;
        whole.BeginPath();
        var parts = new List<System.Numerics.Vector2[]>();
        if (shape == "self-crossing")
        {
            // Inner joins are round, so the whole equals its parts only if each part, drawn alone,
            // has round ends too.
            whole.RoundCap = true;
            System.Numerics.Vector2[] pts = [new(3, 3), new(20, 20), new(20, 3), new(3, 20)];
            whole.MoveTo(3, 3);
            for (int i = 1; i < pts.Length; i++)
            {
                whole.LineTo(pts[i].X, pts[i].Y);
                parts.Add([pts[i - 1], pts[i]]);
            }
        }
        else
        {
            whole.SetLineDash([19.82f, 0.6f]);
            System.Numerics.Vector2 a = new(3, 21), k = new(12, 3), b = new(21, 21);
            whole.MoveTo(a.X, a.Y); whole.LineTo(k.X, k.Y); whole.LineTo(b.X, b.Y);
            float leg = (k - a).Length();
            // A leg is √405, about 20.12 long, so the first dash of 19.82 stops about 0.3 short of
            // the corner.
            parts.Add([a, a + (k - a) * (19.82f / leg)]);
            // The second dash starts at 19.82 + 0.6 = 20.42 along the path, about 0.3 past the
            // corner, and is cut off at the end of the second leg if it would run over.
            float from = 20.42f - leg, to = MathF.Min(from + 19.82f, leg);
            parts.Add([k + (b - k) * (from / leg), k + (b - k) * (to / leg)]);
        }
        whole.Stroke();

        var apart = new int[24 * 24];
        foreach (var part in parts)
        {
            var c = new LooksCanvas(24, 24, Pix.Clear);
            c.LineWidth = 3;
            c.RoundCap = shape == "self-crossing";
            c.BeginPath();
            c.MoveTo(part[0].X, part[0].Y);
            c.LineTo(part[1].X, part[1].Y);
            c.Stroke();
            // The default stroke is opaque on a clear canvas, so the alpha byte is the coverage,
            // and the maximum is taken pixel by pixel.
            for (int i = 0; i < apart.Length; i++) apart[i] = Math.Max(apart[i], c.px[i * 4 + 3]);
        }
        // A difference of one level is allowed for rounding.
        for (int i = 0; i < apart.Length; i++)
            Assert.True(Math.Abs(apart[i] - whole.px[i * 4 + 3]) <= 1, $"pixel {i % 24},{i / 24}: {whole.px[i * 4 + 3]} against {apart[i]}");
    }

    /// <summary>
    /// Width 4 gives a half width of 2, and round coverage is 0.5 + 2 minus the distance from the
    /// pixel's centre to the point, held between 0 and 1. Pixel (14, 2) has its centre √8.5, about
    /// 2.92, from the corner (12, 4), which is beyond 2.5, so it gets 0.
    /// </summary>
    [Theory]
    // pixel (2, 2) lies off the first point (4, 4) diagonally; (13, 2) off the corner (12, 4)
    [InlineData(false, false, 2, 2, 0)]   // butt end: nothing before the end point
    [InlineData(false, false, 3, 4, 0)]   // the one-pixel ramp is centred on the end: centre 3.5 gets none
    [InlineData(false, false, 4, 4, 255)]
    [InlineData(true, false, 2, 2, 97)]   // round end: 0.5 − (√4.5 − 2) → 97
    [InlineData(true, false, 3, 3, 255)]
    [InlineData(false, true, 2, 2, 97)]   // closed: a round join at the first point
    [InlineData(false, false, 13, 2, 97)] // inner joins are round whatever the ends
    [InlineData(true, true, 13, 2, 97)]
    [InlineData(false, false, 14, 2, 0)]
    [InlineData(false, false, 12, 12, 0)] // butt at the last point (12, 12)
    [InlineData(true, false, 12, 12, 255)]
    [InlineData(true, false, 12, 13, 234)] // 0.5 + 2 − √2.5
    public void EndsAndJoins(bool round, bool closed, int x, int y, int a)
    {
        var c = new LooksCanvas(16, 16, Pix.Clear);
        c.LineWidth = 4;
        c.RoundCap = round;
        c.BeginPath();
        c.MoveTo(4, 4); c.LineTo(12, 4); c.LineTo(12, 12);
        if (closed) c.ClosePath();
        c.Stroke();
        Assert.Equal(a, c.A(x, y));
    }

    public static TheoryData<float[][], string, string> Dashes => new()
    {
        { [[4]], "1111000011110000", "1111000000000000" },
        { [[4], [3, -1]], "1111000011110000", "1111000000000000" },    // a negative entry leaves the old pattern
        { [[4], [2, float.NaN]], "1111000011110000", "1111000000000000" },
        { [[0, 0]], "1111111111111111", "1111110000000000" },          // sums to zero: solid
        { [[2, 1, 1]], "1101001011010010", "1101000000000000" },       // odd: taken twice over
        { [[4], []], "1111111111111111", "1111110000000000" },         // empty: solid again
        { [[1, 3]], "1000100010001000", "1000100000000000" },
    };

    [Theory]
    [MemberData(nameof(Dashes))]
    public void DashRules(float[][] patterns, string longRow, string shortRow)
    {
        var c = new LooksCanvas(16, 8, Pix.Clear);
        // Setting them in turn shows whether a later pattern replaces the earlier one or is
        // ignored.
        foreach (var p in patterns) c.SetLineDash(p);
        c.BeginPath();
        // two subpaths: each starts the pattern afresh with its first entry on
        c.MoveTo(0, 2.5f); c.LineTo(6, 2.5f);
        c.MoveTo(0, 5.5f); c.LineTo(16, 5.5f);
        c.Stroke();
        // With [4] the short line ends in the middle of a gap, yet the long one drawn after it
        // begins with four pixels on.
        Assert.Equal(shortRow, c.Row(2));
        Assert.Equal(longRow, c.Row(5));
    }

    /// <summary>
    /// Dashes are measured in the units of the path: at scale 2 a length of 8 spans 16 pixels and a
    /// dash of 2 spans 4.
    /// </summary>
    [Fact]
    public void DashLengthsScaleWithTheTransform()
    {
        var c = new LooksCanvas(16, 4, Pix.Clear);
        c.Scale(2, 1);
        c.LineWidth = 0.5f;
        c.SetLineDash([2]);
        c.BeginPath();
        c.MoveTo(0, 0.75f); c.LineTo(8, 0.75f);
        c.Stroke();
        Assert.Equal("1111000011110000", c.Row(1));
    }

    /// <summary>
    /// Both assignments leave the default width of 1 in place, so row 4 is filled and row 3 stays
    /// empty.
    /// </summary>
    [Fact]
    public void NonPositiveLineWidthIsIgnored()
    {
        var c = new LooksCanvas(8, 8, Pix.Clear);
        c.LineWidth = 0;
        c.LineWidth = -3;
        c.BeginPath();
        c.MoveTo(0, 4.5f); c.LineTo(8, 4.5f);
        c.Stroke();
        Assert.Equal("11111111", c.Row(4));
        Assert.Equal("00000000", c.Row(3));
    }

    /// <summary>
    /// The points differ by a few millionths, so the segments have practically no length or
    /// direction; even round caps must not leave a dot.
    /// </summary>
    [Fact]
    public void PointLikeStrokeDrawsNothing()
    {
        var c = new LooksCanvas(8, 8, Pix.Clear);
        c.RoundCap = true;
        c.LineWidth = 3;
        c.BeginPath();
        c.MoveTo(4, 4); c.LineTo(4.000001f, 4); c.LineTo(4, 4.000002f);
        c.Stroke();
        Assert.Equal(0, c.MaxA());
        Assert.True(c.CovClear());
    }

    /// <summary>
    /// Stroke follows Fill without a new path, so the ring appears only if Fill kept the arc. The
    /// centre stays pure red because the stroke reaches inwards only to radius 1.5; pixel (5, 2)
    /// lies about 2.12 from the middle, on the blue ring.
    /// </summary>
    [Fact]
    public void CurrentPathSurvivesFillAndStroke()
    {
        var c = new LooksCanvas(8, 8, Pix.Clear);
        c.BeginPath();
        c.Arc(4, 4, 2, 0, 2 * MathF.PI);
        c.FillStyle = new LooksCanvas.Rgba(255, 0, 0, 1);
        c.Fill();
        c.StrokeStyle = new LooksCanvas.Rgba(0, 0, 255, 1);
        c.Stroke();
        Assert.Equal((255, 0, 0, 255), c.Px(4, 4));
        Assert.True(c.Px(5, 2).b > 200);
    }
}

using Xunit;
using System.Numerics;
using static Orvantis.Client.Tests.Icons.IconKit;

namespace Orvantis.Client.Tests.Icons;

[Collection("icons")]
public class SvgPathTests
{
    private static List<SvgIcons.Segment> Lines(string d)
    {
        var lines = new List<SvgIcons.Segment>();
        SvgIcons.PathLines(d, lines);
        return lines;
    }

    public static TheoryData<string, float[]> Paths => new()
    {
        // numbers after L repeat it
        { "M2 2L4 2 4 4", [2, 2, 4, 2, 4, 2, 4, 4] },
        // numbers after M draw lines, relative after m
        { "M1 1 5 1", [1, 1, 5, 1] },
        { "m1 1 2 0 0 2", [1, 1, 3, 1, 3, 1, 3, 3] },
        // H and V, absolute and relative, numbers written without separators
        { "M1-1H3v2h-1.5V.5", [1, -1, 3, -1, 3, -1, 3, 1, 3, 1, 1.5f, 1, 1.5f, 1, 1.5f, 0.5f] },
        // a relative command after Z starts from the subpath's start
        { "M2 2h4v4zm1 1h2", [2, 2, 6, 2, 6, 2, 6, 6, 6, 6, 2, 2, 3, 3, 5, 3] },
        // two subpaths are not joined: the flag
        { "M4 14.5V2M4 2.6h8.5l-2.2 2.7 2.2 2.7H4", [4, 14.5f, 4, 2, 4, 2.6f, 12.5f, 2.6f, 12.5f, 2.6f, 10.3f, 5.3f, 10.3f, 5.3f, 12.5f, 8, 12.5f, 8, 4, 8] },
        // Z closes only an open outline, and numbers after it are ignored
        { "M1 1L5 1Z 9 9", [1, 1, 5, 1, 5, 1, 1, 1] },
        { "M1 1L5 1L1 1Z", [1, 1, 5, 1, 5, 1, 1, 1] },
        { "Z", [] },
        { "M3 3z", [] },
        { "", [] },
        // an arc with a zero radius is a straight line; one that ends where it starts is nothing
        { "M1 1A0 3 0 0 1 4 5", [1, 1, 4, 5] },
        { "M1 1L3 1a2 2 0 1 1 0 0L3 3", [1, 1, 3, 1, 3, 1, 3, 3] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Path_data_flattens_to_these_segments(string d, float[] expected)
    {
        float[] actual = Flat(Lines(d));
        Assert.Equal(expected.Length, actual.Length);
        for (int k = 0; k < expected.Length; k++)
            Assert.True(MathF.Abs(expected[k] - actual[k]) < 1e-4f, $"value {k}: expected {expected[k]}, got {actual[k]} in {string.Join(' ', actual)}");
    }

    [Fact]
    public void The_lock_shackle_arc_rises_over_the_top_and_ends_exactly_on_its_end_point()
    {
        var lines = Lines("M5.5 7V5a2.5 2.5 0 0 1 5 0v2");
        Assert.Equal(1 + SvgIcons.CURVE_STEPS + 1, lines.Count);
        Assert.Equal(new Vector2(10.5f, 5f), lines[SvgIcons.CURVE_STEPS].To); // exact, not near
        Near(new Vector2(8f, 2.5f), lines[8].To);                           // half way: the top, y points down
        for (int k = 1; k <= SvgIcons.CURVE_STEPS; k++)
            Assert.True(MathF.Abs(Vector2.Distance(lines[k].To, new Vector2(8, 5)) - 2.5f) < 1e-4f);
        Near(new Vector2(10.5f, 7f), lines[^1].To);
    }

    [Fact]
    public void An_arc_too_small_for_its_chord_grows_to_span_it()
    {
        var arc = new List<Vector2>();
        SvgIcons.Arc(new Vector2(0, 0), new Vector2(4, 0), 1, 1, 0, false, true, arc.Add);
        Assert.Equal(SvgIcons.CURVE_STEPS, arc.Count);
        Near(new Vector2(2, -2), arc[7]); // a half circle of radius 2 through the top
        Assert.Equal(new Vector2(4, 0), arc[^1]);
    }

    [Fact]
    public void Curves_are_sixteen_pieces_and_smooth_ones_mirror_the_last_control_point()
    {
        var q = Lines("M0 0Q4 8 8 0");
        Assert.Equal(16, q.Count);
        Near(new Vector2(4, 4), q[7].To);
        Near(new Vector2(8, 0), q[^1].To);

        var s = Lines("M0 0C0 8 8 8 8 0S16 -8 16 0");
        Assert.Equal(32, s.Count);
        Near(new Vector2(4, 6), s[7].To);
        Near(new Vector2(12, -6), s[23].To); // the mirrored control point pulls the second hump up

        var t = Lines("M0 0Q4 8 8 0T16 0");
        Near(new Vector2(12, -4), t[23].To);

        // without a curve before it, S starts with the current point as its first control point
        var lone = Lines("M0 0S8 8 8 0");
        Near(new Vector2(4, 3), lone[7].To);
    }

    [Fact]
    public void Circles_and_rounded_rectangles_are_closed_outlines()
    {
        var circle = new List<SvgIcons.Segment>();
        SvgIcons.CircleLines(8, 8, 5.5f, circle);
        Assert.Equal(48, circle.Count);
        Assert.All(circle, s => Assert.True(MathF.Abs(Vector2.Distance(s.From, new Vector2(8, 8)) - 5.5f) < 1e-4f));
        Near(circle[0].From, circle[^1].To);

        // rx beyond half the height: the ends become half circles
        var pill = new List<SvgIcons.Segment>();
        SvgIcons.RectLines(2, 6, 12, 4, 5, pill);
        Assert.Equal(36, pill.Count);
        Assert.Equal(2f, pill.Min(s => s.From.X), 4);
        Near(new Vector2(2, 8), pill.MinBy(s => s.From.X)!.From);
        Assert.True(pill.Min(s => Vector2.Distance(s.From, new Vector2(2, 6))) > 0.8f); // no corner left there
        Assert.Equal(pill[0].From, pill[^1].To);

        var sharp = new List<SvgIcons.Segment>();
        SvgIcons.RectLines(3, 4, 6, 2, 0, sharp);
        var corners = sharp.Select(s => s.From).Distinct().ToList();
        Assert.Equal([new Vector2(9, 4), new Vector2(9, 6), new Vector2(3, 6), new Vector2(3, 4)], corners);
    }
}

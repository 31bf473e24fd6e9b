/*
 * Checks how LooksItemIcon turns icon markup into drawing on a LooksCanvas. DrawSvg is tested from
 * outside by reading pixels and the canvas state it leaves behind, while the helpers for paths,
 * round rectangles, transforms and colours are called directly. Paths are compared through
 * Path.ops, a flat list in which each operation is its kind, the count of its numbers and then the
 * numbers; Ops below turns that into text. A rule checked throughout is that drawing, even when it
 * fails, leaves no saved state on the canvas. The class belongs to a named xUnit collection, so it
 * does not run in parallel with other classes of that collection.
 */
using System.Globalization;
using System.Text;
using Orvantis.Client.Tests.Looks;
using Orvantis.Looks;
using Xunit;
using Path = Orvantis.Looks.Path;

namespace Orvantis.Client.Tests.ItemIcons;

/// <summary>The icon markup interpreter: groups, path data, shapes, transforms and colours.</summary>
[Collection("item icons")]
public class MarkupTests
{
    /// <summary>
    /// The canvas starts transparent, so an alpha of 0 means nothing was drawn there. No paints are
    /// passed, so colour words must resolve without them.
    /// </summary>
    private static LooksCanvas Draw(string svg, int side = 40)
    {
        var c = new LooksCanvas(side, side, Pix.Clear);
        LooksItemIcon.DrawSvg(c, svg, null, null);
        return c;
    }

    /// <summary>The operations of a path as text: "M10,10 L20,20 Z", arcs as "A" and their eight numbers.</summary>
    private static string Ops(Path p)
    {
        var sb = new StringBuilder();
        int i = 0;
        while (i < p.ops.Count)
        {
            int kind = (int)p.ops[i], n = (int)p.ops[i + 1];
            if (sb.Length > 0) sb.Append(' ');
            // The kind is an index into this string, so the letters must keep the order of Path's
            // operation numbers: M is 0, L is 1 and so on.
            sb.Append("MLQCARZ"[kind]);
            // Rounding hides float noise, and the invariant culture keeps the decimal point where
            // the local one is a comma. Z carries no numbers and leaves just its letter.
            sb.Append(string.Join(",", p.ops.Skip(i + 2).Take(n).Select(v => MathF.Round(v, 3).ToString(CultureInfo.InvariantCulture))));
            // Skips the kind, the count and the numbers to reach the next operation.
            i += 2 + n;
        }
        return sb.ToString();
    }

    private static string PathOf(string d)
    {
        var p = new Path();
        LooksItemIcon.PathOf(p, d);
        return Ops(p);
    }

    /// <summary>
    /// Opacities multiply and are then rounded to a byte: 0.5 * 0.5 * 255 = 63.75 gives 64, and 0.5
    /// * 255 = 127.5 gives 128.
    /// </summary>
    [Theory]
    // Two nested groups at half opacity each: a quarter of the fill's alpha.
    [InlineData("<g opacity=\"0.5\"><g opacity=\"0.5\"><circle cx=\"20\" cy=\"20\" r=\"15\" fill=\"#ffffff\"/></g></g>", 64)]
    // A self-closing group has no effect.
    [InlineData("<g opacity=\"0.5\"/><circle cx=\"20\" cy=\"20\" r=\"15\" fill=\"#ffffff\"/>", 255)]
    // A stray closing group is ignored: the opacity of the open one still holds.
    [InlineData("<g opacity=\"0.5\"></g></g><g opacity=\"0.5\"><circle cx=\"20\" cy=\"20\" r=\"15\" fill=\"#fff\"/>", 128)]
    // Fill opacity multiplies the group's.
    [InlineData("<g opacity=\"0.5\"><rect x=\"5\" y=\"5\" width=\"30\" height=\"30\" fill=\"white\" fill-opacity=\"0.5\"/></g>", 64)]
    public void GroupsCarryOpacityToTheirShapes(string svg, int alpha) =>
        Assert.Equal(alpha, Draw(svg).A(20, 20));

    [Fact]
    public void AGroupLeftOpenIsClosedAndItsTransformRestored()
    {
        var c = new LooksCanvas(40, 40, Pix.Clear);
        LooksItemIcon.DrawSvg(c, "<g transform=\"translate(10 0)\" fill=\"#fff\"><rect x=\"0\" y=\"0\" width=\"5\" height=\"5\"/>", null, null);
        // The markup has no closing tag, so the saved state must be taken back at the end of the
        // drawing.
        Assert.Empty(c.saved);
        Assert.Equal(0, c.st.m.x);
        Assert.Equal(255, c.A(12, 2));
        // The next markup draws in the untouched space and inherits nothing.
        LooksItemIcon.DrawSvg(c, "<rect x=\"0\" y=\"20\" width=\"5\" height=\"5\"/>", null, null);
        // Black is the default fill; white here would mean that the open group's fill had leaked
        // into the next call.
        Assert.Equal((0, 0, 0, 255), c.Px(2, 22));
    }

    [Fact]
    public void GroupsPassEveryAttributeButTheirTransformToTheirShapes()
    {
        // The transform moves the canvas and is not inherited as an attribute; otherwise it would
        // apply twice and put the first rectangle at x = 40, off the canvas. The second one sits
        // at 20 + 5 = 25 and takes its red through both groups.
        var c = Draw("<g fill=\"#ff0000\" transform=\"translate(20 0)\"><rect x=\"0\" y=\"0\" width=\"4\" height=\"4\"/>"
                     + "<g><rect x=\"0\" y=\"10\" width=\"4\" height=\"4\" transform=\"translate(5 0)\"/></g></g>");
        Assert.Equal((255, 0, 0, 255), c.Px(21, 1));
        Assert.Equal((255, 0, 0, 255), c.Px(26, 11));
        Assert.Equal(0, c.A(21, 11));
    }

    /// <summary>
    /// Number pairs left over after M are read as lines, and so are pairs after Z. T and S mirror
    /// the last control point about the current point: (5, 10) about (10, 0) gives (15, -10); after
    /// a line they use the current point itself. Numbers before the first command are dropped, and
    /// a sign or a second decimal point starts a new number. An arc back to its own start is left
    /// out, and one with a zero radius becomes a line.
    /// </summary>
    [Theory]
    [InlineData("M10 10 20 20 30 10", "M10,10 L20,20 L30,10")]
    [InlineData("m10 10 5 0", "M10,10 L15,10")]
    [InlineData("M0 0 L10 0 Z 5 5", "M0,0 L10,0 Z L5,5")]
    [InlineData("M0 0 L10 0 z m 5 5 l 1 1", "M0,0 L10,0 Z M5,5 L6,6")]
    [InlineData("M0 0 Q5 10 10 0 T20 0", "M0,0 Q5,10,10,0 Q15,-10,20,0")]
    [InlineData("M0 0 L10 0 T20 0", "M0,0 L10,0 Q10,0,20,0")]
    [InlineData("M0 0 C0 10 10 10 10 0 S20 -10 20 0", "M0,0 C0,10,10,10,10,0 C10,-10,20,-10,20,0")]
    [InlineData("M0 0 L5 5 S10 10 20 0", "M0,0 L5,5 C5,5,10,10,20,0")]
    [InlineData("M1 2 H10 V20 h-5 v-5", "M1,2 L10,2 L10,20 L5,20 L5,15")]
    [InlineData("10 10 M1,2L3-4", "M1,2 L3,-4")]
    [InlineData("M.5.5 1e1 2E0", "M0.5,0.5 L10,2")]
    [InlineData("M0 0 A5 5 0 0 1 0 0", "M0,0")]
    [InlineData("M0 0 A0 5 0 0 1 10 0", "M0,0 L10,0")]
    public void PathDataIsReadAsSvg(string d, string ops) => Assert.Equal(ops, PathOf(d));

    [Theory]
    // A half circle: radius 5 about (5, 0), from π round to 0 (2π).
    [InlineData("M0 0 A5 5 0 0 1 10 0", 5f, 0f, 5f, 5f)]
    // Radii too small: enlarged to pass through both end points.
    [InlineData("M0 0 A1 1 0 0 1 10 0", 5f, 0f, 5f, 5f)]
    // Relative end point, the other sweep: the centre on the same line, the arc the other way.
    [InlineData("M10 10 a5 5 0 0 0 10 0", 15f, 10f, 5f, 5f)]
    public void ArcsFindTheirCentre(string d, float cx, float cy, float rx, float ry)
    {
        var p = new Path();
        LooksItemIcon.PathOf(p, d);
        // The move takes four entries: its kind, its count, x and y.
        int at = 4; // after the move
        Assert.Equal(Path.ARC, (int)p.ops[at]);
        // The arc's eight numbers follow its own kind and count: centre, the two radii, one more
        // number, the two angles at 5 and 6, and the direction flag at 7.
        var a = p.ops.Skip(at + 2).Take(8).ToArray();
        Assert.Equal(cx, a[0], 3);
        Assert.Equal(cy, a[1], 3);
        Assert.Equal(rx, a[2], 3);
        Assert.Equal(ry, a[3], 3);
        // Half a turn either way.
        Assert.Equal(MathF.PI, MathF.Abs(a[6] - a[5]), 3);
    }

    [Fact]
    public void ArcSweepPicksTheSideOfTheCentre()
    {
        var down = new Path();
        LooksItemIcon.PathOf(down, "M0 0 A10 10 0 0 1 10 0");
        var up = new Path();
        LooksItemIcon.PathOf(up, "M0 0 A10 10 0 0 0 10 0");
        // Small arcs of radius 10 across a chord of 10: centres mirrored about the chord.
        float yDown = down.ops[7], yUp = up.ops[7];
        // The centre lies sqrt(10 * 10 - 5 * 5) = 8.660 from the middle of the chord.
        Assert.Equal(8.660f, yDown, 2);
        Assert.Equal(-8.660f, yUp, 2);
        // Index 13 is the arc's last number: 4 for the move, 2 for the arc's kind and count, then
        // 7.
        Assert.True(up.ops[13] == 1, "the other sweep runs counter-clockwise");
    }

    /// <summary>
    /// The polyline and the polygon share the same three points around (30, 12), so the different
    /// alpha comes from the element alone. The polygon's lone last 5 has no partner and is dropped.
    /// </summary>
    [Theory]
    [InlineData("<line x1=\"5\" y1=\"5\" x2=\"35\" y2=\"35\"/>", 0)]
    [InlineData("<polyline points=\"5,5 35,5 35,35\"/>", 0)]
    [InlineData("<polygon points=\"5,5 35,5 35,35 5\"/>", 255)]
    [InlineData("<path d=\"M5 5 H35 V35 Z\"/>", 255)]
    [InlineData("<ellipse cx=\"30\" cy=\"12\" rx=\"4\" ry=\"2\"/>", 255)]
    public void LinesAreNotFilledOtherShapesFillBlack(string svg, int alpha)
    {
        var c = Draw(svg);
        // (30, 12) lies inside the triangle's corner and the small ellipse.
        Assert.Equal(alpha, c.A(30, 12));
        if (alpha > 0) Assert.Equal((0, 0, 0, 255), c.Px(30, 12));
    }

    [Fact]
    public void StrokesTakeTheirWidthAndDashesAndLeaveThemAfterwards()
    {
        var c = new LooksCanvas(40, 40, Pix.Clear);
        LooksItemIcon.DrawSvg(c, "<line x1=\"0\" y1=\"20\" x2=\"40\" y2=\"20\" stroke=\"#fff\" stroke-width=\"4\" stroke-dasharray=\"5 5\" stroke-linecap=\"round\"/>", null, null);
        Assert.Equal(255, c.A(2, 20));
        Assert.Equal(255, c.A(2, 21));
        // Dashes cover x 0 to 5 and 10 to 15. The round caps add half the width, 2, at each end
        // and so reach 7 and 8, which leaves the pixel at 7 clear but for soft edges.
        Assert.True(c.A(7, 20) < 10, "no gap between the dashes");
        Assert.Empty(c.st.dash);
        Assert.False(c.st.roundCap);
        // Dashes and caps are put back after the stroke, while the line width stays as the stroke
        // set it.
        Assert.Equal(4, c.st.lineWidth);
    }

    [Theory]
    [InlineData("<rect x=\"0\" y=\"0\" width=\"40\" height=\"20\" rx=\"8\"/>", 8f, 8f)]
    [InlineData("<rect x=\"0\" y=\"0\" width=\"40\" height=\"20\" ry=\"6\"/>", 6f, 6f)]
    [InlineData("<rect x=\"0\" y=\"0\" width=\"40\" height=\"20\" rx=\"30\" ry=\"4\"/>", 20f, 4f)]
    public void RectangleCornersTakeTheMissingRadiusFromTheOther(string svg, float rx, float ry)
    {
        var want = new LooksCanvas(40, 40, Pix.Clear);
        var p = new Path();
        // The expected picture comes from RoundRect with both radii given. The third case shows an
        // rx of 30 cut to half the width, 20.
        LooksItemIcon.RoundRect(p, 0, 0, 40, 20, rx, ry);
        want.Fill(p);
        var c = Draw(svg);
        Assert.Equal(want.px, c.px);
        // An empty corner shows that rounding took place, which equal pictures alone would not
        // prove.
        Assert.Equal(0, c.A(0, 0));
    }

    [Fact]
    public void RoundRectCutsItsRadiiToHalfTheSides()
    {
        var p = new Path();
        LooksItemIcon.RoundRect(p, 0, 0, 40, 20, 30, 4);
        // The first quarter, after the move and the top edge: centre (40 − 20, 4), radii 20 and 4.
        var a = p.ops.Skip(4 + 4 + 2).Take(4).ToArray();
        Assert.Equal([20f, 4f, 20f, 4f], a);
        var plain = new Path();
        LooksItemIcon.RoundRect(plain, 0, 0, 40, 20, 0, 5);
        // With one radius at zero there is nothing to round, and the path is a single plain
        // rectangle.
        Assert.Equal("R0,0,40,20", Ops(plain));
    }

    /// <summary>
    /// Steps apply from left to right, so scale(2) doubles the translate(1 1) after it to (2, 2).
    /// Scaling takes its first number for both axes. Turning by 90 degrees about (10, 10) carries
    /// the origin to (20, 0), while a centre with just one coordinate is ignored. skewX and matrix
    /// have no effect.
    /// </summary>
    [Theory]
    [InlineData("translate(10, 5)", 10f, 5f, 1f, 0f)]
    [InlineData("translate(10)", 10f, 0f, 1f, 0f)]
    [InlineData("scale(2, 3)", 0f, 0f, 2f, 0f)]
    [InlineData("scale(2) translate(1 1)", 2f, 2f, 2f, 0f)]
    [InlineData("rotate(90, 10, 10)", 20f, 0f, 1f, 90f)]
    [InlineData("rotate(90, 10)", 0f, 0f, 1f, 90f)]
    [InlineData("skewX(30) matrix(1 0 0 1 5 5)", 0f, 0f, 1f, 0f)]
    public void TransformsMoveTheCanvas(string tf, float x, float y, float k, float deg)
    {
        var c = new LooksCanvas(8, 8, Pix.Clear);
        LooksItemIcon.Transform(c, tf);
        Assert.Equal(x, c.st.m.x, 3);
        Assert.Equal(y, c.st.m.y, 3);
        Assert.Equal(k, c.st.m.k, 3);
        Assert.Equal(deg * MathF.PI / 180, c.st.m.r, 3);
    }

    /// <summary>
    /// Three digits are doubled, so a becomes aa = 170. Leading # signs may be missing or repeated,
    /// and digits after the sixth are ignored.
    /// </summary>
    [Theory]
    [InlineData("#abc", 170, 187, 204)]
    [InlineData("abc", 170, 187, 204)]
    [InlineData("##A0b1C2ff", 160, 177, 194)]
    public void ColourTextsReadAsHex(string text, int r, int g, int b) =>
        Assert.Equal((r, g, b), LooksItemIcon.Rgb(text));

    /// <summary>
    /// Darken multiplies each channel by k: 255 * 0.42 = 107, or 6b. Lighten adds k of the distance
    /// to 255: 255 * 0.35 = 89, or 59. Shift multiplies by 1 + k and stops at 255: 192 * 1.5
    /// becomes ff, and 128 * 0.82 = 105, or 69.
    /// </summary>
    [Theory]
    [InlineData("D", "#808080", 0.5, "#404040")]
    [InlineData("D", "#ffffff", 0.42, "#6b6b6b")]
    [InlineData("L", "#000000", 0.5, "#808080")]
    [InlineData("L", "#ff0000", 0.35, "#ff5959")]
    [InlineData("S", "#c0c0c0", 0.5, "#ffffff")]
    [InlineData("S", "#804020", -0.18, "#69341a")]
    public void ShadesComeOutAsLowerCaseHex(string op, string colour, double k, string shade) =>
        Assert.Equal(shade, op switch
        {
            "D" => LooksItemIcon.Darken(colour, k),
            "L" => LooksItemIcon.Lighten(colour, k),
            _ => LooksItemIcon.Shift(colour, k),
        });

    [Fact]
    public void ColourWordsComeFromThePaints()
    {
        var c = new LooksCanvas(10, 10, Pix.Clear);
        LooksItemIcon.DrawSvg(c, "<rect width=\"10\" height=\"10\" fill=\"ink\"/>", new Dictionary<string, string> { ["ink"] = "#00ff00" }, null);
        Assert.Equal((0, 255, 0, 255), c.Px(5, 5));
        // Draw passes no paints, so white is known without them.
        Assert.Equal((255, 255, 255, 255), Draw("<rect width=\"9\" height=\"9\" fill=\"white\"/>").Px(4, 4));
    }

    /// <summary>
    /// The cases are an unknown colour word, a hex colour of two digits, a line and a move lacking
    /// coordinates, and a rotation without an angle.
    /// </summary>
    [Theory]
    [InlineData("<rect width=\"9\" height=\"9\" fill=\"orange\"/>")]
    [InlineData("<rect width=\"9\" height=\"9\" fill=\"#12\"/>")]
    [InlineData("<path d=\"M0 0 L5\"/>")]
    [InlineData("<path d=\"M L5 5\"/>")]
    [InlineData("<rect width=\"9\" height=\"9\" transform=\"rotate()\"/>")]
    public void MarkupThatCannotBeReadIsRefusedAndTheCanvasLeftClean(string svg)
    {
        var c = new LooksCanvas(10, 10, Pix.Clear);
        // The group is opened first so that a state is already saved when the reading fails; an
        // empty stack afterwards shows that it is taken back on the way out.
        Assert.ThrowsAny<FormatException>(() => LooksItemIcon.DrawSvg(c, "<g opacity=\".5\">" + svg, null, null));
        Assert.Empty(c.saved);
    }

    [Fact]
    public void EachMarkupTextIsScannedOnce()
    {
        string svg = "<circle cx=\"1\" cy=\"1\" r=\"1\"/><g><foo/></g><rect></rect>";
        var first = LooksItemIcon.Parse(svg);
        // The same object comes back for equal text, so callers share one list and must not change
        // it.
        Assert.Same(first, LooksItemIcon.Parse(svg));
        // Unknown elements are passed over; a closing shape tag is a shape of its own.
        Assert.Equal(["circle", "g", "/g", "rect", "rect"], first.Select(e => e.tag));
    }
}

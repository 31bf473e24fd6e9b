/*
 * Checks how LooksCanvas records paths and flattens arcs and curves into points. A test builds a
 * path, has Lines turn it into a list of subpaths, and compares the number and position of their
 * points; a few fill the path and compare pixels. The canvas's current path stores points already
 * mapped by the transform in force at each call, while a Path of its own stays in user units until
 * it is drawn.
 */
using System.Numerics;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks;

public class PathTests
{
    private const float Pi = MathF.PI;

    /// <summary>
    /// Runs the build on a fresh canvas and returns the flattened current path. One, the identity,
    /// is passed because the stored points are already mapped.
    /// </summary>
    private static List<Sub> Flat(Action<LooksCanvas> build)
    {
        var c = new LooksCanvas(32, 32, Pix.Clear);
        c.BeginPath();
        build(c);
        return c.Lines(c.path, LooksCanvas.One);
    }

    // For radius 10 the step is 2·acos(0.99): a full turn takes 23 steps.
    [Theory]
    [InlineData(0, 2 * Pi, false, 24)]
    [InlineData(0, 4 * Pi, false, 24)]   // two turns asked: one turn drawn
    [InlineData(4 * Pi, 0, true, 24)]
    [InlineData(0, 2 * Pi, true, 2)]     // counter-clockwise from 0 to 2π sweeps nothing
    [InlineData(1, 1, false, 2)]         // no turn: one more point at the start
    [InlineData(0, Pi, false, 13)]
    [InlineData(-Pi / 2, 0, true, 18)]   // three quarters the other way round
    public void ArcSweeps(float a0, float a1, bool ccw, int points)
    {
        // The number of steps is rounded up and a path has one point more than steps: half a turn
        // is 11.1 steps, so 12 and 13 points; three quarters are 16.6, so 17 and 18.
        var subs = Flat(c => c.Arc(16, 16, 10, a0, a1, ccw));
        var p = Assert.Single(subs).p;
        Assert.Equal(points, p.Count);
        // The points lie on the circle itself, so the error is in the chords between them: at this
        // step each sags 10 · (1 − 0.99) = 0.1 inwards.
        foreach (var q in p) Assert.InRange((q - new Vector2(16, 16)).Length(), 9.999f, 10.001f);
        Assert.True((p[0] - new Vector2(16 + 10 * MathF.Cos(a0), 16 + 10 * MathF.Sin(a0))).Length() < 1e-4);
    }

    [Fact]
    public void TwoTurnsFillLikeOne()
    {
        var one = new LooksCanvas(32, 32, Pix.Clear);
        one.BeginPath(); one.Arc(16, 16, 10, 0, 2 * Pi); one.Fill();
        var two = new LooksCanvas(32, 32, Pix.Clear);
        two.BeginPath(); two.Arc(16, 16, 10, 0, 4 * Pi); two.Fill();
        // As the second turn is dropped before filling, the pixels agree byte for byte, edges
        // included.
        Assert.Equal(one.px, two.px);
        Assert.Equal(255, one.A(16, 16));
    }

    [Fact]
    public void TinyArcTakesQuarterTurnSteps()
    {
        var p = Assert.Single(Flat(c => c.Arc(8, 8, 0.05f, 0, 2 * Pi))).p;
        // However small the radius, a step is at most a quarter turn, so a full circle keeps four
        // sides and five points and does not collapse into a line.
        Assert.Equal(5, p.Count);
        Assert.True((p[1] - new Vector2(8, 8.05f)).Length() < 1e-5);
    }

    [Fact]
    public void EllipseTurnsWithItsRotation()
    {
        var p = Assert.Single(Flat(c => c.Ellipse(16, 16, 8, 4, Pi / 2, 0, Pi))).p;
        // rotated a quarter turn, the long axis runs down the y axis
        Assert.True((p[0] - new Vector2(16, 24)).Length() < 1e-4);
        // The sweep ends at angle π, where the unrotated point (−8, 0) turns to (0, −8) from the
        // centre.
        Assert.True((p[^1] - new Vector2(16, 8)).Length() < 1e-4);
    }

    [Fact]
    public void QuadWithControlOnTheChordIsOneSegment()
    {
        // The control point is the midpoint of the ends, so the bend 1 − 2 · 5 + 9 is 0 in x, and
        // likewise in y; one segment is the least a curve gets.
        var p = Assert.Single(Flat(c => { c.MoveTo(1, 1); c.QuadraticCurveTo(5, 3, 9, 5); })).p;
        Assert.Equal([new Vector2(1, 1), new Vector2(9, 5)], p);
    }

    [Fact]
    public void CurveSegmentsFollowTheBend()
    {
        // bend |P0 − 2P1 + P2| · 0.25 = 5 → √50 → 8 segments; the cubic's 0.75 · √500 → 13
        var q = Assert.Single(Flat(c => { c.MoveTo(0, 0); c.QuadraticCurveTo(10, 10, 20, 0); })).p;
        // Eight segments have nine points, and the fifth is at t = 0.5: x = 0.5 · 10 + 0.25 · 20 =
        // 10, y = 0.5 · 10 = 5.
        Assert.Equal(9, q.Count);
        Assert.Equal(new Vector2(10, 5), q[4]);
        // Both second differences of this cubic have length √500 = 22.4; times 0.75 that is a bend
        // of 16.8, and √168 = 12.95 rounds up to 13 segments.
        var b = Assert.Single(Flat(c => { c.MoveTo(0, 0); c.BezierCurveTo(0, 10, 20, 10, 20, 0); })).p;
        Assert.Equal(14, b.Count);
        Assert.Equal(new Vector2(20, 0), b[^1]);
    }

    [Fact]
    public void CurveFlatteningIsCapped()
    {
        var q = Assert.Single(Flat(c => { c.MoveTo(0, 0); c.QuadraticCurveTo(1e6f, 1e6f, 0, 1); })).p;
        // Uncapped, a bend of about 707,000 would ask for some 2,660 segments; the limit is 512,
        // which makes 513 points.
        Assert.Equal(513, q.Count);
    }

    [Fact]
    public void LinesAndCurvesOnAnEmptyPathStartThere()
    {
        // With no current point a line only sets its start, so a single point results. A curve
        // starts at its first control point and still runs on to its end.
        var l = Flat(c => c.LineTo(4, 5));
        Assert.Equal([new Vector2(4, 5)], Assert.Single(l).p);
        var q = Assert.Single(Flat(c => c.QuadraticCurveTo(2, 3, 10, 10))).p;
        Assert.Equal(new Vector2(2, 3), q[0]);
        Assert.Equal(new Vector2(10, 10), q[^1]);
        var b = Assert.Single(Flat(c => c.BezierCurveTo(7, 1, 2, 3, 10, 10))).p;
        Assert.Equal(new Vector2(7, 1), b[0]);
    }

    [Fact]
    public void MoveCloseAndRectMakeTheirSubpaths()
    {
        var subs = Flat(c =>
        {
            c.MoveTo(1, 1);
            c.MoveTo(2, 2); c.LineTo(6, 2); c.LineTo(6, 6); c.ClosePath();
            c.LineTo(2, 9);
        });
        Assert.Equal(3, subs.Count);
        Assert.Single(subs[0].p);                      // a lone move stays
        Assert.True(subs[1].closed);
        Assert.Equal([new Vector2(2, 2), new Vector2(2, 9)], subs[2].p); // after close: from the first point

        var path = new Orvantis.Looks.Path();
        path.Rect(1, 2, 3, 4);
        var c2 = new LooksCanvas(8, 8, Pix.Clear);
        var r = c2.Lines(path, LooksCanvas.One);
        Assert.Equal(2, r.Count);
        Assert.True(r[0].closed);
        Assert.Equal([new Vector2(1, 2), new Vector2(4, 2), new Vector2(4, 6), new Vector2(1, 6)], r[0].p);
        // Closing the rectangle opens a new subpath at its first corner, from which later lines go
        // on.
        Assert.Equal([new Vector2(1, 2)], r[1].p);
    }

    [Fact]
    public void StandAlonePathIsMappedWhenDrawn()
    {
        var path = new Orvantis.Looks.Path();
        path.Rect(0, 0, 2, 2);
        var c = new LooksCanvas(8, 8, Pix.Clear);
        c.Translate(1, 1);
        c.Scale(2, 2);
        // The path is mapped only now, by x → 1 + 2x, so the square from 0 to 2 covers pixels 1 to
        // 4. Its bounds stay in its own units.
        c.Fill(path);
        Assert.Equal("00000000\n01111000\n01111000\n01111000\n01111000\n00000000\n00000000\n00000000", c.Rows());
        Assert.Equal((0f, 0f, 2f, 2f), LooksCanvas.Bounds(path));
        Assert.Equal((0f, 0f, 0f, 0f), LooksCanvas.Bounds(new Orvantis.Looks.Path()));
    }

    [Fact]
    public void CurrentPathKeepsPointsMappedAtTheTimeOfEachCall()
    {
        var c = new LooksCanvas(8, 8, Pix.Clear);
        c.BeginPath();
        c.MoveTo(1, 1);
        c.Scale(2, 2);
        c.LineTo(2, 1);
        c.Translate(1, 0);
        // The shift is scaled as well, so the arc's start (1, 0) lands on 2 · (1 + 1) = 4; having
        // no sweep, it adds that point twice.
        c.Arc(0, 0, 1, 0, 0);
        var p = Assert.Single(c.Lines(c.path, LooksCanvas.One)).p;
        Assert.Equal([new Vector2(1, 1), new Vector2(4, 2), new Vector2(4, 0), new Vector2(4, 0)], p);
    }
}

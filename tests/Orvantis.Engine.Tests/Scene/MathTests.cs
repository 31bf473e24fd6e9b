/*
 * Pins down the conventions of the engine's maths helpers: turn directions, Euler order, matrix
 * composition, rounding, bounds, the seeded random sequence and colour parsing. Expected values
 * are worked out by hand or, for the random generator, by a reference implementation nested in the
 * class. Rotations are judged by where they take a vector or by the absolute dot product, because
 * a quaternion and its negative describe the same turn. The tests share no state, so their order
 * does not matter.
 */
using System.Numerics;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Tests.Scene;

public class MathTests
{
    /// <summary>
    /// Compares by distance; the default tolerance suits expected values written to three decimals.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void LooksTurnTakesZOntoXAndYOntoMinusZ()
    {
        // A turn of 120° about a diagonal axis: w is 0.5, the cosine of half the angle.
        var q = new Quaternion(-0.5f, 0.5f, -0.5f, 0.5f);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, q));
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // The pitch of -35 lifts forward to (0, 0.574, 0.819); the yaw of 25 then splits 0.819
        // into x = 0.346 and z = 0.742.
        Near(new Vector3(0.346f, 0.574f, 0.742f), Vector3.Transform(Vector3.UnitZ, SceneMath.Euler(-35, 25, 0)));
        // z first, then x: a roll of 90 takes x onto y, and a pitch of 90 then takes y onto z.
        var q = SceneMath.Euler(90, 0, 90);
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, q));
    }

    [Fact]
    public void AxisAngleFollowsTheLeftHandedTurns()
    {
        // A positive turn about y takes +z (forward) towards +x (right), as seen from above.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, SceneMath.AxisAngle(90, Vector3.UnitY)));
        // The space camera's tilt of −30 about x looks up: forward gains +y.
        Near(new Vector3(0, 0.5f, 0.866f), Vector3.Transform(Vector3.UnitZ, SceneMath.AxisAngle(-30, Vector3.UnitX)));
    }

    /// <summary>
    /// The second row is the awkward case: for opposite directions the cross product is zero and
    /// gives no axis to turn about. The third needs no turn at all, and the last passes vectors
    /// that are not of unit length.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 1, 0, 0, -1)]
    [InlineData(0, 1, 0, 0, 1, 0)]
    [InlineData(1, 1, 0, -1, 0.5f, 2)]
    public void FromToTakesOneDirectionOntoTheOther(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        var turned = Vector3.Transform(Vector3.Normalize(a), SceneMath.FromTo(a, b));
        Near(Vector3.Normalize(b), turned);
    }

    [Fact]
    public void SlerpGoesTheShortWayAndClamps()
    {
        var a = Quaternion.Identity;
        var b = SceneMath.AxisAngle(90, Vector3.UnitY);
        Near(Vector3.Transform(Vector3.UnitZ, SceneMath.AxisAngle(45, Vector3.UnitY)), Vector3.Transform(Vector3.UnitZ, SceneMath.Slerp(a, b, 0.5f)));
        // The same rotation with the opposite sign must not send the slerp the long way round.
        Near(Vector3.Transform(Vector3.UnitZ, SceneMath.AxisAngle(45, Vector3.UnitY)), Vector3.Transform(Vector3.UnitZ, SceneMath.Slerp(a, -b, 0.5f)));
        // A factor of 3 is clamped to 1 and so yields b itself.
        Assert.True(MathF.Abs(SceneMath.Dot(b, SceneMath.Slerp(a, b, 3f))) > 0.99999f);
        Assert.Equal(90f, SceneMath.Angle(a, b), 2);
    }

    [Fact]
    public void MatrixDecomposesIntoItsParts()
    {
        var r = SceneMath.Euler(10, 20, 30);
        var m = SceneMath.Trs(new Vector3(1, 2, 3), r, new Vector3(2, 3, 4));
        Assert.True(SceneMath.Decompose(m, out var t, out var q, out var s));
        Near(new Vector3(1, 2, 3), t);
        Near(new Vector3(2, 3, 4), s);
        Assert.True(MathF.Abs(SceneMath.Dot(q, r)) > 0.9999f);
        var p = new Vector3(5, -1, 2);
        Near(p, Vector3.Transform(Vector3.Transform(p, m), SceneMath.Inverse(m)));
        // A scale of zero has no inverse. The helper answers with the identity, where
        // Matrix4x4.Invert would give a matrix of NaN.
        Assert.Equal(Matrix4x4.Identity, SceneMath.Inverse(SceneMath.Trs(Vector3.One, Quaternion.Identity, Vector3.Zero)));
    }

    /// <summary>
    /// Ties go to the even neighbour: 2.5 falls to 2 but 3.5 rises to 4. Rounding halves upwards
    /// would give 3 for the first.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.4f, 0)]
    [InlineData(2.6f, 3)]
    public void RoundingGoesHalfToEven(float v, float expected) => Assert.Equal(expected, SceneMath.RoundHalfEven(v));

    [Fact]
    public void FracAndRepeatNeverGoNegative()
    {
        // Both count from the floor, not from zero: -0.25 lies 0.75 above -1, and -1 lies 2 above
        // -3.
        Assert.Equal(0.75f, SceneMath.Frac(-0.25f), 5);
        Assert.Equal(2f, SceneMath.Repeat(-1, 3), 5);
        Assert.Equal(1f, SceneMath.Repeat(7, 3), 5);
    }

    [Fact]
    public void BoundsGrowAndFollowATransform()
    {
        var b = new Bounds(Vector3.Zero, Vector3.Zero);
        b.Encapsulate(new Vector3(2, -1, 0));
        // The second argument is the half size, so this box spans (-2, -1, 2) to (0, 1, 4). The
        // lower z of 0 comes from the starting point at the origin, which counts as part of the
        // bounds.
        b.Encapsulate(new Bounds(new Vector3(-1, 0, 3), new Vector3(1, 1, 1)));
        Assert.Equal(new Vector3(-2, -1, 0), b.Min);
        Assert.Equal(new Vector3(2, 1, 4), b.Max);
        var unit = new Bounds(Vector3.Zero, new Vector3(0.5f, 0.5f, 0));
        var turned = unit.Transformed(SceneMath.Trs(new Vector3(10, 0, 0), SceneMath.AxisAngle(45, Vector3.UnitZ), new Vector3(2, 2, 2)));
        Near(new Vector3(10, 0, 0), turned.Center);
        // The half size of 0.5 doubles to 1, and at 45° a corner reaches 1 × cos 45° + 1 × sin 45°
        // = √2 along x and y.
        Near(new Vector3(MathF.Sqrt(2), MathF.Sqrt(2), 0), turned.Extents);
    }

    [Fact]
    public void SeededGeneratorRepeatsTheSubtractiveSequence()
    {
        var r = new SeededRandom(7);
        var knuth = new Subtractive(7);
        // Exact equality is intended. 200 draws go round the table of 55 numbers more than three
        // times, so values that were themselves drawn are used again.
        for (int i = 0; i < 200; i++) Assert.Equal(knuth.NextDouble(), r.NextDouble());
        // The star field depends on these exact first values.
        var again = new SeededRandom(7);
        // A fixed number as well as the reference, so an error common to both generators is still
        // caught.
        Assert.Equal(0.38322046929189024, again.NextDouble(), 15);
    }

    /// <summary>Knuth's subtractive generator written out, as the reference the runtime's seeded generator must match.</summary>
    private sealed class Subtractive
    {
        /// <summary>
        /// Slots 1 to 55 are used; slot 0 stays empty so that the indices can count from 1.
        /// </summary>
        private readonly int[] _a = new int[56];
        /// <summary>
        /// Both positions are advanced before use, so the first draw subtracts slot 22 from slot 1,
        /// and the distance of 21 is kept from then on.
        /// </summary>
        private int _next, _nextP = 21;

        public Subtractive(int seed)
        {
            // The seed's sign is dropped, so 7 and -7 give the same sequence.
            int mj = 161803398 - Math.Abs(seed), mk = 1;
            _a[55] = mj;
            for (int i = 1; i < 55; i++)
            {
                // 21 and 55 have no common factor, so i from 1 to 54 fills each of the slots 1 to
                // 54 once. Slot 55 was set before the loop.
                int ii = 21 * i % 55;
                _a[ii] = mk;
                mk = mj - mk;
                if (mk < 0) mk += int.MaxValue;
                mj = _a[ii];
            }
            for (int k = 1; k < 5; k++)
            for (int i = 1; i < 56; i++)
            {
                // The partner lies 31 slots ahead and wraps within 1 to 55: slot 1 uses 32, slot
                // 24 uses 55 and slot 25 uses 1. Working in place matters, since later slots
                // subtract values already changed in this round.
                _a[i] -= _a[1 + (i + 30) % 55];
                if (_a[i] < 0) _a[i] += int.MaxValue;
            }
        }

        public double NextDouble()
        {
            if (++_next >= 56) _next = 1;
            if (++_nextP >= 56) _nextP = 1;
            int v = _a[_next] - _a[_nextP];
            // Without this step the largest value would come out as exactly 1.0, and results must
            // stay below 1.
            if (v == int.MaxValue) v--;
            if (v < 0) v += int.MaxValue;
            // The result replaces the number it came from and so feeds later draws.
            _a[_next] = v;
            return v * (1.0 / int.MaxValue);
        }
    }

    /// <summary>
    /// Short forms double each digit, so #F80 means ff8800 and green is 0x88 / 255 = 0.533. Eight
    /// digits add alpha: 0x80 / 255 = 0.502. Without it alpha is 1.
    /// </summary>
    [Theory]
    [InlineData("#ff8000", 1, 0.502f, 0, 1)]
    [InlineData("#F80", 1, 0.533f, 0, 1)]
    [InlineData("#00ff0080", 0, 1, 0, 0.502f)]
    [InlineData("red", 1, 0, 0, 1)]
    public void HtmlColoursParse(string text, float r, float g, float b, float a)
    {
        Assert.True(ColorSpace.TryParseHtml(text, out var c));
        Assert.Equal(r, c.R, 2); Assert.Equal(g, c.G, 2); Assert.Equal(b, c.B, 2); Assert.Equal(a, c.A, 2);
    }

    /// <summary>
    /// Five digits fit no accepted form, z is not a hexadecimal digit, and an unknown name is
    /// refused rather than read as some default colour.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#zzzzzz")]
    [InlineData("teal-ish")]
    public void BadHtmlColoursAreRefused(string text) => Assert.False(ColorSpace.TryParseHtml(text, out _));

    [Fact]
    public void ColourConversionRoundTripsAndMatchesTheCurve()
    {
        Assert.Equal(0.2140f, ColorSpace.ToLinear(0.5f), 3);
        Assert.Equal(0.5f, ColorSpace.ToSrgb(ColorSpace.ToLinear(0.5f)), 4);
        Assert.Equal(0f, ColorSpace.ToLinear(0f));
        Assert.Equal(1f, ColorSpace.ToLinear(1f), 5);
    }
}

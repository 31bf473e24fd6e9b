/*
 * Exercises the colour work of LooksCanvas: source-over, gradient lookup, mask and shadow drawing,
 * the round clip and the export to a texture. The canvas keeps premultiplied RGBA bytes in px,
 * four to a pixel with the top row first, so expected values often come from a colour times its
 * alpha, plus 0.5, cut to a whole number. Gradients are checked directly, through Stop and Colour,
 * and also through FillRect, where the fill's transform and the pixel centres come in. The tests
 * build small canvases of their own and read them with the Pix helpers.
 */
using Orvantis.Looks;
using Xunit;
using Rgba = Orvantis.Looks.LooksCanvas.Rgba;

namespace Orvantis.Client.Tests.Looks;

public class PaintTests
{
    /// <summary>
    /// Ties go to the even neighbour: 127.5 and 128.5 both give 128, while 0.5 gives 0 and 254.5
    /// gives 254. Alpha is clamped to 0..1 and then held as a whole number of 255ths, so 0.5
    /// becomes 128 / 255.
    /// </summary>
    [Theory]
    [InlineData(127.5f, 128.5f, 300, 0.5f, 128, 128, 255, 128)]
    [InlineData(-3, 0.5f, 254.5f, 1.7f, 0, 0, 254, 255)]
    [InlineData(1.5f, 2.5f, 254.6f, -1, 2, 2, 255, 0)]
    [InlineData(10, 20, 30, 0.3f, 10, 20, 30, 76)]     // 76.5 → 76
    public void RgbaRoundsHalfToEvenAndClamps(float r, float g, float b, float a, float er, float eg, float eb, int a255)
    {
        var c = new Rgba(r, g, b, a);
        Assert.Equal((er, eg, eb), (c.r, c.g, c.b));
        Assert.Equal(a255 / 255f, c.a);
    }

    [Fact]
    public void OverAtFullAlphaReplacesAndAtZeroLeavesThePixel()
    {
        var c = new LooksCanvas(2, 1, new Rgba(200, 100, 50, 0.8f));
        var before = c.Px(0, 0);
        c.Over(0, 0, 0, 0, 0);
        Assert.Equal(before, c.Px(0, 0));
        // The first argument of Over counts pixels, not bytes: 1 lands in Px(1, 0). At alpha 1
        // nothing of the ground is left, so green is 0.5 · 255 + 0.5 = 128.
        c.Over(1, 1, 0.5f, 0, 1);
        Assert.Equal((255, 128, 0, 255), c.Px(1, 0));
        // the ground is (160, 80, 40, 204); 0.2·255 + 160·0.5 + 0.5 = 131.5, 127.5 + 102 + 0.5 = 230
        c.Over(0, 0.2f, 0.1f, 0, 0.5f);
        Assert.Equal((131, 66, 20, 230), c.Px(0, 0));
    }

    /// <summary>
    /// Red runs to green over the first half and blue to white over the second; the two stops at
    /// 0.5 put a jump from green to blue between them.
    /// </summary>
    private static Gradient Steps()
    {
        var g = new LooksCanvas(1, 1, Pix.Clear).CreateLinearGradient(0, 0, 1, 0);
        g.AddColorStop(0, new Rgba(255, 0, 0, 1));
        g.AddColorStop(0.5f, new Rgba(0, 255, 0, 1));
        g.AddColorStop(0.5f, new Rgba(0, 0, 255, 1));
        g.AddColorStop(1, new Rgba(255, 255, 255, 1));
        return g;
    }

    [Theory]
    [InlineData(0, 255, 0, 0)]
    [InlineData(0.25f, 127.5f, 127.5f, 0)]
    [InlineData(0.5f, 0, 255, 0)]          // the first of two coincident stops
    [InlineData(0.5001f, 0.051f, 0.051f, 255)] // just past them: from the second, a hard step
    [InlineData(0.75f, 127.5f, 127.5f, 255)]
    [InlineData(1, 255, 255, 255)]
    public void CoincidentStopsMakeAHardStep(float t, float r, float g, float b)
    {
        // At 0.75 the colour is half way from blue to white, so red and green are 127.5; at 0.5001
        // they have gone 0.0001 / 0.5 of the way to 255, which is 0.051.
        var c = LooksCanvas.Stop(Steps(), t);
        Assert.Equal(r, c.r, 0.01f);
        Assert.Equal(g, c.g, 0.01f);
        Assert.Equal(b, c.b, 0.01f);
        Assert.Equal(1f, c.a);
    }

    [Fact]
    public void StopsClampTheirOffsetsAndKeepTheirOrder()
    {
        var g = new LooksCanvas(1, 1, Pix.Clear).CreateLinearGradient(0, 0, 1, 0);
        // A gradient without stops gives the default colour, which is fully transparent, instead
        // of failing.
        Assert.Equal(default, LooksCanvas.Stop(g, 0.5f));
        // Offsets are clamped to 0..1 as they are added, and the stops stay in the order of the
        // calls, so the blue stop at 1 remains ahead of the red one at 0.
        g.AddColorStop(1.5f, new Rgba(0, 0, 255, 1));
        g.AddColorStop(-2, new Rgba(255, 0, 0, 1));
        Assert.Equal(1f, g.stops[0].at);
        Assert.Equal(0f, g.stops[1].at);
        // not sorted: every t is at or below the first offset 1
        Assert.Equal(255f, LooksCanvas.Stop(g, 0.3f).b);
    }

    [Fact]
    public void LinearGradientFillIsSampledAtPixelCentres()
    {
        var c = new LooksCanvas(8, 1, Pix.Clear);
        var g = c.CreateLinearGradient(0, 0, 8, 0);
        g.AddColorStop(0, new Rgba(0, 0, 0, 1));
        g.AddColorStop(1, new Rgba(255, 255, 255, 1));
        c.FillStyle = g;
        c.FillRect(0, 0, 8, 1);
        // Pixel x takes its colour at (x + 0.5) / 8: pixel 0 gives 0.0625 · 255 = 15.9 and so 16,
        // pixel 4 gives 0.5625 · 255 = 143.4 and so 143. Sampling at the left edge would make
        // pixel 0 black.
        int[] want = [16, 48, 80, 112, 143, 175, 207, 239];
        for (int x = 0; x < 8; x++) Assert.Equal((want[x], want[x], want[x], 255), c.Px(x, 0));
    }

    [Fact]
    public void GradientFollowsTheTransformOfTheFill()
    {
        var c = new LooksCanvas(8, 8, Pix.Clear);
        var g = c.CreateLinearGradient(0, 0, 0, 8);   // down the user y axis
        g.AddColorStop(0, new Rgba(0, 0, 0, 1));
        g.AddColorStop(1, new Rgba(255, 0, 0, 1));
        // The gradient was made before these calls, yet it must turn with them, because its points
        // are read in the user space of the fill. User (u, v) lands on (8 − v, u).
        c.Translate(8, 0);
        c.Rotate(MathF.PI / 2);                       // user y now runs to the left
        c.FillStyle = g;
        c.FillRect(0, 0, 8, 8);
        // The centre of pixel column 7 is at v = 0.5, near the black end, and that of column 0 at
        // v = 7.5, near the red one. Down a column only u changes, so the colour stays the same.
        Assert.True(c.Px(7, 4).r < c.Px(0, 4).r);
        Assert.Equal(c.Px(3, 0), c.Px(3, 7));
    }

    [Fact]
    public void BoxGradientRunsAcrossItsBox()
    {
        var c = new LooksCanvas(8, 8, Pix.Clear);
        // The box starts at x = 2 and is 4 wide; the last four numbers give the gradient's line in
        // fractions of that box, here from its left edge to its right.
        var g = c.CreateBoxGradient(2, 0, 4, 0, 0, 0, 1, 0);
        // The box was given no height, and a tiny one is stored in place of the zero.
        Assert.Equal(0.0001f, g.bh);
        g.AddColorStop(0, new Rgba(0, 0, 0, 1));
        g.AddColorStop(1, new Rgba(255, 0, 0, 1));
        Assert.Equal(0f, LooksCanvas.Colour(g, LooksCanvas.One, 1, 3).r);    // before the box
        Assert.Equal(95.625f, LooksCanvas.Colour(g, LooksCanvas.One, 3, 3).r, 0.001f); // (3.5 − 2) / 4 = 0.375
        // The pixel centre is at (6.5 − 2) / 4 = 1.125, past the end, so the last stop holds;
        // before the box the first stop holds in the same way.
        Assert.Equal(255f, LooksCanvas.Colour(g, LooksCanvas.One, 6, 3).r);
    }

    [Theory]
    [InlineData(0, 0, 255)]      // 10.6 from the centre: past the last circle, the last colour
    [InlineData(8, 8, 18)]       // 0.707 → 18.03
    [InlineData(15, 7, 192)]     // (7.5, −0.5): 7.517 → 191.7, + 0.5 in Over
    public void RadialGradientPastItsLastCircleTakesTheLastStop(int x, int y, int r)
    {
        var c = new LooksCanvas(16, 16, Pix.Clear);
        var g = c.CreateRadialGradient(0, 0, 0, 0, 0, 10);
        g.AddColorStop(0, new Rgba(0, 0, 0, 1));
        g.AddColorStop(1, new Rgba(255, 255, 255, 1));
        // The circles are centred on user (0, 0), which this moves to the middle of the canvas.
        // Pixel (x, y) then has its centre at (x − 7.5, y − 7.5), the point whose distance over 10
        // picks the colour.
        c.Translate(8, 8);
        c.FillStyle = g;
        c.FillRect(-8, -8, 16, 16);
        Assert.Equal((r, r, r, 255), c.Px(x, y));
    }

    [Fact]
    public void TwoCircleGradientLeavesPixelsWithoutACircleTransparent()
    {
        // from a circle of radius 1 at (0, 0) to one of radius 4 at (10, 0): the cone opens to the
        // right, and points well behind its apex at (−10/3, 0) have no circle of non-negative radius
        var g = new LooksCanvas(1, 1, Pix.Clear).CreateRadialGradient(0, 0, 1, 10, 0, 4);
        g.AddColorStop(0, new Rgba(255, 0, 0, 1));
        g.AddColorStop(1, new Rgba(0, 0, 255, 1));
        var m = new Ctm(1, 20, 20, 0);
        // The larger root here is t ≈ −1.58, where the radius 1 + 3t would be about −3.7, and the
        // other root lies lower still. With no valid circle the pixel gets the default colour, not
        // the first stop.
        Assert.Equal(default, LooksCanvas.Colour(g, m, 20 - 20, 20));   // (−19.5, 0.5)
        // (0.5, 0.5): A = 91, B = 8, C = −0.5, t = (8 + √109.5) / 91 = 0.2029
        Assert.Equal(203.26f, LooksCanvas.Colour(g, m, 20, 20).r, 0.01f);
        // The pixel's centre is (10.5, 0.5), for which t is about 1.64; beyond the second circle
        // the last stop is used.
        Assert.Equal(255f, LooksCanvas.Colour(g, m, 30, 20).b);          // on the far circle's centre
        // Two equal circles span no gradient, so the result is transparent although a stop is
        // present.
        var none = new LooksCanvas(1, 1, Pix.Clear).CreateRadialGradient(3, 3, 5, 3, 3, 5);
        none.AddColorStop(0, new Rgba(255, 0, 0, 1));
        Assert.Equal(default, LooksCanvas.Colour(none, m, 20, 20));
    }

    /// <summary>
    /// The division rounds to nearest by adding half the alpha first: (64 · 255 + 64) div 128 =
    /// 128. At alpha 0 there is nothing to divide by and the colour bytes pass through as they are.
    /// </summary>
    [Theory]
    [InlineData(64, 32, 0, 128, 128, 64, 0)]
    [InlineData(10, 20, 30, 255, 10, 20, 30)]
    [InlineData(7, 0, 0, 0, 7, 0, 0)]
    [InlineData(200, 1, 0, 100, 255, 3, 0)]   // clamped; (255 + 50) div 100
    public void IntoUnpremultipliesBottomRowFirst(byte r, byte g, byte b, byte a, int er, int eg, int eb)
    {
        var c = new LooksCanvas(2, 3, Pix.Clear);
        int top = 0 * 4;
        // The bytes are written straight into px because drawing could not leave a colour above
        // its alpha, such as 200 at alpha 100, which the clamp has to handle.
        c.px[top] = r; c.px[top + 1] = g; c.px[top + 2] = b; c.px[top + 3] = a;
        var tex = new Orvantis.Engine.Media.Texture(2, 3);
        int version = tex.Version;
        c.Into(tex);
        int o = (2 * 2 + 0) * 4;   // the canvas's top row is the texture's last
        Assert.Equal((er, eg, eb, a), (tex.Pixels[o], tex.Pixels[o + 1], tex.Pixels[o + 2], tex.Pixels[o + 3]));
        // This is the alpha of the texture's first pixel, which comes from the canvas's untouched
        // bottom row; without the row flip it would hold the written pixel.
        Assert.Equal(0, tex.Pixels[3]);
        Assert.Equal(version + 1, tex.Version);
        Assert.False(tex.RegenerateMipmaps);
    }

    [Fact]
    public void ClipRoundEightOnSixteenLeavesADisc()
    {
        var c = new LooksCanvas(16, 16, new Rgba(255, 255, 255, 1));
        c.ClipRound(8);
        for (int y = 0; y < 16; y++)
        for (int x = 0; x < 16; x++)
        {
            // Distance from the pixel's centre to the disc's centre at (8, 8). Pixels within half
            // a pixel of the radius are partly covered, so only those outside that band have a
            // fixed value.
            float d = MathF.Sqrt((x + 0.5f - 8) * (x + 0.5f - 8) + (y + 0.5f - 8) * (y + 0.5f - 8));
            int a = c.A(x, y);
            if (d <= 7.5f) Assert.Equal(255, a);
            else if (d >= 8.5f) Assert.Equal(0, a);
            // Mirroring in x, in y and across the diagonal must give the same coverage, or the
            // disc would be lopsided.
            Assert.Equal(a, c.A(15 - x, y));
            Assert.Equal(a, c.A(x, 15 - y));
            Assert.Equal(a, c.A(y, x));
            // The ground is white, so its premultiplied colour bytes must shrink together with
            // alpha; clipping alpha alone would leave colours brighter than their alpha.
            Assert.Equal(c.Px(x, y), (a, a, a, a));
        }
        Assert.Equal(251, c.A(0, 7));    // 8.5 − √56.5 = 0.983
        Assert.Equal(0, c.A(0, 0));
    }

    [Fact]
    public void KeepAndBack()
    {
        var c = new LooksCanvas(4, 4, Pix.Clear);
        c.FillRect(0, 0, 2, 2);
        var kept = c.Keep();
        c.FillRect(0, 0, 4, 4);
        // The kept pixels must not be the buffer that is drawn on, or the second fill would change
        // the snapshot too.
        Assert.NotSame(kept, c.px);
        c.Back(kept);
        Assert.Equal(255, c.A(1, 1));
        // Only the second fill reached this pixel, so its being empty again shows that Back undid
        // that fill.
        Assert.Equal(0, c.A(3, 3));
    }

    [Fact]
    public void FillMaskStretchesTheMaskWithAreaWeights()
    {
        var c = new LooksCanvas(4, 4, Pix.Clear);
        byte[] mask = [255, 0, 0, 255];
        // Each mask byte covers a block of 2 × 2 pixels, and the mask's first row is at the top.
        c.FillMask(mask, 2, 2, 0, 0, 4, 4, new Rgba(0, 0, 255, 1));
        Assert.Equal("1100\n1100\n0011\n0011", c.Rows());
        Assert.Equal((0, 0, 255, 255), c.Px(0, 0));

        var d = new LooksCanvas(4, 1, Pix.Clear);
        // The four numbers after the mask's size are two corners, not a corner and a size: the
        // mask spans x from 0.5 to 2.5. Pixels 0 and 2 are half covered, and 0.5 · 255 + 0.5 gives
        // 128.
        d.FillMask([255], 1, 1, 0.5f, 0, 2.5f, 1, new Rgba(0, 0, 0, 1));
        // the edge pixels are half inside the mask: they fade
        Assert.Equal("~1~0", d.Row(0));
        Assert.Equal(128, d.A(0, 0));
    }

    [Fact]
    public void CompositeWithTransparentShadowOnlyLaysTheLayer()
    {
        var under = new LooksCanvas(8, 8, new Rgba(0, 0, 255, 1));
        var layer = new LooksCanvas(8, 8, Pix.Clear);
        layer.FillStyle = new Rgba(255, 0, 0, 0.5f);
        layer.FillRect(2, 2, 4, 4);
        under.Composite(layer, 2, 2, 1, new Rgba(0, 0, 0, 0));
        // A shadow shifted by (2, 2) would cover pixels 4 to 7 each way, so the corner at (7, 7)
        // would show it if the transparent colour left a trace.
        Assert.Equal((0, 0, 255, 255), under.Px(7, 7));
        Assert.Equal((128, 0, 127, 255), under.Px(3, 3));   // 128 + 255·(1 − 128/255)

        var shaded = new LooksCanvas(8, 8, new Rgba(255, 255, 255, 1));
        shaded.Composite(layer, 2, 2, 1, new Rgba(0, 0, 0, 1));
        Assert.True(shaded.Px(7, 7).r < 255);               // the shadow falls down and right
        Assert.Equal((255, 255, 255, 255), shaded.Px(0, 0));
    }
}

public class OverTests
{
    [Fact]
    public void OverMatchesItsByteFormulaOnEveryLane()
    {
        // The fixed seed makes each run use the same values, so a failure can be repeated.
        var rnd = new Random(3);
        var c = new LooksCanvas(1, 1, new Rgba(0, 0, 0, 0));
        for (int n = 0; n < 20000; n++)
        {
            var d = new byte[4];
            rnd.NextBytes(d);
            // A premultiplied colour is never above its alpha, so the random bytes are cut down to
            // ones a canvas can hold.
            d[0] = Math.Min(d[0], d[3]); d[1] = Math.Min(d[1], d[3]); d[2] = Math.Min(d[2], d[3]);
            // Every seventh round takes alpha 0 or 1 exactly, in turn, as random values would
            // hardly ever hit those two ends.
            float a = n % 7 == 0 ? (n % 2) : (float)rnd.NextDouble();
            float[] s = [(float)rnd.NextDouble() * a, (float)rnd.NextDouble() * a, (float)rnd.NextDouble() * a, a];
            d.CopyTo(c.px, 0);
            c.Over(0, s[0], s[1], s[2], s[3]);
            // All four channels follow one formula, alpha included. The cap matters at the top:
            // opaque white gives 255 + 0 + 0.5 = 255.5, which must end as 255.
            for (int k = 0; k < 4; k++)
                Assert.Equal((byte)MathF.Min(s[k] * 255f + d[k] * (1f - a) + 0.5f, 255f), c.px[k]);
        }
    }
}

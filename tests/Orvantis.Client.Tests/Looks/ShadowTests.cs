using Orvantis.Looks;
using Xunit;
using Rgba = Orvantis.Looks.LooksCanvas.Rgba;

namespace Orvantis.Client.Tests.Looks;

public class ShadowTests
{
    private static LooksCanvas Square(float blur, float blurScale = 1)
    {
        var c = new LooksCanvas(32, 32, Pix.Clear) { BlurScale = blurScale };
        c.FillStyle = new Rgba(255, 0, 0, 1);
        c.ShadowColor = new Rgba(0, 0, 255, 1);
        c.ShadowBlur = blur;
        c.FillRect(12, 12, 8, 8);
        return c;
    }

    // The square covers columns 12..19. Three box blurs of radii 1, 1, 2 reach 4 columns past it;
    // the exact kernel of σ 1.95 reaches 6 (its 13 taps), and σ 0.01 draws no shadow at all.
    [Theory]
    [InlineData(4f, 1f, 23, 24)]
    [InlineData(8f, 0.5f, 23, 24)]   // BlurScale halves the blur
    [InlineData(3.9f, 1f, 24, 26)]
    [InlineData(0.02f, 1f, 19, 20)]
    [InlineData(0f, 1f, 19, 20)]
    [InlineData(-5f, 1f, 19, 20)]    // a negative blur is taken as 0
    public void SigmaChoosesTheBlur(float blur, float scale, int lit, int dark)
    {
        var c = Square(blur, scale);
        Assert.True(c.A(lit, 15) > 0, $"column {lit}");
        for (int x = dark; x < 32; x++) Assert.Equal(0, c.A(x, 15));
        Assert.Equal((255, 0, 0, 255), c.Px(15, 15));  // the shape lies over its own shadow
        Assert.True(c.CovClear());
    }

    [Fact]
    public void BoxRadiiApproximateTheGaussian()
    {
        Assert.Equal((1, 1, 2), LooksCanvas.Boxes(2));
        Assert.Equal((2, 2, 2), LooksCanvas.Boxes(2.5f));
        Assert.Equal((4, 4, 5), LooksCanvas.Boxes(5));   // wl 9, n = round(1.5) = 2
    }

    [Fact]
    public void BoxBlurCountsOutsideTheLineAsZero()
    {
        float[] s = [3, 0, 0, 0, 6];
        var d = new float[5];
        LooksCanvas.Box(s, d, 1, 5, 1, 1, 5);
        Assert.Equal([1, 1, 0, 2, 2], d);
    }

    [Fact]
    public void ShadowHasTheShadowColourAndAlpha()
    {
        var c = new LooksCanvas(32, 32, Pix.Clear);
        c.FillStyle = new Rgba(255, 0, 0, 1);
        c.ShadowColor = new Rgba(0, 0, 255, 0.5f);
        c.ShadowBlur = 4;
        c.FillRect(12, 12, 8, 8);
        var p = c.Px(21, 15);
        Assert.Equal(0, p.r);
        Assert.Equal(p.a, p.b);
        Assert.InRange(p.a, 1, 127);
    }

    [Fact]
    public void TransparentShadowColourDrawsNoShadow()
    {
        var c = new LooksCanvas(32, 32, Pix.Clear);
        c.ShadowBlur = 6;
        c.FillRect(12, 12, 8, 8);
        Assert.Equal(0, c.A(21, 15));
    }
}

public class BlurPassTests
{
    // Passes over several lines at once must give each line exactly what it gets on its own.
    [Theory]
    [InlineData(9, 7, 1, 1, 9)]   // along rows
    [InlineData(9, 7, 2, 9, 1)]   // along columns
    [InlineData(5, 11, 3, 1, 5)]
    [InlineData(13, 6, 4, 13, 1)]
    public void BoxOverManyLinesEqualsEachLineAlone(int w, int h, int r, int step, int across)
    {
        var rnd = new Random(w * 31 + h);
        var s = new float[w * h];
        for (int i = 0; i < s.Length; i++) s[i] = (float)rnd.NextDouble();
        int lines = across == 1 ? w : h, len = across == 1 ? h : w;
        var all = new float[s.Length];
        LooksCanvas.Box(s, all, lines, len, r, step, across);
        for (int i = 0; i < lines; i++)
        {
            var one = new float[s.Length];
            LooksCanvas.Box(s.AsSpan(i * across), one.AsSpan(i * across), 1, len, r, step, across);
            for (int j = 0; j < len; j++) Assert.Equal(one[i * across + j * step], all[i * across + j * step]);
        }
    }
}

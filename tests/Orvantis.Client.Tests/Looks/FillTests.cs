using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks;

public class FillTests
{
    [Theory]
    [InlineData(2, 2, 4, 4)]
    [InlineData(0, 0, 8, 8)]
    [InlineData(3, 1, 1, 5)]
    [InlineData(-3, 6, 20, 9)]
    public void SquareOnPixelBoundariesCoversWholePixelsOnly(int x, int y, int w, int h)
    {
        var c = new LooksCanvas(8, 8, Pix.Clear);
        c.FillStyle = new LooksCanvas.Rgba(255, 0, 0, 1);
        c.FillRect(x, y, w, h);
        for (int py = 0; py < 8; py++)
        for (int px = 0; px < 8; px++)
        {
            bool inside = px >= x && px < x + w && py >= y && py < y + h;
            Assert.Equal(inside ? (255, 0, 0, 255) : (0, 0, 0, 0), c.Px(px, py));
        }
        Assert.True(c.CovClear());
    }

    [Theory]
    [InlineData(false, 128, 128)] // same direction: the overlap is one layer
    [InlineData(true, 0, 128)]    // opposite direction: non-zero winding leaves the overlap empty
    public void OverlappingSubpaths(bool reversed, int overlapA, int elsewhereA)
    {
        var c = new LooksCanvas(8, 8, Pix.Clear);
        c.FillStyle = Pix.HalfBlack;
        c.BeginPath();
        c.MoveTo(1, 1); c.LineTo(5, 1); c.LineTo(5, 5); c.LineTo(1, 5); c.ClosePath();
        if (reversed) { c.MoveTo(3, 3); c.LineTo(3, 7); c.LineTo(7, 7); c.LineTo(7, 3); c.ClosePath(); }
        else { c.MoveTo(3, 3); c.LineTo(7, 3); c.LineTo(7, 7); c.LineTo(3, 7); c.ClosePath(); }
        c.Fill();
        Assert.Equal(overlapA, c.A(3, 3));
        Assert.Equal(overlapA, c.A(4, 4));
        Assert.Equal(elsewhereA, c.A(1, 1));
        Assert.Equal(elsewhereA, c.A(6, 6));
        Assert.Equal(0, c.A(1, 6));
        Assert.Equal(128, c.MaxA());
    }

    [Fact]
    public void HalfCoveredPixelsGetHalfAlpha()
    {
        var c = new LooksCanvas(8, 8, Pix.Clear);
        c.FillRect(1.5f, 2, 3, 1);
        Assert.Equal("0~11~000", c.Row(2));
        // 0.5 × 255 + 0.5 truncated
        Assert.Equal(128, c.A(1, 2));
        Assert.Equal(128, c.A(4, 2));
    }

    [Fact]
    public void ScaleTakesOnlyItsFirstFactorAndRestoreOnEmptyStackKeepsState()
    {
        var c = new LooksCanvas(8, 8, Pix.Clear);
        c.Restore();
        c.Save();
        c.Scale(2, 5);
        c.FillRect(1, 1, 2, 2);
        c.Restore();
        c.Restore();
        c.FillRect(7, 7, 1, 1);
        Assert.Equal(
            "00000000\n00000000\n00111100\n00111100\n00111100\n00111100\n00000000\n00000001",
            c.Rows());
    }

    [Fact]
    public void TranslateAndRotateMoveLaterPointsOnly()
    {
        var c = new LooksCanvas(8, 8, Pix.Clear);
        c.BeginPath();
        c.MoveTo(0, 0);
        c.Translate(4, 0);
        c.Rotate(MathF.PI / 2);
        c.LineTo(4, 0);           // (4, 4) in pixels after the quarter turn
        c.LineTo(4, 4);           // (0, 4)
        c.Fill();
        var sub = c.Lines(c.path, LooksCanvas.One)[0];
        Assert.Equal(new System.Numerics.Vector2(0, 0), sub.p[0]);
        Assert.True((sub.p[1] - new System.Numerics.Vector2(4, 4)).Length() < 1e-5);
        Assert.True((sub.p[2] - new System.Numerics.Vector2(0, 4)).Length() < 1e-5);
        Assert.Equal(255, c.A(0, 3));
        Assert.Equal(0, c.A(3, 0));
    }

    [Fact]
    public void DegenerateFillsDrawNothingAndLeaveBuffersClean()
    {
        var c = new LooksCanvas(8, 8, Pix.Clear);
        c.BeginPath();
        c.MoveTo(1, 1); c.LineTo(6, 1); // all edges horizontal
        c.Fill();
        c.FillRect(20, 20, 5, 5);       // outside
        c.FillRect(2, 2, float.NaN, 3);
        c.BeginPath();
        c.MoveTo(1, 1); c.LineTo(float.PositiveInfinity, 4); c.LineTo(1, 7);
        c.Fill();
        Assert.Equal(0, c.MaxA());
        Assert.True(c.CovClear());
    }

    [Fact]
    public void GroundIsPremultiplied()
    {
        var c = new LooksCanvas(2, 2, new LooksCanvas.Rgba(200, 101, 3, 0.5f));
        // a = 128/255: 200·a = 100.39, 101·a = 50.7, 3·a = 1.51
        Assert.Equal((100, 51, 2, 128), c.Px(1, 1));
    }
}

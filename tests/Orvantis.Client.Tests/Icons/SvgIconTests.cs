using Xunit;
using static Orvantis.Client.Tests.Icons.IconKit;

namespace Orvantis.Client.Tests.Icons;

[Collection("icons")]
public class SvgIconTests
{
    private const string Ring = "<circle cx=\"8\" cy=\"8\" r=\"5.5\"/>";

    [Fact]
    public void A_circle_at_64_px_is_a_ring_five_pixels_full_with_a_one_pixel_fade_each_side()
    {
        var t = SvgIcons.Get(Ring, 64);
        Assert.Equal((64, 64), (t.Width, t.Height));
        int full = 0;
        for (int row = 0; row < 64; row++)
            for (int col = 0; col < 64; col++)
            {
                float r = MathF.Sqrt(MathF.Pow(col + 0.5f - 32, 2) + MathF.Pow(row + 0.5f - 32, 2));
                float off = MathF.Abs(r - 22f); // the stroke's centre line lies 22 px from the middle
                byte a = Alpha(t, col, row);
                // the circle is 48 chords: up to 0.05 px nearer the middle than the true circle
                if (off <= 2.4f) { Assert.Equal(255, a); full++; }
                else if (off >= 3.6f) Assert.Equal(0, a);
                else Assert.True(a >= Math.Min(255, (int)((3.5f - off - 0.06f) * 255) - 1) && a <= (int)((3.5f - off + 0.06f) * 255) + 1, $"({col}, {row}) off {off}: {a}");
            }
        Assert.True(full > 600);
        Assert.All(Enumerable.Range(0, t.Pixels.Length / 4), p => Assert.Equal(255, t.Pixels[p * 4])); // white ink
    }

    [Fact]
    public void The_same_markup_is_painted_once_per_size()
    {
        var a = SvgIcons.Get(Ring, 64);
        Assert.Same(a, SvgIcons.Get(Ring, 64));
        var small = SvgIcons.Get(Ring, 32);
        Assert.NotSame(a, small);
        Assert.Equal(32, small.Width);
        Assert.Same(a, SvgIcons.made["64|" + Ring]);
        Assert.Same(small, SvgIcons.made["32|" + Ring]);
    }

    [Fact]
    public void The_flag_stands_upright_with_its_pole_on_the_left()
    {
        var t = SvgIcons.Get("<path d=\"M4 14.5V2M4 2.6h8.5l-2.2 2.7 2.2 2.7H4\"/>", 64);
        Assert.Equal(255, Alpha(t, 16, 40));  // the pole at x 4
        Assert.Equal(255, Alpha(t, 32, 10));  // the pennant's top edge at y 2.6
        Assert.Equal(0, Alpha(t, 32, 53));    // nothing low on the right
        Assert.Equal(0, Alpha(t, 30, 21));    // the pennant is an outline, not filled
    }

    [Theory]
    [InlineData("<path d=\"Z\"/>")]                 // a lone close draws nothing
    [InlineData("<path/>")]                         // a path without d
    [InlineData("<g><text>8</text></g>")]          // nothing the icons read
    [InlineData("<polygon points=\"1,1 9,9\"/>")]
    [InlineData("")]
    [InlineData(null)]
    public void Markup_without_a_drawable_shape_gives_a_clear_icon(string? svg)
    {
        var t = SvgIcons.Get(svg, 16);
        Assert.All(Enumerable.Range(0, 16 * 16), p => Assert.Equal(0, t.Pixels[p * 4 + 3]));
    }

    [Fact]
    public void Attributes_that_are_missing_or_unreadable_count_as_zero()
    {
        // a circle of radius 0 is a dot the stroke's size; cx "x" reads as 0
        var dot = SvgIcons.Get("<circle cx=\"8\" cy=\"8\"/>", 64);
        Assert.Equal(255, Alpha(dot, 32, 32));
        Assert.Equal(0, Alpha(dot, 37, 32));
        var corner = SvgIcons.Get("<circle cx=\"x\" cy=\"1e1\" r=\"\" fill=\"red\"/>", 16);
        Assert.True(Alpha(corner, 0, 10) > 0);
        Assert.Equal(0, Alpha(corner, 8, 8));
    }

    [Fact]
    public void The_lock_draws_its_body_and_shackle()
    {
        var t = SvgIcons.Get("<rect x=\"3.5\" y=\"7\" width=\"9\" height=\"7\" rx=\"1.5\"/><path d=\"M5.5 7V5a2.5 2.5 0 0 1 5 0v2\"/>", 64);
        Assert.Equal(255, Alpha(t, 32, 10));  // shackle top at (8, 2.5)
        Assert.Equal(255, Alpha(t, 32, 55));  // body bottom at y 14
        Assert.Equal(255, Alpha(t, 14, 42));  // body left at x 3.5
        Assert.Equal(0, Alpha(t, 32, 42));    // hollow
        Assert.Equal(0, Alpha(t, 32, 20));    // between the shackle's legs
    }
}

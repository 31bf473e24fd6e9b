using Orvantis.Engine.Media;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Bodies;

public sealed class BallTests
{
    /// <summary>A map painted from its top-left corner down, as the table reads it.</summary>
    private static Texture Map(int w, int h, Func<int, int, (byte r, byte g, byte b)> paint)
    {
        var img = new ImageRgba(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = paint(x, y);
                int o = (y * w + x) * 4;
                img.Pixels[o] = r;
                img.Pixels[o + 1] = g;
                img.Pixels[o + 2] = b;
                img.Pixels[o + 3] = 255;
            }
        return img.ToTexture("map");
    }

    private static (byte r, byte g, byte b) Cell(byte[] table, int row, int col)
    {
        int o = (row * LooksBall.MW + col) * 3;
        return (table[o], table[o + 1], table[o + 2]);
    }

    /// <summary>A pixel of the drawn picture by row from the top and column from the left.</summary>
    private static Color Px(Texture t, int row, int col) => ImageRgba.FromTexture(t).GetPixel(col, row);

    [Theory]
    [InlineData(127.5, 128)]
    [InlineData(128.5, 128)]
    [InlineData(-3, 0)]
    [InlineData(300, 255)]
    [InlineData(0.5, 0)]
    [InlineData(254.6, 255)]
    public void Byte_rounds_halves_to_even_and_clamps(double v, int expected) => Assert.Equal(expected, LooksBall.Byte(v));

    [Fact]
    public void A_map_twice_the_table_is_averaged_in_two_by_two_blocks_with_halves_to_even()
    {
        // Each block holds 10, 11, 12, 13 (mean 11.5 → 12) in red and 10, 11, 11, 13 (11.25 → 11) in green;
        // blue tells the blocks apart by their row, from the top.
        Texture map = Map(1024, 512, (x, y) =>
        {
            int k = (y % 2) * 2 + x % 2;
            return ((byte)(10 + k), (byte)(k == 2 ? 11 : 10 + k), (byte)(y / 2 % 200));
        });
        byte[] table = LooksBall.Map(map, null);
        Assert.Equal(256 * 512 * 3, table.Length);
        Assert.Equal(((byte)12, (byte)11, (byte)0), Cell(table, 0, 0));
        Assert.Equal(((byte)12, (byte)11, (byte)(77 % 200)), Cell(table, 77, 300));
    }

    [Fact]
    public void A_map_of_the_table_size_is_copied_and_a_smaller_one_repeats_its_last_column_and_row()
    {
        Texture same = Map(512, 256, (x, y) => ((byte)(x % 256), (byte)y, (byte)(x / 256)));
        byte[] t = LooksBall.Map(same, null);
        Assert.Equal(((byte)44, (byte)0, (byte)0), Cell(t, 0, 44));
        Assert.Equal(((byte)(300 % 256), (byte)255, (byte)1), Cell(t, 255, 300));

        Texture small = Map(100, 50, (x, y) => ((byte)x, (byte)y, 0));
        byte[] s = LooksBall.Map(small, null);
        Assert.Equal(((byte)99, (byte)49, (byte)0), Cell(s, 200, 400));
        Assert.Equal(((byte)10, (byte)20, (byte)0), Cell(s, 20, 10));
    }

    [Theory]
    [InlineData(new[] { 1.0, 0.5, 0.0 }, 200, 100, 0)]
    [InlineData(new[] { 1.0, 0.5 }, 200, 200, 200)]
    [InlineData(new[] { 2.0, 1.0, 1.0, 0.3 }, 255, 200, 200)]
    public void A_tone_of_three_numbers_or_more_tints_the_map_and_a_shorter_one_leaves_it(double[] tone, int r, int g, int b)
    {
        byte[] t = LooksBall.Map(Map(512, 256, (_, _) => (200, 200, 200)), tone);
        Assert.Equal(((byte)r, (byte)g, (byte)b), Cell(t, 100, 100));
    }

    [Fact]
    public void A_planet_picture_faces_the_viewer_with_the_maps_middle_column_and_has_transparent_corners()
    {
        // Red only in the map's middle column: it must be what the viewer sees at the disc's centre.
        Texture map = Map(512, 256, (x, _) => x == 256 ? ((byte)250, (byte)0, (byte)0) : ((byte)0, (byte)0, (byte)250));
        Texture pic = LooksBall.Draw(map, star: false, null, 128);
        Assert.Equal("body ball", pic.Name);
        Assert.Equal(128, pic.Width);
        Assert.False(pic.Mipmaps);
        Assert.Equal(WrapMode.Clamp, pic.WrapU);
        Assert.Equal(FilterMode.Bilinear, pic.Filter);
        Color centre = Px(pic, 63, 64);
        Assert.Equal(255, centre.A8);
        Assert.InRange(centre.R8, 240, 250); // lit almost fully: l ≈ 0.76 + tiny
        Assert.Equal(0, centre.B8);
        foreach (var (row, col) in new[] { (0, 0), (0, 127), (127, 0), (127, 127) })
            Assert.Equal(0, Px(pic, row, col).A8);
        // Lit from the upper left: the left limb is brighter than the right one.
        Assert.True(Px(pic, 64, 10).B8 > Px(pic, 64, 117).B8);
        Assert.Equal(12, Px(pic, 64, 125).B8); // the dark side keeps 0.05 of the map: 12.5, halves to even
    }

    [Fact]
    public void A_star_picture_is_tinted_by_its_tone_and_darkened_towards_the_limb()
    {
        Texture map = Map(512, 256, (_, _) => (200, 200, 200));
        Texture pic = LooksBall.Draw(map, star: true, [1.0, 0.5, 0.25], 256);
        Color centre = Px(pic, 128, 128), limb = Px(pic, 128, 2);
        Assert.Equal(216, centre.R8); // 1.08 × 200
        Assert.Equal(108, centre.G8);
        Assert.True(limb.R8 < centre.R8 * 0.7);
        Assert.Equal(0, Px(pic, 0, 0).A8);
    }
}

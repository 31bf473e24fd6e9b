/*
 * Checks JPEG and PNG encoding, decoding, reading a size from the header, and area-averaged
 * downscaling. The tests share a generated picture, so no image files are needed, and compare
 * channel averages where lossy coding or resampling rules out an exact match. Exact pixels are
 * checked only on a tiny hand-made image.
 */
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Tests.Images;

public class ImageCodecTests
{
    /// <summary>A screen-like picture: a dark field, a bright panel, a coloured gradient and a line of thin stripes.</summary>
    private static ImageRgba Picture(int w = 123, int h = 77)
    {
        var img = new ImageRgba(w, h);
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int o = (y * w + x) * 4;
            bool panel = x > 20 && x < 70 && y > 10 && y < 40;
            bool stripe = y > 55 && y < 60 && x % 2 == 0;
            // The cast keeps the low eight bits, so in wide pictures the red gradient starts again
            // from 0 at x 236.
            img.Pixels[o] = (byte)(panel ? 230 : stripe ? 255 : 20 + x);
            img.Pixels[o + 1] = (byte)(panel ? 200 : stripe ? 255 : 30 + y);
            img.Pixels[o + 2] = (byte)(panel ? 40 : stripe ? 255 : 90);
            img.Pixels[o + 3] = 255;
        }
        return img;
    }

    /// <summary>
    /// Average of R, G and B over the picture, with alpha left out. It exposes a colour shift or
    /// swapped channels without demanding equal pixels.
    /// </summary>
    private static double[] Mean(ImageRgba img)
    {
        var m = new double[3];
        for (int i = 0; i < img.Pixels.Length; i += 4)
            for (int c = 0; c < 3; c++) m[c] += img.Pixels[i + c];
        return m.Select(v => v / (img.Width * img.Height)).ToArray();
    }

    /// <summary>
    /// The allowed drift of the averages grows as quality falls. The size 123 by 77 is no multiple
    /// of JPEG's 8-pixel blocks, so the padding of the edge blocks must not show up in the decoded
    /// size.
    /// </summary>
    [Theory]
    [InlineData(95, 1.5)]
    [InlineData(72, 2.5)]
    [InlineData(10, 6)]
    public void JpegRoundTripKeepsSizeAndColour(int quality, double tolerance)
    {
        var img = Picture();
        var bytes = ImageCodec.EncodeJpeg(img, quality);
        var back = ImageCodec.Decode(bytes);
        Assert.Equal((123, 77), (back.Width, back.Height));
        var a = Mean(img);
        var b = Mean(back);
        for (int c = 0; c < 3; c++) Assert.InRange(b[c], a[c] - tolerance, a[c] + tolerance);
        // The panel's middle keeps its colour closely at any quality.
        var p = back.GetPixel(45, 25);
        Assert.InRange(p.R8, 215, 245);
        Assert.InRange(p.B8, 25, 60);
    }

    [Fact]
    public void LowerQualityMakesSmallerFiles()
    {
        var img = Picture(320, 200);
        int[] qualities = [95, 72, 30, 5];
        int[] sizes = qualities.Select(q => ImageCodec.EncodeJpeg(img, q).Length).ToArray();
        // Compares neighbours, 95 with 72, 72 with 30 and 30 with 5; each file must be strictly
        // smaller than the one before.
        Assert.True(sizes.Zip(sizes.Skip(1)).All(p => p.First > p.Second), string.Join(" > ", sizes));
        // Out-of-range qualities are held to 1..100, not refused.
        Assert.Equal(ImageCodec.EncodeJpeg(img, 100).Length, ImageCodec.EncodeJpeg(img, 250).Length);
        Assert.Equal(ImageCodec.EncodeJpeg(img, 1).Length, ImageCodec.EncodeJpeg(img, -3).Length);
    }

    [Fact]
    public void SizeIsReadFromTheHeaderAlone()
    {
        var img = Picture(640, 360);
        Assert.True(ImageCodec.TryReadSize(ImageCodec.EncodeJpeg(img, 50), out int w, out int h));
        Assert.Equal((640, 360), (w, h));
        var png = ImageCodec.EncodePng(img);
        Assert.True(ImageCodec.TryReadSize(png, out w, out h));
        Assert.Equal((640, 360), (w, h));
        // Only the header is needed: the rest of the file may be missing.
        Assert.True(ImageCodec.TryReadSize(png.AsSpan(0, 30), out _, out _));
        // In a PNG the width fills bytes 16 to 19 and the height 20 to 23, so 30 bytes are enough
        // while 20 stop before the height.
        Assert.False(ImageCodec.TryReadSize(png.AsSpan(0, 20), out _, out _));
        Assert.False(ImageCodec.TryReadSize("GIF89a......"u8, out _, out _));
        // A JPEG cut off inside its first segment, before any frame header with the size: the
        // answer is false, not an exception.
        Assert.False(ImageCodec.TryReadSize([0xFF, 0xD8, 0xFF, 0xE0, 0, 16], out _, out _));
    }

    [Fact]
    public void DownscaleAveragesTheAreaEachPixelCovers()
    {
        // Four columns: black, white, clear red, white; halved, the clear pixel lends no colour.
        var img = new ImageRgba(4, 2);
        byte[][] cols = [[0, 0, 0, 255], [255, 255, 255, 255], [255, 0, 0, 0], [255, 255, 255, 255]];
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++) cols[x].CopyTo(img.Pixels, (y * 4 + x) * 4);
        var half = img.Downscaled(2, 1);
        // Black and white average to 127.5, rounded to 128. In the second pixel alpha averages the
        // same way, but colour is weighted by alpha, so the clear red leaves pure white.
        Assert.Equal(Color.FromBytes(128, 128, 128), half.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(255, 255, 255, 128), half.GetPixel(1, 0));

        var big = Picture(2560, 1440);
        // The ratio is 1.6, so source pixels are split between neighbouring results; the averages
        // must still agree within 0.5.
        var small = big.Downscaled(1600, 900);
        var a = Mean(big);
        var b = Mean(small);
        for (int c = 0; c < 3; c++) Assert.InRange(b[c], a[c] - 0.5, a[c] + 0.5);
        // Neither enlarging nor a zero side is accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => big.Downscaled(3000, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => big.Downscaled(0, 10));
    }
}

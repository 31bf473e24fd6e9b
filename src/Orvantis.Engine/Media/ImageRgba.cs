/*
 * Holds a picture as one flat byte array and converts it to and from textures, whose rows run the
 * other way. Both conversions go through CopyFlipped, which reverses the row order and leaves the
 * bytes within a row alone. Downscaled shrinks a picture by area averaging: Spans works out the
 * overlap of old and new pixels once for each axis, and the loops combine the two lists. The size
 * is fixed at construction, while the pixel bytes stay writable.
 */
namespace Orvantis.Engine.Media;

/// <summary>A picture on the CPU: RGBA bytes, top row first (as image files store them).</summary>
public sealed class ImageRgba
{
    /// <summary>
    /// An array passed in is kept, not copied, so the caller and the picture then share it. Without
    /// one the picture starts as zeros, which is transparent black.
    /// </summary>
    public ImageRgba(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a positive size");
        if (pixels != null && pixels.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>A texture holding this picture (textures keep the bottom row first).</summary>
    public Texture ToTexture(string name = "", bool mipmaps = false)
    {
        // The bytes go in before Apply, which raises the version that tells the backend to upload.
        var t = new Texture(Width, Height, name, mipmaps);
        CopyFlipped(Pixels, t.Pixels, Width, Height);
        t.Apply(mipmaps);
        return t;
    }

    /// <summary>Reads a texture back as a top-row-first picture.</summary>
    public static ImageRgba FromTexture(Texture t)
    {
        var img = new ImageRgba(t.Width, t.Height);
        CopyFlipped(t.Pixels, img.Pixels, t.Width, t.Height);
        return img;
    }

    /// <summary>
    /// A smaller copy, each new pixel the average of the area of this picture it covers (colour
    /// weighted by alpha, so transparent pixels lend no colour to their neighbours).
    /// </summary>
    public ImageRgba Downscaled(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > Width || height > Height)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}×{height} is no downscale of {Width}×{Height}");
        if (width == Width && height == Height) return new ImageRgba(Width, Height, (byte[])Pixels.Clone());
        var xs = Spans(Width, width);
        var ys = Spans(Height, height);
        var result = new ImageRgba(width, height);
        var row = new double[width * 4];
        var acc = new double[width * 4];
        // yi runs on across the new rows because the spans are sorted by Dst. A source row on a
        // boundary has two spans and so is summed once for each new row it touches.
        int yi = 0;
        for (int dy = 0; dy < height; dy++)
        {
            Array.Clear(acc);
            double total = 0;
            for (; yi < ys.Length && ys[yi].Dst == dy; yi++)
            {
                var (sy, _, wy) = ys[yi];
                Array.Clear(row);
                int xi = 0;
                for (int dx = 0; dx < width; dx++)
                for (; xi < xs.Length && xs[xi].Dst == dx; xi++)
                {
                    var (sx, _, wx) = xs[xi];
                    int o = (sy * Width + sx) * 4;
                    // Weighting by alpha here is undone by the division by summed alpha below. An
                    // opaque red and a transparent blue pixel in equal parts give pure red at
                    // alpha 128.
                    double a = Pixels[o + 3] * wx;
                    row[dx * 4] += Pixels[o] * a;
                    row[dx * 4 + 1] += Pixels[o + 1] * a;
                    row[dx * 4 + 2] += Pixels[o + 2] * a;
                    row[dx * 4 + 3] += a;
                }
                for (int k = 0; k < acc.Length; k++) acc[k] += row[k] * wy;
                total += wy;
            }
            double xTotal = (double)Width / width;
            for (int dx = 0; dx < width; dx++)
            {
                int o = (dy * width + dx) * 4;
                double a = acc[dx * 4 + 3];
                for (int c = 0; c < 3; c++)
                    result.Pixels[o + c] = a > 0 ? (byte)Math.Clamp(Math.Round(acc[dx * 4 + c] / a), 0, 255) : (byte)0;
                // Alpha is averaged over the whole covered area, transparent parts included;
                // xTotal times total is that area in source pixels.
                result.Pixels[o + 3] = (byte)Math.Clamp(Math.Round(a / (xTotal * total)), 0, 255);
            }
        }
        return result;
    }

    /// <summary>Which source pixels each new pixel covers and by how much, in order.</summary>
    private static (int Src, int Dst, double Weight)[] Spans(int from, int to)
    {
        // From 3 pixels to 2 the step is 1.5: new pixel 0 takes source 0 whole and half of 1, new
        // pixel 1 the other half of 1 and source 2 whole.
        var spans = new List<(int, int, double)>(from + to);
        double step = (double)from / to;
        for (int d = 0; d < to; d++)
        {
            double a = d * step, b = (d + 1) * step;
            for (int s = (int)Math.Floor(a); s < Math.Min(from, (int)Math.Ceiling(b)); s++)
            {
                double w = Math.Min(b, s + 1) - Math.Max(a, s);
                // Drops slivers that exist only through rounding of d * step.
                if (w > 1e-9) spans.Add((s, d, w));
            }
        }
        return spans.ToArray();
    }

    /// <summary>
    /// Row 0 lands in row height - 1, so a second call restores the order. The buffers must be
    /// separate: in place, rows would be overwritten before they are read.
    /// </summary>
    internal static void CopyFlipped(ReadOnlySpan<byte> src, Span<byte> dst, int width, int height)
    {
        int row = width * 4;
        for (int y = 0; y < height; y++)
            src.Slice(y * row, row).CopyTo(dst.Slice((height - 1 - y) * row, row));
    }
}

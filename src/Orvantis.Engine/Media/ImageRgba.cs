namespace Orvantis.Engine.Media;

/// <summary>A picture on the CPU: RGBA bytes, top row first (as image files store them).</summary>
public sealed class ImageRgba
{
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

    internal static void CopyFlipped(ReadOnlySpan<byte> src, Span<byte> dst, int width, int height)
    {
        int row = width * 4;
        for (int y = 0; y < height; y++)
            src.Slice(y * row, row).CopyTo(dst.Slice((height - 1 - y) * row, row));
    }
}

/*
 * Fills textures in memory, four bytes per pixel in red, green, blue, alpha order, row after row,
 * and calls Apply once the pixels are written. Solid is Disc with a constant alpha; the others
 * compute their own pixels.
 */
using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.E2E.SceneDemo;

/// <summary>Small generated pictures, white with an alpha shape, as the scene's own sprites are.</summary>
internal static class Pictures
{
    /// <summary>
    /// The distance is in half-widths: 0 at the centre, 1 at the middle of an edge, about 1.4 in
    /// the corners, so the function must cope with values above 1.
    /// </summary>
    public static Texture Disc(string name, int size, Func<float, float> alphaOfDistance)
    {
        var t = new Texture(size, size, name);
        float c = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c, c)) / c;
            int i = (y * size + x) * 4;
            t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
            t.Pixels[i + 3] = (byte)Math.Clamp(MathF.Round(alphaOfDistance(d) * 255), 0, 255);
        }
        t.Apply();
        return t;
    }

    public static Texture Solid(string name, int w, int h) => Disc(name, Math.Max(w, h), _ => 1f);

    /// <summary>Bright along the middle row, fading to the edges: a beam across its width.</summary>
    public static Texture Ribbon()
    {
        var t = new Texture(1, 16, "ribbon");
        for (int i = 0; i < 16; i++)
        {
            // Rows 0 and 15 give 0; rows 7 and 8 give 0.933, which squared makes alpha 222.
            float q = Math.Clamp(1 - MathF.Abs(i - 7.5f) / 7.5f, 0, 1);
            t.Pixels[i * 4] = t.Pixels[i * 4 + 1] = t.Pixels[i * 4 + 2] = 255;
            t.Pixels[i * 4 + 3] = (byte)MathF.Round(q * q * 255);
        }
        t.Apply();
        return t;
    }

    /// <summary>A vertical blue-violet wash for the backdrop.</summary>
    public static Texture Nebula()
    {
        var t = new Texture(64, 64, "nebula");
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            int i = (y * 64 + x) * 4;
            // Red runs 24 to 55, green 16 to 31 and blue 56 to 119, so no cast overflows.
            t.Pixels[i] = (byte)(24 + x / 2);
            t.Pixels[i + 1] = (byte)(16 + y / 4);
            t.Pixels[i + 2] = (byte)(56 + y);
            t.Pixels[i + 3] = 255;
        }
        t.Apply();
        return t;
    }
}

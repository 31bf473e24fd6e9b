using System.Globalization;
using Orvantis.Engine.Media;

namespace Orvantis.Looks;

// The one periodic noise texture every ground shares: two channels of smoothed value noise, each covering its
// lattice exactly once across the texture so that it tiles without a seam.
public sealed partial class LooksGround
{
    /// <summary>The shared noise texture and the settings it was made for.</summary>
    public static Texture? noise;
    public static string? noiseKey;

    /// <summary>The shared noise for these settings, made again (the old one released) only when they change.</summary>
    public static Texture Noise(GroundRules.Noise settings)
    {
        int c0 = settings.cells[0], c1 = settings.cells[1], size = settings.size;
        string key = string.Join('|', size.ToString(CultureInfo.InvariantCulture), settings.seed.ToString(CultureInfo.InvariantCulture),
            c0.ToString(CultureInfo.InvariantCulture), c1.ToString(CultureInfo.InvariantCulture));
        if (noise is { IsAlive: true } && noiseKey == key) return noise;
        var made = new Texture(size, size, "ground noise")
        {
            Filter = FilterMode.Bilinear,
            WrapU = WrapMode.Repeat,
            WrapV = WrapMode.Repeat,
        };
        made.SetPixels(NoisePixels(size, settings.seed, c0, c1));
        made.Apply();
        noise?.Destroy();
        (noise, noiseKey) = (made, key);
        return made;
    }

    /// <summary>The texels, row 0 first: red from lattice A (c0²), green from lattice B (c1²), blue 0, alpha 255.</summary>
    public static byte[] NoisePixels(int size, uint seed, int c0, int c1)
    {
        uint state = seed;
        float[] a = Lattice(c0, ref state), b = Lattice(c1, ref state);
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = (x + size * y) * 4;
                px[i] = Byte(Sample(a, c0, (double)x * c0 / size, (double)y * c0 / size));
                px[i + 1] = Byte(Sample(b, c1, (double)x * c1 / size, (double)y * c1 / size));
                px[i + 3] = 255;
            }
        }
        return px;
    }

    /// <summary>One draw of the linear congruential generator: the next state over 2³², in [0, 1).</summary>
    public static float Draw(ref uint state)
    {
        state = unchecked(state * 1664525u + 1013904223u);
        return (float)(state / 4294967296.0);
    }

    /// <summary>side² consecutive draws, in index order.</summary>
    public static float[] Lattice(int side, ref uint state)
    {
        var values = new float[side * side];
        for (int i = 0; i < values.Length; i++) values[i] = Draw(ref state);
        return values;
    }

    /// <summary>The lattice value at a cell, both indices wrapped into 0..side−1.</summary>
    public static float Cell(float[] lattice, int side, long a, long b)
    {
        long i = ((a % side) + side) % side, j = ((b % side) + side) % side;
        return lattice[i + side * j];
    }

    /// <summary>Smoothstep-bilinear interpolation of the lattice at (x, y).</summary>
    public static double Sample(float[] lattice, int side, double x, double y)
    {
        long a = (long)Math.Floor(x), b = (long)Math.Floor(y);
        double f = x - a, g = y - b;
        double u = f * f * (3 - 2 * f), v = g * g * (3 - 2 * g);
        double v00 = Cell(lattice, side, a, b), v10 = Cell(lattice, side, a + 1, b);
        double v01 = Cell(lattice, side, a, b + 1), v11 = Cell(lattice, side, a + 1, b + 1);
        double top = v00 + u * (v10 - v00);
        double bottom = v01 + u * (v11 - v01);
        return top + v * (bottom - top);
    }

    private static byte Byte(double value) => (byte)Math.Clamp((int)(255 * value), 0, 255);
}

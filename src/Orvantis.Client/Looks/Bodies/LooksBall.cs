using Orvantis.Engine.Media;

namespace Orvantis.Looks;

/// <summary>
/// Paints a still, lit sphere from a body map on the CPU, for the encyclopedia's body cards. Keeps nothing:
/// every picture is a new texture that its caller owns.
/// </summary>
public static class LooksBall
{
    public const int MW = 512, MH = 256;
    public const double SX = -0.55, SY = 0.35, SZ = 0.76;

    /// <summary>
    /// The map brought to 256 rows × 512 columns of red, green and blue (row 0 the top): larger maps are averaged
    /// in blocks, smaller ones repeat their last column and row; a tone of three numbers or more tints it.
    /// </summary>
    public static byte[] Map(Texture map, IReadOnlyList<double>? tone)
    {
        int w = map.Width, h = map.Height;
        int bw = Math.Max(1, w / MW), bh = Math.Max(1, h / MH), n = bw * bh;
        bool tinted = tone is { Count: > 2 };
        byte[] px = map.Pixels, table = new byte[MH * MW * 3];
        for (int i = 0; i < MH; i++)
            for (int j = 0; j < MW; j++)
            {
                long r = 0, g = 0, b = 0;
                for (int k = 0; k < bh; k++)
                {
                    // The texture keeps its bottom row first; the table counts rows from the top.
                    int row = h - 1 - Math.Min(h - 1, i * bh + k);
                    for (int l = 0; l < bw; l++)
                    {
                        int at = (row * w + Math.Min(w - 1, j * bw + l)) * 4;
                        r += px[at];
                        g += px[at + 1];
                        b += px[at + 2];
                    }
                }
                double cr = Mean(r, n), cg = Mean(g, n), cb = Mean(b, n);
                if (tinted)
                {
                    cr *= tone![0];
                    cg *= tone[1];
                    cb *= tone[2];
                }
                int o = (i * MW + j) * 3;
                table[o] = Byte(cr);
                table[o + 1] = Byte(cg);
                table[o + 2] = Byte(cb);
            }
        return table;
    }

    private static double Mean(long sum, int n) => n > 1 ? Math.Round((double)sum / n, MidpointRounding.ToEven) : sum;

    /// <summary>Rounded to the nearest integer, halves to even, and clamped to 0..255.</summary>
    public static byte Byte(double v) => (byte)Math.Clamp(Math.Round(v, MidpointRounding.ToEven), 0, 255);

    /// <summary>
    /// A side × side picture of the body seen face on, the map's middle column towards the viewer: a star darkened
    /// towards its limb and tinted by its tone, a planet lit from the upper left; transparent outside the disc.
    /// </summary>
    public static Texture Draw(Texture map, bool star, IReadOnlyList<double>? tone, int side)
    {
        byte[] table = Map(map, star ? tone : null);
        var tex = new Texture(side, side, "body ball", mipmaps: false)
        {
            Filter = FilterMode.Bilinear, WrapU = WrapMode.Clamp, WrapV = WrapMode.Clamp,
        };
        byte[] px = tex.Pixels;
        for (int i = 0; i < side; i++)
        {
            double b = (i + 0.5) / side * 2 - 1;
            int rowStart = (side - 1 - i) * side * 4;
            for (int j = 0; j < side; j++)
            {
                double c = (j + 0.5) / side * 2 - 1, r2 = b * b + c * c;
                if (r2 > 1) continue;
                double z = Math.Sqrt(1 - r2);
                double lon = Frac(Frac(Math.Atan2(c, z) / (2 * Math.PI) + 0.5) + 1);
                double lat = Math.Acos(Math.Clamp(-b, -1, 1));
                int row = Math.Min(MH - 1, (int)Math.Floor(lat / Math.PI * MH));
                int col = Math.Min(MW - 1, (int)Math.Floor(lon * MW));
                double g;
                if (star) g = 1.08 - 0.42 * r2 * r2;
                else
                {
                    double l = SX * c + SY * -b + SZ * z;
                    g = l > 0 ? Math.Min(1, 1.12 * Math.Pow(l, 0.62) + 0.05) : 0.05;
                }
                int t = (row * MW + col) * 3, o = rowStart + j * 4;
                px[o] = Byte(g * table[t]);
                px[o + 1] = Byte(g * table[t + 1]);
                px[o + 2] = Byte(g * table[t + 2]);
                px[o + 3] = 255;
            }
        }
        tex.Apply();
        return tex;
    }

    private static double Frac(double v) => v - Math.Floor(v);
}

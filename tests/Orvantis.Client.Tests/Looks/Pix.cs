/*
 * Gives the tests short ways to read a LooksCanvas: single pixels, rows as text and overall
 * checks. They index px directly, four bytes a pixel from the top row down, so colours come back
 * premultiplied and a column past W would read the next row.
 */
using Orvantis.Looks;

namespace Orvantis.Client.Tests.Looks;

/// <summary>Small readers of canvas pixels for the tests.</summary>
internal static class Pix
{
    public static readonly LooksCanvas.Rgba Clear = new(0, 0, 0, 0);
    public static readonly LooksCanvas.Rgba Black = new(0, 0, 0, 1);
    public static readonly LooksCanvas.Rgba HalfBlack = new(0, 0, 0, 0.5f);

    public static int A(this LooksCanvas c, int x, int y) => c.px[(y * c.W + x) * 4 + 3];

    public static (int r, int g, int b, int a) Px(this LooksCanvas c, int x, int y)
    {
        int o = (y * c.W + x) * 4;
        return (c.px[o], c.px[o + 1], c.px[o + 2], c.px[o + 3]);
    }

    /// <summary>One row as '1' for a fully opaque pixel, '0' for an empty one and '~' for anything between.</summary>
    public static string Row(this LooksCanvas c, int y)
    {
        var s = new char[c.W];
        for (int x = 0; x < c.W; x++)
        {
            int a = c.A(x, y);
            s[x] = a == 255 ? '1' : a == 0 ? '0' : '~';
        }
        return new string(s);
    }

    /// <summary>
    /// Joins the rows top first with no line break at the end, so a whole picture compares with one
    /// string literal.
    /// </summary>
    public static string Rows(this LooksCanvas c)
    {
        var rows = new string[c.H];
        for (int y = 0; y < c.H; y++) rows[y] = c.Row(y);
        return string.Join("\n", rows);
    }

    public static int MaxA(this LooksCanvas c)
    {
        int m = 0;
        for (int i = 3; i < c.px.Length; i += 4) m = Math.Max(m, c.px[i]);
        return m;
    }

    /// <summary>
    /// True when the coverage buffers hold only zeros and fresh is set.
    /// </summary>
    public static bool CovClear(this LooksCanvas c) => c.cov.All(v => v == 0) && c.run.All(v => v == 0) && c.fresh;
}

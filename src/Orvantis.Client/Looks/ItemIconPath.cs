/*
 * Turns SVG path text into calls on a Path and does arithmetic on hex colour texts. PathOf walks
 * the tokens while tracking the pen, the subpath start and the last control point, and hands each
 * A command to Arc, which appends one ellipse segment. Darken, Lighten and Shift read a text with
 * Rgb, scale the integers and write them back with Hex, so their results can be fed to each other
 * or to Col. A path command short of numbers, or an unreadable hex text, throws; segments appended
 * before the failure stay in the path.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Orvantis.Looks;

// Path data, the SVG elliptic arc, and the colour texts the painter derives its shades with.
public static partial class LooksItemIcon
{
    /// <summary>Appends SVG path data to the stand-alone path p; a command that lacks its numbers makes the markup unpaintable.</summary>
    public static void PathOf(Path p, string? d)
    {
        if (string.IsNullOrEmpty(d)) return;
        var toks = Tok.Matches(d);
        int i = 0, n = toks.Count;
        // Pen (cx, cy), subpath start (sx, sy) and last control point (lx, ly); the last is
        // meaningful only while prev names a curve of the matching family.
        float cx = 0, cy = 0, sx = 0, sy = 0, lx = 0, ly = 0;
        char cmd = '\0', prev = '\0';
        bool waiting = false; // a letter read whose numbers have not come yet

        float Next()
        {
            if (i >= n || IsLetter(toks[i].Value))
                throw new ItemIconMarkupException("команде пути не хватает чисел: " + cmd);
            return float.Parse(toks[i++].Value, NumberStyles.Float, CultureInfo.InvariantCulture);
        }

        while (i < n)
        {
            string t = toks[i].Value;
            if (IsLetter(t))
            {
                if (waiting) throw new ItemIconMarkupException("команде пути не хватает чисел: " + cmd);
                cmd = t[0];
                i++;
                if (cmd is 'Z' or 'z')
                {
                    p.ClosePath();
                    (cx, cy) = (sx, sy);
                    prev = cmd;
                    // Numbers straight after a close continue as absolute lines from the subpath
                    // start, even after a lower-case z.
                    if (i < n && !IsLetter(toks[i].Value)) cmd = 'L';
                }
                else waiting = true;
                continue;
            }
            if (cmd == '\0')
            {
                i++;
                continue;
            }
            // A number under a known command: cmd stays set between passes, so "L 1 2 3 4" draws
            // two lines.
            waiting = false;
            bool rel = char.IsLower(cmd);
            // Taken before the pen moves, so the control points and the end of one relative curve
            // are all measured from its start.
            float ox = rel ? cx : 0, oy = rel ? cy : 0;
            char was = cmd;
            switch (char.ToUpperInvariant(cmd))
            {
                case 'M':
                {
                    float x = Next() + ox, y = Next() + oy;
                    p.MoveTo(x, y);
                    (cx, cy, sx, sy) = (x, y, x, y);
                    // Further pairs after a move are lines: from the origin, "m 1 1 2 0" moves to
                    // (1, 1) and draws to (3, 1).
                    cmd = rel ? 'l' : 'L';
                    break;
                }
                case 'L':
                {
                    float x = Next() + ox, y = Next() + oy;
                    p.LineTo(x, y);
                    (cx, cy) = (x, y);
                    break;
                }
                case 'H':
                    cx = Next() + ox;
                    p.LineTo(cx, cy);
                    break;
                case 'V':
                    cy = Next() + oy;
                    p.LineTo(cx, cy);
                    break;
                case 'C':
                {
                    float x1 = Next() + ox, y1 = Next() + oy, x2 = Next() + ox, y2 = Next() + oy, x = Next() + ox, y = Next() + oy;
                    p.BezierCurveTo(x1, y1, x2, y2, x, y);
                    (lx, ly, cx, cy) = (x2, y2, x, y);
                    break;
                }
                case 'S':
                {
                    bool after = prev is 'C' or 'c' or 'S' or 's';
                    // The previous control point mirrored through the pen: pen (10, 0) and control
                    // (8, 3) give (12, -3). After any other command the pen itself serves.
                    float x1 = after ? 2 * cx - lx : cx, y1 = after ? 2 * cy - ly : cy;
                    float x2 = Next() + ox, y2 = Next() + oy, x = Next() + ox, y = Next() + oy;
                    p.BezierCurveTo(x1, y1, x2, y2, x, y);
                    (lx, ly, cx, cy) = (x2, y2, x, y);
                    break;
                }
                case 'Q':
                {
                    float x1 = Next() + ox, y1 = Next() + oy, x = Next() + ox, y = Next() + oy;
                    p.QuadraticCurveTo(x1, y1, x, y);
                    (lx, ly, cx, cy) = (x1, y1, x, y);
                    break;
                }
                case 'T':
                {
                    bool after = prev is 'Q' or 'q' or 'T' or 't';
                    float x1 = after ? 2 * cx - lx : cx, y1 = after ? 2 * cy - ly : cy;
                    float x = Next() + ox, y = Next() + oy;
                    p.QuadraticCurveTo(x1, y1, x, y);
                    (lx, ly, cx, cy) = (x1, y1, x, y);
                    break;
                }
                case 'A':
                {
                    // Radii, rotation and flags are never offset; only the end point is relative.
                    float rx = Next(), ry = Next(), rot = Next();
                    bool large = Next() != 0, sweep = Next() != 0;
                    float x = Next() + ox, y = Next() + oy;
                    Arc(p, cx, cy, rx, ry, rot, large, sweep, x, y);
                    (cx, cy) = (x, y);
                    break;
                }
                default:
                    i++; // a letter the tokens never give; passed over
                    break;
            }
            prev = was;
        }
        // Text ending in a bare letter leaves the loop without reaching Next, so it is caught
        // here.
        if (waiting) throw new ItemIconMarkupException("команде пути не хватает чисел: " + cmd);
    }

    private static bool IsLetter(string tok) => tok.Length == 1 && char.IsAsciiLetter(tok[0]);

    /// <summary>Appends an SVG elliptic arc from (x1, y1) to (x2, y2) as an arc about its centre.</summary>
    public static void Arc(Path p, float x1, float y1, float rx, float ry, float rotDeg, bool large, bool sweep, float x2, float y2)
    {
        // Coinciding ends must leave here, since the division for q below would be 0 / 0.
        if (Same(x1, x2) && Same(y1, y2)) return;
        if (MathF.Abs(rx) < 1e-6f || MathF.Abs(ry) < 1e-6f)
        {
            p.LineTo(x2, y2);
            return;
        }
        double Rx = Math.Abs(rx), Ry = Math.Abs(ry);
        double phi = rotDeg * DEG, cos = Math.Cos(phi), sin = Math.Sin(phi);
        double dx = (x1 - x2) / 2.0, dy = (y1 - y2) / 2.0;
        // Half the chord, turned into the ellipse's own axes with the chord's midpoint as origin.
        double xp = cos * dx + sin * dy, yp = cos * dy - sin * dx;
        double lambda = xp * xp / (Rx * Rx) + yp * yp / (Ry * Ry);
        // Radii too small to span the chord grow just enough: ends 10 apart with radii 3 give
        // lambda 25/9, k 5/3 and radii 5.
        if (lambda > 1)
        {
            double k = Math.Sqrt(lambda);
            Rx *= k;
            Ry *= k;
        }
        double rx2 = Rx * Rx, ry2 = Ry * Ry;
        double q = (rx2 * ry2 - rx2 * yp * yp - ry2 * xp * xp) / (rx2 * yp * yp + ry2 * xp * xp);
        // After that growth q is zero in theory; rounding can push it below, and the root would be
        // NaN.
        double s = Math.Sqrt(Math.Max(q, 0));
        // Two centres fit the same ends and radii; the flags choose the side of the chord.
        if (large == sweep) s = -s;
        double cxp = s * Rx * yp / Ry, cyp = -s * Ry * xp / Rx;
        double ux = (xp - cxp) / Rx, uy = (yp - cyp) / Ry, vx = (-xp - cxp) / Rx, vy = (-yp - cyp) / Ry;
        double t1 = Math.Atan2(uy, ux);
        // Signed angle from start to end, within a half turn either way; the next step adds or
        // removes a full turn to match sweep, so -π/2 becomes 3π/2.
        double dt = Math.Atan2(ux * vy - uy * vx, ux * vx + uy * vy);
        if (!sweep && dt > 0) dt -= 2 * Math.PI;
        else if (sweep && dt < 0) dt += 2 * Math.PI;
        double ccx = (x1 + x2) / 2.0 + cos * cxp - sin * cyp, ccy = (y1 + y2) / 2.0 + sin * cxp + cos * cyp;
        p.Ellipse((float)ccx, (float)ccy, (float)Rx, (float)Ry, (float)phi, (float)t1, (float)(t1 + dt), dt < 0);
    }

    /// <summary>
    /// The tolerance grows with the coordinates: near 1000 a gap of 0.001 or less counts as equal.
    /// </summary>
    private static bool Same(float a, float b) => MathF.Abs(a - b) <= 1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b));

    // ---- colours

    /// <summary>The colour of a text with alpha a: "#rgb", "#rrggbb" (the hash may be missing), "white" or "black".</summary>
    public static LooksCanvas.Rgba Col(string c, float a)
    {
        var (r, g, b) = Rgb(c == "white" ? "#ffffff" : c == "black" ? "#000000" : c);
        return new LooksCanvas.Rgba(r, g, b, a);
    }

    /// <summary>The three 0..255 components of a hex colour text; anything else makes the markup unpaintable.</summary>
    public static (int r, int g, int b) Rgb(string c)
    {
        // Null becomes empty text, which fails the length test below and throws.
        string h = (c ?? "").TrimStart('#');
        if (h.Length == 3) h = new string([h[0], h[0], h[1], h[1], h[2], h[2]]);
        // Only the first six digits are read; whatever follows them is ignored.
        if (h.Length < 6
            || !int.TryParse(h.AsSpan(0, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int r)
            || !int.TryParse(h.AsSpan(2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int g)
            || !int.TryParse(h.AsSpan(4, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int b))
            throw new ItemIconMarkupException("цвет не читается: " + c);
        return (r, g, b);
    }

    public static string Hex((int r, int g, int b) v) =>
        "#" + Two(v.r) + Two(v.g) + Two(v.b);

    private static string Two(int v) => Math.Clamp(v, 0, 255).ToString("x2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Halves go up, unlike the default Math.Round: 2.5 gives 3 and -2.5 gives -2.
    /// </summary>
    public static int Round(double v) => (int)Math.Floor(v + 0.5);

    /// <summary>Towards black: k keeps that share of each component.</summary>
    public static string Darken(string c, double k)
    {
        // "#ff8000" with k 0.5 gives 128, 64, 0, so "#804000".
        var (r, g, b) = Rgb(c);
        return Hex((Round(k * r), Round(k * g), Round(k * b)));
    }

    /// <summary>Towards white by the fraction k.</summary>
    public static string Lighten(string c, double k)
    {
        var (r, g, b) = Rgb(c);
        return Hex((Round(r + k * (255 - r)), Round(g + k * (255 - g)), Round(b + k * (255 - b))));
    }

    /// <summary>Each component times 1 + k, clamped.</summary>
    public static string Shift(string c, double k)
    {
        // "#c86432" with k 0.5 gives 300, 150, 75, clamped to "#ff964b"; a zero component stays
        // zero whatever k is.
        var (r, g, b) = Rgb(c);
        return Hex((Math.Clamp(Round((1 + k) * r), 0, 255), Math.Clamp(Round((1 + k) * g), 0, 255), Math.Clamp(Round((1 + k) * b), 0, 255)));
    }
}

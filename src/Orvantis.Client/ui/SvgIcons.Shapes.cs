/*
 * Turns path data, circles and rounded rectangles into the straight segments that Get collects in
 * one list and Draw then paints. The path reader walks its tokens with one index, while the pen
 * position, the subpath's start and the last control point carry over between commands. Curves and
 * arcs go through LineTo, which adds a segment and moves the pen, so each piece starts where the
 * last ended.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Orvantis.Client;

public static partial class SvgIcons
{
    /// <summary>Adds the segments of SVG path data (M L H V C S Q T A Z, absolute and relative).</summary>
    public static void PathLines(string? d, List<Segment> lines)
    {
        // Separators match nothing and drop out, and a minus or a second point starts a new
        // number: "1.5.5-2" gives 1.5, .5 and -2.
        MatchCollection found = tokenRx.Matches(d ?? "");
        var tokens = new string[found.Count];
        for (int k = 0; k < tokens.Length; k++) tokens[k] = found[k].Value;

        int i = 0;
        Vector2 cur = Vector2.Zero, start = Vector2.Zero, lastControl = Vector2.Zero;
        char command = 'M', previous = ' ';

        // A command short of numbers reads zeros and leaves the next command letter in place.
        float Next()
        {
            if (i >= tokens.Length || IsCommand(tokens[i])) return 0f;
            return float.Parse(tokens[i++], NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        Vector2 NextPoint(Vector2 origin)
        {
            float x = Next();
            return origin + new Vector2(x, Next());
        }
        void LineTo(Vector2 p)
        {
            lines.Add(new Segment(cur, p));
            cur = p;
        }
        void Cubic(Vector2 c1, Vector2 c2, Vector2 end)
        {
            // LineTo moves cur at each step, so the curve's start is kept apart.
            Vector2 p0 = cur;
            for (int k = 1; k <= CURVE_STEPS; k++)
            {
                float t = (float)k / CURVE_STEPS, u = 1f - t;
                LineTo(u * u * u * p0 + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * end);
            }
        }
        void Quadratic(Vector2 q, Vector2 end)
        {
            // The cubic of the same shape has its controls two thirds of the way from each end to
            // q: from 0,0 to 6,0 with q at 3,3 they are 2,2 and 4,2. T mirrors q itself, so q is
            // what is remembered.
            Cubic(cur + (q - cur) * (2f / 3f), end + (q - end) * (2f / 3f), end);
            lastControl = q;
        }

        while (i < tokens.Length)
        {
            // A number here repeats the last command, so "L1 1 2 2" draws two lines. Each pass
            // must use up a token or the loop would not end.
            if (IsCommand(tokens[i])) command = tokens[i++][0];
            bool relative = char.IsLower(command);
            Vector2 origin = relative ? cur : Vector2.Zero;

            switch (char.ToUpperInvariant(command))
            {
                case 'M':
                    cur = start = NextPoint(origin);
                    // Further pairs after a move are lines: "M1 1 4 1" draws 1,1 to 4,1.
                    command = relative ? 'l' : 'L';
                    break;
                case 'L':
                    LineTo(NextPoint(origin));
                    break;
                case 'H':
                    LineTo(new Vector2((relative ? cur.X : 0f) + Next(), cur.Y));
                    break;
                case 'V':
                    LineTo(new Vector2(cur.X, (relative ? cur.Y : 0f) + Next()));
                    break;
                case 'C':
                {
                    Vector2 c1 = NextPoint(origin), c2 = NextPoint(origin), end = NextPoint(origin);
                    Cubic(c1, c2, end);
                    lastControl = c2;
                    break;
                }
                case 'S':
                {
                    // Mirrors the last control through the pen to keep the join smooth: pen 4,0
                    // and control 3,2 give 5,-2. After a command that is no cubic, the pen itself
                    // serves.
                    Vector2 c1 = previous is 'C' or 'c' or 'S' or 's' ? 2f * cur - lastControl : cur;
                    Vector2 c2 = NextPoint(origin), end = NextPoint(origin);
                    Cubic(c1, c2, end);
                    lastControl = c2;
                    break;
                }
                case 'Q':
                {
                    Vector2 q = NextPoint(origin);
                    Quadratic(q, NextPoint(origin));
                    break;
                }
                case 'T':
                {
                    Vector2 q = previous is 'Q' or 'q' or 'T' or 't' ? 2f * cur - lastControl : cur;
                    Quadratic(q, NextPoint(origin));
                    break;
                }
                case 'A':
                {
                    float rx = Next(), ry = Next(), rotation = Next();
                    bool large = Next() != 0f, sweep = Next() != 0f;
                    Arc(cur, NextPoint(origin), rx, ry, rotation, large, sweep, LineTo);
                    break;
                }
                case 'Z':
                    // Closing an already closed subpath adds nothing: a lone "Z" must not leave a dot.
                    if (cur != start) LineTo(start);
                    // Z reads no numbers, so a stray one after it is skipped here; otherwise Z
                    // would repeat on it forever.
                    if (i < tokens.Length && !IsCommand(tokens[i])) i++;
                    break;
                default:
                    i++;
                    break;
            }
            previous = command;
        }
    }

    // Numbers start with a digit, a minus or a point; every other token is a command letter.
    private static bool IsCommand(string token) => char.IsAsciiLetter(token[0]);

    /// <summary>
    /// Flattens an elliptical arc from p0 to p1 (the endpoint form of SVG) into
    /// <see cref="CURVE_STEPS"/> pieces, calling line for each new point; the last is p1 itself.
    /// </summary>
    public static void Arc(Vector2 p0, Vector2 p1, float rx, float ry, float rotDeg, bool large, bool sweep, Action<Vector2> line)
    {
        // An arc back to its own start is no arc at all; its centre can't be found (0 / 0).
        if (p0 == p1) return;
        if (rx == 0f || ry == 0f)
        {
            line(p1);
            return;
        }
        double phi = rotDeg * Math.PI / 180.0, cos = Math.Cos(phi), sin = Math.Sin(phi);
        double hx = (p0.X - p1.X) / 2.0, hy = (p0.Y - p1.Y) / 2.0;
        double x1 = cos * hx + sin * hy, y1 = -sin * hx + cos * hy;

        double a = Math.Abs((double)rx), b = Math.Abs((double)ry);
        // Above 1 the radii are too short to span the two points, and both grow by the root,
        // keeping their ratio. From 0,0 to 10,0 with radii 2, lambda is 6.25 and the radii become
        // 5, a half circle.
        double lambda = x1 * x1 / (a * a) + y1 * y1 / (b * b);
        if (lambda > 1.0)
        {
            a *= Math.Sqrt(lambda);
            b *= Math.Sqrt(lambda);
        }

        double num = a * a * b * b - a * a * y1 * y1 - b * b * x1 * x1;
        double den = a * a * y1 * y1 + b * b * x1 * x1;
        // Rounding can bring num just below zero when the radii barely reach, and the root would
        // then be NaN.
        double s = Math.Sqrt(Math.Max(0.0, num / den));
        // Two ellipses pass through both points; the sign picks the centre that suits the flags.
        if (large == sweep) s = -s;
        double cxp = s * a * y1 / b, cyp = -s * b * x1 / a;
        double cx = cos * cxp - sin * cyp + (p0.X + p1.X) / 2.0;
        double cy = sin * cxp + cos * cyp + (p0.Y + p1.Y) / 2.0;

        double ux = (x1 - cxp) / a, uy = (y1 - cyp) / b;
        double vx = (-x1 - cxp) / a, vy = (-y1 - cyp) / b;
        double theta1 = Angle(1, 0, ux, uy);
        double delta = Angle(ux, uy, vx, vy);
        // Angle gives at most half a turn either way, so a full turn is added or taken where the
        // sign disagrees with sweep: -90° becomes 270°.
        if (!sweep && delta > 0) delta -= 2 * Math.PI;
        else if (sweep && delta < 0) delta += 2 * Math.PI;

        for (int k = 1; k < CURVE_STEPS; k++)
        {
            double t = theta1 + delta * k / CURVE_STEPS;
            double ex = a * Math.Cos(t), ey = b * Math.Sin(t);
            line(new Vector2((float)(cx + cos * ex - sin * ey), (float)(cy + sin * ex + cos * ey)));
        }
        // The exact end, not a computed one, lets Z compare cur with start without rounding error.
        line(p1);
    }

    /// <summary>
    /// The signed angle from a to b, from their cross and dot products; neither needs unit length.
    /// </summary>
    private static double Angle(double ax, double ay, double bx, double by) =>
        Math.Atan2(ax * by - ay * bx, ax * bx + ay * by);

    /// <summary>Adds a circle as 48 equal chords.</summary>
    public static void CircleLines(float cx, float cy, float r, List<Segment> lines)
    {
        // Each chord spans 7.5° and strays from the circle by about 0.002 of the radius.
        const int n = 48;
        Vector2 At(int k) => new(cx + r * MathF.Cos(2f * MathF.PI * k / n), cy + r * MathF.Sin(2f * MathF.PI * k / n));
        for (int k = 0; k < n; k++) lines.Add(new Segment(At(k), At(k + 1)));
    }

    /// <summary>Adds a rectangle whose corners are quarter circles of radius rx (at most half a side).</summary>
    public static void RectLines(float x, float y, float w, float h, float rx, List<Segment> lines)
    {
        float r = MathF.Min(rx, MathF.Min(w / 2f, h / 2f));
        // Four corners of nine points each, 11.25° apart.
        Span<Vector2> points = stackalloc Vector2[36];
        (float cx, float cy, float from)[] corners =
        [
            (x + w - r, y + r, 270f), (x + w - r, y + h - r, 0f), (x + r, y + h - r, 90f), (x + r, y + r, 180f),
        ];
        int n = 0;
        foreach (var (cx, cy, from) in corners)
            for (int j = 0; j <= 8; j++)
            {
                float a = (from + 11.25f * j) * MathF.PI / 180f;
                points[n++] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            }
        // Joining one corner's last point to the next one's first draws the straight side; the
        // modulo closes the outline along the top.
        for (int k = 0; k < n; k++) lines.Add(new Segment(points[k], points[(k + 1) % n]));
    }
}

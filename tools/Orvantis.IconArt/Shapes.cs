/*
 * Builds shapes as functions from a point to its distance from the shape's edge, in grid units.
 * ArtCanvas.Paint calls such a function for each pixel and turns the distance into coverage, so
 * the values near the edge decide how soft it looks. Stars are corner lists handed to Polygon,
 * ellipses go through Outline, and Union, Minus and Grow wrap other shapes without changing them.
 */
namespace Orvantis.IconArt;

/// <summary>Signed distance shapes on the design grid (negative inside).</summary>
public static class Shapes
{
    public static Func<float, float, float> Disc(float cx, float cy, float r) => (x, y) => Dist(x, y, cx, cy) - r;

    /// <summary>
    /// The radius runs along the middle of the stroke: r 20 with width 5 covers radii 17.5 to 22.5.
    /// </summary>
    public static Func<float, float, float> Ring(float cx, float cy, float r, float width) =>
        (x, y) => MathF.Abs(Dist(x, y, cx, cy) - r) - width / 2f;

    /// <summary>
    /// The ends are round and reach half the width beyond both end points.
    /// </summary>
    public static Func<float, float, float> Segment(float x1, float y1, float x2, float y2, float width) =>
        (x, y) => ToSegment(x, y, x1, y1, x2, y2) - width / 2f;

    /// <summary>A filled polygon through x0, y0, x1, y1, …</summary>
    public static Func<float, float, float> Polygon(params float[] p) => (x, y) =>
    {
        int n = p.Length / 2;
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = p[2 * i], yi = p[2 * i + 1], xj = p[2 * j], yj = p[2 * j + 1];
            // The distance is to the nearest edge; j trails i by one, starting at the last corner,
            // which closes the outline.
            d = MathF.Min(d, ToSegment(x, y, xj, yj, xi, yi));
            // Counts the edges crossed by a ray going right from the point; an odd count means
            // inside. The uneven comparison counts a corner shared by two edges once and rules out
            // level edges, so yj - yi is never zero in the division.
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>The outline of a polygon, stroked.</summary>
    public static Func<float, float, float> Outline(float width, params float[] p)
    {
        var fill = Polygon(p);
        return (x, y) => MathF.Abs(fill(x, y)) - width / 2f;
    }

    /// <summary>An ellipse outline (rotated by deg), stroked; a close enough distance for thin strokes.</summary>
    public static Func<float, float, float> EllipseRing(float cx, float cy, float rx, float ry, float deg, float width)
    {
        const int n = 72;
        var pts = new float[n * 2];
        float a = deg * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        for (int k = 0; k < n; k++)
        {
            float t = 2f * MathF.PI * k / n, ex = rx * MathF.Cos(t), ey = ry * MathF.Sin(t);
            // With y pointing down, a positive angle turns clockwise on screen; -18 lifts the
            // right-hand end.
            pts[2 * k] = cx + c * ex - s * ey;
            pts[2 * k + 1] = cy + s * ex + c * ey;
        }
        return Outline(width, pts);
    }

    /// <summary>A star of n points between radii inner and outer, first point straight up.</summary>
    public static Func<float, float, float> Star(float cx, float cy, int n, float outer, float inner)
    {
        var pts = new float[n * 4];
        for (int k = 0; k < 2 * n; k++)
        {
            // Even corners take the outer radius and odd ones the inner. For n = 4 that makes
            // eight corners 45 degrees apart, the first at -90 degrees, which is up.
            float r = k % 2 == 0 ? outer : inner, a = -MathF.PI / 2f + MathF.PI * k / n;
            pts[2 * k] = cx + r * MathF.Cos(a);
            pts[2 * k + 1] = cy + r * MathF.Sin(a);
        }
        return Polygon(pts);
    }

    public static Func<float, float, float> Union(params Func<float, float, float>[] shapes) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(x, y));
        return d;
    };

    /// <summary>
    /// Inside only where the point is inside a and outside b, as negating b swaps its inside and
    /// outside.
    /// </summary>
    public static Func<float, float, float> Minus(Func<float, float, float> a, Func<float, float, float> b) =>
        (x, y) => MathF.Max(a(x, y), -b(x, y));

    /// <summary>The shape grown (positive) or shrunk (negative) by an amount.</summary>
    public static Func<float, float, float> Grow(Func<float, float, float> a, float by) => (x, y) => a(x, y) - by;

    private static float ToSegment(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay, len2 = dx * dx + dy * dy;
        // Clamping keeps the nearest point between the two ends; a segment of no length counts as
        // the point a.
        float t = len2 > 0f ? Math.Clamp(((px - ax) * dx + (py - ay) * dy) / len2, 0f, 1f) : 0f;
        return Dist(px, py, ax + t * dx, ay + t * dy);
    }

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
}

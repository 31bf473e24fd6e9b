/*
 * Derives edges, centre and overlaps from a stored corner and size, returning new values. Right
 * and bottom edges count as outside, so rectangles laid edge to edge neither overlap nor share a
 * point.
 */
using System.Numerics;

namespace Orvantis.Engine.Media;

/// <summary>An axis-aligned rectangle: position of its top-left corner (screen convention) and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public static Rect FromMinMax(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);

    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public bool Overlaps(Rect o) => o.XMax > X && o.X < XMax && o.YMax > Y && o.Y < YMax;

    /// <summary>
    /// Without a common area the size is zero, not negative: (0, 0, 2, 2) with (5, 0, 2, 2) gives
    /// (5, 0, 0, 0).
    /// </summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0, 0) : FromMinMax(x0, y0, x1, y1);
    }

    public Rect Inset(float d) => new(X + d, Y + d, Width - 2 * d, Height - 2 * d);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})";
}

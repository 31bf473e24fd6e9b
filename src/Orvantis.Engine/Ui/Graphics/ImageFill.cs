using System.Numerics;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Ui;

public enum FillMethod { None, Vertical, Radial360 }

public enum FillOrigin { Bottom, Right, Top, Left }

/// <summary>The geometry of a part-filled image: a cut quad for a vertical fill, a fan for a radial one.</summary>
internal static class ImageFill
{
    public static void Draw(Draw2D draw, Texture? tex, Rect r, Color color, FillMethod method, FillOrigin origin, bool clockwise, float amount)
    {
        if (method == FillMethod.Vertical)
        {
            // v counts up from the picture's bottom row, so the bottom part is v 0..amount.
            float h = r.Height * amount;
            if (origin == FillOrigin.Top) draw.Texture(tex, new Rect(r.X, r.Y, r.Width, h), new Rect(0, 1 - amount, 1, amount), color);
            else draw.Texture(tex, new Rect(r.X, r.YMax - h, r.Width, h), new Rect(0, 0, 1, amount), color);
            return;
        }
        Radial(draw, tex, r, color, origin, clockwise, amount);
    }

    /// <summary>
    /// A fan from the centre over the part of the rectangle swept from the origin edge's middle.
    /// Angles are taken in the rectangle's own unit square, so a quarter is always one quadrant.
    /// </summary>
    private static void Radial(Draw2D draw, Texture? tex, Rect r, Color color, FillOrigin origin, bool clockwise, float amount)
    {
        // Measured in eighths of a turn counter-clockwise from the right edge's middle (y up):
        // edge middles sit at even eighths, corners at odd ones.
        int start = origin switch { FillOrigin.Right => 0, FillOrigin.Top => 2, FillOrigin.Left => 4, _ => 6 };
        int dir = clockwise ? -1 : 1;
        float sweep = amount * 8;
        Span<Vector2> edge = stackalloc Vector2[6];
        int n = 0;
        edge[n++] = Eighth(start);
        for (int k = 1; k < sweep - 1e-4f; k += 2) edge[n++] = Eighth(start + dir * k);
        edge[n++] = OnSquare((start + dir * sweep) * MathF.PI / 4);

        Span<Vertex2D> v = stackalloc Vertex2D[(n - 1) * 3];
        var centre = Vertex(r, Vector2.Zero, color);
        for (int i = 0; i + 1 < n; i++)
        {
            v[i * 3] = centre;
            v[i * 3 + 1] = Vertex(r, edge[i], color);
            v[i * 3 + 2] = Vertex(r, edge[i + 1], color);
        }
        draw.Mesh(tex, v);
    }

    private static readonly Vector2[] Eighths = [new(1, 0), new(1, 1), new(0, 1), new(-1, 1), new(-1, 0), new(-1, -1), new(0, -1), new(1, -1)];

    /// <summary>The point of the square −1..1 at a whole eighth of a turn: an edge's middle or a corner.</summary>
    private static Vector2 Eighth(int e) => Eighths[((e % 8) + 8) % 8];

    /// <summary>Where a ray from the centre at an angle leaves the square −1..1.</summary>
    private static Vector2 OnSquare(float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float m = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(Snap(c / m), Snap(s / m));
    }

    private static float Snap(float x) => MathF.Abs(x) < 1e-5f ? 0 : MathF.Abs(MathF.Abs(x) - 1) < 1e-5f ? MathF.Sign(x) : x;

    private static Vertex2D Vertex(Rect r, Vector2 unit, Color color)
    {
        float u = (unit.X + 1) / 2, w = (unit.Y + 1) / 2;
        return new Vertex2D(new Vector2(r.X + u * r.Width, r.YMax - w * r.Height), new Vector2(u, w), color);
    }
}

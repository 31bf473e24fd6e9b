using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Gui;

/// <summary>The default skin's small pictures, drawn in code: rounded panels and check boxes.</summary>
internal static class GuiTextures
{
    private const int Size = 16;

    /// <summary>A rounded panel with a one-pixel border, for nine-slice drawing with a border of 4 to 6.</summary>
    public static Texture Panel(string name, Color fill, Color border, float radius = 3)
    {
        var t = new Texture(Size, Size, name);
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float d = RoundedBox(new Vector2(x + 0.5f, y + 0.5f), radius);
            Put(t, x, y, Shade(d, fill, border));
        }
        t.Apply();
        return t;
    }

    /// <summary>A check box, ticked when <paramref name="on"/>; brighter when hovered.</summary>
    public static Texture CheckBox(string name, bool on, bool hover)
    {
        var fill = on ? new Color(0.1f, 0.2f, 0.3f, 0.98f) : new Color(0.02f, 0.04f, 0.07f, 0.96f);
        var border = hover ? new Color(0.55f, 0.72f, 0.95f) : new Color(0.32f, 0.42f, 0.56f);
        var tick = new Color(0.62f, 0.95f, 1f);
        var t = new Texture(Size, Size, name);
        Span<Vector2> path = [new(3.8f, 8.4f), new(6.9f, 11.6f), new(12.4f, 4.6f)];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var c = Shade(RoundedBox(p, 3), fill, border);
            if (on)
            {
                float d = MathF.Min(Segment(p, path[0], path[1]), Segment(p, path[1], path[2]));
                float cover = Math.Clamp(1.9f - d, 0, 1);
                c = Color.Lerp(c, tick with { A = MathF.Max(c.A, 1) }, cover);
            }
            // Rows are measured from the top here; textures keep the bottom row first.
            Put(t, x, Size - 1 - y, c);
        }
        t.Apply();
        return t;
    }

    private static Color Shade(float d, Color fill, Color border)
    {
        float cover = Math.Clamp(0.5f - d, 0, 1);
        float edge = Math.Clamp(d + 1.5f, 0, 1);
        var c = Color.Lerp(fill, border, edge);
        return c with { A = c.A * cover };
    }

    /// <summary>Signed distance from the edge of the whole picture's rounded square (negative inside).</summary>
    private static float RoundedBox(Vector2 p, float r)
    {
        var half = new Vector2(Size / 2f);
        var q = Vector2.Abs(p - half) - (half - new Vector2(r));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static void Put(Texture t, int x, int y, Color c)
    {
        int i = (y * t.Width + x) * 4;
        t.Pixels[i] = c.R8;
        t.Pixels[i + 1] = c.G8;
        t.Pixels[i + 2] = c.B8;
        t.Pixels[i + 3] = c.A8;
    }
}

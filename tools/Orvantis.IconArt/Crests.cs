using Orvantis.Engine.Media;
using static Orvantis.IconArt.Shapes;

namespace Orvantis.IconArt;

/// <summary>The school crests: one shield in the school's ship tint with the school's sign on it.</summary>
public static class Crests
{
    public sealed record School(string Name, Color Tint, Action<ArtCanvas, Color> Sign);

    /// <summary>The schools a pilot can join, with the tints their ships fly in.</summary>
    public static readonly IReadOnlyList<School> All =
    [
        new("Террианская", new Color(0.74f, 0.85f, 1f), Planet),
        new("Кордонская", new Color(0.79f, 0.95f, 0.79f), Bastion),
        new("Разломская", new Color(1f, 0.85f, 0.69f), Rift),
        new("Бездненская", new Color(0.9f, 0.79f, 1f), Crescent),
    ];

    private static readonly float[] Shield =
        [10, 7, 54, 7, 54, 27, 51, 39, 44, 49, 32, 57, 20, 49, 13, 39, 10, 27];

    public static void Draw(ArtCanvas c, School school)
    {
        Color rim = school.Tint, t = Deep(rim);
        var shield = Polygon(Shield);
        c.Paint(Grow(shield, 1.2f), new Color(0.02f, 0.03f, 0.06f, 0.85f));
        c.Paint(shield, (_, y) => Color.Lerp(Shade(t, 0.4f), Shade(t, 0.12f), Math.Clamp((y - 7f) / 50f, 0f, 1f)));
        c.Paint(Outline(0.8f, Inset(4.5f)), rim.WithAlpha(0.45f));
        c.Paint(Outline(2.6f, Shield), rim);
        school.Sign(c, t);
    }

    // The shield drawn smaller about its middle, for the inner rule.
    private static float[] Inset(float by)
    {
        var p = (float[])Shield.Clone();
        for (int k = 0; k < p.Length; k += 2)
        {
            float dx = p[k] - 32f, dy = p[k + 1] - 30f, len = MathF.Sqrt(dx * dx + dy * dy);
            p[k] -= dx / len * by;
            p[k + 1] -= dy / len * by;
        }
        return p;
    }

    // The ship tints are pale; the crest wants the same hue with more colour in it.
    private static Color Deep(Color c) =>
        new(1f - MathF.Min(1f, (1f - c.R) * 2.2f), 1f - MathF.Min(1f, (1f - c.G) * 2.2f), 1f - MathF.Min(1f, (1f - c.B) * 2.2f));

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, 1f);

    private static Color Bright(Color c) => Color.Lerp(c, Color.White, 0.35f);

    // Shipyards and trade lanes: a planet in its ring.
    private static void Planet(ArtCanvas c, Color t)
    {
        c.Paint(Disc(32, 29, 9.5f), (x, y) => Color.Lerp(Bright(t), Shade(t, 0.55f), Math.Clamp((x - 24f + y - 21f) / 26f, 0f, 1f)));
        var ring = EllipseRing(32, 29, 18, 5.5f, -18, 2.2f);
        // The ring's far half passes behind the planet.
        c.Paint(Minus(ring, Minus(Disc(32, 29, 10.6f), Polygon(8, 35.8f, 56, 20.2f, 56, 60, 8, 60))), Bright(t));
        c.Paint(Star(32, 47, 4, 3.4f, 1.1f), Bright(t));
    }

    // Border guards and miners: a bastion with its gate.
    private static void Bastion(ArtCanvas c, Color t)
    {
        var wall = Polygon(19, 44, 19, 22, 24, 22, 24, 26, 29.5f, 26, 29.5f, 22, 34.5f, 22, 34.5f, 26, 40, 26, 40, 22, 45, 22, 45, 44);
        var gate = Union(Disc(32, 37, 4.2f), Polygon(27.8f, 37, 36.2f, 37, 36.2f, 45, 27.8f, 45));
        c.Paint(Minus(wall, gate), (_, y) => Color.Lerp(Bright(t), Shade(t, 0.7f), Math.Clamp((y - 22f) / 22f, 0f, 1f)));
        c.Paint(Segment(16, 48, 48, 48, 2.2f), Bright(t));
        c.Paint(Segment(32, 13, 32, 18, 1.6f), Bright(t));
        c.Paint(Polygon(32, 12, 38, 14, 32, 16), Bright(t));
    }

    // Explorers of the rifts: a rift split through a star field.
    private static void Rift(ArtCanvas c, Color t)
    {
        c.Paint(Polygon(37, 12, 23, 33, 30.5f, 33, 25, 50, 42, 27, 34, 27, 40, 12), (x, _) =>
            Color.Lerp(Bright(t), t, Math.Clamp((x - 23f) / 19f, 0f, 1f)));
        c.Paint(Star(19, 20, 4, 4, 1.2f), Bright(t));
        c.Paint(Star(45, 40, 4, 3.2f, 1f), Bright(t));
        c.Paint(Disc(45, 18, 1.3f), t);
        c.Paint(Disc(18, 40, 1.1f), t);
    }

    // Quiet hunters of the deep: a crescent with the star it stalks.
    private static void Crescent(ArtCanvas c, Color t)
    {
        c.Paint(Minus(Disc(30, 31, 14), Disc(36, 26, 11.5f)), (x, y) =>
            Color.Lerp(Bright(t), Shade(t, 0.75f), Math.Clamp((y - 17f) / 28f, 0f, 1f)));
        c.Paint(Star(39, 28, 4, 5, 1.4f), Bright(t));
        c.Paint(Disc(45, 40, 1.2f), t);
    }
}

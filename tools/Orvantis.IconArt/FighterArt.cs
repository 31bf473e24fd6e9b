using Orvantis.Engine.Media;
using static Orvantis.IconArt.Shapes;

namespace Orvantis.IconArt;

/// <summary>The fighter pictures: the HUD tile and the icon of an ability that has none of its own.</summary>
public static class FighterArt
{
    private static readonly Color Ink = new(0.82f, 0.88f, 0.95f);
    private static readonly Color Glow = new(0.37f, 0.82f, 1f);

    // A small delta fighter pointing up, centred at (x, y), k times the size of the lead.
    private static Func<float, float, float> Dart(float x, float y, float k) =>
        Polygon(x, y - 10 * k, x + 7 * k, y + 8 * k, x, y + 4 * k, x - 7 * k, y + 8 * k);

    /// <summary>Three fighters in a wedge.</summary>
    public static void Tile(ArtCanvas c)
    {
        foreach (var (x, y, k) in new[] { (32f, 22f, 1.15f), (16f, 42f, 0.9f), (48f, 42f, 0.9f) })
        {
            c.Paint(Segment(x, y + 5 * k, x, y + 14 * k, 2.4f * k), Glow.WithAlpha(0.55f));
            c.Paint(Dart(x, y, k), (_, py) => Color.Lerp(Color.White, Ink, Math.Clamp((py - y + 10 * k) / (18 * k), 0f, 1f)));
        }
    }

    /// <summary>A four-pointed spark in a ring: some ability.</summary>
    public static void OtherAbility(ArtCanvas c)
    {
        c.Paint(Ring(32, 32, 22, 4), Ink);
        c.Paint(Star(32, 32, 4, 14, 4), Color.White);
        c.Paint(Disc(32, 32, 3), Glow);
    }
}

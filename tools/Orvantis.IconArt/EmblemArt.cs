using Orvantis.Engine.Media;
using static Orvantis.IconArt.Shapes;

namespace Orvantis.IconArt;

/// <summary>The book's emblems: hull classes drawn as small silhouettes seen from above, nose up.</summary>
public static class EmblemArt
{
    private static readonly Color Hull = new(0.78f, 0.86f, 0.96f);
    private static readonly Color Shadow = new(0.36f, 0.45f, 0.58f);
    private static readonly Color Engine = new(0.37f, 0.82f, 1f);

    /// <summary>The emblems by the names the book's markup gives them.</summary>
    public static readonly IReadOnlyList<(string Name, Action<ArtCanvas> Draw)> All =
    [
        ("frigate", Frigate),
        ("hauler", Hauler),
        ("station", Station),
    ];

    // A lit hull: bright on the left, darker towards the right, as if the star stood to the west.
    private static Color Lit(float x) => Color.Lerp(Color.White, Shadow, Math.Clamp((x - 16f) / 32f, 0f, 1f));

    /// <summary>A narrow arrow of a hull with swept wings and two engines.</summary>
    public static void Frigate(ArtCanvas c)
    {
        c.Paint(Segment(26, 50, 26, 58, 3.2f), Engine.WithAlpha(0.6f));
        c.Paint(Segment(38, 50, 38, 58, 3.2f), Engine.WithAlpha(0.6f));
        c.Paint(Polygon(32, 6, 37, 22, 52, 44, 52, 50, 38, 46, 36, 52, 28, 52, 26, 46, 12, 50, 12, 44, 27, 22), (x, _) => Lit(x));
        c.Paint(Polygon(32, 14, 34.5f, 24, 29.5f, 24), Engine);
    }

    /// <summary>A broad box of a freighter: the cabin ahead, three cargo pods behind it.</summary>
    public static void Hauler(ArtCanvas c)
    {
        c.Paint(Segment(32, 54, 32, 60, 5f), Engine.WithAlpha(0.6f));
        c.Paint(Polygon(26, 8, 38, 8, 41, 16, 23, 16), (x, _) => Lit(x));
        c.Paint(Polygon(29.5f, 10, 34.5f, 10, 36, 14, 28, 14), Engine);
        foreach (float y in new[] { 18f, 30f, 42f })
            c.Paint(Polygon(18, y, 46, y, 46, y + 10, 18, y + 10), (x, _) => Lit(x));
        c.Paint(Segment(32, 16, 32, 54, 2.2f), Shadow);
    }

    /// <summary>A ring station about its hub, with four spokes.</summary>
    public static void Station(ArtCanvas c)
    {
        c.Paint(Ring(32, 32, 20, 5f), (x, _) => Lit(x));
        c.Paint(Segment(32, 12, 32, 52, 2.4f), Shadow);
        c.Paint(Segment(12, 32, 52, 32, 2.4f), Shadow);
        c.Paint(Disc(32, 32, 7), (x, _) => Lit(x));
        c.Paint(Disc(32, 32, 2.6f), Engine);
    }
}

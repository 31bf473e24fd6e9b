/*
 * Draws ships, a station and a gate as PNGs by asking, for each pixel, which simple shape it lies
 * in. The painters map pixels to coordinates from -1 to 1 with y pointing down, so a ship's nose
 * has negative y, and shade metal as if lit from the upper left. Ship looks up its hull parts and
 * engine points in Shapes, while Station and Gate compute theirs from the distance and angle to
 * the centre. The seed changes only the surface noise, not the outlines.
 */
namespace Orvantis.StandIn.StaticArt;

/// <summary>Top-down ships (nose up), the drone, the station and the gate, drawn from simple shapes.</summary>
public static class ShipPictures
{
    private abstract record Part { public abstract bool In(float x, float y); }
    private sealed record Ell(float Cx, float Cy, float Rx, float Ry) : Part
    {
        public override bool In(float x, float y) => Sq((x - Cx) / Rx) + Sq((y - Cy) / Ry) <= 1;
    }
    private sealed record Tri(float Ax, float Ay, float Bx, float By, float Cx, float Cy) : Part
    {
        public override bool In(float x, float y)
        {
            // Each value tells on which side of one edge the point lies. Mixed signs mean outside,
            // so the corners may be listed in either direction, and points on an edge count as
            // inside.
            float d1 = (x - Bx) * (Ay - By) - (Ax - Bx) * (y - By);
            float d2 = (x - Cx) * (By - Cy) - (Bx - Cx) * (y - Cy);
            float d3 = (x - Ax) * (Cy - Ay) - (Cx - Ax) * (y - Ay);
            return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
        }
    }

    private static float Sq(float v) => v * v;

    /// <summary>
    /// Hulls are the union of their parts, so overlaps are harmless. Engine points sit near the
    /// tail, where the glow shows only outside the hull.
    /// </summary>
    private static readonly Dictionary<string, (Part[] parts, (float x, float y)[] engines)> Shapes = new()
    {
        ["буревестник"] = ([new Ell(0, 0, 0.28f, 0.8f), new Tri(-0.75f, 0.5f, 0.75f, 0.5f, 0, -0.1f), new Ell(-0.45f, -0.3f, 0.08f, 0.28f), new Ell(0.45f, -0.3f, 0.08f, 0.28f)],
            [(-0.15f, 0.8f), (0.15f, 0.8f)]),
        ["сокол"] = ([new Ell(0, 0, 0.16f, 0.9f), new Tri(-0.8f, 0.75f, 0.8f, 0.75f, 0, -0.3f)], [(0, 0.9f)]),
        ["бурлак"] = ([new Ell(0, 0, 0.36f, 0.9f), new Ell(-0.55f, 0.1f, 0.18f, 0.55f), new Ell(0.55f, 0.1f, 0.18f, 0.55f)],
            [(-0.2f, 0.88f), (0.2f, 0.88f), (-0.55f, 0.64f), (0.55f, 0.64f)]),
        ["кондор"] = ([new Ell(0, 0, 0.3f, 0.92f), new Tri(-0.9f, 0.6f, 0.9f, 0.6f, 0, -0.5f), new Ell(-0.25f, -0.6f, 0.07f, 0.3f), new Ell(0.25f, -0.6f, 0.07f, 0.3f)],
            [(-0.18f, 0.9f), (0, 0.92f), (0.18f, 0.9f)]),
        ["скат"] = ([new Ell(0, 0.1f, 0.85f, 0.45f), new Ell(0, -0.45f, 0.25f, 0.45f)], [(-0.3f, 0.55f), (0.3f, 0.55f)]),
        ["пчела"] = ([new Ell(0, 0, 0.3f, 0.45f), new Ell(-0.5f, -0.5f, 0.22f, 0.22f), new Ell(0.5f, -0.5f, 0.22f, 0.22f), new Ell(-0.5f, 0.5f, 0.22f, 0.22f), new Ell(0.5f, 0.5f, 0.22f, 0.22f)],
            [(0, 0.5f)]),
    };

    public static IEnumerable<string> Names => Shapes.Keys;

    /// <summary>
    /// The name must be one of Names; any other makes the lookup throw.
    /// </summary>
    public static byte[] Ship(string name, int seed, int size = 128)
    {
        var (parts, engines) = Shapes[name];
        var n = new Noise(seed);
        float h = size / 2f, px = 1f / h;
        bool In(float x, float y) => parts.Any(p => p.In(x, y));
        return new Canvas(size, size).Fill((ix, iy) =>
        {
            float x = (ix + 0.5f - h) / h, y = (iy + 0.5f - h) / h;
            float glow = 0;
            // Taking the strongest glow, not the sum, keeps neighbouring engines from adding up.
            // The centre sits 0.04 behind the engine point, and the glow drops below the 0.02
            // cut-off about 0.12 away.
            foreach (var (ex, ey) in engines) glow = Math.Max(glow, MathF.Exp(-(Sq(x - ex) + Sq(y - ey - 0.04f)) * 260));
            if (!In(x, y))
                return glow > 0.02f ? (0.7f, 0.85f, 1f, Math.Min(1, glow)) : (0, 0, 0, 0);
            // Probes two pixels each way against the whole hull, so the dark outline follows the
            // outer contour and skips joins between parts.
            bool edge = !In(x + 2 * px, y) || !In(x - 2 * px, y) || !In(x, y + 2 * px) || !In(x, y - 2 * px);
            float panel = n.At(x * 9, y * 9, 1) > 0.55f ? 0.9f : 1f;
            float light = 0.75f + 0.25f * (-x * 0.5f - y * 0.5f);
            float k = light * panel * (edge ? 0.55f : 1f);
            // Tested only inside the hull, which clips it: on "пчела" the ellipse reaches y =
            // -0.51 but the hull ends at -0.45.
            bool cockpit = Sq(x / 0.09f) + Sq((y + 0.35f) / 0.16f) <= 1;
            if (cockpit) return (0.2f * k, 0.45f * k, 0.7f * k, 1f);
            return (0.72f * k, 0.76f * k, 0.82f * k, 1f);
        }).ToPng();
    }

    public static byte[] Station(int seed, int size = 256)
    {
        var n = new Noise(seed);
        float h = size / 2f;
        return new Canvas(size, size).Fill((ix, iy) =>
        {
            float x = (ix + 0.5f - h) / h, y = (iy + 0.5f - h) / h, d = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x);
            float light = 0.7f + 0.3f * (-x - y) * 0.5f;
            float grime = 0.85f + 0.3f * n.Fbm(x * 6, y * 6, 3, 3);
            bool hub = d < 0.22f, ring = d > 0.6f && d < 0.72f;
            // The sine of 3a is zero at six angles, giving six spokes. Dividing by d keeps them
            // about equally wide along their length, and they run to 0.62 to overlap the ring,
            // which starts at 0.6.
            bool spoke = d < 0.62f && MathF.Abs(MathF.Sin(a * 3)) < 0.06f / Math.Max(d, 0.05f);
            bool arm = MathF.Abs(y) < 0.05f && d < 0.95f && d > 0.7f;
            // Tested before the metal, or the ring would cover them: 36 lights along the outer
            // rim.
            if (ring && MathF.Abs(MathF.Sin(a * 18)) < 0.25f && d > 0.69f) return (1f, 0.85f, 0.5f, 1f); // window lights
            if (hub || ring || spoke || arm)
            {
                float k = light * grime * (hub && d > 0.19f ? 0.6f : 1f);
                return (0.62f * k, 0.66f * k, 0.72f * k, 1f);
            }
            // Two beacons at the tips of the side arms. The colour is constant and the alpha falls
            // off so fast that the rest of the background is practically transparent.
            float beacon = MathF.Exp(-(Sq(x - 0.95f) + Sq(y)) * 900) + MathF.Exp(-(Sq(x + 0.95f) + Sq(y)) * 900);
            return (1f, 0.4f, 0.3f, Math.Min(1, beacon));
        }).ToPng();
    }

    public static byte[] Gate(int seed, int size = 256)
    {
        var n = new Noise(seed);
        float h = size / 2f;
        return new Canvas(size, size).Fill((ix, iy) =>
        {
            float x = (ix + 0.5f - h) / h, y = (iy + 0.5f - h) / h, d = MathF.Sqrt(x * x + y * y), a = MathF.Atan2(y, x);
            bool ring = d > 0.62f && d < 0.74f;
            // Eight pylons, from the zeros of sin(4a). They start at exactly 0.74, where the
            // ring's test stops, so no gap opens.
            bool pylon = d >= 0.74f && d < 0.9f && MathF.Abs(MathF.Sin(a * 4)) < 0.12f;
            if (ring || pylon)
            {
                float k = (0.7f + 0.3f * (-x - y) * 0.5f) * (0.85f + 0.3f * n.Fbm(x * 5, y * 5, 1, 3));
                bool lamp = pylon && d > 0.86f;
                return lamp ? (0.6f, 0.85f, 1f, 1f) : (0.55f * k, 0.6f * k, 0.68f * k, 1f);
            }
            if (d <= 0.62f)
            {
                // Using cosine and sine avoids a seam where the angle jumps from π to -π; adding d
                // shifts the pattern with the radius. Alpha stays between 0.12 and 0.4.
                float swirl = n.Fbm(MathF.Cos(a) * 2 + d * 3, MathF.Sin(a) * 2 + d * 3, 7, 4);
                return (0.4f, 0.7f, 1f, 0.12f + 0.28f * swirl * (1 - d));
            }
            return (0, 0, 0, 0);
        }).ToPng();
    }
}

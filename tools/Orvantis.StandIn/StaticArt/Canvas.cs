/*
 * Turns a per-pixel colour function into PNG bytes and supplies the seeded noise such functions
 * sample. Fill writes the whole float buffer and returns the canvas, so callers chain ToPng
 * directly or call Blend in between to lay details over the filled pixels. Values stay unclamped
 * until ToPng rounds them and hands the bytes to Png.Encode. Noise does its random draws in the
 * constructor and only reads its tables afterwards, which lets parallel rows share one instance.
 */
namespace Orvantis.StandIn.StaticArt;

/// <summary>An RGBA picture painted pixel by pixel in floats, then encoded as PNG.</summary>
public sealed class Canvas
{
    public int W { get; }
    public int H { get; }
    private readonly float[] _px;

    public Canvas(int w, int h) { W = w; H = h; _px = new float[w * h * 4]; }

    /// <summary>Sets every pixel from a function of (x, y) in pixel units; rows run in parallel.</summary>
    public Canvas Fill(Func<int, int, (float r, float g, float b, float a)> f)
    {
        // The function runs on several threads at once, so it must not change shared state; each
        // row writes only its own stretch of the buffer.
        Parallel.For(0, H, y =>
        {
            for (int x = 0; x < W; x++)
            {
                var (r, g, b, a) = f(x, y);
                int i = (y * W + x) * 4;
                _px[i] = r; _px[i + 1] = g; _px[i + 2] = b; _px[i + 3] = a;
            }
        });
        return this;
    }

    /// <summary>Blends a colour over a pixel (straight alpha).</summary>
    public void Blend(int x, int y, float r, float g, float b, float a)
    {
        if (x < 0 || y < 0 || x >= W || y >= H || a <= 0) return;
        int i = (y * W + x) * 4;
        // The old pixel keeps the share 1 - a: 0.5 over 0.5 gives 0.75. Dividing by that sum below
        // undoes the alpha weighting, since colours are stored straight.
        float da = _px[i + 3], oa = a + da * (1 - a);
        if (oa <= 0) return;
        _px[i] = (r * a + _px[i] * da * (1 - a)) / oa;
        _px[i + 1] = (g * a + _px[i + 1] * da * (1 - a)) / oa;
        _px[i + 2] = (b * a + _px[i + 2] * da * (1 - a)) / oa;
        _px[i + 3] = oa;
    }

    public byte[] ToPng()
    {
        var bytes = new byte[_px.Length];
        // Clamping comes before the cast, so a bright 1.2 (306) ends as 255 instead of wrapping to
        // 50.
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp((int)MathF.Round(_px[i] * 255), 0, 255);
        return Png.Encode(W, H, bytes);
    }
}

/// <summary>Smooth seeded value noise in 2D and 3D, with fractal sums.</summary>
public sealed class Noise
{
    private readonly int[] _perm = new int[512];
    private readonly float[] _val = new float[256];

    public Noise(int seed)
    {
        var rnd = new Random(seed);
        int[] p = Enumerable.Range(0, 256).ToArray();
        // The shuffle and the values below draw from one generator, so reordering them changes the
        // noise for a given seed.
        for (int i = 255; i > 0; i--) { int j = rnd.Next(i + 1); (p[i], p[j]) = (p[j], p[i]); }
        for (int i = 0; i < 512; i++) _perm[i] = p[i & 255];
        for (int i = 0; i < 256; i++) _val[i] = (float)rnd.NextDouble();
    }

    /// <summary>
    /// Hashes a lattice point by chained lookups. The masks also wrap negatives (-1 becomes 255),
    /// so the pattern repeats every 256 units.
    /// </summary>
    private float V(int x, int y, int z) => _val[_perm[(_perm[(_perm[x & 255] + y) & 255] + z) & 255]];

    private static float S(float t) => t * t * (3 - 2 * t);

    public float At(float x, float y, float z = 0)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y), zi = (int)MathF.Floor(z);
        float fx = S(x - xi), fy = S(y - yi), fz = S(z - zi);
        float Lerp(float a, float b, float t) => a + (b - a) * t;
        float c00 = Lerp(V(xi, yi, zi), V(xi + 1, yi, zi), fx), c10 = Lerp(V(xi, yi + 1, zi), V(xi + 1, yi + 1, zi), fx);
        float c01 = Lerp(V(xi, yi, zi + 1), V(xi + 1, yi, zi + 1), fx), c11 = Lerp(V(xi, yi + 1, zi + 1), V(xi + 1, yi + 1, zi + 1), fx);
        return Lerp(Lerp(c00, c10, fy), Lerp(c01, c11, fy), fz);
    }

    /// <summary>Fractal sum in [0, 1).</summary>
    public float Fbm(float x, float y, float z = 0, int octaves = 5)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += At(x, y, z) * amp;
            norm += amp;
            x *= 2.03f; y *= 2.03f; z *= 2.03f; amp *= 0.5f;
        }
        return sum / norm;
    }
}

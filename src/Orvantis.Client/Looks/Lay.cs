using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Orvantis.Looks;

public sealed partial class LooksCanvas
{
    /// <summary>
    /// Composites the finished coverage of the dirty box into the pixels with a paint (over its own
    /// shadow first, when the state asks for one), then clears that coverage.
    /// </summary>
    public void Lay(Paint paint) => Lay(paint, null);

    /// <summary>
    /// The coverage of one composite and, for a gradient, its parameter at each pixel: what a later composite of the same shape under the same transform needs,
    /// whatever its colours.
    /// </summary>
    public sealed class Kept
    {
        public int x0, y0, x1, y1;
        public float[] cov = [];
        public float[]? t;
    }

    private Kept? keeping;

    /// <summary>Runs a drawing and keeps what its composite covered; the drawing is made as usual.</summary>
    public Kept Keep(Action<LooksCanvas> draw)
    {
        var k = keeping = new Kept();
        try { draw(this); }
        finally { keeping = null; }
        return k;
    }

    /// <summary>
    /// Composites a kept coverage with a paint; for a gradient of the kept geometry the pixels come out
    /// as they would from drawing the shape again.
    /// </summary>
    public void Lay(Kept k, Paint paint)
    {
        if (k.cov.Length == 0) return;
        (bx0, by0, bx1, by1) = (k.x0, k.y0, k.x1, k.y1);
        var keptT = paint.g is null ? null : k.t;
        // Without a shadow to blur, the kept coverage is read where it lies instead of copied in.
        if (!(st.blur > 0) && keeping == null)
        {
            fresh = true;
            Compose(paint, keptT, k.cov, false);
            return;
        }
        for (int y = by0; y <= by1; y++)
            k.cov.AsSpan((y - by0) * (bx1 - bx0 + 1), bx1 - bx0 + 1).CopyTo(cov.AsSpan(y * W + bx0));
        fresh = false;
        Lay(paint, keptT);
    }

    private void Lay(Paint paint, float[]? keptT)
    {
        fresh = true;
        float sigma = st.blur;
        if (sigma > 0)
        {
            sigma = sigma * 0.5f * BlurScale;
            if (sigma > 0.01f && st.shadow.a > 0) Shadow(paint, st.m, sigma);
        }

        var keep = keeping;
        int kw = bx1 - bx0 + 1;
        if (keep != null)
        {
            (keep.x0, keep.y0, keep.x1, keep.y1) = (bx0, by0, bx1, by1);
            keep.cov = new float[kw * (by1 - by0 + 1)];
            if (paint.g is not null) keep.t = new float[keep.cov.Length];
            for (int y = by0; y <= by1; y++) cov.AsSpan(y * W + bx0, kw).CopyTo(keep.cov.AsSpan((y - by0) * kw));
        }
        Compose(paint, keptT, null, true);
    }

    /// <summary>
    /// Source-over of the box's coverage in a paint: the canvas's own coverage (cleared as it is
    /// read) or, given, a kept one of the box's size.
    /// </summary>
    private void Compose(Paint paint, float[]? keptT, float[]? keptCov, bool clear)
    {
        var m = st.m;
        var g = paint.g;
        var c = paint.c;
        var keepT = keeping?.t;
        int kw = bx1 - bx0 + 1;
        // A colour's channels over 255 come from one division per lane; alpha rides in the last lane as 1.
        var tint = Vector128.Create(c.r / 255f, c.g / 255f, c.b / 255f, 1f);
        // Fully covered pixels of a solid paint all take the same source.
        var full = tint * c.a;
        float fullKeep = 1f - c.a;
        var stops = g is null ? default : Stops(g);
        ref byte pix = ref px[0];
        for (int y = by0; y <= by1; y++)
        {
            var from = keptCov ?? cov;
            int o = keptCov != null ? (y - by0) * kw - bx0 : y * W;
            float Y = (y + 0.5f - m.y) / m.k, ySin = Y * m.sin, yCos = Y * m.cos;
            ref byte line = ref Unsafe.Add(ref pix, y * W * 4);
            for (int x = bx0; x <= bx1; x++)
            {
                float v = from[o + x];
                if (!(v > 0)) continue;
                ref byte p = ref Unsafe.Add(ref line, x * 4);
                if (g is null)
                {
                    if (v >= 1f) OverAt(ref p, full, fullKeep);
                    else
                    {
                        float a = MathF.Min(v, 1f) * c.a;
                        OverAt(ref p, tint * a, 1f - a);
                    }
                    continue;
                }
                int ki = (y - by0) * kw + x - bx0;
                float t = keptT != null ? keptT[ki] : GradientT(g, m, x, ySin, yCos);
                if (keepT != null) keepT[ki] = t;
                // No colour at all is a transparent source, which leaves the pixel as it is.
                if (t == NoColour) continue;
                var col = stops.At(t);
                float ga = MathF.Min(v, 1f) * col.GetElement(3);
                OverAt(ref p, (col / Vector128.Create(255f, 255f, 255f, 1f)).WithElement(3, 1f) * ga, 1f - ga);
            }
            if (clear) cov.AsSpan(y * W + bx0, kw).Clear();
        }
    }

    /// <summary>A gradient's stops as vectors (r, g, b, a) with each segment's difference, taken once per composite.</summary>
    private ref struct StopTable
    {
        public ReadOnlySpan<float> at;
        public ReadOnlySpan<Vector128<float>> c, d;

        /// <summary>The same colour as <see cref="Stop"/>, each channel c1 + (c2 − c1)·f.</summary>
        public readonly Vector128<float> At(float t)
        {
            int n = at.Length;
            if (n == 0) return default;
            if (t <= at[0]) return c[0];
            for (int i = 1; i < n; i++)
            {
                float o2 = at[i];
                if (!(o2 >= t)) continue;
                float o1 = at[i - 1];
                float f = o2 - o1 > 0 ? (t - o1) / (o2 - o1) : 1;
                return c[i - 1] + d[i] * f;
            }
            return c[n - 1];
        }
    }

    private float[] stopAt = new float[4];
    private Vector128<float>[] stopC = new Vector128<float>[4], stopD = new Vector128<float>[4];

    private StopTable Stops(Gradient g)
    {
        var s = CollectionsMarshal.AsSpan(g.stops);
        int n = s.Length;
        if (stopAt.Length < n)
        {
            stopAt = new float[n];
            stopC = new Vector128<float>[n];
            stopD = new Vector128<float>[n];
        }
        for (int i = 0; i < n; i++)
        {
            var c = s[i].c;
            stopAt[i] = s[i].at;
            stopC[i] = Vector128.Create(c.r, c.g, c.b, c.a);
            if (i > 0)
            {
                var b = s[i - 1].c;
                stopD[i] = Vector128.Create(c.r - b.r, c.g - b.g, c.b - b.b, c.a - b.a);
            }
        }
        return new StopTable { at = stopAt.AsSpan(0, n), c = stopC.AsSpan(0, n), d = stopD.AsSpan(0, n) };
    }

    /// <summary>
    /// Source-over of one premultiplied colour (fractions of 1) with alpha a onto pixel i;
    /// each byte becomes the integer part of min(s·255 + d·(1 − a) + 0.5, 255).
    /// </summary>
    public void Over(int i, float r, float g, float b, float a) =>
        OverAt(ref px[i * 4], Vector128.Create(r, g, b, a), 1f - a);

    /// <summary>
    /// <see cref="Over"/> on the four bytes at p. The four lanes do the same IEEE operations in the
    /// same order as one byte at a time would, so the bytes come out identical.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void OverAt(ref byte p, Vector128<float> src, float keep)
    {
        if (Vector128.IsHardwareAccelerated)
        {
            var d = Vector128.ConvertToSingle(Vector128.WidenLower(Vector128.WidenLower(
                Vector128.CreateScalarUnsafe(Unsafe.ReadUnaligned<uint>(ref p)).AsByte())).AsInt32());
            var v = Vector128.Min(src * 255f + d * keep + Vector128.Create(0.5f), Vector128.Create(255f));
            var n = Vector128.ConvertToInt32(v).AsUInt32();
            var bytes = Vector128.Narrow(Vector128.Narrow(n, n), Vector128.Narrow(n, n));
            Unsafe.WriteUnaligned(ref p, bytes.AsUInt32().ToScalar());
            return;
        }
        p = (byte)MathF.Min(src[0] * 255f + p * keep + 0.5f, 255f);
        ref byte q1 = ref Unsafe.Add(ref p, 1), q2 = ref Unsafe.Add(ref p, 2), q3 = ref Unsafe.Add(ref p, 3);
        q1 = (byte)MathF.Min(src[1] * 255f + q1 * keep + 0.5f, 255f);
        q2 = (byte)MathF.Min(src[2] * 255f + q2 * keep + 0.5f, 255f);
        q3 = (byte)MathF.Min(src[3] * 255f + q3 * keep + 0.5f, 255f);
    }

    /// <summary>The colour of a paint at pixel (x, y), gradients being in user space of m.</summary>
    public static Rgba Colour(Paint p, Ctm m, int x, int y)
    {
        var g = p.g;
        if (g is null) return p.c;
        float Y = (y + 0.5f - m.y) / m.k;
        return GradientAt(g, m, x, Y * m.sin, Y * m.cos);
    }

    /// <summary>
    /// A gradient's colour at column x of a row whose user-space terms Y·sin r and Y·cos r are
    /// given, so a row's pixels share them.
    /// </summary>
    private static Rgba GradientAt(Gradient g, in Ctm m, int x, float ySin, float yCos)
    {
        float t = GradientT(g, m, x, ySin, yCos);
        return t == NoColour ? default : Stop(g, t);
    }

    /// <summary>A gradient parameter that no clamp gives: the gradient has no colour at that pixel.</summary>
    private const float NoColour = -1;

    /// <summary>The gradient's parameter at column x of a row, clamped to 0..1; <see cref="NoColour"/> where it has none.</summary>
    private static float GradientT(Gradient g, in Ctm m, int x, float ySin, float yCos)
    {
        float X = (x + 0.5f - m.x) / m.k;
        float u = X * m.cos + ySin, v = yCos - X * m.sin;
        if (g.inBox)
        {
            u = (u - g.bx) / g.bw;
            v = (v - g.by) / g.bh;
        }
        float gx = g.x1 - g.x0, gy = g.y1 - g.y0, qx = u - g.x0, qy = v - g.y0;
        float t;
        if (!g.radial)
        {
            float gg = gx * gx + gy * gy;
            t = gg > 0 ? (qx * gx + qy * gy) / gg : 0;
        }
        else
        {
            float dr = g.r1 - g.r0;
            if (gx == 0 && gy == 0 && dr > 0) t = (MathF.Sqrt(qx * qx + qy * qy) - g.r0) / dr;
            else
            {
                float A = gx * gx + gy * gy - dr * dr;
                float B = qx * gx + qy * gy + g.r0 * dr;
                float C = qx * qx + qy * qy - g.r0 * g.r0;
                if (MathF.Abs(A) < 1e-6f)
                {
                    if (MathF.Abs(B) < 1e-9f) return NoColour;
                    t = C / (2 * B);
                }
                else
                {
                    float D = B * B - A * C;
                    if (D < 0) return NoColour;
                    float sq = MathF.Sqrt(D);
                    float t1 = (B + sq) / A, t2 = (B - sq) / A;
                    t = MathF.Max(t1, t2);
                    if (g.r0 + dr * t < 0)
                    {
                        t = MathF.Min(t1, t2);
                        if (g.r0 + dr * t < 0) return NoColour;
                    }
                }
            }
        }
        return Math.Clamp(t, 0f, 1f);
    }

    /// <summary>The gradient's colour at t, the stops taken in the order they were added.</summary>
    public static Rgba Stop(Gradient g, float t)
    {
        var s = CollectionsMarshal.AsSpan(g.stops);
        int n = s.Length;
        if (n == 0) return default;
        if (t <= s[0].at) return s[0].c;
        for (int i = 1; i < n; i++)
        {
            float o2 = s[i].at;
            if (!(o2 >= t)) continue;
            float o1 = s[i - 1].at;
            var c1 = s[i - 1].c;
            var c2 = s[i].c;
            float f = o2 - o1 > 0 ? (t - o1) / (o2 - o1) : 1;
            return Rgba.Raw(c1.r + (c2.r - c1.r) * f, c1.g + (c2.g - c1.g) * f, c1.b + (c2.b - c1.b) * f, c1.a + (c2.a - c1.a) * f);
        }
        return s[n - 1].c;
    }
}

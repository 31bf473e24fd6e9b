using System.Runtime.Intrinsics;

namespace Orvantis.Looks;

public sealed partial class LooksCanvas
{
    private float[] kernel = new float[13];

    /// <summary>
    /// The blurred shadow of the coverage in progress, in the state's shadow colour, laid under the
    /// shape. From σ 2 up three box blurs per axis stand in for the Gaussian; below, an exact kernel.
    /// </summary>
    public void Shadow(Paint paint, Ctm m, float sigma)
    {
        int b = (int)MathF.Ceiling(3 * sigma);
        int rx0 = Math.Max(bx0 - b, 0), rx1 = Math.Min(bx1 + b, W - 1);
        int ry0 = Math.Max(by0 - b, 0), ry1 = Math.Min(by1 + b, H - 1);
        int w = rx1 - rx0 + 1, h = ry1 - ry0 + 1;
        if (w <= 0 || h <= 0) return;
        int n = w * h;
        BlurScratch(n, out var a, out var t);
        a.Clear();

        // A solid paint, or a linear gradient whose stops share one alpha, has that alpha everywhere.
        bool solid = OneAlpha(paint, out float solidA);
        for (int y = by0; y <= by1; y++)
        {
            int o = y * W, ro = (y - ry0) * w - rx0;
            for (int x = bx0; x <= bx1; x++)
            {
                float v = cov[o + x];
                if (!(v > 0)) continue;
                a[ro + x] = MathF.Min(v, 1f) * (solid ? solidA : Colour(paint, m, x, y).a);
            }
        }

        if (sigma >= 2)
        {
            var (r0, r1, r2) = Boxes(sigma);
            Box(a, t, h, w, r0, 1, w);
            Box(t, a, h, w, r1, 1, w);
            Box(a, t, h, w, r2, 1, w);
            Box(t, a, w, h, r0, w, 1);
            Box(a, t, w, h, r1, w, 1);
            Box(t, a, w, h, r2, w, 1);
        }
        else
        {
            var k = Kernel(sigma, b);
            Convolve(a, t, h, w, k, 1, w);
            Convolve(t, a, w, h, k, w, 1);
        }

        var sh = st.shadow;
        for (int y = ry0; y <= ry1; y++)
        {
            int ro = (y - ry0) * w - rx0;
            for (int x = rx0; x <= rx1; x++)
            {
                float al = sh.a * a[ro + x];
                if (al > 1f / 1024f) Over(y * W + x, sh.r / 255f * al, sh.g / 255f * al, sh.b / 255f * al, al);
            }
        }
    }

    private static bool OneAlpha(Paint p, out float a)
    {
        var g = p.g;
        a = p.c.a;
        if (g is null) return true;
        if (g.radial || g.stops.Count == 0) return false;
        a = g.stops[0].c.a;
        foreach (var (_, c) in g.stops)
            if (c.a != a) return false;
        return true;
    }

    /// <summary>Radii of three box blurs that together approximate a Gaussian of σ.</summary>
    public static (int r0, int r1, int r2) Boxes(float sigma)
    {
        int wl = (int)MathF.Floor(MathF.Sqrt(12 * sigma * sigma / 3 + 1));
        if (wl % 2 == 0) wl--;
        int n = (int)MathF.Round((12 * sigma * sigma - 3 * wl * wl - 12 * wl - 9) / (-4 * wl - 4));
        int lo = (wl - 1) / 2, hi = (wl + 1) / 2;
        return (0 < n ? lo : hi, 1 < n ? lo : hi, 2 < n ? lo : hi);
    }

    /// <summary>
    /// A running box blur of radius r over each of <paramref name="lines"/> lines of <paramref name="len"/>
    /// elements, element j of line i at i·across + j·step; outside a line counts as zero.
    /// </summary>
    public static void Box(ReadOnlySpan<float> s, Span<float> d, int lines, int len, int r, int step, int across)
    {
        float div = 2 * r + 1;
        int top = Math.Min(r, len - 1);
        int i = 0;
        // Neighbouring lines side by side in the lanes of one vector: each lane adds and divides in
        // the same order as the line on its own would, so the result is the same.
        if (across == 1 && Vector128.IsHardwareAccelerated)
        {
            var vdiv = Vector128.Create(div);
            for (; i + 4 <= lines; i += 4)
            {
                var sum = Vector128<float>.Zero;
                for (int j = 0; j <= top; j++) sum += Vector128.Create(s.Slice(i + j * step, 4));
                for (int j = 0; j < len; j++)
                {
                    (sum / vdiv).CopyTo(d.Slice(i + j * step, 4));
                    if (j + r + 1 < len) sum += Vector128.Create(s.Slice(i + (j + r + 1) * step, 4));
                    if (j - r >= 0) sum -= Vector128.Create(s.Slice(i + (j - r) * step, 4));
                }
            }
        }
        else if (step == 1 && Vector128.IsHardwareAccelerated)
        {
            // Four rows at a time, gathered into the lanes.
            var vdiv = Vector128.Create(div);
            for (; i + 4 <= lines; i += 4)
            {
                int o0 = i * across, o1 = o0 + across, o2 = o1 + across, o3 = o2 + across;
                var sum = Vector128<float>.Zero;
                for (int j = 0; j <= top; j++) sum += Vector128.Create(s[o0 + j], s[o1 + j], s[o2 + j], s[o3 + j]);
                for (int j = 0; j < len; j++)
                {
                    var q = sum / vdiv;
                    d[o0 + j] = q[0];
                    d[o1 + j] = q[1];
                    d[o2 + j] = q[2];
                    d[o3 + j] = q[3];
                    int a = j + r + 1, b = j - r;
                    if (a < len) sum += Vector128.Create(s[o0 + a], s[o1 + a], s[o2 + a], s[o3 + a]);
                    if (b >= 0) sum -= Vector128.Create(s[o0 + b], s[o1 + b], s[o2 + b], s[o3 + b]);
                }
            }
        }
        for (; i < lines; i++)
        {
            int o = i * across;
            float sum = 0;
            for (int j = 0; j <= top; j++) sum += s[o + j * step];
            for (int j = 0; j < len; j++)
            {
                d[o + j * step] = sum / div;
                if (j + r + 1 < len) sum += s[o + (j + r + 1) * step];
                if (j - r >= 0) sum -= s[o + (j - r) * step];
            }
        }
    }

    /// <summary>The normalised Gaussian taps exp(−k²/2σ²) for k = −b..b, in a buffer kept by the canvas.</summary>
    private ReadOnlySpan<float> Kernel(float sigma, int b)
    {
        if (b < 0) b = 0;
        int n = 2 * b + 1;
        if (kernel.Length < n) kernel = new float[n];
        var k = kernel.AsSpan(0, n);
        // A blur of nothing leaves the plane as it is.
        if (!(sigma > 0))
        {
            k.Clear();
            k[b] = 1;
            return k;
        }
        float sum = 0;
        for (int i = -b; i <= b; i++) sum += k[i + b] = MathF.Exp(-(i * i) / (2 * sigma * sigma));
        for (int i = 0; i < n; i++) k[i] /= sum;
        return k;
    }

    /// <summary>Convolves each line with the kernel; taps outside the line count as zero, with no renormalising.</summary>
    private static void Convolve(ReadOnlySpan<float> s, Span<float> d, int lines, int len, ReadOnlySpan<float> k, int step, int across)
    {
        int b = k.Length / 2;
        int i = 0;
        // Every lane adds its taps in the order a single line would, so the sums are the same.
        if (across == 1 && Vector256.IsHardwareAccelerated)
        {
            for (; i + 8 <= lines; i += 8)
            {
                for (int j = 0; j < len; j++)
                {
                    int t0 = Math.Max(-b, -j), t1 = Math.Min(b, len - 1 - j);
                    var sum = Vector256<float>.Zero;
                    for (int q = t0; q <= t1; q++) sum += Vector256.Create(k[q + b]) * Vector256.Create(s.Slice(i + (j + q) * step, 8));
                    sum.CopyTo(d.Slice(i + j * step, 8));
                }
            }
        }
        if (across == 1 && Vector128.IsHardwareAccelerated)
        {
            for (; i + 4 <= lines; i += 4)
            {
                for (int j = 0; j < len; j++)
                {
                    int t0 = Math.Max(-b, -j), t1 = Math.Min(b, len - 1 - j);
                    var sum = Vector128<float>.Zero;
                    for (int q = t0; q <= t1; q++) sum += Vector128.Create(k[q + b]) * Vector128.Create(s.Slice(i + (j + q) * step, 4));
                    sum.CopyTo(d.Slice(i + j * step, 4));
                }
            }
        }
        for (; i < lines; i++)
        {
            int o = i * across;
            if (step == 1)
            {
                ConvolveRow(s.Slice(o, len), d.Slice(o, len), k);
                continue;
            }
            for (int j = 0; j < len; j++)
            {
                int t0 = Math.Max(-b, -j), t1 = Math.Min(b, len - 1 - j);
                float sum = 0;
                for (int q = t0; q <= t1; q++) sum += k[q + b] * s[o + (j + q) * step];
                d[o + j * step] = sum;
            }
        }
    }

    /// <summary>
    /// One contiguous line: where the whole kernel fits, eight neighbouring outputs side by side in
    /// the lanes, each adding its taps in the order of the scalar loop at the two ends.
    /// </summary>
    private static void ConvolveRow(ReadOnlySpan<float> s, Span<float> d, ReadOnlySpan<float> k)
    {
        int b = k.Length / 2, len = s.Length;
        int j = 0;
        for (; j < len && j < b; j++) d[j] = Tap(s, k, j);
        if (Vector256.IsHardwareAccelerated)
            for (; j + 8 <= len - b; j += 8)
            {
                var sum = Vector256<float>.Zero;
                for (int q = -b; q <= b; q++) sum += Vector256.Create(k[q + b]) * Vector256.Create(s.Slice(j + q, 8));
                sum.CopyTo(d.Slice(j, 8));
            }
        for (; j < len; j++) d[j] = Tap(s, k, j);
    }

    private static float Tap(ReadOnlySpan<float> s, ReadOnlySpan<float> k, int j)
    {
        int b = k.Length / 2;
        int t0 = Math.Max(-b, -j), t1 = Math.Min(b, s.Length - 1 - j);
        float sum = 0;
        for (int q = t0; q <= t1; q++) sum += k[q + b] * s[j + q];
        return sum;
    }

    /// <summary>The two blur buffers, grown to <paramref name="n"/> values when short, as spans of exactly that many (not cleared).</summary>
    private void BlurScratch(int n, out Span<float> a, out Span<float> t)
    {
        if (blurA.Length < n)
        {
            blurA = new float[n];
            blurB = new float[n];
        }
        a = blurA.AsSpan(0, n);
        t = blurB.AsSpan(0, n);
    }
}

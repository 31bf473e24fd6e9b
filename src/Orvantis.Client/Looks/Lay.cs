namespace Orvantis.Looks;

public sealed partial class LooksCanvas
{
    /// <summary>
    /// Composites the finished coverage of the dirty box into the pixels with a paint (over its own
    /// shadow first, when the state asks for one), then clears that coverage.
    /// </summary>
    public void Lay(Paint paint)
    {
        fresh = true;
        float sigma = st.blur;
        if (sigma > 0)
        {
            sigma = sigma * 0.5f * BlurScale;
            if (sigma > 0.01f && st.shadow.a > 0) Shadow(paint, st.m, sigma);
        }

        var m = st.m;
        bool solid = paint.g is null;
        var c = paint.c;
        for (int y = by0; y <= by1; y++)
        {
            var row = cov.AsSpan(y * W, W);
            for (int x = bx0; x <= bx1; x++)
            {
                float v = row[x];
                if (!(v > 0)) continue;
                if (!solid) c = Colour(paint, m, x, y);
                float a = MathF.Min(v, 1f) * c.a;
                Over(y * W + x, c.r / 255f * a, c.g / 255f * a, c.b / 255f * a, a);
            }
            row.Slice(bx0, bx1 - bx0 + 1).Clear();
        }
    }

    /// <summary>
    /// Source-over of one premultiplied colour (fractions of 1) with alpha a onto pixel i;
    /// each byte becomes the integer part of min(s·255 + d·(1 − a) + 0.5, 255).
    /// </summary>
    public void Over(int i, float r, float g, float b, float a)
    {
        int o = i * 4;
        float k = 1f - a;
        var d = px.AsSpan(o, 4);
        d[0] = (byte)MathF.Min(r * 255f + d[0] * k + 0.5f, 255f);
        d[1] = (byte)MathF.Min(g * 255f + d[1] * k + 0.5f, 255f);
        d[2] = (byte)MathF.Min(b * 255f + d[2] * k + 0.5f, 255f);
        d[3] = (byte)MathF.Min(a * 255f + d[3] * k + 0.5f, 255f);
    }

    /// <summary>The colour of a paint at pixel (x, y), gradients being in user space of m.</summary>
    public static Rgba Colour(Paint p, Ctm m, int x, int y)
    {
        var g = p.g;
        if (g is null) return p.c;
        float X = (x + 0.5f - m.x) / m.k, Y = (y + 0.5f - m.y) / m.k;
        float u = X * m.cos + Y * m.sin, v = Y * m.cos - X * m.sin;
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
                    if (MathF.Abs(B) < 1e-9f) return default;
                    t = C / (2 * B);
                }
                else
                {
                    float D = B * B - A * C;
                    if (D < 0) return default;
                    float sq = MathF.Sqrt(D);
                    float t1 = (B + sq) / A, t2 = (B - sq) / A;
                    t = MathF.Max(t1, t2);
                    if (g.r0 + dr * t < 0)
                    {
                        t = MathF.Min(t1, t2);
                        if (g.r0 + dr * t < 0) return default;
                    }
                }
            }
        }
        return Stop(g, Math.Clamp(t, 0f, 1f));
    }

    /// <summary>The gradient's colour at t, the stops taken in the order they were added.</summary>
    public static Rgba Stop(Gradient g, float t)
    {
        var s = g.stops;
        int n = s.Count;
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

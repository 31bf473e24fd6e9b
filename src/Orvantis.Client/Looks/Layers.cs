using Orvantis.Engine.Media;

namespace Orvantis.Looks;

public sealed partial class LooksCanvas
{
    /// <summary>
    /// Lays another canvas of the same size over this one, first with its soft drop shadow: the
    /// layer's alpha blurred with σ, offset by (dx, dy) pixels, in the shadow colour.
    /// </summary>
    public void Composite(LooksCanvas layer, float dx, float dy, float sigma, Rgba shadow)
    {
        var lp = layer.px;
        int n = W * H;
        if (shadow.a > 0)
        {
            BlurScratch(n, out var a, out var t);
            for (int i = 0; i < n; i++) a[i] = lp[i * 4 + 3] / 255f;
            var k = Kernel(sigma, (int)MathF.Ceiling(3 * sigma));
            Convolve(a, t, H, W, k, 1, W);
            Convolve(t, a, W, H, k, W, 1);

            for (int y = 0; y < H; y++)
            {
                float sy = y - dy;
                float fly = MathF.Floor(sy), fy = sy - fly;
                int iy = (int)Math.Clamp(fly, -2f, H + 1f);
                for (int x = 0; x < W; x++)
                {
                    float sx = x - dx;
                    float flx = MathF.Floor(sx), fx = sx - flx;
                    int ix = (int)Math.Clamp(flx, -2f, W + 1f);
                    float v = shadow.a * ((1 - fy) * ((1 - fx) * Plane(a, ix, iy) + fx * Plane(a, ix + 1, iy))
                                          + fy * ((1 - fx) * Plane(a, ix, iy + 1) + fx * Plane(a, ix + 1, iy + 1)));
                    if (v > 1f / 1024f) Over(y * W + x, shadow.r / 255f * v, shadow.g / 255f * v, shadow.b / 255f * v, v);
                }
            }
        }

        for (int i = 0; i < n; i++)
        {
            int o = i * 4;
            byte al = lp[o + 3];
            if (al > 0) Over(i, lp[o] / 255f, lp[o + 1] / 255f, lp[o + 2] / 255f, al / 255f);
        }
    }

    private float Plane(ReadOnlySpan<float> a, int x, int y) =>
        (uint)x < (uint)W && (uint)y < (uint)H ? a[y * W + x] : 0f;

    /// <summary>
    /// Blits an 8-bit alpha mask (mw × mh, rows from the top) stretched over the user rectangle
    /// (x0, y0)–(x1, y1) in colour c; only the two corners are mapped, so the target stays upright.
    /// Each pixel takes the mask's area-weighted mean over its footprint.
    /// </summary>
    public void FillMask(ReadOnlySpan<byte> mask, int mw, int mh, float x0, float y0, float x1, float y1, Rgba c)
    {
        var p0 = P(x0, y0);
        var p1 = P(x1, y1);
        float X0 = p0.X, Y0 = p0.Y, X1 = p1.X, Y1 = p1.Y;
        float fy = mh / (Y1 - Y0), fx = mw / (X1 - X0);
        if (!float.IsFinite(fx) || !float.IsFinite(fy) || mask.Length < mw * mh) return;
        int i0 = Math.Max(FloorI(Y0), 0), i1 = Math.Min(H, CeilI(Y1));
        int j0 = Math.Max(FloorI(X0), 0), j1 = Math.Min(W, CeilI(X1));
        for (int i = i0; i < i1; i++)
        {
            float ra = fy * (i - Y0), rb = fy * (i + 1 - Y0);
            int ma = Math.Max(FloorI(ra), 0), mb = Math.Min(CeilI(rb), mh);
            for (int j = j0; j < j1; j++)
            {
                float ca = fx * (j - X0), cb = fx * (j + 1 - X0);
                int na = Math.Max(FloorI(ca), 0), nb = Math.Min(CeilI(cb), mw);
                float sum = 0, area = 0;
                for (int r = ma; r < mb; r++)
                {
                    float oy = MathF.Min(rb, r + 1) - MathF.Max(ra, r);
                    if (!(oy > 0)) continue;
                    int mo = r * mw;
                    for (int q = na; q < nb; q++)
                    {
                        float ox = MathF.Min(cb, q + 1) - MathF.Max(ca, q);
                        if (!(ox > 0)) continue;
                        float ar = oy * ox;
                        sum += ar * mask[mo + q] / 255f;
                        area += ar;
                    }
                }
                float C = area > 0 ? sum / ((rb - ra) * (cb - ca)) : 0;
                C *= c.a;
                if (C > 0) Over(i * W + j, c.r / 255f * C, c.g / 255f * C, c.b / 255f * C, C);
            }
        }
    }

    /// <summary>Makes the canvas transparent outside a rectangle with corners rounded by r pixels, with a one-pixel soft edge.</summary>
    public void ClipRound(float r)
    {
        for (int y = 0; y < H; y++)
        {
            float cy = y + 0.5f;
            float qy = cy < r ? r : cy > H - r ? H - r : cy;
            for (int x = 0; x < W; x++)
            {
                float cx = x + 0.5f;
                float qx = cx < r ? r : cx > W - r ? W - r : cx;
                float ex = cx - qx, ey = cy - qy;
                float h = r - MathF.Sqrt(ex * ex + ey * ey) + 0.5f;
                if (h >= 1) continue;
                if (h < 0) h = 0;
                int o = (y * W + x) * 4;
                px[o] = (byte)MathF.Round(px[o] * h);
                px[o + 1] = (byte)MathF.Round(px[o + 1] * h);
                px[o + 2] = (byte)MathF.Round(px[o + 2] * h);
                px[o + 3] = (byte)MathF.Round(px[o + 3] * h);
            }
        }
    }

    /// <summary>A copy of the pixel bytes, owned by the caller.</summary>
    public byte[] Keep() => (byte[])px.Clone();

    /// <summary>Puts kept bytes back into the pixels.</summary>
    public void Back(byte[] kept) => kept.AsSpan(0, Math.Min(kept.Length, px.Length)).CopyTo(px);

    /// <summary>
    /// Writes the pixels into an RGBA texture of the same size, un-premultiplied and bottom row
    /// first, and uploads it without mipmaps.
    /// </summary>
    public void Into(Texture tex)
    {
        var dst = tex.Pixels;
        int stride = W * 4;
        for (int i = 0; i < H; i++)
        {
            var s = px.AsSpan((H - 1 - i) * stride, stride);
            var d = dst.AsSpan(i * stride, stride);
            for (int o = 0; o < stride; o += 4)
            {
                int a = s[o + 3];
                if (a == 0 || a == 255)
                {
                    d[o] = s[o];
                    d[o + 1] = s[o + 1];
                    d[o + 2] = s[o + 2];
                }
                else
                {
                    int half = a >> 1;
                    d[o] = (byte)Math.Min(255, (s[o] * 255 + half) / a);
                    d[o + 1] = (byte)Math.Min(255, (s[o + 1] * 255 + half) / a);
                    d[o + 2] = (byte)Math.Min(255, (s[o + 2] * 255 + half) / a);
                }
                d[o + 3] = (byte)a;
            }
        }
        tex.Apply(updateMipmaps: false);
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Orvantis.Engine.Media;

namespace Orvantis.Looks;

public sealed partial class LooksCanvas
{
    private float[] colFx = [];
    private int[] colIx = [];

    /// <summary>
    /// Lays another canvas of the same size over this one, first with its soft drop shadow: the
    /// layer's alpha blurred with σ, offset by (dx, dy) pixels, in the shadow colour.
    /// </summary>
    public void Composite(LooksCanvas layer, float dx, float dy, float sigma, Rgba shadow)
    {
        var lp = layer.px;
        // Only the layer's painted box and the blur's reach around it can change a pixel: outside
        // it the plane is exactly zero, so the work is cut to it without changing a sum.
        if (!AlphaBox(lp, W, H, out int lx0, out int ly0, out int lx1, out int ly1)) return;
        if (shadow.a > 0) DropShadow(lp, lx0, ly0, lx1, ly1, dx, dy, sigma, shadow);

        var div = Vector128.Create(255f);
        ref byte dst = ref px[0];
        for (int y = ly0; y <= ly1; y++)
        for (int x = lx0; x <= lx1; x++)
        {
            int o = (y * W + x) * 4;
            byte al = lp[o + 3];
            if (al == 0) continue;
            var src = Vector128.ConvertToSingle(Vector128.WidenLower(Vector128.WidenLower(
                Vector128.CreateScalarUnsafe(Unsafe.ReadUnaligned<uint>(ref lp[o])).AsByte())).AsInt32()) / div;
            OverAt(ref Unsafe.Add(ref dst, o), src, 1f - al / 255f);
        }
    }

    /// <summary>The layer's alpha in the box, blurred, then laid shifted by (dx, dy) with bilinear taps.</summary>
    private void DropShadow(byte[] lp, int lx0, int ly0, int lx1, int ly1, float dx, float dy, float sigma, Rgba shadow)
    {
        var k = Kernel(sigma, (int)MathF.Ceiling(3 * sigma));
        int b = k.Length / 2;
        int rx0 = Math.Max(lx0 - b, 0), rx1 = Math.Min(lx1 + b, W - 1);
        int ry0 = Math.Max(ly0 - b, 0), ry1 = Math.Min(ly1 + b, H - 1);
        int rw = rx1 - rx0 + 1, rh = ry1 - ry0 + 1, pw = rw + 2;
        BlurScratch(pw * (rh + 2), out var a, out var t);
        a.Clear();
        t.Clear();
        for (int y = ly0; y <= ly1; y++)
        {
            int o = (y - ry0) * rw - rx0;
            for (int x = lx0; x <= lx1; x++) a[o + x] = lp[(y * W + x) * 4 + 3] / 255f;
        }
        // Rows above and below the painted box blur to nothing along themselves.
        int painted = (ly0 - ry0) * rw;
        Convolve(a[painted..], t[painted..], ly1 - ly0 + 1, rw, k, 1, rw);
        Convolve(t, a, rw, rh, k, rw, 1);
        // The blurred box with a border of zeros, so every tap that can matter is inside it.
        t.Clear();
        for (int y = 0; y < rh; y++) a.Slice(y * rw, rw).CopyTo(t.Slice((y + 1) * pw + 1));

        // Each column's tap and weight are the same on every row.
        if (colFx.Length < W)
        {
            colFx = new float[W];
            colIx = new int[W];
        }
        int x0 = W, x1 = -1;
        for (int x = 0; x < W; x++)
        {
            float sx = x - dx;
            float flx = MathF.Floor(sx);
            colFx[x] = sx - flx;
            int ix = (int)Math.Clamp(flx, -2f, W + 1f) - rx0;
            colIx[x] = ix + 1;
            if (ix < -1 || ix >= rw) continue;
            if (x0 == W) x0 = x;
            x1 = x;
        }
        if (x1 < x0) return;
        bool straight = Vector256.IsHardwareAccelerated && colIx[x1] - colIx[x0] == x1 - x0;
        for (int x = x0; straight && x < x1; x++) straight = colIx[x + 1] == colIx[x] + 1;

        float sa = shadow.a;
        var tint = Vector128.Create(shadow.r / 255f, shadow.g / 255f, shadow.b / 255f, 1f);
        Span<float> lane = stackalloc float[8];
        ref byte dst = ref px[0];
        for (int y = 0; y < H; y++)
        {
            float sy = y - dy;
            float fly = MathF.Floor(sy), fy = sy - fly;
            int iy = (int)Math.Clamp(fly, -2f, H + 1f) - ry0;
            if (iy < -1 || iy >= rh) continue;
            int r0 = (iy + 1) * pw, r1 = r0 + pw;
            float gy = 1 - fy;
            int x = x0;
            if (straight)
            {
                var vgy = Vector256.Create(gy);
                var vfy = Vector256.Create(fy);
                var vsa = Vector256.Create(sa);
                var one = Vector256.Create(1f);
                for (; x + 8 <= x1 + 1; x += 8)
                {
                    int c = colIx[x];
                    var fx = Vector256.Create(colFx.AsSpan(x, 8));
                    var gx = one - fx;
                    var v = vsa * (vgy * (gx * Vector256.Create(t.Slice(r0 + c, 8)) + fx * Vector256.Create(t.Slice(r0 + c + 1, 8)))
                                   + vfy * (gx * Vector256.Create(t.Slice(r1 + c, 8)) + fx * Vector256.Create(t.Slice(r1 + c + 1, 8))));
                    v.CopyTo(lane);
                    for (int q = 0; q < 8; q++)
                    {
                        float al = lane[q];
                        if (al > 1f / 1024f) OverAt(ref Unsafe.Add(ref dst, (y * W + x + q) * 4), tint * al, 1f - al);
                    }
                }
            }
            for (; x <= x1; x++)
            {
                float fx = colFx[x];
                int c = colIx[x];
                float v = sa * (gy * ((1 - fx) * t[r0 + c] + fx * t[r0 + c + 1]) + fy * ((1 - fx) * t[r1 + c] + fx * t[r1 + c + 1]));
                if (v > 1f / 1024f) OverAt(ref Unsafe.Add(ref dst, (y * W + x) * 4), tint * v, 1f - v);
            }
        }
    }

    /// <summary>The inclusive box of the pixels with any alpha; false when there are none.</summary>
    private static bool AlphaBox(byte[] px, int w, int h, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = w;
        y0 = h;
        x1 = y1 = -1;
        var pixels = MemoryMarshal.Cast<byte, uint>(px.AsSpan(0, w * h * 4));
        // The alpha byte is the last of the four, the top byte of a little-endian word.
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0xFFu;
        for (int y = 0; y < h; y++)
        {
            var row = pixels.Slice(y * w, w);
            int first = -1;
            for (int x = 0; x < w; x++)
                if ((row[x] & alpha) != 0)
                {
                    first = x;
                    break;
                }
            if (first < 0) continue;
            int last = first;
            for (int x = w - 1; x > first; x--)
                if ((row[x] & alpha) != 0)
                {
                    last = x;
                    break;
                }
            if (y0 == h) y0 = y;
            y1 = y;
            if (first < x0) x0 = first;
            if (last > x1) x1 = last;
        }
        return y1 >= 0;
    }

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
            // Between the corners a pixel lies r + ½ inside the edge, so only the ends of the row can fade.
            if (qy == cy && r >= 0.5f)
            {
                int x = 0;
                for (; x < W && x + 0.5f < r; x++) ClipAt(x, y, r, cy, qy);
                for (int e = W - 1; e >= x && e + 0.5f > W - r; e--) ClipAt(e, y, r, cy, qy);
                continue;
            }
            for (int x = 0; x < W; x++) ClipAt(x, y, r, cy, qy);
        }
    }

    private void ClipAt(int x, int y, float r, float cy, float qy)
    {
        float cx = x + 0.5f;
        float qx = cx < r ? r : cx > W - r ? W - r : cx;
        float ex = cx - qx, ey = cy - qy;
        float h = r - MathF.Sqrt(ex * ex + ey * ey) + 0.5f;
        if (h >= 1) return;
        if (h < 0) h = 0;
        int o = (y * W + x) * 4;
        px[o] = (byte)MathF.Round(px[o] * h);
        px[o + 1] = (byte)MathF.Round(px[o + 1] * h);
        px[o + 2] = (byte)MathF.Round(px[o + 2] * h);
        px[o + 3] = (byte)MathF.Round(px[o + 3] * h);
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
        // The alpha byte is the top byte of a little-endian pixel word.
        int shift = BitConverter.IsLittleEndian ? 24 : 0;
        for (int i = 0; i < H; i++)
        {
            var s = px.AsSpan((H - 1 - i) * stride, stride);
            var d = dst.AsSpan(i * stride, stride);
            // Clear and opaque pixels are already straight; only the soft ones are divided.
            s.CopyTo(d);
            var words = MemoryMarshal.Cast<byte, uint>(s);
            int x = 0;
            if (Vector256.IsHardwareAccelerated)
                for (; x + 8 <= W; x += 8)
                {
                    var a = (Vector256.Create(words.Slice(x, 8)) >> shift) & Vector256.Create(0xFFu);
                    var soft = ~(Vector256.Equals(a, Vector256<uint>.Zero) | Vector256.Equals(a, Vector256.Create(0xFFu)));
                    if (soft == Vector256<uint>.Zero) continue;
                    for (int q = x; q < x + 8; q++) Straight(s, d, q * 4);
                }
            for (; x < W; x++) Straight(s, d, x * 4);
        }
        tex.Apply(updateMipmaps: false);
    }

    private static void Straight(ReadOnlySpan<byte> s, Span<byte> d, int o)
    {
        int a = s[o + 3];
        if (a == 0 || a == 255) return;
        int half = a >> 1;
        d[o] = (byte)Math.Min(255, (s[o] * 255 + half) / a);
        d[o + 1] = (byte)Math.Min(255, (s[o + 1] * 255 + half) / a);
        d[o + 2] = (byte)Math.Min(255, (s[o + 2] * 255 + half) / a);
    }
}

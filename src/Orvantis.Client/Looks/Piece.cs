using System.Numerics;

namespace Orvantis.Looks;

public sealed partial class LooksCanvas
{
    /// <summary>
    /// Draws a polyline into the coverage as capsules of half width <paramref name="half"/>, one per
    /// segment, keeping the larger value where they meet. With <paramref name="butt"/> the two open
    /// ends stop flat at the end points (a one-pixel ramp centred on them); joins are always round.
    /// </summary>
    public void Piece(ReadOnlySpan<Vector2> p, float half, bool butt)
    {
        int lastSeg = p.Length - 2;
        float pad = half + 1;
        // No pixel centre at or beyond this distance from a segment gets any coverage.
        float reach = half + 0.5f;
        for (int s = 0; s <= lastSeg; s++)
        {
            float x0 = p[s].X, y0 = p[s].Y, x1 = p[s + 1].X, y1 = p[s + 1].Y;
            float dx = x1 - x0, dy = y1 - y0;
            float len = MathF.Sqrt(dx * dx + dy * dy);
            if (!(len >= 1e-6f)) continue;

            int ax = Math.Max(FloorI(MathF.Min(x0, x1) - pad), 0);
            int bx = Math.Min(CeilI(MathF.Max(x0, x1) + pad), W - 1);
            int ay = Math.Max(FloorI(MathF.Min(y0, y1) - pad), 0);
            int by = Math.Min(CeilI(MathF.Max(y0, y1) + pad), H - 1);
            if (ax > bx || ay > by) continue;
            if (fresh)
            {
                bx0 = ax; by0 = ay; bx1 = bx; by1 = by;
                fresh = false;
            }
            else
            {
                if (ax < bx0) bx0 = ax;
                if (ay < by0) by0 = ay;
                if (bx > bx1) bx1 = bx;
                if (by > by1) by1 = by;
            }
            if (!(half > 0)) continue;

            float ux = dx / len, uy = dy / len;
            bool flatStart = s == 0 && butt, flatEnd = s == lastSeg && butt;
            float j = flatStart ? 0 : float.MinValue;
            float b = flatEnd ? len : float.MaxValue;
            float aux = MathF.Abs(ux), auy = MathF.Abs(uy);
            bool steep = auy > 0.2f;
            float band = steep ? (half + 1) / auy + 0.5f * MathF.Abs(ux / uy) + 1 : 0;

            for (int y = ay; y <= by; y++)
            {
                float cy = y + 0.5f;
                float gy = cy - y0;
                int c0 = ax, c1 = bx;
                if (steep)
                {
                    float xc = x0 + dx / dy * (y + 0.5f - y0);
                    c0 = Math.Max(c0, FloorI(xc - band));
                    c1 = Math.Min(c1, CeilI(xc + band));
                }
                // Tighter still, with two pixels to spare: only the columns within reach of the
                // segment's line and between its two end caps can be covered.
                if (auy > 0.01f)
                {
                    float mid = x0 + ux * gy / uy, w = reach / auy;
                    c0 = Math.Max(c0, FloorI(mid - w - 2.5f));
                    c1 = Math.Min(c1, CeilI(mid + w + 1.5f));
                }
                if (aux > 0.01f)
                {
                    float ga = (-reach - gy * uy) / ux, gb = (len + reach - gy * uy) / ux;
                    if (ga > gb) (ga, gb) = (gb, ga);
                    c0 = Math.Max(c0, FloorI(x0 + ga - 2.5f));
                    c1 = Math.Min(c1, CeilI(x0 + gb + 1.5f));
                }
                if (c0 > c1) continue;

                var row = cov.AsSpan(y * W, W);
                for (int x = c0; x <= c1; x++)
                {
                    float cx = x + 0.5f;
                    float gx = cx - x0;
                    float g = gx * ux + gy * uy;
                    float h, i;
                    if (g < 0 && !flatStart)
                    {
                        h = MathF.Sqrt(gx * gx + gy * gy);
                        i = 1;
                    }
                    else if (g > len && !flatEnd)
                    {
                        float ex = cx - x1, ey = cy - y1;
                        h = MathF.Sqrt(ex * ex + ey * ey);
                        i = 1;
                    }
                    else
                    {
                        h = MathF.Abs(ux * gy - uy * gx);
                        i = Math.Clamp(MathF.Min(g + 0.5f, b) - MathF.Max(g - 0.5f, j), 0f, 1f);
                    }
                    float c = i * Math.Clamp(MathF.Min(h + half, 0.5f) - MathF.Max(h - half, -0.5f), 0f, 1f);
                    if (c > row[x]) row[x] = c;
                }
            }
        }
    }
}

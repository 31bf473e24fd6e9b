/*
 * Turns flattened subpaths into per-pixel coverage. Fill makes downward edges from the points,
 * sorts them by their tops and walks the sample rows with a list of the edges being crossed,
 * calling Span wherever the winding is non-zero. Span writes partly covered pixels to cov and
 * notes full ones as differences in run, which Fill sums into cov after each pixel row. The arrays
 * are kept between calls, so two fills must not overlap on one canvas.
 */
using System.Runtime.InteropServices;

namespace Orvantis.Looks;

public sealed partial class LooksCanvas
{
    private struct Edge
    {
        /// <summary>
        /// Upper end (ux, uy) and lower end (lx, ly), with uy &lt; ly once stored; dir is 1 where
        /// the path went towards larger y, else -1.
        /// </summary>
        public float ux, uy, lx, ly;
        public int dir;
    }

    private Edge[] edges = new Edge[64];
    private float[] edgeKeys = new float[64];
    private int[] active = new int[32];
    private float[] crossX = new float[32];
    private int[] crossD = new int[32];

    /// <summary>
    /// Non-zero fill of the subpaths with exact horizontal coverage on 8 sample rows per pixel row,
    /// then composited with the fill paint.
    /// </summary>
    public void Fill(List<Sub> subs)
    {
        int ne = 0;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var sub in subs)
        {
            var pts = CollectionsMarshal.AsSpan(sub.p);
            if (pts.Length < 2) continue;
            for (int k = 0; k < pts.Length; k++)
            {
                var a = pts[k];
                if (float.IsFinite(a.X + a.Y))
                {
                    if (a.X < minX) minX = a.X;
                    if (a.X > maxX) maxX = a.X;
                    if (a.Y < minY) minY = a.Y;
                    if (a.Y > maxY) maxY = a.Y;
                }
                // The last point pairs with the first, so an open subpath fills as if closed.
                // Dropping level edges also keeps the slope division below from dividing by zero.
                var b = pts[k + 1 < pts.Length ? k + 1 : 0];
                // A point at infinity or NaN would stall the edge walk; such edges draw nothing.
                if (a.Y == b.Y || !float.IsFinite(a.X + a.Y + b.X + b.Y)) continue;
                if (ne == edges.Length) Array.Resize(ref edges, ne * 2);
                ref var e = ref edges[ne++];
                if (b.Y > a.Y) { e.ux = a.X; e.uy = a.Y; e.lx = b.X; e.ly = b.Y; e.dir = 1; }
                else { e.ux = b.X; e.uy = b.Y; e.lx = a.X; e.ly = a.Y; e.dir = -1; }
            }
        }
        if (ne == 0) return;

        bx0 = Math.Max(FloorI(minX - 1), 0);
        bx1 = Math.Min(CeilI(maxX + 1), W - 1);
        by0 = Math.Max(FloorI(minY - 1), 0);
        by1 = Math.Min(CeilI(maxY + 1), H - 1);
        if (bx0 > bx1 || by0 > by1) return;
        fresh = false;

        var es = edges.AsSpan(0, ne);
        // Sorting by a key span keeps the default float comparison: no comparer delegate to allocate.
        if (edgeKeys.Length < ne) edgeKeys = new float[edges.Length];
        var keys = edgeKeys.AsSpan(0, ne);
        for (int k = 0; k < ne; k++) keys[k] = es[k].uy;
        keys.Sort(es);
        if (active.Length < ne) active = new int[Math.Max(ne, active.Length * 2)];
        if (crossX.Length < ne)
        {
            crossX = new float[Math.Max(ne, crossX.Length * 2)];
            crossD = new int[crossX.Length];
        }

        int next = 0, na = 0;
        for (int i = by0; i <= by1; i++)
        {
            for (int j = 0; j < SUB; j++)
            {
                // Samples lie mid-step: with 8 of them, pixel row 3 is sampled at 3.0625, 3.1875
                // and so on to 3.9375.
                float y = i + (j + 0.5f) / SUB;
                while (next < ne && es[next].uy <= y) active[na++] = next++;
                int nc = 0, kept = 0;
                for (int q = 0; q < na; q++)
                {
                    ref var e = ref es[active[q]];
                    // An edge holds from its top up to, but not including, its bottom, so two
                    // edges meeting end to end give one crossing at their shared point.
                    if (e.ly <= y) continue;
                    active[kept++] = active[q];
                    float x = e.ux + (e.lx - e.ux) * (y - e.uy) / (e.ly - e.uy);
                    // Insertion keeps the crossings ordered; they barely move from one sample row to the next.
                    int at = nc++;
                    while (at > 0 && crossX[at - 1] > x)
                    {
                        crossX[at] = crossX[at - 1];
                        crossD[at] = crossD[at - 1];
                        at--;
                    }
                    crossX[at] = x;
                    crossD[at] = e.dir;
                }
                na = kept;
                if (nc < 2) continue;
                // With crossings at 2, 4, 6, 8 and directions 1, 1, -1, -1 the winding goes 1, 2,
                // 1, 0 and gives one span, 2 to 8. With 1, -1, 1, -1 it gives 2 to 4 and 6 to 8,
                // leaving a hole.
                int wind = 0;
                float open = 0;
                for (int q = 0; q < nc; q++)
                {
                    int before = wind;
                    wind += crossD[q];
                    if (before == 0 && wind != 0) open = crossX[q];
                    else if (before != 0 && wind == 0) Span(i, open, crossX[q], 1f / SUB);
                }
            }

            var row = cov.AsSpan(i * W, W);
            float sum = 0;
            for (int x = bx0; x <= bx1; x++)
            {
                sum += run[x];
                run[x] = 0;
                if (sum > 0) row[x] += sum;
            }
            // A span reaching the right border puts its closing difference at index W, past the
            // columns summed above; left there, it would leak into later rows.
            run[bx1 + 1] = 0;
        }

        Lay(st.fill);
    }

    /// <summary>Adds one span of one sample row: the two end pixels directly, full pixels between through <see cref="run"/>.</summary>
    public void Span(int y, float xa, float xb, float w)
    {
        if (xb > W) xb = W;
        if (xa < 0) xa = 0;
        if (!(xb > xa)) return;
        int b = (int)MathF.Floor(xa), e = (int)MathF.Floor(xb);
        int o = y * W;
        if (b == e)
        {
            cov[o + b] += (xb - xa) * w;
            return;
        }
        // For xa = 2.25 and xb = 5.5, pixel 2 gets 0.75 w and pixel 5 gets 0.5 w, while run rises
        // by w at 3 and falls at 5, so pixels 3 and 4 get w each.
        cov[o + b] += (b + 1 - xa) * w;
        if (b + 1 < e)
        {
            run[b + 1] += w;
            run[e] -= w;
        }
        if (e < W) cov[o + e] += (xb - e) * w;
    }

    /// <summary>
    /// Clamped before the cast, so that far-off coordinates stay within int range.
    /// </summary>
    private static int FloorI(float v) => (int)Math.Clamp(MathF.Floor(v), -1e9f, 1e9f);
    private static int CeilI(float v) => (int)Math.Clamp(MathF.Ceiling(v), -1e9f, 1e9f);
}

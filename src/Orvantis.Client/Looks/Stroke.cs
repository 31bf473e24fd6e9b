/*
 * Turns a list of subpaths into one stroke, using the line width, dash pattern and cap setting
 * held in st. Stroke cleans each subpath into strokePts, then passes it whole to Piece, or to
 * Dashes, which gathers one dash at a time in dashPts and calls Piece for it. Lay runs at most
 * once, after the last subpath. The buffers are kept between calls and overwritten.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Orvantis.Looks;

public sealed partial class LooksCanvas
{
    private Vector2[] strokePts = new Vector2[64];
    private Vector2[] dashPts = new Vector2[64];
    private float[] dashScaled = new float[8];

    /// <summary>
    /// Strokes the subpaths with round joins; pieces meet by maximum, so where parts of one stroke
    /// overlap they are painted once. Then composited with the stroke paint.
    /// </summary>
    public void Stroke(List<Sub> subs)
    {
        var m = st.m;
        float half = st.lineWidth * m.k * 0.5f;
        int nd = st.dash.Length;
        bool dashed = false;
        if (nd > 0)
        {
            if (dashScaled.Length < nd) dashScaled = new float[nd];
            float sum = 0;
            for (int i = 0; i < nd; i++) sum += dashScaled[i] = st.dash[i] * m.k;
            // A pattern adding up to 0 is drawn solid: in Dashes it would never advance s, and the
            // loop there would not end.
            dashed = sum > 0;
        }
        var pattern = dashScaled.AsSpan(0, nd);
        bool butt = !st.roundCap;

        foreach (var sub in subs)
        {
            var src = CollectionsMarshal.AsSpan(sub.p);
            if (src.Length < 2) continue;
            // One spare place for the start point that a closed subpath repeats at its end.
            if (strokePts.Length < src.Length + 1) strokePts = new Vector2[Math.Max(src.Length + 1, strokePts.Length * 2)];
            int n = 0;
            foreach (var p in src)
            {
                if (n > 0)
                {
                    float dx = p.X - strokePts[n - 1].X, dy = p.Y - strokePts[n - 1].Y;
                    if (dx * dx + dy * dy <= 1e-10f) continue;
                }
                strokePts[n++] = p;
            }
            // A subpath that shrank to one point draws nothing, even with round caps.
            if (n < 2) continue;
            if (sub.closed) strokePts[n++] = strokePts[0];
            var pts = strokePts.AsSpan(0, n);
            if (!dashed) Piece(pts, half, !sub.closed && butt);
            else Dashes(pts, pattern, half, butt);
        }

        // Between operations the box is fresh; a piece that reached the canvas has set it.
        if (!fresh) Lay(st.stroke);
    }

    /// <summary>Walks one subpath through the pattern, restarting it with its first entry switched on.</summary>
    private void Dashes(ReadOnlySpan<Vector2> pts, ReadOnlySpan<float> pat, float half, bool butt)
    {
        int idx = 0;
        float left = pat[0];
        bool on = true;
        int np = 0;
        Put(pts[0]);
        for (int k = 0; k + 1 < pts.Length; k++)
        {
            Vector2 p = pts[k], q = pts[k + 1];
            float ddx = q.X - p.X, ddy = q.Y - p.Y;
            float d = MathF.Sqrt(ddx * ddx + ddy * ddy);
            if (left < d)
            {
                float s = 0;
                do
                {
                    s += left;
                    var w = new Vector2(p.X + ddx * s / d, p.Y + ddy * s / d);
                    if (on)
                    {
                        Put(w);
                        Piece(dashPts.AsSpan(0, np), half, butt);
                    }
                    np = 0;
                    Put(w);
                    // The switch flips apart from idx, so an odd pattern swaps roles each round: a
                    // single 5 gives 5 on, 5 off.
                    idx = (idx + 1) % pat.Length;
                    on = !on;
                    left = pat[idx];
                } while (d - s > pat[idx]);
                // The rest of the entry carries round the corner: pattern 4, 2 on a first segment
                // of 9 covers 0 to 4 and 6 to 9, leaving 1.
                left = pat[idx] - (d - s);
            }
            else left -= d;

            if (on) Put(q);
            else dashPts[0] = q;
        }
        // The path ended inside a dash, which is drawn cut short; on a closed subpath it is not
        // merged with the first dash.
        if (on && np >= 2) Piece(dashPts.AsSpan(0, np), half, butt);

        void Put(Vector2 v)
        {
            if (np == dashPts.Length) Array.Resize(ref dashPts, np * 2);
            dashPts[np++] = v;
        }
    }
}

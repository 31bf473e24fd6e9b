/*
 * Reduces a path's curves, arcs and rectangles to straight segments in pixel space. Walk reads the
 * flat operation list, maps the points through the transform before choosing step counts, so the
 * tolerance is in pixels, and feeds a sink passed by reference so that a struct keeps its state.
 * SubSink stores the points as subpaths, while BoundsSink keeps only their extent. Walk tracks the
 * current point and the subpath's first point itself, and calls Start before any Add or Close.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Orvantis.Looks;

/// <summary>Receives the polylines of a flattened path.</summary>
internal interface IPolySink
{
    /// <summary>
    /// Begins a new polyline at p; the calls below apply to the one begun last.
    /// </summary>
    void Start(Vector2 p);
    void Add(Vector2 p);
    void Close();
}

/// <summary>Turns path operations into polylines within <see cref="LooksCanvas.TOL"/> of the curves.</summary>
internal static class Flatten
{
    private const float TwoPi = MathF.PI * 2f;

    public static void Walk<T>(Path path, in Ctm m, ref T sink) where T : struct, IPolySink
    {
        ReadOnlySpan<float> ops = CollectionsMarshal.AsSpan(path.ops);
        bool has = false;
        Vector2 first = default, last = default;
        int i = 0;
        while (i + 1 < ops.Length)
        {
            int kind = (int)ops[i];
            int n = (int)ops[i + 1];
            // Each record is kind, argument count, arguments. A negative count or one running past
            // the end stops the walk, keeping what was already sent; a record too short for its
            // kind is skipped.
            if (n < 0 || i + 2 + n > ops.Length) break;
            ReadOnlySpan<float> a = ops.Slice(i + 2, n);
            i += 2 + n;
            switch (kind)
            {
                case Path.MOVE when n >= 2:
                    Start(ref sink, m.Map(a[0], a[1]));
                    break;
                case Path.LINE when n >= 2:
                    LineTo(ref sink, m.Map(a[0], a[1]));
                    break;
                case Path.QUAD when n >= 4:
                {
                    var p1 = m.Map(a[0], a[1]);
                    var p2 = m.Map(a[2], a[3]);
                    // Without a current point the curve begins at its first control point.
                    if (!has) Start(ref sink, p1);
                    var p0 = last;
                    // A quarter of this length is how far the curve strays from a single chord:
                    // (0,0), (10,20), (20,0) gives 40 / 4 = 10, the height of its middle.
                    int steps = LooksCanvas.Steps((p0 - 2f * p1 + p2).Length() * 0.25f);
                    for (int s = 1; s <= steps; s++)
                    {
                        float t = (float)s / steps, q = 1f - t;
                        float c0 = q * q, c1 = 2f * t * q, c2 = t * t;
                        Add(ref sink, new Vector2(c0 * p0.X + c1 * p1.X + c2 * p2.X, c0 * p0.Y + c1 * p1.Y + c2 * p2.Y));
                    }
                    break;
                }
                case Path.CUBIC when n >= 6:
                {
                    var p1 = m.Map(a[0], a[1]);
                    var p2 = m.Map(a[2], a[3]);
                    var p3 = m.Map(a[4], a[5]);
                    if (!has) Start(ref sink, p1);
                    var p0 = last;
                    // The larger of the two bends bounds the second derivative, so three quarters
                    // of it bounds the distance from a single chord.
                    float bend = MathF.Max((p0 - 2f * p1 + p2).Length(), (p1 - 2f * p2 + p3).Length());
                    int steps = LooksCanvas.Steps(bend * 0.75f);
                    for (int s = 1; s <= steps; s++)
                    {
                        float t = (float)s / steps, q = 1f - t;
                        float c0 = q * q * q, c1 = 3f * t * q * q, c2 = 3f * t * t * q, c3 = t * t * t;
                        Add(ref sink, new Vector2(c0 * p0.X + c1 * p1.X + c2 * p2.X + c3 * p3.X,
                                                  c0 * p0.Y + c1 * p1.Y + c2 * p2.Y + c3 * p3.Y));
                    }
                    break;
                }
                case Path.ARC when n >= 8:
                    Arc(ref sink, m, a);
                    break;
                case Path.RECT when n >= 4:
                {
                    float x = a[0], y = a[1], w = a[2], h = a[3];
                    var p0 = m.Map(x, y);
                    Start(ref sink, p0);
                    Add(ref sink, m.Map(x + w, y));
                    Add(ref sink, m.Map(x + w, y + h));
                    Add(ref sink, m.Map(x, y + h));
                    sink.Close();
                    Start(ref sink, p0);
                    break;
                }
                case Path.CLOSE:
                    if (has)
                    {
                        sink.Close();
                        // Later operations continue from the closed subpath's first point. If none
                        // follow, a one-point subpath remains, which Fill passes over.
                        Start(ref sink, first);
                    }
                    break;
            }
        }

        void Start(ref T s, Vector2 p)
        {
            s.Start(p);
            has = true;
            first = last = p;
        }

        void Add(ref T s, Vector2 p)
        {
            s.Add(p);
            last = p;
        }

        void LineTo(ref T s, Vector2 p)
        {
            if (has) Add(ref s, p);
            else Start(ref s, p);
        }

        void Arc(ref T s, in Ctm m, ReadOnlySpan<float> a)
        {
            var c = m.Map(a[0], a[1]);
            float rx = m.k * a[2], ry = m.k * a[3];
            // Since the transform scales evenly, its turn simply adds to the ellipse's own.
            float phi = a[4] + m.r;
            float a0 = a[5], a1 = a[6];
            bool ccw = a[7] > 0;
            // The sweep is signed and at most one full turn. From 0 to -π/2 it is 3π/2 when ccw is
            // false, and -π/2 when it is true.
            float sweep = ccw
                ? (a0 - a1 >= TwoPi ? -TwoPi : -Mod2Pi(a0 - a1))
                : (a1 - a0 >= TwoPi ? TwoPi : Mod2Pi(a1 - a0));
            float cp = MathF.Cos(phi), sp = MathF.Sin(phi);
            LineTo(ref s, At(c, rx, ry, cp, sp, a0));
            float big = MathF.Max(rx, ry);
            // A chord spanning this angle strays from a circle of radius big by TOL. At 100 times
            // TOL the step is 2 acos(0.99), about 0.283, so a full turn takes 23 chords.
            float step = big > LooksCanvas.TOL
                ? 2f * MathF.Acos(Math.Clamp(1f - LooksCanvas.TOL / big, -1f, 1f))
                : MathF.PI / 2f;
            float nf = MathF.Ceiling(MathF.Abs(sweep) / step);
            // A huge radius can round the step to 0: the quotient is then infinite and capped at
            // 1024, or NaN for an empty sweep, which fails both tests and gives 1.
            int n = nf >= 1024f ? 1024 : nf >= 1f ? (int)nf : 1;
            for (int i = 1; i <= n; i++)
                Add(ref s, At(c, rx, ry, cp, sp, a0 + sweep * i / n));
        }
    }

    private static Vector2 At(Vector2 c, float rx, float ry, float cp, float sp, float th)
    {
        float ex = rx * MathF.Cos(th), ey = ry * MathF.Sin(th);
        return new Vector2(c.X + (cp * ex - sp * ey), c.Y + (sp * ex + cp * ey));
    }

    /// <summary>x mod 2π in [0, 2π).</summary>
    private static float Mod2Pi(float x)
    {
        // The remainder keeps the sign of x, so -π/2 stays negative until a turn is added, giving
        // 3π/2.
        float v = x % TwoPi;
        if (v < 0) v += TwoPi;
        return v;
    }
}

/// <summary>Collects the polylines into reusable subpaths.</summary>
internal struct SubSink : IPolySink
{
    /// <summary>
    /// Both lists must be set before the first Start.
    /// </summary>
    public List<Sub> subs;
    public List<Sub> pool;
    private Sub? cur;

    public void Start(Vector2 p)
    {
        // The count of subpaths picks the pooled one to reuse, so emptying subs and walking again
        // with the same pool overwrites the earlier subpaths.
        int n = subs.Count;
        if (n < pool.Count) cur = pool[n];
        else pool.Add(cur = new Sub());
        cur.p.Clear();
        cur.closed = false;
        cur.p.Add(p);
        subs.Add(cur);
    }

    public void Add(Vector2 p) => cur!.p.Add(p);

    public void Close() => cur!.closed = true;
}

/// <summary>Takes only the bounds of every point.</summary>
internal struct BoundsSink : IPolySink
{
    /// <summary>
    /// Meaningful only once any is true; an empty path leaves them at zero.
    /// </summary>
    public float x0, y0, x1, y1;
    public bool any;

    public void Start(Vector2 p) => Add(p);

    public void Add(Vector2 p)
    {
        if (!any)
        {
            x0 = x1 = p.X;
            y0 = y1 = p.Y;
            any = true;
            return;
        }
        if (p.X < x0) x0 = p.X;
        if (p.X > x1) x1 = p.X;
        if (p.Y < y0) y0 = p.Y;
        if (p.Y > y1) y1 = p.Y;
    }

    /// <summary>
    /// Closing returns to a point already counted, so the bounds cannot grow.
    /// </summary>
    public void Close() { }
}

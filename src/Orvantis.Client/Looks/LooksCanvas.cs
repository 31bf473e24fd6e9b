using System.Numerics;

namespace Orvantis.Looks;

/// <summary>
/// The client's own software 2D canvas, in the vocabulary of the HTML canvas, over premultiplied
/// RGBA bytes (row 0 at the top). Item icons and the pilot's body picture rely on its exact output.
/// All work buffers are kept from one operation to the next, so drawing allocates nothing once warm.
/// </summary>
public sealed partial class LooksCanvas
{
    /// <summary>Flattening tolerance, pixels.</summary>
    public const float TOL = 0.1f;
    /// <summary>Sample rows per pixel row in the fill.</summary>
    public const int SUB = 8;

    public static readonly Ctm One = new(1, 0, 0, 0);

    public readonly int W, H;
    /// <summary>Pixels, row after row from the top, each R, G, B, A premultiplied by alpha.</summary>
    public readonly byte[] px;
    /// <summary>Coverage of the operation in progress; zero everywhere between operations.</summary>
    public readonly float[] cov;
    /// <summary>Difference array of full runs within one pixel row; zero everywhere between rows.</summary>
    public readonly float[] run;
    public float[] blurA = [], blurB = [];
    public State st = new();
    public readonly Stack<State> saved = new();
    /// <summary>The current path, in pixel coordinates.</summary>
    public readonly Path path = new();
    /// <summary>Inclusive pixel bounds of the coverage written since the last compositing.</summary>
    public int bx0, by0, bx1, by1;
    public bool fresh = true;
    /// <summary>Multiplies the shadow blur.</summary>
    public float BlurScale = 1;

    private readonly Stack<State> spare = new();
    private readonly List<Sub> subs = [];
    private readonly List<Sub> subPool = [];
    private readonly Path scratch = new();
    private readonly float[]?[] dashCache = new float[32][];
    private int dashNext;

    public LooksCanvas(int w, int h, Rgba ground)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(w);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(h);
        W = w;
        H = h;
        px = new byte[w * h * 4];
        cov = new float[w * h];
        run = new float[w + 1];
        byte r = (byte)MathF.Round(ground.r * ground.a), g = (byte)MathF.Round(ground.g * ground.a);
        byte b = (byte)MathF.Round(ground.b * ground.a), a = (byte)MathF.Round(255f * ground.a);
        if (r == 0 && g == 0 && b == 0 && a == 0) return;
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
    }

    /// <summary>
    /// Makes the canvas as a new transparent one of its size, keeping its buffers: what a painter
    /// that paints many pictures of one size reuses instead of a new canvas each.
    /// </summary>
    public void Reset()
    {
        Array.Clear(px);
        Array.Clear(cov);
        Array.Clear(run);
        while (saved.TryPop(out var s)) spare.Push(s);
        st.CopyFrom(Blank);
        path.Clear();
        bx0 = by0 = bx1 = by1 = 0;
        fresh = true;
        BlurScale = 1;
    }

    private static readonly State Blank = new();

    // ---- state and transform

    public void Save()
    {
        var s = spare.Count > 0 ? spare.Pop() : new State();
        s.CopyFrom(st);
        saved.Push(s);
    }

    public void Restore()
    {
        if (!saved.TryPop(out var s)) return;
        st.CopyFrom(s);
        spare.Push(s);
    }

    /// <summary>Scales both axes by sx; sy is ignored so the transform stays a similarity.</summary>
    public void Scale(float sx, float sy)
    {
        var m = st.m;
        st.m = new Ctm(m, m.k * sx, m.x, m.y);
    }

    public void Translate(float x, float y)
    {
        var m = st.m;
        st.m = new Ctm(m, m.k, m.x + m.k * (m.cos * x - m.sin * y), m.y + m.k * (m.sin * x + m.cos * y));
    }

    public void Rotate(float a)
    {
        var m = st.m;
        st.m = new Ctm(m.k, m.x, m.y, m.r + a);
    }

    /// <summary>Maps a user point through the current transform.</summary>
    public Vector2 P(float x, float y) => st.m.Map(x, y);

    public static Vector2 At(Ctm m, float x, float y) => m.Map(x, y);

    // ---- style

    public Paint FillStyle { set => st.fill = value; }
    public Paint StrokeStyle { set => st.stroke = value; }
    public float LineWidth { set { if (value > 0) st.lineWidth = value; } }
    public bool RoundCap { set => st.roundCap = value; }
    public float ShadowBlur { set => st.blur = value < 0 ? 0 : value; }
    public Rgba ShadowColor { set => st.shadow = value; }

    /// <summary>
    /// Sets the dash pattern: a negative or NaN entry leaves the old one, an odd count is doubled,
    /// an empty array means solid.
    /// </summary>
    public void SetLineDash(float[] d)
    {
        foreach (var v in d)
            if (v < 0 || float.IsNaN(v)) return;
        int n = d.Length % 2 == 1 ? d.Length * 2 : d.Length;
        if (n == 0)
        {
            st.dash = [];
            return;
        }
        // Stored patterns are never changed in place, so equal ones can share one array; the
        // cache keeps a painter that switches between a few patterns from allocating.
        if (Same(st.dash, d, n)) return;
        foreach (var known in dashCache)
        {
            if (known is null || !Same(known, d, n)) continue;
            st.dash = known;
            return;
        }
        var copy = new float[n];
        for (int i = 0; i < n; i++) copy[i] = d[i % d.Length];
        dashCache[dashNext] = copy;
        dashNext = (dashNext + 1) % dashCache.Length;
        st.dash = copy;
    }

    private static bool Same(float[] stored, float[] d, int n)
    {
        if (stored.Length != n) return false;
        for (int i = 0; i < n; i++)
            if (stored[i] != d[i % d.Length]) return false;
        return true;
    }

    // ---- the current path (stored mapped)

    public void BeginPath() => path.Clear();

    public void MoveTo(float x, float y)
    {
        var p = P(x, y);
        path.Op(Path.MOVE, p.X, p.Y);
    }

    public void LineTo(float x, float y)
    {
        var p = P(x, y);
        path.Op(Path.LINE, p.X, p.Y);
    }

    public void QuadraticCurveTo(float cx, float cy, float x, float y)
    {
        var c = P(cx, cy);
        var p = P(x, y);
        path.Op(Path.QUAD, c.X, c.Y, p.X, p.Y);
    }

    public void BezierCurveTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        var c1 = P(c1x, c1y);
        var c2 = P(c2x, c2y);
        var p = P(x, y);
        path.Op(Path.CUBIC, c1.X, c1.Y, c2.X, c2.Y, p.X, p.Y);
    }

    public void Arc(float x, float y, float r, float a0, float a1, bool ccw = false)
    {
        var m = st.m;
        var c = m.Map(x, y);
        path.Op(Path.ARC, c.X, c.Y, m.k * r, m.k * r, 0, a0 + m.r, a1 + m.r, ccw ? 1 : 0);
    }

    public void Ellipse(float x, float y, float rx, float ry, float turn, float a0, float a1, bool ccw = false)
    {
        var m = st.m;
        var c = m.Map(x, y);
        path.Op(Path.ARC, c.X, c.Y, m.k * rx, m.k * ry, turn + m.r, a0, a1, ccw ? 1 : 0);
    }

    public void ClosePath() => path.Op(Path.CLOSE);

    // ---- drawing

    public void Fill() => Fill(Lines(path, One));
    public void Fill(Path p) => Fill(Lines(p, st.m));
    public void Stroke() => Stroke(Lines(path, One));
    public void Stroke(Path p) => Stroke(Lines(p, st.m));

    public void FillRect(float x, float y, float w, float h)
    {
        scratch.Clear();
        scratch.Rect(x, y, w, h);
        Fill(scratch);
    }

    /// <summary>
    /// Flattens a path under m. The list and its subpaths belong to the canvas and are reused by the
    /// next call.
    /// </summary>
    public List<Sub> Lines(Path p, Ctm m)
    {
        subs.Clear();
        var sink = new SubSink { subs = subs, pool = subPool };
        Flatten.Walk(p, m, ref sink);
        return subs;
    }

    /// <summary>The bounds (x, y, width, height) of a stand-alone path's points, or all zero without points.</summary>
    public static (float x, float y, float w, float h) Bounds(Path p)
    {
        var sink = new BoundsSink();
        Flatten.Walk(p, One, ref sink);
        return sink.any ? (sink.x0, sink.y0, sink.x1 - sink.x0, sink.y1 - sink.y0) : (0, 0, 0, 0);
    }

    /// <summary>Segments for a curve of the given bend: √(bend / TOL) rounded up, within 1..512.</summary>
    public static int Steps(float bend)
    {
        float n = MathF.Ceiling(MathF.Sqrt(bend / TOL));
        return n >= 512f ? 512 : n >= 2f ? (int)n : 1;
    }
}

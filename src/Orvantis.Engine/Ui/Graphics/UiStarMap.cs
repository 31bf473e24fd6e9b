using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Ui;

/// <summary>
/// A small vector canvas of the retained UI: its owner fills a list of flat primitives (discs with a
/// radial colour change, rings and arcs with dashes, lines, boxes) and pooled labels from scratch on
/// every redraw, between <see cref="Begin"/> and <see cref="End"/>; the list becomes one mesh when it
/// is next drawn. Positions are map units: the rectangle's own units from its top-left corner, y down.
/// Pointer input turns into a view (<see cref="zoom"/>, <see cref="shift"/>, <see cref="mouse"/>) and
/// the <see cref="changed"/>, <see cref="tapped"/> and <see cref="held"/> callbacks; the primitives
/// themselves are never moved by the view: the owner places them from it.
/// </summary>
public sealed partial class UiStarMap : MeshGraphic
{
    public enum Kind { Disc = 0, Ring = 1, Line = 2, Box = 3 }

    /// <summary>One primitive; <c>a</c>, <c>b</c>, <c>r</c>, <c>w</c> mean what each kind needs (see the drawing calls).</summary>
    public readonly record struct Prim(Kind kind, Vector2 a, Vector2 b, float r, float w, float from, float to, float dash, float gap, Color c1, Color c2);

    /// <summary>Zoom factor of one wheel notch.</summary>
    public const float ZOOM_STEP = 1.2f;

    /// <summary>Vertices a mesh may hold before later primitives are dropped (the one crossing it is kept whole).</summary>
    public const int VERTS_MOST = 64000;

    public readonly List<Prim> prims = new();
    public readonly List<Text> labels = new();
    public int labelsUsed;
    public UiElement? labelBox;
    public UiFont? font;
    public float zoom;
    public Vector2 shift;
    public Vector2? mouse;
    public bool animate;
    public Action? changed;
    public Action<Vector2>? tapped;
    public Action<Vector2>? held;
    public float zoomMin;
    public float zoomMax;

    public float W => Element.Rect.Width;

    public float H => Element.Rect.Height;

    /// <summary>Screen pixels per map unit of the canvas the map sits on.</summary>
    public float Scale => Canvas?.ScaleFactor ?? 1;

    // ---- drawing ----

    public void Begin()
    {
        prims.Clear();
        labelsUsed = 0;
    }

    public void Box(Vector2 at, Vector2 size, Color fill) =>
        prims.Add(new Prim(Kind.Box, at, size, 0, 0, 0, 0, 0, 0, fill, Color.Clear));

    /// <summary>A disc fading from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the rim.</summary>
    public void Disc(Vector2 c, float r, Color inner, Color outer) =>
        prims.Add(new Prim(Kind.Disc, c, Vector2.Zero, r, 0, 0, 0, 0, 0, inner, outer));

    /// <summary>The band between r − w/2 and r + w/2 from angle <paramref name="from"/> to <paramref name="to"/> (radians, clockwise on screen), dashed when dash + gap > 0.</summary>
    public void Ring(Vector2 c, float r, float w, Color colour, float from = 0, float to = MathF.Tau, float dash = 0, float gap = 0) =>
        prims.Add(new Prim(Kind.Ring, c, Vector2.Zero, r, w, from, to, dash, gap, colour, Color.Clear));

    /// <summary>A line of width <paramref name="w"/> with square ends flush at both points.</summary>
    public void Line(Vector2 a, Vector2 b, float w, Color colour) =>
        prims.Add(new Prim(Kind.Line, a, b, 0, w, 0, 0, 0, 0, colour, Color.Clear));

    /// <summary>Hides the labels this drawing did not use and has the mesh filled again.</summary>
    public void End()
    {
        for (int i = labelsUsed; i < labels.Count; i++)
            if (labels[i].Element.ActiveSelf) labels[i].Element.SetActive(false);
        SetVerticesDirty();
    }

    // ---- geometry ----

    /// <summary>A map point in the rectangle's local space (relative to the pivot, y up).</summary>
    public Vector2 Local(Vector2 p)
    {
        var r = Element.Rect;
        return new Vector2(p.X + r.X, r.Y + r.Height - p.Y);
    }

    /// <summary>A screen point (pixels, origin bottom left) as a map point.</summary>
    public Vector2 FromScreen(Vector2 screen)
    {
        Element.ScreenPointToLocal(screen, out var l);
        var r = Element.Rect;
        return new Vector2(l.X - r.X, r.Y + r.Height - l.Y);
    }

    /// <summary>Zooms by <paramref name="k"/> about a map point, within the limits, keeping what lies under it there.</summary>
    public void Zoom(Vector2 at, float k)
    {
        if (zoomMax > 0) k = MathF.Min(k, zoomMax / zoom);
        if (zoomMin > 0) k = MathF.Max(k, zoomMin / zoom);
        var e = at - new Vector2(W / 2, H / 2);
        zoom *= k;
        shift = e - (e - shift) * k;
        changed?.Invoke();
    }

    // ---- mesh ----

    // The rectangle's top-left corner in local space while a fill runs: Local without asking the layout per vertex.
    private float _ox, _oy;

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        var r = Element.Rect;
        (_ox, _oy) = (r.X, r.Y + r.Height);
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(prims);
        foreach (ref readonly var p in span)
        {
            if (mesh.VertexCount > VERTS_MOST) break;
            switch (p.kind)
            {
                case Kind.Box: AddBox(mesh, p); break;
                case Kind.Disc: AddDisc(mesh, p); break;
                case Kind.Ring: AddRing(mesh, p); break;
                case Kind.Line: AddLine(mesh, p); break;
            }
        }
    }

    private Vector2 L(Vector2 p) => new(p.X + _ox, _oy - p.Y);

    /// <summary>Unit circles of 8 to 40 segments, the first point repeated at the end: discs take their rims from here.</summary>
    private static readonly Vector2[][] Circles = MakeCircles();

    private static Vector2[][] MakeCircles()
    {
        var all = new Vector2[41][];
        for (int n = 8; n <= 40; n++)
        {
            var c = all[n] = new Vector2[n + 1];
            for (int k = 0; k <= n; k++)
            {
                var (sin, cos) = MathF.SinCos(MathF.Tau * k / n);
                c[k] = new Vector2(cos, sin);
            }
        }
        return all;
    }

    /// <summary>Segments of a disc of radius r: 1.2 per unit, halves to even, 8..40.</summary>
    public static int DiscSegments(float r) => Math.Clamp((int)MathF.Round(1.2f * r, MidpointRounding.ToEven), 8, 40);

    /// <summary>Segments of a ring: one per 2 units of arc, halves to even, 6..96.</summary>
    public static int RingSegments(float r, float sweep) =>
        Math.Clamp((int)MathF.Round(r * MathF.Abs(sweep) / 2, MidpointRounding.ToEven), 6, 96);

    /// <summary>Whether segment i (of step s radians) of a dashed ring falls into a gap.</summary>
    public static bool InGap(int i, float s, float r, float dash, float gap) =>
        dash + gap > 0 && MathF.Abs(s) * (i + 0.5f) * r % (dash + gap) > dash;

    private void Quad(UiMesh mesh, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color c)
    {
        int a = mesh.AddVertex(L(p0), c);
        mesh.AddVertex(L(p1), c);
        mesh.AddVertex(L(p2), c);
        mesh.AddVertex(L(p3), c);
        mesh.AddTriangle(a, a + 1, a + 2);
        mesh.AddTriangle(a, a + 2, a + 3);
    }

    private void AddBox(UiMesh mesh, in Prim p) =>
        Quad(mesh, p.a, new Vector2(p.a.X + p.b.X, p.a.Y), p.a + p.b, new Vector2(p.a.X, p.a.Y + p.b.Y), p.c1);

    private void AddDisc(UiMesh mesh, in Prim p)
    {
        int n = DiscSegments(p.r);
        var circle = Circles[n];
        int centre = mesh.AddVertex(L(p.a), p.c1);
        for (int k = 0; k <= n; k++)
        {
            int v = mesh.AddVertex(L(p.a + p.r * circle[k]), p.c2);
            if (k > 0) mesh.AddTriangle(centre, v - 1, v);
        }
    }

    private void AddRing(UiMesh mesh, in Prim p)
    {
        float sweep = p.to - p.from;
        int n = RingSegments(p.r, sweep);
        float s = sweep / n, inner = p.r - p.w / 2, outer = p.r + p.w / 2;
        // Each segment's end is the next one's start: one turn by the step per segment, no sine per vertex.
        var (ss, cs) = MathF.SinCos(s);
        var (s0, c0) = MathF.SinCos(p.from);
        Vector2 u0 = new(c0, s0);
        for (int i = 0; i < n; i++)
        {
            Vector2 u1 = new(u0.X * cs - u0.Y * ss, u0.X * ss + u0.Y * cs);
            if (!InGap(i, s, p.r, p.dash, p.gap))
                Quad(mesh, p.a + inner * u0, p.a + outer * u0, p.a + outer * u1, p.a + inner * u1, p.c1);
            u0 = u1;
        }
    }

    private void AddLine(UiMesh mesh, in Prim p)
    {
        var d = p.b - p.a;
        if (d.LengthSquared() < 0.000001f) return;
        var o = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (p.w / 2);
        Quad(mesh, p.a + o, p.b + o, p.b - o, p.a - o, p.c1);
    }
}

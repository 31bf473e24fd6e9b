using System.Numerics;

namespace Orvantis.PackBuilder;

/// <summary>
/// Builds flat-shaded meshes from simple solids: boxes, lofts of chamfered sections along x, frustums,
/// and lumpy spheres. Each solid is closed and convex or star-shaped about its own centre, which is how
/// every triangle is turned to face outwards (cross(b − a, c − a) points out, as the client's meshes do).
/// Vertex colours come from <see cref="Paint"/>; texture channel 0 is projected along each face's main axis.
/// </summary>
public sealed class MeshMaker(string name)
{
    private readonly MeshData _m = new(name);

    public Vector4 Paint { get; set; } = Vector4.One;

    /// <summary>Texture repeats per model unit.</summary>
    public float UvScale { get; set; } = 0.25f;

    public MeshData Mesh => _m;

    public MeshMaker Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        Vector3 face = Vector3.Cross(b - a, c - a);
        if (face.LengthSquared() < 1e-12f) return this;
        if (Vector3.Dot(face, (a + b + c) / 3 - inside) < 0) (b, c) = (c, b);
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        Vector3 an = Vector3.Abs(n);
        foreach (Vector3 p in (Vector3[])[a, b, c])
        {
            _m.Indices.Add(_m.Positions.Count);
            _m.Positions.Add(p);
            _m.Normals.Add(n);
            _m.Colors.Add(Paint);
            Vector2 uv = an.X >= an.Y && an.X >= an.Z ? new(p.Z, p.Y) : an.Y >= an.Z ? new(p.X, p.Z) : new(p.X, p.Y);
            _m.Uv0.Add(uv * UvScale);
            _m.Uv1.Add(Vector2.Zero);
        }
        return this;
    }

    public MeshMaker Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside) => Tri(a, b, c, inside).Tri(a, c, d, inside);

    public MeshMaker Box(Vector3 centre, Vector3 size) => Loft([new(centre.X - size.X / 2, size.Z / 2, size.Y / 2, centre.Y, 0),
        new(centre.X + size.X / 2, size.Z / 2, size.Y / 2, centre.Y, 0)], centre.Z);

    /// <summary>
    /// Sections along x, each a rectangle of half width (z) and half height (y) around height <c>Y</c> with its
    /// corners cut by <c>Cut</c> (0 to 1 of the smaller half side); consecutive sections are joined and both ends capped.
    /// </summary>
    public MeshMaker Loft(IReadOnlyList<Section> sections, float z = 0)
    {
        var rings = sections.Select(s => Ring(s, z)).ToList();
        Vector3 inside = rings.Aggregate(Vector3.Zero, (acc, r) => acc + r.Aggregate(Vector3.Zero, (a, p) => a + p) / r.Length) / rings.Count;
        for (int k = 0; k + 1 < rings.Count; k++)
        {
            Vector3 mid = (Centre(rings[k]) + Centre(rings[k + 1])) / 2;
            for (int i = 0; i < rings[k].Length; i++)
            {
                int j = (i + 1) % rings[k].Length;
                Quad(rings[k][i], rings[k][j], rings[k + 1][j], rings[k + 1][i], mid);
            }
        }
        Cap(rings[0], inside);
        Cap(rings[^1], inside);
        return this;
    }

    /// <summary>A frustum from <paramref name="a"/> (radius <paramref name="ra"/>) to <paramref name="b"/> (radius <paramref name="rb"/>).</summary>
    public MeshMaker Frustum(Vector3 a, Vector3 b, float ra, float rb, int sides = 12)
    {
        Vector3 axis = Vector3.Normalize(b - a);
        Vector3 u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        Vector3 v = Vector3.Cross(axis, u);
        var ra3 = new Vector3[sides];
        var rb3 = new Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float t = MathF.PI * 2 * i / sides;
            Vector3 d = u * MathF.Cos(t) + v * MathF.Sin(t);
            ra3[i] = a + d * ra;
            rb3[i] = b + d * rb;
        }
        Vector3 mid = (a + b) / 2;
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            Quad(ra3[i], ra3[j], rb3[j], rb3[i], mid);
        }
        if (ra > 0) Cap(ra3, mid);
        if (rb > 0) Cap(rb3, mid);
        return this;
    }

    /// <summary>A convex outline in the x–z plane (points in order around it) made solid between two heights.</summary>
    public MeshMaker Slab(IReadOnlyList<Vector2> outline, float y, float thickness)
    {
        float lo = y - thickness / 2, hi = y + thickness / 2;
        var bottom = outline.Select(p => new Vector3(p.X, lo, p.Y)).ToArray();
        var top = outline.Select(p => new Vector3(p.X, hi, p.Y)).ToArray();
        Vector3 inside = (Centre(bottom) + Centre(top)) / 2;
        for (int i = 0; i < outline.Count; i++)
        {
            int j = (i + 1) % outline.Count;
            Quad(bottom[i], bottom[j], top[j], top[i], inside);
        }
        Cap(bottom, inside);
        Cap(top, inside);
        return this;
    }

    /// <summary>An icosphere of <paramref name="detail"/> subdivisions whose radius along each direction is given by <paramref name="radius"/>.</summary>
    public MeshMaker Lump(Vector3 centre, int detail, Func<Vector3, float> radius)
    {
        var (points, faces) = Icosphere(detail);
        var placed = points.Select(p => centre + p * radius(p)).ToArray();
        foreach (var (a, b, c) in faces) Tri(placed[a], placed[b], placed[c], centre);
        return this;
    }

    private void Cap(Vector3[] ring, Vector3 inside)
    {
        Vector3 c = Centre(ring);
        for (int i = 0; i < ring.Length; i++) Tri(c, ring[i], ring[(i + 1) % ring.Length], inside);
    }

    private static Vector3 Centre(Vector3[] ring) => ring.Aggregate(Vector3.Zero, (a, p) => a + p) / ring.Length;

    private static Vector3[] Ring(Section s, float z)
    {
        float w = Math.Max(s.HalfWidth, 1e-3f), h = Math.Max(s.HalfHeight, 1e-3f);
        float cut = Math.Clamp(s.Cut, 0, 0.95f) * Math.Min(w, h);
        (float dz, float dy)[] corners = cut <= 0
            ? [(w, h), (-w, h), (-w, -h), (w, -h)]
            : [(w - cut, h), (-w + cut, h), (-w, h - cut), (-w, -h + cut), (-w + cut, -h), (w - cut, -h), (w, -h + cut), (w, h - cut)];
        return corners.Select(c => new Vector3(s.X, s.Y + c.dy, z + c.dz)).ToArray();
    }

    private static (List<Vector3>, List<(int, int, int)>) Icosphere(int detail)
    {
        float t = (1 + MathF.Sqrt(5)) / 2;
        var p = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < p.Count; i++) p[i] = Vector3.Normalize(p[i]);
        var f = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11), (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9), (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int d = 0; d < detail; d++)
        {
            var mids = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                var key = a < b ? (a, b) : (b, a);
                if (mids.TryGetValue(key, out int m)) return m;
                p.Add(Vector3.Normalize((p[a] + p[b]) / 2));
                return mids[key] = p.Count - 1;
            }
            var next = new List<(int, int, int)>();
            foreach (var (a, b, c) in f)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.AddRange([(a, ab, ca), (b, bc, ab), (c, ca, bc), (ab, bc, ca)]);
            }
            f = next;
        }
        return (p, f);
    }
}

/// <summary>One cross-section of a loft: at <c>X</c>, half width along z, half height along y around height <c>Y</c>, corners cut by <c>Cut</c>.</summary>
public readonly record struct Section(float X, float HalfWidth, float HalfHeight, float Y = 0, float Cut = 0.35f);

/*
 * Builds a quad, a box and a sphere as ready-to-draw meshes with positions, normals, one set of
 * texture coordinates and bounds. Each builder sets the vertices first, because the mesh checks
 * the length of every later channel and the range of every index against the vertex count. The
 * quad and box get their winding from a fixed corner order, while the sphere passes each triangle
 * through a helper that orients it.
 */
using System.Numerics;

namespace Orvantis.Engine.Scene;

/// <summary>
/// Simple meshes built by code. Front faces wind clockwise as seen from outside, which in this
/// left-handed frame makes cross(b − a, c − a) point outwards.
/// </summary>
public static class Meshes
{
    /// <summary>The unit quad facing −z: corners ±0.5, uv 0..1.</summary>
    public static Mesh Quad(string name = "quad")
    {
        var m = new Mesh(name);
        m.SetVertices([new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)]);
        m.SetNormals([-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ]);
        m.SetUv(0, [new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        m.SetTriangles([0, 1, 2, 0, 2, 3]);
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A box of the given size around the origin, flat-shaded.</summary>
    public static Mesh Box(Vector3 size, string name = "box")
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        Vector3[] normals = [-Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY];
        var half = size / 2;
        foreach (var n in normals)
        {
            // v must be perpendicular to n: on the ±Y faces UnitY would be parallel to it, making
            // u zero and collapsing the face.
            var v = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
            // This order gives cross(v, u) = n, so the corner order below winds outwards on all
            // six faces.
            var u = Vector3.Cross(n, v);
            // Each face adds its own four vertices, 24 in all, so normals are not shared across
            // edges.
            int b = pos.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
            {
                pos.Add((n + u * su + v * sv) * half);
                nor.Add(n);
                uv.Add(new Vector2((su + 1) / 2, (sv + 1) / 2));
            }
            tri.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        var m = new Mesh(name);
        m.SetVertices(pos.ToArray());
        m.SetNormals(nor.ToArray());
        m.SetUv(0, uv.ToArray());
        m.SetTriangles(tri.ToArray());
        m.RecalculateBounds();
        return m;
    }

    /// <summary>A smooth sphere of radius 0.5 from latitude and longitude rings.</summary>
    public static Mesh Sphere(int rings = 16, int segments = 32, string name = "sphere")
    {
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float lat = MathF.PI * r / rings;
            // The last column repeats the first one's positions with u = 1, so the texture does
            // not run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float lon = MathF.PI * 2 * s / segments;
                pos.Add(new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon)) * 0.5f);
                uv.Add(new Vector2((float)s / segments, 1 - (float)r / rings));
            }
        }
        var tri = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            // With 32 segments a row is 33 long, so r = 1, s = 0 gives a = 33, b = 34, c = 66, d =
            // 67.
            int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
            AddOutward(pos, tri, a, c, d);
            AddOutward(pos, tri, a, d, b);
        }
        var m = new Mesh(name);
        m.SetVertices(pos.ToArray());
        m.SetNormals(pos.Select(p => p.LengthSquared() > 0 ? Vector3.Normalize(p) : Vector3.UnitY).ToArray());
        m.SetUv(0, uv.ToArray());
        m.SetTriangles(tri.ToArray());
        m.RecalculateBounds();
        return m;
    }

    private static void AddOutward(List<Vector3> pos, List<int> tri, int a, int b, int c)
    {
        var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        // At the poles a ring shrinks to a point, so one triangle of each cell there has no area
        // and is dropped.
        if (face.LengthSquared() < 1e-12f) return;
        // Measured from the origin, so the outward test only holds for shapes centred there.
        var centre = (pos[a] + pos[b] + pos[c]) / 3;
        if (Vector3.Dot(face, centre) >= 0) tri.AddRange([a, b, c]);
        else tri.AddRange([a, c, b]);
    }
}

using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>The meshes a hall makes of its own: merged groups, tinted copies, the deck and the field quads.</summary>
public static class HallMeshes
{
    /// <summary>
    /// One mesh of every (mesh, placement) pair, in order: positions and normals carried by the placement, texture
    /// coordinates and colours kept (white where a part has none while another has some). A mirroring placement
    /// has its triangles turned, so its faces still face out. Large results draw in chunks.
    /// </summary>
    public static Mesh Merge(string name, IEnumerable<(Mesh mesh, Matrix4x4 at)> parts)
    {
        var list = parts as IReadOnlyCollection<(Mesh mesh, Matrix4x4 at)> ?? parts.ToList();
        int vertices = 0, indices = 0;
        bool normals = false, uv = false, colours = false;
        foreach (var (m, _) in list)
        {
            vertices += m.VertexCount;
            indices += m.IndexCount;
            normals |= !m.Normals.IsEmpty;
            uv |= !m.Uv.IsEmpty;
            colours |= !m.Colors.IsEmpty;
        }
        var pos = new Vector3[vertices];
        var nor = normals ? new Vector3[vertices] : [];
        var tex = uv ? new Vector2[vertices] : [];
        var col = colours ? new Color[vertices] : [];
        var tri = new int[indices];
        int v = 0, t = 0;
        foreach (var (m, at) in list)
        {
            Matrix4x4 normalAt = Matrix4x4.Invert(at, out var inv) ? Matrix4x4.Transpose(inv) : at;
            var mp = m.Vertices;
            var mn = m.Normals;
            var mt = m.Uv;
            var mc = m.Colors;
            for (int i = 0; i < mp.Length; i++)
            {
                pos[v + i] = Vector3.Transform(mp[i], at);
                if (normals) nor[v + i] = mn.IsEmpty ? Vector3.UnitY : Unit(Vector3.TransformNormal(mn[i], normalAt));
                if (uv) tex[v + i] = mt.IsEmpty ? Vector2.Zero : mt[i];
                if (colours) col[v + i] = mc.IsEmpty ? Color.White : mc[i];
            }
            bool mirrored = at.GetDeterminant() < 0;
            var mi = m.Triangles;
            for (int i = 0; i + 2 < mi.Length; i += 3)
            {
                tri[t + i] = mi[i] + v;
                tri[t + i + 1] = mi[mirrored ? i + 2 : i + 1] + v;
                tri[t + i + 2] = mi[mirrored ? i + 1 : i + 2] + v;
            }
            v += mp.Length;
            t += mi.Length;
        }
        var mesh = new Mesh(name);
        mesh.SetVertices(pos);
        if (normals) mesh.SetNormals(nor);
        if (uv) mesh.SetUv(0, tex);
        if (colours) mesh.SetColors(col);
        mesh.SetTriangles(tri);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A copy of the mesh whose every vertex has the colour (linear light).</summary>
    public static Mesh Coloured(Mesh m, Vector4 colour)
    {
        var copy = new Mesh(m.Name);
        copy.SetVertices(m.Vertices);
        if (!m.Normals.IsEmpty) copy.SetNormals(m.Normals);
        if (!m.Uv.IsEmpty) copy.SetUv(0, m.Uv);
        if (!m.Uv1.IsEmpty) copy.SetUv(1, m.Uv1);
        var c = new Color[m.VertexCount];
        Array.Fill(c, new Color(colour.X, colour.Y, colour.Z, colour.W));
        copy.SetColors(c);
        copy.SetTriangles(m.Triangles);
        copy.Bounds = m.Bounds;
        return copy;
    }

    /// <summary>The floor: 2w × 2d in the x–z plane facing up, its texture once across it.</summary>
    public static Mesh Deck(float w, float d)
    {
        var m = new Mesh("deck");
        m.SetVertices([new(-w, 0, -d), new(w, 0, -d), new(w, 0, d), new(-w, 0, d)]);
        m.SetNormals([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        m.SetUv(0, [new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        m.SetTriangles([0, 2, 1, 0, 3, 2]);
        m.RecalculateBounds();
        return m;
    }

    /// <summary>The upright field: 2w along z by 2h along y in the y–z plane; no normals.</summary>
    public static Mesh Field(float w, float h)
    {
        var m = new Mesh("field");
        m.SetVertices([new(0, -h, -w), new(0, -h, w), new(0, h, w), new(0, h, -w)]);
        m.SetUv(0, [new(0, 0), new(1, 0), new(1, 1), new(0, 1)]);
        m.SetTriangles([0, 1, 2, 0, 2, 3]);
        m.RecalculateBounds();
        return m;
    }

    private static Vector3 Unit(Vector3 v) => v.Length() > 0.00001f ? Vector3.Normalize(v) : Vector3.Zero;
}

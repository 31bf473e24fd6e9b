using System.Numerics;
using System.Runtime.InteropServices;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>
/// A batch of textured quads rebuilt into one mesh every frame: glows, puffs, sparks, embers. All four
/// vertices of a quad stand at its centre and carry their corner offset in texture channel 1; the
/// material's program pushes each vertex out by it. Clear, then Add or AddFlat, then Done, once a
/// frame; the lists keep their capacity, so a steady batch allocates nothing.
/// </summary>
public sealed class LooksQuads
{
    public readonly Mesh mesh;
    public readonly List<Vector3> pos = [];
    public readonly List<Vector2> uv = [];
    public readonly List<Vector2> corner = [];
    public readonly List<Color> col = [];
    public readonly SceneObject root;
    /// <summary>The largest quad added since the last clear: the bounds grow by it.</summary>
    public float most;

    private readonly List<int> tris = [];

    /// <summary>A new batch drawn by a new child <paramref name="name"/> of <paramref name="parent"/> with <paramref name="mat"/>, without shadows.</summary>
    public LooksQuads(SceneObject parent, string name, Material? mat)
    {
        mesh = new Mesh("quads");
        mesh.MarkDynamic();
        root = parent.World.Create(name, parent);
        var r = root.Add<MeshRenderer>();
        r.Mesh = mesh;
        if (mat is not null) r.Material = mat;
        r.CastShadows = false;
        r.ReceiveShadows = false;
    }

    public void Clear()
    {
        pos.Clear();
        uv.Clear();
        corner.Clear();
        col.Clear();
        most = 0;
    }

    /// <summary>A square of side <paramref name="size"/> centred on <paramref name="at"/>, turned by <paramref name="turn"/> radians.</summary>
    public void Add(Vector3 at, float size, float turn, Color c)
    {
        most = MathF.Max(most, size);
        float cs = MathF.Cos(turn), sn = MathF.Sin(turn), h = size / 2;
        Corner(at, 0, 0, -h, -h, cs, sn, c);
        Corner(at, 1, 0, h, -h, cs, sn, c);
        Corner(at, 1, 1, h, h, cs, sn, c);
        Corner(at, 0, 1, -h, h, cs, sn, c);
    }

    /// <summary>A <paramref name="w"/> × <paramref name="h"/> rectangle, turned by <paramref name="turn"/> radians, its offsets scaled by the flip's x and z.</summary>
    public void AddFlat(Vector3 at, float w, float h, float turn, Color c, Vector3 flip)
    {
        most = MathF.Max(most, MathF.Max(w, h));
        float cs = MathF.Cos(turn), sn = MathF.Sin(turn);
        FlatCorner(at, 0, 1, w, h, cs, sn, c, flip);
        FlatCorner(at, 1, 1, w, h, cs, sn, c, flip);
        FlatCorner(at, 1, 0, w, h, cs, sn, c, flip);
        FlatCorner(at, 0, 0, w, h, cs, sn, c, flip);
    }

    /// <summary>Writes the batch into the mesh: two triangles a quad, bounds grown by the largest quad.</summary>
    public void Done()
    {
        mesh.Clear();
        mesh.SetVertices(CollectionsMarshal.AsSpan(pos));
        mesh.SetUv(0, CollectionsMarshal.AsSpan(uv));
        mesh.SetUv(1, CollectionsMarshal.AsSpan(corner));
        mesh.SetColors(CollectionsMarshal.AsSpan(col));
        tris.Clear();
        int groups = pos.Count / 4;
        for (int k = 0; k < groups; k++)
        {
            int b = 4 * k;
            tris.Add(b); tris.Add(b + 1); tris.Add(b + 2);
            tris.Add(b); tris.Add(b + 2); tris.Add(b + 3);
        }
        mesh.SetTriangles(CollectionsMarshal.AsSpan(tris));
        mesh.RecalculateBounds();
        // The program moves vertices off their centres by up to a quad's size: keep them inside for culling.
        Bounds b2 = mesh.Bounds;
        b2.Expand(most);
        mesh.Bounds = b2;
    }

    private void Corner(Vector3 at, float u, float v, float px, float py, float cs, float sn, Color c)
    {
        pos.Add(at);
        uv.Add(new Vector2(u, v));
        corner.Add(new Vector2(px * cs - py * sn, px * sn + py * cs));
        col.Add(c);
    }

    private void FlatCorner(Vector3 at, float u, float v, float w, float h, float cs, float sn, Color c, Vector3 flip)
    {
        float g = (u - 0.5f) * w, l = (0.5f - v) * h;
        pos.Add(at);
        uv.Add(new Vector2(u, v));
        corner.Add(new Vector2(flip.X * (g * cs - l * sn), flip.Z * (g * sn + l * cs)));
        col.Add(c);
    }
}

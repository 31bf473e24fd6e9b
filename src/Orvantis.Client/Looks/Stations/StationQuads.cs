using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>
/// A batch of coloured quads lying in the look's x–z plane (the plane the camera sees once the look sits under
/// its sprite), rebuilt into one reused mesh each frame: the glows and pictures of a station look. The corner
/// offsets are kept in the second texture channel as well, for programs that place corners themselves.
/// </summary>
public sealed class StationQuads
{
    private readonly List<Vector3> _pos = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Vector2> _corner = [];
    private readonly List<Color> _col = [];
    private int[] _tri = [];

    public StationQuads(SceneWorld world, SceneObject parent, string name, Material? mat)
    {
        Root = world.Create(name, parent);
        Mesh.MarkDynamic();
        Renderer = Root.Add<MeshRenderer>();
        Renderer.Mesh = Mesh;
        if (mat is not null) Renderer.Material = mat;
        Renderer.CastShadows = Renderer.ReceiveShadows = false;
    }

    public Mesh Mesh { get; } = new("quads");
    public SceneObject Root { get; }
    public MeshRenderer Renderer { get; }
    /// <summary>The largest quad size added since the last clear.</summary>
    public float Most { get; private set; }
    public int Count => _pos.Count / 4;

    public void Clear()
    {
        _pos.Clear();
        _uv.Clear();
        _corner.Clear();
        _col.Clear();
        Most = 0;
    }

    /// <summary>A square of side <paramref name="size"/> centred on <paramref name="at"/>, turned by <paramref name="turn"/> radians.</summary>
    public void Add(Vector3 at, float size, float turn, Color c)
    {
        Most = MathF.Max(Most, size);
        float cs = MathF.Cos(turn), sn = MathF.Sin(turn);
        ReadOnlySpan<Vector2> corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        foreach (Vector2 uv in corners)
        {
            Vector2 p = new((2 * uv.X - 1) * size / 2, (2 * uv.Y - 1) * size / 2);
            Put(at, uv, new Vector2(p.X * cs - p.Y * sn, p.X * sn + p.Y * cs), c);
        }
    }

    /// <summary>A <paramref name="w"/> × <paramref name="h"/> rectangle centred on <paramref name="at"/>, its offsets scaled by the flip's x and z.</summary>
    public void AddFlat(Vector3 at, float w, float h, float turn, Color c, Vector3 flip)
    {
        Most = MathF.Max(Most, MathF.Max(w, h));
        float cs = MathF.Cos(turn), sn = MathF.Sin(turn);
        ReadOnlySpan<Vector2> corners = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        foreach (Vector2 uv in corners)
        {
            float g = (uv.X - 0.5f) * w, l = (0.5f - uv.Y) * h;
            Put(at, uv, new Vector2(flip.X * (g * cs - l * sn), flip.Z * (g * sn + l * cs)), c);
        }
    }

    private void Put(Vector3 at, Vector2 uv, Vector2 offset, Color c)
    {
        _pos.Add(at + new Vector3(offset.X, 0, offset.Y));
        _uv.Add(uv);
        _corner.Add(offset);
        _col.Add(c);
    }

    /// <summary>Writes the batch into its mesh.</summary>
    public void Done()
    {
        int quads = Count;
        if (_tri.Length < quads * 6)
        {
            _tri = new int[Math.Max(quads * 6, _tri.Length * 2)];
            for (int q = 0; q < _tri.Length / 6; q++)
            {
                int v = q * 4, t = q * 6;
                _tri[t] = v; _tri[t + 1] = v + 1; _tri[t + 2] = v + 2;
                _tri[t + 3] = v; _tri[t + 4] = v + 2; _tri[t + 5] = v + 3;
            }
        }
        Mesh.Clear();
        Mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pos));
        Mesh.SetUv(0, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_uv));
        Mesh.SetUv(1, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_corner));
        Mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_col));
        Mesh.SetTriangles(_tri.AsSpan(0, quads * 6));
        Mesh.RecalculateBounds();
    }

    public Color ColorAt(int quad) => _col[quad * 4];
    public Vector3 CentreOf(int quad) => (_pos[quad * 4] + _pos[quad * 4 + 2]) / 2;
}

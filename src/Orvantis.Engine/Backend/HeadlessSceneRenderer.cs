using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Backend;

/// <summary>
/// One scene item drawn in a headless frame: the object, what drew it, where on screen and in which
/// order; for a skinned mesh, how many bones bent it (its bounds are those of the bent vertices).
/// </summary>
public readonly record struct SceneDrawRecord(
    string Object, RendererKind Kind, Rect Bounds, string Material, string Shader, Color Color, int SortingOrder,
    string Camera, string? Texture, SceneBlend Blend, bool DepthWrite, int Draws, int Bones = 0);

/// <summary>Records what each camera would draw, in order, with screen-space bounds, instead of drawing it.</summary>
public sealed class HeadlessSceneRenderer : ISceneRenderer
{
    private List<SceneDrawRecord> _current = new();
    private Vector3[] _skinned = [];

    /// <summary>What the last finished frame drew, in draw order (all cameras).</summary>
    public List<SceneDrawRecord> Last { get; private set; } = new();

    public void Render(ScenePass pass)
    {
        string cam = pass.Camera.Object.Name;
        var verts = pass.Vertices;
        foreach (ref readonly var it in pass.Items)
        {
            Rect bounds;
            int draws = 1;
            if (it is { Mesh: not null, Skin: not null })
            {
                // The skinned mesh is bent on the CPU, as a program without skinning would draw it.
                var mesh = it.Mesh;
                if (_skinned.Length < mesh.VertexCount) _skinned = new Vector3[mesh.VertexCount];
                Skinning.Apply(mesh, it.Skin, it.BoneCount, _skinned, default);
                bounds = ScreenRect(pass, _skinned.AsSpan(0, mesh.VertexCount));
            }
            else if (it.Mesh != null)
            {
                var b = it.Mesh.Bounds.Transformed(it.Model);
                bounds = Project(pass, b);
                draws = it.Mesh.VertexCount > MeshChunks.MaxVertices ? MeshChunks.Split(it.Mesh).Chunks.Count : 1;
            }
            else bounds = QuadsRect(pass, verts.Slice(it.VertexStart, it.VertexCount));
            _current.Add(new SceneDrawRecord(it.ObjectName, it.Kind, bounds, it.Material.Name, it.Material.Shader.Name, it.Color,
                it.SortingOrder, cam, it.MainTexture?.Name, it.Blend, it.DepthWrite, draws, it.Skin != null ? it.BoneCount : 0));
        }
    }

    internal void Finish()
    {
        (Last, _current) = (_current, Last);
        _current.Clear();
    }

    private static Rect ScreenRect(ScenePass pass, ReadOnlySpan<Vector3> points)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in points)
        {
            var p = pass.ToScreen(w);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.FromMinMax(x0, y0, x1, y1);
    }

    /// <summary>
    /// The screen box of a run of quads: the four corners of each (its other two vertices repeat them), with only the
    /// extremes mapped to pixels, which lands on the very numbers that mapping every vertex would.
    /// </summary>
    private static Rect QuadsRect(ScenePass pass, ReadOnlySpan<SceneVertex> v)
    {
        if (v.Length == 0) return Rect.FromMinMax(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        var vp = pass.ViewProjection;
        var min = new Vector4(float.MaxValue);
        var max = new Vector4(float.MinValue);
        for (int q = 0; q + 6 <= v.Length; q += 6)
        {
            var a = ScenePass.ToDevice(v[q].Position, vp);
            var b = ScenePass.ToDevice(v[q + 1].Position, vp);
            var c = ScenePass.ToDevice(v[q + 2].Position, vp);
            var d = ScenePass.ToDevice(v[q + 5].Position, vp);
            min = Vector4.Min(min, Vector4.Min(Vector4.Min(a, b), Vector4.Min(c, d)));
            max = Vector4.Max(max, Vector4.Max(Vector4.Max(a, b), Vector4.Max(c, d)));
        }
        // Device y points up, screen y down.
        return Rect.FromMinMax(pass.DeviceToScreenX(min.X), pass.DeviceToScreenY(max.Y), pass.DeviceToScreenX(max.X), pass.DeviceToScreenY(min.Y));
    }

    private static Rect Project(ScenePass pass, Bounds b)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var min = b.Min;
        var max = b.Max;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = pass.ToScreen(c);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return Rect.FromMinMax(x0, y0, x1, y1);
    }
}

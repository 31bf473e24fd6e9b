using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Scene;

/// <summary>
/// Triangles built by code: positions, normals, two texture channels, vertex colours and indices.
/// Arrays keep their capacity when cleared and rewritten, so a mesh refilled every frame stops
/// allocating once it has grown. Bounds follow the vertices (<see cref="RecalculateBounds"/>) or are
/// set by hand and kept.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv0 = [];
    private Vector2[] _uv1 = [];
    private Color[] _colors = [];
    private int[] _triangles = [];
    private int _vertexCount;
    private int _indexCount;
    private bool _hasNormals, _hasUv0, _hasUv1, _hasColors;

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }

    /// <summary>Refilled often: the GPU side keeps a buffer it updates in place.</summary>
    public bool Dynamic { get; private set; }

    public Bounds Bounds { get; set; }

    /// <summary>Bumped by every change; the GPU copy follows when it differs.</summary>
    public int Version { get; private set; }

    public int VertexCount => _vertexCount;
    public int IndexCount => _indexCount;

    public ReadOnlySpan<Vector3> Vertices => _positions.AsSpan(0, _vertexCount);
    public ReadOnlySpan<Vector3> Normals => _hasNormals ? _normals.AsSpan(0, _vertexCount) : default;
    public ReadOnlySpan<Vector2> Uv => _hasUv0 ? _uv0.AsSpan(0, _vertexCount) : default;
    public ReadOnlySpan<Vector2> Uv1 => _hasUv1 ? _uv1.AsSpan(0, _vertexCount) : default;
    public ReadOnlySpan<Color> Colors => _hasColors ? _colors.AsSpan(0, _vertexCount) : default;
    public ReadOnlySpan<int> Triangles => _triangles.AsSpan(0, _indexCount);

    public void MarkDynamic() => Dynamic = true;

    /// <summary>Empties the mesh, keeping its capacity and its bounds.</summary>
    public void Clear()
    {
        _vertexCount = 0;
        _indexCount = 0;
        _hasNormals = _hasUv0 = _hasUv1 = _hasColors = false;
        _hasWeights = false;
        Version++;
    }

    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        Grow(ref _positions, positions.Length);
        positions.CopyTo(_positions);
        _vertexCount = positions.Length;
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals) => SetChannel(ref _normals, normals, ref _hasNormals);

    /// <summary>Texture coordinates of channel 0 or 1.</summary>
    public void SetUv(int channel, ReadOnlySpan<Vector2> uv)
    {
        if (channel == 0) SetChannel(ref _uv0, uv, ref _hasUv0);
        else if (channel == 1) SetChannel(ref _uv1, uv, ref _hasUv1);
        else throw new ArgumentOutOfRangeException(nameof(channel), "channels 0 and 1 only");
    }

    public void SetColors(ReadOnlySpan<Color> colors) => SetChannel(ref _colors, colors, ref _hasColors);

    /// <summary>Indices, three per triangle; each must name a vertex that is set.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("triangles need three indices each", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)_vertexCount) throw new ArgumentOutOfRangeException(nameof(indices), $"index {i} is outside the {_vertexCount} vertices");
        Grow(ref _triangles, indices.Length);
        indices.CopyTo(_triangles);
        _indexCount = indices.Length;
        Version++;
    }

    /// <summary>Bounds around every vertex (an empty box at the origin when there are none).</summary>
    public void RecalculateBounds()
    {
        if (_vertexCount == 0)
        {
            Bounds = default;
            return;
        }
        var min = _positions[0];
        var max = min;
        for (int i = 1; i < _vertexCount; i++)
        {
            min = Vector3.Min(min, _positions[i]);
            max = Vector3.Max(max, _positions[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the triangles (area-weighted), for meshes built without them.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertexCount];
        for (int t = 0; t + 2 < _indexCount; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // Front faces wind clockwise as seen from outside in this left-handed frame.
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i] == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(n[i]);
        SetNormals(n);
    }

    private void SetChannel<T>(ref T[] store, ReadOnlySpan<T> values, ref bool has)
    {
        if (values.Length != _vertexCount) throw new ArgumentException($"{values.Length} values for {_vertexCount} vertices");
        Grow(ref store, values.Length);
        values.CopyTo(store);
        has = values.Length > 0;
        Version++;
    }

    private static void Grow<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        Array.Resize(ref array, Math.Max(needed, Math.Max(16, array.Length * 2)));
    }

    public override string ToString() => $"Mesh '{Name}' {_vertexCount} vertices, {_indexCount / 3} triangles";
}

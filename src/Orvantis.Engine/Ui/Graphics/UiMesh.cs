using System.Numerics;
using Orvantis.Engine.Media;

namespace Orvantis.Engine.Ui;

/// <summary>
/// Vertex-coloured triangles given by index: positions in the element's local units (relative to
/// its pivot, y up), a four-byte colour each. Kept between fills so a refill allocates nothing once
/// it has grown to the drawing's size.
/// </summary>
public sealed class UiMesh
{
    private Vector2[] _positions = new Vector2[64];
    private Color[] _colors = new Color[64];
    private int[] _indices = new int[96];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector2 position, Color color)
    {
        if (VertexCount == _positions.Length)
        {
            Array.Resize(ref _positions, _positions.Length * 2);
            Array.Resize(ref _colors, _positions.Length);
        }
        _positions[VertexCount] = position;
        // Kept as the four bytes a vertex colour has, unpacked once here rather than at every placing.
        _colors[VertexCount] = Color.FromBytes(color.R8, color.G8, color.B8, color.A8);
        return VertexCount++;
    }

    /// <summary>A triangle of three vertices already added.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if ((uint)a >= VertexCount || (uint)b >= VertexCount || (uint)c >= VertexCount)
            throw new ArgumentOutOfRangeException(nameof(a), "a triangle names a vertex the mesh does not have");
        if (IndexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
    }

    public Vector2 Position(int vertex) => _positions[vertex];

    public Color ColorOf(int vertex) => _colors[vertex];

    internal ReadOnlySpan<Vector2> Positions => _positions.AsSpan(0, VertexCount);

    internal ReadOnlySpan<Color> Colors => _colors.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);
}

using System.Numerics;

namespace Orvantis.PackBuilder;

/// <summary>
/// A mesh as the builder writes it, in the client's model axes (left-handed: front faces wind clockwise
/// as seen from outside). Every list but <see cref="Positions"/> and <see cref="Indices"/> may be left
/// empty; one that is filled holds one value per vertex.
/// </summary>
public sealed class MeshData(string name)
{
    public string Name { get; set; } = name;
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<Vector2> Uv0 { get; } = new();
    public List<Vector2> Uv1 { get; } = new();
    public List<Vector4> Colors { get; } = new();
    public List<int> Indices { get; } = new();

    /// <summary>Four bone indices per vertex (skinned meshes only).</summary>
    public List<(int, int, int, int)> Joints { get; } = new();

    /// <summary>Four bone weights per vertex (skinned meshes only).</summary>
    public List<Vector4> Weights { get; } = new();

    public int VertexCount => Positions.Count;

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = Positions[0], max = Positions[0];
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}

using System.Numerics;

namespace Orvantis.Engine.Scene;

/// <summary>The skin of a mesh: bone weights per vertex and one bind pose per bone.</summary>
public sealed partial class Mesh
{
    private BoneWeight[] _weights = [];
    private Matrix4x4[] _bindPoses = [];
    private bool _hasWeights;

    /// <summary>Bones and weights of each vertex; empty for a mesh that is not skinned.</summary>
    public ReadOnlySpan<BoneWeight> BoneWeights => _hasWeights ? _weights.AsSpan(0, VertexCount) : default;

    /// <summary>
    /// Per bone, the matrix that takes a point of the mesh into that bone's space as the bone stood
    /// when the mesh was bound to it (the inverse of the bone's placement relative to the mesh).
    /// </summary>
    public ReadOnlySpan<Matrix4x4> BindPoses => _bindPoses;

    /// <summary>Has bone weights: a skinned renderer bends it by its bones.</summary>
    public bool IsSkinned => _hasWeights;

    /// <summary>One entry per vertex; each is normalised (see <see cref="BoneWeight.Normalized"/>).</summary>
    public void SetBoneWeights(ReadOnlySpan<BoneWeight> weights)
    {
        if (weights.Length != VertexCount) throw new ArgumentException($"{weights.Length} bone weights for {VertexCount} vertices", nameof(weights));
        if (_weights.Length < weights.Length) _weights = new BoneWeight[Math.Max(weights.Length, 16)];
        for (int i = 0; i < weights.Length; i++)
        {
            var w = weights[i];
            if (w.Bone0 < 0 || w.Bone1 < 0 || w.Bone2 < 0 || w.Bone3 < 0)
                throw new ArgumentOutOfRangeException(nameof(weights), $"vertex {i} names a negative bone");
            _weights[i] = w.Normalized();
        }
        _hasWeights = weights.Length > 0;
        Version++;
    }

    public void SetBindPoses(ReadOnlySpan<Matrix4x4> bindPoses)
    {
        _bindPoses = bindPoses.ToArray();
        Version++;
    }
}

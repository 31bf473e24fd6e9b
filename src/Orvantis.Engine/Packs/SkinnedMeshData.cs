using System.Numerics;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Packs;

/// <summary>Four bone indices of one vertex with their weights (indices name entries of the bind poses).</summary>
public readonly record struct BoneWeight4(int Bone0, int Bone1, int Bone2, int Bone3, Vector4 Weights);

/// <summary>
/// A mesh with its skin, as a pack stores it: one <see cref="BoneWeight4"/> per vertex and one bind pose per bone
/// (the inverse of the bone's placement when the mesh was bound, model space to bone space). Bones are
/// known by their index only; a figure names them "b" + index.
/// </summary>
public sealed record SkinnedMeshData(Mesh Mesh, BoneWeight4[] Weights, Matrix4x4[] BindPoses)
{
    public int BoneCount => BindPoses.Length;
}

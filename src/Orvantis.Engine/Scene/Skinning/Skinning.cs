using System.Numerics;

namespace Orvantis.Engine.Scene;

/// <summary>
/// Linear blend skinning on the CPU, the same sums the skinned GPU programs do: a vertex goes to
/// Σ weight × (vertex × skin matrix of its bone), where a bone's skin matrix is its bind pose
/// times the bone's world placement. The matrices have one extra entry at the end, the
/// renderer's own placement, which bones that are missing or out of range fall back to.
/// </summary>
internal static class Skinning
{
    /// <summary>Fills <paramref name="into"/> (bind poses + 1 entries) for the bones as they stand now.</summary>
    public static void Matrices(ReadOnlySpan<Matrix4x4> bindPoses, Transform?[] bones, in Matrix4x4 own, Span<Matrix4x4> into)
    {
        int n = bindPoses.Length;
        for (int i = 0; i < n; i++)
        {
            var bone = i < bones.Length ? bones[i] : null;
            into[i] = bone != null && !bone.Object.IsDestroyed ? bindPoses[i] * bone.LocalToWorld : own;
        }
        into[n] = own;
    }

    /// <summary>Skinned positions (and normals, when both the mesh and <paramref name="normals"/> have them) in world space.</summary>
    public static void Apply(Mesh mesh, ReadOnlySpan<Matrix4x4> skin, int boneCount, Span<Vector3> positions, Span<Vector3> normals)
    {
        var pos = mesh.Vertices;
        var nor = mesh.Normals;
        var weights = mesh.BoneWeights;
        bool doNormals = !nor.IsEmpty && normals.Length >= pos.Length;
        if (weights.IsEmpty)
        {
            var m = skin[boneCount];
            for (int i = 0; i < pos.Length; i++)
            {
                positions[i] = Vector3.Transform(pos[i], m);
                if (doNormals) normals[i] = Unit(Vector3.TransformNormal(nor[i], m), nor[i]);
            }
            return;
        }
        for (int i = 0; i < pos.Length; i++)
        {
            ref readonly var w = ref weights[i];
            // The vertex's own blend of its bones' matrices, then one transform.
            var m = Blend(skin, boneCount, w);
            positions[i] = Vector3.Transform(pos[i], m);
            if (doNormals) normals[i] = Unit(Vector3.TransformNormal(nor[i], m), nor[i]);
        }
    }

    private static Matrix4x4 Blend(ReadOnlySpan<Matrix4x4> skin, int boneCount, in BoneWeight w)
    {
        var m = skin[Math.Min(w.Bone0, boneCount)] * w.Weight0;
        if (w.Weight1 > 0) m += skin[Math.Min(w.Bone1, boneCount)] * w.Weight1;
        if (w.Weight2 > 0) m += skin[Math.Min(w.Bone2, boneCount)] * w.Weight2;
        if (w.Weight3 > 0) m += skin[Math.Min(w.Bone3, boneCount)] * w.Weight3;
        return m;
    }

    private static Vector3 Unit(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : fallback;
    }
}

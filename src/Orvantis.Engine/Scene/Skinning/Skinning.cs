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
            var p = pos[i];
            var sum = Vector3.Zero;
            var nsum = Vector3.Zero;
            var n = doNormals ? nor[i] : default;
            for (int k = 0; k < 4; k++)
            {
                float wk = w.WeightAt(k);
                if (wk <= 0) continue;
                int b = w.BoneAt(k);
                ref readonly var m = ref skin[b < boneCount ? b : boneCount];
                sum += Vector3.Transform(p, m) * wk;
                if (doNormals) nsum += Vector3.TransformNormal(n, m) * wk;
            }
            positions[i] = sum;
            if (doNormals) normals[i] = Unit(nsum, n);
        }
    }

    private static Vector3 Unit(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-12f ? v / l : fallback;
    }
}

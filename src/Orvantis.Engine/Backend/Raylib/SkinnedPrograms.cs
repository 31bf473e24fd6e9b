using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Backend.Raylib;

/// <summary>Per vertex of a skinned mesh on the GPU: four bone numbers and their weights (20 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct SkinVertex
{
    public const int Size = 20;
    public const uint BoneLocation = 6;
    public const uint WeightLocation = 7;

    public byte B0, B1, B2, B3;
    public float W0, W1, W2, W3;

    public static SkinVertex From(in BoneWeight w, int fallback) => new()
    {
        B0 = Bone(w.Bone0, fallback), B1 = Bone(w.Bone1, fallback), B2 = Bone(w.Bone2, fallback), B3 = Bone(w.Bone3, fallback),
        W0 = w.Weight0, W1 = w.Weight1, W2 = w.Weight2, W3 = w.Weight3,
    };

    private static byte Bone(int b, int fallback) => (byte)(b < fallback ? b : fallback);
}

/// <summary>
/// The skinned form of any scene program, made from its vertex source: the inputs
/// <c>vertexPosition</c> and <c>vertexNormal</c> become variables that a new <c>main</c> fills
/// with the bent vertex (in world space) before running the program's own, renamed, main. The
/// bone matrices arrive as <c>_Bones</c>, three rows per bone; the draw's model matrix is then
/// the identity. A program whose source does not declare those inputs has no skinned form and
/// its meshes are bent on the CPU.
/// </summary>
internal static class SkinnedPrograms
{
    /// <summary>Bone matrices a draw can carry (the bones plus the renderer's own placement); more are bent on the CPU.</summary>
    public const int MaxMatrices = 64;

    private const string Layout = @"(?:layout\s*\(\s*location\s*=\s*\d+\s*\)\s*)?";
    private static readonly Regex Position = new(Layout + @"\bin\s+vec3\s+vertexPosition\s*;");
    private static readonly Regex Normal = new(Layout + @"\bin\s+vec3\s+vertexNormal\s*;");
    private static readonly Regex Main = new(@"\bvoid\s+main\s*\(\s*\)");

    public static string? VertexSource(string source)
    {
        if (!Position.IsMatch(source) || Main.Matches(source).Count != 1) return null;
        bool normal = Normal.IsMatch(source);
        string s = Position.Replace(source, "layout(location = 0) in vec3 orvSkinPosition;\nvec3 vertexPosition;", 1);
        if (normal) s = Normal.Replace(s, "layout(location = 2) in vec3 orvSkinNormal;\nvec3 vertexNormal;", 1);
        s = Main.Replace(s, "void orvUnskinnedMain()", 1);
        return s + $$"""

            layout(location = {{SkinVertex.BoneLocation}}) in vec4 orvBoneIndex;
            layout(location = {{SkinVertex.WeightLocation}}) in vec4 orvBoneWeight;
            uniform vec4 _Bones[{{MaxMatrices * 3}}];
            void main() {
                vec4 p = vec4(orvSkinPosition, 1.0);
                vec3 sp = vec3(0.0);
                vec3 sn = vec3(0.0);
                for (int k = 0; k < 4; k++) {
                    float w = orvBoneWeight[k];
                    if (w <= 0.0) continue;
                    int b = int(orvBoneIndex[k] + 0.5) * 3;
                    vec4 r0 = _Bones[b];
                    vec4 r1 = _Bones[b + 1];
                    vec4 r2 = _Bones[b + 2];
                    sp += w * vec3(dot(r0, p), dot(r1, p), dot(r2, p));
            {{(normal ? "            sn += w * vec3(dot(r0.xyz, orvSkinNormal), dot(r1.xyz, orvSkinNormal), dot(r2.xyz, orvSkinNormal));" : "")}}
                }
                vertexPosition = sp;
            {{(normal ? "    vertexNormal = length(sn) > 1e-12 ? normalize(sn) : orvSkinNormal;" : "")}}
                orvUnskinnedMain();
            }
            """;
    }

    /// <summary>The matrices as the program reads them: per matrix the three rows that act on a column (x, y, z, 1).</summary>
    public static void Rows(ReadOnlySpan<Matrix4x4> skin, Span<Vector4> into)
    {
        for (int i = 0; i < skin.Length; i++)
        {
            ref readonly var m = ref skin[i];
            into[i * 3] = new Vector4(m.M11, m.M21, m.M31, m.M41);
            into[i * 3 + 1] = new Vector4(m.M12, m.M22, m.M32, m.M42);
            into[i * 3 + 2] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        }
    }
}

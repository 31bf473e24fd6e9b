/*
 * Gathers vertex, index and matrix data into one binary stream while building the JSON that
 * describes it, then joins both into a GLB file. Both public methods lead to the private Write,
 * where the local Add stores a block of bytes and returns the accessor number that the mesh or
 * skin refers to. Every Add must come before the buffer length is recorded and the JSON is turned
 * into text, because later data would be missing from the description.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;

namespace Orvantis.PackBuilder;

/// <summary>
/// Writes meshes as a binary glTF 2.0 file: one buffer in the file's own chunk, one primitive per mesh,
/// meshes in the order given with their names. A skinned file also gets its skin: joint nodes "b0"…,
/// inverse bind matrices, and the joints and weights of every vertex.
/// </summary>
public static class GlbWriter
{
    public static byte[] Write(IReadOnlyList<MeshData> meshes) => Write(meshes, null);

    /// <summary>One skinned mesh with its inverse bind matrices (one per bone).</summary>
    public static byte[] WriteSkinned(MeshData mesh, IReadOnlyList<Matrix4x4> inverseBind) => Write([mesh], inverseBind);

    /// <summary>
    /// Null, not an empty list, selects the unskinned layout.
    /// </summary>
    private static byte[] Write(IReadOnlyList<MeshData> meshes, IReadOnlyList<Matrix4x4>? inverseBind)
    {
        var bin = new MemoryStream();
        var views = new JsonArray();
        var accessors = new JsonArray();
        var meshList = new JsonArray();

        // Appends one block with its view and accessor and returns the accessor's index. Blocks
        // start at multiples of four, the alignment glTF asks for 4-byte components.
        int Add(byte[] data, int componentType, string type, int count, JsonObject? extra = null)
        {
            while (bin.Length % 4 != 0) bin.WriteByte(0);
            views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = bin.Length, ["byteLength"] = data.Length });
            bin.Write(data);
            var a = new JsonObject { ["bufferView"] = views.Count - 1, ["componentType"] = componentType, ["count"] = count, ["type"] = type };
            // A JSON node can have only one parent and v already belongs to extra, so a copy is
            // attached.
            if (extra is not null) foreach (var (k, v) in extra) a[k] = v?.DeepClone();
            accessors.Add(a);
            return accessors.Count - 1;
        }

        foreach (MeshData m in meshes)
        {
            int n = m.VertexCount;
            // glTF requires min and max on the position accessor; a mesh without vertices gets
            // zeros for both.
            var (min, max) = m.Bounds();
            var attributes = new JsonObject
            {
                ["POSITION"] = Add(Floats(m.Positions.SelectMany(p => new[] { p.X, p.Y, p.Z })), 5126, "VEC3", n,
                    new JsonObject { ["min"] = new JsonArray(min.X, min.Y, min.Z), ["max"] = new JsonArray(max.X, max.Y, max.Z) }),
            };
            // An optional attribute is written only if it has exactly one value per vertex, since
            // glTF wants equal counts across a primitive. A partly filled list is left out without
            // an error, and the same goes for the three below.
            if (m.Normals.Count == n && n > 0) attributes["NORMAL"] = Add(Floats(m.Normals.SelectMany(p => new[] { p.X, p.Y, p.Z })), 5126, "VEC3", n);
            if (m.Uv0.Count == n && n > 0) attributes["TEXCOORD_0"] = Add(Floats(m.Uv0.SelectMany(p => new[] { p.X, p.Y })), 5126, "VEC2", n);
            if (m.Uv1.Count == n && n > 0) attributes["TEXCOORD_1"] = Add(Floats(m.Uv1.SelectMany(p => new[] { p.X, p.Y })), 5126, "VEC2", n);
            if (m.Colors.Count == n && n > 0) attributes["COLOR_0"] = Add(Floats(m.Colors.SelectMany(p => new[] { p.X, p.Y, p.Z, p.W })), 5126, "VEC4", n);
            if (inverseBind is not null)
            {
                // Four 16-bit bone numbers make 8 bytes per vertex. Joints needs an entry for each
                // vertex, or the lookup below throws.
                var joints = new byte[n * 8];
                for (int i = 0; i < n; i++)
                {
                    var (a, b, c, d) = m.Joints[i];
                    BinaryPrimitives.WriteUInt16LittleEndian(joints.AsSpan(i * 8), (ushort)a);
                    BinaryPrimitives.WriteUInt16LittleEndian(joints.AsSpan(i * 8 + 2), (ushort)b);
                    BinaryPrimitives.WriteUInt16LittleEndian(joints.AsSpan(i * 8 + 4), (ushort)c);
                    BinaryPrimitives.WriteUInt16LittleEndian(joints.AsSpan(i * 8 + 6), (ushort)d);
                }
                attributes["JOINTS_0"] = Add(joints, 5123, "VEC4", n);
                attributes["WEIGHTS_0"] = Add(Floats(m.Weights.SelectMany(w => new[] { w.X, w.Y, w.Z, w.W })), 5126, "VEC4", n);
            }
            var indices = new byte[m.Indices.Count * 4];
            // Indices are 32-bit whatever the mesh size, matching the component type 5125 passed
            // below.
            for (int i = 0; i < m.Indices.Count; i++) BinaryPrimitives.WriteUInt32LittleEndian(indices.AsSpan(i * 4), (uint)m.Indices[i]);
            int ix = Add(indices, 5125, "SCALAR", m.Indices.Count);
            meshList.Add(new JsonObject
            {
                ["name"] = m.Name,
                ["primitives"] = new JsonArray(new JsonObject { ["attributes"] = attributes, ["indices"] = ix, ["mode"] = 4 }),
            });
        }

        var nodes = new JsonArray();
        var roots = new JsonArray();
        var root = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "Orvantis pack builder" },
            ["meshes"] = meshList,
        };
        if (inverseBind is not null)
        {
            var jointNodes = new JsonArray();
            // Bones are added before the mesh node, so bone i is also node i and the joint list
            // can use i directly. With three bones the joints are nodes 0 to 2 and the mesh is
            // node 3.
            for (int i = 0; i < inverseBind.Count; i++)
            {
                nodes.Add(new JsonObject { ["name"] = "b" + i });
                jointNodes.Add(i);
            }
            var ibm = new byte[inverseBind.Count * 64];
            for (int i = 0; i < inverseBind.Count; i++)
            {
                Matrix4x4 m = inverseBind[i];
                // Row by row is the order glTF expects: System.Numerics multiplies row vectors and
                // keeps the translation in M41 to M43, while glTF stores columns with the
                // translation in elements 12 to 14. Transposing here would break the skin.
                float[] f = [m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44];
                for (int k = 0; k < 16; k++) BinaryPrimitives.WriteSingleLittleEndian(ibm.AsSpan(i * 64 + k * 4), f[k]);
            }
            int ibmAccessor = Add(ibm, 5126, "MAT4", inverseBind.Count);
            root["skins"] = new JsonArray(new JsonObject { ["joints"] = jointNodes, ["inverseBindMatrices"] = ibmAccessor });
            nodes.Add(new JsonObject { ["name"] = meshes[0].Name, ["mesh"] = 0, ["skin"] = 0 });
            roots.Add(nodes.Count - 1);
            if (inverseBind.Count > 0) roots.Add(0);
        }
        else
        {
            // Node i carries mesh i, so scene order follows the order of the list.
            for (int i = 0; i < meshes.Count; i++)
            {
                nodes.Add(new JsonObject { ["name"] = meshes[i].Name, ["mesh"] = i });
                roots.Add(i);
            }
        }
        while (bin.Length % 4 != 0) bin.WriteByte(0);
        root["nodes"] = nodes;
        root["scenes"] = new JsonArray(new JsonObject { ["nodes"] = roots });
        root["scene"] = 0;
        // Read after the last Add and the final padding, so this equals the length of the binary
        // chunk below.
        root["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = bin.Length });
        root["bufferViews"] = views;
        root["accessors"] = accessors;

        byte[] json = Encoding.UTF8.GetBytes(root.ToJsonString());
        // Rounds up to a multiple of four, as GLB chunks must be: 61 becomes 64, and 64 stays.
        int jsonPadded = (json.Length + 3) & ~3;
        int binLength = (int)bin.Length;
        // A 12-byte file header, then an 8-byte header before each chunk. With no binary data its
        // chunk is dropped altogether.
        var glb = new byte[12 + 8 + jsonPadded + (binLength > 0 ? 8 + binLength : 0)];
        var s = glb.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(s, 0x46546C67);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], 2);
        // The total covers the whole file, headers and padding included.
        BinaryPrimitives.WriteUInt32LittleEndian(s[8..], (uint)glb.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(s[12..], (uint)jsonPadded);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 0x4E4F534A);
        json.CopyTo(s[20..]);
        // JSON is padded with spaces, which a parser skips; zero bytes would make the text
        // invalid.
        s.Slice(20 + json.Length, jsonPadded - json.Length).Fill((byte)' ');
        if (binLength > 0)
        {
            int at = 20 + jsonPadded;
            BinaryPrimitives.WriteUInt32LittleEndian(s[at..], (uint)binLength);
            BinaryPrimitives.WriteUInt32LittleEndian(s[(at + 4)..], 0x004E4942);
            bin.ToArray().CopyTo(s[(at + 8)..]);
        }
        return glb;
    }

    /// <summary>
    /// Writes little-endian bytes on any machine, as glTF prescribes.
    /// </summary>
    private static byte[] Floats(IEnumerable<float> values)
    {
        float[] f = values.ToArray();
        var b = new byte[f.Length * 4];
        for (int i = 0; i < f.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), f[i]);
        return b;
    }
}

/*
 * Turns the bytes of a binary glTF model into Mesh objects, through two entry points that share
 * the nested GlbFile. Each call builds its own GlbFile, whose constructor splits the container
 * into a JSON tree and a binary chunk, so nothing is kept between calls. GlbFile.Mesh then walks
 * the primitives of one mesh and appends their data to common lists, fetching it through typed
 * readers that end in Floats or Ints. Those two ask View to resolve an accessor and check its
 * bounds before they decode any number. Content the reader refuses raises PackException, which
 * ArtPack catches, logs and remembers as a missing asset.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Packs;

/// <summary>
/// Reads the binary glTF 2.0 files of a pack into scene meshes. Meshes come back in file order with their
/// names (duplicates kept); the primitives of one mesh are joined into one mesh. Vertex data is taken as
/// stored: packs hold it in the client's model axes already, so nothing is re-mapped, and node placements
/// are not applied. Only the file's own binary chunk is read: buffers naming an address or a file, sparse
/// accessors and primitives other than triangle lists are refused.
/// </summary>
public static class GlbReader
{
    /// <summary>
    /// Compared with header fields read little-endian, as are the two chunk types below, so the
    /// lowest byte of each constant is the one that comes first in the file.
    /// </summary>
    private const uint Magic = 0x46546C67; // "glTF"
    private const uint JsonChunk = 0x4E4F534A;
    private const uint BinChunk = 0x004E4942;

    /// <summary>Every mesh of the file, in order.</summary>
    public static List<Mesh> ReadMeshes(ReadOnlyMemory<byte> glb)
    {
        var file = new GlbFile(glb);
        var meshes = new List<Mesh>();
        if (file.Json["meshes"] is not JsonArray list) return meshes;
        // The weights are dropped here, but a mesh with joints still has them read, so a malformed
        // skin attribute fails the whole file even for a caller that wants plain meshes.
        for (int i = 0; i < list.Count; i++) meshes.Add(file.Mesh(i, out _));
        return meshes;
    }

    /// <summary>
    /// The first mesh of the file with the skin that binds it: its joints and weights become the mesh's bone
    /// weights and its inverse bind matrices the bind poses (bone i is joint i of the skin).
    /// </summary>
    public static Mesh ReadSkinned(ReadOnlyMemory<byte> glb)
    {
        var file = new GlbFile(glb);
        if (file.Json["meshes"] is not JsonArray { Count: > 0 }) throw new PackException("no mesh in the file");
        Mesh mesh = file.Mesh(0, out BoneWeight[]? weights);
        if (weights is null) throw new PackException("the mesh has no joints and weights");
        if (file.Json["skins"] is not JsonArray { Count: > 0 } skins || skins[0] is not JsonObject skin)
            throw new PackException("no skin in the file");
        int joints = skin["joints"] is JsonArray j ? j.Count : 0;
        if (joints == 0) throw new PackException("the skin has no joints");
        if (skin["inverseBindMatrices"] is null) throw new PackException("the skin has no inverse bind matrices");
        // Gives 16 floats per matrix in one flat array, so matrix i starts at i * 16. A
        // non-numeric accessor reference becomes -1 in Index and is refused in Accessor.
        float[] m = file.Floats(Index(skin["inverseBindMatrices"]), "MAT4", out int count);
        if (count != joints) throw new PackException($"{count} inverse bind matrices for {joints} joints");
        var poses = new Matrix4x4[count];
        // Column-major storage read in order gives the row-vector matrix System.Numerics uses.
        for (int i = 0; i < count; i++)
        {
            int o = i * 16;
            poses[i] = new Matrix4x4(m[o], m[o + 1], m[o + 2], m[o + 3], m[o + 4], m[o + 5], m[o + 6], m[o + 7],
                m[o + 8], m[o + 9], m[o + 10], m[o + 11], m[o + 12], m[o + 13], m[o + 14], m[o + 15]);
        }
        // The uint cast turns a negative bone number into a huge one, so one comparison covers
        // both ends of the range. Slots with zero weight may name any joint, since they do not
        // move the vertex.
        foreach (BoneWeight w in weights)
            for (int k = 0; k < 4; k++)
                if ((uint)w.BoneAt(k) >= (uint)count && w.WeightAt(k) > 0) throw new PackException("a vertex names a joint the skin does not have");
        mesh.SetBoneWeights(weights);
        mesh.SetBindPoses(poses);
        return mesh;
    }

    /// <summary>
    /// Reads a JSON number as an int, also when it is written as a whole fraction: 5 and 5.0 both
    /// give 5, while 2.5, a string or a missing node gives -1. A negative integer comes back as it
    /// is, so callers test for a negative result and not only for -1.
    /// </summary>
    internal static int Index(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue(out int i) ? i
        : node is JsonValue d && d.TryGetValue(out double x) && x == Math.Floor(x) && x is >= 0 and <= int.MaxValue ? (int)x
        : -1;

    /// <summary>
    /// Holds the parsed JSON and a slice of the caller's memory, not a copy, so the bytes must stay
    /// unchanged while meshes are read. The arrays it hands out are new.
    /// </summary>
    private sealed class GlbFile
    {
        private readonly ReadOnlyMemory<byte> _bin;

        public GlbFile(ReadOnlyMemory<byte> glb)
        {
            ReadOnlySpan<byte> s = glb.Span;
            // 20 bytes are the 12-byte header plus one 8-byte chunk header; with fewer, the reads
            // below could run off the span.
            if (s.Length < 20 || BinaryPrimitives.ReadUInt32LittleEndian(s) != Magic) throw new PackException("not a binary glTF file");
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != 2) throw new PackException("not glTF version 2");
            // Kept as a long so that the sums with chunk lengths, which are unsigned 32-bit in the
            // file, do not wrap. Bytes after the stated total are ignored.
            long total = BinaryPrimitives.ReadUInt32LittleEndian(s[8..]);
            if (total > s.Length) throw new PackException("the file is cut short");
            int at = 12;
            ReadOnlyMemory<byte>? json = null;
            while (at + 8 <= total)
            {
                long len = BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
                uint type = BinaryPrimitives.ReadUInt32LittleEndian(s[(at + 4)..]);
                // Must come before the slice: once it passes, len is no larger than the file and
                // the cast to int loses nothing.
                if (at + 8 + len > total) throw new PackException("a chunk runs past the end of the file");
                var body = glb.Slice(at + 8, (int)len);
                // The first JSON chunk and the first non-empty binary chunk win; later ones and
                // unknown types are stepped over. A file without a binary chunk leaves _bin empty,
                // and View then refuses a view that has any length.
                if (type == JsonChunk && json is null) json = body;
                else if (type == BinChunk && _bin.IsEmpty) _bin = body;
                at += 8 + (int)len;
            }
            if (json is null) throw new PackException("the file has no JSON chunk");
            try
            {
                // A root that is valid JSON but no object raises PackException inside the try; the
                // catch takes only JsonException, so that message goes out unchanged.
                Json = JsonNode.Parse(json.Value.Span, documentOptions: PackJson.Strict) as JsonObject ?? throw new PackException("the glTF JSON is not an object");
            }
            catch (System.Text.Json.JsonException e)
            {
                throw new PackException("the glTF JSON does not parse: " + e.Message);
            }
            // Checked on opening, so the file is refused even when no accessor uses the outside
            // buffer.
            if (Json["buffers"] is JsonArray buffers)
                foreach (JsonNode? b in buffers)
                    if (b is JsonObject o && o.ContainsKey("uri")) throw new PackException("a buffer points outside the file");
        }

        public JsonObject Json { get; }

        /// <summary>
        /// Joins the primitives of one mesh. The caller must have checked that "meshes" is an array
        /// holding this index. The weights come back null when no primitive has a skin.
        /// </summary>
        public Mesh Mesh(int index, out BoneWeight[]? weights)
        {
            var m = Json["meshes"]![index] as JsonObject ?? throw new PackException($"mesh {index} is not an object");
            var name = m["name"] is JsonValue nv && nv.TryGetValue(out string? nm) ? nm : "";
            var pos = new List<Vector3>();
            var nor = new List<Vector3>();
            var uv0 = new List<Vector2>();
            var uv1 = new List<Vector2>();
            var col = new List<Color>();
            var tri = new List<int>();
            var bw = new List<BoneWeight>();
            bool hasN = false, hasU0 = false, hasU1 = false, hasC = false, hasW = false;
            if (m["primitives"] is not JsonArray prims || prims.Count == 0) throw new PackException($"mesh «{name}» has no primitives");
            foreach (JsonNode? pn in prims)
            {
                if (pn is not JsonObject p || p["attributes"] is not JsonObject at) throw new PackException($"mesh «{name}»: a primitive without attributes");
                // A missing mode is accepted because glTF defaults it to 4, triangles.
                if (p["mode"] is not null && Index(p["mode"]) != 4) throw new PackException($"mesh «{name}»: only triangle lists are read");
                if (at["POSITION"] is null) throw new PackException($"mesh «{name}»: a primitive without positions");
                // Indices in a primitive count from its own first vertex, so they are shifted by
                // the vertices already gathered: after a primitive of 4 vertices, index 2 of the
                // next one becomes 6.
                int baseVertex = pos.Count;
                Vector3[] p3 = Vec3(Index(at["POSITION"]));
                int n = p3.Length;
                pos.AddRange(p3);
                // The |= operator evaluates its right side every time. A short-circuiting || would
                // skip Channel once the flag is set, and the later primitives' values would be
                // lost.
                hasN |= Channel(at, "NORMAL", nor, baseVertex, n, Vec3, Vector3.Zero);
                hasU0 |= Channel(at, "TEXCOORD_0", uv0, baseVertex, n, Vec2, Vector2.Zero);
                hasU1 |= Channel(at, "TEXCOORD_1", uv1, baseVertex, n, Vec2, Vector2.Zero);
                hasC |= Channel(at, "COLOR_0", col, baseVertex, n, Colours, Color.White);
                // One attribute is enough to enter: Skin then sees -1 for the absent one and
                // refuses the pair.
                if (at["JOINTS_0"] is not null || at["WEIGHTS_0"] is not null)
                {
                    hasW = true;
                    Pad(bw, baseVertex, default);
                    bw.AddRange(Skin(Index(at["JOINTS_0"]), Index(at["WEIGHTS_0"]), n));
                }
                // Without indices the vertices form triangles in stored order, three at a time.
                if (p["indices"] is null)
                    for (int i = 0; i < n; i++) tri.Add(baseVertex + i);
                else
                    foreach (int i in Ints(Index(p["indices"]), "SCALAR"))
                    {
                        // The uint cast also catches the -1 that Ints gives for an index too large
                        // for an int.
                        if ((uint)i >= (uint)n) throw new PackException($"mesh «{name}»: index {i} is outside its {n} vertices");
                        tri.Add(baseVertex + i);
                    }
            }
            if (tri.Count % 3 != 0) throw new PackException($"mesh «{name}»: the indices do not make whole triangles");
            var mesh = new Mesh(name);
            mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pos));
            if (hasN) { Pad(nor, pos.Count, Vector3.Zero); mesh.SetNormals(Span(nor)); }
            if (hasU0) { Pad(uv0, pos.Count, Vector2.Zero); mesh.SetUv(0, Span(uv0)); }
            if (hasU1) { Pad(uv1, pos.Count, Vector2.Zero); mesh.SetUv(1, Span(uv1)); }
            if (hasC) { Pad(col, pos.Count, Color.White); mesh.SetColors(Span(col)); }
            mesh.SetTriangles(Span(tri));
            // Normals are computed only when no primitive brought any. In a mixed mesh the
            // primitives without normals keep the zero vectors that Channel filled in.
            if (!hasN) mesh.RecalculateNormals();
            mesh.RecalculateBounds();
            // The weight list can be short here, because a primitive without a skin adds nothing
            // to it; its trailing vertices get default weights so that entry v still belongs to
            // vertex v.
            if (hasW) Pad(bw, pos.Count, default);
            weights = hasW ? bw.ToArray() : null;
            return mesh;
        }

        /// <summary>
        /// The span looks straight into the list's own array, so the list must not grow while it is
        /// in use; that is why the padding comes before it.
        /// </summary>
        private static Span<T> Span<T>(List<T> l) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(l);

        private static void Pad<T>(List<T> l, int count, T value)
        {
            while (l.Count < count) l.Add(value);
        }

        /// <summary>
        /// Appends one attribute of one primitive and tells whether the file had it. Either way the
        /// list ends at baseVertex + n entries, in step with the positions: a primitive of 4
        /// vertices without normals followed by one of 3 with them gives 4 fill values, then 3 real
        /// ones.
        /// </summary>
        private bool Channel<T>(JsonObject at, string key, List<T> into, int baseVertex, int n, Func<int, T[]> read, T fill)
        {
            if (at[key] is null)
            {
                Pad(into, baseVertex + n, fill);
                return false;
            }
            Pad(into, baseVertex, fill);
            T[] values = read(Index(at[key]));
            if (values.Length != n) throw new PackException($"{key} has {values.Length} values for {n} vertices");
            into.AddRange(values);
            return true;
        }

        /// <summary>
        /// An iterator: its checks and reads run only when AddRange enumerates it, so errors
        /// surface there.
        /// </summary>
        private IEnumerable<BoneWeight> Skin(int joints, int weights, int n)
        {
            if (joints < 0 || weights < 0) throw new PackException("joints come without weights or weights without joints");
            int[] j = Ints(joints, "VEC4");
            float[] w = Floats(weights, "VEC4", out int wc);
            if (j.Length != n * 4 || wc != n) throw new PackException("joints or weights do not match the vertices");
            for (int i = 0; i < n; i++)
                yield return new BoneWeight
                {
                    Bone0 = j[i * 4], Bone1 = j[i * 4 + 1], Bone2 = j[i * 4 + 2], Bone3 = j[i * 4 + 3],
                    Weight0 = w[i * 4], Weight1 = w[i * 4 + 1], Weight2 = w[i * 4 + 2], Weight3 = w[i * 4 + 3],
                };
        }

        private Vector3[] Vec3(int accessor)
        {
            float[] f = Floats(accessor, "VEC3", out int count);
            var v = new Vector3[count];
            for (int i = 0; i < count; i++) v[i] = new Vector3(f[i * 3], f[i * 3 + 1], f[i * 3 + 2]);
            return v;
        }

        private Vector2[] Vec2(int accessor)
        {
            float[] f = Floats(accessor, "VEC2", out int count);
            var v = new Vector2[count];
            for (int i = 0; i < count; i++) v[i] = new Vector2(f[i * 2], f[i * 2 + 1]);
            return v;
        }

        private Color[] Colours(int accessor)
        {
            // Colours may have three or four components. Three get an alpha of 1; any type other
            // than VEC3 is asked for as VEC4, so View refuses it if it is something else.
            string type = Accessor(accessor)["type"]?.ToString() == "VEC3" ? "VEC3" : "VEC4";
            float[] f = Floats(accessor, type, out int count);
            int k = type == "VEC3" ? 3 : 4;
            var v = new Color[count];
            for (int i = 0; i < count; i++)
                v[i] = new Color(f[i * k], f[i * k + 1], f[i * k + 2], k == 4 ? f[i * k + 3] : 1);
            return v;
        }

        private JsonObject Accessor(int index) =>
            Json["accessors"] is JsonArray a && index >= 0 && index < a.Count && a[index] is JsonObject o
                ? o
                : throw new PackException($"accessor {index} does not exist");

        /// <summary>
        /// Decodes an accessor into a flat array where component c of element e sits at e * comps +
        /// c; count is the number of elements, not of floats.
        /// </summary>
        public float[] Floats(int index, string type, out int count)
        {
            var (data, stride, comps, ctype, normalized, n) = View(index, type);
            count = n;
            var result = new float[n * comps];
            int size = ComponentSize(ctype);
            for (int e = 0; e < n; e++)
                for (int c = 0; c < comps; c++)
                {
                    // The stride steps over other attributes interleaved in the same view. With
                    // three 4-byte components and a stride of 24, element 2, component 1 is read
                    // at 2 * 24 + 4 = 52 and stored at 7.
                    ReadOnlySpan<byte> s = data.Span[(e * stride + c * size)..];
                    // Normalized integers are scaled to 0..1 or -1..1. The signed ones need the
                    // clamp because -128 / 127 falls just below -1.
                    result[e * comps + c] = ctype switch
                    {
                        5126 => BinaryPrimitives.ReadSingleLittleEndian(s),
                        5121 => normalized ? s[0] / 255f : s[0],
                        5123 => normalized ? BinaryPrimitives.ReadUInt16LittleEndian(s) / 65535f : BinaryPrimitives.ReadUInt16LittleEndian(s),
                        5120 => normalized ? Math.Max((sbyte)s[0] / 127f, -1f) : (sbyte)s[0],
                        5122 => normalized ? Math.Max(BinaryPrimitives.ReadInt16LittleEndian(s) / 32767f, -1f) : BinaryPrimitives.ReadInt16LittleEndian(s),
                        _ => throw new PackException($"accessor {index}: component type {ctype} is not read as numbers"),
                    };
                }
            return result;
        }

        /// <summary>
        /// Like Floats, but for indices and joints: only unsigned component types are taken, and
        /// normalization is ignored.
        /// </summary>
        private int[] Ints(int index, string type)
        {
            var (data, stride, comps, ctype, _, n) = View(index, type);
            var result = new int[n * comps];
            int size = ComponentSize(ctype);
            for (int e = 0; e < n; e++)
                for (int c = 0; c < comps; c++)
                {
                    ReadOnlySpan<byte> s = data.Span[(e * stride + c * size)..];
                    long v = ctype switch
                    {
                        5121 => s[0],
                        5123 => BinaryPrimitives.ReadUInt16LittleEndian(s),
                        5125 => BinaryPrimitives.ReadUInt32LittleEndian(s),
                        _ => throw new PackException($"accessor {index}: component type {ctype} is not an integer type"),
                    };
                    // A value beyond int becomes -1 rather than wrapping to some other number, so
                    // the callers' range checks can reject it.
                    result[e * comps + c] = v > int.MaxValue ? -1 : (int)v;
                }
            return result;
        }

        /// <summary>
        /// Resolves accessor to buffer view to binary chunk, and refuses a type other than the one
        /// the caller expects, since the caller's arithmetic relies on the component count.
        /// </summary>
        private (ReadOnlyMemory<byte> data, int stride, int comps, int ctype, bool normalized, int count) View(int index, string type)
        {
            JsonObject a = Accessor(index);
            if (a.ContainsKey("sparse")) throw new PackException($"accessor {index}: sparse accessors are not read");
            string t = a["type"]?.ToString() ?? "";
            if (t != type) throw new PackException($"accessor {index} is {t}, {type} expected");
            int comps = type switch { "SCALAR" => 1, "VEC2" => 2, "VEC3" => 3, "VEC4" => 4, "MAT4" => 16, _ => 0 };
            int ctype = Index(a["componentType"]);
            int size = ComponentSize(ctype);
            int count = Index(a["count"]);
            if (count < 0) throw new PackException($"accessor {index} has no count");
            int view = Index(a["bufferView"]);
            if (Json["bufferViews"] is not JsonArray views || view < 0 || view >= views.Count || views[view] is not JsonObject bv)
                throw new PackException($"accessor {index} has no buffer view");
            // Buffer 0 is the one stored in the binary chunk; a missing reference reads as -1 and
            // is refused too.
            if (Index(bv["buffer"]) != 0) throw new PackException($"buffer view {view} is not in the file's own buffer");
            // Offsets are optional in glTF: Index gives -1 for a missing one, and Max turns that
            // into the default 0. The length has no default, so its -1 is left for the check
            // below.
            long viewStart = Math.Max(0, Index(bv["byteOffset"]));
            long viewLength = Index(bv["byteLength"]);
            long offset = Math.Max(0, Index(a["byteOffset"]));
            int element = comps * size;
            // No stride means tightly packed elements. An unreadable one becomes -1 and fails the
            // next check.
            int stride = bv["byteStride"] is null ? element : Index(bv["byteStride"]);
            if (stride < element) throw new PackException($"buffer view {view}: stride {stride} is shorter than an element");
            if (viewLength < 0 || viewStart + viewLength > _bin.Length) throw new PackException($"buffer view {view} runs past the binary chunk");
            // Measured from the start of the view. The last element needs only its own bytes, not
            // a full stride: 3 elements of 12 bytes at stride 24 take 2 * 24 + 12 = 60, not 72.
            // The cast to long keeps the product from overflowing.
            long needed = count == 0 ? 0 : offset + (long)stride * (count - 1) + element;
            if (needed > viewLength) throw new PackException($"accessor {index} runs past its buffer view");
            bool normalized = a["normalized"] is JsonValue nv && nv.TryGetValue(out bool b) && b;
            return (_bin.Slice((int)(viewStart + offset), (int)Math.Max(0, needed)), stride, comps, ctype, normalized, count);
        }

        /// <summary>
        /// Bytes per component. A missing component type arrives as -1 and is refused here, before
        /// any size is computed from it.
        /// </summary>
        private static int ComponentSize(int ctype) => ctype switch
        {
            5120 or 5121 => 1,
            5122 or 5123 => 2,
            5125 or 5126 => 4,
            _ => throw new PackException($"component type {ctype} is unknown"),
        };
    }
}

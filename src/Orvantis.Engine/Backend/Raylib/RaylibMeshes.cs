/*
 * Keeps vertex arrays on the GPU for scene meshes and refreshes them when a mesh changes.
 * RaylibMeshes.Get finds the mesh's entry, stamps it with the frame and, when the version differs,
 * has Upload pack each chunk into shared scratch arrays and fill one GpuVertexArray per chunk.
 * Sweep uses those stamps to release idle entries, and Dispose releases the rest. Both types make
 * OpenGL calls, so they need the thread that holds the context.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Raylib_cs;
using Mesh = Orvantis.Engine.Scene.Mesh;
using Color = Orvantis.Engine.Media.Color;

namespace Orvantis.Engine.Backend.Raylib;

/// <summary>
/// Vertex arrays on the GPU: one interleaved buffer of <see cref="SceneVertex"/> per array, with
/// an optional 16-bit index buffer. The layout matches the attribute locations every scene
/// program declares.
/// </summary>
internal sealed unsafe class GpuVertexArray : IDisposable
{
    public uint Vao { get; private set; }
    public uint Vbo { get; private set; }
    public uint Ebo { get; private set; }
    public int VertexCapacity { get; private set; }
    public int IndexCapacity { get; private set; }
    /// <summary>
    /// How many indices the last upload wrote; it can be below IndexCapacity, and what lies beyond
    /// it is stale or unset.
    /// </summary>
    public int IndexCount { get; set; }

    public GpuVertexArray(int vertices, int indices, bool dynamic, bool skinned = false)
    {
        VertexCapacity = Math.Max(vertices, 1);
        IndexCapacity = indices;
        Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(Vao);
        // Null data only reserves storage; the contents are undefined until Upload. The buffer
        // stays bound, and the attribute calls below record it as their source.
        Vbo = Rlgl.LoadVertexBuffer(null, VertexCapacity * SceneVertex.Size, dynamic);
        const int stride = SceneVertex.Size;
        // Byte offsets within a vertex: three floats at 0, three at 12, two at 24, two at 32, then
        // four colour bytes at 40, normalised so that 255 reads as 1.0.
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, stride, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, stride, 24);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(5, 2, Rlgl.FLOAT, false, stride, 32);
        Rlgl.EnableVertexAttribute(5);
        Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, stride, 40);
        Rlgl.EnableVertexAttribute(3);
        if (skinned)
        {
            // Bones and weights in a buffer of their own, so the shared layout above stays as it is.
            SkinVbo = Rlgl.LoadVertexBuffer(null, VertexCapacity * SkinVertex.Size, dynamic);
            // Bone numbers are not normalised, so the byte 7 reaches the shader as 7; the weights
            // follow the four bone bytes, at offset 4.
            Rlgl.SetVertexAttribute(SkinVertex.BoneLocation, 4, Rlgl.UNSIGNED_BYTE, false, SkinVertex.Size, 0);
            Rlgl.EnableVertexAttribute(SkinVertex.BoneLocation);
            Rlgl.SetVertexAttribute(SkinVertex.WeightLocation, 4, Rlgl.FLOAT, false, SkinVertex.Size, 4);
            Rlgl.EnableVertexAttribute(SkinVertex.WeightLocation);
        }
        // Made while the vertex array is still bound, because the index buffer binding is part of
        // that array's state.
        if (indices > 0) Ebo = Rlgl.LoadVertexBufferElement(null, indices * sizeof(ushort), dynamic);
        Rlgl.DisableVertexArray();
    }

    public uint SkinVbo { get; private set; }

    public bool Skinned => SkinVbo != 0;

    public void UploadSkin(ReadOnlySpan<SkinVertex> skin)
    {
        if (skin.Length == 0 || SkinVbo == 0) return;
        fixed (SkinVertex* p = skin) Rlgl.UpdateVertexBuffer(SkinVbo, p, skin.Length * SkinVertex.Size, 0);
    }

    /// <summary>
    /// Overwrites from the start of the buffer without checking the size: the caller keeps the
    /// count within VertexCapacity, as RaylibMeshes.Upload does.
    /// </summary>
    public void Upload(ReadOnlySpan<SceneVertex> vertices)
    {
        if (vertices.Length == 0) return;
        fixed (SceneVertex* p = vertices) Rlgl.UpdateVertexBuffer(Vbo, p, vertices.Length * SceneVertex.Size, 0);
    }

    public void UploadIndices(ReadOnlySpan<ushort> indices)
    {
        // Set before the early return, so an empty upload leaves a count of zero and not the
        // previous one.
        IndexCount = indices.Length;
        if (indices.Length == 0) return;
        // Updating binds the index buffer, which would replace that of whichever vertex array was
        // bound, so this one is bound first.
        Rlgl.EnableVertexArray(Vao);
        fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(Ebo, p, indices.Length * sizeof(ushort), 0);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (Vao == 0) return;
        Rlgl.UnloadVertexArray(Vao);
        Rlgl.UnloadVertexBuffer(Vbo);
        if (Ebo != 0) Rlgl.UnloadVertexBuffer(Ebo);
        if (SkinVbo != 0) Rlgl.UnloadVertexBuffer(SkinVbo);
        // Zeroed ids make a second Dispose return at once and turn Skinned false.
        Vao = Vbo = Ebo = SkinVbo = 0;
    }
}

/// <summary>
/// GPU copies of scene meshes, split into 16-bit draws, uploaded again when a mesh's version moves
/// (in place while it fits), and released once the mesh has not been drawn for a while.
/// </summary>
internal sealed class RaylibMeshes : IDisposable
{
    private sealed class Entry
    {
        /// <summary>
        /// Matches no non-negative mesh version, so the first Get uploads.
        /// </summary>
        public int Version = -1;
        public long LastDrawn;
        public readonly List<GpuVertexArray> Chunks = new();
    }

    /// <summary>
    /// Keyed by object identity; the entry also keeps the mesh itself alive until Sweep or Dispose
    /// drops it.
    /// </summary>
    private readonly Dictionary<Mesh, Entry> _byMesh = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Reused between uploads and only ever grown, so just the first n elements belong to the
    /// current chunk.
    /// </summary>
    private SceneVertex[] _scratch = new SceneVertex[256];
    private SkinVertex[] _skinScratch = [];

    /// <summary>
    /// Returns the entry's own list, not a copy: a later Get after a version change, or a Sweep,
    /// may dispose the arrays in it.
    /// </summary>
    public IReadOnlyList<GpuVertexArray> Get(Mesh mesh, long frame)
    {
        if (!_byMesh.TryGetValue(mesh, out var e)) _byMesh[mesh] = e = new Entry();
        e.LastDrawn = frame;
        if (e.Version != mesh.Version)
        {
            Upload(mesh, e);
            // Recorded after the upload, so one that throws is tried again on the next Get.
            e.Version = mesh.Version;
        }
        return e.Chunks;
    }

    /// <summary>Releases the GPU copies of meshes not drawn since <paramref name="before"/> (drawn again, they upload again).</summary>
    public void Sweep(long before)
    {
        // Iterates over a copy because entries are removed inside the loop. With before = 100, a
        // mesh last drawn at 100 stays and one at 99 goes.
        foreach (var (mesh, e) in _byMesh.ToArray())
        {
            if (e.LastDrawn >= before) continue;
            foreach (var c in e.Chunks) c.Dispose();
            _byMesh.Remove(mesh);
        }
    }

    private void Upload(Mesh mesh, Entry e)
    {
        var chunks = MeshChunks.Split(mesh);
        var pos = mesh.Vertices;
        var nor = mesh.Normals;
        var uv0 = mesh.Uv;
        var uv1 = mesh.Uv1;
        var col = mesh.Colors;
        var weights = mesh.BoneWeights;
        bool skinned = !weights.IsEmpty;
        // Bones past the bind poses read the extra matrix after the last bone: the renderer's own.
        int fallbackBone = Math.Min(mesh.BindPoses.Length, 255);
        for (int c = 0; c < chunks.Chunks.Count; c++)
        {
            var chunk = chunks.Chunks[c];
            int n = chunk.Vertices.Count;
            if (_scratch.Length < n) _scratch = new SceneVertex[Math.Max(n, _scratch.Length * 2)];
            for (int k = 0; k < n; k++)
            {
                // A chunk numbers its vertices from zero: k is the place in the chunk, i the
                // vertex in the mesh. Missing normals become -Z, missing coordinates zero and
                // missing colours white.
                int i = chunk.Vertices[k];
                ref var v = ref _scratch[k];
                v.Position = pos[i];
                v.Normal = nor.IsEmpty ? -Vector3.UnitZ : nor[i];
                v.Uv = uv0.IsEmpty ? default : uv0[i];
                v.Uv1 = uv1.IsEmpty ? default : uv1[i];
                v.SetColor(col.IsEmpty ? Color.White : col[i]);
            }
            if (skinned)
            {
                if (_skinScratch.Length < n) _skinScratch = new SkinVertex[Math.Max(n, _skinScratch.Length * 2)];
                for (int k = 0; k < n; k++) _skinScratch[k] = SkinVertex.From(weights[chunk.Vertices[k]], fallbackBone);
            }
            var indices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chunk.Indices);
            GpuVertexArray gpu;
            // An array is reused only if both capacities suffice and its skinning matches, since
            // the skin buffer is created only in the constructor.
            if (c < e.Chunks.Count && e.Chunks[c].VertexCapacity >= n && e.Chunks[c].IndexCapacity >= indices.Length && e.Chunks[c].Skinned == skinned)
                gpu = e.Chunks[c];
            else
            {
                if (c < e.Chunks.Count) e.Chunks[c].Dispose();
                // Dynamic meshes get room to grow so refilling them every frame rarely reallocates.
                int vcap = mesh.Dynamic ? NextPow2(n) : n;
                int icap = mesh.Dynamic ? NextPow2(indices.Length) : indices.Length;
                // At least three indices are reserved, so even an empty chunk gets an index buffer
                // that later uploads can fill.
                gpu = new GpuVertexArray(vcap, Math.Max(icap, 3), mesh.Dynamic, skinned);
                if (c < e.Chunks.Count) e.Chunks[c] = gpu;
                else e.Chunks.Add(gpu);
            }
            gpu.Upload(_scratch.AsSpan(0, n));
            if (skinned) gpu.UploadSkin(_skinScratch.AsSpan(0, n));
            gpu.UploadIndices(indices);
        }
        // Drops arrays left from a version with more chunks, going backwards so that removal
        // doesn't shift those still to visit.
        for (int c = e.Chunks.Count - 1; c >= chunks.Chunks.Count; c--)
        {
            e.Chunks[c].Dispose();
            e.Chunks.RemoveAt(c);
        }
    }

    /// <summary>
    /// Smallest power of two that holds n, but no less than 16: 0 gives 16, 100 gives 128 and 128
    /// stays 128.
    /// </summary>
    private static int NextPow2(int n)
    {
        int p = 16;
        while (p < n) p *= 2;
        return p;
    }

    public void Dispose()
    {
        foreach (var e in _byMesh.Values)
            foreach (var c in e.Chunks) c.Dispose();
        _byMesh.Clear();
    }
}

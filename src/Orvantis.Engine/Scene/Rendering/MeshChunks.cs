namespace Orvantis.Engine.Scene;

/// <summary>
/// Splits a mesh into draws of at most 65 535 vertices each (16-bit indices), keeping triangle
/// order. A chunk lists which mesh vertices it uses and its triangles in its own numbering.
/// </summary>
public sealed class MeshChunks
{
    public const int MaxVertices = 65535;

    public sealed class Chunk
    {
        internal Chunk() { }
        /// <summary>Mesh vertex of each chunk vertex.</summary>
        public List<int> Vertices { get; } = new();
        public List<ushort> Indices { get; } = new();
    }

    public List<Chunk> Chunks { get; } = new();

    public static MeshChunks Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        var result = new MeshChunks();
        var tris = mesh.Triangles;
        int n = mesh.VertexCount;
        if (n <= maxVertices)
        {
            var only = new Chunk();
            for (int i = 0; i < n; i++) only.Vertices.Add(i);
            foreach (int i in tris) only.Indices.Add((ushort)i);
            result.Chunks.Add(only);
            return result;
        }
        var local = new int[n];
        Array.Fill(local, -1);
        var chunk = new Chunk();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
                if (local[tris[t + k]] < 0 && (k == 0 || tris[t + k] != tris[t] && (k < 2 || tris[t + k] != tris[t + 1]))) fresh++;
            if (chunk.Vertices.Count + fresh > maxVertices)
            {
                foreach (int v in chunk.Vertices) local[v] = -1;
                result.Chunks.Add(chunk);
                chunk = new Chunk();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t + k];
                if (local[v] < 0)
                {
                    local[v] = chunk.Vertices.Count;
                    chunk.Vertices.Add(v);
                }
                chunk.Indices.Add((ushort)local[v]);
            }
        }
        if (chunk.Indices.Count > 0) result.Chunks.Add(chunk);
        return result;
    }
}

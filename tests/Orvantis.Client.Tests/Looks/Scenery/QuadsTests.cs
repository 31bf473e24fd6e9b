/*
 * Checks LooksQuads, which gathers quads in lists and writes them into one mesh, and the shared
 * materials in LooksStore that draw them. Add and AddFlat append four vertices a quad, Done turns
 * the lists into the mesh, and Clear empties them for another round. Each test makes its own batch
 * on a rig that is disposed afterwards.
 */
using System.Numerics;
using Orvantis.Client.Tests.Looks.Ships;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Scenery;

[Collection("looks store")]
public sealed class QuadsTests : IDisposable
{
    private readonly LooksRig rig = new();

    public void Dispose() => rig.Dispose();

    private LooksQuads Batch() => new(rig.World.Create("look"), "glows", LooksStore.Glow);

    [Fact]
    public void The_shared_materials_draw_with_the_look_programs()
    {
        Assert.Equal(LookShaders.Flame, LooksStore.Fire!.Shader.Name);
        Assert.Equal((LookShaders.Quads, SceneBlend.Alpha), (LooksStore.Puff!.Shader.Name, LooksStore.Puff.Shader.Blend));
        Assert.Equal((SceneBlend.Additive, false), (LooksStore.Glow!.Shader.Blend, LooksStore.Glow.Shader.DepthWrite));
        // Both programs share one vertex source, so a change to how quads are expanded reaches the
        // glows too.
        Assert.Same(SceneShaders.Find(LookShaders.Quads)!.VertexSource, LooksStore.Glow.Shader.VertexSource);
        foreach (string name in new[] { LookShaders.Hull, LookShaders.Gear, LookShaders.Picture })
            Assert.NotNull(SceneShaders.Find(name));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 4, 6)]
    [InlineData(3, 12, 18)]
    public void Done_writes_four_vertices_and_two_triangles_a_quad(int quads, int vertices, int indices)
    {
        LooksQuads q = Batch();
        for (int i = 0; i < quads; i++) q.Add(new Vector3(i, 0, 0), 1, 0, Color.White);
        q.Done();
        Assert.Equal((vertices, indices), (q.mesh.VertexCount, q.mesh.IndexCount));
        // Quad k owns vertices 4k to 4k + 3 and is split along the diagonal from its first to its
        // third corner: for k = 1 the indices are 4, 5, 6 and 4, 6, 7.
        int[] expect = Enumerable.Range(0, quads).SelectMany(k => new[] { 4 * k, 4 * k + 1, 4 * k + 2, 4 * k, 4 * k + 2, 4 * k + 3 }).ToArray();
        Assert.Equal(expect, q.mesh.Triangles.ToArray());
        Assert.Equal("quads", q.mesh.Name);
        Assert.False(q.root.Get<MeshRenderer>()!.CastShadows);
    }

    [Fact]
    public void A_cleared_batch_is_rewritten_in_place()
    {
        LooksQuads q = Batch();
        for (int i = 0; i < 3; i++) q.Add(Vector3.Zero, 4, 0, Color.White);
        q.Done();
        q.Clear();
        // Clear also resets the largest size, here 4, so that old quads don't widen the next
        // bounds. Done must still be called to empty the mesh itself.
        Assert.Equal(0, q.most);
        q.Done();
        Assert.Equal((0, 0), (q.mesh.VertexCount, q.mesh.IndexCount));
        Assert.Equal(default, q.mesh.Bounds);
    }

    [Fact]
    public void Add_gives_corner_offsets_about_the_centre_turned_by_the_angle()
    {
        LooksQuads q = Batch();
        var c = new Color(1, 0.5f, 0.25f, 0.5f);
        q.Add(new Vector3(3, 1, 2), 2, 0, c);
        Assert.Equal([new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)], q.corner);
        Assert.Equal([new(0, 0), new(1, 0), new(1, 1), new(0, 1)], q.uv);
        // All four vertices sit at the quad's centre; only their corner offsets, half the size
        // each way, tell them apart.
        Assert.All(q.pos, p => Assert.Equal(new Vector3(3, 1, 2), p));
        Assert.All(q.col, x => Assert.Equal(c, x));

        q.Add(Vector3.Zero, 2, MathF.PI / 2, c);
        // Index 4 is the first corner of the second quad: (−1, −1) turned a quarter turn
        // counter-clockwise is (1, −1).
        Vector2 first = q.corner[4];
        Assert.Equal(1, first.X, 5);
        Assert.Equal(-1, first.Y, 5);
    }

    [Fact]
    public void AddFlat_with_the_default_flip_mirrors_the_rectangle_across_its_vertical_axis()
    {
        LooksQuads q = Batch();
        q.AddFlat(Vector3.Zero, 4, 2, 0, Color.White, new Vector3(1, 1, 1));
        // The flip multiplies the offsets, so −1 in x swaps left and right while the vertex order
        // stays as it was.
        q.AddFlat(Vector3.Zero, 4, 2, 0, Color.White, new Vector3(-1, 1, 1));
        Assert.Equal([new(-2, -1), new(2, -1), new(2, 1), new(-2, 1)], q.corner.Take(4));
        Assert.Equal([new(2, -1), new(-2, -1), new(-2, 1), new(2, 1)], q.corner.Skip(4));
        // The texture's v runs against the corner's y here, unlike in Add, where the first corner
        // has (0, 0).
        Assert.Equal([new(0, 1), new(1, 1), new(1, 0), new(0, 0)], q.uv.Take(4));
        // The longer side of the 4 × 2 rectangle counts as its size.
        Assert.Equal(4, q.most);
    }

    [Fact]
    public void The_bounds_grow_by_the_largest_quad_so_moved_vertices_stay_inside()
    {
        LooksQuads q = Batch();
        q.Add(new Vector3(-5, 0, 0), 1, 0, Color.White);
        q.Add(new Vector3(5, 0, 0), 3, 0, Color.White);
        q.Done();
        // The centres span 10 in x and nothing in y or z, and the largest size, 3, is added on
        // every axis. The small quad gets the same margin as the large one.
        Assert.Equal(new Vector3(13, 3, 3), q.mesh.Bounds.Size);
        Assert.Equal(Vector3.Zero, q.mesh.Bounds.Center);
    }
}

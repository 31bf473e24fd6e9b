/*
 * Builds hangars from small scene descriptions and checks the objects, meshes and materials that
 * come out. A test first adds meshes, materials and placements to the rig, or writes into its
 * description, and calls Make last, since that turns them into a LooksHangar. Results are then
 * found by name among the hangar's children or in its own lists of movers, coils, grates and
 * beams. Conversions and mesh recipes are static and called directly. A rule that runs through the
 * expected numbers is that z changes its sign between the description and the hall.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Xunit;
using static Orvantis.Client.Tests.Looks.Hangar.HangarRig;

namespace Orvantis.Client.Tests.Looks.Hangar;

[Collection("looks store")]
public sealed class HangarBuildTests : IDisposable
{
    private readonly HangarRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Gives the first direct child of that name or null, so a test can also assert that a part was
    /// not made.
    /// </summary>
    private static SceneObject? Child(LooksHangar h, string name) => h.Object.Transform.Children.Select(t => t.Object).FirstOrDefault(o => o.Name == name);

    /// <summary>
    /// Keeps the order of the children, which the test of two movers with one name uses to pick the
    /// later one.
    /// </summary>
    private static List<SceneObject> Children(LooksHangar h, string name) => h.Object.Transform.Children.Select(t => t.Object).Where(o => o.Name == name).ToList();

    [Theory]
    [InlineData(new float[] { 1, 2, 3 }, 1, 2, -3)]
    [InlineData(new float[] { 1, 2 }, 0, 0, 0)]
    [InlineData(new float[] { 1, 2, 3, 4 }, 0, 0, 0)]
    [InlineData(new float[0], 0, 0, 0)]
    public void A_scene_vector_flips_z_and_anything_but_three_numbers_is_the_origin(float[] a, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), LooksHall.SceneVector(a));

    [Fact]
    public void A_turned_matrix_moves_to_minus_z_and_turns_the_other_way_about_y()
    {
        // 90° about y in the description's right-handed frame, moved to (1, 2, 3): columns one after another.
        float[] m = [0, 0, -1, 0, 0, 1, 0, 0, 1, 0, 0, 0, 1, 2, 3, 1];
        Matrix4x4 t = LooksHangar.Turned(m);
        Assert.Equal(new Vector3(1, 2, -3), t.Translation);
        // The description's +x went to its −z; in the hall that is +z.
        AssertNear(new Vector3(0, 0, 1), Vector3.TransformNormal(Vector3.UnitX, t));
        // The hall's +z is the description's -z, which the turn takes to -x; x keeps its sign on
        // the way back.
        AssertNear(new Vector3(-1, 0, 0), Vector3.TransformNormal(Vector3.UnitZ, t));
        // An array too short for a matrix gives the identity, so the part stays at the origin
        // unturned.
        Assert.Equal(Matrix4x4.Identity, LooksHangar.Turned([1, 2, 3]));
    }

    /// <summary>
    /// Each channel goes from 0..255 to linear light and is then multiplied: 128 becomes 0.2159,
    /// times 2 is 0.4318. The strength is also kept in w, even when a wrong count of numbers turns
    /// the colour black.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 255, 0, 128 }, 2f, 2f, 0f, 0.4318f)]
    [InlineData(new float[] { 188, 188, 188 }, 1f, 0.5029f, 0.5029f, 0.5029f)]
    [InlineData(new float[] { 255, 255 }, 3f, 0f, 0f, 0f)]
    public void SRGB_is_linear_light_times_the_strength(float[] c, float k, float r, float g, float b)
    {
        Vector4 v = LooksHangar.SRGB(c, k);
        AssertNear(new Vector4(r, g, b, k), v, 0.001f);
    }

    /// <summary>
    /// Bytes are read from the top down: 0xFF8000 is red 255, green 128, blue 0, and 128 is 0.2158
    /// in linear light. Alpha is 1 even for black.
    /// </summary>
    [Theory]
    [InlineData(0xFF8000, 1f, 0.2158f, 0f)]
    [InlineData(0x000000, 0f, 0f, 0f)]
    [InlineData(0x7F00FF, 0.2122f, 0f, 1f)]
    public void A_tint_integer_is_RRGGBB_in_linear_light(int h, float r, float g, float b) =>
        AssertNear(new Vector4(r, g, b, 1), LooksHangar.Tint(h), 0.001f);

    [Fact]
    public void Static_parts_merge_into_one_object_per_id_and_a_tinted_group_draws_through_its_tinted_copy()
    {
        var rig = _rig.Mesh("rack", "column").Material("rack").Material("column")
            .Place("rack", Move(0, 0, 0)).Place("rack", Move(5, 0, 0), tint: N(255, 0, 0)).Place("rack", Move(9, 0, 0), tint: N(255, 0, 0))
            .Place("rack", Move(-5, 0, 0), tint: N(0, 0, 255)).Place("column", Move(0, 0, 4)).Place("column", Move(0, 0, 8), tint: N(1, 2));
        // Make runs after all placements, because merging needs the complete group of each id.
        LooksHangar h = rig.Make()!;

        var rack = Assert.Single(Children(h, "rack")).Get<MeshRenderer>()!;
        var column = Assert.Single(Children(h, "column")).Get<MeshRenderer>()!;
        // The four racks share one mesh, so a quarter of the merged vertices is one instance. The
        // next check also proves that the division left no remainder.
        int cube = rack.Mesh!.VertexCount / 4;
        Assert.Equal(4 * cube, rack.Mesh.VertexCount);
        // One tinted instance is enough to switch the whole group to the copy, which is why the
        // untinted rack needs white vertices.
        Assert.Equal("hall_rack_tinted", rack.Material.Name);
        Assert.Equal(1, rack.Material.GetFloat("_Tinted"));
        // The untinted instance is white, the others carry their own tint, in place order.
        var colours = rack.Mesh.Colors.ToArray();
        Assert.Equal(Color.White, colours[0]);
        // Instances lie one after another in the merged mesh, so the colour at index n × cube
        // belongs to instance n.
        Assert.Equal(new Color(1, 0, 0, 1), colours[cube]);
        Assert.Equal(new Color(1, 0, 0, 1), colours[2 * cube]);
        Assert.Equal(new Color(0, 0, 1, 1), colours[3 * cube]);
        // Instances are placed by their matrices: the second rack stands 5 along x.
        Assert.InRange(rack.Mesh.Vertices[cube].X, 4.4f, 5.6f);
        // A two-number tint is no tint: the column keeps its own material, no copy.
        Assert.Equal("hall_column", column.Material.Name);
        Assert.Equal(0, column.Material.GetFloat("_Tinted"));
        // The column with the unusable tint is still merged with its neighbour, not dropped.
        Assert.Equal(2 * cube, column.Mesh!.VertexCount);
        Assert.True(column.CastShadows);
    }

    [Fact]
    public void A_tinted_group_without_its_material_is_drawn_untinted()
    {
        LooksHangar h = _rig.Mesh("rack").Place("rack", tint: N(255, 0, 0)).Place("rack", Move(3, 0, 0)).Make()!;
        var rack = Assert.Single(Children(h, "rack")).Get<MeshRenderer>()!;
        // Colours may be missing or present, as long as no vertex carries the red tint.
        Assert.True(rack.Mesh!.Colors.IsEmpty || rack.Mesh.Colors.ToArray().All(c => c != new Color(1, 0, 0, 1)));
        Assert.Equal(0, rack.Material.GetFloat("_Tinted"));
    }

    [Fact]
    public void Glass_of_a_group_merges_apart_with_the_glass_material_and_casts_no_shadow()
    {
        // Only the window is placed; its glass mesh follows from the name with the suffix and
        // takes the material registered as glass.
        LooksHangar h = _rig.Mesh("window", "window_glass").Material("window").Material("glass", "hall_glass")
            .Place("window", Move(0, 0, 0)).Place("window", Move(4, 0, 0)).Make()!;
        var glass = Assert.Single(Children(h, "window_glass")).Get<MeshRenderer>()!;
        Assert.Equal("hall_glass", glass.Material.Name);
        Assert.False(glass.CastShadows);
        // The rig's meshes are alike, so equal counts mean that both windows brought their glass.
        Assert.Equal(Child(h, "window")!.Get<MeshRenderer>()!.Mesh!.VertexCount, glass.Mesh!.VertexCount);
        // The second window stands at x = 4 and its mesh reaches half a unit further, so the glass
        // ends at 4.5; unplaced glass would end at 0.5.
        Assert.InRange(glass.Mesh.Bounds.Max.X, 4.4f, 4.6f);
    }

    [Fact]
    public void Movers_coils_and_the_pad_are_objects_of_their_own_and_a_missing_mesh_counts_for_nothing()
    {
        // The list mixes placements that name a mover with ones known by their id alone, such as
        // coil, pad and grate. Ghost and nothing have no mesh, one with a mover and one without.
        LooksHangar h = _rig.Mesh("crane", "coil", "pad", "grate", "crest").Material("coil")
            .Place("crane", Move(1, 2, 3), mover: "crane").Place("coil", Move(4, 0, 0)).Place("ghost", mover: "crane")
            .Place("coil", Move(8, 0, 0), tint: N(0, 255, 0)).Place("grate", Move(2, 0, 5)).Place("grate", Move(3, 0, 5))
            .Place("pad", Move(0, 0, 0)).Place("crest", mover: "trolley").Place("crest", mover: "trolley")
            .Place("nothing").Place("pad", Move(0, 1, 0)).Make()!;

        Assert.Equal(new Vector3(1, 2, -3), h.movers["crane"].home);
        Assert.Equal(2, h.coils.Count);
        Assert.Equal(new Vector3(4, 0, 0), h.coils[0].home);
        Assert.Equal(new Vector3(8, 0, 0), h.coils[1].home);
        // Two coils of one id stay two objects, since merged parts could not be moved or tinted
        // apart.
        Assert.Equal(2, Children(h, "coil").Count);
        // A tinted mover keeps its mesh and colours its own block.
        h.coils[1].r.GetPropertyBlock(h.coils[1].b);
        // The tint is read back from the renderer's property block, so the material shared by both
        // coils is left as it is.
        Assert.Equal(new Vector4(0, 1, 0, 1), h.coils[1].b.GetVector("_Color"));
        // The later of two movers of one name wins; the pad is the last one.
        Assert.Same(Children(h, "crest")[1].Transform, h.movers["trolley"].t);
        Assert.Equal(new Vector3(0, 1, 0), h.pad!.home);
        // Grates are kept as bare positions in place order, with z turned round.
        Assert.Equal([new Vector3(2, 0, -5), new Vector3(3, 0, -5)], h.grates);
        // Without a material the base glow is the description's; parts without a mesh made nothing at all.
        Assert.Equal(1.5f, h.movers["crane"].power);
        Assert.Null(Child(h, "ghost"));
        Assert.Null(Child(h, "nothing"));
    }

    [Fact]
    public void The_deck_and_the_field_are_quads_of_their_sizes()
    {
        // Nothing is placed, so the deck and the field come from the description alone.
        LooksHangar h = _rig.Make()!;
        var deck = Child(h, "deck")!.Get<MeshRenderer>()!;
        var field = Child(h, "field")!.Get<MeshRenderer>()!;
        Assert.Equal((4, 6), (deck.Mesh!.VertexCount, deck.Mesh.IndexCount));
        Assert.Equal((4, 6), (field.Mesh!.VertexCount, field.Mesh.IndexCount));
        // The deck lies flat about its own middle and reaches 20 by 10 from it; the field stands
        // in the plane x = 0 and reaches 3 up and 4 along z.
        Assert.Equal(new Vector3(20, 0, 10), deck.Mesh.Bounds.Max);
        Assert.Equal(new Vector3(0, 3, 4), field.Mesh.Bounds.Max);
        Assert.True(field.Mesh.Normals.IsEmpty);
        // The field's mesh is centred on itself, so its place in the hall comes only from the
        // transform.
        Assert.Equal(new Vector3(-10, 5, 0), field.Transform.LocalPosition);
        Assert.False(deck.CastShadows || field.CastShadows);
        // The field object exists here while this member is null, so the member does not tell
        // whether the quad was built.
        Assert.Null(h.field);
    }

    [Fact]
    public void A_ball_a_beam_and_stars_have_the_counts_of_their_recipes()
    {
        Mesh ball = LooksHangar.Ball(2, 8, 4);
        // Four rings of eight faces need one more row and one more column of vertices: 5 × 9 = 45,
        // with 6 × 32 = 192 indices. The extra column closes the seam.
        Assert.Equal(((4 + 1) * (8 + 1), 6 * 4 * 8), (ball.VertexCount, ball.IndexCount));
        Assert.Equal(new Vector3(0, 2, 0), ball.Vertices[0]);
        Assert.Equal(96 * 64 * 6, LooksHangar.Ball(150, 96, 64).IndexCount);

        LooksHangar h = _rig.Make()!;
        h.Beam(new Vector3(1, 2, 3), new Vector3(11, 2, 3), 0.3f, Vector4.One);
        var (beam, at) = Assert.Single(h.beams);
        // 48 sides have 49 columns of two vertices because the seam is doubled, and each side
        // takes two triangles.
        Assert.Equal((98, 6 * 48), (beam.VertexCount, beam.IndexCount));
        // 1.15 × the distance long, its rim 0.8 × that × tan(half-angle) wide, its apex on the lamp, pointing at the target.
        Assert.Equal(-11.5f, beam.Bounds.Min.Y, 3);
        Assert.Equal(0.8f * 11.5f * MathF.Tan(0.3f), beam.Bounds.Max.X, 3);
        Assert.Equal(new Vector3(1, 2, 3), at.Translation);
        // The cone is modelled down its own -y, so the matrix has to turn that axis towards the
        // target, here +x.
        AssertNear(Vector3.UnitX, Vector3.TransformNormal(-Vector3.UnitY, at));
        // A lamp on its own target has no direction to point in, so no beam is added and the list
        // still holds one.
        h.Beam(Vector3.One, Vector3.One, 0.3f, Vector4.One);
        Assert.Single(h.beams);

        Assert.Equal(8, LooksHangar.Stars(new float[12]).VertexCount);
        // A star takes six numbers, position then colour, and gives four vertices; a thirteenth
        // number is left over and ignored.
        Assert.Equal(8, LooksHangar.Stars(new float[13]).VertexCount);
        // Every star is the same size seen from the origin: half-size STAR per unit of distance.
        Mesh stars = LooksHangar.Stars([0, 0, 1000, 1, 1, 1, 3000, 0, 0, 1, 0.5f, 0.2f]);
        // Neighbouring corners are a full side apart, so the side is twice the half-size and grows
        // with distance: the star at 3000 is three times as large as the one at 1000.
        Assert.Equal(2 * 1000 * LooksHangar.STAR, (stars.Vertices[1] - stars.Vertices[0]).Length(), 3);
        Assert.Equal(2 * 3000 * LooksHangar.STAR, (stars.Vertices[5] - stars.Vertices[4]).Length(), 3);
        Assert.Equal(-1000, stars.Vertices[0].Z, 1);
        // Vertex 4 is the first of the second star, so colours follow their own star.
        Assert.Equal(new Color(1, 0.5f, 0.2f, 1), stars.Colors[4]);
    }

    /// <summary>
    /// The star data is present in all rows, yet stars appear only together with the planet. The
    /// material flag registers both materials at once, so a row without it lacks the two of them.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Planet_and_stars_come_only_with_a_planet_and_its_material(bool planet, bool material, bool shown)
    {
        _rig.Desc["space"] = new JsonObject { ["stars"] = N(0, 0, 500, 1, 1, 1) };
        // Written after the space object is in place, as it adds to that object.
        if (planet) _rig.Desc["space"]!["planet"] = new JsonObject { ["at"] = N(-100, 0, 0), ["radius"] = 20 };
        if (material) _rig.Material("planet", "hall_planet").Material("stars", "hall_stars");
        LooksHangar h = _rig.Make()!;
        Assert.Equal(shown, Child(h, "planet") is not null);
        Assert.Equal(shown, Child(h, "stars") is not null);
        if (shown) Assert.Equal(new Vector3(-100, 0, 0), Child(h, "planet")!.Transform.LocalPosition);
    }

    /// <summary>
    /// Compares by the distance between whole vectors, so small errors on several axes add up
    /// against the one limit.
    /// </summary>
    private static void AssertNear(Vector3 want, Vector3 got, float e = 1e-4f) =>
        Assert.True(Vector3.Distance(want, got) < e, $"want {want}, got {got}");

    /// <summary>
    /// The same for four components; the colour tests pass a wider limit because their expected
    /// values are rounded to four places.
    /// </summary>
    private static void AssertNear(Vector4 want, Vector4 got, float e = 1e-4f) =>
        Assert.True(Vector4.Distance(want, got) < e, $"want {want}, got {got}");
}

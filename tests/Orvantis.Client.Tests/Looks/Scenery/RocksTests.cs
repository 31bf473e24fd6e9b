/*
 * Checks the looks that stand around ships in the scene: rocks, gas clouds and wrecks. Each test
 * builds a small art pack in memory, with meshes where they matter or else a bare description,
 * hands it to a maker of LooksStore and reads the positions, colours and meshes of the look that
 * comes back. Movement is checked by running frames through the rig and comparing with angles
 * worked out by hand. The store is shared static state which the rig resets at both ends of a
 * test, so looks have to be made while the rig is alive.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Looks.Ships;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Scenery;

/// <summary>
/// xUnit runs the classes of one collection one after another. The rig resets and refills the
/// static LooksStore, so a class running beside this one could empty the store in the middle of a
/// test.
/// </summary>
[Collection("looks store")]
public sealed class RocksTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every row of a theory gets
    /// its own world and a freshly loaded store.
    /// </summary>
    private readonly LooksRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>A rock pack of two seeds in stages 40, 20 and 10 (seed 8 lacks its stage 20 mesh).</summary>
    private static ArtPack Rock()
    {
        var p = new PackWriter("rock_test");
        p.Json(p.Stem + ".json", new JsonObject
        {
            ["name"] = "камень", ["seeds"] = new JsonArray(7, 8), ["stages"] = new JsonArray(40, 20, 10), ["spin"] = new JsonArray(0.5f, -0.25f),
        });
        var meshes = new List<MeshData>();
        foreach (int seed in new[] { 7, 8 })
            foreach (int stage in new[] { 40, 20, 10 })
            {
                // Leaves the gap that the test of the missing stage mesh relies on; the
                // description still lists stage 20 for both seeds.
                if (seed == 8 && stage == 20) continue;
                // The name carries seed and stage, which is how the tests tell which mesh is
                // shown.
                var m = new MeshMaker($"s{seed}_l{stage}");
                m.Box(Vector3.Zero, new Vector3(stage / 10f));
                meshes.Add(m.Mesh);
            }
        p.Model(p.Stem + ".obj", meshes.ToArray());
        return ArtPack.Open(p.Build());
    }

    [Theory]
    [InlineData(40, 40)]
    [InlineData(41, 10)]
    [InlineData(20, 20)]
    [InlineData(11, 20)]
    [InlineData(10, 10)]
    [InlineData(1, 10)]
    public void A_rock_shows_the_smallest_stage_that_holds_what_is_left(int left, int stage)
    {
        // Variant 0 is seed 7, which has a mesh for all three stages. With 11 left, stage 10 is
        // too small and 20 is shown; with 41 left no stage is large enough and the last one, 10,
        // is expected.
        LooksRock r = LooksStore.MakeRock(rig.World, Rock(), 0, left)!;
        Assert.Equal("s7_l" + stage, r.mf.Mesh!.Name);
        Assert.Equal("камень", r.Object.Name);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 1)]
    [InlineData(-1, 1)]
    [InlineData(-4, 0)]
    public void The_variant_is_a_non_negative_remainder_and_picks_the_spin(int variant, int picked)
    {
        // With two seeds, 3 leaves remainder 1, −1 wraps to 1 and −4 to 0. The same index picks
        // the spin, 0.5 or −0.25.
        LooksRock r = LooksStore.MakeRock(rig.World, Rock(), variant, 40)!;
        Assert.Equal(picked, r.variant);
        Assert.Equal(picked == 0 ? 0.5f : -0.25f, r.spin);
        rig.Frame(0.5);
        // The angle between two rotations has no sign, hence the absolute spin: after half a
        // second 0.25 rad for the first variant and 0.125 for the second.
        Assert.Equal(MathF.Abs(r.spin) * 0.5f, SceneMath.Angle(Quaternion.Identity, r.Transform.LocalRotation) * SceneMath.Deg2Rad, 3);
    }

    [Fact]
    public void A_missing_stage_mesh_keeps_the_mesh_shown_before()
    {
        LooksRock r = LooksStore.MakeRock(rig.World, Rock(), 1, 40)!;
        // 15 left calls for stage 20, which seed 8 lacks, so the stage 40 mesh stays. 5 left calls
        // for stage 10, which exists, so the gap does not block later changes.
        r.Show(15);
        Assert.Equal("s8_l40", r.mf.Mesh!.Name);
        r.Show(5);
        Assert.Equal("s8_l10", r.mf.Mesh!.Name);
    }

    [Fact]
    public void Descriptions_without_seeds_or_stages_make_no_look()
    {
        // The rock has a seed and a spin but no stages, the gas a radius but no variants; both
        // makers answer null.
        Assert.Null(LooksStore.MakeRock(rig.World, LooksRig.Described("rock_empty", new JsonObject { ["seeds"] = new JsonArray(1), ["spin"] = new JsonArray(1) }), 0, 40));
        Assert.Null(LooksStore.MakeGas(rig.World, LooksRig.Described("gas_empty", new JsonObject { ["R"] = 5 }), 2));
        // Made directly without the check, an empty rock shows nothing and does not throw.
        LooksRock bare = LooksRock.Make(rig.World, new RockInfo(), [], null, -3, 12);
        Assert.Null(bare.mf.Mesh);
    }

    [Fact]
    public void A_gas_variant_of_four_puffs_colours_only_its_first_with_the_second_colour()
    {
        // An unlit puff at distance 2 from the centre with a slow turn of 0.1, so the soft mesh
        // gets vertices and the lit one stays empty.
        var puff = new JsonObject { ["an"] = 0, ["d"] = 2, ["r"] = 1, ["sp"] = 0.1f, ["ph"] = 0, ["lit"] = false };
        var other = new JsonObject { ["puffs"] = new JsonArray(), ["sparks"] = new JsonArray() };
        var four = new JsonObject { ["puffs"] = new JsonArray(Enumerable.Range(0, 4).Select(_ => (JsonNode)puff.DeepClone()).ToArray()), ["sparks"] = new JsonArray() };
        ArtPack gas = LooksRig.Described("gas_test", new JsonObject
        {
            ["R"] = 10, ["a"] = new JsonObject { ["r"] = 1, ["g"] = 0, ["b"] = 0 }, ["b"] = new JsonObject { ["r"] = 0, ["g"] = 0, ["b"] = 1 },
            ["variants"] = new JsonArray(other, four),
        });
        // Variant −1 of two is the second.
        LooksGas g = LooksStore.MakeGas(rig.World, gas, -1)!;
        // Four puffs of four vertices each. Vertex 4 · i is the first corner of puff i, and its
        // blue channel tells the second colour (pure blue) from the first (pure red).
        Assert.Equal(16, g.soft.mesh.VertexCount);
        float[] blue = Enumerable.Range(0, 4).Select(i => g.soft.col[4 * i].B).ToArray();
        Assert.Equal([1f, 0, 0, 0], blue);
        Assert.All(g.soft.col, c => Assert.Equal(0.45f, c.A));
        Assert.Equal(0, g.lit.mesh.VertexCount);
        // The glow: one quad of 2.6 R at the centre, in the first colour.
        Assert.Equal(4, g.glow.mesh.VertexCount);
        Assert.Equal(2.6f * 10 * 0.3f, g.glow.most, 4);
        Assert.Equal(new[] { "glow", "puffs", "lit puffs" }, g.Object.Children.Select(c => c.Name));
        // Puffs circle the centre.
        Vector3 before = g.soft.pos[0];
        rig.Frame(1);
        Assert.NotEqual(before, g.soft.pos[0]);
        Assert.Equal(before.Length(), g.soft.pos[0].Length(), 4);
    }

    [Fact]
    public void A_wreck_part_without_an_orbit_spins_in_place_and_one_with_an_orbit_circles_the_centre()
    {
        // The bow's orbit has distance 0, which counts as no orbit although it has an angle and a
        // speed. The plate's distance of 10 makes it circle.
        ArtPack wreck = LooksRig.Described("wreck_test", new JsonObject
        {
            ["unit"] = 0.5f,
            ["parts"] = new JsonArray(
                new JsonObject { ["body"] = "bow", ["x"] = 4, ["y"] = 2, ["rot"] = 0.2f, ["spin"] = 0.5f, ["orbit"] = new JsonObject { ["an"] = 1, ["d"] = 0, ["sp"] = 3 } },
                new JsonObject { ["body"] = "plate", ["x"] = 0, ["y"] = 0, ["rot"] = 0, ["spin"] = 0, ["orbit"] = new JsonObject { ["an"] = 0, ["d"] = 10, ["sp"] = 0.5f } }),
            ["embers"] = new JsonArray(new JsonObject { ["x"] = 1, ["y"] = 1, ["size"] = 2, ["ph"] = 0 }),
        });
        LooksWreck w = LooksStore.MakeWreck(rig.World, wreck)!;
        Transform bow = w.parts[0], plate = w.parts[1];
        // Positions are scaled by the unit 0.5, x changes sign and the description's y becomes z:
        // (4, 2) gives (−2, 0, 1). The plate starts at angle 0, 10 · 0.5 = 5 from the centre.
        Assert.Equal(new Vector3(-2, 0, 1), bow.LocalPosition);
        Assert.Equal(new Vector3(-5, 0, 0), plate.LocalPosition);
        // The pack holds a description and no models, so the part exists with an empty renderer.
        Assert.Null(bow.Object.Get<MeshRenderer>()!.Mesh);
        Assert.Equal(0.35f, w.embers.col[0].A, 4);
        Assert.Equal(new Vector3(-0.5f, 0.3f, 0.5f), w.embers.pos[0]);

        rig.Frame(2);
        Assert.Equal(new Vector3(-2, 0, 1), bow.LocalPosition);
        Assert.Equal(0.2f + 0.5f * 2, SceneMath.Angle(Quaternion.Identity, bow.LocalRotation) * SceneMath.Deg2Rad, 3);
        // Two seconds at 0.5 rad a second is 1 rad, so the plate moves from (−5, 0, 0) to about
        // (−2.70, 0, 4.21).
        Assert.Equal(-5 * MathF.Cos(1), plate.LocalPosition.X, 4);
        Assert.Equal(5 * MathF.Sin(1), plate.LocalPosition.Z, 4);
        Assert.Equal(0.35f + 0.3f * MathF.Sin(6), w.embers.col[0].A, 3);
    }
}

/*
 * Checks the look of a ship: how its mounts, parts, guns and flames are built from a JSON
 * description, and how it behaves once built. Small descriptions go through the rig's Ship, which
 * gives a look without meshes; tests that need meshes, modules or drones load sample packs through
 * LooksStore. Fitting gear and making drones need their sections loaded into the store first.
 * Choosing parts rebuilds the mounts and flames, so several tests read those lists again after a
 * change.
 */
using System.Numerics;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Ships;

[Collection("looks store")]
public sealed class ShipLookTests : IDisposable
{
    private readonly LooksRig rig = new();

    public void Dispose() => rig.Dispose();

    // Base mounts at x 1 and 2; the offense part's at x 10 and 11, the defense part's at x 20.
    private const string Mounted = """
        {"mounts": [{"x": 1}, {"x": 2}],
         "parts": [{"slot": "offense", "kind": "rack", "body": "rack", "mounts": [{"x": 10}, {"x": 11}]},
                   {"slot": "defense", "kind": "ring", "body": "ring", "mounts": [{"x": 20}]}],
         MOUNT_ORDER}
        """;

    /// <summary>
    /// The base mounts are numbered alone when the order is missing or empty. Otherwise groups
    /// follow the order given, and a part's mounts are counted where its slot is named.
    /// </summary>
    [Theory]
    [InlineData("\"no_order\": 0", new float[] { 1, 2 })]
    [InlineData("\"mount_order\": []", new float[] { 1, 2 })]
    [InlineData("\"mount_order\": [\"offense\", \"base\"]", new float[] { 10, 11, 1, 2 })]
    [InlineData("\"mount_order\": [\"base\", \"defense\", \"offense\"]", new float[] { 1, 2, 20, 10, 11 })]
    public void Mounts_are_numbered_by_group_in_mount_order(string order, float[] xs)
    {
        LooksShip s = rig.Ship(Mounted.Replace("MOUNT_ORDER", order));
        // The default flip turns x round.
        Assert.Equal(xs.Select(x => -x), s.mounts.Select(m => m.LocalPosition.X));
        Assert.Equal(Enumerable.Range(0, xs.Length).Select(j => "mount " + j), s.mounts.Select(m => m.Object.Name));
        Assert.All(s.mounts, m => Assert.Equal("parts", m.Parent!.Object.Name));
        Assert.Equal(xs.Length, s.held.Count);
    }

    [Fact]
    public void A_slot_given_as_none_chooses_nothing()
    {
        // Offense comes first in this order, but its slot is passed as null below. Its two mounts
        // drop out and the base mounts move up to numbers 0 and 1.
        LooksShip s = rig.Ship(Mounted.Replace("MOUNT_ORDER", "\"mount_order\": [\"offense\", \"base\"]"));
        s.Parts(null, "ring", null, null);
        Assert.Equal([-1f, -2f], s.mounts.Select(m => m.LocalPosition.X));
        Assert.NotNull(s.built!.Object.Find("ring"));
        Assert.Null(s.built.Object.Find("rack"));
    }

    [Fact]
    public void The_sample_hull_builds_its_hull_turrets_default_parts_mounts_and_flames()
    {
        SceneObject o = LooksStore.Make(rig.World, LooksRig.Sample("hull_kondor"), LooksStore.Fire)!;
        var s = o.Get<LooksShip>()!;
        Assert.NotNull(o.Find("hull")!.Get<MeshRenderer>()!.Mesh);
        // Looks up turret names 0 to 7, more than the four expected, so that a surplus turret
        // would be noticed.
        Assert.Equal(4, Enumerable.Range(0, 8).Count(i => o.Find("turret " + i) is not null));
        // Default parts: the first kind of each slot.
        Assert.NotNull(s.built!.Object.Find("core_tower"));
        Assert.Null(s.built.Object.Find("core_dome"));
        // Four hull mounts, then the offense rack's two (the sample orders "base", "offense").
        Assert.Equal(6, s.mounts.Count);
        // Three hull engines and the booster part's flame.
        Assert.Equal(4, s.cones!.Count);
        // Part flames come after the hull's three, so the booster's has index 3.
        Assert.Equal("fire 3", s.cones[3].Object.Name);
        Assert.True(s.length > 30, $"length {s.length}");
        Assert.Equal(new Vector3(-1, 1, 1), s.flip);
        // The ship has its own copy of the fire material, because thrust and time are written to
        // it and would otherwise show on other ships too.
        Assert.NotSame(LooksStore.Fire, s.fireOwn);
    }

    [Fact]
    public void Rebuilt_parts_leave_every_mount_empty_until_the_gear_is_fitted_again()
    {
        // Fit takes its modules from the store, so this section has to be loaded before any gear
        // is fitted.
        LooksStore.ModulesFrom(LooksRig.Sample("looks_modules"));
        var s = LooksStore.Make(rig.World, LooksRig.Sample("hull_kondor"), LooksStore.Fire)!.Get<LooksShip>()!;
        Transform gear = LooksStore.Fit(s, 0, "autocannon", "Кордонская", "средний")!;
        Assert.Equal(new Vector3(1.5f), gear.LocalScale);
        Assert.Equal("gun", s.ShotOf(0)!.kind);
        // With a gun fitted the muzzle lies away from the mount; once the mount is empty, Muzzle
        // falls back to the mount's own position, as checked after the rebuild.
        Assert.NotEqual(s.mounts[0].Position, s.Muzzle(0, 1));

        // Rebuilding replaces the mounts, so gear, held entries and shots go with the old ones.
        // Callers have to fit the gear again.
        s.Parts("dome", "ring", "rack", "booster");

        Assert.All(s.mounts, m => Assert.Equal(0, m.ChildCount));
        Assert.All(s.held, Assert.Null);
        Assert.Null(s.ShotOf(0));
        Assert.Equal(s.mounts[0].Position, s.Muzzle(0, 1));
        // The old parts must be gone from the scene: one ship at the root and one "parts" object
        // under it.
        Assert.Single(rig.World.Roots, r => r.Name == "hull_kondor");
        Assert.Single(s.Object.Children, c => c.Name == "parts");

        Assert.NotNull(LooksStore.Fit(s, 0, "autocannon", "Кордонская", "средний"));
        Assert.Single(s.mounts[0].Object.Children);
        // No such mount: nothing fitted.
        Assert.Null(LooksStore.Fit(s, s.mounts.Count, "autocannon", "Кордонская", "средний"));
        Assert.Null(LooksStore.Fit(s, -1, "autocannon", "Кордонская", "средний"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(-1, 1)]
    [InlineData(-4, 0)]
    public void Gun_points_are_counted_round_the_list(int k, int point)
    {
        // With two points, 5 and −1 both wrap to the second and −4 to the first. The default flip
        // turns x round, hence 100 − 3. A ship without guns gives its own position.
        LooksShip s = rig.Ship("""{"guns": [{"x": 3, "y": 0, "z": 1}, {"x": 3, "y": 0, "z": -1}]}""");
        s.Transform.Position = new Vector3(100, 0, 0);
        Assert.Equal(new Vector3(100 - 3, 0, point == 0 ? 1 : -1), s.Gun(k));
        LooksShip bare = rig.Ship("{}");
        bare.Transform.Position = new Vector3(7, 0, 0);
        Assert.Equal(bare.Transform.Position, bare.Gun(3));
    }

    [Fact]
    public void Aim_turns_a_mount_by_at_most_its_rate_and_leaves_it_for_a_point_straight_above()
    {
        LooksShip s = rig.Ship("""{"mounts": [{"x": 0, "y": 1, "z": 0}]}""");
        Transform m = s.mounts[0];
        Vector3 mount = m.Position;
        // A point straight above or below gives no direction to turn to in the horizontal plane,
        // so the mount must keep its rotation.
        s.Aim(0, mount + new Vector3(0, 50, 0), 10, 1);
        s.Aim(0, mount - new Vector3(0, 50, 0), 10, 1);
        Assert.Equal(Quaternion.Identity, m.LocalRotation);

        // A point to the side (a quarter turn away from the nose, −x): 0.5 rad a second for one second.
        Vector3 side = mount + new Vector3(0, 0, 40);
        // The target is a quarter turn away, about 1.571 rad, and one call may turn 0.5 · 1 = 0.5.
        // The five further calls allow 2.5 more, beyond what is needed, so they also show that the
        // mount stops on the target.
        s.Aim(0, side, 0.5f, 1);
        Assert.Equal(0.5f, SceneMath.Angle(Quaternion.Identity, m.LocalRotation) * SceneMath.Deg2Rad, 3);
        for (int i = 0; i < 5; i++) s.Aim(0, side, 0.5f, 1);
        Vector3 facing = s.Facing(0);
        Assert.Equal(0, facing.X, 4);
        Assert.Equal(1, facing.Z, 4);
    }

    [Theory]
    [InlineData(0f, 1f, 3f, 3f)]
    [InlineData(1f, 1f, 15.6f, 17f)]
    [InlineData(0f, 2f, 6f, 6f)]
    [InlineData(1f, 0f, 15.6f, 17f)]
    public void Flames_lengthen_with_thrust(float thrust, float fireLength, float shortest, float longest)
    {
        // At rest a flame has the fixed length 3 · fire_length. At full thrust it flickers between
        // 15.6 and 17, hence a range. A fire_length of 0 gives the same range as 1.
        LooksShip s = rig.Ship($$"""{"flames": [{"x": 5, "y": 0, "z": 0, "r": 0.5}, {"x": 5, "y": 0, "z": 2, "r": 0.8}], "fire_length": {{fireLength}}}""");
        s.thrust = thrust;
        for (int f = 0; f < 30; f++)
        {
            // Short uneven steps sample the flicker at 30 moments over 0.39 seconds.
            rig.Frame(0.013);
            foreach (Transform c in s.cones!)
                Assert.InRange(c.LocalScale.X, shortest - 1e-4f, longest + 1e-4f);
        }
        // Thrust stretches x alone; y and z keep the radius from the description, 0.8 for the
        // second flame.
        Assert.Equal(new Vector3(s.cones![1].LocalScale.X, 0.8f, 0.8f), s.cones[1].LocalScale);
        Assert.Equal(thrust, s.fireOwn.GetFloat("_K"));
        Assert.Equal(s.t, s.fireOwn.GetFloat("_T"));
        Assert.False(LooksStore.Fire!.GetFloat("_T") > 0);
    }

    [Fact]
    public void The_flame_cone_has_its_base_ring_and_its_tip_one_unit_behind()
    {
        // Two rings of 33 vertices make 66, the second gathered at the tip, and 32 segments of two
        // triangles make 192 indices. The last base vertex repeats the first in place, which lets
        // the texture's u run from 0 to 1 without a jump at the seam.
        Mesh c = LooksShip.Cone(32, new Vector3(1, 0, 0));
        Assert.Equal(("fire cone", 66, 192), (c.Name, c.VertexCount, c.IndexCount));
        Assert.True(Vector3.Distance(c.Vertices[0], c.Vertices[32]) < 1e-5f);
        Assert.Equal(new Vector3(1, 0, 0), c.Vertices[33]);
        Assert.Equal(new Vector2(1, 1), c.Uv[65]);
        // Vertex i of the base pairs with i + 33 at the tip, so the first segment is 0, 33, 1 and
        // 1, 33, 34.
        Assert.Equal([0, 33, 1, 1, 33, 34], c.Triangles[..6].ToArray());
        Assert.Equal(0.5f, c.Bounds.Center.X, 4);
    }

    [Fact]
    public void An_abandoned_look_is_greyed_through_overrides_and_its_flames_go_out()
    {
        var s = LooksStore.Make(rig.World, LooksRig.Sample("hull_burlak"), LooksStore.Fire)!.Get<LooksShip>()!;
        s.Abandoned(true);
        var hull = s.Object.Find("hull")!.Get<MeshRenderer>()!;
        var block = new PropertyBlock();
        hull.GetPropertyBlock(block);
        // The sample effect book dims abandoned ships to 0.45.
        Assert.Equal((1f, 0.45f), (block.GetFloat("_Grey"), block.GetFloat("_Dim")));
        // The grey sits in the renderer's property block; the material stays untouched, as other
        // renderers may use it.
        Assert.False(hull.Material.HasFloat("_Grey"));
        Assert.All(s.cones!, c => Assert.False(c.Object.ActiveSelf));
        // Parts made while abandoned come greyed, flames off.
        s.Parts("dome", null, null, "booster");
        s.built!.Object.Find("core_dome")!.Get<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(1f, block.GetFloat("_Grey"));
        Assert.All(s.cones!, c => Assert.False(c.Object.ActiveSelf));

        s.Abandoned(false);
        hull.GetPropertyBlock(block);
        // Coming back writes the neutral values, grey 0 and dim 1, into the overrides.
        Assert.Equal((0f, 1f), (block.GetFloat("_Grey"), block.GetFloat("_Dim")));
        Assert.All(s.cones!, c => Assert.True(c.Object.ActiveSelf));
    }

    [Fact]
    public void A_drone_look_comes_from_the_drones_section_by_name()
    {
        // Before the drones section is loaded no name is known, and the answer is null, as it is
        // later for a name the section lacks.
        Assert.Null(LooksStore.MakeDrone(rig.World, "Пчела II"));
        LooksStore.DronesFrom(LooksRig.Sample("looks_drones"));
        var d = LooksStore.MakeDrone(rig.World, "Пчела II")!.Get<LooksShip>()!;
        Assert.True(d.drone);
        Assert.Equal("bee", d.hull!.Name);
        Assert.Single(d.cones!);
        Assert.Equal(0.5f, d.fireLength);
        Assert.Equal("gun", d.OwnShots![0].shot.kind);
        Assert.Null(LooksStore.MakeDrone(rig.World, "Шмель"));
    }

    [Fact]
    public void A_hull_whose_description_does_not_read_makes_no_look()
    {
        var w = new Orvantis.PackBuilder.PackWriter("hull_bad");
        // The array is never closed, so the JSON fails to parse.
        w.Text(w.Stem + ".json", "[1, 2");
        Assert.Null(LooksStore.Make(rig.World, Orvantis.Engine.Packs.ArtPack.Open(w.Build()), LooksStore.Fire));
        // A failed make must not leave a half-built ship behind in the scene.
        Assert.DoesNotContain(rig.World.Roots, r => r.Name == "hull_bad");
    }
}

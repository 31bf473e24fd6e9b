/*
 * Tests how the lights of a hangar description become scene lamps, cones, flat glows or shader
 * values. Each test adds light records to the rig, builds the hall and reads both its child
 * objects and the lists in which the hall keeps lamps by role. A record's kind, its mover and the
 * phone flag decide the outcome: a pool spot is a lamp on a desktop but a flat glow on a phone,
 * and a hemi light only sets shader globals. Positions change the sign of z between the
 * description and the scene, so expected values are mirrored.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Xunit;
using static Orvantis.Client.Tests.Looks.Hangar.HangarRig;

namespace Orvantis.Client.Tests.Looks.Hangar;

/// <summary>
/// Sharing the collection keeps these tests from overlapping with others that build halls, which
/// matters because ShaderGlobals is static and one hall would overwrite the values another test is
/// about to read.
/// </summary>
[Collection("looks store")]
public sealed class HangarLightsTests : IDisposable
{
    private readonly HangarRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Lists the lamps in child order, which the tests rely on to match lamps with records;
    /// children without a light give null and are dropped by OfType.
    /// </summary>
    private static List<SceneLight> Lamps(LooksHangar h) =>
        h.Object.Transform.Children.Select(t => t.Object.Get<SceneLight>()).OfType<SceneLight>().ToList();

    /// <summary>
    /// The angle of 0.4 is half the cone in radians, so the finished lamp shows 0.8 radians, about
    /// 45.8 degrees.
    /// </summary>
    private static JsonObject Spot(string mover, float[] at, float[] to, float beam = 0, bool shadow = false) => new()
    {
        ["kind"] = "spot", ["mover"] = mover, ["at"] = N(at), ["to"] = N(to), ["color"] = N(255, 255, 255), ["power"] = 8, ["angle"] = 0.4f,
        ["beam"] = beam, ["shadow"] = shadow,
    };

    /// <summary>
    /// The six-unit side is covered by lamps two units apart, at -2, 0 and 2 around the centre. The
    /// single phone lamp carries 120, the sum of the three desktop lamps at 40, and opens wider, 80
    /// degrees instead of 70.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { -2f, 0, 2 }, 40f, 70f)]
    [InlineData(true, new[] { 0f }, 120f, 80f)]
    public void An_area_light_is_three_spots_on_a_desktop_and_one_on_a_phone(bool phone, float[] zs, float intensity, float angle)
    {
        _rig.Light(new JsonObject { ["kind"] = "area", ["at"] = N(5, 9, 1), ["size"] = N(6, 2), ["color"] = N(255, 128, 0), ["power"] = 10 });
        var lamps = Lamps(_rig.Make(phone)!);
        // The record's z of 1 becomes -1 in the scene, so adding 1 leaves each lamp's offset from
        // the centre.
        Assert.Equal(zs, lamps.Select(l => l.Transform.LocalPosition.Z + 1).ToArray());
        foreach (var l in lamps)
        {
            Assert.Equal((LightType.Spot, intensity, 120f, angle, angle * 0.35f), (l.Type, l.Intensity, l.Range, l.SpotAngle, l.InnerSpotAngle));
            Assert.True(Vector3.Distance(-Vector3.UnitX, l.Transform.Forward) < 1e-4f);
            Assert.Equal(ShadowKind.None, l.Shadows);
            // The light takes the linear colour back in gamma space.
            Assert.Equal((1f, 128 / 255f, 0f), (l.Color.R, MathF.Round(l.Color.G, 3), l.Color.B), new NearTuple());
        }
    }

    /// <summary>
    /// The first spot is a pool light with a cone, the second a plain lamp with a shadow. Only the
    /// pool light changes with the device, so a phone ends up with one lamp and a desktop with two.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pool_spots_light_desktops_and_become_flat_glows_on_phones(bool phone)
    {
        _rig.Light(Spot("pool", [0, 10, 0], [0, 0, -3], beam: 0.5f)).Light(Spot("", [2, 10, 0], [2, 0, 0], shadow: true));
        LooksHangar h = _rig.Make(phone)!;
        var lamps = Lamps(h);
        if (phone)
        {
            var (at, colour) = Assert.Single(h.flatPools);
            // The glow lies at the spot's target, (0, 0, -3) in the description, with z mirrored
            // to 3.
            Assert.Equal(new Vector3(0, 0, 3), at);
            Assert.Equal(1, colour.R, 3);
            Assert.Empty(h.pools);
            Assert.NotNull(h.poolQuads);
        }
        else
        {
            var (light, power) = Assert.Single(h.pools);
            Assert.Equal(8, power);
            // Range is 2.2 times the distance from lamp to target. Here that is the root of 10² +
            // 3² = 109, giving about 22.97; the other spot is 10 away and gets 22.
            Assert.Equal(2.2f * MathF.Sqrt(109), light.Range, 3);
            Assert.Equal(0.8f * 57.29578f, light.SpotAngle, 3);
            Assert.Empty(h.flatPools);
            Assert.Null(h.poolQuads);
        }
        // The other spot stays a lamp everywhere, with the soft shadows it asks for and a small bias; only the pool has a cone.
        SceneLight key = lamps.Last();
        Assert.Equal((ShadowKind.Soft, 0.02f, 0f, 22f), (key.Shadows, key.ShadowBias, key.ShadowNormalBias, key.Range));
        Assert.True(Vector3.Distance(-Vector3.UnitY, key.Transform.Forward) < 1e-4f);
        Assert.Single(h.beams);
        Assert.Equal(phone ? 1 : 2, lamps.Count);
    }

    /// <summary>
    /// Only the mover "weld" makes a weld light. An empty mover and an unknown one both land among
    /// the coil lights, in record order. Each list keeps the power beside the lamp, as the base
    /// that ticking scales.
    /// </summary>
    [Fact]
    public void Point_lights_are_weld_lights_or_coil_lights()
    {
        JsonObject Point(string mover, float power) => new()
        {
            ["kind"] = "point", ["mover"] = mover, ["at"] = N(1, 2, 3), ["color"] = N(255, 255, 255), ["power"] = power, ["reach"] = 7,
        };
        LooksHangar h = _rig.Light(Point("weld", 3)).Light(Point("", 4)).Light(Point("other", 5)).Make()!;
        var (weld, wp) = Assert.Single(h.welds);
        Assert.Equal((LightType.Point, 3f, 7f, 3f), (weld.Type, weld.Intensity, weld.Range, wp));
        Assert.Equal([4f, 5f], h.coilLights.Select(c => c.power));
        Assert.Equal(new Vector3(1, 2, -3), weld.Transform.LocalPosition);
        Assert.Equal("point", weld.Object.Name);
    }

    /// <summary>
    /// With no distance between lamp and target there is no direction to turn to, so the rotation
    /// stays at identity and the range is 2.2 × 0 = 0. The cone is left out although the record
    /// asks for beam 1.
    /// </summary>
    [Fact]
    public void A_spot_aimed_at_its_own_place_keeps_its_default_turn_and_gets_no_cone()
    {
        LooksHangar h = _rig.Light(Spot("pool", [4, 5, 6], [4, 5, 6], beam: 1)).Make()!;
        var (light, _) = Assert.Single(h.pools);
        Assert.Equal(0, light.Range);
        Assert.Equal(Quaternion.Identity, light.Transform.LocalRotation);
        Assert.Empty(h.beams);
        Assert.Null(h.Object.Transform.Children.FirstOrDefault(t => t.Object.Name == "beams"));
    }

    /// <summary>
    /// Three pool spots are placed but the third has a beam of 0 and adds no cone, so the merged
    /// mesh holds two cones of 98 vertices.
    /// </summary>
    [Fact]
    public void Beams_merge_into_one_object_only_with_the_beam_material()
    {
        _rig.Light(Spot("pool", [0, 10, 0], [0, 0, 0], beam: 0.5f)).Light(Spot("pool", [5, 10, 0], [5, 0, 0], beam: 0.7f))
            .Light(Spot("pool", [9, 10, 0], [9, 0, 0], beam: 0)).Material("beam", "hall_beam");
        LooksHangar h = _rig.Make()!;
        var beams = Assert.Single(h.Object.Transform.Children, t => t.Object.Name == "beams").Object.Get<MeshRenderer>()!;
        Assert.Equal(2 * 98, beams.Mesh!.VertexCount);
        Assert.False(beams.CastShadows || beams.ReceiveShadows);
        // The cone's colour is the light's at the beam's strength.
        Assert.Equal(0.5f, beams.Mesh.Colors[0].A, 2);
        // Vertex 98 is the first one of the second cone, so this also checks that the cones are
        // merged in record order.
        Assert.Equal(0.7f, beams.Mesh.Colors[98].A, 2);
    }

    /// <summary>
    /// The two hemi lights differ in every colour and in power, so a mix of them would show. The
    /// second wins: its channels are scaled by its power of 2, and w holds 2 as well. The lamp
    /// globals checked last are the values a hall without lamps sets.
    /// </summary>
    [Fact]
    public void The_last_hemi_light_sets_the_hall_values_and_makes_no_lamp()
    {
        JsonObject Hemi(float[] sky, float[] ground, float power) => new() { ["kind"] = "hemi", ["color"] = N(sky), ["ground"] = N(ground), ["power"] = power };
        LooksHangar h = _rig.Light(Hemi([255, 0, 0], [0, 255, 0], 1)).Light(Hemi([255, 255, 255], [0, 0, 255], 2)).Make()!;
        Assert.Empty(Lamps(h));
        Assert.Equal(new Vector4(2, 2, 2, 2), ShaderGlobals.GetVector("_HallSky"));
        Assert.Equal(new Vector4(0, 0, 2, 2), ShaderGlobals.GetVector("_HallGround"));
        Assert.Equal(new Vector4(0, 0, 0, 1), ShaderGlobals.GetVector("_HallLamp"));
        Assert.Equal(new Vector4(1, 2, 0, 0), ShaderGlobals.GetVector("_HallLampReach"));
        Assert.Equal(Vector4.Zero, ShaderGlobals.GetVector("_HallLampPos"));
    }

    /// <summary>
    /// Two cameras with opposite masks draw the same world, one seeing everything but the hall
    /// layer and the other only that layer. Lamps, sun and deck must each turn up in just one of
    /// the passes.
    /// </summary>
    [Fact]
    public void Hall_lamps_light_only_cameras_that_see_the_hall_layer()
    {
        _rig.Light(new JsonObject { ["kind"] = "point", ["at"] = N(0, 5, 0), ["color"] = N(255, 255, 255), ["power"] = 2, ["reach"] = 9 });
        LooksHangar h = _rig.Make()!;
        var sun = _rig.World.Create("sun").Add<DirectionalLight>();
        var space = _rig.World.Create("space").Add<Camera>();
        space.CullingMask = ~(1 << LooksHangar.LAYER);
        var dock = _rig.World.Create("dock camera").Add<Camera>();
        dock.CullingMask = 1 << LooksHangar.LAYER;
        // The higher depth draws later, which makes the dock camera pass 1 and the space camera
        // pass 0 in the checks below.
        dock.Depth = 1;
        _rig.World.Draw();
        var passes = _rig.World.LastFrame.Passes;
        Assert.Equal((0, 1), (passes[0].Lamps.Length, passes[1].Lamps.Length));
        Assert.Equal(new Vector3(0, 5, 0), passes[1].Lamps[0].Position);
        // The space sun stands on the default layer: it lights space and not the hall.
        Assert.NotEqual(Vector3.Zero, passes[0].LightColor);
        Assert.Equal(Vector3.Zero, passes[1].LightColor);
        Assert.Contains(passes[1].Items.ToArray(), i => i.ObjectName == "deck");
        Assert.DoesNotContain(passes[0].Items.ToArray(), i => i.ObjectName == "deck");
        Assert.NotNull(sun);
        Assert.Equal(LooksHangar.LAYER, h.Object.Layer);
    }

    /// <summary>
    /// Compares colours within 0.005 per channel, a little over one step of 1/255, since the trip
    /// through linear space does not return exact values.
    /// </summary>
    private sealed class NearTuple : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 0.005f && MathF.Abs(a.Item2 - b.Item2) < 0.005f && MathF.Abs(a.Item3 - b.Item3) < 0.005f;

        /// <summary>
        /// A constant hash keeps the rule that equal items share a hash, which a hash of the raw
        /// numbers would break for values that are only near each other.
        /// </summary>
        public int GetHashCode((float, float, float) t) => 0;
    }
}

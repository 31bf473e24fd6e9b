/*
 * Checks which lamps a drawn pass hands on, with what cone, colour and shadow data, and which
 * cameras they light. Tests place lamps through Spot, which fixes the angles and range that the
 * expected numbers rest on, and then call Pass, which draws the world and returns the first pass
 * of that frame. A pass describes the frame it was drawn in, so a test that changes a camera or
 * lamp calls Pass again before asserting.
 */
using System.Numerics;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Engine.Tests.Scene;

public sealed class LampTests : IDisposable
{
    private readonly SceneFixture _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// SpotAngle and InnerSpotAngle are full angles, so the cone's edges lie 30° and 10.5° off the
    /// axis. The range of 40 sets where the shadow map's far plane falls.
    /// </summary>
    private SceneLight Spot(Vector3 at, Vector3 looking, bool shadow, int layer = 0)
    {
        var o = _scene.World.Create("spot");
        o.Layer = layer;
        o.Transform.Position = at;
        o.Transform.Rotation = SceneMath.LookRotation(looking, Vector3.UnitY);
        var l = o.Add<SceneLight>();
        l.Type = LightType.Spot;
        l.SpotAngle = 60;
        l.InnerSpotAngle = 21;
        l.Range = 40;
        l.Shadows = shadow ? ShadowKind.Soft : ShadowKind.None;
        return l;
    }

    private ScenePass Pass()
    {
        _scene.World.Draw();
        return _scene.World.LastFrame.Passes[0];
    }

    [Fact]
    public void A_pass_hands_on_its_lamps_with_cones_and_linear_colour_and_leaves_out_dark_or_reachless_ones()
    {
        var spot = Spot(new(1, 2, 3), -Vector3.UnitY, shadow: false);
        spot.Color = new Orvantis.Engine.Media.Color(0.5f, 1, 0);
        spot.Intensity = 2;
        // Three lamps that each fail one condition: no intensity, no range, not enabled. The point
        // lamp can only be second in the list if all three are left out.
        Spot(Vector3.Zero, Vector3.UnitZ, false).Intensity = 0;
        Spot(Vector3.Zero, Vector3.UnitZ, false).Range = 0;
        Spot(Vector3.Zero, Vector3.UnitZ, false).Enabled = false;
        var point = _scene.World.Create("point").Add<SceneLight>();
        point.Range = 5;

        var lamps = Pass().Lamps.ToArray();
        Assert.Equal(2, lamps.Length);
        PassLamp s = lamps[0];
        Assert.True(s.Spot);
        Assert.Equal(new Vector3(1, 2, 3), s.Position);
        Assert.True(Vector3.Distance(-Vector3.UnitY, s.Direction) < 1e-5f);
        // The colour is made linear before the intensity multiplies it: 0.5 becomes 0.2140, times
        // 2 gives 0.428.
        Assert.Equal(0.2140f * 2, s.Color.X, 3);
        // The pass carries cosines of the half angles: cos 30° is about 0.866 and cos 10.5° about
        // 0.983.
        Assert.Equal(MathF.Cos(30 * SceneMath.Deg2Rad), s.CosOuter, 4);
        Assert.Equal(MathF.Cos(10.5f * SceneMath.Deg2Rad), s.CosInner, 4);
        Assert.False(lamps[1].Spot);
        Assert.Equal(-1, s.Shadow);
    }

    [Fact]
    public void At_most_two_spots_cast_shadows_and_the_camera_can_switch_them_off()
    {
        Spot(new(0, 10, 0), -Vector3.UnitY, true);
        Spot(new(5, 10, 0), -Vector3.UnitY, false);
        Spot(new(0, 10, 5), -Vector3.UnitY, true);
        Spot(new(9, 10, 5), -Vector3.UnitY, true);
        // Shadow numbers count shadow casters, not lamps: the second lamp asks for none and uses
        // up no number, so the third gets 1. The fourth is over the limit and gets -1, but still
        // lights.
        Assert.Equal([0, -1, 1, -1], Pass().Lamps.ToArray().Select(l => l.Shadow));
        _scene.Camera.Shadows = false;
        Assert.All(Pass().Lamps.ToArray(), l => Assert.Equal(-1, l.Shadow));
    }

    [Fact]
    public void A_shadow_map_sees_the_spot_s_cone_from_the_spot_out_to_its_reach()
    {
        Spot(new(0, 10, 0), -Vector3.UnitY, true);
        Matrix4x4 vp = Pass().Lamps[0].ShadowViewProjection;
        Vector3 Clip(Vector3 p)
        {
            var c = Vector4.Transform(new Vector4(p, 1), vp);
            return new Vector3(c.X, c.Y, c.Z) / c.W;
        }
        Vector3 below = Clip(new(0, 0, 0));
        Assert.True(MathF.Abs(below.X) < 1e-4f && MathF.Abs(below.Y) < 1e-4f && below.Z is > -1 and < 1, $"{below}");
        // The cone's edge at 30° off the axis lands on the map's edge; the far end of its reach on the far plane.
        Vector3 edge = Clip(new(10 * MathF.Tan(30 * SceneMath.Deg2Rad), 0, 0));
        // Ten units down, the edge lies 10 × tan 30° ≈ 5.77 to the side. Taking the larger of x
        // and y keeps the check independent of which map axis world x falls on.
        Assert.Equal(1, MathF.Max(MathF.Abs(edge.X), MathF.Abs(edge.Y)), 3);
        // The spot stands at y = 10 and reaches 40, so its reach ends at y = -30, where depth is
        // 1.
        Assert.Equal(1, Clip(new(0, -30, 0)).Z, 3);
        Assert.True(Clip(new(0, 5, 0)).Z < below.Z);
    }

    [Fact]
    public void Lamps_and_the_sun_light_only_cameras_that_see_their_layer()
    {
        Spot(Vector3.Zero, Vector3.UnitZ, false, layer: 8);
        _scene.World.Create("sun").Add<DirectionalLight>();
        // The mask has one bit per layer. Bit 8 admits the spot and shuts out the sun, which stays
        // on layer 0; the mask of 1 below does the reverse.
        _scene.Camera.CullingMask = 1 << 8;
        ScenePass pass = Pass();
        Assert.Equal(1, pass.Lamps.Length);
        Assert.Equal(Vector3.Zero, pass.LightColor);
        _scene.Camera.CullingMask = 1;
        pass = Pass();
        Assert.Equal(0, pass.Lamps.Length);
        Assert.NotEqual(Vector3.Zero, pass.LightColor);
    }
}

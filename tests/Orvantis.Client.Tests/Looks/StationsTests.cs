/*
 * Builds stations from small hand-made descriptions, advances them with Play and checks the lamps,
 * waves, chases, spins and pictures that result. Info supplies a base description that a test can
 * alter, Make turns it into a LooksStation, and the assertions read the station's own arrays and
 * quad batches. Play takes the seconds since the last call, so a single call on a new station also
 * sets its clock. The sample test builds through the static LooksStore and installs the shared
 * pack first, so the store is reset around each test.
 */
using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Xunit;
using static Orvantis.Client.Tests.Looks.Store.StorePacks;

namespace Orvantis.Client.Tests.Looks;

[Collection("looks store")]
public sealed class StationsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneWorld _world;

    /// <summary>
    /// xunit creates a new instance for each test case, so a case gets its own host and world and
    /// an emptied store.
    /// </summary>
    public StationsTests()
    {
        _world = new SceneWorld(_host.Engine);
        LooksStore.Reset();
    }

    public void Dispose()
    {
        LooksStore.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// Eight glows on no node (-1) stand at x 0 to 7 with alpha 0.5, and one picture draws a 128 by
    /// 64 texture 6 wide and 3 high. The callback runs last, so it can overwrite these values as
    /// well as add to them.
    /// </summary>
    private static StationInfo Info(Action<StationInfo>? more = null)
    {
        var info = new StationInfo { key = "station", unit = 1 };
        for (int i = 0; i < 8; i++) info.glows.Add(new StationGlow { node = -1, x = i, d = 2, alpha = 0.5f, colour = new Rgb { r = 1, g = 1, b = 1 } });
        info.pictures.Add(new StationPicture { png = "sign.png", size = [128, 64], node = -1, w = 6, h = 3, alpha = 1, colour = new Rgb { r = 1, g = 1, b = 1 } });
        more?.Invoke(info);
        return info;
    }

    private LooksStation Make(StationInfo info, params Mesh[] bodies) =>
        LooksStation.Make(_world, info, bodies, null, null, _ => null, Vector3.One);

    /// <summary>The width and height of the first quad of a batch, from its corner offsets.</summary>
    private static Vector2 Size(LooksQuads q)
    {
        // Maximum minus minimum gives the quad's size whatever the order of its four corners.
        var c = q.corner.Take(4).ToList();
        return new Vector2(c.Max(v => v.X) - c.Min(v => v.X), c.Max(v => v.Y) - c.Min(v => v.Y));
    }

    /// <summary>
    /// No amplitudes are given, so the tests expect the wave to hold this base value at whatever
    /// time they play.
    /// </summary>
    private static StationWave Wave(string target, string prop, int index, float value) =>
        new() { target = target, prop = prop, index = index, @base = value };

    /// <summary>
    /// The sine of pulse times time decides: above 0.1 the lamp shows its base, otherwise a fifth
    /// of it, so 0.8 drops to 0.16.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0f, 1f)]
    [InlineData(0f, 2.0f, 1f)] // sin(0) would dim a pulsing lamp; a still lamp keeps its base
    [InlineData(2f, 0.25f, 1f)] // sin(0.5) = 0.48
    [InlineData(2f, 0.04f, 0.2f)] // sin(0.08) = 0.08, not above 0.1
    [InlineData(2f, 2.0f, 0.2f)] // sin(4) < 0
    [InlineData(2f, 3.5f, 1f)] // sin(7) = 0.66
    public void A_lamp_keeps_its_base_or_blinks_down_to_a_fifth(float pulse, float t, float share)
    {
        var s = Make(Info(i => i.lamps.Add(new StationLamp { glow = 3, @base = 0.8f, pulse = pulse, ph = 0 })));
        s.Play(t);
        Assert.Equal(0.8f * share, s.glowA[3], 4);
        // A glow owns four vertices, so index 12 is the first vertex of glow 3; the alpha has to
        // reach the mesh colours, not just glowA.
        Assert.Equal(0.8f * share, s.glows!.col[3 * 4].A, 4);
        Assert.Equal(0.5f, s.glowA[2]);
    }

    /// <summary>
    /// After 0.5 s at speed 4 the head is at place 2. Place 1 is one step behind, within the tail
    /// of 2, and gets 0.75, which is 1 − 0.5 × 1/2. Place 0 is two steps behind and already at the
    /// low value 0.1, as are the places ahead of the head.
    /// </summary>
    [Theory]
    [InlineData(2, 1f)]
    [InlineData(1, 0.75f)]
    [InlineData(0, 0.1f)]
    [InlineData(3, 0.1f)]
    [InlineData(7, 0.1f)]
    public void A_chase_of_eight_lights_lights_the_head_and_fades_its_tail(int order, float alpha)
    {
        var s = Make(Info(i => i.chases.Add(new StationChase
        {
            glows = [0, 1, 2, 3, 4, 5, 6, 7], order = [0, 1, 2, 3, 4, 5, 6, 7], speed = 4, n = 8, tail = 2, fade = 0.5f, lo = 0.1f,
        })));
        s.Play(0.5f);
        Assert.Equal(alpha, s.glowA[order], 4);
    }

    /// <summary>
    /// Glow 0 has a lamp and a wave and ends at the wave's 0.6. Glow 1 also has a chase, whose head
    /// stays at place 0 with speed 0; place 5 is outside the tail of 1, so the low value 0.05 wins
    /// even though it is the dimmest.
    /// </summary>
    [Fact]
    public void A_chase_overrides_a_wave_which_overrides_a_lamp_on_the_same_glow()
    {
        var s = Make(Info(i =>
        {
            i.lamps.Add(new StationLamp { glow = 0, @base = 0.3f });
            i.lamps.Add(new StationLamp { glow = 1, @base = 0.3f });
            i.waves.Add(Wave("glow", "alpha", 0, 0.6f));
            i.waves.Add(Wave("glow", "alpha", 1, 0.6f));
            i.chases.Add(new StationChase { glows = [1], order = [5], speed = 0, n = 8, tail = 1, fade = 1, lo = 0.05f });
        }));
        s.Play(0.1f);
        Assert.Equal(0.6f, s.glowA[0], 4);
        Assert.Equal(0.05f, s.glowA[1], 4);
    }

    /// <summary>
    /// Jump sets the surge to 1 and Play takes off fade times the step: at 0.5 per second, one
    /// second leaves 0.5 and two leave 0. The five-second case checks that it stops at zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 2f, 0f)]
    [InlineData(0.5f, 5f, 0f)]
    [InlineData(0f, 5f, 1f)] // without a fade the surge stays
    public void The_surge_of_a_jump_fades_by_its_rate(float fade, float seconds, float left)
    {
        var s = Make(Info(i =>
        {
            i.surge_fade = fade;
            i.nodes.Add(new StationNode { parent = -1, @base = [0, 0, 0], at = [0, 0, 0, 1] });
            i.spins.Add(new StationSpin { target = "node", index = 0, rate = 0, surge = 2 });
        }));
        s.Jump();
        for (int k = 0; k < seconds * 4; k++) s.Play(0.25f);
        Assert.Equal(left, s.surge, 4);
        // The spin's own rate is 0, so a turn can come only from the surge.
        Assert.True(s.nodeRot[0] > 0, "the surge drives the spin");
    }

    /// <summary>
    /// The ratios are drawn size per texture pixel. Scale 0.1 makes the picture 12.8 by 6.4; a
    /// squash of 0.5 multiplies the height ratio to 0.05, giving 3.2.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f, 0.1f)]
    [InlineData(true, 0.1f, 0.05f)]
    public void A_picture_scale_wave_sets_both_ratios_and_squash_stretches_only_the_height(bool squash, float sx, float sy)
    {
        var s = Make(Info(i =>
        {
            i.waves.Add(Wave("picture", "scale", 0, 0.1f));
            if (squash) i.waves.Add(Wave("picture", "squash", 0, 0.5f));
        }));
        s.Play(0.1f);
        Assert.Equal(sx, s.picSx[0], 5);
        Assert.Equal(sy, s.picSy[0], 5);
        Vector2 size = Size(s.pics[0]);
        Assert.Equal(128 * sx, size.X, 3);
        Assert.Equal(64 * sy, size.Y, 3);
    }

    [Fact]
    public void A_picture_keeps_its_own_ratios_without_waves()
    {
        var s = Make(Info());
        Assert.Equal(6f / 128, s.picSx[0], 5);
        Assert.Equal(3f / 64, s.picSy[0], 5);
        Assert.Equal(new Vector2(6, 3), Size(s.pics[0]));
    }

    /// <summary>
    /// The index counts through the vectors four components at a time: 5 is 1 × 4 + 1, so vector 1,
    /// component 1. The other components must stay at 1.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 1)] // the second component of the second vector
    [InlineData(0, 0, 0)]
    [InlineData(7, 1, 3)]
    public void A_group_wave_drives_one_component_of_the_glow_group_vectors(int index, int vector, int component)
    {
        var still = Meshes.Box(Vector3.One, "still");
        var s = Make(Info(i =>
        {
            i.groups = 1;
            i.waves.Add(Wave("group", "", index, 0.25f));
        }), still);
        s.Play(0.1f);
        float[] k = [s.K[vector].X, s.K[vector].Y, s.K[vector].Z, s.K[vector].W];
        for (int c = 0; c < 4; c++) Assert.Equal(c == component ? 0.25f : 1f, k[c]);
        // Reads the vectors back from the body's renderer, since a change in K alone would not
        // reach the shader.
        var seen = new PropertyBlock();
        s.lit[0].GetPropertyBlock(seen);
        Assert.Equal(s.K[1], seen.GetVector("_GlowK1"));
        Assert.Equal(s.K[0], seen.GetVector("_GlowK0"));
    }

    /// <summary>
    /// The glow starts at 10 (stand) + 2 (child node) + 1 (own offset) = 13. A quarter turn of node
    /// 0 swings the offset of 3 from x to z around the stand at x 10.
    /// </summary>
    [Fact]
    public void Glows_on_a_turning_node_move_with_the_node_its_stand_and_its_parent()
    {
        var s = Make(Info(i =>
        {
            i.nodes.Add(new StationNode { parent = -1, @base = [10, 0, 0], at = [0, 0, 0, 1], body = "ring" });
            i.nodes.Add(new StationNode { parent = 0, @base = [0, 0, 0], at = [2, 0, 0, 1] });
            i.glows[0].node = 1;
            i.glows[0].x = 1;
            i.spins.Add(new StationSpin { target = "node", index = 0, rate = MathF.PI / 2 });
        }), Meshes.Box(Vector3.One, "dish"));
        Assert.Equal(new Vector3(13, 0, 0), s.glows!.pos[0]);
        s.Play(1);
        Vector3 p = s.glows.pos[0];
        Assert.Equal(10, p.X, 3);
        // The absolute value leaves the direction of the turn open. Node 1 has no spin of its own,
        // so its angle below is inherited from its parent.
        Assert.Equal(3, MathF.Abs(p.Z), 3);
        Assert.Equal(MathF.PI / 2, s.TurnOf(1), 4);
        // "ring" has no mesh in the pack: the node moves but carries no body.
        Assert.Empty(s.lit);
        Assert.NotNull(s.Object.Find("node0 stand/node0"));
    }

    [Fact]
    public void The_sample_station_and_gate_build_with_their_bodies_glows_and_pictures()
    {
        LooksStore.SharedFrom(Sample(Orvantis.PackBuilder.Samples.SampleLooks.SharedKey));
        foreach (string key in new[] { "station_fortress", "gate_selmar" })
        {
            LooksStation s = LooksStore.MakeStation(_world, Sample(key))!;
            Assert.NotNull(s);
            Assert.NotNull(s.Object.Find("still"));
            Assert.Equal(s.info.glows.Count * 4, s.glows!.pos.Count);
            Assert.NotEmpty(s.lit);
            // Thirty steps of 1/30 s play about one second, enough to show a NaN or infinity
            // creeping into the alphas.
            for (int k = 0; k < 30; k++) s.Play(1 / 30f);
            Assert.All(s.glowA, a => Assert.True(float.IsFinite(a)));
        }
    }
}

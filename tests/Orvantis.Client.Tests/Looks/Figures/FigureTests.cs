using System.Numerics;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder;
using Orvantis.PackBuilder.Samples;
using Xunit;
using static Orvantis.Client.Tests.Looks.Figures.FigureRig;

namespace Orvantis.Client.Tests.Looks.Figures;

public class FigureTests
{
    private static FigClip Clip(string name, bool loop, float pace = 0, string layer = "") => new() { name = name, loop = loop, pace = pace, layer = layer };

    [Fact]
    public void Clips_sort_into_gaits_an_idle_and_acts()
    {
        using var r = new FigureRig();
        var fig = r.World.Create("f").Add<LooksFigure>();
        fig.Setup(null, [Clip("walk", true, 1.4f), Clip("run", true, 4), Clip("stand", true, 0), Clip("die", false)], null);
        Assert.Equal(["walk", "run"], fig.gaits.Select(g => g.name));
        Assert.Equal("stand", fig.idle?.name);
        Assert.Equal(["die"], fig.acts.Select(g => g.name));
        // Without an animation nothing plays and nothing breaks.
        fig.Speed(2);
        fig.Play("die", 0);
        fig.Pose("stand", 0);
        r.Seconds(0.2);
        Assert.False(fig.dead);
    }

    [Fact]
    public void A_built_figure_has_its_bones_its_body_and_stands_in_its_idle()
    {
        using var r = new FigureRig();
        var fig = r.Walk();
        var body = fig.Object.Get<SkinnedMeshRenderer>()!;
        Assert.Equal(SampleFigures.BoneCount, body.BoneCount);
        for (int i = 0; i < body.BoneCount; i++) Assert.Equal("b" + i, body.GetBone(i)!.Object.Name);
        Assert.Same(fig.Transform, body.RootBone);
        // Bones stand where the mesh was bound to them: every bind pose times its bone is the identity.
        Assert.True(IsIdentity(body.Mesh!.BindPoses[2] * body.GetBone(2)!.LocalToWorld));
        Assert.True(body.LocalBounds.Size.Y > body.Mesh.Bounds.Size.Y * 2, "bounds grown for every pose");
        Assert.Equal(["walk", "run"], fig.gaits.Select(g => g.name));
        Assert.Equal("stand", fig.idle!.name);
        Assert.Equal(["wave", "die"], fig.acts.Select(g => g.name));
        Assert.True(fig.laid);
        Assert.Equal((0, 0, 1), (fig.anim!["walk"]!.Layer, fig.anim["stand"]!.Layer, fig.anim["die"]!.Layer));
        Assert.True(fig.anim.IsPlaying("stand"));
    }

    private static bool IsIdentity(Matrix4x4 m)
    {
        var d = m - Matrix4x4.Identity;
        return new[] { d.M11, d.M12, d.M13, d.M22, d.M33, d.M41, d.M42, d.M43, d.M44 }.All(x => MathF.Abs(x) < 1e-4f);
    }

    [Theory]
    [InlineData(2f, "walk", 2 / 1.4f)]
    [InlineData(20f, "run", 3f)]
    [InlineData(3f, "run", 0.75f)]
    [InlineData(0.04f, "stand", 1f)]
    [InlineData(-5f, "stand", 1f)]
    public void The_gait_nearest_the_speed_plays_at_the_speed_over_its_pace(float v, string playing, float speed)
    {
        using var r = new FigureRig();
        var fig = r.Walk();
        fig.Speed(v);
        r.Seconds(0.5);
        foreach (var name in new[] { "walk", "run", "stand" })
            Assert.Equal(name == playing, fig.anim!.IsPlaying(name));
        Assert.Equal(1, fig.anim![playing]!.Weight, 3);
        Assert.Equal(speed, fig.anim[playing]!.Speed, 3);
        Assert.True(fig.v >= 0);

        // Back to standing: the idle fades in again over 0.2 s.
        fig.Speed(0);
        r.Seconds(0.1);
        Assert.Equal(playing == "stand" ? 1 : 0.5f, fig.anim["stand"]!.Weight, 2);
        r.Seconds(0.15);
        Assert.Equal(1, fig.anim["stand"]!.Weight, 3);
    }

    [Fact]
    public void An_act_longer_than_its_clip_plays_slowed_and_is_faded_out_when_its_time_is_up()
    {
        using var r = new FigureRig();
        var fig = r.Walk();
        r.Seconds(0.2);
        float start = r.Now;
        fig.Play("wave", 2.4f); // the clip is 1.2 s long
        var wave = fig.anim!["wave"]!;
        Assert.Equal((0.5f, AnimationWrap.Once, "wave"), (wave.Speed, wave.Wrap, fig.acting));
        Assert.Equal(start + 2.4f, fig.actEnd, 4);
        r.Seconds(1.2);
        // Half way through the act's time is half way through the clip, at full weight over the idle.
        Assert.Equal(0.6f, wave.Time, 2);
        Assert.Equal(1, wave.Weight, 3);
        Near(ClipPosition("wave", 12, 0.6f), fig.Object.Find("b12")!.Transform.LocalPosition, "the raised hand");
        Assert.Equal("wave", fig.acting);
        r.Seconds(1.3);
        Assert.Null(fig.acting);
        Assert.False(fig.anim.IsPlaying("wave"));
        Assert.True(wave.Weight < 1e-3f || !wave.Enabled);
        Near(ClipPosition("stand", 12, fig.anim["stand"]!.Time % 2f), fig.Object.Find("b12")!.Transform.LocalPosition, "the hand back in the idle");

        // An act for its own length plays at its natural speed.
        fig.Play("wave", -1);
        Assert.Equal((1f, r.Now + 1.2f), (wave.Speed, fig.actEnd));
    }

    [Fact]
    public void Die_at_once_shows_its_last_frame_and_every_later_call_is_ignored()
    {
        using var r = new FigureRig();
        var fig = r.Walk();
        r.Seconds(0.3);
        fig.Play("die", 0);
        Assert.True(fig.dead);
        var head = fig.Object.Find("b2")!.Transform;
        var last = ClipPosition("die", 2, 1.4f);
        Near(last, head.LocalPosition, "the head lies where the death ends, at once");
        Assert.True(last.Y < 0.5f, "lying down");

        fig.Play("wave", 1);
        fig.Speed(3);
        fig.Play("die", 1);
        r.Seconds(2);
        Assert.Null(fig.acting);
        Assert.False(fig.anim!.IsPlaying("wave"));
        Assert.False(fig.anim.IsPlaying("run"));
        Assert.Equal(AnimationWrap.ClampForever, fig.anim["die"]!.Wrap);
        Near(last, head.LocalPosition, "still lying there");

        // Posing still works on the dead.
        fig.Pose("stand", 0);
        Near(ClipPosition("stand", 2, 0), head.LocalPosition, "posed standing");
    }

    [Fact]
    public void Die_over_time_falls_and_holds_its_last_frame()
    {
        using var r = new FigureRig();
        var fig = r.Walk();
        fig.Speed(2);
        r.Seconds(0.5);
        fig.Play("die", 2.8f);
        Assert.True(fig.dead);
        Assert.Equal(0.5f, fig.anim!["die"]!.Speed, 4);
        r.Seconds(4);
        var head = fig.Object.Find("b2")!.Transform;
        Near(ClipPosition("die", 2, 1.4f), head.LocalPosition, "held at the end");
        Assert.True(fig.anim["die"]!.Enabled);
        // The walk it fell from was not taken up again.
        fig.Play("wave", 1);
        r.Seconds(0.5);
        Near(ClipPosition("die", 2, 1.4f), head.LocalPosition, "ignores the wave");
    }

    [Fact]
    public void Posing_blends_clips_at_their_times_and_leaves_them_off()
    {
        using var r = new FigureRig();
        var fig = r.Walk();
        fig.Pose("walk", 0.25f);
        var pelvis = fig.Object.Find("b0")!.Transform;
        Near(ClipPosition("walk", 0, 0.25f), pelvis.LocalPosition, "walk at 0.25 s");
        Assert.DoesNotContain(fig.anim!.States, s => s.Enabled);

        fig.Pose([("walk", 0.25f), ("run", 0.1f)]);
        Near((ClipPosition("walk", 0, 0.25f) + ClipPosition("run", 0, 0.1f)) / 2, pelvis.LocalPosition, "half of each");
        fig.Pose("nothing", 1);
        Assert.DoesNotContain(fig.anim.States, s => s.Enabled);
    }

    [Fact]
    public void Acts_go_on_their_layers_and_upper_acts_keep_to_the_upper_body()
    {
        using var r = new FigureRig();
        var fig = r.Walk();
        var chest = fig.Object.Find("b1")!.Transform;
        var arm = r.World.Create("arm", chest.Object).Transform;
        fig.Setup(fig.anim, [Clip("stand", true), Clip("wave", false, layer: "upper"), Clip("die", false, layer: "add"), Clip("ghost", false)], chest);
        Assert.False(fig.laid);
        fig.Ready();
        var wave = fig.anim!["wave"]!;
        Assert.Equal(1, wave.Layer);
        Assert.True(wave.Moves(arm) && wave.Moves(chest));
        Assert.False(wave.Moves(fig.Object.Find("b0")!.Transform));
        Assert.Equal((2, AnimationBlendMode.Additive), (fig.anim["die"]!.Layer, fig.anim["die"]!.BlendMode));
        // A clip without a state does nothing when played.
        fig.Play("ghost", 1);
        Assert.Null(fig.acting);
    }

    [Fact]
    public void Colours_reach_the_body_in_linear_space_only_when_both_parse()
    {
        using var r = new FigureRig();
        var fig = r.Walk();
        var body = fig.Object.Get<SkinnedMeshRenderer>()!;
        var block = new PropertyBlock();
        fig.Colours("#ff0000", "нет такого");
        Assert.False(body.HasPropertyBlock);
        fig.Colours("#ff8000", "#00000080");
        body.GetPropertyBlock(block);
        var a = block.GetVector("_ColourA");
        Assert.Equal((1f, 0.216f, 0f, 1f), (a.X, MathF.Round(a.Y, 3), a.Z, a.W));
        Assert.Equal(new Vector4(0, 0, 0, 128 / 255f), block.GetVector("_ColourB"));
        fig.Colours("#ffffff", "#zz");
        body.GetPropertyBlock(block);
        Assert.Equal(a, block.GetVector("_ColourA"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_pack_without_its_description_or_mesh_cannot_make_a_figure(bool description, bool mesh)
    {
        using var r = new FigureRig();
        var p = new PackWriter("broken");
        if (description) p.Text(p.Stem + ".json", "{\"clips\": []}");
        if (mesh) p.Text(p.Stem + "_other.txt", "");
        var pack = ArtPack.Open(p.Build());
        Assert.Throws<PackException>(() => LooksFigure.Make(pack, null, r.World));
    }

    [Fact]
    public void A_clip_whose_asset_is_missing_is_dropped()
    {
        using var r = new FigureRig();
        var src = Walker;
        var p = new PackWriter("partial");
        p.Text(p.Stem + ".json", "{\"clips\": [{\"name\": \"stand\", \"loop\": true}, {\"name\": \"jump\", \"loop\": false}]}");
        p.Text(p.Stem + "_note.txt", "");
        var body = src.SkinnedMesh(LooksStore.Dir(src) + "_mesh.asset")!;
        var md = new MeshData("m");
        md.Positions.AddRange(body.Vertices.ToArray());
        md.Indices.AddRange(body.Triangles.ToArray());
        foreach (var w in body.BoneWeights) { md.Joints.Add((w.Bone0, 0, 0, 0)); md.Weights.Add(new Vector4(1, 0, 0, 0)); }
        p.SkinnedMesh(p.Stem + "_mesh.asset", md, body.BindPoses.ToArray());
        var fig = LooksFigure.Make(ArtPack.Open(p.Build()), null, r.World);
        Assert.Empty(fig.acts);
        Assert.Null(fig.idle);
        Assert.Empty(fig.anim!.States);
        fig.Play("jump", 1);
        Assert.Null(fig.acting);
    }
}

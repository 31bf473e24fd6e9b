/*
 * Checks how the Animation component advances, weighs and mixes its states and writes the result
 * to the bones. Most tests build an AnimationRig, start states by name, run quarter-second frames
 * and compare bone poses with values worked out by hand. The rig's clips last one second and
 * change evenly, so a state's time gives its pose directly: move at 0.25 s puts b0 at x = 0.5.
 * Frames advances time and poses the bones, while Sample poses them at the times the states
 * already have. Bones keep what was last written to them, so a test that needs a clean pose resets
 * it by hand.
 */
using System.Numerics;
using Orvantis.Engine.Scene;
using static Orvantis.Engine.Tests.Scene.AnimationRig;

namespace Orvantis.Engine.Tests.Scene;

public class AnimationTests
{
    [Fact]
    public void CrossFadeMovesWeightLinearlyFromTheOthersOfTheLayerAndStopsThem()
    {
        using var r = new AnimationRig();
        Assert.True(r.Anim.Play("move"));
        r.Frames();
        Near(new Vector3(0.5f, 0, 0), r.B0.LocalPosition, "move at 0.25 s");

        // The fade takes 0.5 s, so one frame brings it half way and the second one ends it.
        Assert.True(r.Anim.CrossFade("lift", 0.5f));
        Assert.False(r.Anim.IsPlaying("move"), "a state on its way out no longer counts as playing");
        Assert.True(r.Anim.IsPlaying("lift"));
        r.Frames();
        // Half way: move (at 0.5 s) and lift (at 0.25 s) share b0 equally; only lift turns b1, so it has it whole.
        Near(0.5f, r["move"].Weight);
        Near(0.5f, r["lift"].Weight);
        Near(0.5f * new Vector3(1, 0, 0) + 0.5f * new Vector3(0, 4, 0), r.B0.LocalPosition, "b0 half way");
        Near(Z(22.5f), r.B1.LocalRotation, "b1 half way");
        // b0 stands at (0.5, 2, 0) without any turn, and b1 sits one unit above it.
        Near(new Vector3(0.5f, 3, 0), r.B1.Position, "b1 rides on b0");

        r.Frames();
        // When its weight has run out, the outgoing state is switched off and rewound, so a later
        // Play begins at the start of the clip.
        Assert.False(r["move"].Enabled);
        Assert.Equal(0, r["move"].Time);
        Near(1, r["lift"].Weight);
        Near(new Vector3(0, 4, 0), r.B0.LocalPosition);
        Near(Z(45), r.B1.LocalRotation);
        // An unknown clip name is reported by the return value, not by an exception.
        Assert.False(r.Anim.CrossFade("nothing", 1));
    }

    [Fact]
    public void CrossFadeBackToAStateOnItsWayOutTakesItFromItsPresentWeight()
    {
        using var r = new AnimationRig();
        r.Anim.Play("move");
        r.Anim.CrossFade("lift", 1);
        r.Frames(); // move 0.75, lift 0.25
        // The new fade must start from the present weights. If move restarted from 0, the pose
        // would jump at this call.
        r.Anim.CrossFade("move", 0.75f);
        Assert.True(r.Anim.IsPlaying("move"));
        Assert.False(r.Anim.IsPlaying("lift"));
        r.Frames(); // move 0.75 → 1 over 0.75 s: a third of the way
        // One 0.25 s frame of a 0.75 s fade covers a third of the remaining 0.25, so move reaches
        // about 0.833 and lift falls to about 0.167.
        Near(0.75f + 0.25f / 3, r["move"].Weight);
        Near(0.25f - 0.25f / 3, r["lift"].Weight);
        // Two frames have passed since Play, so the time has run on through both fades without a
        // restart.
        Assert.Equal(0.5f, r["move"].Time, 4);
    }

    /// <summary>
    /// With an upper weight of 0.25, x is 0.75 × 0.5 = 0.375 and y is 0.25 × 4 = 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 4f)]          // the upper layer at full weight takes everything
    [InlineData(0.25f, 0.375f, 1f)]   // a quarter from the upper layer, three quarters left for the lower
    public void HigherLayersTakeTheirWeightFirst(float upperWeight, float x, float y)
    {
        using var r = new AnimationRig();
        r.Anim.Play("move");
        r["lift"].Layer = 1;
        // A fade time of 0 sets the weight at once. Unlike CrossFade, Blend leaves the weights of
        // other states as they are.
        r.Anim.Blend("lift", upperWeight, 0);
        Assert.True(r["move"].Enabled, "a state of another layer is left alone");
        r.Frames();
        // move at 0.25 s is (0.5, 0, 0); lift holds (0, 4, 0).
        Near(new Vector3(x, y, 0), r.B0.LocalPosition, "b0");
        // Nothing below moves b1, so lift has all of it however little its weight.
        Near(Z(22.5f), r.B1.LocalRotation, "b1");
    }

    [Fact]
    public void StatesOfOneLayerShareByWeightAndTheLayerBelowGetsWhatIsLeft()
    {
        using var r = new AnimationRig();
        r.Anim.Play("lift");
        foreach (var n in new[] { "move", "nod" })
        {
            r[n].Layer = 1;
            r.Anim.Blend(n, 0.3f, 0);
        }
        // For b0 this gives x = 0.15 + 0.3 = 0.45 and y = 0.15 + 1.6 = 1.75.
        r.Frames();
        // Layer 1 weighs 0.6: move (0.5,0,0) and nod (1,0.5,0) 0.3 each; lift (0,4,0) the other 0.4.
        Near(new Vector3(0.3f * 0.5f + 0.3f * 1 + 0, 0.3f * 0.5f + 0.4f * 4, 0), r.B0.LocalPosition);
        // b1: move has no rotation, so layer 1 weighs 0.3 there (nod at 25° about x) and lift
        // (22.5° about z) gets the other 0.7: weights count per channel.
        Near(Quaternion.Slerp(X(25), Z(22.5f), 0.7f), r.B1.LocalRotation);
    }

    [Fact]
    public void AdditiveStatesAddTheirDifferenceFromTheFirstFrame()
    {
        using var r = new AnimationRig();
        r.Anim.Play("move");
        r.Anim.Blend("sway", 1, 0);
        var nod = r["nod"];
        nod.Layer = 1;
        nod.BlendMode = AnimationBlendMode.Additive;
        r.Anim.Blend("nod", 0.5f, 0);
        // Two frames bring the states to 0.5 s. The expected b1 rotation has the added turn on the
        // right of the product, so it acts about the bone's own axes after sway has turned it; the
        // other order would give a different pose.
        r.Frames(2);
        // At 0.5 s: move (1,0,0); nod is (1,1,0) against its first (1,0,0): half of (0,1,0) added.
        Near(new Vector3(1, 0.5f, 0), r.B0.LocalPosition, "b0");
        // nod turned from 10° to 40° about x: half of those 30° after sway's 30° about z.
        Near(Z(30) * X(15), r.B1.LocalRotation, "b1");

        // At full weight on a bone nothing else moves, the difference lands on the rest pose.
        r.Anim.Stop();
        // Stop leaves the bones where they were, so the rest pose has to be put back before the
        // next check.
        r.B0.LocalPosition = Vector3.Zero;
        r.B1.LocalRotation = Quaternion.Identity;
        // The state is set up by hand and posed with Sample, so no time passes and it stays
        // exactly on its last key. There b0 is (1, 2, 0) against a first (1, 0, 0), and b1 is 70°
        // against 10°.
        nod.Enabled = true;
        nod.Weight = 1;
        nod.Wrap = AnimationWrap.ClampForever; // a loop at its length is back at its start
        nod.Time = 1;
        r.Anim.Sample();
        Near(new Vector3(0, 2, 0), r.B0.LocalPosition, "additive alone, b0");
        Near(X(60), r.B1.LocalRotation, "additive alone, b1");
        // The difference must be added to the rest pose, not to the result of the last sampling,
        // which would give (0, 4, 0) here.
        r.Anim.Sample();
        Near(new Vector3(0, 2, 0), r.B0.LocalPosition, "sampling again does not add twice");
    }

    /// <summary>
    /// After 1.25 s the loop is at 0.25 s again, so x is 0.5; the other two stand on the last key
    /// at x = 2, but only ClampForever still counts as playing.
    /// </summary>
    [Theory]
    [InlineData(AnimationWrap.Loop, 0.5f, true)]
    [InlineData(AnimationWrap.Once, 2f, false)]
    [InlineData(AnimationWrap.ClampForever, 2f, true)]
    public void WrapModesAtTheEndOfTheClip(AnimationWrap wrap, float x, bool stillPlaying)
    {
        using var r = new AnimationRig(wrap);
        Assert.Equal(wrap, r["move"].Wrap);
        r.Anim.Play("move");
        r.Frames(5); // 1.25 s of a 1 s clip
        Near(new Vector3(x, 0, 0), r.B0.LocalPosition);
        Assert.Equal(stillPlaying, r.Anim.IsPlaying("move"));
        if (wrap == AnimationWrap.Once) Assert.Equal(0, r["move"].Time);
        // Two more frames bring the loop to 0.75 s, hence x = 1.5.
        r.Frames(2);
        // A finished "once" leaves the last frame's pose; clamp keeps holding it; loop goes round.
        Near(new Vector3(wrap == AnimationWrap.Loop ? 1.5f : 2f, 0, 0), r.B0.LocalPosition);
        if (wrap != AnimationWrap.Once) return;
        r.Anim.Play("move");
        r.Frames();
        Near(new Vector3(0.5f, 0, 0), r.B0.LocalPosition, "played again from the start");
    }

    [Fact]
    public void AMaskLimitsAStateToABoneOrItsSubtree()
    {
        using var r = new AnimationRig();
        r.Anim.Play("move");
        var lift = r["lift"];
        lift.Layer = 1;
        // With a mask set, lift moves only the bones the mask takes in, although its clip also has
        // a track for b0.
        lift.AddMixingTransform(r.B1);
        r.Anim.Play("lift");
        r.Frames();
        Near(new Vector3(0.5f, 0, 0), r.B0.LocalPosition, "b0 is outside lift's mask: move has it");
        Near(Z(22.5f), r.B1.LocalRotation);

        lift.RemoveMixingTransform(r.B1);
        lift.AddMixingTransform(r.B0, recursive: false);
        // No state drives b1 in the next frame, so without this reset it would still show the
        // 22.5° from the frame before.
        r.B1.LocalRotation = Quaternion.Identity;
        r.Frames();
        Near(new Vector3(0, 4, 0), r.B0.LocalPosition);
        Near(Quaternion.Identity, r.B1.LocalRotation, "b1 is below b0 but the mask is not recursive");

        lift.RemoveMixingTransform(r.B0);
        lift.AddMixingTransform(r.B0);
        // This is lift's third frame, so it stands at 0.75 s and b1 at 67.5°. Its time ran on
        // while the mask kept it off b1.
        r.Frames();
        Near(Z(67.5f), r.B1.LocalRotation, "a recursive mask takes in b1");
    }

    [Fact]
    public void TimeFollowsTheScenesScaledTimeAndEachStatesSpeed()
    {
        using var r = new AnimationRig();
        r.Scene.Host.Engine.Time.TimeScale = 0.5;
        r.Anim.Play("move");
        r["lift"].Layer = 1;
        r["lift"].Speed = 2;
        r.Anim.Play("lift");
        // A 0.25 s frame at half scale is 0.125 s of scene time; lift doubles that to 0.25 with
        // its own speed.
        r.Frames();
        Assert.Equal(0.125f, r["move"].Time, 5);
        Assert.Equal(0.25f, r["lift"].Time, 5);
        r.Scene.Host.Engine.Time.TimeScale = 0;
        r.Frames();
        Assert.Equal(0.125f, r["move"].Time, 5);

        // The scale goes back to 1 so that only the disabled component can be what holds the time
        // still.
        r.Anim.Enabled = false;
        r.Scene.Host.Engine.Time.TimeScale = 1;
        r.Frames();
        Assert.Equal(0.125f, r["move"].Time, 5);
    }

    [Fact]
    public void BlendToZeroLeavesTheStateOnButMovingNothingAndStopLeavesThePose()
    {
        using var r = new AnimationRig();
        r.Anim.Play("move");
        r["lift"].Layer = 1;
        r.Anim.Play("lift");
        // Half of the 0.5 s blend is done after one frame, hence the weight of 0.5. At the end the
        // state stays enabled, where a CrossFade would have switched it off.
        r.Anim.Blend("lift", 0, 0.5f);
        r.Frames();
        Near(0.5f, r["lift"].Weight);
        r.Frames();
        Assert.True(r["lift"].Enabled);
        Assert.Equal(0, r["lift"].Weight);
        Near(new Vector3(1, 0, 0), r.B0.LocalPosition, "lift at weight 0 moves nothing");

        r.Anim.Stop();
        Assert.False(r.Anim.IsPlayingAny);
        Assert.All(r.Anim.States, s => Assert.Equal(0, s.Time));
        r.Frames();
        Near(new Vector3(1, 0, 0), r.B0.LocalPosition, "stopped bones keep their pose");
    }

    /// <summary>
    /// Notes where a bone stands at two points of the frame, which shows when the animation writes
    /// its pose between them.
    /// </summary>
    private sealed class Watch : SceneBehaviour
    {
        public Transform Bone = null!;
        public Vector3 InUpdate, InLateUpdate;
        public override void Update() => InUpdate = Bone.LocalPosition;
        public override void LateUpdate() => InLateUpdate = Bone.LocalPosition;
    }

    [Fact]
    public void BonesArePosedAfterUpdateAndBeforeLateUpdate()
    {
        using var r = new AnimationRig();
        var watch = r.Root.Add(new Watch { Bone = r.B0 });
        r.Anim.Play("move");
        // Two frames are needed to tell the poses apart: Update in the second still sees x = 0.5
        // from 0.25 s, LateUpdate already x = 1 from 0.5 s.
        r.Frames(2);
        Near(new Vector3(0.5f, 0, 0), watch.InUpdate, "Update sees the last frame's pose");
        Near(new Vector3(1, 0, 0), watch.InLateUpdate, "LateUpdate sees this frame's");
    }

    [Fact]
    public void SamplePosesAtTheStatesPresentTimesWithoutMovingThem()
    {
        using var r = new AnimationRig();
        var move = r["move"];
        move.Enabled = true;
        move.Weight = 1;
        // Normalized time counts in clip lengths; the clip is one second long, so Time is also
        // 0.75 and x is 0.75 × 2 = 1.5.
        move.NormalizedTime = 0.75f;
        r.Anim.Sample();
        Near(new Vector3(1.5f, 0, 0), r.B0.LocalPosition);
        Assert.Equal(0.75f, move.Time);
    }

    [Fact]
    public void BonesAddedAfterTheClipsAreFoundAndMissingOnesAreSkipped()
    {
        using var f = new SceneFixture();
        var root = f.World.Create("figure");
        var anim = root.Add<Animation>();
        anim.AddClip(new AnimationClip("walk", [
            new BoneTrack("b0", [0, 1], positions: [Vector3.Zero, new(0, 0, 2)]),
            new BoneTrack("absent", [0, 1], positions: [Vector3.Zero, Vector3.One]),
        ], wrap: AnimationWrap.Loop));
        // The bone is created after AddClip, so tracks cannot be tied to bones once and for all
        // when the clip is added.
        var b0 = f.World.Create("b0", root).Transform;
        anim.Play("walk");
        anim["walk"]!.Time = 0.5f;
        anim.Sample();
        Near(new Vector3(0, 0, 1), b0.LocalPosition);
        // Only b0 is bound; the track for the absent bone is left out without an error.
        Assert.Equal(1, anim.BoundBones);

        // There is nothing to assert after this: the test passes if sampling with a destroyed bone
        // does not throw.
        b0.Object.DestroyNow();
        anim.Sample(); // a destroyed bone is passed over
    }
}

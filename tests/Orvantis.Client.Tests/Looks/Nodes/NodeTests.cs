/*
 * Tests a node that opens and closes: its petals, its spinning heart, its glow and the motes it
 * gives off. Nodes come either from the sample pack or bare, from a hand-made NodeInfo without
 * meshes, where round numbers let the results be worked out by hand. Open sets the direction and
 * starts the flare, and Play moves time on, changing the opening value ok by rate times dt and
 * passing it through a smoothstep. Effects such as flash, ring and sparks appear only if an
 * effects player was loaded, so tests that count them call Player first.
 */
using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;
using Xunit;
using Rig = Orvantis.Client.Tests.Looks.Ships.LooksRig;

namespace Orvantis.Client.Tests.Looks.Nodes;

[Collection("looks store")]
public sealed class NodeTests : IDisposable
{
    private readonly Rig _rig = new();

    public void Dispose() => _rig.Dispose();

    private LooksNode Sample(bool opened) => LooksStore.MakeNode(_rig.World, ArtPack.Open(SampleNodes.Pack), opened)!;

    private LooksFx Player() => LooksStore.FxFrom(_rig.World, LooksStore.Shared!);

    /// <summary>
    /// Values chosen for easy sums: at rate 2 a node opens in half a second, and a length of 10
    /// with far 1 puts motes at radius 5. The two petals stand opposite each other, at 0 and pi.
    /// The callback changes the motion before the node is made.
    /// </summary>
    private static NodeInfo Info(Action<NodeMotion>? more = null)
    {
        var info = new NodeInfo { key = "node", length = 10, petals = [0, MathF.PI], pal = [new NodeTint { name = "blue", c = [120, 200, 255] }] };
        info.lamp.d = 1;
        info.glow.z = 2;
        info.motion.slide = 2;
        info.motion.spin = 1;
        info.motion.rate = 2;
        info.motion.motes = new NodeMotes { from = 0.5f, every = 0.1f, life = 1, far = 1, size = 1, alpha = 1, tints = ["blue"] };
        more?.Invoke(info.motion);
        return info;
    }

    /// <summary>
    /// The empty mesh list and the nulls give a node with no drawn parts, yet its transforms and
    /// glows still exist and can be checked.
    /// </summary>
    private LooksNode Bare(NodeInfo info, bool opened) => LooksNode.Make(_rig.World, info, [], null, null, Vector3.One, opened);

    [Fact]
    public void AnOpenNodeStartsFullyOpenWithoutEffects()
    {
        LooksFx fx = Player();
        LooksNode n = Sample(opened: true);
        Assert.Equal("node", n.Object.Name);
        Assert.Equal((1f, 0f), (n.ok, n.flare));
        Assert.Equal(6, n.petals.Count);
        Assert.Equal(7, n.lit.Count);   // the heart and six petals
        float slide = n.info.motion.slide * n.flip.X * n.info.unit;
        Assert.All(n.petals, p => Assert.Equal(new Vector3(slide, 0, 0), p.LocalPosition));
        Assert.All(n.petals, p => Assert.Equal(1 - n.info.motion.shrink, p.LocalScale.X, 5));
        Quaternion still = n.spin!.LocalRotation;
        _rig.Frame(0.5);
        Assert.Equal(still, n.spin.LocalRotation);   // an open heart does not spin
        Assert.Empty(fx.parts);
        // Asking an open node to open again changes nothing, so it must not start the effects
        // either.
        n.Open(true);
        Assert.Empty(fx.parts);
    }

    /// <summary>
    /// Effects belong to the change from closed to open, not to the call. A second Open(true)
    /// during the opening adds nothing, while closing first makes the next call count as new, even
    /// with no time played in between.
    /// </summary>
    [Fact]
    public void OpeningTwicePlaysOneSetOfEffects()
    {
        LooksFx fx = Player();
        LooksNode n = Sample(opened: false);
        Assert.Equal(0f, n.ok);
        Quaternion before = n.spin!.LocalRotation;
        n.Play(0.1f);
        Assert.NotEqual(before, n.spin.LocalRotation);   // closed, the heart spins

        n.Open(true);
        int played = fx.parts.Count;
        Assert.Equal(1 + 1 + n.info.motion.flash.sparks, played);   // flash, ring, sparks
        Assert.Equal(1f, n.flare);
        n.Play(0.1f);
        n.Open(true);
        Assert.Equal(played, fx.parts.Count);
        Assert.True(n.flare < 1);
        n.Open(false);
        n.Open(true);   // a fresh opening plays again
        // The first set is still alive, as only the node was played forward here, so the count
        // doubles.
        Assert.Equal(2 * played, fx.parts.Count);
    }

    [Fact]
    public void AtRateTwoAClosedNodeIsOpenHalfASecondLater()
    {
        LooksNode n = Bare(Info(), opened: false);
        n.Open(true);
        Assert.Equal(1f, n.flare);   // no player loaded: the flare alone
        n.Play(0.25f);
        Assert.Equal(0.5f, n.ok, 5);
        Assert.Equal(new Vector3(0.5f * 2, 0, 0), n.petals[0].LocalPosition);   // smoothstep of 0.5 is 0.5
        n.Play(0.125f);
        Assert.Equal(0.75f, n.ok, 5);
        // The smoothstep of 0.75 is 0.75² × (3 - 2 × 0.75) = 0.5625 × 1.5 = 0.84375, times the
        // slide of 2.
        Assert.Equal(0.84375f * 2, n.petals[0].LocalPosition.X, 4);
        n.Play(0.125f);
        Assert.Equal((1f, 2f), (n.ok, n.petals[1].LocalPosition.X));
        // A further second would add 2 to ok, so this checks that it stops at 1. Otherwise closing
        // would start late.
        n.Play(1);
        Assert.Equal(1f, n.ok);
        n.Open(false);
        n.Play(0.5f);
        Assert.Equal(0f, n.ok);
        Assert.Equal(0f, n.petals[0].LocalPosition.X);
    }

    /// <summary>
    /// Births depend on the eased value l and not on ok, and reaching from exactly is enough. With
    /// one birth each 0.1 s, the first at l 0.5 and four more steps give five. Closing stops births
    /// but does not remove motes, which last until their life of 1 s is over.
    /// </summary>
    [Fact]
    public void MotesAreBornOnlyPastFromAndLiveOnAfterClosing()
    {
        LooksNode n = Bare(Info(), opened: false);
        n.Open(true);
        n.Play(0.2f);   // ok 0.4, l 0.352
        Assert.Empty(n.motes);
        n.Play(0.05f);  // ok 0.5, l 0.5
        Assert.Single(n.motes);
        for (int i = 0; i < 4; i++) n.Play(0.1f);
        int born = n.motes.Count;
        Assert.Equal(5, born);
        Assert.All(n.motes, m => Assert.Equal(0.5f * 10 * 1, m.radius));   // far 1, spread 0
        Assert.All(n.motes, m => Assert.Equal(new Color(ColorSpace.ToLinear(120 / 255f), ColorSpace.ToLinear(200 / 255f), 1, 1), m.colour));

        n.Open(false);
        n.Play(0.3f);   // ok 1 → 0.4: l below from at once
        Assert.Equal(born, n.motes.Count);
        n.Play(0.05f);
        Assert.Equal(born, n.motes.Count);
        float oldest = n.motes[0].age;
        n.Play(0.1f);
        Assert.Equal(oldest + 0.1f, n.motes[0].age, 5);
        // By now the node has been closing for 0.45 s, which at rate 2 leaves ok at 0.1, just
        // above closed.
        Assert.NotEqual(0, n.glows!.col[^1].A);   // still drawn, dimming with the closing node
        // glows: two lamps, the heart glow and the living motes
        Assert.Equal((2 + 1 + born) * 4, n.glows!.mesh.VertexCount);
        n.Play(1);
        Assert.Empty(n.motes);
    }

    /// <summary>
    /// With no tint there is no colour to pick for a mote. The node is fully open and a whole
    /// second passes, so with tints it would have given birth.
    /// </summary>
    [Fact]
    public void MotesWithoutTintsAreNotBorn()
    {
        LooksNode n = Bare(Info(m => m.motes.tints = []), opened: true);
        n.Play(1);
        Assert.Empty(n.motes);
    }

    /// <summary>
    /// The white fallback must agree in all three forms: channels up to 255, one packed number (255
    /// × 65536 + 255 × 256 + 255 = 16777215) and a linear colour.
    /// </summary>
    [Fact]
    public void PaletteNamesGiveTheirColourAndAMissingOneGivesWhite()
    {
        LooksNode n = Bare(Info(), opened: true);
        Assert.Equal([255f, 255f, 255f], n.Tint("none"));
        Assert.Equal(16777215, n.Hex("none"));
        Assert.Equal(new Color(1, 1, 1, 1), n.Linear("none"));
        Assert.Equal(120 * 65536 + 200 * 256 + 255, n.Hex("blue"));
        n.info.pal.Insert(0, new NodeTint { name = "blue", c = [1.9f, 2.5f, 3.99f] });
        Assert.Equal(1 * 65536 + 2 * 256 + 3, n.Hex("blue"));   // the first entry, channels truncated
    }

    /// <summary>
    /// The hash starts at 5381; for each code point it is multiplied by 33 and xored with it, then
    /// reduced modulo 100003. For "a" that is 177573 ^ 97 = 177604, which leaves 77601. A variant
    /// count of 0 returns this value as it is instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData("", 7, 5)]
    [InlineData("", 0, 5381)]
    [InlineData("a", 0, (5381 * 33 ^ 97) % 100003)]
    [InlineData("ab", 10, ((((5381 * 33) ^ 97) * 33) ^ 98) % 100003 % 10)]
    [InlineData("\U0001F600", 0, (5381 * 33 ^ 0x1F600) % 100003)]   // a surrogate pair is one code point
    public void VariantOfHashesCodePoints(string id, int variants, int expected) =>
        Assert.Equal(expected, LooksNode.VariantOf(id, variants));

    /// <summary>
    /// The product passes 32 bits at the fourth character, which the short ids above never reach.
    /// The test repeats the sum in uint; with a signed number the remainder could turn negative and
    /// make a useless index.
    /// </summary>
    [Fact]
    public void VariantOfWrapsAtThirtyTwoBits()
    {
        string id = new('z', 12);
        uint h = 5381;
        foreach (char c in id) h = unchecked(h * 33) ^ c;
        Assert.Equal((int)(h % 100003 % 13), LooksNode.VariantOf(id, 13));
    }

    /// <summary>
    /// Checks the glow at three moments against sums done by hand. Closed, it swings around low;
    /// opening blends it towards open and adds the flare on top. In the last step b is about 0.854,
    /// so the glow is about 3.585. The heart's alpha comes to about 1.32, which shows that it is
    /// not cut off at 1.
    /// </summary>
    [Fact]
    public void TheGlowFactorBreathesClosedAndFlaresOnOpening()
    {
        LooksNode n = Bare(Info(m =>
        {
            m.breath = MathF.PI;   // b = sin(t·π)·0.5 + 0.5
            m.fade = 1;
            m.glow = new NodeLight { low = 0.5f, swing = 0.2f, open = 2, flare = 3 };
            m.heart = new NodeHeart { open = 0.8f, breath = 0.4f, flare = 1 };
        }), opened: false);
        float K() => n.block.GetVector("_GlowK0").Y;
        Assert.Equal(0.5f + 0.5f * 0.2f, K(), 5);   // t 0: b is ½
        Assert.Equal(0.5f * 0.4f, n.glows!.col[2 * 4].A, 5);   // the heart glow, after the two lamps, breathes
        n.Play(0.5f);                                       // b is 1
        Assert.Equal(0.7f, K(), 5);
        n.Open(true);
        n.Play(0.25f);   // ok ½, flare ¾, b = sin(0.75π)·½ + ½
        float b = MathF.Sin(0.75f * MathF.PI) * 0.5f + 0.5f, v = 0.5f + b * 0.2f;
        Assert.Equal(v + (2 - v) * 0.5f + 0.75f * 3, K(), 4);
        Assert.Equal(0.5f * 0.8f + 0.5f * b * 0.4f + 0.75f, n.glows.col[2 * 4].A, 4);
    }

    [Fact]
    public void PartsThePackLacksAreLeftOut()
    {
        LooksNode n = Bare(Info(), opened: false);
        Assert.Empty(n.lit);
        Assert.Equal(2, n.petals.Count);
        Assert.Equal("petal1 stand", n.petals[1].Parent!.Object.Name);
        Assert.Same(n.spin, n.petals[1].Parent!.Parent);
        // the second petal's stand is turned by pi: its lamp stands on the far side
        n.info.lamp.x = 3;
        // Playing zero seconds rebuilds the glow mesh with the new lamp position without moving
        // anything else. Position 4 is the first corner of the second petal's quad, and the half
        // turn makes its x -3.
        n.Play(0);
        Assert.Equal(-3f, n.glows!.pos[4].X, 4);
    }
}

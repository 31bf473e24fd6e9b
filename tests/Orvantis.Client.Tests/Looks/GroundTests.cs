/*
 * Checks the ground look from its noise generator up to the material values that the shader reads.
 * Rules are built as JSON, edited by the test and parsed into GroundRules; a ground made by Ground
 * takes them before View fits its quad to a camera. The generator functions are static and tested
 * without a scene. The noise texture and its key are static too and outlive a test, which is why
 * the class shares a collection with the other users of shared looks.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.StandIn.Snapshot;
using Xunit;

namespace Orvantis.Client.Tests.Looks;

// The shared noise texture is class-wide: these run alone with the other tests of shared looks.
[Collection("looks store")]
public sealed class GroundTests : IDisposable
{
    /// <summary>
    /// The 2:1 screen sets the camera's aspect: a view 10 high each way from its centre is 20 wide
    /// each way.
    /// </summary>
    private readonly HeadlessHost _host = new(1000, 500);
    private readonly SceneWorld _world;

    public GroundTests() => _world = new SceneWorld(_host.Engine);

    public void Dispose() => _host.Dispose();

    /// <summary>The stand-in's rules, changed by the edit.</summary>
    private static JsonObject Rules(Action<JsonObject>? edit = null)
    {
        // The edit works on the JSON before it is parsed, so a test states only what differs from
        // the usual rules.
        var o = ClientRules.Ground();
        edit?.Invoke(o);
        return o;
    }

    /// <summary>
    /// Turns a refusal into an exception with its reason, so a test fails here and not later on a
    /// null.
    /// </summary>
    private static GroundRules Read(JsonObject o) => GroundRules.From(o, out string? problem) ?? throw new Xunit.Sdk.XunitException(problem);

    /// <summary>An orthographic camera 10 units half-high, 18 in front of the plane z = 8, looking along +z.</summary>
    private Camera Camera(Quaternion? turn = null)
    {
        var o = _world.Create("camera");
        var c = o.Add<Camera>();
        c.Orthographic = true;
        c.OrthographicSize = 10;
        o.Transform.Position = new Vector3(0, 0, -10);
        if (turn is { } q) o.Transform.Rotation = q;
        return c;
    }

    /// <summary>
    /// Without rules the ground is made but left unset, which the test of View before Rules needs.
    /// </summary>
    private LooksGround Ground(GroundRules? rules = null)
    {
        var g = LooksGround.Make(_world, null, new Material(GroundShader.Name));
        g.Transform.Position = new Vector3(0, 0, 8);
        if (rules != null) g.Rules(rules);
        return g;
    }

    [Fact]
    public void DrawsFollowTheGeneratorFromItsSeedAndFillTheLatticesInIndexOrder()
    {
        // Draw advances the state through the reference, so the six values depend on their order.
        uint s = 0;
        float[] draws = [.. Enumerable.Range(0, 6).Select(_ => LooksGround.Draw(ref s))];
        Assert.Equal([0.23606797f, 0.2785669f, 0.81953377f, 0.66786689f, 0.38407737f, 0.62180752f], draws, new FloatNear(1e-7f));
        // Lattice A (side 2) takes the first four draws, lattice B (side 1) the fifth: texels land on lattice points.
        byte[] px = LooksGround.NoisePixels(2, 0, 2, 1);
        // Texels are four bytes apart, with lattice A in the first byte and B in the second. Draws
        // are scaled by 255 and cut off: 0.8195 × 255 = 208.98 gives 208, and 0.3841 × 255 = 97.94
        // gives 97.
        Assert.Equal(new byte[] { 60, 71, 208, 170 }, new[] { px[0], px[4], px[8], px[12] });
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal((97, 0, 255), (px[i * 4 + 1], px[i * 4 + 2], px[i * 4 + 3])));
    }

    [Fact]
    public void NegativeIndicesWrapAndASideOfOneIsConstant()
    {
        float[] lattice = [0.1f, 0.2f, 0.3f, 0.4f];
        // Both -1 and -3 wrap to 1 on a side of 2, which a plain remainder would leave negative.
        Assert.Equal(lattice[1 + 2 * 1], LooksGround.Cell(lattice, 2, -1, -3));
        // The points differ by whole sides, 2 in x and 4 in y, so the samples must agree.
        Assert.Equal(LooksGround.Sample(lattice, 2, 1.25, 1.75), LooksGround.Sample(lattice, 2, -0.75, -2.25), 12);
        // Halfway between two cells the smoothstep weight is one half.
        Assert.Equal((0.1 + 0.2) / 2, LooksGround.Sample(lattice, 2, 0.5, 0), 6);
        // Lattice A has side 1, so its byte is the same in all 16 × 16 texels, while B with side 4
        // must vary.
        byte[] px = LooksGround.NoisePixels(16, 42, 1, 4);
        Assert.Single(Enumerable.Range(0, 256).Select(i => px[i * 4]).Distinct());
        Assert.True(Enumerable.Range(0, 256).Select(i => px[i * 4 + 1]).Distinct().Count() > 8);
    }

    [Fact]
    public void OneNoiseTextureServesEachKeyAndTheOldOneIsReleased()
    {
        var first = LooksGround.Noise(new GroundRules.Noise(8, 1, [2, 2]));
        // A second, separate rules value with the same numbers finds the same texture, so reuse
        // goes by the key's content.
        Assert.Same(first, LooksGround.Noise(new GroundRules.Noise(8, 1, [2, 2])));
        Assert.Equal(("ground noise", "8|1|2|2"), (first.Name, LooksGround.noiseKey));
        Assert.Equal((Engine.Media.WrapMode.Repeat, Engine.Media.FilterMode.Bilinear, false), (first.WrapU, first.Filter, first.Mipmaps));
        var second = LooksGround.Noise(new GroundRules.Noise(8, 1, [2, 3]));
        Assert.NotSame(first, second);
        // Making a texture for a new key releases the previous one, so a reference to it must not
        // be kept across a change of rules.
        Assert.False(first.IsAlive);
        // Here only the seed differs, where the step before changed only a lattice side; either is
        // enough for a new texture.
        var third = LooksGround.Noise(new GroundRules.Noise(8, 2, [2, 3]));
        Assert.False(second.IsAlive);
        Assert.True(third.IsAlive);
    }

    /// <summary>
    /// Lambda is 2 to the rounded base-2 logarithm of the width: log₂ 3 = 1.58 rounds to 2 and
    /// gives 4. The tolerance scales with the expected value, so the tiny case is checked as
    /// strictly as the large one.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(5.656854249492381, 4)]  // log₂ 2.5: halves go to the even 2
    [InlineData(11.313708498984761, 16)] // log₂ 3.5: to the even 4
    [InlineData(0, 9.536743e-7f)]        // at least 1e-6 before the logarithm: 2^-20
    public void LambdaMovesOnlyByDoublings(double width, float lambda) =>
        Assert.Equal(lambda, LooksGround.Lambda(width), lambda * 1e-6f);

    [Fact]
    public void TheQuadCoversTheViewWithItsMarginAndSetsLambda()
    {
        var g = Ground(Read(Rules(o => o["wave"]!["of_screen"] = 0.25)));
        g.View(Camera());
        // 10 high and 20 wide each way from the centre, 5 % more: the corners in viewport order.
        Vector3[] want = [new(-21, -10.5f, 0), new(21, -10.5f, 0), new(21, 10.5f, 0), new(-21, 10.5f, 0)];
        // Corners are in the ground's own space, so their z is 0 although the ground stands at z =
        // 8.
        Assert.Equal(want, g.points, new VectorNear());
        Assert.Equal(want, g.mesh.Vertices.ToArray(), new VectorNear());
        Assert.Equal(new Vector3(21, 10.5f, 0), g.mesh.Bounds.Extents, new VectorNear());
        // The visible width 40 × 0.25 = 10 → 2^round(3.32) = 8.
        Assert.Equal(8, g.stuff.GetFloat(LooksGround.LAMBDA));
        Assert.True(g.mesh.Dynamic);
        // Two triangles share the diagonal from corner 0 to corner 2, which relies on the corners
        // going round in order.
        Assert.Equal([0, 1, 2, 0, 2, 3], g.mesh.Triangles.ToArray());
    }

    [Fact]
    public void AnEdgeOnCameraGivesAFiniteQuadAndViewBeforeRulesChangesNothing()
    {
        // With no rules View returns without touching the quad or the material.
        var before = Ground();
        before.View(Camera());
        Assert.All(before.points, p => Assert.Equal(Vector3.Zero, p));
        Assert.False(before.stuff.HasFloat(LooksGround.LAMBDA));

        var g = Ground(Read(Rules()));
        // Turned a quarter about x, the camera looks along the plane, so its view rays never meet
        // it and a plain intersection would divide by zero.
        g.View(Camera(SceneMath.AxisAngle(90, Vector3.UnitX)));
        Assert.All(g.points, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
        Assert.True(float.IsFinite(g.stuff.GetFloat(LooksGround.LAMBDA)));
    }

    [Fact]
    public void RulesWriteEveryTuningValueAndWarnOfTooManyOctaves()
    {
        var lines = new List<string>();
        using (Log.Capture(lines.Add))
        {
            var g = Ground(Read(Rules()));
            Assert.DoesNotContain(lines, l => l.Contains("octaves"));
            // The unedited rules stay within the shader's count, so the warning may come only from
            // the second ground below.
            Assert.Equal(new Vector4(6, 4, 0, 0), g.stuff.GetVector("_Octaves"));
            Assert.Equal(new Vector4(0.8f, 0.6f, 2.03f, 0.5f), g.stuff.GetVector("_Wave"));
            Assert.Equal(new Vector4(0.55f, 0.75f, 0.85f, 0.1f), g.stuff.GetVector("_Bright"));
            Assert.Equal(new Vector4(0.35f, 0.65f, 0.25f, 0.5f), g.stuff.GetVector("_Colour"));
            Assert.Equal(256, g.stuff.GetFloat("_NoiseSize"));
            Assert.Same(LooksGround.noise, g.stuff.GetTexture("_Noise"));
            g.Body(Engine.Media.Texture.White, 900);
            // The body's radius of 900 becomes its circumference and half of that, the spans once
            // round and from pole to pole.
            Assert.Equal(new Vector4(2 * MathF.PI * 900, MathF.PI * 900, 0, 0), g.stuff.GetVector(LooksGround.BODY));

            var many = Ground(Read(Rules(o => o["wave"]!["light_octaves"] = 9)));
            // The excess is only warned about: the value 9 still reaches the material unclamped.
            Assert.Equal(9, many.stuff.GetVector("_Octaves").Y);
        }
        Assert.Single(lines, l => l.Contains("[Looks] ground: more octaves than the shader counts (8)"));
    }

    /// <summary>
    /// Each row breaks one field of otherwise good rules; a null value removes the field.
    /// </summary>
    [Theory]
    [InlineData("cells", "[3]")]
    [InlineData("cells", "[0, 4]")]
    [InlineData("size", "0")]
    [InlineData("size", "4097")]
    [InlineData("turn", "[1]")]
    [InlineData("sun", "[0, 1]")]
    [InlineData("tone", null)]
    [InlineData("mix", "[]")]
    public void RulesTheGeneratorCannotUseAreRefused(string field, string? value)
    {
        var o = Rules(r =>
        {
            // Finds the object that holds the field, since some sit in a section and the others at
            // the top.
            JsonObject owner = field switch
            {
                "cells" or "size" => r["noise"]!.AsObject(),
                "turn" => r["wave"]!.AsObject(),
                "mix" => r["tone"]!.AsObject(),
                _ => r,
            };
            if (value == null) owner.Remove(field);
            else owner[field] = JsonNode.Parse(value);
        });
        Assert.Null(GroundRules.From(o, out string? problem));
        Assert.False(string.IsNullOrEmpty(problem));
        // The same rules without the edit are accepted, so the refusal above is due to the edit
        // alone.
        Assert.NotNull(GroundRules.From(Rules(), out _));
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within a tolerance count as equal but could hash apart, so a constant hash keeps
        /// the comparer's two methods consistent.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }

    private sealed class VectorNear : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Looser than the float comparer, as the corners go through camera arithmetic; the
        /// distance covers all three axes at once.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}

/*
 * Checks the JSON form of animation clips: what Read builds from good text, which defaults it
 * fills in, and what it refuses. The Walk clip is read, sampled at chosen times and then written
 * and read again, so reader, writer and track sampling are tested against the same numbers.
 * Expected rotations and the tolerant Near comparisons come from AnimationRig through the static
 * using.
 */
using System.Numerics;
using Orvantis.Engine.Scene;
using static Orvantis.Engine.Tests.Scene.AnimationRig;

namespace Orvantis.Engine.Tests.Scene;

public class AnimationClipJsonTests
{
    /// <summary>
    /// Channels are flat arrays with one group per key time: three numbers for pos and scale, four
    /// for rot in x, y, z, w order. The rotation (0, 0, 0.7071068, 0.7071068) is 90° about z. No
    /// length is given, so it comes from the last key of the longest track, 1.5.
    /// </summary>
    private const string Walk = """
        {
          "name": "walk", "wrap": "loop", "fps": 30,
          "tracks": [
            { "path": "b0", "times": [0, 0.5, 1.5],
              "pos": [0, 0, 0,  0, 1, 0,  0, 1, 3],
              "rot": [0, 0, 0, 1,  0, 0, 0.7071068, 0.7071068,  0, 0, 0.7071068, 0.7071068] },
            { "path": "b0/b1", "times": [0.25], "scale": [2, 2, 2] }
          ]
        }
        """;

    [Fact]
    public void AClipIsReadWithItsTracksAndSamplesBetweenKeys()
    {
        var clip = AnimationClipJson.Read(Walk);
        Assert.Equal("walk", clip.Name);
        Assert.Equal(AnimationWrap.Loop, clip.Wrap);
        Assert.Equal(1.5f, clip.Length);
        Assert.Equal(["b0", "b0/b1"], clip.Tracks.Select(t => t.Path));
        var b0 = clip.Tracks[0];
        Assert.False(b0.HasScale);
        b0.Sample(0.25f, out var p, out var q, out var s);
        Near(new Vector3(0, 0.5f, 0), p);
        Near(Z(45), q, "half way between 0° and 90° about z");
        Near(Vector3.One, s, "no scale channel");
        // Time 1 lies half way between the keys at 0.5 and 1.5, so z is half of 3 while y stays at
        // 1.
        b0.Sample(1, out p, out _, out _);
        Near(new Vector3(0, 1, 1.5f), p);
        b0.Sample(9, out p, out _, out _);
        Near(new Vector3(0, 1, 3), p, "after the last key it holds");
        clip.Tracks[1].Sample(0, out _, out q, out s);
        Near(new Vector3(2, 2, 2), s, "one key holds throughout");
        Near(Quaternion.Identity, q);

        // The written text is not compared, since its layout may differ; only what it reads back
        // to matters.
        var again = AnimationClipJson.Read(AnimationClipJson.Write(clip));
        Assert.Equal(clip.Length, again.Length);
        Assert.Equal(clip.Wrap, again.Wrap);
        again.Tracks[0].Sample(1, out var p2, out var q2, out _);
        Near(new Vector3(0, 1, 1.5f), p2);
        Near(Z(90), q2);
    }

    /// <summary>
    /// The first case keeps its stated length of 2 although it has no tracks. The second names
    /// neither wrap nor length and gets Once and its last key time, 0.4.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "die", "length": 2, "wrap": "clamp", "tracks": []}""", AnimationWrap.ClampForever, 2f)]
    [InlineData("""{"name": "hit", "tracks": [{"path": "b1", "times": [0, 0.4], "pos": [0,0,0, 1,1,1]}]}""", AnimationWrap.Once, 0.4f)]
    public void WrapAndLengthHaveDefaults(string json, AnimationWrap wrap, float length)
    {
        var clip = AnimationClipJson.Read(json);
        Assert.Equal(wrap, clip.Wrap);
        Assert.Equal(length, clip.Length);
    }

    /// <summary>
    /// In order: a root that is no object, text cut off before its last brace, five numbers where
    /// two keys need six, falling times, no keys, a track with no channel, a time given as text, an
    /// unknown wrap and a negative length.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{\"name\": \"x\", \"tracks\": [ {\"path\": \"b0\", \"times\": [0, 1], \"pos\": [0, 0, 0]} ]")]
    [InlineData("""{"name": "x", "tracks": [{"path": "b0", "times": [0, 1], "pos": [0,0,0, 1,1]}]}""")]
    [InlineData("""{"name": "x", "tracks": [{"path": "b0", "times": [1, 0], "pos": [0,0,0, 1,1,1]}]}""")]
    [InlineData("""{"name": "x", "tracks": [{"path": "b0", "times": [], "pos": []}]}""")]
    [InlineData("""{"name": "x", "tracks": [{"path": "b0", "times": [0]}]}""")]
    [InlineData("""{"name": "x", "tracks": [{"path": "b0", "times": ["0"], "pos": [0,0,0]}]}""")]
    [InlineData("""{"name": "x", "wrap": "pingpong", "tracks": []}""")]
    [InlineData("""{"name": "x", "length": -1, "tracks": []}""")]
    public void AClipThatDoesNotFollowTheFormatIsRefusedWhole(string json)
    {
        // Assert.Throws accepts only this exact type, so a JSON parser's own exception must be
        // turned into a FormatException by Read.
        Assert.Throws<FormatException>(() => AnimationClipJson.Read(json));
    }
}

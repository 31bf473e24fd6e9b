/*
 * Drives LooksFx by hand on a small book of recipes, without a scene or a host. Play adds
 * particles to fx.parts, and Step advances the clock, ends particles and refills fx.layers, whose
 * vertex lists the tests count and measure. A particle waiting out its delay is in parts but not
 * in a layer, which is why some tests check both. Particles, layers and timed actions live on the
 * instance, so each test builds its own player.
 */
using System.Numerics;
using Orvantis.Engine.App;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Fx;

/// <summary>
/// "boom" lives 5 seconds so that, once spawned by "shot" or "arc", it outlasts the steps taken. In
/// "nest" the condition "never" is a variable nobody sets, so it reads 0 and that item is not
/// played. "bad" pairs an item whose size cannot compile with a sound one, to show that they fail
/// separately.
/// </summary>
public class PlayerTests
{
    // "dot" draws one world unit per description unit at sc 1, so sizes read straight off the vertices.
    internal const string Book = """
    {
      "unit": 1,
      "bases": [ { "tex": "dot", "k": 10, "px": 10, "py": 10 }, { "tex": "bar", "k": 10, "px": 20, "py": 5 } ],
      "recipes": [
        { "name": "many", "items": [ { "tex": "dot", "vals": [ { "k": "n", "v": "n" }, { "k": "life", "v": "1" } ] } ] },
        { "name": "walk", "items": [ { "tex": "dot", "along": [ 0, 1 ], "vals": [ { "k": "life", "v": "1" } ] } ] },
        { "name": "late", "items": [ { "tex": "dot", "vals": [ { "k": "life", "v": "1" }, { "k": "delay", "v": "1" } ] } ] },
        { "name": "shot", "items": [
          { "tex": "bar", "way": "fly", "vals": [ { "k": "life", "v": "1" }, { "k": "sl", "v": "1" }, { "k": "sw", "v": "1" }, { "k": "alpha", "v": "1" } ],
            "end": { "fx": "boom", "vals": [ { "k": "big", "v": "sc*3" } ] } },
          { "tex": "dot", "vals": [ { "k": "life", "v": "1" } ], "end": { "fx": "boom" } } ] },
        { "name": "fade", "items": [ { "tex": "dot", "vals": [ { "k": "life", "v": "1" }, { "k": "s0", "v": "1" }, { "k": "s1", "v": "3" },
          { "k": "a0", "v": "1" }, { "k": "a1", "v": "0" }, { "k": "lin", "v": "lin" }, { "k": "speed", "v": "2" }, { "k": "dir", "v": "pi/2" } ] } ] },
        { "name": "boom", "items": [ { "tex": "dot", "vals": [ { "k": "life", "v": "5" } ] } ] },
        { "name": "arc", "items": [
          { "tex": "bar", "way": "curve", "vals": [ { "k": "life", "v": "1" }, { "k": "ease", "v": "t" }, { "k": "sl", "v": "1" }, { "k": "sw", "v": "1" }, { "k": "alpha", "v": "1" } ],
            "trail": { "fx": "boom", "every": 0.1 } } ] },
        { "name": "nest", "lets": [ { "k": "w", "v": "sc*2" } ], "items": [
          { "fx": "boom", "at": "to", "vals": [ { "k": "size", "v": "w+1" } ] },
          { "fx": "boom", "ifv": "never" } ] },
        { "name": "bad", "items": [
          { "tex": "dot", "way": "stay", "vals": [ { "k": "life", "v": "1" }, { "k": "n", "v": "2" }, { "k": "size", "v": "1+" } ] },
          { "tex": "dot", "vals": [ { "k": "life", "v": "1" } ] } ] }
      ]
    }
    """;

    private static LooksFx Player()
    {
        var fx = new LooksFx();
        fx.Load(LooksFx.ReadBook(Book));
        return fx;
    }

    /// <summary>
    /// Starts from sc = 1 because Play refuses a table without sc; a pair named sc would replace
    /// it.
    /// </summary>
    private static Dictionary<string, float> Sc(params (string k, float v)[] more)
    {
        var P = new Dictionary<string, float> { ["sc"] = 1 };
        foreach (var (k, v) in more) P[k] = v;
        return P;
    }

    /// <summary>
    /// Quads and ribbons both take four vertices. A layer that has not been created yet counts as
    /// 0.
    /// </summary>
    private static int Drawn(LooksFx fx, string key) => fx.layers.TryGetValue(key, out var l) ? l.v.Count / 4 : 0;

    /// <summary>
    /// The halves show the rule: 2.5 gives 2 and 3.5 gives 4. Each copy finds its own index, from
    /// 0, under "i".
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(0.4f, 0)]
    [InlineData(1f, 1)]
    public void CountIsRoundedHalfToEven(float n, int count)
    {
        var fx = Player();
        fx.Play("many", Sc(("n", n)), Vector3.One);
        Assert.Equal(count, fx.parts.Count);
        Assert.Equal(Enumerable.Range(0, count).Select(i => (float)i), fx.parts.Select(p => p.W["i"]));
        Assert.All(fx.parts, p => Assert.Equal(Vector3.One, p.pos));
    }

    /// <summary>
    /// The line is 7 world units, or 3.5 description units at sc 2. From 0 by 1 it holds 0, 1, 2
    /// and 3; a start of 5 lies beyond the end and gives none. A step of 0.0001 would give about
    /// 35,000 particles, so MostAlong cuts the walk short.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 4)]
    [InlineData(5f, 1f, 0)]
    [InlineData(1f, 0f, 1)]   // a step of 0 or less stands for its start alone
    [InlineData(1f, -2f, 1)]
    [InlineData(0f, 0.0001f, LooksFx.MostAlong)]
    public void AlongWalksTheLine(float start, float step, int count)
    {
        var fx = Player();
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(7, 0, 0);   // 3.5 description units at sc 2
        // The recipe is changed in place on this player, so one recipe serves all the rows.
        fx.recipes["walk"].items[0].along = [start, step];
        fx.Play("walk", new() { ["sc"] = 2 }, Vector3.Zero, () => a, () => b);
        Assert.Equal(count, fx.parts.Count);
        if (count == 4)
        {
            // "d" is the fraction of the line covered, so the third particle has 2 / 3.5.
            // Positions go back to world units: the fourth stands at 3 × 2 = 6.
            Assert.Equal([0f, 1 / 3.5f, 2 / 3.5f, 3 / 3.5f], fx.parts.Select(p => p.W["d"]));
            Assert.Equal([0f, 1, 2, 3], fx.parts.Select(p => p.W["k"]));
            Assert.Equal(new Vector3(6, 0, 0), fx.parts[3].pos);
        }
        // The start of 1 description unit lies 1 × 2 = 2 world units along the line.
        if (count == 1) Assert.Equal(new Vector3(2, 0, 0), fx.parts[0].pos);
    }

    [Fact]
    public void AlongWithoutALineIsAFaultOfThePlay()
    {
        var fx = Player();
        // Three faults of the caller throw instead of being logged: an item laid along a line that
        // was not given, an unknown recipe, and a table without sc.
        Assert.Throws<FxException>(() => fx.Play("walk", Sc(), Vector3.Zero));
        Assert.Throws<FxException>(() => fx.Play("nope", Sc(), Vector3.Zero));
        Assert.Throws<FxException>(() => fx.Play("many", [], Vector3.Zero));
    }

    /// <summary>
    /// At half its life the alpha has gone from 1 to 0.5 in both rows. The size runs from 1 to 3:
    /// eased, 1 − 0.5² = 0.75 of the way gives 2.5; with lin set, half the way gives 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.5f)]   // eased: 1 − (1 − t)² of the way
    [InlineData(1f, 2f)]
    public void AFreeParticleFadesLinearlyAndGrowsEasedUnlessLin(float lin, float size)
    {
        var fx = Player();
        fx.Play("fade", Sc(("lin", lin)), Vector3.Zero);
        fx.Step(0.5f);
        var l = fx.layers["dot"];
        Assert.Equal(0.5f, l.c[0].A, 4);
        // The first two vertices are the ends of one side, so their difference in X is the width
        // of the unturned quad.
        Assert.Equal(size, l.v[1].X - l.v[0].X, 4);
        // moved by its speed along plan angle pi/2: −z
        Assert.True(Vector3.Distance(new Vector3(0, 0, -1), fx.parts[0].pos) < 1e-5f);
    }

    /// <summary>
    /// The delay and the life are 1 second each. At 0.9 s nothing is drawn, at 1.25 s the particle
    /// is 0.25 into its life, and at 2.05 s it is gone.
    /// </summary>
    [Fact]
    public void ADelayedParticleWaitsAndThenCountsFromTheEndOfItsDelay()
    {
        var fx = Player();
        fx.Play("late", Sc(), Vector3.Zero);
        fx.Step(0.5f);
        Assert.Equal(0, Drawn(fx, "dot"));
        fx.Step(0.4f);
        Assert.Equal(0, Drawn(fx, "dot"));
        fx.Step(0.35f);
        Assert.Equal(1, Drawn(fx, "dot"));
        Assert.Equal(0.25f, fx.parts[0].W["t"], 4);
        fx.Step(0.8f);
        Assert.Empty(fx.parts);
        Assert.Equal(0, Drawn(fx, "dot"));
    }

    [Fact]
    public void AFlyEndsAtTheLiveEndPointAndAFreeParticleEndsSilently()
    {
        var fx = Player();
        var to = new Vector3(10, 0, 0);
        // The position passed to Play differs from both ends of the line, so the effect at the end
        // can only have got its place from the end point. The lambda captures the variable, so
        // assigning to it later moves the target.
        fx.Play("shot", Sc(), new Vector3(-1, 0, -1), () => Vector3.Zero, () => to);
        Assert.Equal(2, fx.parts.Count);
        fx.Step(0.5f);
        Assert.Equal(1, Drawn(fx, "bar"));
        to = new Vector3(0, 0, 20);   // the target moved after the shot
        fx.Step(0.6f);
        // Both items name "boom" as their end and both have outlived their second, yet one part
        // remains: only the flying one set it off. Its "big" is sc*3 = 3.
        LooksFx.Part boom = Assert.Single(fx.parts);
        Assert.Equal(to, boom.pos);
        Assert.Equal(3f, boom.W["big"]);
        Assert.Equal(1f, boom.W["sc"]);
    }

    [Fact]
    public void ATrailNeverSpawnsTwiceInOneFrame()
    {
        var fx = Player();
        fx.Play("arc", Sc(), Vector3.Zero, () => Vector3.Zero, () => new Vector3(10, 0, 0));
        // Starts at 1 for the curve itself. The first step of 0.5 s spans five intervals of 0.1 s
        // and must still add one part. The three steps total 0.95 s, so the curve is alive
        // throughout.
        int before = 1;
        foreach (float dt in new[] { 0.5f, 0.3f, 0.15f })
        {
            fx.Step(dt);
            Assert.Equal(before + 1, fx.parts.Count);
            before++;
        }

        var slow = Player();
        slow.Play("arc", Sc(), Vector3.Zero, () => Vector3.Zero, () => new Vector3(10, 0, 0));
        int prev = 1;
        for (int f = 0; f < 48; f++)
        {
            slow.Step(0.02f);
            Assert.InRange(slow.parts.Count - prev, 0, 1);
            prev = slow.parts.Count;
        }
        // about one a tenth of a second of the curve's 0.96 s
        Assert.InRange(slow.parts.Count - 1, 7, 9);
    }

    /// <summary>
    /// At sc 2 the recipe's own w is 4, so size is w+1 = 5. The sub-effect receives sc and its
    /// listed values, but not the parent's w.
    /// </summary>
    [Fact]
    public void ASubEffectGetsScAndItsValuesFromTheParentAtTheAnchor()
    {
        var fx = Player();
        var to = new Vector3(3, 0, 4);
        fx.Play("nest", new() { ["sc"] = 2 }, Vector3.Zero, () => Vector3.Zero, () => to);
        LooksFx.Part p = Assert.Single(fx.parts);
        Assert.Equal(to, p.pos);
        Assert.Equal(5f, p.W["size"]);
        Assert.Equal(2f, p.W["sc"]);
        Assert.False(p.W.ContainsKey("w"));
    }

    [Fact]
    public void LaterRunsWhenTheClockComesDueAndActionsAddedMeanwhileWait()
    {
        var fx = Player();
        var ran = new List<string>();
        // "b" is due at once but is added while "a" runs, so it waits for the next Step. Running
        // it in the same pass would let an action that re-adds itself loop forever.
        fx.Later(0.5f, () => { ran.Add("a"); fx.Later(0, () => ran.Add("b")); });
        fx.Step(0.3f);
        Assert.Empty(ran);
        fx.Step(0.3f);
        Assert.Equal(["a"], ran);
        fx.Step(0.01f);
        Assert.Equal(["a", "b"], ran);
    }

    [Fact]
    public void AFailingExpressionTakesItsOwnParticlesAndIsLoggedOnce()
    {
        var fx = Player();
        var lines = new List<string>();
        using (Log.Capture(lines.Add))
        {
            fx.Play("bad", Sc(), Vector3.Zero);
            fx.Play("bad", Sc(), Vector3.Zero);
            // Each play makes two particles of the failing item and one of the sound one. Play
            // does not evaluate size, so all six exist until the first Step removes four.
            Assert.Equal(6, fx.parts.Count);
            fx.Step(0.1f);
            fx.Step(0.1f);
        }
        Assert.Equal(2, fx.parts.Count);
        Assert.All(fx.parts, p => Assert.Equal("", p.q.way));
        Assert.Equal(2, Drawn(fx, "dot"));
        // Four particles fail on the same text, but it is logged once.
        Assert.Single(lines, l => l.Contains("1+"));
    }

    [Fact]
    public void QuadsAndRibbonsWithoutExtentHaveNoWidth()
    {
        var fx = Player();
        fx.Quad("dot", true, Vector3.Zero, 0, 0, 5, new(1, 1, 1, 1), 0.5f);
        fx.Ribbon("dot", false, Vector3.Zero, new Vector3(0, 3, 0), 5, new(1, 1, 1, 1), 1);
        Assert.All(fx.layers["dot+"].v, v => Assert.Equal(Vector3.Zero, v));
        Assert.All(fx.layers["dot"].v, v => Assert.Equal(0f, v.X));
        Assert.Equal(0.5f, fx.layers["dot+"].c[0].A);

        // A 4 by 2 quad spans ±2 in x and ±1 in z around its centre. It joins the ribbon's layer,
        // so its vertices follow the first four and its indices start at 4.
        fx.Quad("dot", false, Vector3.Zero, 0, 4, 2, new(1, 1, 1, 1), 1);
        var v4 = fx.layers["dot"].v.Skip(4).ToArray();
        Assert.Equal([new(-2, 0, -1), new(2, 0, -1), new(2, 0, 1), new(-2, 0, 1)], v4);
        Assert.Equal([4, 6, 5, 4, 7, 6], fx.layers["dot"].tri.Skip(6));
    }
}

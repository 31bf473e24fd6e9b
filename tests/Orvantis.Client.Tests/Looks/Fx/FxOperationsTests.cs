/*
 * Checks the LooksFx operations that turn an item's key and text pairs into numbers, variable
 * tables and colours, and the store of compiled texts behind them. Most tests use a bare LooksFx
 * with a hand-made table; the recipe lookup needs a loaded book, which Player provides. Nothing is
 * played or stepped here. The logging test listens on the static Log.Line, so it filters on a text
 * of its own and detaches in a finally block.
 */
using Orvantis.Engine.App;
using Orvantis.Looks;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Fx;

public class FxOperationsTests
{
    private static LooksFx Player()
    {
        var fx = new LooksFx();
        fx.Load(LooksFx.ReadBook(FxBookTests.Sample));
        return fx;
    }

    /// <summary>
    /// Keeps the pairs in order and keeps duplicates, which the first-match test depends on.
    /// </summary>
    private static FxItem Item(params (string k, string v)[] vals) =>
        new() { vals = [.. vals.Select(p => new FxPair { k = p.k, v = p.v })] };

    [Fact]
    public void GetFieldAndEvTakeTheFirstMatchOrTheDefault()
    {
        var fx = new LooksFx();
        var W = new Dictionary<string, float> { ["t"] = 0.25f };
        Assert.Equal(0.25f, LooksFx.Get(W, "t"));
        Assert.Equal(0f, LooksFx.Get(W, "T"));

        // "alpha" appears twice and the first one wins: 1-t at t = 0.25 gives 0.75, not 9. "width"
        // is absent, so Ev returns the default 5.
        FxItem q = Item(("alpha", "1-t"), ("alpha", "9"), ("n", ""));
        Assert.Equal("1-t", LooksFx.Field(q, "alpha"));
        Assert.Null(LooksFx.Field(q, "width"));
        Assert.Null(LooksFx.Field(new FxItem(), "alpha"));
        Assert.Equal(0.75f, fx.Ev(q, "alpha", W, 5));
        Assert.Equal(5f, fx.Ev(q, "width", W, 5));
        // a key that is there with an empty text is an expression that does not compile, not the default
        Assert.Throws<FxExprException>(() => fx.Ev(q, "n", W, 1));
    }

    [Fact]
    public void SubEvaluatesOnTheParentsTableAndAPairNamedScOverrides()
    {
        var fx = new LooksFx();
        var parent = new Dictionary<string, float> { ["sc"] = 3, ["a"] = 1 };
        // With the parent's sc = 3 and a = 1, size is 3*2 = 6 although the new table's sc is 5. b
        // is 1 although the pair before it set a to 7, because the pairs read the parent's table
        // and not the one being built.
        List<FxPair> vals = [new() { k = "size", v = "sc*2" }, new() { k = "a", v = "7" }, new() { k = "b", v = "a" }];
        var sub = fx.Sub(vals, parent, 5);
        Assert.Equal(new Dictionary<string, float> { ["sc"] = 5, ["size"] = 6, ["a"] = 7, ["b"] = 1 }, sub);
        Assert.Equal(3f, parent["sc"]);

        // sc/3 is worked out on the parent's 3 and gives 1, which then replaces the 5 passed in.
        var over = fx.Sub([new() { k = "sc", v = "sc/3" }], parent, 5);
        Assert.Equal(1f, over["sc"]);
        Assert.Equal(new Dictionary<string, float> { ["sc"] = 5 }, fx.Sub([], parent, 5));
    }

    [Fact]
    public void LetReadsOneEntryOfARecipe()
    {
        var fx = Player();
        // A null table is accepted by Let; an unknown recipe name throws, and the message carries
        // that name.
        Assert.Equal(8f, fx.Let("beam", "w", new() { ["sc"] = 2 }));
        Assert.Equal(0f, fx.Let("beam", "w", null));
        Assert.Equal(0f, fx.Let("beam", "span", null));
        var e = Assert.Throws<FxException>(() => fx.Let("nope", "span", null));
        Assert.Contains("nope", e.Message);
    }

    /// <summary>
    /// The tint is a 0xRRGGBB number held in a float, which is exact for whole numbers up to 2^24.
    /// For 0xFF8000, red 255 gives 1, green 128/255 = 0.502 becomes 0.21586 in linear space, and
    /// blue gives 0. Alpha passes through unconverted.
    /// </summary>
    [Theory]
    [InlineData(16777215f, 0.5f, 1f, 1f, 1f)]
    [InlineData(0xFF8000, 1f, 1f, 0.21586f, 0f)]
    [InlineData(0x0A0A0A + 0.9f, 1f, 0.0030353f, 0.0030353f, 0.0030353f)]   // truncated; the low end is linear in sRGB
    [InlineData(0x00FF00, 0f, 0f, 1f, 0f)]
    [InlineData(0, 0.25f, 0f, 0f, 0f)]
    public void ColourOfSplitsChannelsIntoLinearSpace(float tint, float alpha, float r, float g, float b)
    {
        var c = LooksFx.ColourOf(tint, alpha);
        Assert.Equal(r, c.R, 1e-5f);
        Assert.Equal(g, c.G, 1e-5f);
        Assert.Equal(b, c.B, 1e-5f);
        Assert.Equal(alpha, c.A);
    }

    [Fact]
    public void TintOfDefaultsToOpaqueWhite()
    {
        var fx = new LooksFx();
        var W = new Dictionary<string, float> { ["c"] = 0x800000 };
        Assert.Equal(new Engine.Media.Color(1, 1, 1, 1), fx.TintOf(new FxItem(), W));
        var red = fx.TintOf(Item(("tint", "c")), W);
        // Red is rounded to five decimals so that the whole tuple can be compared exactly.
        Assert.Equal((0.21586f, 0f, 0f, 1f), (MathF.Round(red.R, 5), red.G, red.B, red.A));
    }

    /// <summary>
    /// The plus sign keeps the plain and additive uses of one texture under separate keys.
    /// </summary>
    [Theory]
    [InlineData("glow", false, "glow")]
    [InlineData("glow", true, "glow+")]
    public void KeyMarksAdditiveLayers(string tex, bool add, string key) => Assert.Equal(key, LooksFx.Key(tex, add));

    [Fact]
    public void AFailingTextIsCachedWithItsErrorAndLoggedOnceByTryEval()
    {
        var fx = new LooksFx();
        var W = new Dictionary<string, float> { ["a"] = 2 };
        // The Guid makes the text unique, so a line logged by another test cannot be counted here.
        string bad = "Boom_" + Guid.NewGuid().ToString("N") + "(1)";
        var lines = new List<string>();
        // The lock guards the list in case the event is raised from several threads.
        void Listen(string line) { if (line.Contains(bad)) lock (lines) lines.Add(line); }
        Log.Line += Listen;
        try
        {
            Assert.False(fx.TryEval(bad, W, out float v));
            Assert.Equal(0f, v);
            Assert.False(fx.TryEval(bad, W, out _));
            FxItem q = Item(("alpha", bad), ("width", "a*3"));
            // This is the third failing use of the text, now through an item's key; the single
            // line asserted below covers all three.
            Assert.False(fx.TryEv(q, "alpha", W, 1, out _));
            Assert.True(fx.TryEv(q, "width", W, 1, out float w));
            Assert.Equal(6f, w);
            // A missing key is a success that yields the default 1, unlike a key whose text fails.
            Assert.True(fx.TryEv(q, "size", W, 1, out float none));
            Assert.Equal(1f, none);
        }
        finally
        {
            Log.Line -= Listen;
        }
        Assert.Single(lines);
        FxExpr e = fx.compiled[bad];
        Assert.False(e.Ok);
        Assert.Equal(bad, e.Text);
        Assert.Equal("an effect expression: " + bad, e.Error);
        Assert.Equal(e.Error, Assert.Throws<FxExprException>(() => fx.Eval(bad, W)).Message);
    }

    [Fact]
    public void ACompiledTextIsEvaluatedAgainForEveryTable()
    {
        var fx = new LooksFx();
        Assert.Equal(3f, fx.Eval("a+1", new() { ["a"] = 2 }));
        // A variable missing from the table reads as 0, so a+1 gives 1. Both calls share one
        // compiled entry, which shows that values are not stored with the text.
        Assert.Equal(1f, fx.Eval("a+1", []));
        Assert.Single(fx.compiled);
    }
}

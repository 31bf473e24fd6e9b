/*
 * Checks how the client turns the "effects" entries of a snapshot into scene objects: rising
 * numbers, ripples, sparks, traces, blasts and a gate's surge. Sky builds an offline client around
 * a prepared snapshot, a test runs frames so that the entries play, and Made and Texts then
 * collect the living root objects by name. The own ship is the scene's origin and scene y runs
 * against world y, so expected positions are world offsets from (10, 20) with y negated. Playing
 * hangs on срезN: a frame with an unchanged counter adds nothing.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Client.Tests.Client;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Xunit;

namespace Orvantis.Client.Tests.Scene;

public class EffectsTests
{
    /// <summary>The own ship at world (10, 20), another ship "б" at (30, 20), one rock at (10, 30).</summary>
    private static Offline Sky(params JsonObject[] effects)
    {
        var o = new Offline();
        o.Client.pid = "я";
        o.Client.срез = new JsonObject
        {
            ["pilot"] = new JsonObject { ["system"] = "Ардена" },
            ["scene"] = new JsonObject
            {
                ["fighters"] = new JsonArray(new JsonObject { ["key"] = "я", ["x"] = 10, ["y"] = 20 }, new JsonObject { ["key"] = "б", ["x"] = 30, ["y"] = 20 }),
                ["rocks"] = new JsonArray(new JsonObject { ["id"] = 1, ["ore"] = "Железная руда", ["x"] = 10, ["y"] = 30 }),
                ["effects"] = new JsonArray(effects.Select(e => (JsonNode)e).ToArray()),
            },
        };
        // Effects play when this counter changes, so a test that wants the same list played again
        // has to raise it.
        o.Client.срезN = 1;
        return o;
    }

    /// <summary>
    /// Objects destroyed or waiting for destruction are left out, so a count taken right after a
    /// frame holds living effects alone.
    /// </summary>
    private static List<SceneObject> Made(Offline o, string name) =>
        o.Client.сцена.Roots.Where(r => r.Name == name && SceneObject.Alive(r) && !r.DestroyPending).ToList();

    private static List<(string Text, Vector3 At, Color Colour)> Texts(Offline o) =>
        Made(o, "цифра").Select(r => r.Get<SceneText>()!).Select(t => (t.Text, t.Transform.Position, t.Color)).ToList();

    /// <summary>
    /// Scene position of ship "б": (30 − 10, −(20 − 20)) = (20, 0).
    /// </summary>
    private static readonly Vector3 B = new(20, 0, 0);

    [Fact]
    public void DamageNumbersSkipTinyLayersRoundTiesToEvenAndStand08Apart()
    {
        // Each layer is a rounding case: 0.04 is too small for a number, 0.3 still shows as −0,
        // and the ties 2.5 and 3.5 go to the even 2 and 4. The skipped layer takes no slot, so the
        // first number shown stands at x = 20, right on the target.
        var damage = new JsonObject { ["щит"] = 0.04, ["броня"] = 0.3, ["структура"] = 2.5, ["прочее"] = 3.5 };
        using var o = Sky(new JsonObject { ["type"] = "выстрел", ["from"] = "я", ["on"] = "б", ["module"] = "Плазменная пушка", ["damage"] = damage });
        o.Host.Frames(1);
        var texts = Texts(o);
        Assert.Equal(["−0", "−2", "−4"], texts.Select(t => t.Text));
        Assert.Equal([20f, 20.8f, 21.6f], texts.Select(t => MathF.Round(t.At.X, 4)));
        Assert.All(texts, t => Assert.Equal(-2, t.At.Z));
        Assert.Equal([new Color(1, 0.72f, 0.3f, 1), new Color(1, 0.32f, 0.32f, 1), Color.White], texts.Select(t => t.Colour with { A = 1 }));
        // The ripple comes from the "щит" layer being there, although its 0.04 gave no number.
        Assert.Single(Made(o, "волна"));
        Assert.Single(Made(o, "искра"));
        var trace = Made(o, "трасса").Single().Get<LineRenderer>()!;
        Assert.Equal((Vector3.Zero, B), (trace.Start, trace.End));
        Assert.Equal(new Color(0.78f, 0.49f, 1, 1), trace.StartColor with { A = 1 });
    }

    [Theory]
    [InlineData("""{"щит": 0}""", 0, 1)]
    [InlineData("""{"щит": null, "броня": 5}""", 1, 1)]
    [InlineData("12", 0, 0)]
    [InlineData("""{"броня": 1}""", 1, 0)]
    public void AShieldLayerMakesARippleWhateverItsValueAndADamageThatIsNoObjectShowsNothing(string damage, int numbers, int ripples)
    {
        // There is no "from" here, so a trace has no start and none is drawn, even when the hit
        // shows a number.
        using var o = Sky(new JsonObject { ["type"] = "выстрел", ["on"] = "б", ["damage"] = JsonNode.Parse(damage) });
        o.Host.Frames(1);
        Assert.Equal(numbers, Texts(o).Count);
        var rings = Made(o, "волна");
        Assert.Equal(ripples, rings.Count);
        Assert.Empty(Made(o, "трасса"));
        if (ripples == 1) Assert.Equal(B, rings[0].Transform.Position);
    }

    [Theory]
    [InlineData(null, 12f)]
    [InlineData(5.0, 10f)]
    public void ASmartBombsRippleEndsTwiceItsRadiusAcrossSixKmWithoutOne(double? radius, float across)
    {
        var e = new JsonObject { ["type"] = "смартбомба", ["who"] = "б" };
        // Without a radius the key is left out altogether and 6 km is used: 2 × 6 = 12 across,
        // against 2 × 5 = 10 for the given one.
        if (radius is double r) e["radius_km"] = r;
        using var o = Sky(e);
        o.Host.Frames(1);
        var ring = Made(o, "волна").Single();
        var sr = ring.Get<SpriteRenderer>()!;
        Assert.Same(o.Client.матАддитив, sr.Material);
        Vector3 last = ring.Transform.LocalScale;
        // The size is read before each frame, so after the loop it is that of the ring's last
        // living frame. The bound of 120 frames stops a ring that never ends from hanging the
        // test; the assertion after the loop fails instead.
        for (int i = 0; i < 120 && !ring.IsDestroyed; i++)
        {
            last = ring.Transform.LocalScale;
            o.Host.Frames(1);
        }
        Assert.True(ring.IsDestroyed);
        Assert.Equal(across, last.X, 3);
    }

    [Fact]
    public void AnUnchangedSnapshotCounterPlaysNothingAgain()
    {
        using var o = Sky(new JsonObject { ["type"] = "взрыв", ["who"] = "б" });
        o.Host.Frames(1);
        Assert.Single(Made(o, "взрыв"));
        Assert.Single(Made(o, "вспышка"));
        o.Host.Frames(3);
        Assert.Single(Made(o, "взрыв"));
        // The list of effects is untouched. The new counter alone plays the blast again, and the
        // first one is still alive, hence two.
        o.Client.срезN++;
        o.Host.Frames(1);
        Assert.Equal(2, Made(o, "взрыв").Count);
        var blast = Made(o, "взрыв")[0].Get<ParticleSystem>()!;
        Assert.Equal((47, 25), (blast.BurstCount, blast.SortingOrder));
        // The emitters go by their timers.
        o.Host.AdvanceSeconds(2.2);
        Assert.Empty(Made(o, "взрыв"));
        Assert.Empty(Made(o, "вспышка"));
    }

    /// <summary>
    /// Numbers show at most one decimal, with a comma and no thousands separator: 2.54 becomes 2,5
    /// and 1234.5 becomes 1234,5. A repair without an amount leaves the bare plus. "камень1"
    /// resolves to the rock with id 1, at (0, −10), and a miss is set off from its target by (1.1,
    /// 0.6).
    /// </summary>
    [Theory]
    [InlineData("""{"type": "ремонт", "who": "б"}""", "+", 20f, 0f)]
    [InlineData("""{"type": "ремонт", "who": "я", "on": "б", "amount": 2.5}""", "+2,5", 20f, 0f)]
    [InlineData("""{"type": "ремонт", "on": "б", "amount": 60}""", "+60", 20f, 0f)]
    [InlineData("""{"type": "добыча", "from": "я", "on": "камень1", "kg": 3}""", "+3 кг", 0f, -10f)]
    [InlineData("""{"type": "добыча", "from": "я", "on": "камень1", "kg": 2.54}""", "+2,5 кг", 0f, -10f)]
    [InlineData("""{"type": "добыча", "on": "камень1", "kg": 1234.5}""", "+1234,5 кг", 0f, -10f)]
    [InlineData("""{"type": "нейт", "who": "я", "on": "б", "kwh": 40.5}""", "−40,5 кВт·ч", 20f, 0f)]
    [InlineData("""{"type": "джам", "who": "я", "on": "б"}""", "помехи", 20f, 0f)]
    [InlineData("""{"type": "промах", "on": "б"}""", "мимо", 21.1f, 0.6f)]
    public void RisingTextsShowTheirNumbersInTheRussianCultureAtTheirObject(string effect, string text, float x, float y)
    {
        using var o = Sky(JsonNode.Parse(effect)!.AsObject());
        o.Host.Frames(1);
        var t = Texts(o).Single();
        Assert.Equal(text, t.Text);
        Assert.Equal(x, t.At.X, 3);
        // Made 0.6 above and risen by one frame's step.
        Assert.Equal(y + 0.6f + 1.3f * o.Host.Engine.Time.DeltaTime, t.At.Y, 3);
    }

    /// <summary>
    /// A missing "own_side" counts as false, so the first two cases share a colour and true alone
    /// changes it.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "подсветка", "who": "я", "on": "б"}""", 1f, 0.84f, 0.31f)]
    [InlineData("""{"type": "подсветка", "who": "я", "on": "б", "own_side": false}""", 1f, 0.84f, 0.31f)]
    [InlineData("""{"type": "подсветка", "who": "я", "on": "б", "own_side": true}""", 0.56f, 0.65f, 0.77f)]
    [InlineData("""{"type": "добыча", "from": "я", "on": "б"}""", 1f, 0.84f, 0.31f)]
    [InlineData("""{"type": "джам", "who": "я", "on": "б"}""", 0.49f, 0.73f, 1f)]
    public void TracesRunBetweenTheTwoObjectsInTheirColourAndFade(string effect, float r, float g, float b)
    {
        using var o = Sky(JsonNode.Parse(effect)!.AsObject());
        o.Host.Frames(1);
        var trace = Made(o, "трасса").Single();
        var line = trace.Get<LineRenderer>()!;
        Assert.Equal((Vector3.Zero, B), (line.Start, line.End));
        Assert.Equal(new Color(r, g, b, 1), line.StartColor with { A = 1 });
        Assert.Equal(0.4f * line.StartWidth, line.EndWidth, 5);
        // By 0.4 s the trace has to be gone from the scene, not merely faded out.
        o.Host.AdvanceSeconds(0.4);
        Assert.True(trace.IsDestroyed);
    }

    [Fact]
    public void ADroneShotDownWithoutAPlaceExplodesAtTheWorldOriginAndUnknownOrUnresolvedEntriesShowNothing()
    {
        // World (0, 0) lies at (0 − 10, −(0 − 20)) = (−10, 20) in the scene. The other entries
        // must be passed over without stopping the frame: an unknown type, a ship that is not
        // there, a gate with no object, and the bare number 7 added below.
        using var o = Sky(new JsonObject { ["type"] = "дрон_сбит" }, new JsonObject { ["type"] = "неведомое", ["who"] = "б" },
            new JsonObject { ["type"] = "взрыв", ["who"] = "никто" }, new JsonObject { ["type"] = "gate_jump", ["on"] = "Врата" });
        ((JsonArray)o.Client.срез!["scene"]!["effects"]!).Add(7);
        o.Host.Frames(1);
        var blast = Made(o, "взрыв").Single();
        Assert.Equal(new Vector3(-10, 20, 0), blast.Transform.Position);
        Assert.Equal(16, blast.Get<ParticleSystem>()!.BurstCount);
        Assert.Single(Made(o, "вспышка"));
        Assert.Empty(Made(o, "цифра"));
    }

    [Fact]
    public void AGateJumpSetsOffTheSurgeOfTheStationLookUnderThePoint()
    {
        // The jump finds its gate in прочее under "т:" plus the name in "on". The gate is built by
        // hand with its look two levels down, below "тело", so the search has to reach past the
        // direct children.
        using var o = Sky(new JsonObject { ["type"] = "gate_jump", ["on"] = "Врата", ["who"] = "б" });
        var gate = o.Client.сцена.Create("т:Врата");
        var look = o.Client.сцена.Create("look", o.Client.сцена.Create("тело", gate)).Add<Orvantis.Looks.LooksStation>();
        o.Client.прочее["т:Врата"] = gate;
        o.Host.Frames(1);
        Assert.True(look.surge > 0.5f, $"surge {look.surge}");
    }

    /// <summary>
    /// "ИМПУЛЬСНЫЙ лазер" holds two known parts and takes the laser's colour, so the order in which
    /// parts are tried decides. Case does not matter, and a null name gets the fallback colour.
    /// </summary>
    [Theory]
    [InlineData("Лазер", 1f, 0.84f, 0.31f)]
    [InlineData("ИМПУЛЬСНЫЙ лазер", 1f, 0.84f, 0.31f)]
    [InlineData("импульсная пушка", 0.49f, 0.73f, 1f)]
    [InlineData("Торпедный аппарат", 1f, 0.54f, 0.4f)]
    [InlineData(null, 1f, 0.72f, 0.3f)]
    public void AWeaponsColourIsTheFirstPartItsNameHolds(string? module, float r, float g, float b) =>
        Assert.Equal(new Color(r, g, b, 1), Клиент.ЦветОружия(module));
}

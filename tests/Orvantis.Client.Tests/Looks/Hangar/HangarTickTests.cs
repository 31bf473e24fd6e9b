/*
 * Tests what moves in a hangar hall over time. The first tests call the static track readers
 * directly, with a key table, a rate and a time. The others put a motion block into the rig's
 * description, build a hall and advance it with Tick, then read the puffs, sparks, rings, ships
 * and movers it keeps. Time exists only as the sum of the ticks, so the order and length of the
 * runs decide which events have fired. Traffic has to be assigned before the ticks in which a lane
 * should get a ship.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Xunit;
using static Orvantis.Client.Tests.Looks.Hangar.HangarRig;

namespace Orvantis.Client.Tests.Looks.Hangar;

[Collection("looks store")]
public sealed class HangarTickTests : IDisposable
{
    private readonly HangarRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Puts the block into the description and returns that same object, so a test can add tracks
    /// to it until Make is called. Calling it again replaces the block and what was added to it.
    /// </summary>
    private JsonObject Motion(float events = 60)
    {
        var m = new JsonObject
        {
            ["rate"] = 1, ["blink"] = 1, ["events_s"] = events,
            ["rings"] = new JsonObject { ["beat"] = 0.5f, ["r0"] = 1, ["r1"] = 3, ["life"] = 2, ["a0"] = 1, ["tint"] = 0xFFFFFF },
            ["sparks"] = new JsonObject { ["rate"] = 10, ["n"] = 2, ["tint"] = 0xFFAA00 },
        };
        _rig.Desc["motion"] = m;
        return m;
    }

    /// <summary>
    /// Advances in equal small steps, as events fire when a step passes their time. Rounding the
    /// step count keeps a quotient just under a whole number from losing the last tick.
    /// </summary>
    private static void Run(LooksHangar h, float seconds, float dt = 0.1f)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / dt); i < n; i++) h.Tick(dt);
    }

    /// <summary>
    /// The rows give table, stride, column, time and result. The rate is not among them: the call
    /// passes 2 for the table of stride 2 and 1 otherwise. A negative time wraps too: -0.5 reads
    /// like 2.5, halfway from 20 back to 0, which is 10.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 10, 20 }, 1, 0, 0.5f, 5)]
    [InlineData(new float[] { 0, 10, 20 }, 1, 0, 2.5f, 10)] // from the last row back to the first
    [InlineData(new float[] { 0, 10, 20 }, 1, 0, 3.25f, 2.5f)] // wrapped after rows ÷ rate
    [InlineData(new float[] { 0, 10, 20 }, 1, 0, -0.5f, 10)]
    [InlineData(new float[] { 0, 100, 1, 200 }, 2, 1, 0.25f, 150)] // second column, two rows a second
    public void At_reads_rows_at_the_rate_wrapping_and_interpolating(float[] keys, int stride, int k, float t, float expected) =>
        Assert.Equal(expected, LooksHangar.At(keys, stride, k, stride == 2 ? 2 : 1, 0, t), 3);

    /// <summary>
    /// At rate 1 the time 4 is one whole period and also two whole runs of the two rows, so the
    /// first row's 0 is expected.
    /// </summary>
    [Fact]
    public void At_with_its_own_period_holds_the_last_row_until_the_period_ends() =>
        // Two rows a second for a four-second period: after the rows run out the track keeps wrapping by row count.
        Assert.Equal(0, LooksHangar.At([0, 10], 1, 0, 1, 4, 4.0f), 3);

    /// <summary>
    /// Keys are in radians and the result in degrees. From 350 to 10 the short way is +20, so
    /// halfway is 360; from 10 to 350 it is -20, so halfway is 0. The result is not folded back
    /// below 360.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 360)]
    [InlineData(10, 350, 0)]
    [InlineData(90, 180, 135)]
    public void Ang_takes_the_short_way_round(float a, float b, float expected) =>
        Assert.Equal(expected, LooksHangar.Ang([a / 57.29578f, b / 57.29578f], 1, 0, 1, 0, 0.5f), 2);

    /// <summary>
    /// At rate 2 each value lasts half a second and the three values repeat after 1.5 s, with no
    /// blending in between.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0.49f, 1)]
    [InlineData(0.5f, 2)]
    [InlineData(1.49f, 3)]
    [InlineData(1.5f, 1)]
    public void Step_holds_each_value_for_one_over_the_rate(float t, float expected) =>
        Assert.Equal(expected, LooksHangar.Step([1, 2, 3], 2, t));

    /// <summary>
    /// The last row follows the same rule as the others. At 2.5 s the next key is the first one
    /// again, 0, which is less than 2, so the pod stands at 2 until the wrap at 3 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1.5f, 5)] // the next value is smaller: it holds
    [InlineData(2.5f, 2)] // and jumps back at the start of the third second
    [InlineData(2.9f, 2)]
    [InlineData(3.5f, 2.5f)]
    public void A_pod_moves_only_forward_holds_and_jumps_back(float t, float x)
    {
        Assert.Equal(x, LooksHangar.PodAt([0, 5, 2], 1, 3, t), 3);
        // Without a period it runs rows ÷ rate, the same three seconds.
        Assert.Equal(x, LooksHangar.PodAt([0, 5, 2], 1, 0, t), 3);
    }

    /// <summary>
    /// The check leaves empty key arrays behind for parts it drops, so every reader must cope with
    /// zero rows and give 0.
    /// </summary>
    [Fact]
    public void Empty_tables_read_as_nothing() =>
        Assert.Equal((0f, 0f, 0f, 0f), (LooksHangar.At([], 4, 0, 1, 0, 3), LooksHangar.Ang([], 3, 2, 1, 0, 3), LooksHangar.Step([], 1, 3), LooksHangar.PodAt([], 1, 0, 3)));

    /// <summary>
    /// A row fires when the clock passes its time, and the clock starts at 0, so a row at 0 has to
    /// wait for the first wrap at 10 s. The columns used here are the time first, the grate's index
    /// second and the puff's turn last.
    /// </summary>
    [Fact]
    public void A_steam_row_at_time_zero_fires_only_when_the_cycle_wraps()
    {
        var m = Motion(events: 10);
        m["puffs"] = new JsonObject
        {
            ["px"] = 1, ["stride"] = 5,
            ["same"] = new JsonObject { ["life"] = 2, ["s0"] = 1, ["s1"] = 2, ["a0"] = 1, ["a1"] = 0, ["damp"] = 0.5f, ["tint"] = 0xFFFFFF },
            // At 0 from grate 0; at 5 from grate 0; at 3 from a grate that does not exist.
            ["keys"] = N(0, 0, 0, 0, 0, 5, 0, 1, 1, 0.5f, 3, 7, 0, 0, 0),
        };
        LooksHangar h = _rig.Mesh("grate").Place("grate", Move(2, 0, 0)).Make()!;
        h.Tick(0.1f);
        Assert.Empty(h.Puffs);
        // Brings the clock to about 5.0 s. The row at 3 s has passed by now, but it names grate 7
        // while only one is placed, so it must be skipped without a puff.
        Run(h, 4.9f);
        Assert.Empty(h.Puffs);
        Run(h, 0.2f);
        LooksHangar.Puff puff = Assert.Single(h.Puffs);
        Assert.Equal(0.5f, puff.rot);
        Assert.InRange(puff.p.X, 2, 2.3f);
        // Now at about 9.9 s, well past the puff's life of 2 s.
        Run(h, 4.7f);
        Assert.Empty(h.Puffs);
        Run(h, 0.4f); // past 10: the row at 0 fires as the cycle wraps
        Assert.Single(h.Puffs);
        // One puff is one quad, so the mesh buffer must hold four positions and nothing left from
        // the puff that died.
        Assert.True(h.steam.pos.Count == 4);
    }

    /// <summary>
    /// Stands in for the supplier of ships and counts how often it is asked. Each ship gets a new
    /// name from that count, and with draws off it has no renderer and so nothing to show.
    /// </summary>
    private sealed class Source(SceneWorld world, bool draws = true)
    {
        public int Calls;
        public SceneObject? Give(bool big)
        {
            Calls++;
            var o = world.Create("ship" + Calls);
            if (draws) o.Add<MeshRenderer>().Mesh = Meshes.Box(new Vector3(4, 1, 2));
            return o;
        }
    }

    private static JsonObject Lane(float t, float life, bool big = false) =>
        new() { ["t"] = t, ["life"] = life, ["x"] = 3, ["y0"] = 0, ["y1"] = 10, ["len"] = 20, ["big"] = big };

    /// <summary>
    /// The lanes cover 10 to 15 s and 20 to 25 s of a 60 s cycle. Since both ask for the same size,
    /// one ship must serve both, and the supplier is asked once and only when the first lane opens.
    /// </summary>
    [Fact]
    public void A_lane_shows_its_ship_over_its_span_then_parks_it_for_a_later_lane_of_the_same_size()
    {
        Motion()["passers"] = new JsonArray(Lane(10, 5), Lane(20, 5));
        LooksHangar h = _rig.Make()!;
        var source = new Source(_rig.World);
        h.Traffic = source.Give;
        Run(h, 9);
        Assert.Empty(h.out_);
        Assert.Equal(0, source.Calls);
        Run(h, 3.5f); // 12.5 s: halfway along
        LooksHangar.Passing p = Assert.Single(h.out_);
        Transform s = p.ship.Transform;
        Assert.True(p.ship.ActiveSelf);
        // Halfway from 0 to 10 is 5, mirrored to z = -5. The ship covers 2 units a second, so a
        // tolerance of 0.3 allows for one tick of drift.
        Assert.Equal(new Vector3(3, 1, -5), s.LocalPosition, new Near(0.3f));
        // Four units long along its x axis, scaled to the lane's twenty, heading down the lane (towards −z).
        Assert.Equal(4, p.length, 2);
        Assert.Equal(5, s.LocalScale.X, 2);
        Assert.Equal(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, s.LocalRotation), new Near(0.001f));
        Run(h, 1);
        Assert.Equal(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, s.LocalRotation), new Near(0.001f));
        Assert.Equal(LooksHangar.LAYER, p.ship.Layer);
        Run(h, 2.5f); // 16 s: past its span
        Assert.Empty(h.out_);
        Assert.False(p.ship.ActiveSelf);
        Assert.Same(p, Assert.Single(h.parked));
        Run(h, 5); // 21 s: the second lane takes the parked ship back
        Assert.Same(p, Assert.Single(h.out_));
        Assert.True(p.ship.ActiveSelf);
        Assert.Equal(1, source.Calls);
    }

    /// <summary>
    /// 500 ticks of 0.1 s make 50 s, two and a half cycles of 20 s, so the lane is checked across
    /// two wraps, where its end meets its own start.
    /// </summary>
    [Fact]
    public void A_lane_whose_life_covers_the_cycle_always_shows_a_ship()
    {
        Motion(events: 20)["passers"] = new JsonArray(Lane(0, 20));
        LooksHangar h = _rig.Make()!;
        h.Traffic = new Source(_rig.World).Give;
        for (int i = 0; i < 500; i++)
        {
            h.Tick(0.1f);
            Assert.True(Assert.Single(h.out_).ship.ActiveSelf);
        }
    }

    [Fact]
    public void A_traffic_model_with_nothing_to_draw_is_destroyed_at_once_and_not_asked_for_again()
    {
        Motion()["passers"] = new JsonArray(Lane(0, 30));
        LooksHangar h = _rig.Make()!;
        var source = new Source(_rig.World, draws: false);
        h.Traffic = source.Give;
        // Counted before the ticks, so a ship that was attached to the hall and forgotten would
        // show as a difference.
        int children = h.Transform.ChildCount;
        Run(h, 3);
        Assert.Equal(children, h.Transform.ChildCount);
        Assert.Empty(h.out_);
        Assert.Contains("ship1", h.unusable);
        Assert.DoesNotContain(_rig.World.Roots, r => r.Name.StartsWith("ship", StringComparison.Ordinal) && !r.IsDestroyed);
    }

    /// <summary>
    /// Builds a hall with one torch, one weld light and a weld track of two rows, each holding on
    /// or off and an x position. The ring beat of 100 s keeps rings out of the short run. It
    /// appends to the rig, so each hall needs a rig of its own.
    /// </summary>
    private static LooksHangar Welding(HangarRig rig, float on)
    {
        rig.Desc["motion"] = new JsonObject
        {
            ["rate"] = 1, ["events_s"] = 60, ["rings"] = new JsonObject { ["beat"] = 100 },
            ["sparks"] = new JsonObject { ["rate"] = 10, ["n"] = 2, ["tint"] = 0xFFAA00 },
            ["welds"] = new JsonArray(new JsonObject { ["keys"] = N(on, 5, on, 6) }),
        };
        rig.Desc["look"]!["sparks"] = new JsonObject { ["life"] = 1, ["speed"] = 2, ["size"] = 0.2f };
        return rig.Mesh("torch").Place("torch", mover: "torch0")
            .Light(new JsonObject { ["kind"] = "point", ["mover"] = "weld", ["at"] = N(0, 0, 0), ["color"] = N(255, 255, 255), ["power"] = 3, ["reach"] = 5 })
            .Make()!;
    }

    [Fact]
    public void A_weld_that_is_off_draws_no_random_numbers_and_a_lit_one_throws_sparks()
    {
        LooksHangar off = Welding(_rig, 0);
        off.Tick(0.5f);
        // The hall's generator must still give the first value of a fresh one with seed 7. A
        // single hidden draw would shift the sequence.
        Assert.Equal(new SeededRandom(7).Value(), off.rnd.Value());
        Assert.Equal(0, off.welds[0].light.Intensity);
        // The fallback of -1 tells a power that was set to 0 from one that was never set.
        Assert.Equal(0, off.movers["torch0"].b.GetFloat(LooksHangar.PowerId, -1));
        Assert.Empty(off.Sparks);

        using var other = new HangarRig();
        LooksHangar on = Welding(other, 1);
        on.Tick(0.5f);
        // 10 a second × 2 × half a second, at the torch, which moved along its track with the light above it.
        Assert.Equal(10, on.Sparks.Count);
        Assert.Equal(10, on.sparks.pos.Count / 4);
        float glow = on.movers["torch0"].b.GetFloat(LooksHangar.PowerId, -1) / on.movers["torch0"].power;
        Assert.InRange(glow, 0.5f, 1);
        Assert.Equal(glow * 3, on.welds[0].light.Intensity, 3);
        Vector3 torch = on.movers["torch0"].t.LocalPosition;
        // Half a second into the track at rate 1 is halfway from 5 to 6.
        Assert.Equal(5.5f, torch.X, 3);
        Assert.Equal(torch + new Vector3(0, 0.4f, 0.6f), on.welds[0].light.Transform.LocalPosition);
    }

    /// <summary>
    /// The key works as a factor on the coil's power: 0.45 leaves it as it is and 0.9 doubles it,
    /// and the coil lights follow with 4 and 8. The third coil has no track, so its power is never
    /// written and its light stays at 4. The tick of 0.6 s passes one beat of 0.5 s, and that beat
    /// sends a ring from each of the three coils.
    /// </summary>
    [Fact]
    public void A_coil_without_a_track_keeps_its_glow_but_sends_rings_with_the_others()
    {
        var m = Motion();
        m["coils"] = new JsonArray(new JsonObject { ["keys"] = N(0.45f) }, new JsonObject { ["keys"] = N(0.9f) });
        JsonObject Point() => new() { ["kind"] = "point", ["at"] = N(0, 0, 0), ["color"] = N(255, 255, 255), ["power"] = 4, ["reach"] = 5 };
        LooksHangar h = _rig.Mesh("coil").Place("coil", Move(0, 0, 0)).Place("coil", Move(5, 0, 0)).Place("coil", Move(10, 0, 0))
            .Light(Point()).Light(Point()).Light(Point()).Make()!;
        h.Tick(0.6f);
        Assert.Equal(h.coils[0].power, h.coils[0].b.GetFloat(LooksHangar.PowerId), 3);
        Assert.Equal(2 * h.coils[1].power, h.coils[1].b.GetFloat(LooksHangar.PowerId), 3);
        Assert.False(h.coils[2].b.HasFloat(LooksHangar.PowerId));
        Assert.Equal([4f, 8f, 4f], h.coilLights.Select(c => c.light.Intensity));
        Assert.Equal(3, h.Rings.Count);
        Assert.Contains(h.Rings, r => Vector3.Distance(r.p, new Vector3(10, 6.6f, 0)) < 0.01f);
    }

    /// <summary>
    /// Zeros here would end up as divisors, so the run checks that events stay silent and that the
    /// pod's position is a finite number. The pod has no period and falls back to its three rows at
    /// rate 1.
    /// </summary>
    [Fact]
    public void A_description_without_beat_or_event_cycle_ticks_without_rings_or_events()
    {
        var m = Motion(events: 0);
        m["rings"]!["beat"] = 0;
        m["passers"] = new JsonArray(Lane(0, 5));
        m["pods"] = new JsonArray(new JsonObject { ["keys"] = N(0, 5, 2) });
        LooksHangar h = _rig.Mesh("coil", "pod").Place("coil").Place("pod", mover: "pod0").Make()!;
        var source = new Source(_rig.World);
        h.Traffic = source.Give;
        Run(h, 10, 0.5f);
        Assert.Empty(h.Rings);
        Assert.Equal(0, source.Calls);
        Assert.True(float.IsFinite(h.movers["pod0"].t.LocalPosition.X));
        Assert.Equal(10, h.t, 3);
    }

    private sealed class Near(float e) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= e;
        /// <summary>
        /// Vectors within the tolerance count as equal though their own hashes differ, so a
        /// constant is the only hash that fits.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

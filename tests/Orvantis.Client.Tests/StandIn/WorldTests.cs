/*
 * Tests the sample world and its snapshots in memory, with no server between. One test steps a
 * world through ten minutes of traffic and collects the effects it gives off; the others join a
 * pilot and build snapshots directly. Effects are numbered in sequence: a reader passes the last
 * number it saw and gets back what came later, together with the new last number. Both
 * EffectsAfter and SnapshotBuilder.Build work this way.
 */
using Xunit;
using System.Text.Json.Nodes;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.World;

namespace Orvantis.Client.Tests.StandIn;

public sealed class WorldTests
{
    [Fact]
    public void Ten_minutes_of_traffic_mine_haul_through_the_gate_and_stay_near_home()
    {
        // A fixed seed, with 2400 steps of 0.25 s, makes 600 s of world time.
        var w = SampleSystem.Build(seed: 11);
        var station = w.Places.First(p => p.Category == "станция");
        double oreBefore = w.Rocks.Sum(r => r.Kg);
        var kinds = new HashSet<string>();
        bool someoneDocked = false, someoneAway = false;
        long seen = 0;
        for (int i = 0; i < 2400; i++)
        {
            w.Step(0.25);
            var (effects, last) = w.EffectsAfter(seen);
            // Carrying the number over means an effect is examined in the step that produced it,
            // while the ships it names should still be found.
            seen = last;
            foreach (var e in effects)
            {
                string type = e["type"]!.GetValue<string>();
                kinds.Add(type);
                // The client places an effect where its objects are in the same snapshot.
                foreach (string k in new[] { "who", "on", "from" })
                    if (e[k] is JsonValue v && type != "gate_jump")
                        Assert.True(w.Locate(v.GetValue<string>(), out _, out _), $"{type}: {k} {v} is not in the scene");
            }
            // Docking and being away pass again, so they are gathered over all steps; a look at
            // the end alone could miss them.
            someoneDocked |= w.Ships.Any(s => s.Docked != "");
            someoneAway |= w.Ships.Any(s => s.Away);
            foreach (var s in w.Ships.Where(s => s.InSpace))
                Assert.True(GameWorld.Km(s.X, s.Y, station.X, station.Y) < 200, $"{s.Name} wandered off to {s.X}, {s.Y}");
        }
        Assert.Contains("добыча", kinds);
        Assert.Contains("gate_jump", kinds);
        // The first argument is the required subset, so further kinds of effect are allowed.
        Assert.Superset(new HashSet<string> { "выстрел", "промах", "взрыв", "ремонт", "джам", "нейт", "подсветка", "смартбомба", "дрон_сбит" }, kinds);
        Assert.True(someoneDocked && someoneAway);
        Assert.True(w.Rocks.Sum(r => r.Kg) < oreBefore);
    }

    [Fact]
    public void Snapshot_positions_are_km_in_the_system_and_the_own_ship_is_keyed_by_the_pilot_id()
    {
        var w = SampleSystem.Build();
        var me = w.Join("424242", "Ястреб", "Кордонская");
        var snap = SnapshotBuilder.Build(w, "424242", 0, out _);
        var own = snap["scene"]!["fighters"]!.AsArray().Single(f => f!["key"]!.GetValue<string>() == "424242")!;
        // The snapshot rounds positions to three decimals and distances to one, so the expected
        // values are rounded alike.
        Assert.Equal(Math.Round(me.X, 3), own["x"]!.GetValue<double>());
        Assert.Equal("Кордонская", own["школа"]!.GetValue<string>());
        Assert.Equal("Ардена", snap["pilot"]!["system"]!.GetValue<string>());
        var star = snap["overview"]!["points"]!.AsArray().Single(p => p!["category"]!.GetValue<string>() == "звезда")!;
        Assert.Equal(0, star["x"]!.GetValue<double>());
        // The star lies at the origin, so the pilot's distance to it is the length of the position
        // vector.
        Assert.Equal(Math.Round(Math.Sqrt(me.X * me.X + me.Y * me.Y), 1), star["km"]!.GetValue<double>());
        Assert.All(snap["scene"]!["rocks"]!.AsArray(), r => Assert.InRange(r!["share"]!.GetValue<double>(), 0, 1));
        Assert.Equal(SampleSystem.StationName, snap["overview"]!["at_point"]!.GetValue<string>());
    }

    [Fact]
    public void Effects_reach_each_viewer_once()
    {
        var w = SampleSystem.Build();
        w.Join("424242", "Ястреб", "Кордонская");
        lock (w.Gate) w.Effect(new JsonObject { ["type"] = "взрыв", ["who"] = "npc-1" });
        var first = SnapshotBuilder.Build(w, "424242", 0, out long last);
        Assert.Contains(first["scene"]!["effects"]!.AsArray(), e => e!["type"]!.GetValue<string>() == "взрыв");
        // No step runs between the two builds, so passing the last number must leave the list of
        // effects empty.
        var second = SnapshotBuilder.Build(w, "424242", last, out _);
        Assert.Empty(second["scene"]!["effects"]!.AsArray());
    }
}

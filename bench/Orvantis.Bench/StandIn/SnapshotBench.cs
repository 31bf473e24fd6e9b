/*
 * Setup fills a sample world, joins one pilot, lets the world run and keeps three things for the
 * benchmarks: the world, a parsed copy of its snapshot, and a KeptDiff that has already taken two
 * snapshots. SerialisePlain touches only the copy, while the other two build a fresh snapshot on
 * each call. None of them steps the world, but the KeptDiff is shared by successive KeptMessage
 * calls.
 */
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.StandIn.Hosting;
using Orvantis.StandIn.Snapshot;
using Orvantis.StandIn.Stream;
using Orvantis.StandIn.World;

namespace Orvantis.Bench.StandIn;

/// <summary>
/// The snapshot the stand-in sends for a crowded system (200 ships besides the own one, 500 rocks): building and serialising it, against
/// serialising an already built tree of the same content, and one kept-stream message after a step.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SnapshotBench
{
    private GameWorld _world = null!;
    private string _pid = "";
    private JsonObject _plain = null!;
    private KeptDiff _diff = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = SampleSystem.Build(seed: 3, extraShips: 188, extraRocks: 452);
        _pid = "500100";
        _world.Join(_pid, "Ястреб", "Кордонская");
        for (int i = 0; i < 40; i++) _world.Step(0.25); // traffic under way, a few effects
        var snap = SnapshotBuilder.Build(_world, _pid, 0, out _);
        string text = snap.ToJsonString(Json.Compact);
        // Parsing the text back gives a tree with the same content and no nodes in common with the
        // built snapshot, leaving the baseline with serialising alone.
        _plain = (JsonObject)JsonNode.Parse(text)!;
        int ships = snap["scene"]!["fighters"]!.AsArray().Count, rocks = snap["scene"]!["rocks"]!.AsArray().Count;
        _diff = new KeptDiff();
        // The first call primes the diff, so the message taken after the next step covers that
        // step and not the whole snapshot.
        _diff.Next(SnapshotBuilder.Build(_world, _pid, 0, out _), due: true);
        _world.Step(0.25);
        var next = _diff.Next(SnapshotBuilder.Build(_world, _pid, 0, out _), due: true)!;
        Console.WriteLine($"// snapshot: {ships} ships in space, {rocks} rocks, {Encoding.UTF8.GetByteCount(text)} bytes; "
            + $"kept-stream message after one step: {Encoding.UTF8.GetByteCount(next.ToJsonString(Json.Compact))} bytes");
    }

    [Benchmark(Baseline = true, Description = "serialise a built JsonObject")]
    public byte[] SerialisePlain() => Encoding.UTF8.GetBytes(_plain.ToJsonString(Json.Compact));

    [Benchmark(Description = "build + serialise snapshot")]
    public byte[] BuildAndSerialise() =>
        Encoding.UTF8.GetBytes(SnapshotBuilder.Build(_world, _pid, 0, out _).ToJsonString(Json.Compact));

    [Benchmark(Description = "build + kept diff + serialise")]
    public int KeptMessage()
    {
        // No message counts as 0 bytes. GetByteCount measures the text without allocating the byte
        // array that the other two benchmarks return.
        var m = _diff.Next(SnapshotBuilder.Build(_world, _pid, 0, out _), due: true);
        return m is null ? 0 : Encoding.UTF8.GetByteCount(m.ToJsonString(Json.Compact));
    }
}

using BenchmarkDotNet.Attributes;

namespace Orvantis.Bench.Client;

/// <summary>
/// One whole headless frame of the client in a busy system (the ships given, 500 rocks, 40 points,
/// the eight immediate-mode windows open): steady, with nothing new from the server, and one that
/// takes a new stream message; against the same client over an empty scene, which is the floor.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ClientFrameBench
{
    private FrameWorld _empty = null!, _world = null!;

    [Params(100, 200, 400)]
    public int Ships;

    [GlobalSetup]
    public void Setup()
    {
        _empty = FrameWorld.Empty();
        _world = FrameWorld.Crowded(Ships);
        Console.WriteLine($"// ships in the snapshot: {_world.Ships}, message: {_world.Messages[0].Length} chars");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _world.Dispose();
    }

    [Benchmark(Baseline = true, Description = "empty scene, steady")]
    public void EmptyScene() => _empty.Steady();

    [Benchmark(Description = "busy system, steady")]
    public void Steady() => _world.Steady();

    [Benchmark(Description = "busy system, new snapshot")]
    public void NewSnapshot() => _world.TakeNext();
}

using BenchmarkDotNet.Attributes;
using Orvantis.Bench.Client;

namespace Orvantis.Bench.Station;

/// <summary>
/// A whole headless frame docked, the hall at work (crane, loaders, welds, steam, rings and traffic ticked and
/// drawn), against a steady frame in a busy system of 200 ships, which is what the player just left.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DockFrameBench
{
    private FrameWorld _space = null!, _docked = null!;

    [GlobalSetup]
    public void Setup()
    {
        _space = FrameWorld.Crowded(200);
        _docked = FrameWorld.Docked();
        if (_docked.Client.dockHall is null) throw new InvalidOperationException("the hall was not built");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _space.Dispose();
        _docked.Dispose();
    }

    [Benchmark(Baseline = true, Description = "busy system, steady")]
    public void Space() => _space.Steady();

    [Benchmark(Description = "docked, the hall at work")]
    public void Docked() => _docked.Steady();
}

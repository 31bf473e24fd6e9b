/*
 * Measures how an engine frame's cost grows with steps that wait for it: one host carries endless
 * loops awaiting the next frame, while a second host, with no steps started on it, supplies the
 * baseline.
 */
using BenchmarkDotNet.Attributes;
using Orvantis.Engine.App;

namespace Orvantis.Bench.Engine;

/// <summary>One frame that resumes a thousand steps waiting for it, against an empty frame.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class StepsBench
{
    private HeadlessHost _host = null!;

    [Params(1000)]
    public int Steps;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < Steps; i++)
        {
            _host.Engine.StartStep(async () =>
            {
                while (true) await Step.NextFrame();
            });
        }
        // These frames run the loops' first rounds before measuring, so the benchmark sees only
        // steps that resume and wait again.
        _host.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "frame resuming 1000 waiting steps")]
    public void FrameWithWaitingSteps() => _host.Frames(1);

    [Benchmark(Baseline = true, Description = "empty frame")]
    public void EmptyFrame() => _empty.Frames(1);

    private readonly HeadlessHost _empty = new();
}

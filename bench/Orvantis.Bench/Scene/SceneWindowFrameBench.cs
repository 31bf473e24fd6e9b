using BenchmarkDotNet.Attributes;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.Engine.Scene;

namespace Orvantis.Bench.Scene;

/// <summary>
/// The busy scene drawn in a real window, a whole frame from input to present: run under a display
/// (xvfb-run), where the GPU is the software rasteriser, so the figure is an upper bound; against the
/// same window's frame with the scene's camera off (clear, input, present), the floor of a frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SceneWindowFrameBench
{
    private EngineHost _host = null!;
    private Camera _camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("run this benchmark under xvfb-run");
        var backend = new RaylibBackend(new WindowOptions(1280, 720, "bench", MsaaSamples: 0));
        _host = new EngineHost(backend) { TargetFrameRate = 0 };
        var world = new SceneWorld(_host);
        SceneContent.Fill(world, SceneContent.Font());
        _camera = world.Roots.First(o => o.Name == "Камера").Get<Camera>()!;
        for (int i = 0; i < 5; i++) _host.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void CameraOffFrame()
    {
        _camera.Enabled = false;
        _host.RunFrame();
    }

    [Benchmark]
    public void WholeFrame()
    {
        _camera.Enabled = true;
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Orvantis.Bench.Looks;

/// <summary>
/// The vector canvas against SkiaSharp's CPU raster on the same drawings. Ours rebuilds every path
/// through the canvas each time; SkiaSharp draws paths and paints made once.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class CanvasBench
{
    private Scene.Ours iconOurs = null!, figureOurs = null!;
    private Scene.Skia iconSkia = null!, figureSkia = null!;

    [GlobalSetup]
    public void Setup()
    {
        iconOurs = new Scene.Ours(Scenes.Icon());
        iconSkia = new Scene.Skia(Scenes.Icon());
        figureOurs = new Scene.Ours(Scenes.Figure());
        figureSkia = new Scene.Skia(Scenes.Figure());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        iconSkia.Dispose();
        figureSkia.Dispose();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("icon 96×96, 20 paths")]
    public void IconSkia() => iconSkia.Draw();

    [Benchmark, BenchmarkCategory("icon 96×96, 20 paths")]
    public void IconOurs() => iconOurs.Draw();

    [Benchmark(Baseline = true), BenchmarkCategory("figure 380×425, 200 paths")]
    public void FigureSkia() => figureSkia.Draw();

    [Benchmark, BenchmarkCategory("figure 380×425, 200 paths")]
    public void FigureOurs() => figureOurs.Draw();
}

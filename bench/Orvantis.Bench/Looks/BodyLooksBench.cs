using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;

namespace Orvantis.Bench.Looks;

/// <summary>
/// One frame of a system's neighbourhood in 3D: 3 station looks (two stations and a gate) animating their lamps,
/// spins, waves and chases, and 8 bodies (a star with a companion, five planets, two moons) turning with the
/// clock, then the camera's draw list; against the draw list alone.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BodyLooksFrameBench
{
    private LooksBenchScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new LooksBenchScene(120);
        var world = _scene.World;
        LooksStore.BodiesFrom(LooksBenchScene.Open(SampleLooks.BodiesKey));
        string station = SampleLooks.Structures[SampleLooks.StationSignature], gate = SampleLooks.Structures[SampleLooks.GateSignature];
        string[] structures = [station, station, gate];
        for (int i = 0; i < structures.Length; i++)
            _scene.Under(LooksStore.MakeStation(world, LooksBenchScene.Open(structures[i]))!.Object, new Vector3(-100 + 100 * i, -60, 0), 1.2f);
        Texture map = Map();
        var star = LooksBody.Star(world, map, 22, new Color(1, 0.8f, 0.5f), map, new Color(0.6f, 0.7f, 1), 0.4f, new Vector2(1.5f, 0.8f));
        star.Transform.Position = new Vector3(-140, 50, 0);
        string[] kinds = ["океан", "лава", "газовый", "пустыня", "лёд"];
        for (int i = 0; i < kinds.Length; i++)
            LooksBody.Planet(world, kinds[i], map, map, 19, moon: false).Transform.Position = new Vector3(-80 + 45 * i, 60, 0);
        for (int i = 0; i < 2; i++)
            LooksBody.Planet(world, "луна", map, null, 7, moon: true).Transform.Position = new Vector3(-60 + 90 * i, 20, 0);
        _scene.Host.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LooksBody.Reset();
        _scene.Dispose();
    }

    /// <summary>The whole frame: stations animate and redraw their quads, bodies turn, then the draw list.</summary>
    [Benchmark]
    public void Frame() => _scene.Host.Frames(1);

    /// <summary>The draw list of the same looks alone.</summary>
    [Benchmark(Baseline = true)]
    public void DrawOnly() => _scene.World.Draw();

    internal static Texture Map(int w = 512, int h = 256)
    {
        var t = new Texture(w, h, "map");
        var rnd = new Random(5);
        rnd.NextBytes(t.Pixels);
        t.Apply();
        return t;
    }
}

/// <summary>The encyclopedia's globe picture: 256 pixels on a side from a 512 × 256 and from a 1024 × 512 map.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LooksBallBench
{
    private Texture _map = null!, _large = null!;

    [GlobalSetup]
    public void Setup()
    {
        _map = BodyLooksFrameBench.Map();
        _large = BodyLooksFrameBench.Map(1024, 512);
    }

    [Benchmark(Baseline = true)]
    public Texture Planet256() => LooksBall.Draw(_map, star: false, null, 256);

    [Benchmark]
    public Texture Star256() => LooksBall.Draw(_map, star: true, [1.0, 0.8, 0.5], 256);

    [Benchmark]
    public Texture Planet256FromLargeMap() => LooksBall.Draw(_large, star: false, null, 256);
}

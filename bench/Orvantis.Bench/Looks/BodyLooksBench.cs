using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Packs;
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
    private HeadlessHost _host = null!;
    private SceneWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 720);
        _world = new SceneWorld(_host.Engine) { Renderer = null };
        var cam = _world.Create("Камера").Add<Camera>();
        cam.IsMain = true;
        cam.OrthographicSize = 120;
        cam.Transform.Position = new Vector3(0, 0, -10);
        _world.Create("star light").Add<DirectionalLight>().Transform.LocalRotation = SceneMath.Euler(-35, 25, 0);
        LooksStore.Reset();
        LooksStore.SharedFrom(Open(SampleLooks.SharedKey));
        LooksStore.BodiesFrom(Open(SampleLooks.BodiesKey));
        var turn = new Quaternion(-0.5f, 0.5f, -0.5f, 0.5f);
        string station = SampleLooks.Structures[SampleLooks.StationSignature], gate = SampleLooks.Structures[SampleLooks.GateSignature];
        string[] structures = [station, station, gate];
        for (int i = 0; i < structures.Length; i++)
        {
            var look = LooksStore.MakeStation(_world, Open(structures[i]))!;
            var sprite = _world.Create("sprite");
            sprite.Transform.Position = new Vector3(-100 + 100 * i, -60, 0);
            sprite.Transform.LocalScale = new Vector3(1.2f);
            look.Object.Transform.SetParent(sprite.Transform);
            look.Object.Transform.LocalRotation = turn;
        }
        Texture map = Map();
        var star = LooksBody.Star(_world, map, 22, new Color(1, 0.8f, 0.5f), map, new Color(0.6f, 0.7f, 1), 0.4f, new Vector2(1.5f, 0.8f));
        star.Transform.Position = new Vector3(-140, 50, 0);
        string[] kinds = ["океан", "лава", "газовый", "пустыня", "лёд"];
        for (int i = 0; i < kinds.Length; i++)
            LooksBody.Planet(_world, kinds[i], map, map, 19, moon: false).Transform.Position = new Vector3(-80 + 45 * i, 60, 0);
        for (int i = 0; i < 2; i++)
            LooksBody.Planet(_world, "луна", map, null, 7, moon: true).Transform.Position = new Vector3(-60 + 90 * i, 20, 0);
        _host.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LooksStore.Reset();
        LooksBody.Reset();
        _host.Dispose();
    }

    /// <summary>The whole frame: stations animate and redraw their quads, bodies turn, then the draw list.</summary>
    [Benchmark]
    public void Frame() => _host.Frames(1);

    /// <summary>The draw list of the same looks alone.</summary>
    [Benchmark(Baseline = true)]
    public void DrawOnly() => _world.Draw();

    private static ArtPack Open(string key) => ArtPack.Open(SampleLooks.Packs[key]);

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

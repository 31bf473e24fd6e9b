using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvantis.Engine.App;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;

namespace Orvantis.Bench.Looks;

/// <summary>
/// One frame of a busy scene of 3D looks: 100 ship looks with gear and burning flames and 300 spinning
/// rock looks, each under a sprite object as the client puts them, then the camera's draw list of it;
/// against drawing the same scene without running the looks (the floor).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class LooksFrameBench
{
    private HeadlessHost _host = null!;
    private SceneWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 720);
        // No recorder: the frame's own work is the looks' updates and the camera's draw list.
        _world = new SceneWorld(_host.Engine) { Renderer = null };
        var cam = _world.Create("Камера").Add<Camera>();
        cam.IsMain = true;
        cam.OrthographicSize = 26;
        cam.Transform.Position = new Vector3(0, 0, -10);
        _world.Create("star light").Add<DirectionalLight>().Transform.LocalRotation = SceneMath.Euler(-35, 25, 0);
        LooksStore.Reset();
        LooksStore.SharedFrom(Open(SampleLooks.SharedKey));
        LooksStore.ModulesFrom(Open(SampleLooks.ModulesKey));
        var turn = new Quaternion(-0.5f, 0.5f, -0.5f, 0.5f);
        var hulls = SampleLooks.Hulls.Values.Select(Open).ToArray();
        var rocks = SampleLooks.Rocks.Values.Select(r => Open(r.key)).ToArray();
        var rnd = new SeededRandom(3);
        string[] gear = ["autocannon", "pulse_laser", "missile_launcher", "mining_laser"];
        for (int i = 0; i < 100; i++)
        {
            var ship = LooksStore.Make(_world, hulls[i % hulls.Length], LooksStore.Fire)!.Get<LooksShip>()!;
            for (int m = 0; m < ship.mounts.Count; m++) LooksStore.Fit(ship, m, gear[m % gear.Length], "Кордонская", "средний");
            ship.thrust = 0.3f + 0.7f * (i % 3) / 2;
            Under(ship.Object, new Vector3(rnd.Range(-44, 44), rnd.Range(-24, 24), 0), 2.5f, turn);
        }
        for (int i = 0; i < 300; i++)
        {
            var rock = LooksStore.MakeRock(_world, rocks[i % rocks.Length], i, 1 + i % 40)!;
            Under(rock.Object, new Vector3(rnd.Range(-44, 44), rnd.Range(-24, 24), 1), 1.2f, turn);
        }
        _host.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LooksStore.Reset();
        _host.Dispose();
    }

    /// <summary>The whole frame: flames, gear and spins run, then the draw list.</summary>
    [Benchmark]
    public void Frame() => _host.Frames(1);

    /// <summary>The draw list of the same looks alone.</summary>
    [Benchmark(Baseline = true)]
    public void DrawOnly() => _world.Draw();

    private static ArtPack Open(string key) => ArtPack.Open(SampleLooks.Packs[key]);

    private void Under(SceneObject look, Vector3 at, float size, Quaternion turn)
    {
        var sprite = _world.Create("sprite");
        sprite.Transform.Position = at;
        sprite.Transform.LocalScale = new Vector3(size);
        look.Transform.SetParent(sprite.Transform);
        look.Transform.LocalRotation = turn;
        look.Transform.LocalScale = new Vector3(1f / 40);
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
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
    private LooksBenchScene _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new LooksBenchScene(26);
        var world = _scene.World;
        LooksStore.ModulesFrom(LooksBenchScene.Open(SampleLooks.ModulesKey));
        var hulls = SampleLooks.Hulls.Values.Select(LooksBenchScene.Open).ToArray();
        var rocks = SampleLooks.Rocks.Values.Select(r => LooksBenchScene.Open(r.key)).ToArray();
        var rnd = new SeededRandom(3);
        string[] gear = ["autocannon", "pulse_laser", "missile_launcher", "mining_laser"];
        for (int i = 0; i < 100; i++)
        {
            var ship = LooksStore.Make(world, hulls[i % hulls.Length], LooksStore.Fire)!.Get<LooksShip>()!;
            for (int m = 0; m < ship.mounts.Count; m++) LooksStore.Fit(ship, m, gear[m % gear.Length], "Кордонская", "средний");
            ship.thrust = 0.3f + 0.7f * (i % 3) / 2;
            _scene.Under(ship.Object, new Vector3(rnd.Range(-44, 44), rnd.Range(-24, 24), 0), 2.5f, 1f / 40);
        }
        for (int i = 0; i < 300; i++)
        {
            var rock = LooksStore.MakeRock(world, rocks[i % rocks.Length], i, 1 + i % 40)!;
            _scene.Under(rock.Object, new Vector3(rnd.Range(-44, 44), rnd.Range(-24, 24), 1), 1.2f, 1f / 40);
        }
        _scene.Host.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    /// <summary>The whole frame: flames, gear and spins run, then the draw list.</summary>
    [Benchmark]
    public void Frame() => _scene.Host.Frames(1);

    /// <summary>The draw list of the same looks alone.</summary>
    [Benchmark(Baseline = true)]
    public void DrawOnly() => _scene.World.Draw();
}

using System.Numerics;
using Orvantis.E2E.Shared;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder.Samples;

namespace Orvantis.E2E.SceneDemo;

/// <summary>
/// The client's figures from the sample packs, seen side on: on the left a walker built from its figure
/// pack, on the right a shell from its template in red armour. Both walk, run, wave and die; each stage is
/// photographed ("walker-walk.png", "-run", "-act", "-die") with where the heads, hands and feet landed on
/// screen and what each figure was playing ("walker.json").
/// </summary>
internal sealed class Walkers(SceneWorld world, string outDir) : Behaviour
{
    private readonly Dictionary<string, float[]> _marks = new();
    private readonly List<(string Name, LooksFigure Figure)> _figures = new();
    private Camera _cam = null!;

    public override void Awake()
    {
        _cam = DemoStage.Camera(world, 1.8f);
        _cam.Transform.Position = new Vector3(0.35f, 0.95f, -100);
        DemoStage.Light(world, "свет", 1.3f, SceneMath.Euler(-25, 35, 0));

        var walker = LooksFigure.Make(ArtPack.Open(SampleFigures.Figure()), null, world);
        walker.Transform.Position = new Vector3(-0.4f, 0, 0);
        var red = ArtPack.Open(SampleFigures.School(SampleFigures.RedSchool, new Vector4(0.85f, 0.12f, 0.1f, 1)));
        var shell = LooksShell.Make(ArtPack.Open(SampleFigures.Shell()), red, null, world)
            ?? throw new InvalidOperationException("the sample shell has no figure");
        shell.Transform.Position = new Vector3(1.9f, 0, 0);
        _figures.Add(("walker", walker));
        _figures.Add(("shell", shell));
        Host.StartStep(Run, "walkers");
    }

    private async Task Run()
    {
        await Step.Seconds(0.5f);
        Each(f => f.Speed(1.4f));
        await Step.Seconds(1.1f);
        await Shot("walk");
        Each(f => f.Speed(4));
        await Step.Seconds(1.1f);
        await Shot("run");
        Each(f => f.Speed(0));
        await Step.Seconds(0.6f);
        Each(f => f.Play("wave", 2.4f));
        await Step.Seconds(1.2f);
        await Shot("act");
        await Step.Seconds(1.6f);
        Each(f => f.Play("die", 1.4f));
        await Step.Seconds(2f);
        // Orders after the death change nothing.
        Each(f => f.Speed(3));
        Each(f => f.Play("wave", 1));
        await Step.Seconds(0.5f);
        await Shot("die");
        DemoStage.Finish(Host, outDir, "walker.json", _marks);
    }

    private void Each(Action<LooksFigure> order)
    {
        foreach (var (_, f) in _figures) order(f);
    }

    private async Task Shot(string stage)
    {
        await DemoStage.Picture(Host, outDir, "walker-" + stage + ".png");
        foreach (var (name, f) in _figures)
        {
            string key = stage + "." + name;
            Mark(key + ".head", Bone(f, 2, new Vector3(0.02f, 0.14f, 0)));
            Mark(key + ".hand", Bone(f, 12, new Vector3(0, -0.28f, 0)));
            Mark(key + ".footL", Bone(f, 5, new Vector3(0.05f, 0, 0)));
            Mark(key + ".footR", Bone(f, 8, new Vector3(0.05f, 0, 0)));
            Mark(key + ".chest", Bone(f, 1, new Vector3(0, 0.28f, 0)));
            var a = f.anim!;
            _marks[key + ".state"] = [a.IsPlaying("walk") ? 1 : 0, a.IsPlaying("run") ? 1 : 0, a.IsPlaying("stand") ? 1 : 0,
                a.IsPlaying("wave") ? 1 : 0, a.IsPlaying("die") ? 1 : 0, f.dead ? 1 : 0];
        }
    }

    private static Vector3 Bone(LooksFigure f, int i, Vector3 local) => f.Object.Find("b" + i)!.Transform.TransformPoint(local);

    private void Mark(string key, Vector3 world) => _marks[key] = DemoStage.OnScreen(_cam, world);
}

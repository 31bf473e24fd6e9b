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
/// The sample node look seen from above at a slant, with the shared pack's effect player loaded: closed,
/// just opened (flash, ring and sparks), open, closing and shut again; each stage is photographed
/// ("node-closed.png", "-flash", "-open", "-closing", "-shut") with the node's openness, its flare, its
/// motes, the effect particles alive and where its centre and first lamp landed on screen ("node.json").
/// </summary>
internal sealed class Nodes(SceneWorld world, string outDir) : Behaviour
{
    private readonly Dictionary<string, float[]> _marks = new();
    private Camera _cam = null!;
    private LooksNode _node = null!;
    private LooksFx _fx = null!;

    public override void Awake()
    {
        _cam = DemoStage.Camera(world, 7);
        _cam.Transform.LocalRotation = SceneMath.Euler(40, 0, 0);
        _cam.Transform.Position = -30 * _cam.Transform.Forward;
        DemoStage.Light(world, "свет", 1.3f, SceneMath.Euler(50, 30, 0));

        LooksStore.SharedFrom(ArtPack.Open(SampleLooks.Packs[SampleLooks.SharedKey]));
        _fx = LooksStore.FxFrom(world, LooksStore.Shared!);
        _node = LooksStore.MakeNode(world, ArtPack.Open(SampleNodes.Pack), opened: false)
            ?? throw new InvalidOperationException("the sample node pack has no description");
        Host.StartStep(Run, "nodes");
    }

    private async Task Run()
    {
        await Step.Seconds(1f);
        await Shot("closed");
        _node.Open(true);
        await Step.Seconds(0.12f);
        await Shot("flash");
        await Step.Seconds(2.5f);
        await Shot("open");
        _node.Open(false);
        await Step.Seconds(0.6f);
        await Shot("closing");
        await Step.Seconds(2.5f);
        await Shot("shut");
        DemoStage.Finish(Host, outDir, "node.json", _marks);
    }

    private async Task Shot(string stage)
    {
        await DemoStage.Picture(Host, outDir, "node-" + stage + ".png");
        _marks[stage + ".state"] = [_node.ok, _node.flare, _node.motes.Count, _fx.parts.Count];
        Mark(stage + ".centre", _node.Object.Transform.Position);
        NodeGlow lamp = _node.info.lamp;
        Mark(stage + ".lamp", _node.petals[0].TransformPoint(_node.At(lamp.x, lamp.y, lamp.z)));
    }

    private void Mark(string key, Vector3 world) => _marks[key] = DemoStage.OnScreen(_cam, world);
}

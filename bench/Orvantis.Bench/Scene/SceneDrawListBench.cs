using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Scene;

namespace Orvantis.Bench.Scene;

/// <summary>CPU cost of one frame of the busy scene: sorting every renderer and expanding it into the draw list.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SceneDrawListBench
{
    private SceneWorld _world = null!;
    private List<SceneObject> _moving = null!;
    private float _t;

    [GlobalSetup]
    public void Setup()
    {
        _world = new SceneWorld(new FrameTime(), () => (1280, 720), renderer: null);
        _moving = SceneContent.Fill(_world, SceneContent.Font());
        _world.Draw();
    }

    /// <summary>The draw list of a scene that did not move.</summary>
    [Benchmark]
    public int BuildDrawList()
    {
        _world.Draw();
        return _world.LastFrame.Passes[0].Items.Length;
    }

    /// <summary>A frame as the client makes it: every ship moved, the particles advanced, then the draw list.</summary>
    [Benchmark]
    public int MoveSimulateAndBuild()
    {
        _t += 1f / 60;
        for (int i = 0; i < _moving.Count; i++)
        {
            var tr = _moving[i].Transform;
            var p = tr.LocalPosition;
            tr.LocalPosition = new Vector3(p.X, p.Y + 0.001f * MathF.Sin(_t + i), p.Z);
        }
        foreach (var r in _world.Roots)
            if (r.Get<ParticleSystem>() is { } ps) ps.Simulate(1f / 60);
        _world.Draw();
        return _world.LastFrame.Passes[0].Vertices.Length;
    }

    /// <summary>The same frame recorded as the headless backend does (screen bounds of every item).</summary>
    [Benchmark]
    public int BuildAndRecordHeadless()
    {
        var rec = new HeadlessSceneRenderer();
        _world.Renderer = rec;
        _world.Draw();
        _world.Renderer = null;
        return rec.Last.Count;
    }
}

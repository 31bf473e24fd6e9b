using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend;
using Orvantis.Engine.Scene;

namespace Orvantis.Bench.Scene;

/// <summary>
/// CPU cost of one frame of the busy scene: sorting every renderer and expanding it into the draw list;
/// against sorting as many plain 64-bit keys, the floor of putting that many items in order.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SceneDrawListBench
{
    private SceneWorld _world = null!;
    private List<SceneObject> _moving = null!;
    private float _t;
    private long[] _keys = [], _sorting = [];

    [GlobalSetup]
    public void Setup()
    {
        _world = new SceneWorld(new FrameTime(), () => (1280, 720), renderer: null);
        _moving = SceneContent.Fill(_world, SceneContent.Font());
        _world.Draw();
        var rnd = new Random(3);
        _keys = new long[_world.LastFrame.Passes[0].Items.Length];
        for (int i = 0; i < _keys.Length; i++) _keys[i] = rnd.NextInt64();
        _sorting = new long[_keys.Length];
    }

    [Benchmark(Baseline = true)]
    public long SortPlainKeys()
    {
        _keys.CopyTo(_sorting, 0);
        Array.Sort(_sorting);
        return _sorting[0];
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

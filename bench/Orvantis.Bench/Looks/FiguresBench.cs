using System.Numerics;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Orvantis.Engine.App;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.Looks;
using Orvantis.PackBuilder;

namespace Orvantis.Bench.Looks;

/// <summary>
/// 50 figures built from one figure pack of 30 bones (a tube of 780 vertices, each ring on two bones;
/// clips walk, run, stand, wave and die of 31 keys a bone), in a headless scene: ten stand, twenty walk,
/// ten run and ten stand waving again and again. Measured per frame: the whole headless frame (gait
/// choice, fades, posing, the draw list and the recorder bending every vertex on the CPU), the same
/// frame with nothing recorded (what the CPU does when the GPU bends the meshes), and building one
/// figure from the pack.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FiguresBench
{
    public const int Figures = 50, Bones = 30, Ring = 13;

    private HeadlessHost _host = null!;
    private SceneWorld _world = null!;
    private ArtPack _pack = null!;
    private readonly List<LooksFigure> _figs = new();

    [GlobalSetup]
    public void Setup()
    {
        _pack = ArtPack.Open(Pack());
        _host = new HeadlessHost(1280, 720);
        _world = new SceneWorld(_host.Engine);
        var cam = _world.Create("Камера").Add<Camera>();
        cam.IsMain = true;
        cam.OrthographicSize = 26;
        cam.Transform.Position = new Vector3(0, 0, -100);
        _world.Create("свет").Add<DirectionalLight>();
        for (int i = 0; i < Figures; i++)
        {
            var f = LooksFigure.Make(_pack, null, _world);
            f.Transform.Position = new Vector3(i % 10 * 4 - 18, i / 10 * 8 - 16, 0);
            f.Speed(i < 10 ? 0 : i < 30 ? 1 + i * 0.05f : i < 40 ? 4.5f : 0);
            _figs.Add(f);
        }
        _host.Frames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void Wave()
    {
        for (int i = 40; i < Figures; i++)
            if (_figs[i].acting == null) _figs[i].Play("wave", 0.8f);
    }

    /// <summary>A whole headless frame: 50 figures animated, drawn into the list and recorded (bent on the CPU).</summary>
    [Benchmark(Baseline = true)]
    public int FrameHeadless()
    {
        Wave();
        _host.Frames(1);
        return _host.Backend.SceneDrawn.Count;
    }

    /// <summary>The CPU's share of a frame on the window, where the GPU bends the meshes: nothing recorded.</summary>
    [Benchmark]
    public int FrameGpuSkinned()
    {
        Wave();
        var r = _world.Renderer;
        _world.Renderer = null;
        _host.Frames(1);
        _world.Renderer = r;
        return _world.LastFrame.Passes[0].Items.Length;
    }

    /// <summary>One figure built from the pack (its assets already made) and taken away again.</summary>
    [Benchmark]
    public int MakeOne()
    {
        var f = LooksFigure.Make(_pack, null, _world);
        int n = f.anim!.States.Count;
        f.Object.DestroyNow();
        return n;
    }

    private static byte[] Pack()
    {
        var p = new PackWriter("bench_figure");
        var m = new MeshData("tube");
        for (int ring = 0; ring < Bones * 2; ring++)
        {
            int b = ring / 2;
            float t = ring % 2 * 0.5f;
            for (int s = 0; s < Ring; s++)
            {
                float a = MathF.PI * 2 * s / (Ring - 1);
                var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                m.Positions.Add(n * 0.3f + new Vector3(0, ring * 0.1f, 0));
                m.Normals.Add(n);
                m.Joints.Add((b, Math.Min(b + 1, Bones - 1), 0, 0));
                m.Weights.Add(new Vector4(1 - t, t, 0, 0));
            }
        }
        for (int r = 0; r + 1 < Bones * 2; r++)
        for (int s = 0; s + 1 < Ring; s++)
        {
            int a = r * Ring + s, b = a + 1, c = a + Ring, d = c + 1;
            m.Indices.AddRange([a, c, d, a, d, b]);
        }
        p.SkinnedMesh(p.Stem + "_mesh.asset", m, Enumerable.Range(0, Bones).Select(b => Matrix4x4.CreateTranslation(0, -b * 0.2f, 0)).ToArray());
        p.Material(p.Stem + ".mat", new MaterialSpec("lit"));
        var clips = new JsonArray();
        foreach (var (name, loop, pace, swing) in new[] { ("walk", true, 1.4f, 0.6f), ("run", true, 4f, 1.2f), ("stand", true, 0f, 0.1f), ("wave", false, 0f, 0.8f), ("die", false, 0f, 2f) })
        {
            p.Clip(p.Stem + "_" + name + ".anim", name, 1, loop ? "loop" : "once", Tracks(swing));
            clips.Add(new JsonObject { ["name"] = name, ["loop"] = loop, ["pace"] = pace });
        }
        p.Json(p.Stem + ".json", new JsonObject { ["kind"] = "figure", ["clips"] = clips });
        return p.Build();
    }

    /// <summary>Every bone swinging about z at its own phase, 31 keys over a second, placed in the figure's space.</summary>
    private static JsonArray Tracks(float swing)
    {
        const int keys = 31;
        var tracks = new JsonArray();
        for (int b = 0; b < Bones; b++)
        {
            var times = new JsonArray();
            var pos = new JsonArray();
            var rot = new JsonArray();
            for (int k = 0; k < keys; k++)
            {
                float t = k / 30f;
                times.Add(t);
                foreach (float f in (float[])[0, b * 0.2f, 0]) pos.Add(f);
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, swing * 0.35f * MathF.Sin(t * MathF.PI * 2 + b * 0.3f));
                foreach (float f in (float[])[q.X, q.Y, q.Z, q.W]) rot.Add(f);
            }
            tracks.Add(new JsonObject { ["path"] = "b" + b, ["times"] = times, ["pos"] = pos, ["rot"] = rot });
        }
        return tracks;
    }
}

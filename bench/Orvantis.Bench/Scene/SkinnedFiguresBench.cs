using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvantis.Engine.App;
using Orvantis.Engine.Scene;

namespace Orvantis.Bench.Scene;

/// <summary>
/// 50 skinned figures of 30 bones (a body of 780 vertices and an armour of 260 on the same bones),
/// each walking on layer 0, waving with its upper half (a mask) on layer 1 and breathing additively on
/// layer 2. Measured: posing alone; a whole headless frame (pose, draw list, the recorder bending
/// every vertex on the CPU for its bounds, as the CPU path of the window does); the same frame with
/// nothing recorded (what the CPU does when the GPU bends the meshes); and as the baseline the
/// frame with the figures as plain unanimated meshes.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SkinnedFiguresBench
{
    public const int Figures = 50, Bones = 30, Ring = 13;

    private HeadlessHost _host = null!;
    private SceneWorld _world = null!;
    private readonly List<Animation> _anims = new();
    private HeadlessHost _plainHost = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1280, 720);
        _world = new SceneWorld(_host.Engine);
        Camera(_world);
        var body = Tube(0, Bones, "body");
        var armour = Tube(Bones * 2 / 3, Bones, "armour");
        var clips = new[] { Clip("walk", 0.6f, 0, AnimationWrap.Loop), Clip("wave", 1.2f, 2, AnimationWrap.Loop), Clip("breathe", 0.05f, 1, AnimationWrap.Loop) };
        for (int i = 0; i < Figures; i++)
        {
            var fig = _world.Create("figure");
            fig.Transform.Position = new Vector3(i % 10 * 4 - 18, i / 10 * 8 - 16, 0);
            var bones = new Transform[Bones];
            for (int b = 0; b < Bones; b++)
            {
                bones[b] = _world.Create("b" + b, fig).Transform;
                bones[b].SetLocalMatrix(SceneMath.Inverse(body.BindPoses[b]));
            }
            var r = fig.Add<SkinnedMeshRenderer>();
            r.Mesh = body;
            r.Bones = bones;
            r.RootBone = fig.Transform;
            var a = _world.Create("armour", fig).Add<SkinnedMeshRenderer>();
            a.Mesh = armour;
            a.Bones = bones;
            a.RootBone = fig.Transform;
            var anim = fig.Add<Animation>();
            foreach (var c in clips) anim.AddClip(c);
            anim["wave"]!.Layer = 1;
            for (int b = Bones / 2; b < Bones; b++) anim["wave"]!.AddMixingTransform(bones[b]);
            anim["breathe"]!.Layer = 2;
            anim["breathe"]!.BlendMode = AnimationBlendMode.Additive;
            anim.Play("walk");
            anim.Blend("wave", 0.6f, 0);
            anim.Blend("breathe", 1, 0);
            anim["walk"]!.Time = i * 0.03f;
            _anims.Add(anim);
        }

        _plainHost = new HeadlessHost(1280, 720);
        var plain = new SceneWorld(_plainHost.Engine);
        Camera(plain);
        for (int i = 0; i < Figures; i++)
        {
            var fig = plain.Create("figure");
            fig.Transform.Position = new Vector3(i % 10 * 4 - 18, i / 10 * 8 - 16, 0);
            fig.Add<MeshRenderer>().Mesh = body;
            plain.Create("armour", fig).Add<MeshRenderer>().Mesh = armour;
        }
        _host.Frames(2);
        _plainHost.Frames(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _plainHost.Dispose();
    }

    /// <summary>The 50 animations posed once (150 states, 1 500 bones), without drawing.</summary>
    [Benchmark]
    public float Pose()
    {
        foreach (var a in _anims)
        {
            var states = a.States;
            for (int k = 0; k < states.Count; k++) states[k].Time += 1f / 60;
            a.Sample();
        }
        return _anims[0].States[0].Time;
    }

    /// <summary>A whole headless frame: the figures animated, drawn into the list and recorded (bent on the CPU).</summary>
    [Benchmark]
    public int AnimatedFrameHeadless()
    {
        _host.Frames(1);
        return _host.Backend.SceneDrawn.Count;
    }

    /// <summary>
    /// The CPU's share of a frame on the window, where the GPU bends the meshes: the figures animated
    /// and their skin matrices put in the draw list, nothing recorded.
    /// </summary>
    [Benchmark]
    public int AnimatedFrameGpuSkinned()
    {
        var r = _world.Renderer;
        _world.Renderer = null;
        _host.Frames(1);
        _world.Renderer = r;
        return _world.LastFrame.Passes[0].Items.Length;
    }

    /// <summary>Baseline: the same frame with the figures as plain meshes, not animated.</summary>
    [Benchmark(Baseline = true)]
    public int PlainMeshFrameHeadless()
    {
        _plainHost.Frames(1);
        return _plainHost.Backend.SceneDrawn.Count;
    }

    private static void Camera(SceneWorld world)
    {
        var cam = world.Create("Камера").Add<Camera>();
        cam.IsMain = true;
        cam.OrthographicSize = 26;
        cam.Transform.Position = new Vector3(0, 0, -100);
        world.Create("свет").Add<DirectionalLight>();
    }

    /// <summary>A tube up y, a bone every 0.2 units, two rings a bone, each ring on two bones; from bone <paramref name="from"/> up.</summary>
    private static Mesh Tube(int from, int bones, string name)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var w = new List<BoneWeight>();
        for (int ring = from * 2; ring < bones * 2; ring++)
        {
            float h = ring * 0.1f;
            int b = ring / 2;
            float t = ring % 2 * 0.5f;
            for (int s = 0; s < Ring; s++)
            {
                float a = MathF.PI * 2 * s / (Ring - 1);
                var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                pos.Add(n * 0.3f + new Vector3(0, h, 0));
                nor.Add(n);
                w.Add(BoneWeight.Of((b, 1 - t), (Math.Min(b + 1, bones - 1), t)));
            }
        }
        var tri = new List<int>();
        int rings = pos.Count / Ring;
        for (int r = 0; r + 1 < rings; r++)
        for (int s = 0; s + 1 < Ring; s++)
        {
            int a = r * Ring + s, b2 = a + 1, c = a + Ring, d = c + 1;
            tri.AddRange([a, c, d, a, d, b2]);
        }
        var m = new Mesh(name);
        m.SetVertices(pos.ToArray());
        m.SetNormals(nor.ToArray());
        m.SetTriangles(tri.ToArray());
        m.SetBoneWeights(w.ToArray());
        m.SetBindPoses(Enumerable.Range(0, bones).Select(b => Matrix4x4.CreateTranslation(0, -b * 0.2f, 0)).ToArray());
        m.RecalculateBounds();
        return m;
    }

    /// <summary>Every bone swinging about z at its own phase, 31 keys over a second, as a baked pack clip is.</summary>
    private static AnimationClip Clip(string name, float swing, int phase, AnimationWrap wrap)
    {
        const int keys = 31;
        var times = Enumerable.Range(0, keys).Select(k => k / 30f).ToArray();
        var tracks = new List<BoneTrack>();
        for (int b = 0; b < Bones; b++)
        {
            var p = new Vector3[keys];
            var q = new Quaternion[keys];
            for (int k = 0; k < keys; k++)
            {
                p[k] = new Vector3(0, b * 0.2f, 0);
                q[k] = SceneMath.AxisAngle(swing * 20 * MathF.Sin(times[k] * MathF.PI * 2 + b * 0.3f + phase), Vector3.UnitZ);
            }
            tracks.Add(new BoneTrack("b" + b, times, p, q));
        }
        return new AnimationClip(name, tracks, 1, wrap);
    }
}

using System.Numerics;
using Orvantis.E2E.Shared;
using Orvantis.Engine.App;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.E2E.SceneDemo;

/// <summary>
/// Two skinned figures mid-animation: a tube of three bones with a helmet, the helmet a second
/// renderer on the same bones. Bones are built as figures build them, side by side under the
/// figure from the inverse of their bind poses; the clips are baked from joint angles. The left
/// figure bends on the GPU; the right one has more bind poses than a draw can carry, so the
/// same mesh is bent on the CPU. Each starts idle, cross-fades into a wave, and is held at the
/// wave's peak (both joints at 45°) for the capture.
/// </summary>
internal sealed class Figures(SceneWorld world, string outDir, int frames) : Behaviour
{
    private const int Segments = 20;
    private const float Radius = 0.22f;
    private readonly List<(string Name, SceneObject Figure, Animation Anim, Transform[] Bones)> _figures = new();
    private Camera _cam = null!;

    public override void Awake()
    {
        _cam = DemoStage.Camera(world, 2.5f);
        _cam.Transform.Position = new Vector3(0, 0, -100);
        DemoStage.Light(world, "свет", 1.2f, SceneMath.Euler(-20, 25, 0));

        var body = Tube();
        var helmet = Helmet();
        var clips = new[] { Clip("idle", _ => 0), Clip("wave", t => 45 * MathF.Sin(MathF.PI * t / 2)) };
        Make("gpu", new Vector3(-1.2f, -1.9f, 0), body, helmet, new Color(0.45f, 0.6f, 0.95f), clips, padBindPoses: 0);
        Make("cpu", new Vector3(2.6f, -1.9f, 0), body, helmet, new Color(0.4f, 0.85f, 0.45f), clips, padBindPoses: 70);
        Host.StartStep(Run, "figures");
    }

    private void Make(string name, Vector3 at, Mesh body, Mesh helmet, Color colour, AnimationClip[] clips, int padBindPoses)
    {
        var fig = world.Create(name);
        fig.Transform.Position = at;
        var bindPoses = body.BindPoses.ToArray();
        var bones = new Transform[bindPoses.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            bones[i] = world.Create("b" + i, fig).Transform;
            bones[i].SetLocalMatrix(SceneMath.Inverse(bindPoses[i]));
        }
        if (padBindPoses > 0)
        {
            body = Copy(body, padBindPoses);
            helmet = Copy(helmet, padBindPoses);
        }
        var r = fig.Add<SkinnedMeshRenderer>();
        r.Mesh = body;
        r.Bones = bones;
        r.RootBone = fig.Transform;
        var size = body.Bounds.Size.Length();
        var bounds = body.Bounds;
        bounds.Expand(size);
        r.LocalBounds = bounds;
        r.Material = new Material(BuiltinShaders.Lit, name + " body") { Color = colour };
        var armour = world.Create("armour", fig).Add<SkinnedMeshRenderer>();
        armour.Mesh = helmet;
        armour.Bones = r.Bones;
        armour.RootBone = r.RootBone;
        armour.LocalBounds = r.LocalBounds;
        armour.Material = new Material(BuiltinShaders.Lit, name + " helmet") { Color = new Color(1f, 0.55f, 0.1f) };
        var anim = fig.Add<Animation>();
        foreach (var c in clips) anim.AddClip(c);
        anim.Play("idle");
        _figures.Add((name, fig, anim, bones));
    }

    private async Task Run()
    {
        for (int i = 0; i < 10; i++) await Step.NextFrame();
        foreach (var f in _figures) f.Anim.CrossFade("wave", 0.3f);
        for (int i = 0; i < frames || _figures.Any(f => f.Anim["idle"]!.Enabled); i++) await Step.NextFrame();
        // Hold the wave at its peak so the picture is known exactly.
        foreach (var f in _figures)
        {
            var wave = f.Anim["wave"]!;
            wave.Speed = 0;
            wave.Time = 1;
        }
        for (int i = 0; i < 3; i++) await Step.NextFrame();
        await DemoStage.Picture(Host, outDir, "figures.png");
        var marks = new Dictionary<string, float[]>();
        foreach (var (name, fig, anim, bones) in _figures)
        {
            Mark(marks, name + ".base", bones[0].TransformPoint(new Vector3(0, 0.5f, 0)));
            Mark(marks, name + ".lower", bones[1].TransformPoint(new Vector3(0, 0.5f, 0)));
            Mark(marks, name + ".upper", bones[2].TransformPoint(new Vector3(0, 0.3f, 0)));
            Mark(marks, name + ".tip", bones[2].TransformPoint(new Vector3(0, 0.85f, 0)));
            Mark(marks, name + ".straight", fig.Transform.TransformPoint(new Vector3(0, 2.6f, 0)));
            marks[name + ".weights"] = [anim["idle"]!.Weight, anim["wave"]!.Weight, anim.IsPlaying("idle") ? 1 : 0];
        }
        DemoStage.Finish(Host, outDir, "figures.json", marks);
    }

    private void Mark(Dictionary<string, float[]> marks, string key, Vector3 world) => marks[key] = DemoStage.OnScreen(_cam, world);

    /// <summary>Three bones a unit apart up y; baked per key from the joint angle (b0 stays upright, b1 and b2 each turn by it).</summary>
    private static AnimationClip Clip(string name, Func<float, float> angle)
    {
        const int keys = 9;
        var times = new float[keys];
        var pos = new Vector3[3][];
        var rot = new Quaternion[3][];
        for (int b = 0; b < 3; b++)
        {
            pos[b] = new Vector3[keys];
            rot[b] = new Quaternion[keys];
        }
        for (int k = 0; k < keys; k++)
        {
            float t = times[k] = k * 0.25f;
            var p = Vector3.Zero;
            var q = Quaternion.Identity;
            for (int b = 0; b < 3; b++)
            {
                if (b > 0)
                {
                    p += Vector3.Transform(Vector3.UnitY, q);
                    q *= SceneMath.AxisAngle(angle(t), Vector3.UnitZ);
                }
                pos[b][k] = p;
                rot[b][k] = q;
            }
        }
        var tracks = Enumerable.Range(0, 3).Select(b => new BoneTrack("b" + b, times, pos[b], rot[b]));
        // Through the pack format, as the art will arrive.
        return AnimationClipJson.Read(AnimationClipJson.Write(new AnimationClip(name, tracks, 2, AnimationWrap.Loop)));
    }

    /// <summary>An open tube three units tall, each ring following the bone below it and blending into the next near a joint.</summary>
    private static Mesh Tube()
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var weights = new List<BoneWeight>();
        const int rings = 25;
        for (int r = 0; r < rings; r++)
        {
            float h = 3f * r / (rings - 1);
            var w = WeightAt(h);
            for (int s = 0; s <= Segments; s++)
            {
                float a = MathF.PI * 2 * s / Segments;
                var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                pos.Add(n * Radius + new Vector3(0, h, 0));
                nor.Add(n);
                weights.Add(w);
            }
        }
        var tri = new List<int>();
        int row = Segments + 1;
        for (int r = 0; r + 1 < rings; r++)
        for (int s = 0; s < Segments; s++)
        {
            int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
            // Clockwise seen from outside, as the scene's front faces wind.
            tri.AddRange([a, c, d, a, d, b]);
        }
        var m = new Mesh("tube");
        m.SetVertices(pos.ToArray());
        m.SetNormals(nor.ToArray());
        m.SetTriangles(tri.ToArray());
        m.SetBoneWeights(weights.ToArray());
        m.SetBindPoses([Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0), Matrix4x4.CreateTranslation(0, -2, 0)]);
        m.RecalculateBounds();
        return m;
    }

    private static BoneWeight WeightAt(float h)
    {
        foreach (int joint in new[] { 1, 2 })
        {
            float t = (h - joint + 0.25f) / 0.5f;
            if (t is > 0 and < 1) return BoneWeight.Of((joint - 1, 1 - t), (joint, t));
        }
        return new BoneWeight(Math.Clamp((int)h, 0, 2));
    }

    /// <summary>A box over the top of the tube, all of it on the last bone.</summary>
    private static Mesh Helmet()
    {
        var box = Meshes.Box(new Vector3(0.7f, 0.5f, 0.7f), "helmet");
        var m = new Mesh("helmet");
        m.SetVertices(box.Vertices.ToArray().Select(v => v + new Vector3(0, 2.85f, 0)).ToArray());
        m.SetNormals(box.Normals);
        m.SetTriangles(box.Triangles);
        m.SetBoneWeights(Enumerable.Repeat(new BoneWeight(2), m.VertexCount).ToArray());
        m.SetBindPoses([Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0), Matrix4x4.CreateTranslation(0, -2, 0)]);
        m.RecalculateBounds();
        return m;
    }

    /// <summary>The same mesh with its bind poses padded with unused ones, past what one GPU draw carries.</summary>
    private static Mesh Copy(Mesh src, int bindPoses)
    {
        var m = new Mesh(src.Name + " (many bones)");
        m.SetVertices(src.Vertices);
        m.SetNormals(src.Normals);
        m.SetTriangles(src.Triangles);
        m.SetBoneWeights(src.BoneWeights);
        var poses = new Matrix4x4[bindPoses];
        Array.Fill(poses, Matrix4x4.Identity);
        src.BindPoses.CopyTo(poses);
        m.SetBindPoses(poses);
        m.Bounds = src.Bounds;
        return m;
    }
}

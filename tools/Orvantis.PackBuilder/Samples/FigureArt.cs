/*
 * Generates a box-built walking figure and matching armour as skinned packs, with no input but a
 * key and a colour. The Skeleton table drives everything: Rest sums its offsets into joint
 * positions, which place the boxes and give the inverse bind matrices. Walker adds mesh, material,
 * clips and description to a writer, and Figure and Shell finish the pack from there. For each
 * clip, Tracks samples Angles at fixed key times and chains the bones into figure space. School
 * reuses the same rest pose and bone indices, so its plates follow the walker's clips.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Orvantis.PackBuilder.Samples;

/// <summary>
/// Sample figures: a walker of thirteen box bones with its clips (walk, run, stand, wave, die), the same
/// walker kept as a shell template, and armour packs of two schools for the shell. Bones are named "b" + i,
/// side by side under the figure, so every clip gives each bone its whole placement in the figure's space.
/// The figure faces +x and stands on y = 0.
/// </summary>
public static class SampleFigures
{
    public const string FigureKey = "figure_walker";
    public const string ShellKey = "shell";
    public const string RedSchool = "school_red";
    public const string BlueSchool = "school_blue";

    /// <summary>The clips: name, loop, pace (m/s), length (s).</summary>
    public static readonly (string Name, bool Loop, float Pace, float Length)[] Clips =
        [("walk", true, 1.4f, 1f), ("run", true, 4f, 0.6f), ("stand", true, 0, 2f), ("wave", false, 0, 1.2f), ("die", false, 0, 1.4f)];

    /// <summary>
    /// Intervals per clip, whatever its length, so a clip has 25 key times including both ends. The
    /// 1 s walk is keyed every 1/24 s.
    /// </summary>
    private const int Keys = 24;

    // Parent, offset from the parent's joint at rest, box centre and size in the bone's own space.
    private static readonly (int Parent, Vector3 Offset, Vector3 Centre, Vector3 Size)[] Skeleton =
    [
        (-1, new(0, 0.95f, 0), Vector3.Zero, new(0.22f, 0.18f, 0.34f)),
        (0, new(0, 0.08f, 0), new(0, 0.28f, 0), new(0.24f, 0.5f, 0.38f)),
        (1, new(0, 0.58f, 0), new(0.02f, 0.14f, 0), new(0.24f, 0.26f, 0.22f)),
        (0, new(0, -0.04f, 0.1f), new(0, -0.22f, 0), new(0.13f, 0.44f, 0.13f)),
        (3, new(0, -0.44f, 0), new(0, -0.21f, 0), new(0.11f, 0.42f, 0.11f)),
        (4, new(0, -0.44f, 0), new(0.05f, 0, 0), new(0.24f, 0.06f, 0.1f)),
        (0, new(0, -0.04f, -0.1f), new(0, -0.22f, 0), new(0.13f, 0.44f, 0.13f)),
        (6, new(0, -0.44f, 0), new(0, -0.21f, 0), new(0.11f, 0.42f, 0.11f)),
        (7, new(0, -0.44f, 0), new(0.05f, 0, 0), new(0.24f, 0.06f, 0.1f)),
        (1, new(0, 0.5f, 0.25f), new(0, -0.15f, 0), new(0.1f, 0.32f, 0.1f)),
        (9, new(0, -0.32f, 0), new(0, -0.15f, 0), new(0.09f, 0.3f, 0.09f)),
        (1, new(0, 0.5f, -0.25f), new(0, -0.15f, 0), new(0.1f, 0.32f, 0.1f)),
        (11, new(0, -0.32f, 0), new(0, -0.15f, 0), new(0.09f, 0.3f, 0.09f)),
    ];

    public static int BoneCount => Skeleton.Length;

    /// <summary>A figure pack: description, skinned body, material and clips under the pack's stem.</summary>
    public static byte[] Figure(string key = FigureKey) => Walker(new PackWriter(key), new Vector4(0.62f, 0.66f, 0.72f, 1)).Build();

    /// <summary>The pack "shell": the walker's assets under its stem and the template "shell" carrying the figure over a body node.</summary>
    public static byte[] Shell()
    {
        var p = Walker(new PackWriter(ShellKey), new Vector4(0.5f, 0.52f, 0.55f, 1));
        // The child refers to the mesh and material by the paths Walker registered, so a renamed
        // suffix must change in both places.
        p.Template(p.Stem, new JsonObject
        {
            ["name"] = "shell", ["behaviour"] = "LooksFigure",
            ["children"] = new JsonArray(new JsonObject { ["name"] = "body", ["skinned"] = p.Stem + "_mesh.asset", ["material"] = p.Stem + ".mat" }),
        });
        return p.Build();
    }

    /// <summary>A school's armour: breastplate, helmet and shoulder plates on the walker's bones, in the school's colour.</summary>
    public static byte[] School(string key, Vector4 srgb)
    {
        var p = new PackWriter(key);
        var m = new MeshMaker("armour") { Paint = Vector4.One };
        var joints = new List<int>();
        // Adds a box placed relative to the bone's rest joint and records that bone once for each
        // vertex the box added. This keeps joints parallel to the mesh's vertices, as Rigid needs.
        void Plate(int bone, Vector3 centre, Vector3 size)
        {
            int before = m.Mesh.VertexCount;
            m.Box(Rest(bone) + centre, size);
            for (int v = before; v < m.Mesh.VertexCount; v++) joints.Add(bone);
        }
        Plate(1, new(0, 0.3f, 0), new(0.3f, 0.4f, 0.44f));
        Plate(2, new(0, 0.2f, 0), new(0.3f, 0.16f, 0.28f));
        Plate(9, new(0, -0.04f, 0), new(0.16f, 0.12f, 0.16f));
        Plate(11, new(0, -0.04f, 0), new(0.16f, 0.12f, 0.16f));
        // The inverse binds cover the whole skeleton although the plates use four bones, because
        // the joint numbers stored in the vertices are indices into the full list.
        p.SkinnedMesh(p.Stem + "_armour.asset", Rigid(m.Mesh, joints), InverseBinds());
        p.Material(p.Stem + ".mat", new MaterialSpec("lit").Color("_Color", srgb));
        return p.Build();
    }

    /// <summary>
    /// Adds the walker's assets to the given writer and returns it unbuilt, so that Shell can still
    /// add its template.
    /// </summary>
    private static PackWriter Walker(PackWriter p, Vector4 srgb)
    {
        var m = new MeshMaker("walker");
        var joints = new List<int>();
        for (int i = 0; i < Skeleton.Length; i++)
        {
            int before = m.Mesh.VertexCount;
            m.Box(Rest(i) + Skeleton[i].Centre, Skeleton[i].Size);
            for (int v = before; v < m.Mesh.VertexCount; v++) joints.Add(i);
        }
        p.SkinnedMesh(p.Stem + "_mesh.asset", Rigid(m.Mesh, joints), InverseBinds());
        p.Material(p.Stem + ".mat", new MaterialSpec("lit").Color("_Color", srgb));
        var clips = new JsonArray();
        foreach (var (name, loop, pace, length) in Clips)
        {
            p.Clip(p.Stem + "_" + name + ".anim", name, length, loop ? "loop" : "once", Tracks(name, length, loop));
            // The frame count is the length at the 30 fps stated in the description, cut to a
            // whole number: 30 for the 1 s walk. It is independent of the number of keys in the
            // clip.
            clips.Add(new JsonObject { ["name"] = name, ["layer"] = "", ["loop"] = loop, ["frames"] = (int)(length * 30), ["pace"] = pace, ["dur"] = length });
        }
        p.Json(p.Stem + ".json", new JsonObject { ["kind"] = "figure", ["stage"] = 0, ["fps"] = 30, ["clips"] = clips });
        return p;
    }

    /// <summary>
    /// Binds each vertex fully to one bone, with weight 1 in the first slot. It appends to the mesh
    /// it was given and returns that same mesh, so joints must hold one entry per vertex, in vertex
    /// order, and a second call would double the lists.
    /// </summary>
    private static MeshData Rigid(MeshData mesh, List<int> joints)
    {
        foreach (int j in joints)
        {
            mesh.Joints.Add((j, 0, 0, 0));
            mesh.Weights.Add(new Vector4(1, 0, 0, 0));
        }
        return mesh;
    }

    /// <summary>
    /// Sums offsets up the parent chain until the root's parent of -1. Bone 5 gets y = -0.44 - 0.44
    /// - 0.04 + 0.95 = 0.03, and its box, 0.06 high, therefore rests on y = 0.
    /// </summary>
    private static Vector3 Rest(int bone)
    {
        var at = Vector3.Zero;
        for (int b = bone; b >= 0; b = Skeleton[b].Parent) at += Skeleton[b].Offset;
        return at;
    }

    /// <summary>
    /// A negated translation is the full inverse only because the rest pose has no rotations; a
    /// turned rest bone would need a real matrix inverse.
    /// </summary>
    private static Matrix4x4[] InverseBinds() => Enumerable.Range(0, Skeleton.Length).Select(i => Matrix4x4.CreateTranslation(-Rest(i))).ToArray();

    /// <summary>Each bone's placement in the figure at every key, from the joint angles of the clip.</summary>
    private static JsonArray Tracks(string clip, float length, bool loop)
    {
        var times = Enumerable.Range(0, Keys + 1).Select(k => length * k / Keys).ToArray();
        var pos = Skeleton.Select(_ => new JsonArray()).ToArray();
        var rot = Skeleton.Select(_ => new JsonArray()).ToArray();
        var world = new Matrix4x4[Skeleton.Length];
        foreach (float t in times)
        {
            var (angles, shift, fall) = Angles(clip, t, length);
            // Turns the body about the figure's origin at ground level, not about the hips. As the
            // figure faces +x, a positive angle tips it towards -x, onto its back.
            var whole = Matrix4x4.CreateRotationZ(Rad(fall));
            for (int i = 0; i < Skeleton.Length; i++)
            {
                var (parent, offset, _, _) = Skeleton[i];
                // With row vectors the left factor applies first: the bone turns about its own
                // joint, then moves to its place in the parent. Only the root takes the shift,
                // which its descendants inherit.
                var local = Matrix4x4.CreateRotationZ(Rad(angles[i])) * Matrix4x4.CreateTranslation(parent < 0 ? offset + shift : offset);
                // Reads the parent's matrix for this same key, so in Skeleton a parent must stand
                // before its children.
                world[i] = parent < 0 ? local * whole : local * world[parent];
                Matrix4x4.Decompose(world[i], out _, out Quaternion q, out Vector3 tr);
                foreach (float f in (float[])[tr.X, tr.Y, tr.Z]) pos[i].Add(Desc.R(f));
                foreach (float f in (float[])[q.X, q.Y, q.Z, q.W]) rot[i].Add(Desc.R(f));
            }
        }
        var tracks = new JsonArray();
        // The times array is built anew for each track because a JsonNode can have only one
        // parent.
        for (int i = 0; i < Skeleton.Length; i++)
            tracks.Add(new JsonObject { ["path"] = "b" + i, ["times"] = new JsonArray(times.Select(x => (JsonNode)x).ToArray()), ["pos"] = pos[i], ["rot"] = rot[i] });
        return tracks;
    }

    /// <summary>Degrees about z per bone (positive swings a hanging limb forward), the hips' shift and the whole body's fall backwards.</summary>
    private static (float[] Angles, Vector3 Shift, float Fall) Angles(string clip, float t, float length)
    {
        // Bones a clip does not set stay at 0 degrees, their rest pose; a clip name without a case
        // leaves the entire figure at rest.
        var a = new float[Skeleton.Length];
        // One full turn over the clip, so motions built on whole multiples of p end where they
        // began and loop without a jump.
        float p = MathF.PI * 2 * t / length;
        var shift = Vector3.Zero;
        float fall = 0;
        void Legs(float swing, float knee, float phase)
        {
            for (int side = 0; side < 2; side++)
            {
                // The second leg runs half a cycle behind the first. Bones 3 to 5 form one leg and
                // 6 to 8 the other.
                float q = p + phase + side * MathF.PI;
                int thigh = 3 + side * 3;
                a[thigh] = swing * MathF.Sin(q);
                // The knee bends only backwards, from -4 to -(knee + 4) degrees: -4 to -44 in the
                // walk.
                a[thigh + 1] = -knee * (1 - MathF.Cos(q)) / 2 - 4;
                // Cancels the thigh and shin angles so the foot stays level. In the walk at q = 90
                // degrees, 28 and -24 give -4.
                a[thigh + 2] = -(a[thigh] + a[thigh + 1]);
            }
        }
        void Arms(float swing, float elbow)
        {
            // Bone 9 hangs on the same side as leg 3 and swings against it.
            a[9] = -swing * MathF.Sin(p);
            a[11] = swing * MathF.Sin(p);
            a[10] = a[12] = elbow;
        }
        switch (clip)
        {
            case "walk":
                Legs(28, 40, 0);
                Arms(22, 15);
                a[1] = -4;
                // The hips dip twice per cycle, from 0 when the legs pass to -0.06 when they are
                // furthest apart, and never rise above rest.
                shift.Y = 0.03f * MathF.Cos(2 * p) - 0.03f;
                break;
            case "run":
                Legs(48, 90, 0);
                Arms(45, 80);
                a[1] = -14;
                a[2] = 8;
                shift.Y = 0.05f * MathF.Cos(2 * p) - 0.08f;
                break;
            case "stand":
                a[1] = 1.5f * MathF.Sin(p);
                a[9] = 4 + 2 * MathF.Sin(p);
                a[11] = -4 - 2 * MathF.Sin(p);
                break;
            case "wave":
                float up = Ramp(t, length, 0.25f);
                a[11] = 165 * up;
                // The forearm swings four times between -15 and 45 degrees; the factor up fades
                // this in and out with the raised arm.
                a[12] = up * (15 + 30 * MathF.Sin(4 * p));
                a[9] = 4;
                break;
            case "die":
                float s = Ease(t / length);
                fall = 86 * s;
                // The knees give way by up to 35 degrees at half time and are straight again at
                // the end, while the fall eases on to 86 degrees.
                a[4] = a[7] = -35 * MathF.Sin(MathF.PI * t / length);
                a[9] = a[11] = 70 * s;
                a[2] = 10 * s;
                break;
        }
        return (a, shift, fall);
    }

    /// <summary>
    /// Rises from 0 to 1 over the first edge seconds and falls back over the last. With length 1.2
    /// and edge 0.25, t = 0.125 gives 0.5.
    /// </summary>
    private static float Ramp(float t, float length, float edge) => Math.Clamp(MathF.Min(t, length - t) / edge, 0, 1);

    /// <summary>
    /// Smooth step for x from 0 to 1, with zero slope at both ends: 0.25 gives about 0.156.
    /// </summary>
    private static float Ease(float x) => x * x * (3 - 2 * x);

    private static float Rad(float degrees) => degrees * MathF.PI / 180;
}

using System.Numerics;
using Orvantis.Engine.Json;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>
/// The 3D model of a ship hull, a drone, or a machine or building of the surface mode: hull, turrets,
/// gear, the subsystem parts the server chose, mounts with module gear, and flame cones that lengthen
/// with <see cref="thrust"/>. Description points are multiplied by <see cref="flip"/>; the nose points
/// along (flip.x, 0, 0).
/// </summary>
public sealed partial class LooksShip : SceneBehaviour
{
    /// <summary>What a mount holds: the gear's muzzle points and its shot look.</summary>
    public sealed record Held(List<Spot> muzzles, ShotInfo? shot);

    public Mesh? hull, turret, gear;
    public Material? gearStuff;
    public List<Mesh> parts = [];
    public Material? stuff, fire;
    /// <summary>The description text (JSON of a <see cref="ShipInfo"/>).</summary>
    public string info = "";
    public Vector3 flip = new(-1, 1, 1);
    /// <summary>Flame strength 0..1, set from outside.</summary>
    public float thrust;
    /// <summary>Hull length from the description's bounds, 0 when they are missing.</summary>
    public float length;
    public List<Transform>? cones;
    public Material fireOwn = null!;
    /// <summary>Seconds the flames have run.</summary>
    public float t;
    public float fireLength = 1;
    public List<Transform> mounts = [];
    public List<Held?> held = [];
    public ShipInfo I = new();
    public Mesh cone = null!;
    public Transform? built;
    public List<Spot> guns = [];
    public bool drone;
    public bool abandoned;
    public float dimK = 1;

    private static readonly string[] Slots = ["core", "defense", "offense", "move"];

    /// <summary>Reads <see cref="info"/> and builds the look from it.</summary>
    public void Build() => Build(JsonRecord.Read<ShipInfo>(JsonText.Parse(info)));

    /// <summary>Makes the look from a description: hull, gear, turrets, the flame material and cone, and the hull's default parts.</summary>
    public void Build(ShipInfo description)
    {
        I = description;
        guns = I.guns ?? [];
        fireLength = I.fire_length > 0 ? I.fire_length : 1;
        length = I.hull_min is { Count: > 0 } && I.hull_max is { Count: > 0 } ? I.hull_max[0] - I.hull_min[0] : 0;
        Part("hull", hull, stuff, Vector3.Zero, true, null);
        if (gear is not null && gearStuff is not null)
            Part("gear", gear, gearStuff, Vector3.Zero, true, null).Add<LooksGear>();
        for (int i = 0; i < I.turrets.Count; i++)
            Part("turret " + i, turret, stuff, Turn(I.turrets[i]), true, null);
        fireOwn = fire?.Copy() ?? new Material(LookShaders.Flame, "fire");
        Rgb fc = I.fire_colour ?? new Rgb();
        fireOwn.SetColor("_Col", new Color(fc.r, fc.g, fc.b, 1));
        cone = Cone(32, new Vector3(-flip.X, 0, 0));
        string?[] pick = new string?[4];
        for (int s = 0; s < Slots.Length; s++)
            pick[s] = I.parts.FirstOrDefault(p => p.slot == Slots[s])?.kind;
        Parts(pick[0], pick[1], pick[2], pick[3]);
    }

    /// <summary>
    /// Shows the subsystem parts the server named, one kind per slot (none chooses nothing), and
    /// rebuilds the mounts and flames from them. Fitted gear goes with the old mounts: fit it again after.
    /// </summary>
    public void Parts(string? core, string? defense, string? offense, string? move)
    {
        if (built is not null) built.Object.DestroyNow();
        var holder = World.Create("parts", Object);
        built = holder.Transform;
        var chosen = new List<ShipPart>();
        foreach (ShipPart p in I.parts)
            if ((p.slot == "core" && p.kind == core) || (p.slot == "defense" && p.kind == defense)
                || (p.slot == "offense" && p.kind == offense) || (p.slot == "move" && p.kind == move))
                chosen.Add(p);
        foreach (ShipPart p in chosen)
            Part(p.body, parts.FirstOrDefault(m => m.Name == p.body), stuff, Vector3.Zero, true, holder);

        var spots = new List<Spot>();
        IReadOnlyList<string> order = I.mount_order is { Count: > 0 } ? I.mount_order : ["base"];
        foreach (string group in order)
        {
            if (group == "base") spots.AddRange(I.mounts);
            else
                foreach (ShipPart p in chosen)
                    if (p.slot == group) spots.AddRange(p.mounts);
        }
        mounts = [];
        held = [];
        for (int j = 0; j < spots.Count; j++)
        {
            var m = World.Create("mount " + j, holder);
            m.Transform.LocalPosition = Turn(spots[j]);
            mounts.Add(m.Transform);
            held.Add(null);
        }

        var flames = new List<Flame>(I.flames);
        foreach (ShipPart p in chosen) flames.AddRange(p.flames);
        cones = [];
        for (int i = 0; i < flames.Count; i++)
        {
            Flame f = flames[i];
            var c = Part("fire " + i, cone, fireOwn, Turn(f.x, f.y, f.z), false, holder);
            c.Transform.LocalScale = new Vector3(1, f.r, f.r);
            cones.Add(c.Transform);
        }
        Flames(0);
    }

    /// <summary>Puts gear on mount <paramref name="i"/> (a valid mount), dropping what it held; gives the gear's placement.</summary>
    public Transform Fit(int i, Mesh? body, Material? moduleStuff, float size, List<Spot>? itsMuzzles, ShotInfo? itsShot)
    {
        Transform mount = mounts[i];
        for (int c = mount.ChildCount - 1; c >= 0; c--) mount.GetChild(c).Object.DestroyNow();
        mount.LocalRotation = Quaternion.Identity;
        var module = Part("module", body, moduleStuff, Vector3.Zero, true, mount.Object);
        module.Transform.LocalScale = new Vector3(size);
        held[i] = new Held(itsMuzzles ?? [], itsShot);
        return module.Transform;
    }

    /// <summary>One mesh child of <paramref name="parent"/> (none: the look) at <paramref name="at"/>; greyed or hidden on an abandoned look.</summary>
    public SceneObject Part(string name, Mesh? mesh, Material? mat, Vector3 at, bool shadows, SceneObject? parent)
    {
        var o = World.Create(name, parent ?? Object);
        o.Transform.LocalPosition = at;
        var r = o.Add<MeshRenderer>();
        r.Mesh = mesh;
        if (mat is not null) r.Material = mat;
        r.CastShadows = shadows;
        r.ReceiveShadows = shadows;
        if (abandoned)
        {
            if (ReferenceEquals(mat, fireOwn)) o.SetActive(false);
            else Grey(r);
        }
        return o;
    }

    /// <summary>
    /// The flame cone "fire cone": a ring of radius 1 in the plane x = 0 (its seam vertex repeated) and
    /// a tip at <paramref name="back"/>; uv.y is 0 on the ring and 1 at the tip.
    /// </summary>
    public static Mesh Cone(int sides, Vector3 back)
    {
        int n = sides + 1;
        var pos = new Vector3[2 * n];
        var nor = new Vector3[2 * n];
        var uv = new Vector2[2 * n];
        Vector3 nb = back.Length() > 1e-5f ? Vector3.Normalize(back) : Vector3.Zero;
        for (int i = 0; i <= sides; i++)
        {
            float a = 2 * MathF.PI * i / sides;
            var ring = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            pos[i] = ring;
            pos[n + i] = back;
            Vector3 d = 0.70710677f * (ring - nb);
            Vector3 nn = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
            nor[i] = nor[n + i] = nn;
            uv[i] = new Vector2((float)i / sides, 0);
            uv[n + i] = new Vector2((float)i / sides, 1);
        }
        var tri = new int[sides * 6];
        for (int i = 0; i < sides; i++)
        {
            tri[6 * i] = i;
            tri[6 * i + 1] = sides + i + 1;
            tri[6 * i + 2] = i + 1;
            tri[6 * i + 3] = i + 1;
            tri[6 * i + 4] = sides + i + 1;
            tri[6 * i + 5] = sides + i + 2;
        }
        var m = new Mesh("fire cone");
        m.SetVertices(pos);
        m.SetNormals(nor);
        m.SetUv(0, uv);
        m.SetTriangles(tri);
        m.RecalculateBounds();
        return m;
    }

    public override void Update() => Flames(World.Time.DeltaTime);

    /// <summary>Lengthens each cone with thrust (3 × the length factor at rest, flickering about 16 at full) and hands thrust and time to the flame material.</summary>
    private void Flames(float dt)
    {
        if (cones is null) return;
        t += dt;
        for (int i = 0; i < cones.Count; i++)
        {
            Transform c = cones[i];
            Vector3 s = c.LocalScale;
            s.X = fireLength * (thrust * 14 * (0.95f + 0.05f * MathF.Sin(31 * t + i)) + 3);
            c.LocalScale = s;
        }
        fireOwn.SetFloat("_K", thrust);
        fireOwn.SetFloat("_T", t);
    }
}

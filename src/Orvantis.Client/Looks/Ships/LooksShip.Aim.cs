using System.Numerics;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

// Points and directions for the weapon effects, mount aiming, and greying an abandoned look.
public sealed partial class LooksShip
{
    /// <summary>The world direction of the nose.</summary>
    public Vector3 Ahead => Transform.TransformDirection(new Vector3(flip.X, 0, 0));

    /// <summary>A description point in model axes.</summary>
    public Vector3 Turn(float x, float y, float z) => new(flip.X * x, flip.Y * y, flip.Z * z);

    public Vector3 Turn(Spot s) => Turn(s.x, s.y, s.z);

    /// <summary>
    /// Turns mount <paramref name="i"/> about the look's vertical axis towards a world point, by at
    /// most <paramref name="rate"/> radians a second; a point straight above or below leaves it as it is.
    /// </summary>
    public void Aim(int i, Vector3 world, float rate, float dt)
    {
        if (i < 0 || i >= mounts.Count) return;
        Transform m = mounts[i];
        Vector3 d = Transform.InverseTransformDirection(world - m.Position);
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        var flat = new Vector3(d.X, 0, d.Z);
        Vector3 to = flat.Length() > 1e-5f ? Vector3.Normalize(flat) : Vector3.Zero;
        Quaternion target = SceneMath.FromTo(new Vector3(flip.X, 0, 0), to);
        Quaternion now = m.LocalRotation;
        float c = MathF.Min(MathF.Abs(Quaternion.Dot(target, now)), 1);
        if (c > 0.999999f)
        {
            m.LocalRotation = target;
            return;
        }
        float angle = 2 * MathF.Acos(c) * SceneMath.Rad2Deg;
        if (angle == 0)
        {
            m.LocalRotation = target;
            return;
        }
        float step = MathF.Min(rate * SceneMath.Rad2Deg * dt / angle, 1);
        m.LocalRotation = Quaternion.Slerp(now, target, step);
    }

    /// <summary>Gun point <paramref name="k"/> (any whole number, counted round the list) as a world point; the look's position without gun points.</summary>
    public Vector3 Gun(int k)
    {
        if (guns.Count == 0) return Transform.Position;
        return Transform.TransformPoint(Turn(guns[LooksRock.Remainder(k, guns.Count)]));
    }

    /// <summary>Muzzle <paramref name="k"/> of the gear on mount <paramref name="i"/>, scaled with the gear; the mount's position when it holds no gear with muzzles.</summary>
    public Vector3 Muzzle(int i, int k)
    {
        if (i < 0 || i >= mounts.Count) return Transform.Position;
        Transform m = mounts[i];
        if (i < held.Count && held[i] is { muzzles.Count: > 0 } h && m.ChildCount > 0)
            return m.GetChild(0).TransformPoint(Turn(h.muzzles[LooksRock.Remainder(k, h.muzzles.Count)]));
        return m.Position;
    }

    /// <summary>The world direction mount <paramref name="i"/> faces; the nose for a mount that does not exist.</summary>
    public Vector3 Facing(int i) =>
        i >= 0 && i < mounts.Count ? mounts[i].TransformDirection(new Vector3(flip.X, 0, 0)) : Ahead;

    /// <summary>The shot of the gear on mount <paramref name="i"/>, or none (no such mount, no gear, no shot, or a shot without a kind).</summary>
    public ShotInfo? ShotOf(int i)
    {
        if (i < 0 || i >= held.Count || held[i] is not { } h) return null;
        return h.shot is { kind.Length: > 0 } s ? s : null;
    }

    public DroneNet? Net => I.net;

    public List<DroneShot>? OwnShots => I.own_shots;

    private readonly PropertyBlock block = new();

    /// <summary>Greys a renderer through its own overrides (the shared material stays as it is).</summary>
    public void Grey(Renderer r)
    {
        r.GetPropertyBlock(block);
        block.SetFloat("_Grey", abandoned ? 1 : 0);
        block.SetFloat("_Dim", abandoned ? dimK : 1);
        r.SetPropertyBlock(block);
    }

    /// <summary>Greys the whole look as abandoned (flames off), or gives it its colours and flames back.</summary>
    public void Abandoned(bool on)
    {
        abandoned = on;
        FxAbandoned dims = AbandonedDims();
        float k = drone ? dims.drone : dims.ship;
        dimK = k > 0 ? k : 1;
        foreach (MeshRenderer r in Object.GetAllInChildren<MeshRenderer>(includeInactive: true))
            if (!ReferenceEquals(r.Material, fireOwn)) Grey(r);
        if (cones is not null)
            foreach (Transform c in cones) c.Object.SetActive(!on);
    }

    private static (object? pack, FxAbandoned dims) book;

    /// <summary>The effect book's dim factors, read from the shared pack once.</summary>
    private static FxAbandoned AbandonedDims()
    {
        var shared = LooksStore.Shared;
        if (book.dims is not null && ReferenceEquals(book.pack, shared)) return book.dims;
        FxAbandoned dims = new();
        string? text = shared?.Text(LooksStore.Baked + "fx/fx.json");
        if (text is not null)
            try { dims = LooksFx.ReadBook(text).abandoned; }
            catch (FxException) { }
        book = (shared, dims);
        return dims;
    }
}

using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>
/// An animated node: a heart on a spinning mount, a ring of petals that slide out and shrink as the node
/// opens, lamps on the petals, a glow over the heart and drifting motes; opening also plays a flash, a
/// ring and sparks through the effect player. Description points are (plan x, plan y, height z); in the
/// look a point (x, y, z) stands at (x·unit·flip.x, z·unit, y·unit·flip.z).
/// </summary>
public sealed partial class LooksNode : SceneBehaviour
{
    public NodeInfo info = new();
    /// <summary>Asked to be open.</summary>
    public bool opened;
    public Vector3 flip = Vector3.One;
    /// <summary>Seconds since creation.</summary>
    public float t;
    /// <summary>Openness, 0 to 1.</summary>
    public float ok;
    /// <summary>The opening flare: 1 on opening, fading to 0.</summary>
    public float flare;
    /// <summary>Seconds to the next mote.</summary>
    public float moteT;
    /// <summary>The spinning mount of the heart and the petals.</summary>
    public Transform? spin;
    public List<Transform> petals = [];
    /// <summary>Every mesh renderer of the look.</summary>
    public List<MeshRenderer> lit = [];
    /// <summary>Carries the glow factor to every renderer of <see cref="lit"/>.</summary>
    public PropertyBlock block = new();
    public LooksQuads? glows;
    public List<Mote> motes = [];

    /// <summary>A living mote.</summary>
    public struct Mote
    {
        public float age, angle, radius;
        public Color colour;
    }

    private readonly Random _random = new();

    /// <summary>
    /// Builds the look named by the description's key from the pack's meshes <paramref name="bodies"/>, their
    /// material <paramref name="stuff"/> and the shared <paramref name="glow"/> material; <paramref name="opened"/>
    /// gives the starting state, reached at once and without opening effects.
    /// </summary>
    public static LooksNode Make(SceneWorld world, NodeInfo info, IReadOnlyList<Mesh> bodies, Material? stuff,
        Material? glow, Vector3 flip, bool opened)
    {
        var o = world.Create(info.key);
        var n = o.Add(new LooksNode { info = info, flip = flip, opened = opened, ok = opened ? 1 : 0 });
        var spin = world.Create("spin", o);
        n.spin = spin.Transform;
        n.Put(spin, "heart", bodies, stuff);
        for (int i = 0; i < info.petals.Count; i++)
        {
            var stand = world.Create("petal" + i + " stand", spin);
            stand.Transform.LocalRotation = n.Turn(info.petals[i]);
            var petal = world.Create("petal" + i, stand);
            n.petals.Add(petal.Transform);
            n.Put(petal, "petal", bodies, stuff);
        }
        n.glows = new LooksQuads(o, "glows", glow);
        n.Play(0);
        return n;
    }

    public override void Update() => Play(World.Time.DeltaTime);

    /// <summary>A description point in the look.</summary>
    public Vector3 At(float x, float y, float z) => new(info.unit * x * flip.X, info.unit * z, info.unit * y * flip.Z);

    /// <summary>A description plan angle as a turn about the look's up axis.</summary>
    public Quaternion Turn(float a) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, -(flip.X * flip.Z * a) * 57.29578f * (MathF.PI / 180));

    // The last mesh of that name; none leaves the part out.
    private void Put(SceneObject on, string name, IReadOnlyList<Mesh> bodies, Material? stuff) =>
        LooksMeshPart.Put(on, name, bodies, info.unit, stuff, lit);
}

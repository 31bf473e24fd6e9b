using System.Numerics;
using Orvantis.Engine.Media;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>
/// The animated 3D model of a station or a gate: a still body, a tree of moving nodes carrying further bodies,
/// glows, flat pictures, blinking lamps, spins, waves, chasing light rows and the surge of a gate jump.
/// Model plane x–z, height y; a description point (x, y, z) stands at (x·unit·flip.x, z·unit, y·unit·flip.z).
/// </summary>
public sealed partial class LooksStation : SceneBehaviour
{
    public StationInfo info = new();
    public Vector3 flip = Vector3.One;
    /// <summary>Seconds of animation.</summary>
    public float t;
    /// <summary>The jump surge: 1 right after a jump, fading to 0.</summary>
    public float surge;
    /// <summary>One node object per description node, in description order.</summary>
    public List<SceneObject> nodes = [];
    public List<float> nodeX = [], nodeY = [], nodeRot = [], nodeS = [];
    public List<float> glowA = [], glowD = [];
    public List<float> picA = [], picRot = [], picSx = [], picSy = [];
    /// <summary>Every mesh renderer of the look: the still body and the node bodies.</summary>
    public List<MeshRenderer> lit = [];
    /// <summary>Shared by every renderer of <see cref="lit"/>.</summary>
    public PropertyBlock block = new();
    /// <summary>The two glow-group vectors that waves on "group" drive.</summary>
    public Vector4[] K = [Vector4.One, Vector4.One];
    public LooksQuads? glows;
    public List<LooksQuads> pics = [];
    public List<int> picQuads = [];

    private readonly Random _random = new();

    /// <summary>
    /// Builds the look named by the description's key: <paramref name="bodies"/> the pack's meshes,
    /// <paramref name="stuff"/> their material, <paramref name="glow"/> the glow material and
    /// <paramref name="picture"/> the material of each picture name.
    /// </summary>
    public static LooksStation Make(SceneWorld world, StationInfo info, IReadOnlyList<Mesh> bodies, Material? stuff,
        Material? glow, Func<string, Material?> picture, Vector3 flip)
    {
        var o = world.Create(info.key);
        var s = o.Add(new LooksStation { info = info, flip = flip });
        s.Put(o, "still", bodies, stuff);
        for (int i = 0; i < info.nodes.Count; i++)
        {
            StationNode n = info.nodes[i];
            SceneObject parent = n.parent < 0 ? o : s.nodes[n.parent];
            var stand = world.Create("node" + i + " stand", parent);
            stand.Transform.LocalPosition = new Vector3(n.@base[0] * info.unit * flip.X, 0, n.@base[1] * info.unit * flip.Z);
            stand.Transform.LocalRotation = s.Turn(n.@base[2]);
            var node = world.Create("node" + i, stand);
            s.nodes.Add(node);
            s.nodeX.Add(n.at[0]);
            s.nodeY.Add(n.at[1]);
            s.nodeRot.Add(n.at[2]);
            s.nodeS.Add(n.at[3]);
            if (!string.IsNullOrEmpty(n.body)) s.Put(node, n.body, bodies, stuff);
        }
        foreach (StationGlow g in info.glows)
        {
            s.glowA.Add(g.alpha);
            s.glowD.Add(g.d);
        }
        s.glows = new LooksQuads(o, "glows", glow);
        var batchOf = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (StationPicture p in info.pictures)
        {
            s.picA.Add(p.alpha);
            s.picRot.Add(p.rot);
            s.picSx.Add(p.w / p.size[0]);
            s.picSy.Add(p.h / p.size[1]);
            if (!batchOf.TryGetValue(p.png, out int b))
            {
                b = s.pics.Count;
                batchOf[p.png] = b;
                s.pics.Add(new LooksQuads(o, p.png, picture(p.png)));
            }
            s.picQuads.Add(b);
        }
        s.Play(0);
        return s;
    }

    /// <summary>Starts the surge of a gate jump.</summary>
    public void Jump() => surge = 1;

    /// <summary>A description point in the model.</summary>
    public Vector3 At(float x, float y, float z) => new(x * info.unit * flip.X, z * info.unit, y * info.unit * flip.Z);

    /// <summary>A description angle as a turn about the model's height axis.</summary>
    public Quaternion Turn(float a) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -flip.X * flip.Z * a);

    public override void Update() => Play(World.Time.DeltaTime);

    // The last mesh of that name; none makes nothing (the node still moves and carries its glows).
    private void Put(SceneObject on, string name, IReadOnlyList<Mesh> bodies, Material? stuff) =>
        LooksMeshPart.Put(on, name, bodies, info.unit, stuff, lit);
}

using System.Numerics;
using Orvantis.Engine.Json;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

public sealed partial class LooksFigure
{
    private readonly PropertyBlock _colours = new();

    /// <summary>
    /// Builds the figure of the pack <paramref name="b"/> under <paramref name="parent"/> (at the root of
    /// <paramref name="world"/> when none): its bones, its skinned body and its clips, standing in its idle.
    /// A pack without the description or the mesh cannot make one (<see cref="PackException"/>).
    /// </summary>
    public static LooksFigure Make(ArtPack b, Transform? parent, SceneWorld? world = null)
    {
        ArgumentNullException.ThrowIfNull(b);
        world = parent?.Object.World ?? world ?? throw new ArgumentException("a figure needs a parent or a scene", nameof(world));
        string dir = LooksStore.Dir(b);
        if (!JsonText.TryParseObject(b.Text(dir + ".json"), out var json, out _))
            throw new PackException($"{b.Name}: the figure has no description");
        var info = JsonRecord.Read<FigLook>(json);
        var mesh = b.SkinnedMesh(dir + "_mesh.asset") ?? throw new PackException($"{b.Name}: the figure has no skinned mesh");
        var material = b.Material(dir + ".mat");

        var obj = world.Create(b.Name, parent?.Object);
        var bones = MakeBones(world, obj, mesh);
        var body = obj.Add<SkinnedMeshRenderer>();
        Skin(body, mesh, material, bones, obj.Transform);

        var fig = AddTo(obj, b, dir, info);
        fig.Ready();
        if (fig.idle != null) fig.anim!.Play(fig.idle.name);
        return fig;
    }

    /// <summary>
    /// Adds the figure and its animation to <paramref name="o"/> with the clips of <paramref name="info"/> that the
    /// pack holds (<paramref name="stem"/> + "_" + name + ".anim"); a clip the pack lacks is left out of both.
    /// </summary>
    internal static LooksFigure AddTo(SceneObject o, ArtPack pack, string stem, FigLook info)
    {
        var fig = o.Add<LooksFigure>();
        var a = o.Add<Animation>();
        var kept = new List<FigClip>();
        foreach (var c in info.clips)
        {
            var clip = pack.Clip(stem + "_" + c.name + ".anim");
            if (clip == null) continue;
            a.AddClip(clip, c.name);
            kept.Add(c);
        }
        fig.Setup(a, kept, null);
        return fig;
    }

    /// <summary>One bone per bind pose, "b" + its index, side by side under the figure, placed where the mesh was bound to it.</summary>
    internal static Transform[] MakeBones(SceneWorld world, SceneObject figure, Mesh mesh)
    {
        var poses = mesh.BindPoses;
        var bones = new Transform[poses.Length];
        for (int i = 0; i < poses.Length; i++)
        {
            var bone = figure.Find("b" + i)?.Transform ?? world.Create("b" + i, figure).Transform;
            bone.SetLocalMatrix(SceneMath.Inverse(poses[i]));
            bones[i] = bone;
        }
        return bones;
    }

    /// <summary>
    /// Gives a skinned renderer its mesh, material and bones. The bounds are grown by the mesh's own size
    /// on every axis so that no pose leaves them.
    /// </summary>
    internal static void Skin(SkinnedMeshRenderer r, Mesh mesh, Material? material, Transform[] bones, Transform root)
    {
        r.Mesh = mesh;
        if (material != null) r.Material = material;
        r.Bones = bones;
        r.RootBone = root;
        var bounds = mesh.Bounds;
        bounds.Expand(bounds.Size.Length());
        r.LocalBounds = bounds;
    }

    /// <summary>
    /// The figure's two colours from HTML colour texts, handed to its shader in linear space; nothing
    /// changes unless both parse.
    /// </summary>
    public void Colours(string a, string b)
    {
        if (!ColorSpace.TryParseHtml(a, out var ca) || !ColorSpace.TryParseHtml(b, out var cb)) return;
        var r = Object.GetInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (r == null) return;
        r.GetPropertyBlock(_colours);
        _colours.SetVector("_ColourA", Linear(ca));
        _colours.SetVector("_ColourB", Linear(cb));
        r.SetPropertyBlock(_colours);
    }

    private static Vector4 Linear(Orvantis.Engine.Media.Color c) =>
        new(ColorSpace.ToLinear(c.R), ColorSpace.ToLinear(c.G), ColorSpace.ToLinear(c.B), c.A);
}

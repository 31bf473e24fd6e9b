using Orvantis.Engine.Json;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>
/// Makes scene objects from a pack's object template: each node's placement, its mesh or skinned mesh with
/// its material, and the one behaviour a shell carries, the figure. A skinned node bends by the bones "b" + i
/// of the figure above it (of its own object when there is none); bones the template does not hold are
/// made from the mesh's bind poses, as a built figure's are.
/// </summary>
internal static class ShellTemplate
{
    public const string FigureBehaviour = nameof(LooksFigure);

    /// <param name="stem">Where the figure's description and clips lie in the pack: stem + ".json", stem + "_" + name + ".anim".</param>
    public static SceneObject Instantiate(PackTemplate root, ArtPack pack, SceneWorld world, SceneObject? parent, string stem)
    {
        var skinned = new List<(SkinnedMeshRenderer R, Mesh Mesh, Material? Material)>();
        var obj = Node(root, pack, world, parent, stem, skinned);
        foreach (var (r, mesh, material) in skinned)
        {
            var figure = FigureAbove(r.Object) ?? r.Object;
            LooksFigure.Skin(r, mesh, material, LooksFigure.MakeBones(world, figure, mesh), figure.Transform);
        }
        return obj;
    }

    private static SceneObject Node(PackTemplate t, ArtPack pack, SceneWorld world, SceneObject? parent, string stem,
        List<(SkinnedMeshRenderer, Mesh, Material?)> skinned)
    {
        var o = world.Create(t.Name, parent);
        o.Transform.LocalPosition = t.Position;
        o.Transform.LocalRotation = t.Rotation;
        o.Transform.LocalScale = t.Scale;
        var material = t.Material.Length > 0 ? pack.Material(t.Material) : null;
        if (t.Mesh.Length > 0 && pack.Mesh(t.Mesh) is { } plain)
        {
            var r = o.Add<MeshRenderer>();
            r.Mesh = plain;
            if (material != null) r.Material = material;
        }
        if (t.SkinnedMesh.Length > 0 && pack.SkinnedMesh(t.SkinnedMesh) is { } mesh)
            skinned.Add((o.Add<SkinnedMeshRenderer>(), mesh, material));
        if (t.Behaviour == FigureBehaviour) AddFigure(o, pack, stem);
        foreach (var c in t.Children) Node(c, pack, world, o, stem, skinned);
        return o;
    }

    /// <summary>The figure with its clips sorted; its layers are laid on its first frame.</summary>
    private static void AddFigure(SceneObject o, ArtPack pack, string stem) =>
        LooksFigure.AddTo(o, pack, stem, JsonRecord.Read<FigLook>(JsonText.TryParseObject(pack.Text(stem + ".json"), out var json, out _) ? json : null));

    private static SceneObject? FigureAbove(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.Get<LooksFigure>() != null) return p;
        return null;
    }
}

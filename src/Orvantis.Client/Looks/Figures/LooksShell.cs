using Orvantis.Engine.Json;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>
/// A ready-made figure kept as an object template in a pack, dressed in the armour of a school's pack.
/// The armour is a second skinned renderer on the body's bones, so it bends with the body; dressing again
/// replaces it.
/// </summary>
public static class LooksShell
{
    /// <summary>The shell's name: its instance's, and its folder's and stem's inside the pack.</summary>
    public const string Shared = "shell";
    public const string Folder = LooksStore.Baked + Shared + "/";
    /// <summary>The template asset.</summary>
    public const string TemplatePath = Folder + Shared;
    public const string Armour = "armour";

    /// <summary>
    /// Instantiates the shell of the pack <paramref name="shared"/> under <paramref name="parent"/> (at the root
    /// of <paramref name="world"/> when none), dresses it from <paramref name="school"/> when given, and gives the
    /// figure its template carries (none when it carries none, or the pack has no shell).
    /// </summary>
    public static LooksFigure? Make(ArtPack shared, ArtPack? school, Transform? parent, SceneWorld? world = null)
    {
        ArgumentNullException.ThrowIfNull(shared);
        world = parent?.Object.World ?? world ?? throw new ArgumentException("a shell needs a parent or a scene", nameof(world));
        var template = shared.Template(TemplatePath);
        if (template == null) return null;
        var shell = ShellTemplate.Instantiate(template, shared, world, parent?.Object, Folder + Shared);
        shell.Name = Shared;
        if (school != null) Dress(shell, school);
        return shell.GetInChildren<LooksFigure>(includeInactive: true);
    }

    /// <summary>Replaces the shell's armour with the one of the pack <paramref name="school"/>.</summary>
    public static void Dress(SceneObject shell, ArtPack school)
    {
        ArgumentNullException.ThrowIfNull(shell);
        ArgumentNullException.ThrowIfNull(school);
        var body = shell.GetInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (body == null) return;
        // A body at the top of the scene keeps its armour under itself, so another shell's is never touched.
        var holder = body.Object.Parent ?? body.Object;
        // Every earlier armour goes, including one put on earlier this frame and not yet gone: never two.
        foreach (var child in holder.Children.ToList())
            if (child.Name == Armour) child.Destroy();

        string dir = LooksStore.Dir(school);
        var armour = body.World.Create(Armour, holder);
        if (holder != body.Object)
        {
            armour.Transform.LocalPosition = body.Transform.LocalPosition;
            armour.Transform.LocalRotation = body.Transform.LocalRotation;
            armour.Transform.LocalScale = body.Transform.LocalScale;
        }
        var r = armour.Add<SkinnedMeshRenderer>();
        r.Mesh = school.SkinnedMesh(dir + "_armour.asset");
        var material = school.Material(dir + ".mat");
        if (material != null) r.Material = material;
        r.Bones = body.Bones;
        r.RootBone = body.RootBone;
        r.LocalBounds = body.LocalBounds;
    }
}

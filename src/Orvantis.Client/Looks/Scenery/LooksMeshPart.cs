using System.Numerics;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>A named part of an animated look (a station's bodies, a node's heart and petals) drawn from its pack's meshes.</summary>
public static class LooksMeshPart
{
    /// <summary>
    /// Puts the last mesh named <paramref name="name"/> of <paramref name="bodies"/> on a new child of
    /// <paramref name="on"/>, scaled by the description's <paramref name="unit"/>, and adds its renderer to
    /// <paramref name="lit"/>. No mesh of that name makes nothing.
    /// </summary>
    public static void Put(SceneObject on, string name, IReadOnlyList<Mesh> bodies, float unit, Material? stuff, List<MeshRenderer> lit)
    {
        Mesh? mesh = null;
        for (int i = bodies.Count - 1; i >= 0 && mesh is null; i--)
            if (bodies[i].Name == name) mesh = bodies[i];
        if (mesh is null) return;
        var child = on.World.Create(name, on);
        child.Transform.LocalScale = new Vector3(unit);
        var r = child.Add<MeshRenderer>();
        r.Mesh = mesh;
        if (stuff is not null) r.Material = stuff;
        lit.Add(r);
    }
}

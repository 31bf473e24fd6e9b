using System.Numerics;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>An asteroid: one mesh chosen by variant and by how much of the rock is left, spinning slowly about its own up axis.</summary>
public sealed class LooksRock : SceneBehaviour
{
    public RockInfo info = new();
    public IReadOnlyList<Mesh> bodies = [];
    public int variant;
    /// <summary>Draws the chosen mesh (this engine's renderer holds its mesh).</summary>
    public MeshRenderer mf = null!;
    /// <summary>Radians per second.</summary>
    public float spin;

    /// <summary>
    /// A rock look named by the description: <paramref name="variant"/> is taken as a non-negative
    /// remainder by the number of seeds (an id may be negative), and the mesh for <paramref name="left"/> portions is shown.
    /// </summary>
    public static LooksRock Make(SceneWorld world, RockInfo info, IReadOnlyList<Mesh> bodies, Material? stuff, int variant, int left)
    {
        var o = world.Create(info.name);
        var r = o.Add<LooksRock>();
        r.info = info;
        r.bodies = bodies;
        r.mf = o.Add<MeshRenderer>();
        if (stuff is not null) r.mf.Material = stuff;
        int seeds = info.seeds.Count;
        r.variant = seeds > 0 ? Remainder(variant, seeds) : variant;
        r.spin = r.variant >= 0 && r.variant < info.spin.Count ? info.spin[r.variant] : 0;
        r.Show(left);
        return r;
    }

    /// <summary>
    /// Shows the last stage in list order that still holds <paramref name="left"/> portions (the last
    /// stage when none does); a stage mesh the pack lacks leaves the mesh as it was.
    /// </summary>
    public void Show(int left)
    {
        var stages = info.stages;
        if (stages.Count == 0 || variant < 0 || variant >= info.seeds.Count) return;
        int stage = stages[^1];
        foreach (int s in stages)
            if (s >= left) stage = s;
        string name = "s" + info.seeds[variant] + "_l" + stage;
        foreach (Mesh m in bodies)
            if (m.Name == name)
            {
                mf.Mesh = m;
                return;
            }
    }

    public override void Update()
    {
        if (spin == 0) return;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin * World.Time.DeltaTime);
    }

    /// <summary>The remainder of <paramref name="n"/> by <paramref name="count"/>, in 0..count−1 even for negative numbers.</summary>
    public static int Remainder(long n, int count) => (int)(((n % count) + count) % count);
}

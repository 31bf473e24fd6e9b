using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

// Looks made from loaded packs. Each is made in the given scene; a pack whose description fails its
// check gives none, so the object keeps its sprite.
public static partial class LooksStore
{
    /// <summary>
    /// A ship look from a hull pack (also machines and buildings, which are built the same way): the
    /// hull and turret meshes, the parts and gear when the pack has them, the main material and its flip.
    /// </summary>
    public static SceneObject? Make(SceneWorld world, ArtPack hull, Material? fireStuff)
    {
        string stem = Dir(hull);
        ShipInfo? described = Describe<ShipInfo>(hull);
        if (described is null) return null;
        var o = world.Create(hull.Name);
        var s = o.Add<LooksShip>();
        s.hull = hull.Mesh(stem + "_hull.obj");
        s.turret = hull.Mesh(stem + "_turret.obj");
        s.stuff = hull.Material(stem + ".mat");
        s.fire = fireStuff;
        s.info = hull.Text(stem + ".json") ?? "";
        if (hull.Contains(stem + "_parts.obj")) s.parts = [.. hull.Model(stem + "_parts.obj")];
        if (hull.Contains(stem + "_gear.asset"))
        {
            s.gear = hull.Mesh(stem + "_gear.asset");
            s.gearStuff = hull.Material(stem + "_gear.mat");
        }
        s.flip = FlipOf(s.stuff);
        s.Build(described);
        return o;
    }

    /// <summary>A drone look by drone name from the drones section; none while it is not loaded or no look lists the name.</summary>
    public static SceneObject? MakeDrone(SceneWorld world, string name)
    {
        if (drones is null) return null;
        DroneInfo? d = DroneFor(name);
        if (d is null) return null;
        var o = world.Create(name);
        var s = o.Add<LooksShip>();
        s.drone = true;
        s.hull = droneBodies.FirstOrDefault(m => m.Name == d.key);
        s.stuff = droneStuff;
        s.fire = fire;
        s.flip = FlipOf(droneStuff);
        s.Build(new ShipInfo
        {
            guns = d.muzzles,
            flames = d.flames,
            fire_colour = d.fire_colour,
            fire_length = drones.fire_length,
            net = d.net,
            own_shots = d.shots,
        });
        return o;
    }

    /// <summary>Puts module gear on a ship look's mount; none when the gear is not loaded, the mount does not exist or the gear has no description, mesh or size.</summary>
    public static Transform? Fit(LooksShip ship, int mount, string look, string school, string size)
    {
        if (modules is null || mount < 0 || mount >= ship.mounts.Count) return null;
        GearChoice? g = GearFor(look, school, size);
        if (g is null) return null;
        return ship.Fit(mount, g.Body, moduleStuff, g.Size, g.Info.muzzles, g.Shot);
    }

    public static LooksRock? MakeRock(SceneWorld world, ArtPack b, int variant, int left)
    {
        RockInfo? info = Describe<RockInfo>(b);
        if (info is null) return null;
        return LooksRock.Make(world, info, b.Model(Dir(b) + ".obj"), b.Material(Dir(b) + ".mat"), variant, left);
    }

    public static LooksWreck? MakeWreck(SceneWorld world, ArtPack b)
    {
        WreckInfo? info = Describe<WreckInfo>(b);
        if (info is null) return null;
        Material? stuff = b.Material(Dir(b) + ".mat");
        return LooksWreck.Make(world, info, b.Model(Dir(b) + ".obj"), stuff, glow, FlipOf(stuff));
    }

    /// <summary>A gas cloud: the pack brings only its description; the quads use the shared materials and the store's flip.</summary>
    public static LooksGas? MakeGas(SceneWorld world, ArtPack b, int variant)
    {
        GasInfo? info = Describe<GasInfo>(b);
        if (info is null) return null;
        return LooksGas.Make(world, info, variant, puff, puffLit, glow, Flip);
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;

namespace Orvantis.Looks;

/// <summary>
/// Reads art packs in their fixed inner layout: "assets/looks/baked/" + name + "/" + name (the stem) with the
/// description stem + ".json", the main material stem + ".mat" and the meshes; keeps the shared materials and
/// the module-gear and drone sections for the whole run. Main thread only.
/// </summary>
public static partial class LooksStore
{
    public const string Baked = "assets/looks/baked/";
    public const string SharedDir = "assets/looks/shared/";

    private static readonly ConditionalWeakTable<ArtPack, object> Described = new();
    private static readonly object Failed = new();

    /// <summary>The flip of looks without a material of their own (gas clouds), and of materials that give none.</summary>
    public static readonly Vector3 Flip = new(-1, 1, 1);

    private static ArtPack? shared;
    private static Material? fire, puff, puffLit, glow;
    private static IReadOnlyList<Mesh> moduleBodies = [], droneBodies = [];
    private static Material? moduleStuff, droneStuff;
    private static ModulesInfo? modules;
    private static DronesInfo? drones;

    public static ArtPack? Shared => shared;
    public static Material? Fire => fire;
    public static Material? Puff => puff;
    public static Material? PuffLit => puffLit;
    public static Material? Glow => glow;
    public static Material? Finish { get; set; }
    public static Material? Ground { get; set; }

    public static IReadOnlyList<Mesh> ModuleBodies => moduleBodies;
    public static Material? ModuleStuff => moduleStuff;
    public static ModulesInfo? Modules => modules;
    public static IReadOnlyList<Mesh> DroneBodies => droneBodies;
    public static Material? DroneStuff => droneStuff;
    public static DronesInfo? Drones => drones;

    /// <summary>The pack stem: its folder and its name again.</summary>
    public static string Dir(ArtPack b) => Baked + b.Name + "/" + b.Name;

    /// <summary>The pack folder ("assets/looks/baked/" + name + "/").</summary>
    public static string Folder(ArtPack b) => Baked + b.Name + "/";

    /// <summary>The description stem + ".json" read into the record asked for (an empty record when it is missing or not an object).</summary>
    public static T Info<T>(ArtPack b) where T : new() => JsonRecord.Read<T>(JsonText.Parse(b.Text(Dir(b) + ".json")));

    /// <summary>
    /// The description, read and checked once per pack: a pack whose description is missing, is not a JSON
    /// object or fails <see cref="LooksCheck"/> gives none (with one warning) every time, so its objects keep
    /// their sprites as if the pack were missing.
    /// </summary>
    public static T? Describe<T>(ArtPack b) where T : class, new()
    {
        if (Described.TryGetValue(b, out object? known)) return known as T;
        T? info = null;
        string? problem;
        if (JsonText.Parse(b.Text(Dir(b) + ".json")) is not JsonObject o) problem = "описание пакета не читается";
        else
        {
            info = JsonRecord.Read<T>(o);
            problem = LooksCheck.Problem(info);
        }
        if (problem is not null)
        {
            Log.Warn($"[Looks] {b.Name}: {problem}");
            info = null;
        }
        Described.AddOrUpdate(b, (object?)info ?? Failed);
        return info;
    }

    /// <summary>The xyz of the material's vector <c>_Flip</c>; the store's <see cref="Flip"/> when it has none (a zero flip would fold the look flat).</summary>
    public static Vector3 FlipOf(Material? m)
    {
        if (m is null || !m.HasVector("_Flip")) return Flip;
        Vector4 v = m.GetVector("_Flip");
        return new Vector3(v.X, v.Y, v.Z);
    }

    /// <summary>Keeps the shared pack and its materials; gives the flame material.</summary>
    public static Material? SharedFrom(ArtPack b)
    {
        shared = b;
        fire = b.Material(SharedDir + "fire.mat");
        puff = b.Material(SharedDir + "puff.mat");
        puffLit = b.Material(SharedDir + "puff_lit.mat");
        glow = b.Material(SharedDir + "glow.mat");
        Finish = b.Material(SharedDir + "finish.mat");
        Ground = b.Material(SharedDir + "ground.mat");
        return fire;
    }

    /// <summary>Loads the module-gear section: its meshes, its material and its description.</summary>
    /// <summary>
    /// The effect player of the effect book in <paramref name="b"/>, on its own object of <paramref name="world"/>;
    /// its bases copy the shared puff, or the pack's own when the shared pack has not come yet.
    /// </summary>
    public static LooksFx FxFrom(SceneWorld world, ArtPack b)
    {
        Material m = puff ?? b.Material(SharedDir + "puff.mat")
            ?? throw new FxException("the pack holds no puff material: " + SharedDir + "puff.mat");
        return LooksFx.From(world, b, m);
    }

    public static void ModulesFrom(ArtPack b)
    {
        moduleBodies = b.Model(Dir(b) + ".obj");
        moduleStuff = b.Material(Dir(b) + ".mat");
        modules = Info<ModulesInfo>(b);
    }

    /// <summary>Loads the drones section: its meshes, its material and its description.</summary>
    public static void DronesFrom(ArtPack b)
    {
        droneBodies = b.Model(Dir(b) + ".obj");
        droneStuff = b.Material(Dir(b) + ".mat");
        drones = Info<DronesInfo>(b);
    }

    /// <summary>
    /// The gear of a module: the description and mesh keyed look + "." + school when the school has gear
    /// styles of its own, else look + ".none" (a listed school without that gear gets none), the size
    /// factor, and the shot of that size (none when there is none). None while the gear is not loaded or
    /// when the description, the mesh or the size is missing.
    /// </summary>
    public static GearChoice? GearFor(string look, string school, string size)
    {
        if (modules is null) return null;
        string key = look + "." + (modules.schools.Contains(school) ? school : "none");
        ModuleInfo? info = modules.modules.FirstOrDefault(m => m.key == key);
        Mesh? body = moduleBodies.FirstOrDefault(m => m.Name == key);
        ModuleSize? sz = modules.sizes.FirstOrDefault(s => s.name == size);
        if (info is null || body is null || sz is null) return null;
        return new GearChoice(info, body, sz.k, info.shots.FirstOrDefault(s => s.size == size));
    }

    /// <summary>The first drone look whose names hold the drone's name, none while drones are not loaded.</summary>
    public static DroneInfo? DroneFor(string name) => drones?.drones.FirstOrDefault(d => d.names.Contains(name));

    /// <summary>Forgets everything loaded (for tests; the client keeps the store for its whole run).</summary>
    public static void Reset()
    {
        shared = null;
        fire = puff = puffLit = glow = Finish = Ground = null;
        moduleBodies = droneBodies = [];
        moduleStuff = droneStuff = null;
        modules = null;
        drones = null;
    }
}

/// <summary>What <see cref="LooksStore.GearFor"/> found for one mount: the gear's description, mesh, scale and shot.</summary>
public sealed record GearChoice(ModuleInfo Info, Mesh Body, float Size, ShotInfo? Shot);

namespace Orvantis.Looks;

// Descriptions of hull packs, the module-gear pack and the drones pack: plain records filled by field name
// with the engine's JSON record reader (a missing number reads as 0, a missing text, list or sub-record as an
// empty one, so no field is ever null).

/// <summary>A hull's description: parts, mounts, turrets, guns, flames and bounds.</summary>
public sealed class ShipInfo
{
    public List<ShipPart> parts = [];
    /// <summary>Mount groups in numbering order: "base" and slot names; empty means ["base"].</summary>
    public List<string> mount_order = [];
    public List<Spot> turrets = [];
    public List<Spot> mounts = [];
    public List<Spot> guns = [];
    public List<float> hull_min = [];
    public List<float> hull_max = [];
    /// <summary>Flame length factor; 0 or less means 1.</summary>
    public float fire_length;
    public List<Flame> flames = [];
    public Rgb fire_colour = new();
    public DroneNet net = new();
    public List<DroneShot> own_shots = [];
    public int triangles_hull;
    public int triangles_turret;
}

/// <summary>A subsystem part that the server may choose for a slot ("core", "defense", "offense", "move").</summary>
public sealed class ShipPart
{
    public string slot = "";
    public string kind = "";
    /// <summary>The mesh's name in stem + "_parts.obj".</summary>
    public string body = "";
    public List<Spot> mounts = [];
    public List<Flame> flames = [];
}

public sealed class Spot
{
    public float x, y, z;
}

public sealed class Flame
{
    public float x, y, z;
    /// <summary>The flame's radius.</summary>
    public float r;
}

/// <summary>A colour, 0..1 per channel.</summary>
public sealed class Rgb
{
    public float r, g, b;
}

/// <summary>The module-gear pack's description.</summary>
public sealed class ModulesInfo
{
    public float turn_rate;
    public List<ModuleSize> sizes = [];
    /// <summary>Schools with gear styles of their own.</summary>
    public List<string> schools = [];
    public List<ModuleInfo> modules = [];
}

public sealed class ModuleSize
{
    /// <summary>A module size as the snapshot writes it.</summary>
    public string name = "";
    /// <summary>The gear's scale at that size.</summary>
    public float k;
}

public sealed class ModuleInfo
{
    /// <summary>kind + "." + school, or kind + ".none"; also the gear mesh's name.</summary>
    public string key = "";
    public List<Spot> muzzles = [];
    public List<ShotInfo> shots = [];
}

/// <summary>A shot look by module size; an empty <see cref="kind"/> means no shot.</summary>
public sealed class ShotInfo
{
    public string size = "";
    public string kind = "";
    public string fire = "";
    public float beamW, chargeTime, beamTime, scatter, burst, gap, pellets, flashSize, missileSpeed, missileSize, cycle;
    public int beamCol;
    public bool casings, noSparks, strip;
    public FxBullet bullet = new();
    public List<FxNum> fire_vals = [];
}

/// <summary>The drones pack's description.</summary>
public sealed class DronesInfo
{
    /// <summary>The flame length factor of all drones.</summary>
    public float fire_length;
    public List<DroneInfo> drones = [];
}

public sealed class DroneInfo
{
    /// <summary>The drone mesh's name in the drones model.</summary>
    public string key = "";
    /// <summary>The drone names that use this look.</summary>
    public List<string> names = [];
    public List<Flame> flames = [];
    public Rgb fire_colour = new();
    public List<Spot> muzzles = [];
    public DroneNet net = new();
    public List<DroneShot> shots = [];
}

public sealed class DroneNet
{
    public float size, scatter, charge;
    public int gun;
}

public sealed class DroneShot
{
    public string ab = "";
    public int gun;
    public int count;
    public ShotInfo shot = new();
}

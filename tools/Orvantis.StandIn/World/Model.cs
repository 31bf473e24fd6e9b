namespace Orvantis.StandIn.World;

/// <summary>A place of the star system: star, planet, moon, station, gate or belt. Positions in km, star at the origin.</summary>
public sealed class Place
{
    public required string Name { get; init; }
    public required string Category { get; init; }
    public string Label { get; init; } = "";
    public string Owner { get; init; } = "";
    public double X { get; init; }
    public double Y { get; init; }
    /// <summary>Gates: the system on the other side.</summary>
    public string To { get; init; } = "";
    /// <summary>How near a ship stops when it flies or warps here, km.</summary>
    public double StopKm { get; init; } = 2.5;
}

public sealed class Rock
{
    public long Id { get; init; }
    public required string Ore { get; init; }
    public double X { get; set; }
    public double Y { get; set; }
    /// <summary>Ore left, kg; the share is what is left of the start.</summary>
    public double Kg { get; set; }
    public double StartKg { get; init; }
    public double Share => StartKg <= 0 ? 0 : Math.Clamp(Kg / StartKg, 0, 1);
    /// <summary>Server time at which the last ore was taken; the empty rock lingers a moment after.</summary>
    public double? SpentAt { get; set; }
    public string Key => "камень" + Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

public sealed class Wreck
{
    public double Mass { get; init; }
    public string Whose { get; init; } = "";
    public string RowId { get; init; } = "";
    public double X { get; init; }
    public double Y { get; init; }
    /// <summary>Not offered as a container (nothing left to take).</summary>
    public bool Hidden { get; set; }
    public List<(string What, double Kg)> Goods { get; } = new();
}

public sealed class Derelict
{
    public required string Hull { get; set; }
    public string Owner { get; set; } = "";
    public double X { get; set; }
    public double Y { get; set; }
}

public sealed class LostDrone
{
    public required string Name { get; init; }
    public string Sprite { get; init; } = "art/drones/пчела.png";
    public double X { get; init; }
    public double Y { get; init; }
}

public sealed record Bookmark(string System, string Name, double X, double Y);

public sealed class Drone
{
    public required string Key { get; init; }
    public required string Name { get; init; }
    public double X { get; set; }
    public double Y { get; set; }
    public double Share { get; set; } = 1;
    public double Phase { get; set; }
}

/// <summary>What a ship is doing; the flight step turns it into a heading and a speed.</summary>
/// <summary>What a ship is doing; Align turns it towards a point until its warp is ready (and keeps it ready).</summary>
public enum Goal { None, Point, Approach, Orbit, Keep, Away, Warp, Dock, Jump, Align }

/// <summary>The hull of a ship with the numbers the flight step needs.</summary>
public sealed record Hull(string Name, string Kind, string Sprite, double SpeedLimit, double TurnRate, double CargoKg, double CapMax);

public sealed class Ship
{
    public required string Key { get; init; }
    public required string Name { get; set; }
    public string School { get; set; } = "";
    /// <summary>The overview's side word when it is not the school's name ("страж …", "школа …", "игрок").</summary>
    public string Side { get; set; } = "";
    /// <summary>What the overview tells of the ship: at war with the pilot, aiming at every pilot it sees.</summary>
    public bool Hostile { get; set; }
    public bool TargetsPilots { get; set; }
    public required Hull Hull { get; set; }
    public bool Player { get; init; }

    public double X { get; set; }
    public double Y { get; set; }
    /// <summary>Radians, counter-clockwise from world +x.</summary>
    public double Heading { get; set; }
    /// <summary>Metres per second.</summary>
    public double Speed { get; set; }
    public double Throttle { get; set; } = 1;
    public double Shield { get; set; } = 1;
    public double Armour { get; set; } = 1;
    public double Structure { get; set; } = 1;
    public double Cap { get; set; }

    public Goal Goal { get; set; }
    public double GoalX { get; set; }
    public double GoalY { get; set; }
    /// <summary>The object key or place name the goal follows.</summary>
    public string GoalKey { get; set; } = "";
    public double GoalKm { get; set; }
    /// <summary>Warp: seconds of aligning left, then the start and length of the jump.</summary>
    public double AlignLeft { get; set; }
    public double WarpFromX { get; set; }
    public double WarpFromY { get; set; }
    public double WarpT { get; set; }
    public double WarpLength { get; set; }
    public string WarpTo { get; set; } = "";

    /// <summary>The station the ship is docked at, or "" in space.</summary>
    public string Docked { get; set; } = "";
    /// <summary>Out of this system (jumped through the gate) for the time being.</summary>
    public bool Away { get; set; }

    public List<Drone> Wing { get; } = new();
    /// <summary>Drones carried in the bay, by name.</summary>
    public List<string> Drones { get; } = new();
    public string WingSprite { get; set; } = "art/drones/пчела.png";

    /// <summary>Object key → lock progress: below 1 while locking, 1 when locked.</summary>
    public Dictionary<string, double> Locks { get; } = new(StringComparer.Ordinal);
    public string Target { get; set; } = "";
    /// <summary>Active module keys → cycle progress 0..1.</summary>
    public Dictionary<string, double> Active { get; } = new(StringComparer.Ordinal);
    /// <summary>Modules switched off mid-cycle → cycle progress; they stop when it ends.</summary>
    public Dictionary<string, double> Finishing { get; } = new(StringComparer.Ordinal);
    /// <summary>Module keys → seconds before the module is ready again.</summary>
    public Dictionary<string, double> Cooldowns { get; } = new(StringComparer.Ordinal);
    public List<Slot> Slots { get; } = new();
    /// <summary>Weapon groups: module keys that switch together, the first one leading.</summary>
    public List<List<string>> Groups { get; } = new();
    public ShipGear Gear { get; } = new();

    public double CargoKg { get; set; }
    public Dictionary<string, double> Ore { get; } = new(StringComparer.Ordinal);

    /// <summary>The traffic role's own state.</summary>
    public Brain? Brain { get; set; }

    /// <summary>Wanted by the law: a criminal in the local list.</summary>
    public bool Criminal { get; set; }
    /// <summary>What holds the ship (the overview's `held`), set by tests.</summary>
    public double Held { get; set; }
    /// <summary>The autopilot's route as the snapshot shows it, set by tests; null without one.</summary>
    public System.Text.Json.Nodes.JsonObject? Autopilot { get; set; }

    /// <summary>On a planet's or moon's surface: out of space, driving its machine there.</summary>
    public bool Landed { get; set; }

    public bool InSpace => Docked == "" && !Away && !Landed;
}

/// <summary>A fitted module.</summary>
public sealed record Slot(string Key, string Place, string Name, string Family, double OptimalKm, double CycleS, string Sound);

/// <summary>One short event of the system, shown once by every viewer that sees it.</summary>
public sealed record WorldEffect(long Seq, double At, System.Text.Json.Nodes.JsonObject Body);

namespace Orvantis.StandIn.World;

/// <summary>A point of a body's surface, in kilometres from its base.</summary>
public sealed record SurfaceSpot(string Name, string Category, string Label, double X, double Y, string Colour = "");

/// <summary>A machine or building of someone else standing on the surface.</summary>
public sealed record SurfaceThing(string Key, string Name, string Hull, double X, double Y, double Turn);

/// <summary>Where one pilot is on a surface: its own machine, where it drives, the entrance it stands at.</summary>
public sealed class SurfaceStay
{
    public string Body { get; set; } = "";
    public double X { get; set; }
    public double Y { get; set; }
    public double Heading { get; set; }
    public double Speed { get; set; }
    public double GoalX { get; set; }
    public double GoalY { get; set; }
    public bool Driving { get; set; }
    public bool Turbo { get; set; }
    /// <summary>The entrance the machine stands in, or "".</summary>
    public string Entrance { get; set; } = "";
    /// <summary>What buying back the body's belongings costs; 0 when there is nothing to take.</summary>
    public double Buyback { get; set; } = 1250;
}

/// <summary>The surfaces of the sample planets and moons: the same few points and machines around every base.</summary>
public sealed partial class GameWorld
{
    public const string OwnMachine = "Вездеход";
    public const double DriveKmPerS = 0.6, TurboKmPerS = 6, DriveMaxKm = 60, TurboMinKm = 5;
    public const string EntranceWord = "спуститься в шахту";

    /// <summary>Docked at a station named after its planet or moon, the pilot is at that body's place: it may go down.</summary>
    public bool PlanetDocks { get; set; }

    /// <summary>Whether the client rules carry the ground generator's rules (without them the client lays the map flat).</summary>
    public bool GroundRules { get; set; } = true;

    private readonly Dictionary<string, SurfaceStay> _stays = new(StringComparer.Ordinal);

    public static string BaseName(string body) => "база: " + body;

    /// <summary>The points of a body's surface.</summary>
    public static IReadOnlyList<SurfaceSpot> SpotsOf(string body) =>
    [
        new(BaseName(body), "база", "база планеты", 0, 0),
        new("Шахта «Глубь»", "вход", "вход в недра", 9, -5),
        new("Подъёмник верфи", "станция", "подъёмник на станцию", -11, 7),
        new("Рудное поле", "пояс", "россыпь руды", 13, -9),
        new("Ретранслятор", "строение", "строение", -8, -10),
        new("Маяк разведки", "маяк", "метка разведки", 4, 13, "#ff5040"),
    ];

    /// <summary>What stands on every surface beside the pilot: two machines (the second without a look) and a building.</summary>
    public static IReadOnlyList<SurfaceThing> ThingsOf(string body) =>
    [
        new("маш:краулер", "Краулер «Пахарь»", "Краулер", -4, 4, 0.15),
        new("маш:тягач", "Тягач «Мул»", "Тягач", 6, -4, 0),
        new("стр:вышка", "Буровая вышка", "Буровая вышка", -6, -3, 0),
    ];

    /// <summary>The pilot's stay on its surface; none off the surface.</summary>
    public SurfaceStay? StayOf(Ship me) =>
        HoldingsOf(me).Surface is { Length: > 0 } body && _stays.TryGetValue(me.Key, out var stay) && stay.Body == body ? stay : null;

    /// <summary>The place kind of where the pilot is docked: the body's when the station is named after a body.</summary>
    public string DockKind(string station)
    {
        if (PlanetDocks)
            foreach (var p in Places)
                if (p.Category is "планета" or "луна" && station.StartsWith(p.Name + " — ", StringComparison.Ordinal)) return p.Category;
        return PlaceNamed(station)?.Category ?? "станция";
    }

    /// <summary>The body a docked pilot may go down to; none at a station of no body.</summary>
    public string? BodyBelow(string station)
    {
        if (!PlanetDocks) return null;
        foreach (var p in Places)
            if (p.Category is "планета" or "луна" && station.StartsWith(p.Name + " — ", StringComparison.Ordinal)) return p.Name;
        return null;
    }

    /// <summary>Sets the pilot's machine down beside the body's base.</summary>
    public void Descend(Ship me, string body)
    {
        me.Docked = "";
        me.Landed = true;
        (me.Goal, me.Speed) = (Goal.None, 0);
        HoldingsOf(me).Surface = body;
        _stays[me.Key] = new SurfaceStay { Body = body, X = 2, Y = -1.5 };
    }

    /// <summary>Takes the pilot up from the surface into the dock of the station above.</summary>
    public void Ascend(Ship me)
    {
        string body = HoldingsOf(me).Surface;
        HoldingsOf(me).Surface = "";
        _stays.Remove(me.Key);
        me.Landed = false;
        me.Docked = Places.FirstOrDefault(p => p.Category == "станция" && p.Name.StartsWith(body + " — ", StringComparison.Ordinal))?.Name
            ?? SampleSystem.StationName;
    }

    /// <summary>Drives each machine on its surface towards its goal.</summary>
    private void StepSurfaces(double dt)
    {
        foreach (var stay in _stays.Values)
        {
            if (!stay.Driving || stay.Entrance != "") continue;
            double dx = stay.GoalX - stay.X, dy = stay.GoalY - stay.Y, km = Math.Sqrt(dx * dx + dy * dy);
            double step = (stay.Turbo ? TurboKmPerS : DriveKmPerS) * dt;
            stay.Heading = Math.Atan2(dy, dx);
            if (km <= step)
            {
                (stay.X, stay.Y, stay.Driving, stay.Turbo, stay.Speed) = (stay.GoalX, stay.GoalY, false, false, 0);
                continue;
            }
            stay.X += dx / km * step;
            stay.Y += dy / km * step;
            stay.Speed = step / dt;
        }
    }
}

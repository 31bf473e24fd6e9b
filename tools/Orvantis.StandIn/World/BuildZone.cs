using System.Text;
using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>
/// Where a structure may stand on a surface: a 40 × 30 grid of 1 km cells around the base, its border out of
/// the zone, rocks and the foreign drilling rig blocked, and the machine's reach around it.
/// </summary>
public sealed partial class GameWorld
{
    public const int ZoneWidth = 40, ZoneRows = 30;
    public const double ZoneX0 = -20, ZoneY0 = -15, ZoneStep = 1, ZoneReachKm = 10, ZoneFootprintKm = 1.5;
    public const char ZoneFree = '0', ZoneRocks = '1', ZoneForeign = '2', ZoneOut = '5';
    public const string ZoneOutOfReach = "вне досягаемости";

    public static readonly IReadOnlyDictionary<char, string> ZoneObstacles = new Dictionary<char, string>
    {
        [ZoneRocks] = "скалы",
        [ZoneForeign] = "чужая постройка",
    };

    // Two rock fields and the foreign buildings of every surface (the rig and the relay), as centres and radii in km.
    private static readonly (double X, double Y, double R, char Code)[] ZoneBlocks =
    [
        (5, 1, 1.6, ZoneRocks), (-3, 6, 2.1, ZoneRocks),
        (-6, -3, 1.2, ZoneForeign), (-8, -10, 1.2, ZoneForeign),
    ];

    private static readonly string[] ZoneCodes = MakeZoneCodes();

    private static string[] MakeZoneCodes()
    {
        var rows = new string[ZoneRows];
        var row = new StringBuilder(ZoneWidth);
        for (int j = 0; j < ZoneRows; j++)
        {
            row.Clear();
            for (int i = 0; i < ZoneWidth; i++)
            {
                char c = i == 0 || j == 0 || i == ZoneWidth - 1 || j == ZoneRows - 1 ? ZoneOut : ZoneFree;
                double x = ZoneX0 + i * ZoneStep, y = ZoneY0 + j * ZoneStep;
                foreach (var b in ZoneBlocks)
                    if (c == ZoneFree && Km(x, y, b.X, b.Y) <= b.R) c = b.Code;
                row.Append(c);
            }
            rows[j] = row.ToString();
        }
        return rows;
    }

    /// <summary>The cell code of a world point of the surface: out of the zone past the grid.</summary>
    public static char ZoneCode(double x, double y)
    {
        double i = Math.Round((x - ZoneX0) / ZoneStep, MidpointRounding.ToEven), j = Math.Round((y - ZoneY0) / ZoneStep, MidpointRounding.ToEven);
        return i >= 0 && i < ZoneWidth && j >= 0 && j < ZoneRows ? ZoneCodes[(int)j][(int)i] : ZoneOut;
    }

    /// <summary>The answer of build/zone for the pilot's surface.</summary>
    public JsonObject BuildZone(Ship me, string kind)
    {
        if (kind.Length == 0) return new JsonObject { ["ok"] = false, ["why"] = "какую постройку ставить?" };
        if (StayOf(me) is null) return new JsonObject { ["ok"] = false, ["why"] = "зона стройки — только на поверхности" };
        var obstacles = new JsonObject();
        foreach (var (code, why) in ZoneObstacles) obstacles[code.ToString()] = why;
        return new JsonObject
        {
            ["ok"] = true,
            ["kind"] = kind,
            ["codes"] = new JsonArray([.. ZoneCodes.Select(r => (JsonNode?)r)]),
            ["width"] = ZoneWidth,
            ["step"] = ZoneStep,
            ["x0"] = ZoneX0,
            ["y0"] = ZoneY0,
            ["distance_km"] = ZoneReachKm,
            ["footprint_km"] = ZoneFootprintKm,
            ["obstacles"] = obstacles,
        };
    }

    /// <summary>Why a structure may not stand at that point of the pilot's surface; null when it may.</summary>
    public static string? ZoneRefusal(SurfaceStay stay, double x, double y)
    {
        if (Km(stay.X, stay.Y, x, y) > ZoneReachKm) return ZoneOutOfReach;
        char code = ZoneCode(x, y);
        if (code == ZoneFree) return null;
        return "здесь нельзя: " + (ZoneObstacles.TryGetValue(code, out string? why) ? why : "вне зоны");
    }
}

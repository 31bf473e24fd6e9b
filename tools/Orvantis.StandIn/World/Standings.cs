using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>
/// The pilot's standing with the four schools, its journal and the schools' needs: sample figures,
/// the own school high, one school below the standing its rescue ship asks.
/// </summary>
public sealed partial class GameWorld
{
    public static readonly string[] SchoolNames = ["Кордонская", "Террианская", "Разломская", "Бездненская"];

    private static readonly Dictionary<string, string> SchoolColours = new(StringComparer.Ordinal)
    {
        ["Кордонская"] = "#4fc3f7", ["Террианская"] = "#81c784", ["Разломская"] = "#ffb74d", ["Бездненская"] = "#e57373",
    };

    /// <summary>The snapshot's pilot.reputation; call under the gate.</summary>
    public JsonArray ReputationOf(Ship? me)
    {
        string own = me?.School is { Length: > 0 } s ? s : SchoolNames[0];
        var list = new JsonArray();
        int other = 0;
        foreach (string school in SchoolNames)
        {
            bool mine = school == own;
            // The others in turn: friendly, neutral, and one whose rescue ship will not come.
            (double value, string tier) = mine ? (42.5, "уважение") : (other++) switch { 0 => (8.25, "знакомство"), 1 => (0, "нейтрально"), _ => (-35, "неприязнь") };
            double rescueFrom = mine ? 0 : -10;
            list.Add(new JsonObject
            {
                ["school"] = school, ["colour"] = SchoolColours[school], ["value"] = value, ["tier"] = tier, ["emblem"] = school,
                ["own"] = mine, ["discount"] = value > 0 ? Math.Round(value / 500, 3) : 0, ["rescues"] = value >= rescueFrom,
                ["rescue_from"] = rescueFrom,
            });
        }
        return list;
    }

    /// <summary>GET standings/log: the last changes of the standing with a school.</summary>
    public JsonObject StandingLog(string? school)
    {
        if (!SchoolNames.Contains(school)) return Refused("нет такой школы");
        double t = Math.Floor(Now);
        var log = new JsonArray
        {
            Step(t - 600, "доставка руды на станцию школы", 1.25, 42.5),
            Step(t - 1800, "сданный заказ «Броня»", 0.004, 41.25),
            Step(t - 3600, "нападение на корабль школы", -0.5, 41.246),
            Step(t - 7200, "выполнено поручение", 2, 41.746),
            Step(t - 86400, "начало службы", 0, 39.746),
        };
        return new JsonObject { ["ok"] = true, ["log"] = log };
    }

    private static JsonObject Step(double t, string name, double step, double after) =>
        new() { ["t"] = t, ["name"] = name, ["step"] = step, ["after"] = after };

    /// <summary>GET school/needs: what a school buys for supply points, and where; the last school buys nothing.</summary>
    public JsonObject SchoolNeeds(string? school)
    {
        if (!SchoolNames.Contains(school)) return Refused("нет такой школы");
        var need = new JsonArray();
        if (school != SchoolNames[^1])
        {
            need.Add(new JsonObject
            {
                ["что"] = "Железо", ["надбавка"] = 0.6, ["кол"] = 1200.4, ["цена"] = 3,
                ["станции"] = new JsonArray(
                    Where("Ардена", "Ардена IV — Перевалка", 3, 400), Where("Сельмар", "Сельмар — Вольный пост", 3.5, 300),
                    Where("Кордон", "Кордон I — Цитадель", 2.5, 200), Where("Верес", "Верес II — Склады", 3, 150),
                    Where("Тихая", "Тихая — Приют", 4, 150)),
            });
            need.Add(new JsonObject
            {
                ["что"] = "Малая рельсовая пушка I", ["надбавка"] = 0.15, ["кол"] = 4, ["цена"] = 120,
                ["станции"] = new JsonArray(Where("Ардена", "Ардена IV — Перевалка", 120, 4)),
            });
        }
        return new JsonObject { ["ok"] = true, ["need"] = need };
    }

    private static JsonObject Where(string system, string station, double price, double qty) =>
        new() { ["система"] = system, ["станция"] = station, ["цена"] = price, ["кол"] = qty };
}

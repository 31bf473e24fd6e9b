using System.Text.Json.Nodes;

namespace Orvantis.StandIn.World;

/// <summary>The tanker service of the schools: one offer per school, and the tanker on its way after a call.</summary>
public sealed partial class GameWorld
{
    public const string RescueRefusingSchool = "Террианская";
    public const string RescueRefusal = "вы в розыске у школы — её заправщики к вам не летят";

    private readonly Dictionary<string, double> _rescueUntil = new(StringComparer.Ordinal);

    private static readonly (string School, string Step, string From, int Jumps, double Seconds, double Price)[] RescueOffers =
    [
        ("Кордонская", "ступень 1", "Ардена IV — Перевалка", 0, 42.5, 12_500.5),
        ("Северная", "ступень 2", "Сельмар", 2, 185, 31_000),
    ];

    /// <summary>The offers as the pilot sees them; call under the gate.</summary>
    public JsonObject RescueOf(string pid)
    {
        var offers = new JsonArray();
        foreach (var o in RescueOffers)
            offers.Add(new JsonObject { ["школа"] = o.School, ["ступень"] = o.Step, ["откуда"] = o.From, ["прыжков"] = o.Jumps, ["секунд"] = o.Seconds, ["цена"] = o.Price });
        offers.Add(new JsonObject { ["школа"] = RescueRefusingSchool, ["ступень"] = 3, ["откажет"] = RescueRefusal });
        return new JsonObject { ["fuel"] = "120 кг дейтерия", ["short_kg"] = 95.5, ["offers"] = offers };
    }

    /// <summary>A call: the wait in seconds, or the refusal; the price leaves the purse. Call under the gate.</summary>
    public (double Wait, string? Why) RescueCall(string pid, string school)
    {
        if (school == RescueRefusingSchool) return (0, RescueRefusal);
        var offer = Array.Find(RescueOffers, o => o.School == school);
        if (offer.School is null) return (0, "такой школы нет");
        var purse = PurseOf(pid);
        if (purse.Kvd < offer.Price) return (0, "мало кредитов");
        purse.Kvd -= offer.Price;
        _rescueUntil[pid] = Now + offer.Seconds;
        Feed(pid, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"вызван заправщик школы {school}: −{offer.Price:0.##} кр."));
        return (offer.Seconds, null);
    }

    /// <summary>A tanker is on its way to the pilot; call under the gate.</summary>
    public bool RescueOnWay(string pid) => _rescueUntil.TryGetValue(pid, out double until) && until > Now;
}

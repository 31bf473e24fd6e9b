using System.Globalization;
using System.Text.Json.Nodes;

namespace Orvantis.Client;

// What the HUD, the top strip, trade and the refinery share with the inventory: a bay's capacity
// and load, a point copy's shown name, and a mass in words.
public partial class Клиент
{
    /// <summary>A bay's capacity, kg: the first entry of ship.holds with that key; 0 without one.</summary>
    public float BayCapacity(string bay)
    {
        if ((срез?["ship"] as JsonObject)?["holds"] is JsonArray holds)
            for (int i = 0; i < holds.Count; i++)
                if (holds[i] is JsonObject hold && Т(hold["key"]) == bay) return (float)Dbl(hold["kg"], 0);
        return 0;
    }

    /// <summary>What a bay holds, kg: its entry of pilot.holds_kg; 0 without one.</summary>
    public float BayMass(string bay) => (float)Dbl(((срез?["pilot"] as JsonObject)?["holds_kg"] as JsonObject)?[bay], 0);

    /// <summary>A point copy's shown name: the rules' template with the copy's own name for every "{name}".</summary>
    public string CopyName(JsonObject copy)
    {
        string template = InvText(((срез?["rules"] as JsonObject)?["trade"] as JsonObject)?["copy_name"]);
        if (template.Length == 0) template = "{name}";
        return template.Replace("{name}", InvText(copy["name"]), StringComparison.Ordinal);
    }

    /// <summary>Grams below 1 kg, kilograms from it; whole, halves to even, no group separator.</summary>
    public static string MassWords(double kg) => kg < 1
        ? Math.Round(kg * 1000, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + " г"
        : Math.Round(kg, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + " кг";
}

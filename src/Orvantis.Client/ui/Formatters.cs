using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// The shared readers and writers of numbers: what the player sees in every list.
public partial class Клиент
{
    /// <summary>Every number shown to the player: digits grouped by three, decimal comma.</summary>
    public static readonly CultureInfo RU = CultureInfo.GetCultureInfo("ru-RU");

    /// <summary>Every number parsed or sent.</summary>
    public static readonly CultureInfo INV = CultureInfo.InvariantCulture;

    private const double КМ_В_АУ = 149_597_870.7;

    /// <summary>
    /// A JSON value as a double: the fallback when it is missing (null reference) or JSON null.
    /// A JSON text holding an invariant number reads as that number; other kinds give the fallback.
    /// </summary>
    public static double Dbl(JsonNode? t, double fallback) => t == null ? fallback : JsonRead.Double(t, fallback);

    public static string Amount(JsonNode? x) => Dbl(x, 0).ToString("#,0.##", RU);

    public static string Pieces(JsonNode? x) => Dbl(x, 0).ToString("#,0", RU);

    /// <summary>Credit sums: two to four decimals.</summary>
    public static string Cr(JsonNode? x) => Dbl(x, 0).ToString("#,0.00##", RU);

    public static string CraftHours(double hours)
    {
        long s = (long)Math.Round(hours * 3600, MidpointRounding.AwayFromZero);
        if (s < 60) return s.ToString(INV) + " с";
        long m = (long)Math.Round(s / 60.0, MidpointRounding.AwayFromZero);
        if (m < 60) return m.ToString(INV) + " мин";
        if (m < 1440)
        {
            long h = m / 60, r = m % 60;
            return r != 0 ? $"{h.ToString(INV)} ч {r.ToString(INV)} мин" : h.ToString(INV) + " ч";
        }
        long d = m / 1440, q = m / 60 % 24;
        return q != 0 ? $"{d.ToString(INV)} сут {q.ToString(INV)} ч" : d.ToString(INV) + " сут";
    }

    /// <summary>Metres below a kilometre, kilometres below a million, astronomical units beyond.</summary>
    public static string Расст(double km)
    {
        if (km < 1) return Math.Round(km * 1000, MidpointRounding.ToEven).ToString("#,0", RU) + " м";
        if (km < 1_000_000) return Math.Round(km, MidpointRounding.ToEven).ToString("#,0", RU) + " км";
        return (km / КМ_В_АУ).ToString("0.00", RU) + " АУ";
    }

    /// <summary>The number the player typed: a comma counts as the decimal point; unreadable text is 0.</summary>
    public static double Num(string? text)
    {
        string s = (text ?? "").Replace(',', '.');
        const NumberStyles style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite
            | NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
        return double.TryParse(s, style, INV, out double v) ? v : 0;
    }

    /// <summary>The JSON object a text holds, or a new empty object for anything else. Never fails.</summary>
    public static JsonObject SafeParse(string? json) => JsonText.ParseOrEmpty(json);
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;

namespace Orvantis.Client;

// The galaxy's projection, colourings and colour rules, shared by every galaxy map.
public partial class Клиент
{
    /// <summary>Colouring keys and their labels, in the order the maps offer them.</summary>
    public static readonly (string Key, string Label)[] GALAXY_COLOURINGS =
    [
        ("zone", "безопасность"),
        ("star", "цвет звезды"),
        ("region", "регион"),
        ("constellation", "созвездие"),
        ("school", "школа неба"),
        ("stations", "станции"),
        ("mine", "мои вещи"),
        ("jumps", "прыжков"),
        ("ships", "сбито кораблей"),
        ("pods", "сбито капсул"),
        ("npc", "сбито неписи"),
        ("in_space", "пилотов в космосе"),
        ("docked", "пилотов в доке"),
        ("jobs", "работ в цехах"),
    ];

    /// <summary>The colourings that need no statistics.</summary>
    public static readonly string[] GALAXY_PLAIN = ["zone", "star", "region", "constellation", "school", "stations"];

    /// <summary>Statistics colourings with a period → the period's key.</summary>
    public static readonly Dictionary<string, string> GALAXY_STAT_PERIOD = new()
    {
        ["jumps"] = "jumps", ["ships"] = "deaths", ["pods"] = "deaths", ["npc"] = "deaths",
    };

    /// <summary>The colour of empty or unknown things on every galaxy map.</summary>
    public const string GALAXY_EMPTY = "#3a4658";

    /// <summary>Map units per galaxy unit: the galaxy's span fills the map's smaller side at zoom 1.</summary>
    public float GalaxyScale(float w, float h, float zoom)
    {
        double span = Dbl(галКарта?["span"], 1);
        return (float)(Math.Min(w, h) / span * zoom);
    }

    /// <summary>The colouring in force: the look's, when the map allows it, else "zone".</summary>
    public string GalaxyKey(GalaxyView view)
    {
        string key = (view.look ?? GalaxyViewer).colouring;
        bool allowed = view.colourings != null
            ? Array.IndexOf(view.colourings, key) >= 0
            : Array.Exists(GALAXY_COLOURINGS, c => c.Key == key);
        return allowed ? key : "zone";
    }

    /// <summary>The largest statistic of the colouring over the galaxy; 0 for a plain colouring.</summary>
    public double GalaxyMax(GalaxyView view, string key)
    {
        if (Array.IndexOf(GALAXY_PLAIN, key) >= 0 || view.value == null) return 0;
        if (галКарта?["systems"] is not JsonObject systems) return 0;
        double most = 0;
        bool any = false;
        foreach (var (name, _) in systems)
        {
            double v = view.value(name, key);
            most = any ? Math.Max(most, v) : v;
            any = true;
        }
        return most;
    }

    /// <summary>A colouring's label with its statistics period: "за час", "за сутки", "за N ч".</summary>
    public static string GalaxyColouringLabel(string key, string label, JsonObject? periods)
    {
        if (!GALAXY_STAT_PERIOD.TryGetValue(key, out string? period) || periods == null) return label;
        double hours = Dbl(periods[period], 0);
        if (!(hours > 0)) return label;
        string span = hours == 1 ? "час" : hours == 24 ? "сутки" : hours.ToString(CultureInfo.CurrentCulture) + " ч";
        return label + " за " + span;
    }

    public static Color GalaxyHex(string? hex, float alpha = 1)
    {
        var c = UiHex(hex ?? GALAXY_EMPTY);
        return c with { A = c.A * alpha };
    }

    /// <summary>Pale yellow for the least statistic to red-orange at the most, on a log scale; nothing is the empty colour.</summary>
    public static Color GalaxyHeat(double v, double max)
    {
        if (v <= 0) return GalaxyHex(GALAXY_EMPTY);
        float t = (float)(Math.Log(v + 1) / Math.Log(Math.Max(1, max) + 1));
        float green = MathF.Round(220 - 170 * t, MidpointRounding.ToEven), blue = MathF.Round(80 - 60 * t, MidpointRounding.ToEven);
        return new Color(1, green / 255, blue / 255, 1);
    }

    /// <summary>A stable colour per region or constellation name: a hue from the name's code units.</summary>
    public static Color GalaxyNameColour(string? n)
    {
        int h = 0;
        foreach (char u in n ?? "") h = (h * 31 + u) % 360;
        const float hi = 0.82f, lo = 0.38f;
        float x = 0.38f + 0.44f * (1 - MathF.Abs(h / 60f % 2 - 1));
        return (h / 60) switch
        {
            0 => new Color(hi, x, lo),
            1 => new Color(x, hi, lo),
            2 => new Color(lo, hi, x),
            3 => new Color(lo, x, hi),
            4 => new Color(x, lo, hi),
            _ => new Color(hi, lo, x),
        };
    }

    /// <summary>The star look of a star class, by exact text (a missing class matches a missing one).</summary>
    public JsonObject? GalaxyStarLook(string? cls)
    {
        if (галКарта?["star_looks"] is not JsonArray looks) return null;
        foreach (var l in looks)
            if (l is JsonObject o && GalaxyText(o["class"]) == cls) return o;
        return null;
    }

    /// <summary>A star tone [r, g, b] (a null element reads 1); white when it has fewer than three.</summary>
    public static Color GalaxyTone(JsonNode? tone, float alpha = 1) =>
        tone is JsonArray t && t.Count > 2
            ? new Color((float)Dbl(t[0], 1), (float)Dbl(t[1], 1), (float)Dbl(t[2], 1), alpha)
            : new Color(1, 1, 1, alpha);

    public static readonly Color ЗОНА_СЕЙФ = new(0.48f, 0.85f, 0.56f, 1), ЗОНА_ПОГРАН = new(1, 0.84f, 0.31f, 1), ЗОНА_ГЛУБИНА = new(1, 0.44f, 0.26f, 1);

    /// <summary>Green for "сейф", amber for "погран", red-orange for any other zone or none.</summary>
    public static Color ЦветЗоныКарты(string? з) => з switch
    {
        "сейф" => ЗОНА_СЕЙФ,
        "погран" => ЗОНА_ПОГРАН,
        _ => ЗОНА_ГЛУБИНА,
    };

    /// <summary>A text of the model, or none when it is missing, null or not a text.</summary>
    public static string? GalaxyText(JsonNode? n) =>
        n is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : null;

    /// <summary>The colour of a system's dot under a colouring; a drawing passes the colouring's maximum it took once.</summary>
    public Color GalaxySystemColour(GalaxyView view, string key, string name, JsonObject s, double? max = null)
    {
        string? School(string field) => GalaxyText(s[field]) is { } school && view.schoolColour != null ? view.schoolColour(school) : null;
        return key switch
        {
            "zone" => ЦветЗоныКарты(GalaxyText(s["zone"])),
            "star" => GalaxyStarLook(GalaxyText(s["star"])) is { } look ? GalaxyTone(look["tone"]) : Color.White,
            "region" => GalaxyNameColour(GalaxyText(s["region"])),
            "constellation" => GalaxyNameColour(GalaxyText(s["constellation"])),
            "school" => GalaxyHex(School("school")),
            "stations" => s["station"] is JsonValue st && st.GetValueKind() == JsonValueKind.True
                ? GalaxyHex(School("owner") ?? view.freeColour)
                : GalaxyHex(GALAXY_EMPTY),
            _ => GalaxyHeat(view.value?.Invoke(name, key) ?? 0, max ?? GalaxyMax(view, key)),
        };
    }
}

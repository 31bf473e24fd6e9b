using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

/// <summary>The player's galaxy map settings, stored under "galaxy_map" as this record's JSON.</summary>
public sealed class GalaxyLook
{
    /// <summary>The colouring key (one of <see cref="Клиент.GALAXY_COLOURINGS"/>).</summary>
    public string colouring = "zone";

    /// <summary>Gate lines drawn: "all", "region" (both ends in the focus system's region), "selected" (touching it).</summary>
    public string lines = "all";

    /// <summary>Gate lines coloured by kind: inside a constellation, inside a region, between regions.</summary>
    public bool byKind = true;

    /// <summary>The settings panel is expanded (phone layout).</summary>
    public bool panel;

    public bool regions = true;
    public bool constellations;

    /// <summary>Every system named (else only the current and the selected one).</summary>
    public bool systems;

    public bool landmarks = true;
}

/// <summary>What one drawing of a galaxy map shows, built afresh by the map's owner for every drawing.</summary>
public sealed class GalaxyView
{
    /// <summary>The system the player is in.</summary>
    public string? current;

    /// <summary>The system chosen on this map.</summary>
    public string? selected;

    /// <summary>School name → HTML colour text.</summary>
    public Func<string, string?>? schoolColour;

    /// <summary>Schools listed in the legends of the "school" and "stations" colourings.</summary>
    public List<string> schools = new();

    public string? freeColour;

    /// <summary>(system name, colouring key) → a statistic; none makes every statistic 0.</summary>
    public Func<string, string, double>? value;

    /// <summary>Statistics period key → hours ("jumps", "deaths").</summary>
    public JsonObject? periods;

    /// <summary>System name → jumps, for the hover card.</summary>
    public JsonObject? jumps;

    /// <summary>The owner's extra drawing, given the map point of a system object.</summary>
    public Action<Func<JsonObject, Vector2>>? overlay;

    public string? hint;
    public float legendBottom = 140;
    public float hintBottom = 110;
    public float hintLeft = 16;
    public bool legend = true;

    /// <summary>The colourings this map allows; none allows all.</summary>
    public string[]? colourings;

    /// <summary>A fixed look for this map; none uses the player's stored one.</summary>
    public GalaxyLook? look;
}

// The player's look, read once per session and saved by the map settings.
public partial class Клиент
{
    public const string GALAXY_PREFS = "galaxy_map";

    /// <summary>Pick radii of a system on the map, mouse and finger.</summary>
    public const float GALAXY_PICK = 14, GALAXY_PICK_FINGER = 22;

    public GalaxyLook? galaxyLook;

    public GalaxyLook GalaxyViewer
    {
        get
        {
            if (galaxyLook != null) return galaxyLook;
            var stored = JsonText.Parse(Host.Prefs.GetString(GALAXY_PREFS, "{}"));
            galaxyLook = stored != null ? JsonRecord.Read<GalaxyLook>(stored) : new GalaxyLook();
            return galaxyLook;
        }
    }

    public void GalaxySave() => Host.Prefs.SetString(GALAXY_PREFS, JsonText.Compact(JsonRecord.Write(GalaxyViewer)));
}

using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvantis.Client;

/// <summary>One button of the HUD's launcher: its icon, label, the window it opens, or a separator.</summary>
public readonly record struct НеокомКнопка(string значок, string подпись, string окно, bool разделитель = false);

// What the HUD and the menus ask of the settings: the launcher buttons the player hid (the settings
// window writes them).
public partial class Клиент
{
    public const string NEOCOM_KEEP = "settings";

    private HashSet<string>? _neocomHidden;

    /// <summary>The launcher labels the player hid in the settings, read once.</summary>
    public HashSet<string> NeocomHidden
    {
        get
        {
            if (_neocomHidden != null) return _neocomHidden;
            _neocomHidden = new HashSet<string>(StringComparer.Ordinal);
            try
            {
                if (JsonNode.Parse(Host.Prefs.GetString(NEOCOM_HIDDEN, "[]")) is JsonArray labels)
                    foreach (var l in labels)
                        if (l is JsonValue v && v.GetValueKind() == JsonValueKind.String) _neocomHidden.Add(v.GetValue<string>());
            }
            catch (JsonException)
            {
                // A stored text that does not parse hides nothing.
            }
            return _neocomHidden;
        }
    }

    /// <summary>The settings button always shows; any other unless the player hid its label.</summary>
    public bool NeocomShown(НеокомКнопка entry) => entry.окно == NEOCOM_KEEP || !NeocomHidden.Contains(entry.подпись);
}

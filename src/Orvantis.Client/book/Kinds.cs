using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The item-kind catalogue, loaded on first need, and how an information value reads as text.
public partial class Клиент
{
    /// <summary>Item name → its kind entry; null until first loaded.</summary>
    public JsonObject? kinds;

    /// <summary>True while <see cref="LoadKinds"/> runs.</summary>
    public bool kindsLoading;

    /// <summary>The wait after a failed load before <see cref="KindsWanted"/> asks again.</summary>
    public readonly RetryWait kindsWait = new();

    /// <summary>Fetches the catalogue; a failed or unreadable answer keeps the one already held.</summary>
    public async Task LoadKinds()
    {
        kindsLoading = true;
        try
        {
            bool came = false;
            await UiGet("kinds", a => { if (a != null) (kinds, came) = (a, true); });
            if (came) kindsWait.Succeeded();
            else kindsWait.Failed(Host.Time.UnscaledTime);
        }
        finally { kindsLoading = false; }
    }

    /// <summary>Starts loading the catalogue unless it is held, on its way, or failed too recently.</summary>
    public void KindsWanted()
    {
        if (kinds == null && !kindsLoading && kindsWait.Due(Host.Time.UnscaledTime)) Host.StartStep(LoadKinds, "виды");
    }

    /// <summary>
    /// A value of an information answer as shown: nothing for a missing or null value, numbers in
    /// the invariant culture (fractions to six decimals without trailing zeros), a string as it is,
    /// anything else as its JSON text.
    /// </summary>
    public static string InfoValue(JsonNode? v)
    {
        if (v is not JsonValue value) return v?.ToJsonString() ?? "";
        switch (value.GetValueKind())
        {
            case JsonValueKind.Null:
                return "";
            case JsonValueKind.String:
                return value.GetValue<string>();
            case JsonValueKind.Number:
                if (value.TryGetValue(out long l)) return l.ToString(CultureInfo.InvariantCulture);
                if (value.TryGetValue(out double d)) return d.ToString("0.######", CultureInfo.InvariantCulture);
                return value.ToJsonString();
            default:
                return value.ToJsonString();
        }
    }
}

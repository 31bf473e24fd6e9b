using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvantis.Client;

// The galaxy model: the server's galaxy_map answer, loaded once on first need and kept for the session.
public partial class Клиент
{
    /// <summary>The galaxy model; null until the first good answer, then kept for the session.</summary>
    public JsonObject? галКарта;

    /// <summary>A galaxy_map request is under way.</summary>
    public bool галГрузится;

    /// <summary>Seconds to leave the galaxy alone after a failed load.</summary>
    public const double GALAXY_RETRY_S = 2;

    /// <summary>When the last load failed (unscaled seconds).</summary>
    public double galaxyFailedAt = double.NegativeInfinity;

    /// <summary>
    /// Starts the load when there is no model, none is on its way and the last failure is old enough.
    /// Every map asks through here on every pass while it has no model: a server that fails fast
    /// would otherwise be asked several times a frame.
    /// </summary>
    public void GalaxyKeep()
    {
        if (галКарта != null || галГрузится) return;
        if (Host.Time.UnscaledTime - galaxyFailedAt < GALAXY_RETRY_S) return;
        Host.StartStep(ГрузитьГалактику, "галактика");
    }

    public async Task ГрузитьГалактику()
    {
        if (галГрузится) return;
        галГрузится = true;
        try
        {
            JsonObject? answer = null;
            await UiGet("galaxy_map", a => answer = a);
            if (GalaxyUsable(answer)) галКарта = answer;
            else galaxyFailedAt = Host.Time.UnscaledTime;
        }
        finally
        {
            галГрузится = false;
        }
    }

    /// <summary>
    /// Whether an answer can stand as the model: a refusal or an object without systems would
    /// otherwise stay for the whole session and the maps would wait for it for good.
    /// </summary>
    public static bool GalaxyUsable(JsonObject? answer) =>
        answer?["systems"] is JsonObject
        && !(answer["ok"] is JsonValue ok && ok.GetValueKind() == JsonValueKind.False);
}

using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// The client rules: a rarely changing set of display rules, loaded once and kept.
public partial class Клиент
{
    public const float CLIENT_RULES_RETRY_S = 5;

    public JsonObject? clientRules;
    public bool clientRulesLoading;
    public float clientRulesAskedAt = float.NegativeInfinity;

    public void ClientRulesKeep()
    {
        if (clientRules != null || clientRulesLoading) return;
        if (Host.Time.Time - clientRulesAskedAt < CLIENT_RULES_RETRY_S) return;
        Host.StartStep(ClientRulesLoad, "правила клиента");
    }

    public async Task ClientRulesLoad()
    {
        clientRulesLoading = true;
        clientRulesAskedAt = (float)Host.Time.Time;
        try
        {
            await UiGet("client", a => clientRules = a);
        }
        finally
        {
            clientRulesLoading = false;
        }
    }

    /// <summary>The rules' default distance in km for "орбита" or "держать"; null when not given.</summary>
    public float? RuleDefaultKm(string name)
    {
        string? key = name switch { "орбита" => "orbit", "держать" => "keep", _ => null };
        if (key == null || clientRules == null) return null;
        var km = ((clientRules["show"] as JsonObject)?["default_km"] as JsonObject)?[key];
        return km == null ? null : JsonRead.TryDouble(km, out double v) ? (float)v : null;
    }
}

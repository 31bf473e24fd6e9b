using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// A course to a star system: the server plans the autopilot's route without switching it on.
public partial class Клиент
{
    /// <summary>The planned route (system names in travel order) and each system's zone; null until one is planned.</summary>
    public JsonArray? courseRoute, courseZones;

    /// <summary>
    /// Asks for a route to the system. Planned: done hears "маршрут проложен: …" (or the message
    /// line shows it); refused: refused hears why (or the refusal shows).
    /// </summary>
    public async Task PlaceCourse(string system, Action<string>? done, Action<string>? refused)
    {
        var answer = new JsonObject();
        await UiCall("autopilot", new JsonObject { ["dest"] = system, ["on"] = false }, answer);
        if (JsonRead.Bool(answer["ok"], false))
        {
            courseRoute = answer["route"] as JsonArray;
            courseZones = answer["zones"] as JsonArray;
            string text = string.Format(INV, "маршрут проложен: {0} · {1} прыжков", system, InfoValue(answer["jumps"]));
            if (done != null) done(text);
            else Ошибка(text);
            return;
        }
        string why = answer["why"] is JsonValue v && v.TryGetValue(out string? w) ? w : НЕ_ВЫШЛО;
        if (refused != null) refused(why);
        else UiRefused(why);
    }
}

/*
 * Turns taps into the server calls "implants/put" and "implants/pull". Nothing here edits the
 * loaded body: after an accepted call BodyLoad fetches it anew, and a refusal leaves it as it was.
 * Callers clear bodyHeld before BodyPut.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// Putting implants into the body and taking them out. A success is told on the message line, as
// the server's own words for what happened; a refusal with the error sound.
public partial class Клиент
{
    /// <summary>
    /// Tapping the held implant's own socket puts it there; any other socket lets it go and becomes
    /// the selected one.
    /// </summary>
    public void BodySocketTap(string key)
    {
        if (bodyHeld is { } entry)
        {
            bodyHeld = null;
            if (key == JsonRead.Text(entry["socket"], ""))
            {
                BodyPut(entry, key);
                return;
            }
        }
        bodySel = key;
        BodyRender();
    }

    public void BodyPut(JsonObject entry, string socket)
    {
        string item = JsonRead.Text(entry["item"], "");
        // Only a cluster names a nest; anything else goes to the socket as a whole.
        string? nest = JsonRead.Text(entry["kind"], "") == "кластер" ? JsonRead.Text(entry["nest"], "") : null;
        Host.StartStep(() => BodyPutCall(item, socket, nest), "тело: вживить");
    }

    public async Task BodyPutCall(string item, string? socket, string? nest)
    {
        var answer = new JsonObject();
        await UiCall("implants/put", new JsonObject { ["item"] = item, ["socket"] = socket, ["nest"] = nest }, answer);
        if (!Принято(answer))
        {
            // The held implant was dropped without a redraw, so a refusal must redraw to remove
            // its marks.
            UiRefused(ПричинаОтказа(answer));
            BodyRender();
            return;
        }
        Ошибка(answer["skill"] is JsonValue ? "вживлено: " + item : item + " → " + (nest ?? socket));
        // Only a window already open is opened again, so a put does not bring up the inventory.
        if (WinOpen("inventory")) InventoryOpen();
        await BodyLoad(socket);
    }

    /// <summary>
    /// The first entry has no action and only warns; the pull starts from the second.
    /// </summary>
    public void BodyPullAsk(string item, string socket, string? nest, Vector2 screenAt) =>
        UiPopup(screenAt, "Извлечь «" + item + "»?",
        [
            (nest != null ? "Кластер погибнет." : "Погибнет вместе со всем, что в гнёздах.", null),
            ("извлечь", () => Host.StartStep(() => BodyPullCall(socket, nest), "тело: извлечь")),
        ]);

    public async Task BodyPullCall(string socket, string? nest)
    {
        var answer = new JsonObject();
        await UiCall("implants/pull", new JsonObject { ["socket"] = socket, ["nest"] = nest }, answer);
        if (!Принято(answer))
        {
            UiRefused(ПричинаОтказа(answer));
            return;
        }
        // Uses the list of destroyed items when there is one, else the single name.
        var names = answer["destroyed_items"] is JsonArray a ? a.Select(n => JsonRead.Text(n, "")) : [JsonRead.Text(answer["destroyed"], "")];
        Ошибка((nest != null ? "погиб: " : "погибло: ") + string.Join(", ", names));
        await BodyLoad(socket);
    }
}

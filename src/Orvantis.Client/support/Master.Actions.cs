using System.Globalization;
using System.Text.Json.Nodes;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;

namespace Orvantis.Client;

// What the game-master panel reads from its inputs, its two loads and the actions it posts. The
// snapshot's right is checked again before anything goes out; the server decides in the end.
public partial class Клиент
{
    public const string MASTER_REFUSED = "мастеру отказано";

    /// <summary>True while an action is on its way: a second press then does nothing, so a double "выдать" gives once.</summary>
    public bool masterBusy;

    /// <summary>A field's text without surrounding blanks ("" for a field never shown).</summary>
    public string MasterTrim(string key) => masterField.GetValueOrDefault(key, "").Trim();

    /// <summary>An optional text: the trimmed field, or JSON null when that is empty.</summary>
    public JsonNode? MasterOrNull(string key)
    {
        string t = MasterTrim(key);
        return t == "" ? null : JsonValue.Create(t);
    }

    /// <summary>
    /// A typed number: trimmed, commas read as decimal points, parsed in the invariant culture; the
    /// fall-back when it does not parse. Infinities and NaN, which JSON cannot carry, count as not parsing.
    /// </summary>
    public double MasterNumber(string key, double fallback)
    {
        string t = MasterTrim(key).Replace(',', '.');
        return double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) ? v : fallback;
    }

    // A line's action: nothing while its required input is blank.
    private void MasterRequired(string required, string path, JsonObject body)
    {
        if (MasterTrim(required) == "") return;
        MasterOn(path, body);
    }

    // A card action: the chosen pilot is the target, and the card is read again afterwards.
    private void MasterOn(string path, JsonObject body)
    {
        body["pid"] = masterPid;
        MasterDo(path, body);
    }

    public void MasterDo(string path, JsonObject body) => MasterStart(path, body, true);

    private void MasterStart(string path, JsonObject body, bool reloadCard) =>
        Host.StartStep(() => MasterMove(path, body, reloadCard), "мастер " + path);

    public async Task MasterLoadPilots()
    {
        if (!IsMaster) return;
        JsonObject? answer = null;
        await UiGet("admin/pilots", a => answer = a);
        if (answer != null)
        {
            var pilots = answer["pilots"] as JsonArray;
            answer.Remove("pilots");
            masterPilots = pilots ?? new JsonArray();
        }
        else masterSay = "список пилотов не пришёл";
        MasterRender();
    }

    public async Task MasterLoadCard(string who)
    {
        if (!IsMaster) return;
        JsonObject? answer = null;
        await UiGet("admin/pilot?pid=" + Url.Escape(who), a => answer = a);
        // The master may have gone back to the list or chosen another pilot meanwhile.
        if (masterPid != who) return;
        // A refusal ("нет такого пилота") is no card: its fields would read as an empty pilot with live buttons.
        if (answer != null && JsonRead.TryBool(answer["ok"], out bool ok) && !ok)
        {
            masterCard = null;
            masterSay = SettingsText(answer["why"]) ?? "карточка не пришла";
        }
        else
        {
            masterCard = answer;
            if (answer == null) masterSay = "карточка не пришла";
        }
        MasterRender();
    }

    public async Task MasterMove(string path, JsonObject body, bool reloadCard)
    {
        if (!IsMaster || masterBusy) return;
        masterBusy = true;
        var answer = new JsonObject();
        try
        {
            await ЗапросОтвет(path, body, answer);
        }
        finally
        {
            masterBusy = false;
        }
        masterSay = MasterResult(answer);
        if (reloadCard && masterPid != "") await MasterLoadCard(masterPid);
        else MasterRender();
    }

    /// <summary>"сделано" with the answer's note on success; else its why, its detail, or "мастеру отказано".</summary>
    public static string MasterResult(JsonObject answer)
    {
        if (JsonRead.TryBool(answer["ok"], out bool ok) && ok)
            return SettingsText(answer["note"]) is { Length: > 0 } note ? "сделано: " + note : "сделано";
        return SettingsText(answer["why"]) is { Length: > 0 } why ? why
            : SettingsText(answer["detail"]) is { Length: > 0 } detail ? detail
            : MASTER_REFUSED;
    }
}

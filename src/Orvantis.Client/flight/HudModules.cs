using System.Text.Json.Nodes;

namespace Orvantis.Client;

// Switching modules on the server: a tap, or a hotkey through the same entry. The server rules
// what may run; the client only posts and says what came back.
public partial class Клиент
{
    /// <summary>A partly running group starts its idle members; a fully running one stops all of it.</summary>
    public void HudModuleTap(HudModule module)
    {
        var active = мойУч?["active"] as JsonArray;
        var send = module.keys.Where(k => !HudListed(active, k)).ToList();
        if (send.Count == 0) send = module.keys.ToList();
        Host.StartStep(() => HudModulePress(module.name, send), "модуль " + module.name);
    }

    /// <summary>Posts every key, then says one thing: a refusal, a remark, or what the module does now.</summary>
    public async Task HudModulePress(string name, IReadOnlyList<string> keys)
    {
        string? refused = null, said = null, after = null;
        bool silent = true;
        foreach (string key in keys)
        {
            var answer = new JsonObject();
            await UiCall("module", new JsonObject { ["key"] = key }, answer);
            if (answer["ok"] == null)
            {
                refused = "модуль не ответил — связь с сервером";
                continue;
            }
            silent = false;
            string why = HudText(answer["why"]), news = HudText(answer["весть"]);
            if (!Truthy(answer["ok"])) refused = why != "" ? why : "модуль не включился";
            else if (why != "" || news != "") said = why != "" ? why : news;
            if (answer["after"] != null) after = HudText(answer["after"]);
        }
        if (refused != null) UiRefused(refused);
        else if (said != null) Весть(said);
        else if (silent) UiRefused("модуль не ответил");
        else Весть(name + (after switch { "выкл" => " выключен", "догорает" => " догорает цикл и погаснет", _ => " включён" }));
    }

    /// <summary>A right click on the panel's free area: show or hide the passive modules (desktop only).</summary>
    public void HudPanelMenu()
    {
        if (Phone) return;
        bool hidden = HudHidePassive;
        UiPopup(Host.Input.MousePositionBottomLeft, null,
        [
            (hidden ? "показать пассивные" : "скрыть пассивные", () =>
            {
                HudHidePassive = !hidden;
                hudModulesSig = "";
            }),
        ]);
    }
}

public partial class Клиент
{
    /// <summary>A JSON text, or "" for anything else.</summary>
    private static string HudText(JsonNode? v) => v is JsonValue ? Engine.Json.JsonRead.Text(v, "") : "";
}

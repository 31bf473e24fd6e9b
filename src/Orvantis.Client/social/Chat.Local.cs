using System.Text.Json.Nodes;
using Orvantis.Engine.Json;

namespace Orvantis.Client;

// The menu of a pilot of the local list: a talk, the fleet, blocking his talks, a trade, the lock
// and finding him on screen. The items are built each time the menu is drawn, from the snapshot
// of that moment.
public partial class Клиент
{
    public const string LOCAL_NOWHERE = "пилот не рядом: локал говорит КТО в системе, но не где";

    public void LocalPilotMenu(JsonObject pilot) =>
        ImguiMenuOpen(JsonRead.Text(pilot["name"], ""), () => LocalMenuItems(pilot));

    public List<ImguiItem> LocalMenuItems(JsonObject pilot)
    {
        string key = JsonRead.Text(pilot["key"], ""), name = JsonRead.Text(pilot["name"], "?");
        var items = new List<ImguiItem>
        {
            MenuItem("начать разговор", () =>
            {
                чатКому = key;
                чатКанал = "";
                чатКомуИмя = name;
                чатДанные = null;
                чатЖурнал = false;
                чатСледующий = 0;
            }),
        };
        if (FleetView != null && key != pid && FleetMember(key) == null)
            items.Add(MenuItem("позвать во флот", () => FleetAsk("fleet/invite", new JsonObject { ["whom"] = key })));
        bool blocked = Truthy(pilot["blocked"]);
        items.Add(MenuItem(blocked ? "снова принимать разговоры" : "не принимать разговоры", () => LocalBlock(key, blocked)));
        if (Truthy(pilot["guest"]) && !Truthy(pilot["own"]))
            items.Add(MenuItem("предложить обмен", () => Host.StartStep(() => UiAsk("trade/invite", new JsonObject { ["whom"] = key }), "обмен: позвать")));
        if (НайтиОбъект(key) != null)
        {
            bool locked = мойУч?["locks"] is JsonObject locks && locks.ContainsKey(key);
            items.Add(locked
                ? MenuItem("снять прицел", () => Слать("unlock", new JsonObject { ["key"] = key }))
                : MenuItem("взять в прицел", () => Host.StartStep(() => UiAsk("lock", new JsonObject { ["key"] = key }), "прицел")));
            items.Add(MenuItem("показать на экране", () => OverviewChoose(key)));
        }
        else items.Add(MenuItem("где он — неизвестно", () => Ошибка(LOCAL_NOWHERE)));
        return items;
    }

    /// <summary>Stops or resumes taking talks from a pilot; the answer names him on the message line.</summary>
    public void LocalBlock(string key, bool unblock)
    {
        var body = new JsonObject { ["to"] = key };
        if (unblock) body["unblock"] = true;
        Host.StartStep(async () =>
        {
            var answer = new JsonObject();
            await UiCall("chat/block", body, answer);
            if (Принято(answer))
                Ошибка(answer.ContainsKey("unblocked") ? "снова принимаю от " + JsonRead.Text(answer["unblocked"], "")
                    : "не принимаю от " + JsonRead.Text(answer["blocked"], ""));
            else UiRefused(ПричинаОтказа(answer));
        }, "чат: блок");
    }
}

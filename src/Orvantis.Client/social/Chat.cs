using System.Numerics;
using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;

namespace Orvantis.Client;

// The chat's state, its poll and its sending. The server names each tab: the system channel "",
// a joined channel "канал:" + name, a private talk "личка:" + both pilot ids. A talk started with
// a pilot waits under his name until an answer names its "личка:" tab.
public partial class Клиент
{
    public const float CHAT_WAKE_S = 0.25f, CHAT_EVERY_S = 2.5f;
    public const string ЛИЧКА = "личка:", КАНАЛ = "канал:";

    /// <summary>The chosen tab: "" for the system tab, else "канал:…" or "личка:…".</summary>
    public string чатКанал = "";

    /// <summary>The pilot id of a talk being started, before the server names its tab.</summary>
    public string чатКому = "";

    /// <summary>The name shown on that pending tab.</summary>
    public string чатКомуИмя = "";

    public bool чатЖурнал;
    public bool каналОткрыт;
    public string каналИмя = "", каналПароль = "";
    public string чатТекст = "";
    public JsonObject? чатДанные;
    public JsonArray? чатЛичные;
    public Vector2 чатПрокрутка, локалПрокрутка;

    /// <summary>Game time of the next allowed poll; 0 makes the next pass poll.</summary>
    public float чатСледующий;

    public float вкладкиЛево, вкладкиПредел;

    public async Task ЧатЦикл()
    {
        while (true)
        {
            if (подключён && pid.Length > 0 && ОкноОткрыто("связь") && Сейчас >= чатСледующий)
            {
                чатСледующий = Сейчас + CHAT_EVERY_S;
                string tab = чатКанал, to = чатКому;
                string path = tab.Length > 0 ? "chat?channel=" + Url.Escape(tab)
                    : to.Length > 0 ? "chat?to=" + Url.Escape(to)
                    : "chat";
                await UiGet(path, a => ЧатОтвет(a, tab, to));
            }
            await Step.Seconds(CHAT_WAKE_S);
        }
    }

    /// <summary>
    /// Takes a poll's answer asked for the tab (<paramref name="tab"/>, <paramref name="to"/>), only
    /// while that tab is still the chosen one: a late answer of another channel would show its lines
    /// under the new tab, and a talk's answer could move a newer pending talk onto the wrong pilot.
    /// </summary>
    public void ЧатОтвет(JsonObject? a, string tab, string to)
    {
        if (a == null || чатКанал != tab || чатКому != to) return;
        чатДанные = a;
        if (a["private"] is JsonArray p) чатЛичные = p;
        if (чатКому.Length > 0 && a["channel"] is JsonValue v && v.TryGetValue(out string? channel)
            && channel.StartsWith(ЛИЧКА, StringComparison.Ordinal))
        {
            чатКанал = channel;
            чатКому = "";
        }
    }

    /// <summary>Chooses a tab by its identifier: the last answer is forgotten and the next pass polls.</summary>
    public void ЧатВыбрать(string tab)
    {
        чатКанал = tab;
        чатКому = "";
        // The pending talk's name goes with it: kept, it would stand as a second chosen tab beside
        // any channel chosen later.
        чатКомуИмя = "";
        чатЖурнал = false;
        чатДанные = null;
        чатСледующий = 0;
    }

    /// <summary>Who a line goes to: the pending talk's pilot, or in a "личка:" tab the id that is not the player's own.</summary>
    public string ЧатАдресат()
    {
        if (чатКому.Length > 0) return чатКому;
        if (!чатКанал.StartsWith(ЛИЧКА, StringComparison.Ordinal)) return "";
        foreach (string id in чатКанал[ЛИЧКА.Length..].Split('|'))
            if (id.Length > 0 && id != pid) return id;
        return "";
    }

    /// <summary>Sends the input line to the chosen tab.</summary>
    public void ОтправитьВЧат()
    {
        string text = чатТекст.Trim();
        if (text.Length == 0) return;
        чатТекст = "";
        var body = ЧатТело(text);
        чатСледующий = 0;
        Host.StartStep(() => ЧатСказать(body, text), "чат: сказать");
    }

    /// <summary>The body of chat/say for the chosen tab: to a pilot, into a channel, or neither for the system tab.</summary>
    public JsonObject ЧатТело(string text)
    {
        var body = new JsonObject { ["text"] = text };
        string to = ЧатАдресат();
        if (to.Length > 0) body["to"] = to;
        else if (чатКанал.StartsWith(КАНАЛ, StringComparison.Ordinal)) body["channel"] = чатКанал[КАНАЛ.Length..];
        return body;
    }

    // A line that did not go through comes back to the input (unless the player has started another),
    // with the reason on the message line: a refusal's why, or the transport's error.
    private async Task ЧатСказать(JsonObject body, string text)
    {
        var answer = new JsonObject();
        await UiCall("chat/say", body, answer);
        if (Принято(answer)) return;
        Ошибка(ПричинаОтказа(answer));
        if (чатТекст.Length == 0) чатТекст = text;
    }

    /// <summary>Joins the channel typed in the join panel; a blank name does nothing.</summary>
    public void КаналВойти()
    {
        string name = каналИмя.Trim();
        if (name.Length == 0) return;
        var body = new JsonObject { ["text"] = name, ["to"] = каналПароль };
        string tab = КАНАЛ + name;
        ЧатВыбрать(tab);
        // The channel's lines are asked for once the server has let the pilot in.
        чатСледующий = float.MaxValue;
        каналОткрыт = false;
        каналИмя = каналПароль = "";
        Host.StartStep(() => КаналВход(body, tab), "чат: войти");
    }

    // A refused join (a wrong password) says why and goes back to the system tab, which would
    // otherwise stay chosen on a channel the pilot is not in.
    private async Task КаналВход(JsonObject body, string tab)
    {
        var answer = new JsonObject();
        try
        {
            await UiCall("chat/join", body, answer);
            if (Принято(answer)) return;
            Ошибка(ПричинаОтказа(answer));
            if (чатКанал == tab && чатКому.Length == 0) чатКанал = "";
        }
        finally
        {
            if (чатСледующий == float.MaxValue) чатСледующий = 0;
        }
    }

    /// <summary>Leaves the chosen channel for the system tab.</summary>
    public void КаналВыйти()
    {
        if (!чатКанал.StartsWith(КАНАЛ, StringComparison.Ordinal)) return;
        Слать("chat/leave", new JsonObject { ["text"] = чатКанал[КАНАЛ.Length..] });
        чатКанал = "";
        чатДанные = null;
        чатСледующий = 0;
        каналОткрыт = false;
    }

}

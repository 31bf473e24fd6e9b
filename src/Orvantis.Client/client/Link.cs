using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Net;

namespace Orvantis.Client;

// The start sequence: the launch-option actions, the art manifest, then the link pass once a
// second for the life of the client: keep the stream open, the rules loaded, and poll while the
// stream is not alive.
public partial class Клиент
{
    public const float MANIFEST_RETRY_S = 2;
    public const float LINK_PASS_S = 1;

    public JsonObject? манифест;

    /// <summary>Runs for the life of the client, started right after creation.</summary>
    public async Task СтартоваяПоследовательность()
    {
        ЗавестиСамосъёмку();
        while (манифест == null)
        {
            Host.StartStep(ЗагрузитьОписьШаров, "опись шаров");
            var result = await HttpTransport.GetAsync(СЕРВЕР + "/static/art/manifest.json");
            if (result.Ok) манифест = JsonText.Parse(result.Text);
            // An unreachable server holds a remembered session up here: the player sees why while it keeps trying.
            else if (подключён && срез == null) Ошибка(string.IsNullOrEmpty(result.Error) ? СЕТЬ_МОЛЧИТ : result.Error);
            if (манифест == null) await Step.Seconds(MANIFEST_RETRY_S);
        }
        while (true)
        {
            await ПроходСвязи();
            await Step.Seconds(LINK_PASS_S);
        }
    }

    /// <summary>One link pass.</summary>
    public async Task ПроходСвязи()
    {
        if (подключён && pid.Length > 0) StreamEnsure();
        if (подключён) ClientRulesKeep();
        if (подключён && pid.Length > 0 && !StreamAlive) await ОпросСостояния();
    }

    /// <summary>The state poll: the whole snapshot over plain HTTP, while the stream is not alive.</summary>
    public async Task ОпросСостояния()
    {
        var result = await ApiGet(Api("state?pid=" + Url.Escape(pid))).SendAsync();
        if (result.Ok)
        {
            if (JsonText.TryParseObject(result.Text, out var snapshot, out string error))
            {
                срез = snapshot;
                срезN++;
            }
            else
            {
                Ошибка("разбор среза: " + error);
            }
            return;
        }
        if (result.Status is 401 or 403 or 404)
        {
            SignOut();
            Ошибка("сессия истекла — войдите заново");
            return;
        }
        Ошибка(string.IsNullOrEmpty(result.Error) ? СЕТЬ_МОЛЧИТ : result.Error);
    }
}

using System.Text.Json.Nodes;
using Orvantis.Engine.App;
using Orvantis.Engine.Net;

namespace Orvantis.Client;

// The chat window's polling: the chosen channel, or a private addressee, or the local channel.
public partial class Клиент
{
    public const float CHAT_WAKE_S = 0.25f, CHAT_EVERY_S = 2.5f;

    private float _чатБрали = float.NegativeInfinity;

    /// <summary>The chosen channel, "" for none.</summary>
    public string чатКанал = "";

    /// <summary>The chat shows its log tab.</summary>
    public bool чатЖурнал;

    /// <summary>The chosen private addressee, "" for none.</summary>
    public string чатКому = "";

    public JsonObject? чатДанные;
    public JsonArray чатЛички = new();

    public void ТелоСвязи(ЕвОкно о) { }

    public async Task ЧатЦикл()
    {
        while (true)
        {
            await Step.Seconds(CHAT_WAKE_S);
            if (!подключён || !ОкноОткрыто("связь") || pid.Length == 0 || Сейчас - _чатБрали < CHAT_EVERY_S) continue;
            _чатБрали = Сейчас;
            string path = чатКанал.Length > 0 ? "chat?channel=" + Url.Escape(чатКанал)
                : чатКому.Length > 0 ? "chat?to=" + Url.Escape(чатКому)
                : "chat";
            bool toSomeone = чатКанал.Length == 0 && чатКому.Length > 0;
            await UiGet(path, a =>
            {
                if (a == null) return;
                чатДанные = a;
                if (a["private"] is JsonArray p) чатЛички = p;
                string channel = a["channel"]?.ToString() ?? "";
                if (toSomeone && channel.StartsWith("личка:", StringComparison.Ordinal))
                {
                    чатКанал = channel;
                    чатКому = "";
                }
            });
        }
    }
}

using System.Text.Json.Nodes;
using Orvantis.Engine.App;

namespace Orvantis.Client;

// Contracts as the frame sees them: the window's body and its polling.
public partial class Клиент
{
    public const float CONTRACTS_WAKE_S = 0.3f, CONTRACTS_EVERY_S = 4;

    private float _договорыБрали = float.NegativeInfinity;
    public JsonObject? договорыДанные;

    public void ТелоДоговоров(ЕвОкно о) { }

    public async Task ДоговорыЦикл()
    {
        while (true)
        {
            await Step.Seconds(CONTRACTS_WAKE_S);
            if (!подключён || pid.Length == 0 || !ОкноОткрыто("договоры") || Сейчас - _договорыБрали < CONTRACTS_EVERY_S) continue;
            _договорыБрали = Сейчас;
            await Прочитать("contracts", a => договорыДанные = a);
        }
    }
}

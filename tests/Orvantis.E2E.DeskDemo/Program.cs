using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.E2E.Shared;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;

namespace Orvantis.E2E.DeskDemo;

/// <summary>
/// The real client in a window, signed in like the application, with the refinery and the wallet
/// brought back open and the contracts window folded. Where the texts of the retained windows and
/// of the notices are, the contracts window's place and what the client holds go to "-out=FILE"
/// as JSON whenever they change, for the window test to click with real input.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => ClientDemo.Run(args, (client, a) => new Report(client, Клиент.ДоводЗапуска(a, "-out") ?? "desk.json"));
}

internal sealed class Report(Клиент client, string outFile) : Behaviour
{
    private string _written = "";

    public override void LateUpdate()
    {
        if (client.срез == null || !client.uiWindows.ContainsKey("refinery")) return;
        var places = new JsonObject();
        // The notices lie over everything, then the windows from the top one down.
        if (client.uiNotices is { } notices) TextPlaces.Walk(notices, places);
        foreach (string key in new[] { "trade_put", "trade", "refinery", "wallet" })
            if (client.uiWindows.TryGetValue(key, out var w) && w.Open) TextPlaces.Walk(w.body!, places);
        var contracts = client.окна.GetValueOrDefault("договоры");
        var trade = client.срез["trade"] as JsonObject;
        var json = new JsonObject
        {
            ["say"] = client.refineSay, ["err"] = client.ошибка,
            ["trade"] = client.WinOpen("trade"), ["put"] = client.WinOpen("trade_put"),
            ["trade_id"] = JsonRead.Text(trade?["id"], ""), ["mine"] = trade?["mine"]?.DeepClone(),
            ["them"] = JsonRead.Bool(trade?["accepted"]?["them"], false),
            ["credits"] = client.tradeCredits is { } c && Orvantis.Engine.Ui.UiElement.Exists(c.Element) ? TextPlaces.RectJson(c.Element.ScreenRect) : null,
            ["invite"] = client.tradeInviteKey ?? "",
            ["folded"] = contracts?.свёрнуто ?? true, ["contracts_open"] = contracts?.открыто ?? false,
            ["contracts"] = contracts == null ? null : TextPlaces.RectJson(contracts.р),
            ["plaque"] = Plaque(), ["gui"] = client.ГУИ, ["kind"] = client.дВид, ["price"] = client.дЦена, ["what"] = client.дЧто,
            ["own"] = client.договоры?["list"] is JsonArray list
                ? new JsonArray(list.OfType<JsonObject>().Where(x => JsonRead.Text(x["customer"], "") == client.pid).Select(x => (JsonNode)JsonRead.Text(x["kind"], "")).ToArray())
                : null,
            ["places"] = places,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }

    // Folded windows stand as buttons along the bottom edge, in the order of the windows.
    private JsonArray? Plaque()
    {
        float x = 8;
        foreach (var о in client.окна.Values)
        {
            if (!о.открыто || !о.свёрнуто) continue;
            float w = Клиент.ШиринаПлашки(о.заголовок);
            if (о.ключ == "договоры") return TextPlaces.RectJson(new Orvantis.Engine.Media.Rect(x, client.ЭкранВ - 34, w, 26));
            x += w + 6;
        }
        return null;
    }
}

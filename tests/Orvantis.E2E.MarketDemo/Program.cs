using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.E2E.Shared;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.MarketDemo;

/// <summary>
/// The real client in a window, signed in like the application, with the market window as the
/// registry brings it back open. What the window shows and where its texts are goes to "-out=FILE"
/// as JSON whenever it changes, for the window test to click with real input.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => ClientDemo.Run(args, (client, a) => new Report(client, Клиент.ДоводЗапуска(a, "-out") ?? "market.json"));
}

internal sealed class Report(Клиент client, string outFile) : Behaviour
{
    private string _written = "";

    public override void LateUpdate()
    {
        if (!client.uiWindows.TryGetValue("market", out var win) || !win.Open || client.marketData == null) return;
        var places = new JsonObject();
        TextPlaces.Walk(win.body!, places, "chart");
        var json = new JsonObject
        {
            ["item"] = client.marketItem, ["tab"] = client.marketTab, ["sub"] = client.marketSub, ["row"] = client.marketRowOpen,
            ["say"] = client.marketSay, ["filters"] = client.marketFiltersOpen, ["summary"] = client.MarketFilterSummary(),
            ["mine"] = (client.marketData["my_orders"] as JsonArray)?.Count ?? 0,
            ["window"] = TextPlaces.RectJson(win.root!.ScreenRect), ["places"] = places,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }
}

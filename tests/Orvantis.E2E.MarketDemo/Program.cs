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
/// as JSON whenever it changes, for the window test to click with real input. The deal windows, the
/// multi-deal windows and the inventory, when open, are written each under "windows" by their key.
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
        // The market's own fields and places only while it is open and loaded; the other windows with a snapshot.
        bool market = client.uiWindows.TryGetValue("market", out var win) && win.Open && client.marketData != null;
        if (!market && (client.срез == null || !Others().Any())) return;
        var places = new JsonObject();
        if (market) TextPlaces.Walk(win!.body!, places, "chart");
        var json = new JsonObject
        {
            ["item"] = client.marketItem, ["tab"] = client.marketTab, ["sub"] = client.marketSub, ["row"] = client.marketRowOpen,
            ["say"] = client.marketSay, ["filters"] = client.marketFiltersOpen, ["summary"] = client.MarketFilterSummary(),
            ["mine"] = (client.marketData?["my_orders"] as JsonArray)?.Count ?? 0, ["market"] = market,
            ["window"] = market ? TextPlaces.RectJson(win!.root!.ScreenRect) : null, ["places"] = places,
            ["deal"] = client.dealKind, ["multi_say"] = client.multiSay, ["inv_say"] = client.invSay,
            ["multi_buy"] = new JsonArray([.. client.multiBuy.Select(i => (JsonNode)i)]),
            ["windows"] = Others(),
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }

    private static readonly string[] Keys = ["market_buy", "market_sell", "market_modify", "multibuy", "multisell", "inventory"];

    private JsonObject Others()
    {
        var windows = new JsonObject();
        foreach (string key in Keys)
        {
            if (!client.uiWindows.TryGetValue(key, out var w) || !w.Open) continue;
            var places = new JsonObject();
            TextPlaces.Walk(w.body!, places);
            places["[window]"] = TextPlaces.RectJson(w.root!.ScreenRect);
            windows[key] = places;
        }
        return windows;
    }
}

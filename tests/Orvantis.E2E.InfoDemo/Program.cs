using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.E2E.Shared;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.InfoDemo;

/// <summary>
/// The real client in a window, signed in like the application, that opens the card of one item
/// ("-what=NAME") once the registry has made the windows: nothing in the client opens a card by
/// itself yet. What the card shows and where its chips, links and headings are goes to "-out=FILE"
/// as JSON whenever it changes, for the window test to click with real input. With "-window=KEY"
/// it opens nothing and writes that window, as the registry restored it.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => ClientDemo.Run(args, (client, a) => new Card(client, Клиент.ДоводЗапуска(a, "-what") ?? "", Клиент.ДоводЗапуска(a, "-out") ?? "card.json",
        Клиент.ДоводЗапуска(a, "-window") ?? "info"));
}

internal sealed class Card(Клиент client, string what, string outFile, string key) : Behaviour
{
    private bool _opened;
    private string _written = "";

    public override void Update()
    {
        if (!_opened && client.uiOpeners != null)
        {
            _opened = true;
            if (key == "info") client.InfoOpen(what);
        }
        if (!client.uiWindows.TryGetValue(key, out var win) || !win.Open || (key == "info" && client.infoCard == null)) return;

        var places = new JsonObject();
        TextPlaces.Walk(win.body!, places);
        var popup = new JsonObject();
        if (client.uiPopup is { } open && UiElement.Exists(open)) TextPlaces.Walk(open, popup);
        var json = new JsonObject
        {
            ["what"] = client.infoWhat, ["kind"] = client.infoKind, ["tab"] = client.infoTab, ["sort"] = client.infoSort,
            ["market"] = client.infoMarket != null, ["back"] = client.infoBack.Count,
            ["section"] = client.bookSection, ["chapter"] = client.bookChapter, ["part"] = client.bookPart,
            ["info_open"] = client.uiWindows.TryGetValue("info", out var info) && info.Open,
            ["window"] = TextPlaces.RectJson(win.root!.ScreenRect), ["places"] = places, ["popup"] = popup,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }
}

using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.E2E.Shared;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.InfoDemo;

/// <summary>
/// The real client in a window, signed in like the application, that opens the card of one item
/// ("-what=NAME") once the registry has made the windows: nothing in the client opens a card by
/// itself yet. What the card shows and where its chips, links and headings are goes to "-out=FILE"
/// as JSON whenever it changes, for the window test to click with real input.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var app = new AppInfo(args);
        Log.OpenFile(app.LogFilePath);
        int msaa = Environment.GetEnvironmentVariable("ORVANTIS_MSAA") == "0" ? 0 : 4;
        using var backend = new RaylibBackend(new WindowOptions(1280, 800, "Орвантис", msaa));
        var host = new EngineHost(backend, app: app);
        var client = host.Add(new Клиент());
        host.Add(new Card(client, Клиент.ДоводЗапуска(app.Args, "-what") ?? "", Клиент.ДоводЗапуска(app.Args, "-out") ?? "card.json"));
        host.Run();
        return 0;
    }
}

internal sealed class Card(Клиент client, string what, string outFile) : Behaviour
{
    private bool _opened;
    private string _written = "";

    public override void Update()
    {
        if (!_opened && client.uiOpeners != null)
        {
            _opened = true;
            client.InfoOpen(what);
        }
        if (!client.uiWindows.TryGetValue("info", out var win) || !win.Open || client.infoCard == null) return;

        var places = new JsonObject();
        TextPlaces.Walk(win.body!, places);
        var json = new JsonObject
        {
            ["what"] = client.infoWhat, ["kind"] = client.infoKind, ["tab"] = client.infoTab, ["sort"] = client.infoSort,
            ["market"] = client.infoMarket != null, ["back"] = client.infoBack.Count,
            ["window"] = TextPlaces.RectJson(win.root!.ScreenRect), ["places"] = places,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }
}

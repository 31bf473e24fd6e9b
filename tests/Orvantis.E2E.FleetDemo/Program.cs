using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.E2E.Shared;

namespace Orvantis.E2E.FleetDemo;

/// <summary>
/// The real client in a window, signed in like the application. Where the texts of the HUD's tiles,
/// the fleet window and the notices are goes to "-out=FILE" as JSON whenever it changes, for the
/// window test to click with real input.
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
        host.Add(new Report(client, Клиент.ДоводЗапуска(app.Args, "-out") ?? "fleet.json"));
        host.Run();
        return 0;
    }
}

internal sealed class Report(Клиент client, string outFile) : Behaviour
{
    private string _written = "";

    public override void LateUpdate()
    {
        // What is on top is walked first: the pop-up, the notices, the HUD's menu, then the window.
        var places = new JsonObject();
        if (client.uiPopup != null) TextPlaces.Walk(client.uiPopup, places);
        if (client.uiNotices != null) TextPlaces.Walk(client.uiNotices, places);
        if (client.HudMenuOpen) TextPlaces.Walk(client.hudMenuGrid!, places);
        bool open = client.uiWindows.TryGetValue("fleet", out var w) && w.Open;
        if (open) TextPlaces.Walk(w!.root!, places);
        if (client.hudMenuButton is { } b) places["[hud_button]"] = TextPlaces.RectJson(b.ScreenRect);
        var json = new JsonObject
        {
            ["open"] = open, ["in_fleet"] = client.FleetView != null, ["tab"] = client.fleetTab,
            ["history"] = client.fleetHistoryGot, ["notices"] = client.uiNoticesUp.Count, ["hud_open"] = client.HudMenuOpen,
            ["window"] = open ? TextPlaces.RectJson(w!.root!.ScreenRect) : null,
            ["places"] = places,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }
}

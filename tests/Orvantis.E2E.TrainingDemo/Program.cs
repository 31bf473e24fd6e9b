using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.E2E.Shared;
using Orvantis.Engine.App;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.TrainingDemo;

/// <summary>
/// The real client in a window, signed in like the application, for a pilot in the tutorial. The
/// training strip's and the wallet's places and texts, the launcher's tiles, the credits chip, the comms
/// window's place, the guide's targets and what the tutorial holds go to "-out=FILE" as JSON whenever
/// they change, for the window test to press with real input.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => ClientDemo.Run(args, (client, a) => new Report(client, Клиент.ДоводЗапуска(a, "-out") ?? "training.json"));
}

internal sealed class Report(Клиент client, string outFile) : Behaviour
{
    private string _written = "";

    public override void LateUpdate()
    {
        if (client.срез == null || client.uiOpeners == null) return;
        var places = new JsonObject();
        // The launcher lies over everything while it is open; the strip stands over the other windows.
        if (client.HudMenuOpen) TextPlaces.Walk(client.hudMenuGrid!, places);
        var strip = Window("training", places);
        var wallet = Window("wallet", places);
        if (client.hudMenuButton is { } menu && UiElement.Exists(menu)) places["[hud_button]"] = TextPlaces.RectJson(menu.ScreenRect);
        var chat = client.окна.GetValueOrDefault("связь");
        var json = new JsonObject
        {
            ["strip"] = strip, ["wallet"] = wallet,
            ["wallet_w"] = client.uiWindows.TryGetValue("wallet", out var w) && w.root != null ? w.root.SizeDelta.X : 0,
            // The credits are the strip's last chip while the ship neither warps nor is held.
            ["chip"] = TextPlaces.RectJson(client.чипРамка), ["gui"] = client.ГУИ, ["dp"] = client.UiDp(),
            ["chat"] = chat is { открыто: true, свёрнуто: false } ? TextPlaces.RectJson(chat.р) : null,
            ["mission"] = JsonRead.Text(client.activeMission?["id"], ""),
            ["substep"] = JsonRead.Text(client.activeMission?["substep"], ""),
            ["armed"] = client.restartArmed, ["say"] = client.trainingSay, ["err"] = client.ошибка,
            ["guide"] = new JsonArray(client.TrainingTargets().Select(t => (JsonNode)t).ToArray()),
            ["hud_open"] = client.HudMenuOpen,
            ["places"] = places,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }

    // An open window's root on screen, its texts walked into the places; null while it is closed.
    private JsonArray? Window(string key, JsonObject places)
    {
        if (!client.uiWindows.TryGetValue(key, out var w) || !w.Open || w.root == null) return null;
        TextPlaces.Walk(w.body!, places);
        return TextPlaces.RectJson(w.root.ScreenRect);
    }
}

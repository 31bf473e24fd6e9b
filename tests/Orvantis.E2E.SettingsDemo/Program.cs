using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.Engine.Ui;
using Orvantis.E2E.Shared;

namespace Orvantis.E2E.SettingsDemo;

/// <summary>
/// The real client in a window, signed in like the application, with the settings window as the
/// registry brings it back open. Where the texts of the settings, the master panel and the HUD's
/// tiles are goes to "-out=FILE" as JSON whenever it changes, with the scene's render scale, for
/// the window test to click with real input. The master's item name is put in its field here:
/// xdotool's Cyrillic does not reach the window under Xvfb.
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
        client.masterField["give_what"] = "Железо";
        host.Add(new Report(client, Клиент.ДоводЗапуска(app.Args, "-out") ?? "settings.json"));
        host.Run();
        return 0;
    }
}

internal sealed class Report(Клиент client, string outFile) : Behaviour
{
    private string _written = "";

    public override void LateUpdate()
    {
        if (!client.uiWindows.TryGetValue("settings", out var win) || win.body == null) return;
        // What is on top is walked first, so that a text shown twice is placed where a click reaches it.
        var places = new JsonObject();
        var hud = new JsonObject();
        if (client.HudMenuOpen) TextPlaces.Walk(client.hudMenuGrid!, hud);
        var master = new JsonObject();
        bool masterOpen = client.uiWindows.TryGetValue("master", out var m) && m.Open;
        if (masterOpen) Walk(m!.body!, master);
        foreach (var (k, r) in hud) places.TryAdd(k, r!.DeepClone());
        foreach (var (k, r) in master) places.TryAdd(k, r!.DeepClone());
        if (win.Open) Walk(win.body, places);
        if (client.hudMenuButton is { } b) places["[hud_button]"] = TextPlaces.RectJson(b.ScreenRect);
        var json = new JsonObject
        {
            ["tab"] = client.settingsTab, ["scale"] = client.Gfx.RenderScale, ["heal"] = client.settingsHealSay,
            ["hidden"] = client.Host.Prefs.GetString(Клиент.NEOCOM_HIDDEN, ""),
            ["master_open"] = masterOpen, ["is_master"] = client.IsMaster, ["master_say"] = client.masterSay,
            ["card"] = client.masterCard != null, ["pilots"] = client.masterPilots?.Count ?? -1,
            ["hud_open"] = client.HudMenuOpen,
            ["in_master"] = new JsonArray(master.Select(p => (JsonNode)p.Key).ToArray()),
            ["in_hud"] = new JsonArray(hud.Select(p => (JsonNode)p.Key).ToArray()),
            ["places"] = places,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }

    // The texts, the slider, each check box under the word beside it, and each button under its caption
    // (a line's label can read the same as its button).
    private static void Walk(UiElement body, JsonObject places)
    {
        TextPlaces.Walk(body, places, "slider");
        void Checks(UiElement e)
        {
            if (!e.ActiveSelf || !UiElement.Exists(e)) return;
            if (e.Name == "check" && e.Parent!.Children.Select(c => c.GetComponent<Text>()).FirstOrDefault(t => t != null) is { } word)
            {
                places["[check] " + word.Value] = TextPlaces.RectJson(e.ScreenRect);
                places["[on] " + word.Value] = e.Children.First(c => c.Name == "mark").ActiveSelf;
            }
            if (e.GetComponent<Button>() != null && e.Children.Select(c => c.GetComponent<Text>()).FirstOrDefault(t => t != null) is { } caption)
                places.TryAdd("[button] " + caption.Value, TextPlaces.RectJson(e.ScreenRect));
            foreach (var c in e.Children) Checks(c);
        }
        Checks(body);
    }
}

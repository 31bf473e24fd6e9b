using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.E2E.Shared;
using Orvantis.Engine.App;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.PilotDemo;

/// <summary>
/// The real client in a window, signed in like the application. Where the texts of the HUD's tiles
/// and of the ratings, kill report, rescue, patch notes, character and start-over windows are goes to
/// "-out=FILE" as JSON whenever it changes, with what the client holds of them, for the window test
/// to click with real input. Cyrillic does not type under the virtual display: text written to
/// "FILE.type" goes into the focused field one character a frame, as typing would.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => ClientDemo.Run(args, (client, a) => new Report(client, Клиент.ДоводЗапуска(a, "-out") ?? "pilot.json"));
}

internal sealed class Report(Клиент client, string outFile) : Behaviour
{
    private static readonly string[] Windows = ["start_over", "character", "whats_new", "rescue", "kill_report", "rating"];
    private static readonly GuiStyle Plain = new();
    private string _written = "", _typing = "";

    public override void LateUpdate()
    {
        Type();
        var places = new JsonObject();
        if (client.HudMenuOpen) TextPlaces.Walk(client.hudMenuGrid!, places);
        var open = new JsonArray();
        // The window on top first, so that a text shown twice is placed where a click reaches it.
        var shown = Windows.Where(k => client.uiWindows.TryGetValue(k, out var w) && w.Open)
            .OrderByDescending(k => client.uiWindows[k].root!.GetSiblingIndex());
        foreach (string key in shown)
        {
            open.Add(key);
            Walk(client.uiWindows[key].body!, places);
        }
        if (client.hudMenuButton is { } b) places["[hud_button]"] = TextPlaces.RectJson(b.ScreenRect);
        var pilot = client.срез?["pilot"] as JsonObject;
        var json = new JsonObject
        {
            ["open"] = open,
            ["signed_in"] = client.подключён,
            ["sign_in"] = client.signIn is { Open: true },
            ["section"] = client.ratingSection,
            ["loaded"] = new JsonArray(client.ratingAnswers.Select(a => (JsonNode)(a != null)).ToArray()),
            ["victim"] = client.killReport?["victim"]?.ToString() ?? "",
            ["rescue_say"] = client.rescueSay,
            ["tanker"] = Клиент.Truthy(pilot?["rescue"]),
            ["gold"] = !ReferenceEquals(client.WhatsNewStyle(Plain), Plain),
            ["notes"] = client.whatsNew != null,
            ["callsign"] = client.startOverName,
            ["refusal"] = client.startOverError,
            ["places"] = places,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }

    // The texts, the inputs, and each button under its caption (a line's label can read the same as its button).
    private static void Walk(UiElement body, JsonObject places)
    {
        TextPlaces.Walk(body, places, "input");
        void Buttons(UiElement e)
        {
            if (!e.ActiveSelf || !UiElement.Exists(e)) return;
            if (e.GetComponent<Button>() != null && e.Children.Select(c => c.GetComponent<Text>()).FirstOrDefault(t => t != null) is { } caption)
                places.TryAdd("[button] " + caption.Value, TextPlaces.RectJson(e.ScreenRect));
            foreach (var c in e.Children) Buttons(c);
        }
        Buttons(body);
    }

    private void Type()
    {
        string file = outFile + ".type";
        if (_typing.Length == 0 && File.Exists(file))
        {
            _typing = File.ReadAllText(file);
            File.Delete(file);
        }
        if (_typing.Length == 0) return;
        if (client.uiSystem?.Events.CurrentSelected?.GetComponent<InputField>() is not { IsFocused: true } field) return;
        field.Insert(_typing[..1]);
        _typing = _typing[1..];
    }
}

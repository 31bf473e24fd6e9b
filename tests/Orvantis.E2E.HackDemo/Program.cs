/*
 * Runs the client and publishes where its clickable parts are, so that another process can aim
 * real input at them. Main opens the log, the window and the host, then adds the client and a
 * Report beside it. After each frame's updates, Report reads the client's menu and hacking window,
 * builds a JSON snapshot and writes it only if it differs from the last one. It just reads the
 * client's state and does not change it.
 */
using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.Engine.Json;
using Orvantis.Engine.Ui;
using Orvantis.E2E.Shared;

namespace Orvantis.E2E.HackDemo;

/// <summary>
/// The real client in a window, signed in like the application. Where the space menu's rows, the
/// hacking window's texts and its cells are goes to "-out=FILE" as JSON whenever it changes, for
/// the window test to click with real input.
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
        host.Add(new Report(client, Клиент.ДоводЗапуска(app.Args, "-out") ?? "hack.json"));
        host.Run();
        return 0;
    }
}

internal sealed class Report(Клиент client, string outFile) : Behaviour
{
    /// <summary>
    /// Starts empty, which no snapshot equals, so the first frame is written even with nothing
    /// open.
    /// </summary>
    private string _written = "";

    public override void LateUpdate()
    {
        var places = new JsonObject();
        var cells = new JsonObject();
        bool menu = client.менюКлюч.Length > 0;
        if (menu)
            for (int i = 0; i < client.менюПункты.Count; i++)
            {
                var f = client.менюРамка;
                // The row's place is calculated, not read from an element, so these offsets must
                // agree with where the client draws its menu. Row 0 starts 28 below the frame's
                // top, and row 2 two row heights further down.
                places["menu:" + client.менюПункты[i].Подпись] = TextPlaces.RectJson(
                    new Engine.Media.Rect(f.X + 4, f.Y + 28 + Клиент.SPACE_MENU_ROW * i, 200, 22));
            }
        bool open = client.uiWindows.TryGetValue("hack", out var w) && w.Open;
        if (open)
        {
            // A true open means the lookup succeeded, so w is not null here.
            TextPlaces.Walk(w!.root!, places);
            // The field's outer hexagons follow the game's cell objects in order.
            var field = w.body!.Children.FirstOrDefault(c => c.Name == "field" && UiElement.Exists(c));
            var game = client.HackGame?["cells"] as JsonArray;
            if (field != null && game != null)
            {
                // Keeps only living hexagons, so that leftovers of a rebuilt field do not shift
                // the pairing by index.
                var hexes = field.Children.Where(c => c.Name == "hex" && UiElement.Exists(c)).ToList();
                var objects = game.OfType<JsonObject>().ToList();
                // Stops at the shorter list: 19 hexagons and 18 objects give 18 pairs.
                for (int i = 0; i < Math.Min(hexes.Count, objects.Count); i++)
                {
                    string key = JsonRead.Text(objects[i], "key", "");
                    places["[cell:" + key + "]"] = TextPlaces.RectJson(hexes[i].ScreenRect);
                    // State and kind are joined by one space. A missing one is empty, but the
                    // space stays.
                    cells[key] = JsonRead.Text(objects[i], "state", "") + " " + JsonRead.Text(objects[i], "kind", "");
                }
            }
        }
        // With the window shut, "field" is null and "cells" is empty, while the menu's rows may
        // still be in "places".
        var json = new JsonObject
        {
            ["open"] = open, ["menu"] = menu, ["slot"] = client.hackSlot,
            ["result"] = client.HackGame?["result"]?.ToString() ?? "",
            ["field"] = open && w!.body!.Children.FirstOrDefault(c => c.Name == "field" && UiElement.Exists(c)) is { } fe
                ? TextPlaces.RectJson(fe.ScreenRect) : null,
            ["cells"] = cells,
            ["places"] = places,
        }.ToJsonString();
        // Comparing the whole text skips the file write on frames where nothing moved or changed.
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }
}

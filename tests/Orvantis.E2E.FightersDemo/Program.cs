/*
 * Opens a Raylib window, runs the client in it and reports where the fighter controls are. Main
 * adds the client and then Report to one host, and returns 0 once the host's loop ends. Each
 * LateUpdate, Report gathers rectangles from the HUD row, the mode buttons, the fighters window
 * and the drag ghost under bracketed, numbered names. The numbers follow the order of child
 * elements, so reordering those renames the places.
 */
using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.E2E.Shared;

namespace Orvantis.E2E.FightersDemo;

/// <summary>
/// The real client in a window, signed in like the application. Where the carrier's HUD cards,
/// ability and mode buttons, the fighters window's rows and the drag ghost are goes to "-out=FILE"
/// as JSON whenever it changes, for the window test to press and drag with real input.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var app = new AppInfo(args);
        Log.OpenFile(app.LogFilePath);
        // Only the exact value "0" turns antialiasing off; unset or anything else gives 4 samples.
        int msaa = Environment.GetEnvironmentVariable("ORVANTIS_MSAA") == "0" ? 0 : 4;
        using var backend = new RaylibBackend(new WindowOptions(1280, 800, "Орвантис", msaa));
        var host = new EngineHost(backend, app: app);
        var client = host.Add(new Клиент());
        host.Add(new Report(client, Клиент.ДоводЗапуска(app.Args, "-out") ?? "fighters.json"));
        host.Run();
        return 0;
    }
}

internal sealed class Report(Клиент client, string outFile) : Behaviour
{
    private string _written = "";

    public override void LateUpdate()
    {
        var places = new JsonObject();
        if (client.fighterRow is { } row)
        {
            TextPlaces.Walk(row, places);
            // The first two buttons of the row are passed over; the rest are taken in threes, one
            // group per card. The third button becomes [ability0_0], the sixth [ability1_0], and a
            // cooldown label shares its button's numbers.
            int card = 0, ability = 0, buttons = 0;
            foreach (var e in row.Children)
            {
                if (e.Name == "tube") places["[card" + card++ + "]"] = TextPlaces.RectJson(e.ScreenRect);
                else if (e.Name == "button" && ++buttons > 2)
                {
                    places["[ability" + ability / 3 + "_" + ability % 3 + "]"] = TextPlaces.RectJson(e.ScreenRect);
                    if (e.Find("cd") is { } cd) places["[cd" + ability / 3 + "_" + ability % 3 + "]"] = TextPlaces.RectJson(cd.ScreenRect);
                    ability++;
                }
            }
        }
        foreach (var (key, button, _) in client.tmodeButtons) places["[mode_" + key + "]"] = TextPlaces.RectJson(button.Element.ScreenRect);
        bool open = client.uiWindows.TryGetValue("fighters", out var w) && w.Open;
        if (open)
        {
            TextPlaces.Walk(w!.root!, places);
            // Each kind has its own counter, so rows of other kinds in between leave no gaps in
            // the numbering.
            int tube = 0, hangar = 0;
            foreach (var r in w.body!.Children)
            {
                if (r.GetComponent<FighterDropTarget>() != null) places["[tube" + tube++ + "]"] = TextPlaces.RectJson(r.ScreenRect);
                if (r.GetComponent<FighterDragSource>() != null) places["[hangar" + hangar++ + "]"] = TextPlaces.RectJson(r.ScreenRect);
            }
        }
        if (client.fighterGhost is { } ghost) places["[ghost]"] = TextPlaces.RectJson(ghost.ScreenRect);
        // With no snapshot, ship or mode yet, the mode is an empty string rather than null.
        var json = new JsonObject
        {
            ["open"] = open,
            ["selected"] = string.Join(",", client.fighterSel),
            ["mode"] = (client.срез?["ship"] as JsonObject)?["tactical_mode"]?.ToString() ?? "",
            ["places"] = places,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }
}

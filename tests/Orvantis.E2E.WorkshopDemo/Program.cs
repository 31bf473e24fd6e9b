using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.E2E.Shared;
using Orvantis.Engine.App;

namespace Orvantis.E2E.WorkshopDemo;

/// <summary>
/// The real client in a window, signed in like the application, with the workshop as the registry
/// brings it back open. What both production windows show and where their texts are goes to
/// "-out=FILE" as JSON whenever it changes, for the window test to click with real input.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => ClientDemo.Run(args, (client, a) => new Report(client, Клиент.ДоводЗапуска(a, "-out") ?? "workshop.json"));
}

internal sealed class Report(Клиент client, string outFile) : Behaviour
{
    private string _written = "";
    private Orvantis.Engine.Ui.UiElement? _first;
    private int _rebuilds, _frames;

    public override void LateUpdate()
    {
        if (!client.uiWindows.TryGetValue("workshop", out var shop) || client.craftData == null || client.craftCells == null) return;
        _frames++;
        var first = shop.body!.Children.FirstOrDefault();
        if (first != _first) { _first = first; _rebuilds++; }
        var places = new JsonObject();
        // The picker lies over the workshop: its texts are found first.
        if (client.uiWindows.TryGetValue("craft_pick", out var pick) && pick.Open) TextPlaces.Walk(pick.body!, places);
        if (shop.Open) TextPlaces.Walk(shop.body!, places);
        var json = new JsonObject
        {
            ["picking"] = client.WinOpen("craft_pick"), ["search"] = client.craftSearch, ["open"] = client.craftOpen,
            ["folded"] = string.Join("|", client.craftFolded), ["unroll"] = client.craftUnroll != null, ["say"] = client.craftSay,
            ["rebuilds"] = _rebuilds, ["frames"] = _frames, ["err"] = client.ошибка,
            ["pick"] = pick is { Open: true } ? TextPlaces.RectJson(pick.root!.ScreenRect) : null,
            ["list"] = pick is { Open: true } && client.craftList?.Parent is { } pane ? TextPlaces.RectJson(pane.ScreenRect) : null,
            ["shop"] = TextPlaces.RectJson(shop.root!.ScreenRect), ["places"] = places,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }
}

using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.Engine.Ui;
using Orvantis.E2E.Shared;

namespace Orvantis.E2E.OverviewDemo;

/// <summary>
/// The real client in a window, signed in like the application, the overview open as on a first
/// start. What the overview and its settings window show, the table's rows in order and where each
/// text and each place's warp button is on screen, go to "-out=FILE" as JSON whenever they change.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => ClientDemo.Run(args, (client, a) => new Dump(client, Клиент.ДоводЗапуска(a, "-out") ?? "overview.json"));
}

internal sealed class Dump(Клиент client, string outFile) : Behaviour
{
    private string _written = "";

    private static bool Open(Клиент c, string key) => c.uiWindows.TryGetValue(key, out var w) && w.Open;

    public override void LateUpdate()
    {
        if (!client.uiWindows.TryGetValue("overview", out var win) || client.overviewList == null) return;
        var places = new JsonObject();
        if (win.Open) TextPlaces.Walk(win.body!, places);
        if (client.uiWindows.TryGetValue("overview_settings", out var set) && set.Open) TextPlaces.Walk(set.body!, places);
        var warps = new JsonObject();
        if (win.Open && client.overviewPoints!.Parent!.ActiveSelf)
            foreach (var row in client.overviewPoints.Children)
                foreach (var b in row.Children)
                    if (b.GetComponent<Button>() is { } button && Клиент.ButtonText(button)?.Value == "⇢")
                        warps[row.Name] = TextPlaces.RectJson(b.ScreenRect);
        var rows = new JsonArray();
        if (win.Open && client.overviewList.Parent!.ActiveSelf)
            foreach (var r in client.overviewList.Children)
                if (r.ActiveSelf) rows.Add(new JsonObject { ["key"] = r.Name, ["at"] = TextPlaces.RectJson(r.ScreenRect) });
        var json = new JsonObject
        {
            ["open"] = Open(client, "overview"), ["settings"] = Open(client, "overview_settings"),
            ["window"] = TextPlaces.RectJson(win.root!.ScreenRect), ["tab"] = client.overviewTab,
            ["sort"] = client.overviewSortKey + (client.overviewSortUp ? "▲" : "▼"), ["selected"] = client.выбор,
            ["rows"] = rows, ["warps"] = warps, ["places"] = places,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }
}

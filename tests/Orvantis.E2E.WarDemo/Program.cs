using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.E2E.Shared;

namespace Orvantis.E2E.WarDemo;

/// <summary>
/// The real client in a window, signed in like the application. Where the texts of the HUD's tiles
/// and the war and news windows are, where the war systems stand on the war map, and what the two
/// windows have chosen go to "-out=FILE" as JSON whenever it changes, for the window test to click
/// with real input.
/// </summary>
public static class Program
{
    public static int Main(string[] args) =>
        ClientDemo.Run(args, (client, a) => new Report(client, Клиент.ДоводЗапуска(a, "-out") ?? "war.json"));
}

internal sealed class Report(Клиент client, string outFile) : Behaviour
{
    private string _written = "";

    public override void LateUpdate()
    {
        var places = new JsonObject();
        if (client.HudMenuOpen) TextPlaces.Walk(client.hudMenuGrid!, places);
        bool news = client.uiWindows.TryGetValue("world_news", out var n) && n.Open;
        bool war = client.uiWindows.TryGetValue("school_war", out var w) && w.Open;
        // The window on top is walked first.
        if (news && war && n!.root!.GetSiblingIndex() > w!.root!.GetSiblingIndex()) TextPlaces.Walk(n.root, places);
        if (war) TextPlaces.Walk(w!.root!, places);
        if (news) TextPlaces.Walk(n!.root!, places);
        if (client.hudMenuButton is { } b) places["[hud_button]"] = TextPlaces.RectJson(b.ScreenRect);

        var points = new JsonObject();
        var map = client.warMap;
        if (war && map != null && client.warData?["systems"] is JsonObject systems)
        {
            var r = map.Element.ScreenRect;
            float s = map.Scale;
            foreach (var (at, name) in client.warPoints)
                if (systems.ContainsKey(name) && at.X >= 0 && at.Y >= 0 && at.X <= map.W && at.Y <= map.H)
                    points[name] = new JsonArray(JsonValue.Create(r.X + at.X * s), JsonValue.Create(r.Y + at.Y * s));
        }
        var json = new JsonObject
        {
            ["war"] = war, ["news"] = news,
            ["war_loaded"] = client.warData != null, ["news_loaded"] = client.newsData != null,
            ["selected"] = client.warSelected, ["filter"] = client.warFilter, ["centre"] = client.warCentre,
            ["kind"] = client.newsKind, ["news_title"] = news ? n!.title?.Value : null,
            ["hud_open"] = client.HudMenuOpen,
            ["map"] = war && map != null ? TextPlaces.RectJson(map.Element.ScreenRect) : null,
            ["panel"] = war && client.warPanel is { ActiveSelf: true } p ? TextPlaces.RectJson(p.ScreenRect) : null,
            ["news_window"] = news ? TextPlaces.RectJson(n!.root!.ScreenRect) : null,
            ["points"] = points,
            ["places"] = places,
        }.ToJsonString();
        if (json == _written) return;
        _written = json;
        TextPlaces.Write(outFile, json);
    }
}

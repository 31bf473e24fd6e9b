using System.Text.Json.Nodes;
using Orvantis.Client;
using Orvantis.Engine.App;
using Orvantis.E2E.Shared;
using Orvantis.Engine.Media;
using Orvantis.Engine.Ui;

namespace Orvantis.E2E.InfoDemo;

/// <summary>
/// The real client in a window, signed in like the application, that opens the card of one item
/// ("-what=NAME") once the registry has made the windows: nothing in the client opens a card by
/// itself yet. What the card shows and where its chips, links and headings are goes to "-out=FILE"
/// as JSON whenever it changes, for the window test to click with real input. With "-window=KEY"
/// it opens nothing and writes that window, as the registry restored it; "-also=KEY" writes a
/// second one under "also", with the elements named in "-named=A,B" as "[A]", "[B]".
/// </summary>
public static class Program
{
    public static int Main(string[] args) => ClientDemo.Run(args, (client, a) => new Card(client, Клиент.ДоводЗапуска(a, "-what") ?? "", Клиент.ДоводЗапуска(a, "-out") ?? "card.json",
        Клиент.ДоводЗапуска(a, "-window") ?? "info", Клиент.ДоводЗапуска(a, "-also"), (Клиент.ДоводЗапуска(a, "-named") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)));
}

internal sealed class Card(Клиент client, string what, string outFile, string key, string? also, string[] named) : Behaviour
{
    private bool _opened;
    private string _written = "";

    public override void Update()
    {
        if (!_opened && client.uiOpeners != null)
        {
            _opened = true;
            if (key == "info") client.InfoOpen(what);
        }
        if (!client.uiWindows.TryGetValue(key, out var win) || !win.Open || (key == "info" && client.infoCard == null)) return;

        var places = new JsonObject();
        // The marches window hides its scrolling body; its map's labels move every frame and are left out.
        if (key != "marches") TextPlaces.Walk(win.body!, places);
        else
            foreach (var part in new[] { client.marchHead?.Element, client.marchSheet, client.marchSide })
                if (part != null) TextPlaces.Walk(part, places);
        var popup = new JsonObject();
        if (client.uiPopup is { } open && UiElement.Exists(open)) TextPlaces.Walk(open, popup);
        var json = new JsonObject
        {
            ["what"] = client.infoWhat, ["kind"] = client.infoKind, ["tab"] = client.infoTab, ["sort"] = client.infoSort,
            ["market"] = client.infoMarket != null, ["back"] = client.infoBack.Count,
            ["section"] = client.bookSection, ["chapter"] = client.bookChapter, ["part"] = client.bookPart,
            ["info_open"] = client.uiWindows.TryGetValue("info", out var info) && info.Open,
            ["window"] = TextPlaces.RectJson(win.root!.ScreenRect), ["places"] = places, ["popup"] = popup,
            ["message"] = client.ошибка, ["held"] = client.bodyHeld?["item"]?.DeepClone(), ["body_sel"] = client.bodySel,
            ["repair_n"] = client.ремонт is { } r ? (r["broken"] as JsonArray)?.Count + (r["in_hangar"] as JsonObject)?.Count : null,
        };
        if (key == "marches") json["marches"] = Marches();
        if (also != null && client.uiWindows.TryGetValue(also, out var second) && second.Open)
        {
            var more = new JsonObject();
            TextPlaces.Walk(second.body!, more, named);
            json["also"] = more;
        }
        string text = json.ToJsonString();
        if (text == _written) return;
        _written = text;
        TextPlaces.Write(outFile, text);
    }

    /// <summary>The map's state and where each deposit is on screen (pixels from the top left).</summary>
    private JsonObject Marches()
    {
        var deposits = new JsonObject();
        var map = client.marchMap;
        if (map != null && client.MarchMapData?["deposits"] is JsonArray list)
        {
            var f = client.MarchFrame();
            var r = map.ScreenRect;
            float s = map.Canvas?.ScaleFactor ?? 1;
            foreach (var node in list)
            {
                if (node is not JsonObject d) continue;
                var p = Клиент.MarchAt(f, Клиент.Dbl(d["x"], 0), Клиент.Dbl(d["y"], 0));
                deposits[client.Т(d["id"])] = new JsonArray(
                    JsonValue.Create(MathF.Round(r.X + r.Width / 2 + p.X * s)), JsonValue.Create(MathF.Round(r.Y + r.Height / 2 - p.Y * s)));
            }
        }
        var own = new JsonArray();
        foreach (var m in client.MarchOwn) own.Add(new JsonObject { ["id"] = client.Т(m["id"]), ["stage"] = client.Т(m["stage"]) });
        return new JsonObject
        {
            ["zoom"] = MathF.Round(client.marchZoom, 3), ["pan"] = new JsonArray(MathF.Round(client.marchPan.X), MathF.Round(client.marchPan.Y)),
            ["sheet"] = client.marchSheetKind, ["say"] = client.marchSay, ["own"] = own, ["deposits"] = deposits,
            ["map"] = map is null ? null : TextPlaces.RectJson(map.ScreenRect),
        };
    }
}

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
/// second one under "also", with the elements named in "-named=A,B" as "[A]", "[B]". The book's galaxy
/// adds where its systems and painted spheres are on screen. Cyrillic does not type under the virtual
/// display: text written to "FILE.type" goes into the window's focused field one character a frame.
/// </summary>
public static class Program
{
    public static int Main(string[] args) => ClientDemo.Run(args, (client, a) => new Card(client, Клиент.ДоводЗапуска(a, "-what") ?? "", Клиент.ДоводЗапуска(a, "-out") ?? "card.json",
        Клиент.ДоводЗапуска(a, "-window") ?? "info", Клиент.ДоводЗапуска(a, "-also"), (Клиент.ДоводЗапуска(a, "-named") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries)));
}

internal sealed class Card(Клиент client, string what, string outFile, string key, string? also, string[] named) : Behaviour
{
    private bool _opened;
    private string _written = "", _typing = "";

    public override void Update()
    {
        if (!_opened && client.uiOpeners != null)
        {
            _opened = true;
            if (key == "info") client.InfoOpen(what);
        }
        if (!client.uiWindows.TryGetValue(key, out var win) || !win.Open || (key == "info" && client.infoCard == null)) return;

        Type(win.body!);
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
        if (key == "book") Galaxy(json, win.body!);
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

    /// <summary>The map's view and its systems on screen, the card shown, and the spheres painted into it.</summary>
    private void Galaxy(JsonObject json, UiElement body)
    {
        json["book_system"] = client.bookSystem;
        json["selected"] = client.bookMapSelected;
        json["eras"] = client.bookEras != null;
        json["balls"] = client.bookBalls.Count(t => t.IsAlive);
        var systems = new JsonObject();
        if (Клиент.BookAlive(client.bookMap) && client.bookSystemCard == null)
        {
            var map = client.bookMap!;
            var r = map.Element.ScreenRect;
            json["map"] = TextPlaces.RectJson(r);
            json["zoom"] = map.zoom;
            foreach (var (at, name) in client.bookMapPoints)
                if (at.X >= 0 && at.Y >= 0 && at.X <= map.W && at.Y <= map.H)
                    systems[name] = new JsonArray(r.X + at.X * map.Scale, r.Y + at.Y * map.Scale);
        }
        json["systems"] = systems;
        var balls = new JsonArray();
        void Walk(UiElement e)
        {
            if (!e.ActiveSelf || !UiElement.Exists(e)) return;
            if (e.Name == "picture" && e.GetComponent<RawImage>() is { Texture: not null } img && img.Color.A > 0.5f)
                balls.Add(TextPlaces.RectJson(e.ScreenRect));
            foreach (var c in e.Children) Walk(c);
        }
        Walk(body);
        json["balls_at"] = balls;
    }

    private void Type(UiElement body)
    {
        string file = outFile + ".type";
        if (_typing.Length == 0 && File.Exists(file))
        {
            _typing = File.ReadAllText(file);
            File.Delete(file);
        }
        if (_typing.Length == 0) return;
        InputField? Focused(UiElement e) => e.GetComponent<InputField>() is { IsFocused: true } f ? f : e.Children.Select(Focused).FirstOrDefault(f => f != null);
        if (Focused(body) is not { } field) return;
        field.Insert(_typing[..1]);
        _typing = _typing[1..];
    }
}

using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The war between the schools and the world news against the stand-in under real input: the war
/// window from the launcher with its cards and map, a front system clicked into the side panel, a
/// card's filter, the news with its new items, a kind chip, and an item's link back to the war map
/// centred on its system (a picture of each).
/// </summary>
public class SchoolWarWindowTests
{
    private sealed class View(JsonObject json) : DemoView(json)
    {
        public bool War => Flag("war");
        public bool News => Flag("news");
        public bool WarLoaded => Flag("war_loaded");
        public bool NewsLoaded => Flag("news_loaded");
        public bool HudOpen => Flag("hud_open");
        public string? Selected => Json["selected"]?.GetValue<string>();
        public string? Filter => Json["filter"]?.GetValue<string>();
        public string? Centre => Json["centre"]?.GetValue<string>();
        public string? Kind => Json["kind"]?.GetValue<string>();
        public string NewsTitle => Json["news_title"]?.GetValue<string>() ?? "";
        public Rect Map => RectOf(Json["map"]!);
        public Rect? Panel => Json["panel"] is { } p ? RectOf(p) : null;
        public Rect NewsWindow => RectOf(Json["news_window"]!);

        public (float X, float Y)? Point(string system) =>
            Json["points"]![system] is JsonArray a ? (a[0]!.GetValue<float>(), a[1]!.GetValue<float>()) : null;
    }

    private static bool Near(Color c, int r, int g, int b, int d = 24) =>
        Math.Abs(c.R8 - r) < d && Math.Abs(c.G8 - g) < d && Math.Abs(c.B8 - b) < d;

    [Fact]
    public async Task FromTheCardsAndTheMapToTheNewsAndBackToTheMap()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string viewFile = Path.Combine(s.DataFolder, "war.json");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.WarDemo", "Orvantis.E2E.WarDemo"),
            s.Args("-out=" + viewFile), s.Env);
        await Live(s, client, shots);
        var view = new DemoReader<View>(viewFile, client, j => new View(j), 90);

        var v = await view.When(x => x.Has("[hud_button]"));
        v = await view.Press(v, "[hud_button]", x => x.HudOpen && x.Has("противостояние школ"));
        v = await view.Press(v, "противостояние школ", x => x.War && x.WarLoaded && x.Has("Террианская") && x.Point("Ардена") != null);
        var map = v.Map;
        var card = v.At("Террианская");
        var cards = await ShotWhen(shots, "война-1-карточки-и-карта", img =>
        {
            Assert.True(Lit(img, card.X, card.Y, card.Width, card.Height) > 10, "a card's school name");
            // The last hour's fights glow red over the map.
            int glow = Count(img, map.X, map.Y, map.Width, map.Height, c => c.R8 > 110 && c.R8 > 2 * c.G8 && c.R8 > 2 * c.B8);
            Assert.True(glow > 150, $"fight glows: {glow}");
        }, client);

        // "Ардена" is on the front: its panel names the owner and the state.
        v = await view.Press(v, x => x.Point("Ардена") is { } p ? new Rect(p.X - 1, p.Y - 1, 2, 2) : null,
            x => x.Selected == "Ардена" && x.Panel != null && x.Has("Кордонская школа") && x.Has("рубеж"));
        var panel = v.Panel!.Value;
        var state = v.At("рубеж");
        // The panel took its width from the map, which was drawn again for its new size.
        v = await view.When(x => x.Point("Ардена") is { } p && p.X < x.Map.X + x.Map.Width);
        var (ax, ay) = v.Point("Ардена")!.Value;
        await ShotWhen(shots, "война-2-панель", img =>
        {
            Assert.True(Lit(img, panel.X, panel.Y, panel.Width, 120) > 40, "the panel's title and owner");
            // The front's chip in "#ff8a65".
            int orange = Count(img, state.X - 4, state.Y, state.Width + 8, state.Height, c => Near(c, 0xff, 0x8a, 0x65, 60));
            Assert.True(orange > 8, $"the state chip: {orange}");
            // The chosen system's white ring about its point.
            int white = Count(img, ax - 18, ay - 18, 36, 36, c => c.R8 > 200 && c.G8 > 200 && c.B8 > 200);
            Assert.True(white > 12, $"the choice ring: {white}");
        }, client);

        // Under the filter every other card fades to 0.4: its bright name goes dim, the chosen one's stays.
        int before = Bright(cards, card.X, card.Y, card.Width, card.Height);
        Assert.True(before > 20, $"the card's name before the filter: {before}");
        v = await view.Press(v, "Бездненская", x => x.Filter == "Бездненская");
        var chosen = v.At("Бездненская");
        await ShotWhen(shots, "война-3-фильтр", img =>
        {
            int faded = Bright(img, card.X, card.Y, card.Width, card.Height);
            Assert.True(faded < before / 3, $"the other card's name: {faded} of {before}");
            Assert.True(Bright(img, chosen.X, chosen.Y, chosen.Width, chosen.Height) > 20, "the chosen card's name");
        }, client);

        v = await view.Press(v, "[hud_button]", x => x.HudOpen && x.Has("новости мира"));
        v = await view.Press(v, "новости мира", x => x.News && x.NewsLoaded && x.NewsTitle.Contains("20 новых") && x.Has("бои"));
        var news = v.NewsWindow;
        await ShotWhen(shots, "новости-1-новые", img =>
        {
            // The new items' strips in "#5fd0ff" along their left edges.
            int strip = Count(img, news.X + 4, news.Y + 40, 30, news.Height - 50, c => Near(c, 0x5f, 0xd0, 0xff, 40));
            Assert.True(strip > 150, $"the new items' strips: {strip}");
        }, client);

        v = await view.Press(v, "бои", x => x.Kind == "fight" && x.Has("показано 6 из 20"));
        var note = v.At("показано 6 из 20");
        await ShotWhen(shots, "новости-2-бои", img =>
            Assert.True(Lit(img, note.X, note.Y, note.Width, note.Height) > 5, "the shown count"), client);

        // The newest fight names the war's fifteenth system.
        string system = Orvantis.StandIn.World.SchoolWar.Area()[14];
        v = await view.Press(v, "▸ на карту", x => x.War && x.Selected == system && x.Centre == null && x.Point(system) != null);
        map = v.Map;
        var (sx, sy) = v.Point(system)!.Value;
        Assert.True(Math.Abs(sx - (map.X + map.Width / 2)) < 3 && Math.Abs(sy - (map.Y + map.Height / 2)) < 3,
            $"{system} at ({sx}, {sy}), the map's middle at ({map.X + map.Width / 2}, {map.Y + map.Height / 2})");
        await ShotWhen(shots, "война-4-по-ссылке", img =>
        {
            int white = Count(img, sx - 18, sy - 18, 36, 36, c => c.R8 > 200 && c.G8 > 200 && c.B8 > 200);
            Assert.True(white > 12, $"the choice ring in the middle: {white}");
        }, client);
    }
}

using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The settings window and the game-master panel against the stand-in under real input, the pilot a
/// game master: the scene drawn at 75 %, the healing slider dragged and let go, a launcher button
/// unticked and gone from the HUD's menu, the panel's pilot list and a card after "выдать", and
/// the panel once the stand-in takes the right away.
/// </summary>
public class SettingsWindowTests
{
    // The chosen button's blue and a lit check mark's text colour.
    private static bool ChosenBlue(Color c) => c.B8 > 95 && c.B8 < 200 && c.G8 > 60 && c.G8 < c.B8 - 25 && c.R8 < c.G8 - 20;

    private sealed class View(JsonObject json) : DemoView(json)
    {
        public string Tab => Text("tab");
        public float Scale => Json["scale"]!.GetValue<float>();
        public string Heal => Text("heal");
        public string Hidden => Text("hidden");
        public bool MasterOpen => Flag("master_open");
        public bool IsMaster => Flag("is_master");
        public string MasterSay => Text("master_say");
        public bool Card => Flag("card");
        public int Pilots => Number("pilots");
        public bool HudOpen => Flag("hud_open");
        public bool On(string word) => Flag_("[on] " + word);
        public bool InMaster(string text) => Json["in_master"]!.AsArray().Any(t => t!.GetValue<string>() == text);
        public bool InHud(string text) => Json["in_hud"]!.AsArray().Any(t => t!.GetValue<string>() == text);

        private bool Flag_(string key) => Json["places"]![key]!.GetValue<bool>();
    }

    [Fact]
    public async Task GraphicsHealingLauncherButtonsAndTheMasterPanel()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string viewFile = Path.Combine(s.DataFolder, "settings.json");
        s.Server.World.SetMaster(s.Pid);
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_settings_open", 1);
        prefs.SetInt("ui_overview_open", 0);
        prefs.SetString("settings_tab", "графика");
        // The panel tall enough for the range's first target in the list and for a whole card.
        prefs.SetFloat("ui_master_x", 20);
        prefs.SetFloat("ui_master_y", -10);
        prefs.SetFloat("ui_master_w", 760);
        prefs.SetFloat("ui_master_h", 700);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.SettingsDemo", "Orvantis.E2E.SettingsDemo"),
            s.Args("-out=" + viewFile), s.Env);
        await Live(s, client, shots);

        var view = new DemoReader<View>(viewFile, client, j => new View(j));

        // Graphics: "75 %" pressed, the scene is drawn at three quarters at once and the button is the chosen one.
        var v = await view.When(x => x.Has("Чёткость") && x.Has("75 %") && x.Scale == 1);
        v = await view.Press(v, "75 %", x => x.Scale == 0.75f);
        var scaled = v.At("75 %");
        await ShotWhen(shots, "настройки-1-графика", img =>
        {
            // The captions' boxes lie inside their buttons.
            int blue = Count(img, scaled.X, scaled.Y, scaled.Width, scaled.Height, ChosenBlue);
            Assert.True(blue > 300, $"the 75 % button is the chosen one: {blue}");
            var full = v.At("100 %");
            Assert.True(Count(img, full.X, full.Y, full.Width, full.Height, ChosenBlue) < 50, "100 % no longer chosen");
        }, client);

        // The game tab: the slider waits for the server's share, then a drag snaps it and the release sends it.
        v = await view.Press(v, "игра", x => x.Tab == "игра" && x.Heal == "ниже 30 %" && x.Named("slider"));
        var slider = v.At("[slider]");
        int mark = s.Server.Requests.Count;
        float from = slider.X + slider.Width * 0.6f, to = slider.X + slider.Width * 0.4f;
        await Drag(from, slider.Center.Y, to - from, 0);
        v = await view.When(x => x.Heal == "ниже 20 %" && s.Server.Requests.Skip(mark).Any(r => r.Path == "/api/shell/auto_heal"));
        var posted = Assert.Single(s.Server.Requests.Skip(mark), r => r.Path == "/api/shell/auto_heal");
        Assert.Equal(0.2, JsonNode.Parse(posted.Body)!["share"]!.GetValue<double>(), 5);
        var words = v.At("ниже 20 %");
        await ShotWhen(shots, "настройки-2-игра", img =>
        {
            Assert.True(Lit(img, words.X, words.Y, words.Width, words.Height) > 10, "the share beside the slider");
            Assert.True(Lit(img, slider.X, slider.Y, slider.Width, slider.Height) > 40, "the slider");
        }, client);

        // The interface tab: "тело" unticked; the HUD's menu then has no tile for it, but the master's.
        v = await view.Press(v, "интерфейс", x => x.Tab == "интерфейс" && x.Has("[check] тело"));
        Assert.True(v.On("тело"));
        v = await view.Press(v, "[check] тело", x => !x.On("тело") && x.Hidden == "[\"тело\"]");
        var box = v.At("[check] тело");
        var kept = v.At("[check] персонаж");
        await ShotWhen(shots, "настройки-3-интерфейс", img =>
        {
            Assert.True(Lit(img, box.X + 4, box.Y + 4, box.Width - 8, box.Height - 8) < 4, "the body's box is empty");
            Assert.True(Lit(img, kept.X + 4, kept.Y + 4, kept.Width - 8, kept.Height - 8) > 20, "the character's box is ticked");
        }, client);
        v = await view.Press(v, "[hud_button]", x => x.HudOpen && x.InHud("персонаж") && x.InHud("М\nпанель мастера"));
        Assert.False(v.InHud("тело"));
        var character = v.At("персонаж");
        await ShotWhen(shots, "настройки-4-меню", img =>
            Assert.True(Lit(img, character.X, character.Y, character.Width, character.Height) > 10, "the character tile's label"), client);

        // The master's tile: the panel lists every pilot; a card, then "выдать" with three typed as the quantity.
        v = await view.Press(v, "М\nпанель мастера", x => x.MasterOpen && x.Pilots > 0 && x.InMaster("Мишень-1 · Ардена · Сокол · 25000 кр."));
        const string Target = "Мишень-1 · Ардена · Сокол · 25000 кр.";
        // The system's pilots come first, so the target may lie below the panel's fold: wheel it into view.
        for (int i = 0; i < 12 && v.At(Target).Y + v.At(Target).Height > 760; i++)
        {
            var before = v.At(Target).Y;
            await Wheel(440, 500, 3);
            v = await view.When(x => x.At(Target).Y < before);
        }
        // The list may still be gliding after the wheel: the row is looked up again for each picture.
        await ShotWhen(shots, "мастер-1-пилоты", img =>
        {
            var row = view.Now().At(Target);
            Assert.True(Lit(img, row.X, row.Y, row.Width, row.Height) > 20, $"the target's row at {row}");
        }, client);
        v = await view.Press(v, Target, x => x.Card && x.InMaster("Мишень-1 ·  · Сокол") && x.InMaster("выдать"));
        var qty = v.At("1");
        await Click(qty.Center.X, qty.Center.Y);
        await Key("End");
        await Key("BackSpace");
        await Type("3");
        mark = s.Server.Requests.Count;
        v = await view.Press(v, "[button] выдать", x => x.MasterSay.StartsWith("сделано"));
        Assert.Equal("сделано: Железо × 3 → трюм", v.MasterSay);
        var sent = JsonNode.Parse(Assert.Single(s.Server.Requests.Skip(mark), r => r.Path == "/api/admin/give").Body)!;
        Assert.Equal(("мишень-1", 3.0), (sent["pid"]!.GetValue<string>(), sent["qty"]!.GetValue<double>()));
        v = await view.When(x => x.InMaster("трюм: Железо 3") && x.InMaster("сделано: Железо × 3 → трюм"));
        var say = v.At("сделано: Железо × 3 → трюм");
        await ShotWhen(shots, "мастер-2-карточка", img =>
            Assert.True(Lit(img, say.X, say.Y, say.Width, say.Height) > 10, "the result line"), client);

        // The right taken away by the server: the next snapshot leaves only the notice.
        s.Server.World.SetMaster(s.Pid, false);
        v = await view.When(x => !x.IsMaster && x.InMaster("панель — только мастеру") && !x.InMaster("выгнать"));
        var notice = v.At("панель — только мастеру");
        await ShotWhen(shots, "мастер-3-без-права", img =>
            Assert.True(Lit(img, notice.X, notice.Y, notice.Width, notice.Height) > 10, "the notice"), client);
    }
}

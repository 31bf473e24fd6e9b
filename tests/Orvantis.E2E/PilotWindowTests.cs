using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The pilot's own windows against the stand-in under real input: the ratings' three tabs, a death
/// row and its kill report; the rescue service's call with its wait and the tanker on its way; the
/// gold version button, the patch notes and the button plain again; last, the character sheet,
/// starting over refused for a wrong callsign and done for the right one, and the sign-in window.
/// </summary>
public class PilotWindowTests
{
    private static bool Gold(Color c) => c.R8 > 180 && c.G8 > 140 && c.B8 < 120 && c.R8 > c.B8 + 90;
    private static bool Green(Color c) => c.G8 > 150 && c.G8 > c.R8 + 40 && c.G8 > c.B8 + 30;
    private static bool Red(Color c) => c.R8 > 170 && c.R8 > c.G8 + 60 && c.R8 > c.B8 + 60;

    private static readonly Rect VersionButton = new(180, 12, 80, 20);

    private sealed class View(JsonObject json) : DemoView(json)
    {
        public bool IsOpen(string key) => Json["open"]!.AsArray().Any(k => k!.GetValue<string>() == key);
        public bool Loaded(int tab) => Json["loaded"]![tab]!.GetValue<bool>();
        public string Victim => Text("victim");
        public string RescueSay => Text("rescue_say");
        public bool Tanker => Flag("tanker");
        public bool Gold => Flag("gold");
        public bool Notes => Flag("notes");
        public string Callsign => Text("callsign");
        public string Refusal => Text("refusal");
        public bool SignedIn => Flag("signed_in");
        public bool SignIn => Flag("sign_in");

        /// <summary>A text as shown, its grouping spaces read as plain ones.</summary>
        public string? Spaced(string text) => First(k => k.Replace('\u00a0', ' ') == text);
    }

    [Fact]
    public async Task RatingsRescuePatchNotesAndStartingOver()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string viewFile = Path.Combine(s.DataFolder, "pilot.json");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.PilotDemo", "Orvantis.E2E.PilotDemo"),
            s.Args("-out=" + viewFile), s.Env);
        await Live(s, client, shots);
        var view = new DemoReader<View>(viewFile, client, j => new View(j));

        // The server runs a version whose notes were never read: the version button is gold.
        var v = await view.When(x => x.Gold && x.Named("hud_button"));
        await ShotWhen(shots, "пилот-1-версия-золото", img =>
            Assert.True(Count(img, VersionButton.X, VersionButton.Y, VersionButton.Width, VersionButton.Height, Gold) > 15, "a gold version"), client);

        // The ratings from the launcher: the prizes, the kills, the month's best.
        v = await view.Press(v, "[hud_button]", x => x.Has("рейтинг и призы"));
        v = await view.Press(v, "рейтинг и призы", x => x.IsOpen("rating") && x.Loaded(0) && x.Spaced("1 250 000 кр.") != null);
        var fund = v.At(v.Spaced("1 250 000 кр.")!);
        await ShotWhen(shots, "пилот-2-призы", img =>
            Assert.True(Count(img, fund.X, fund.Y, fund.Width, fund.Height, Gold) > 20, "the week's fund in gold"), client);
        v = await view.Press(v, "[button] боевые отчёты", x => x.Loaded(1) && x.Has("последние гибели") && x.Has("Кречет"));
        var death = v.At("Кречет");
        await ShotWhen(shots, "пилот-3-гибели", img =>
            Assert.True(Lit(img, death.X, death.Y, death.Width, death.Height) > 10, "a death row"), client);
        v = await view.Press(v, "[button] лучшие месяца", x => x.Loaded(2) && x.Has("добытчики · кг за месяц"));
        var miners = v.At("добытчики · кг за месяц");
        await ShotWhen(shots, "пилот-4-лучшие", img =>
            Assert.True(Count(img, miners.X, miners.Y, miners.Width, miners.Height, Gold) > 10, "the miners' heading"), client);

        // Back to the kills (shown from the cache), and a death row opens its report.
        v = await view.Press(v, "[button] боевые отчёты", x => x.Has("последние гибели") && x.Has("Кречет"));
        v = await view.Press(v, "Кречет", x => x.IsOpen("kill_report") && x.Victim == "Кречет" && x.Has("участники · 3"));
        var dropped = v.At(v.Spaced("1 320 000")!);
        var destroyed = v.At(v.Spaced("2 180 000")!);
        await ShotWhen(shots, "пилот-5-отчёт", img =>
        {
            Assert.True(Count(img, dropped.X, dropped.Y, dropped.Width, dropped.Height, Green) > 10, "the dropped value in green");
            Assert.True(Count(img, destroyed.X, destroyed.Y, destroyed.Width, destroyed.Height, Red) > 10, "the destroyed value in red");
        }, client);

        // The rescue tile: the offers, a call, the wait and the tanker on its way.
        const string RescueTile = "служба спасения: вызвать заправщик школы";
        v = await view.Press(v, "[hud_button]", x => x.Has(RescueTile));
        v = await view.Press(v, RescueTile, x => x.IsOpen("rescue") && x.Has("[button] вызвать"));
        int mark = s.Server.Requests.Count;
        v = await view.Press(v, "[button] вызвать", x => x.RescueSay == "заправщик вышел, ждать 42 с" && x.Has("заправщик вышел, ждать 42 с"));
        Assert.Single(s.Server.Requests.Skip(mark), r => r.Path == "/api/rescue/call");
        if (!v.Has("заправщик в пути"))
        {
            // The reload came back before the snapshot told of the tanker: the window is opened again.
            v = await view.When(x => x.Tanker);
            v = await view.Press(v, "[hud_button]", x => x.Has(RescueTile));
            v = await view.Press(v, RescueTile, x => !x.IsOpen("rescue"));
            v = await view.Press(v, "[hud_button]", x => x.Has(RescueTile));
            v = await view.Press(v, RescueTile, x => x.IsOpen("rescue") && x.Has("заправщик в пути"));
        }
        var onWay = v.At("заправщик в пути");
        var refusing = v.At("Террианская · 3");
        await ShotWhen(shots, "пилот-6-спасение", img =>
        {
            Assert.True(Count(img, onWay.X, onWay.Y, onWay.Width, onWay.Height, Green) > 10, "the tanker on its way in green");
            Assert.True(Count(img, refusing.X, refusing.Y, refusing.Width, refusing.Height, Red) > 10, "the refusing school in red");
        }, client);

        // The version button opens the notes; once read it is plain.
        v = await view.Press(v, _ => VersionButton, x => x.IsOpen("whats_new") && x.Notes && !x.Gold
            && x.First(k => k.Contains("рейтинг и призы: боевые отчёты")) != null);
        var notes = v.At(v.First(k => k.Contains("рейтинг и призы: боевые отчёты"))!);
        await ShotWhen(shots, "пилот-7-что-нового", img =>
        {
            Assert.True(Count(img, VersionButton.X, VersionButton.Y, VersionButton.Width, VersionButton.Height, Gold) < 4, "the version plain again");
            Assert.True(Lit(img, notes.X, notes.Y, notes.Width, notes.Height) > 100, "the notes");
        }, client);

        // Last, the character sheet and starting over: a wrong callsign is refused in red.
        v = await view.Press(v, "[hud_button]", x => x.Has("персонаж"));
        v = await view.Press(v, "персонаж", x => x.IsOpen("character") && x.Has("Ястреб") && x.Has("[button] начать заново"));
        // The sheet is taller than its window: the wheel brings its last button into view.
        var sheet = v.At("Ястреб");
        for (int i = 0; i < 12 && v.At("[button] начать заново").Y + v.At("[button] начать заново").Height > 706; i++)
        {
            var before = v.At("[button] начать заново").Y;
            await Wheel(sheet.Center.X, 400, 3);
            v = await view.When(x => x.At("[button] начать заново").Y < before);
        }
        v = await view.Press(v, "[button] начать заново", x => x.IsOpen("start_over") && x.Named("input"));
        var field = v.At("[input]");
        await Click(field.Center.X, field.Center.Y);
        await Type("wrong");
        v = await view.When(x => x.Callsign == "wrong");
        v = await view.Press(v, "[button] удалить и начать заново", x => x.Refusal == "позывной не совпадает" && x.Has("позывной не совпадает"));
        Assert.True(v.SignedIn);
        var refusal = v.At("позывной не совпадает");
        await ShotWhen(shots, "пилот-8-отказ", img =>
            Assert.True(Count(img, refusal.X, refusal.Y, refusal.Width, refusal.Height, Red) > 10, "the refusal in red"), client);

        // The right one (typed through the demo: Cyrillic does not type under the virtual display).
        await Click(field.Center.X, field.Center.Y);
        await Key("End");
        for (int i = 0; i < 5; i++) await Key("BackSpace");
        v = await view.When(x => x.Callsign == "");
        File.WriteAllText(viewFile + ".type", "Ястреб");
        v = await view.When(x => x.Callsign == "Ястреб");
        v = await view.Press(v, "[button] удалить и начать заново", x => !x.SignedIn && x.SignIn);
        Assert.Null(s.Server.DemoPid);
        Assert.False(v.IsOpen("character") || v.IsOpen("start_over"));
        await ShotWhen(shots, "пилот-9-вход", img =>
            Assert.True(Lit(img, 440, 200, 400, 400) > 200, "the sign-in window"), client);
    }
}

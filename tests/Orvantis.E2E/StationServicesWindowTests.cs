using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// Docked at the stand-in with the insurance, repair and body windows restored open side by side,
/// under real input: a level bought, everything burnt repaired, a frame put into its socket and
/// pulled out through the question, and the class tab.
/// </summary>
public class StationServicesWindowTests
{
    private sealed class State(JsonObject json) : DemoView(json)
    {
        public bool InBody(string text) => Json["also"]?[text] != null;
        public bool InPopup(string text) => Json["popup"]![text] != null;
        public string Message => Json["message"]!.GetValue<string>();
        public string? Held => Json["held"]?.GetValue<string>();
        public string? Selected => Json["body_sel"]?.GetValue<string>();
        public int? Burnt => Json["repair_n"]?.GetValue<int>();

        public Rect At(string text, string where) => Find(text, where) ?? throw new KeyNotFoundException(text);
        public Rect? Find(string text, string where = "places") => Json[where]?[text] is { } n ? RectOf(n) : null;
    }

    // The repair window as the preferences put it, and its button inside the body area.
    private static readonly Rect Repair = new(10, 440, 420, 300);

    [Fact]
    public async Task InsuranceRepairAndTheBodyWorkDockedUnderRealInput()
    {
        await using var s = await ClientSession.StartAsync();
        s.Server.World.DockPilot(s.Pid);
        s.Server.World.Burn(s.Pid, 1);
        string shots = Path.Combine(s.DataFolder, "снимки");
        string file = Path.Combine(s.DataFolder, "station.json");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        void Place(string key, float x, float y, float w, float h)
        {
            prefs.SetInt("ui_" + key + "_open", 1);
            prefs.SetFloat("ui_" + key + "_x", x);
            prefs.SetFloat("ui_" + key + "_y", -y);
            prefs.SetFloat("ui_" + key + "_w", w);
            prefs.SetFloat("ui_" + key + "_h", h);
        }
        // Canvas units are 1.11 pixels on this 800-pixel-high screen.
        Place("insurance", 10, 56, 380, 330);
        Place("body", 398, 56, 740, 560);
        prefs.SetInt("окно_ремонт_о", 1);
        prefs.SetFloat("окно_ремонт_x", Repair.X);
        prefs.SetFloat("окно_ремонт_y", Repair.Y);
        prefs.SetFloat("окно_ремонт_w", Repair.Width);
        prefs.SetFloat("окно_ремонт_h", Repair.Height);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.InfoDemo", "Orvantis.E2E.InfoDemo"),
            s.Args("-window=insurance", "-also=body", "-named=socket затылок,field", "-out=" + file), s.Env);
        await Live(s, client, shots);

        var view = new DemoReader<State>(file, client, j => new State(j));
        Task<State> When(Func<State, bool> done) => view.When(done);
        // The place is looked up again before each try: the hall loading behind the windows makes some frames slow.
        Task<State> Press(Func<State, Rect?> place, Func<State, bool> done) => view.Press(view.Now(), place, done);

        // Before: three levels to take, two burnt kinds to repair, the body with its figure and the hangar's implants.
        var st = await When(b => b.Has("взять") && b.InBody("Дозор: бета") && b.InBody("[field]") && b.Burnt == 2);
        var field = st.At("[field]", "also");
        await ShotWhen(shots, "станция-1-до", img =>
        {
            var offer = st.At(st.Json["places"]!.AsObject().First(p => p.Key.StartsWith("бронза", StringComparison.Ordinal)).Key);
            Assert.True(Lit(img, offer.X, offer.Y, offer.Width, offer.Height) > 40, "the offers");
            Assert.True(Lit(img, Repair.X + 10, Repair.Y + 28, 400, 20) > 40, "the repair heading");
            Assert.True(Lit(img, field.X + 140, field.Y + 40, 100, 300) > 200, "the body's outline and nodes");
        }, client);

        // Bronze bought: its confirmation, and no level to take any more.
        st = await Press(x => x.Find("взять"), b => b.Has("застраховано: бронза, выплата 48000 кр.") && !b.Has("взять"));
        await Press(_ => new Rect(Repair.X + 10, Repair.Y + 28 + Repair.Height - 52 - 32, 220, 26), b => b.Burnt == 0);
        await ShotWhen(shots, "станция-2-после", img =>
        {
            var said = st.At("застраховано: бронза, выплата 48000 кр.");
            Assert.True(Lit(img, said.X, said.Y, said.Width, said.Height) > 40, "the confirmation");
            Assert.True(Lit(img, Repair.X + 10, Repair.Y + 28, 200, 20) > 30, "\"чинить нечего\"");
        }, client);

        // A frame held from the hangar goes into its socket with a tap on the socket.
        st = await Press(x => x.Find("Дозор: бета", "also"), b => b.Held == "Дозор: бета");
        st = await Press(x => x.Find("[socket затылок]", "also"), b => b.Message == "Дозор: бета → затылок" && b.Selected == "затылок" && b.InBody("Дозор: бета"));
        await ShotWhen(shots, "станция-3-вживлено", img =>
        {
            var cell = st.At("[socket затылок]", "also");
            Assert.True(Bright(img, cell.X, cell.Y, cell.Width, cell.Height) > 20, "the selected socket's box");
        }, client);

        // Pulled out through the question at its seat.
        st = await Press(x => x.Find("Дозор: бета", "also"), b => b.InPopup("извлечь"));
        await ShotWhen(shots, "станция-4-извлечь", img =>
        {
            var row = st.At("извлечь", "popup");
            Assert.True(Bright(img, row.X, row.Y, row.Width, row.Height) > 10, "the question's action");
        }, client);
        st = await Press(x => x.Find("извлечь", "popup"), b => b.Message == "погибло: Дозор: бета");

        st = await Press(x => x.Find("импланты класса", "also"), b => b.InBody("Манёвр") && b.InBody("Ардена"));
        await ShotWhen(shots, "станция-5-класс", img =>
        {
            var skill = st.At("Манёвр", "also");
            Assert.True(Lit(img, skill.X, skill.Y, skill.Width, skill.Height) > 20, "the skill's row");
        }, client);
        Keep(shots, "");
    }
}

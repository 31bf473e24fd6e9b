using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// Docked at the station of Ардена II with the marches window restored open, under real input: the
/// map and the list, a wheel zoom and a drag, a deposit's card, the choice of two machines with the
/// server's preview, the new march on its way in the list and on the map, and a recall.
/// </summary>
public class MarchesWindowTests
{
    private sealed class State(JsonObject json) : DemoView(json)
    {
        private JsonObject M => Json["marches"]!.AsObject();
        public float Zoom => M["zoom"]!.GetValue<float>();
        public (float X, float Y) Pan => (M["pan"]![0]!.GetValue<float>(), M["pan"]![1]!.GetValue<float>());
        public string? Sheet => M["sheet"]?.GetValue<string>();
        public int Own => M["own"]!.AsArray().Count;
        public int Stage(string stage) => M["own"]!.AsArray().Count(m => m!["stage"]!.GetValue<string>() == stage);
        public string? StageOf(string id) => M["own"]!.AsArray().FirstOrDefault(m => m!["id"]!.GetValue<string>() == id)?["stage"]?.GetValue<string>();
        public bool HasDeposit(string id) => M["deposits"]![id] != null;
        public (float X, float Y) Deposit(string id) => (M["deposits"]![id]![0]!.GetValue<float>(), M["deposits"]![id]![1]!.GetValue<float>());
        public Rect Map => RectOf(M["map"]!);
    }

    private static readonly Color Bg = Color.FromBytes(8, 17, 29), Own = Color.FromBytes(95, 208, 255), Other = Color.FromBytes(255, 183, 77);

    [Fact]
    public async Task TheMapPansZoomsAndSendsTwoMachinesOutAndBackUnderRealInput()
    {
        await using var s = await ClientSession.StartAsync();
        s.Server.World.MarchesReset(s.Pid);
        s.Server.World.DockPilot(s.Pid);
        string shots = Path.Combine(s.DataFolder, "снимки");
        string file = Path.Combine(s.DataFolder, "marches.json");
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_marches_open", 1);
        prefs.SetInt("ui_overview_open", 0);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.InfoDemo", "Orvantis.E2E.InfoDemo"),
            s.Args("-window=marches", "-out=" + file), s.Env);
        await Live(s, client, shots);
        var view = new DemoReader<State>(file, client, j => new State(j));
        Task<State> When(Func<State, bool> done) => view.When(done);
        Task<State> Press(string text, Func<State, bool> done) => view.Press(view.Now(), text, done);

        // The map with six deposits, the two own marches in the list (one on the moon) and the head line.
        var st = await When(v => v.HasDeposit("d-6") && v.Own == 2 && v.Has("вернуть") && v.Has("Ардена II · походов 2 из 3 · коснитесь залежи"));
        var map = st.Map;
        await ShotWhen(shots, "походы-1-карта", img =>
        {
            Assert.True(Share(img, map.X + 4, map.Y + 30, 60, 60, Bg) > 0.5, "the map's background");
            var d = st.Deposit("d-3");
            Assert.True(Lit(img, d.X - 6, d.Y - 6, 12, 12) > 20, "a deposit's dot");
            Assert.True(Count(img, map.X, map.Y, map.Width, map.Height, c => Near(c, Own)) > 20, "the own march");
            Assert.True(Count(img, map.X, map.Y, map.Width, map.Height, c => Near(c, Other)) > 20, "the other owners' marches");
        }, client);

        // Notches of the wheel (a loaded client may keep only some) over the map's empty corner, then a drag from there.
        float cx = map.X + 40, cy = map.Y + map.Height - 40;
        await Wheel(cx, cy, -3);
        st = await When(v => v.Zoom > 1.1f);
        await Drag(cx, cy, 120, -60);
        st = await When(v => v.Pan.X > 60 && v.Pan.Y > 30 && v.Sheet == null);
        await ShotWhen(shots, "походы-2-ближе", img =>
        {
            var d = st.Deposit("d-1");
            Assert.True(Lit(img, d.X - 6, d.Y - 6, 12, 12) > 20, "the deposit where the map moved it");
        }, client);

        // A click on the iron deposit opens its card on the sheet.
        // Pressed where the view last put it, once two looks agree: a late notch of the wheel may still move it.
        st = await view.Press(view.Now(), v => new Rect(v.Deposit("d-1").X - 3, v.Deposit("d-1").Y - 3, 6, 6),
            v => v.Sheet == "card" && v.Has("Рыжий увал") && v.Has("добывать"));
        await ShotWhen(shots, "походы-3-карточка", img =>
        {
            var head = st.At("Рыжий увал");
            Assert.True(Lit(img, head.X, head.Y, head.Width, head.Height) > 20, "the card's name");
        }, client);

        // Two rovers ticked: the preview of their road, load, rate and digging time.
        st = await Press("добывать", v => v.Sheet == "choose" && v.Has("☐ Ровер «Крот»") && v.Has("выберите машины"));
        st = await Press("☐ Ровер «Крот»", v => v.Has("☑ Ровер «Крот»") && v.Has("300 кг"));
        st = await Press("☐ Ровер «Крот»", v => !v.Has("☐ Ровер «Крот»") && v.Has("600 кг") && v.Has("8:35"));
        await ShotWhen(shots, "походы-4-выбор", img =>
        {
            var road = st.At("8:35");
            Assert.True(Lit(img, road.X, road.Y, road.Width, road.Height) > 10, "the road's time");
        }, client);

        // "в поход": the sheet goes, the list has a second march on its way with its clock, the map its dashes.
        st = await Press("в поход", v => v.Sheet == null && v.Own == 3 && v.StageOf("march-3") == "out");
        // The list takes the new march in at its next second, after the map has it.
        st = await When(v => v.Json["places"]!.AsObject().Any(p => System.Text.RegularExpressions.Regex.IsMatch(p.Key, @"^8:[0-3][0-9]$")));
        var home = st.Deposit("d-1");
        await ShotWhen(shots, "походы-5-в-пути", img =>
        {
            Assert.True(Count(img, map.X, map.Y, map.Width, map.Height, c => Near(c, Own)) > 60, "the new march's dashes and dot");
            Assert.True(Lit(img, home.X - 6, home.Y - 6, 12, 12) > 20, "its deposit");
        }, client);

        // "вернуть" on the first march (out or digging by now): it turns home.
        await Press("вернуть", v => v.StageOf("march-1") == "back");
        // The list shows the new stage at its next second.
        st = await When(v => v.Has("везёт домой"));
        await ShotWhen(shots, "походы-6-домой", img =>
        {
            var back = st.At("везёт домой");
            Assert.True(Count(img, back.X, back.Y, back.Width, back.Height, c => Near(c, Own, 60)) > 5, "the stage in the own colour");
        }, client);
        Keep(shots, "");
    }

    private static bool Near(Color c, Color want, int tolerance = 40) =>
        Math.Abs(c.R8 - want.R8) < tolerance && Math.Abs(c.G8 - want.G8) < tolerance && Math.Abs(c.B8 - want.B8) < tolerance;
}

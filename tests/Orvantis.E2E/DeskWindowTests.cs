using System.Text;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The station's money windows against the stand-in with the demo pilot docked, under real input:
/// ore refined, a trade with the second sample pilot from its invitation to the swap, the wallet
/// after it, and a contract posted from what the hangar holds.
/// </summary>
public class DeskWindowTests
{
    private static bool Green(Color c) => c.G8 > 180 && c.R8 < 150 && c.B8 > 120;

    private static bool Gold(Color c) => c.R8 > 200 && c.G8 is > 160 and < 230 && c.B8 < 120;

    private sealed class View(JsonObject json) : DemoView(json)
    {
        public string Say => Text("say");
        public bool Trade => Flag("trade");
        public bool Put => Flag("put");
        public bool Them => Flag("them");
        public string Invite => Text("invite");
        public bool Folded => Flag("folded");
        public int Kind => Number("kind");
        public string Price => Text("price");
        public double Credits => Json["mine"]?["credits"]?.GetValue<double>() ?? -1;
        public int Rows => Json["mine"]?["rows"]?.AsArray().Count ?? 0;
        public Rect CreditsInput => RectOf(Json["credits"]!);
        public Rect Contracts => RectOf(Json["contracts"]!);
        public Rect Plaque => RectOf(Json["plaque"]!);
        public bool Own(string kind) => Json["own"] is JsonArray own && own.Any(k => k!.GetValue<string>() == kind);
    }

    private static async Task Post(ClientSession s, string path, string pid, string key, JsonObject body)
    {
        using var http = new HttpClient();
        body["pid"] = pid;
        using var rq = new HttpRequestMessage(HttpMethod.Post, s.Server.BaseAddress + "/api/" + path)
        {
            Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"),
        };
        rq.Headers.Add("x-session-key", key);
        var answer = JsonNode.Parse(await (await http.SendAsync(rq)).Content.ReadAsStringAsync())!;
        Assert.True(answer["ok"]!.GetValue<bool>(), path + ": " + answer.ToJsonString());
    }

    [Fact]
    public async Task RefiningATradeWithTheSecondPilotTheWalletAndAPostedContract()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string viewFile = Path.Combine(s.DataFolder, "desk.json");
        s.Server.World.DockPilot(s.Pid);
        var (other, otherKey) = s.Server.SecondPilot();
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.SetInt("ui_fleet_open", 0);
        void Place(string key, float x, float y, float w, float h)
        {
            prefs.SetFloat("ui_" + key + "_x", x);
            prefs.SetFloat("ui_" + key + "_y", -y);
            prefs.SetFloat("ui_" + key + "_w", w);
            prefs.SetFloat("ui_" + key + "_h", h);
        }
        prefs.SetInt("ui_refinery_open", 1);
        Place("refinery", 4, 60, 620, 330);
        prefs.SetInt("ui_wallet_open", 1);
        Place("wallet", 640, 470, 330, 320);
        Place("trade", 630, 60, 646, 400);
        Place("trade_put", 4, 400, 620, 390);
        prefs.SetInt("окно_договоры_о", 1);
        prefs.SetInt("окно_договоры_с", 1);
        prefs.SetFloat("окно_договоры_x", 300);
        prefs.SetFloat("окно_договоры_y", 150);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.DeskDemo", "Orvantis.E2E.DeskDemo"),
            s.Args("-out=" + viewFile), s.Env);
        await Live(s, client, shots);
        var view = new DemoReader<View>(viewFile, client, j => new View(j));
        View Now() => view.Now();

        // Refining: the iron ore's confirmation of two whole portions, then its result.
        const string Iron = "Железная руда · порция → Железо 12 кг";
        var v = await view.When(x => x.Has(Iron) && x.Has("переработать"));
        v = await view.Press(v, "переработать", x => x.Has("Железная руда · 200 кг (2 порц.) → в ангар станции:") && x.Has("отмена"));
        var head = v.At("Железная руда · 200 кг (2 порц.) → в ангар станции:");
        var output = v.At("25 кг");
        await ShotWhen(shots, "касса-1-подтверждение", img =>
        {
            Assert.True(Lit(img, head.X, head.Y, head.Width, head.Height) > 30, "the confirmation's line");
            Assert.True(Lit(img, output.X, output.Y, output.Width, output.Height) > 10, "what comes out");
        }, client);
        // The pane's own "переработать" stands left of its "отмена", as wide.
        v = await view.Press(v, x => x.Has("отмена") ? x.At("отмена") with { X = x.At("отмена").X - x.At("отмена").Width - 8 } : null,
            x => x.Say == "в ангаре: Железо 25 кг · плата 150" && x.Has(x.Say));
        var say = v.At(v.Say);
        await ShotWhen(shots, "касса-2-переработано", img =>
            Assert.True(Lit(img, say.X, say.Y, say.Width, say.Height) > 30, "the refinery's notice"), client);

        // The second pilot's invitation, as a notice.
        await Post(s, "trade/invite", other, otherKey, new JsonObject { ["whom"] = s.Pid });
        v = await view.When(x => x.Invite != "" && x.Has("Сапсан предлагает обмен") && x.Has("принять"));
        var invite = v.At("Сапсан предлагает обмен");
        await ShotWhen(shots, "касса-3-приглашение", img =>
        {
            Assert.True(Lit(img, invite.X, invite.Y, invite.Width, invite.Height) > 40, "the invitation's line");
            Assert.True(Count(img, invite.X - 20, invite.Y - 30, invite.Width + 40, 30, Gold) > 20, "the notice's gold head");
        }, client);

        // Accepted: the trade window; a laser put in from the picker and credits typed.
        v = await view.Press(v, "принять", x => x.Trade && x.Has("+ положить") && x.Has("пока ничего"));
        v = await view.Press(v, "+ положить", x => x.Put && x.Has("склад станции") && x.Has("в обмен"));
        v = await view.Press(v, "в обмен", x => x.Rows == 1);
        // The put redraws the trade: the input is clicked once the new one stands, and left by a
        // click on its label, which ends the edit.
        await Task.Delay(1500);
        for (int tries = 0; Now().Credits != 1500; tries++)
        {
            Assert.True(tries < 4, "the credits never took the typing: " + File.ReadAllText(viewFile));
            var field = Now().CreditsInput;
            await Click(field.Center.X, field.Center.Y, holdMs: 600);
            await Key("ctrl+a");
            await Type("1500");
            await Task.Delay(300);
            await Click(field.X - 40, field.Center.Y, holdMs: 600);
            for (int i = 0; i < 100 && Now().Credits != 1500; i++) await Task.Delay(100);
        }
        v = await view.When(x => x.Has("Импульсный лазер I") && x.Credits == 1500);
        var credits = v.CreditsInput;
        await ShotWhen(shots, "касса-4-в-обмене", img =>
            Assert.True(Lit(img, credits.X, credits.Y, credits.Width, credits.Height) > 20, "the typed credits"), client);

        // The other side accepts: its line turns green; then the own acceptance swaps the offers.
        await Post(s, "trade/accept", other, otherKey, new JsonObject { ["accept"] = true });
        v = await view.When(x => x.Them && x.Has("✓ Сапсан принял"));
        var them = v.At("✓ Сапсан принял");
        await ShotWhen(shots, "касса-5-приняли", img =>
            Assert.True(Count(img, them.X, them.Y, them.Width, them.Height, Green) > 20, "the other side's acceptance in green"), client);
        const string Done = "обмен с Сапсан завершён: −1500 кр.";
        v = await view.Press(v, "принять", x => !x.Trade && x.Has(Done));
        var line = v.At(Done);
        var wallet = v.At(v.First(t => t.EndsWith(" кр.", StringComparison.Ordinal) && char.IsDigit(t[0]))!);
        await ShotWhen(shots, "касса-6-кошелёк", img =>
        {
            Assert.True(Count(img, wallet.X, wallet.Y, wallet.Width, wallet.Height, Gold) > 30, "the credits in gold");
            Assert.True(Lit(img, line.X, line.Y, line.Width, line.Height) > 20, "the trade's money line");
        }, client);

        // Contracts: unfolded from the bottom edge; the hangar's first thing made a sale at 9000 and posted.
        v = await view.Press(v, x => x.Plaque, x => !x.Folded && x.Json["own"] != null);
        var c = v.Contracts;
        float bx = c.X + 10, by = c.Y + 28, f = c.Height - 122;
        // The list: two own carriages, four others', then the hangar's first row.
        v = await view.Press(v, x => new Rect(bx + 620 - 92, by + 22 + 222, 72, 20), x => x.Text("what") != "");
        v = await view.Press(v, x => new Rect(bx, by + f, 92, 22), x => x.Kind == 1);
        for (int tries = 0; Now().Price != "9000"; tries++)
        {
            Assert.True(tries < 3, "the price never took the typing: " + File.ReadAllText(viewFile));
            await Click(bx + 266 + 32, by + f + 26 + 11, holdMs: 600);
            await Type("9000");
            for (int i = 0; i < 50 && Now().Price != "9000"; i++) await Task.Delay(100);
        }
        v = await view.Press(v, x => new Rect(bx + 436, by + f + 26, 110, 22), x => x.Own("обмен"));
        // The new one follows the two carriages in the own list, where the short heading of the others' stood.
        await ShotWhen(shots, "касса-7-договор", img =>
            Assert.True(Lit(img, bx + 200, by + 22 + 76, 300, 16) > 60, "the posted contract's row"), client);
    }
}

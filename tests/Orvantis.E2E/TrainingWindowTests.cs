using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Orvantis.StandIn.World;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The tutorial against the stand-in for a pilot who has not begun it, under real input: the strip opens
/// by itself at the right edge, the wheel's zoom moves the card on, the wallet opened from its lit chip
/// stands narrowed clear of the strip and the card moves on again, the comms window opened from the
/// launcher is framed in gold by the guide, and the mission is started over by two presses.
/// </summary>
public class TrainingWindowTests
{
    // The guide's gold over the dark interface, at any point of its pulse but the faintest.
    private static bool Gold(Color c) => c.R8 > 90 && c.R8 > c.B8 + 55 && c.G8 > c.B8 + 35 && c.R8 >= c.G8;

    private sealed class View(JsonObject json) : DemoView(json)
    {
        public Rect? Strip => Json["strip"] is { } r ? RectOf(r) : null;
        public Rect? Wallet => Json["wallet"] is { } r ? RectOf(r) : null;
        public float WalletWidth => Json["wallet_w"]!.GetValue<float>();
        public float Dp => Json["dp"]!.GetValue<float>();
        public Rect Chip => Scaled(Json["chip"]!);
        public Rect? Chat => Json["chat"] is { } r ? Scaled(r) : null;
        public string Mission => Text("mission");
        public string Armed => Text("armed");
        public string Say => Text("say");
        public bool HudOpen => Flag("hud_open");
        public bool Lit(string target) => Json["guide"]!.AsArray().Any(t => t!.GetValue<string>() == target);

        // The immediate-mode GUI's places are in its own units.
        private Rect Scaled(JsonNode n)
        {
            var r = RectOf(n);
            float k = Json["gui"]!.GetValue<float>();
            return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        }
    }

    // Gold pixels of a frame two pixels wide just outside a rectangle.
    private static int Framed(ImageRgba img, Rect r) =>
        Count(img, r.X - 2, r.Y - 2, r.Width + 4, 2, Gold) + Count(img, r.X - 2, r.YMax, r.Width + 4, 2, Gold)
        + Count(img, r.X - 2, r.Y, 2, r.Height, Gold) + Count(img, r.XMax, r.Y, 2, r.Height, Gold);

    [Fact]
    public async Task TheStripOpensByItselfFollowsTheStepsFramesTheChatAndStartsAMissionOver()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string viewFile = Path.Combine(s.DataFolder, "training.json");
        lock (s.Server.World.Gate) s.Server.World.SetTrainingStage(s.Pid, TrainingStage.New);
        string Waiting() { lock (s.Server.World.Gate) return s.Server.World.TrainingOf(s.Pid).Waiting; }
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_overview_open", 0);
        prefs.SetInt("ui_fleet_open", 0);
        // The wallet remembered wider than the room left of the strip, the comms window below it.
        prefs.SetFloat("ui_wallet_x", 300);
        prefs.SetFloat("ui_wallet_y", -60);
        prefs.SetFloat("ui_wallet_w", 980);
        prefs.SetFloat("ui_wallet_h", 300);
        prefs.SetFloat("окно_связь_x", 200);
        prefs.SetFloat("окно_связь_y", 400);
        prefs.SetFloat("окно_связь_w", 560);
        prefs.SetFloat("окно_связь_h", 260);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.TrainingDemo", "Orvantis.E2E.TrainingDemo"),
            s.Args("-out=" + viewFile), s.Env);
        await Live(s, client, shots);
        var view = new DemoReader<View>(viewFile, client, j => new View(j));

        // Nobody opened it: the first answer does, anchored to the right edge with the first mission's card.
        const string First = "Осмотреться — приблизьте и отдалите вид";
        var v = await view.When(x => x.Strip != null && x.Has(First) && x.Has("перезапустить задание"));
        var strip = v.Strip!.Value;
        // 320 canvas units wide, between the top strip's 52 and the HUD's 120.
        float dp = v.Dp;
        Assert.Equal(1280, strip.XMax, 1);
        Assert.Equal(1280 - 320 * dp, strip.X, 1);
        Assert.Equal(52 * dp, strip.Y, 1);
        Assert.Equal(800 - 120 * dp, strip.YMax, 1);
        var head = v.At(First);
        var how = v.At("крутите «колесо мыши» или сведите два пальца");
        await ShotWhen(shots, "обучение-1-полоса", img =>
        {
            Assert.True(Lit(img, head.X, head.Y, head.Width, head.Height) > 40, "the first mission's head");
            Assert.True(Lit(img, how.X, how.Y, how.Width, how.Height) > 40, "how it is done, the keys in quotes");
        }, client);

        // The wheel over space is the look around; the card then asks for the wallet and its chip is lit.
        for (int tries = 0; Waiting() == "осмотр"; tries++)
        {
            Assert.True(tries < 5, "the zoom was never reported: " + File.ReadAllText(viewFile));
            await Wheel(500, 420, 3);
            for (int i = 0; i < 50 && Waiting() == "осмотр"; i++) await Task.Delay(100);
        }
        v = await view.When(x => x.Mission == "кошелёк" && x.Has("Кошелёк — откройте кошелёк") && x.Lit("текст:кошелёк: щелчок — история"));
        var chip = v.Chip;
        await ShotWhen(shots, "обучение-2-кошелёк-ждут", img =>
            Assert.True(Framed(img, chip) > 40, "the credits chip framed in gold"), client);

        // The chip opens the wallet, which stands narrowed and moved clear of the strip.
        v = await view.Press(v, x => x.Chip, x => x.Wallet != null);
        var wallet = v.Wallet!.Value;
        Assert.True(wallet.XMax <= strip.X - 4, $"the wallet {wallet} keeps clear of the strip {strip}");
        Assert.True(v.WalletWidth < 980 && wallet.X >= 58 * dp, $"narrowed and kept off the launcher button: {wallet}");
        await ShotWhen(shots, "обучение-3-кошелёк-рядом", img =>
            Assert.True(Lit(img, wallet.X, wallet.Y, wallet.Width, 30) > 20, "the wallet's title bar"), client);

        // The watch reports the open wallet: the card's next mission, at its first of two steps.
        const string Next = "Ангар — загляните в ангар станции";
        v = await view.When(x => x.Mission == "ангар" && x.Has(Next) && x.Has("шаг 1 из 2"));
        Assert.Equal("инвентарь_открыт", Waiting());
        var next = v.At(Next);
        var step = v.At("шаг 1 из 2");
        await ShotWhen(shots, "обучение-4-ангар", img =>
        {
            Assert.True(Lit(img, next.X, next.Y, next.Width, next.Height) > 40, "the next mission's head");
            Assert.True(Lit(img, step.X, step.Y, step.Width, step.Height) > 15, "its step count");
        }, client);

        // The comms window from the launcher: the guide's first rule frames it in gold.
        v = await view.Press(v, "[hud_button]", x => x.HudOpen && x.Has("связь: локал · чат"));
        v = await view.Press(v, "связь: локал · чат", x => x.Chat != null && x.Lit("окно:связь"));
        var chat = v.Chat!.Value;
        Assert.True(chat.XMax <= strip.X, $"the comms window {chat} keeps clear of the strip");
        await ShotWhen(shots, "обучение-5-связь", img =>
        {
            int gold = Framed(img, chat);
            Assert.True(gold > 2 * (chat.Width + chat.Height), $"the comms window framed in gold: {gold}");
        }, client);

        // One press arms the restart; the second within its four seconds starts the mission over.
        const string Again = "перезапустить задание", Sure = "точно заново? нажмите ещё раз";
        v = await view.Press(v, Again, x => x.Armed == "ангар" && x.Has(Sure));
        var sure = v.At(Sure);
        await ShotWhen(shots, "обучение-6-точно", img =>
            Assert.True(Lit(img, sure.X, sure.Y, sure.Width, sure.Height) > 40, "the armed button's question"), client);
        const string Said = "задание «Ангар» начато заново";
        int Restarts() => s.Server.Requests.Count(r => r.Path == "/api/training/restart");
        // The picture can outlast the arm on a loaded machine: a press that only armed it again is followed by its second.
        for (int tries = 0; Restarts() == 0; tries++)
        {
            Assert.True(tries < 5, "the mission was never started over: " + File.ReadAllText(viewFile));
            v = view.Now();
            var button = v.Has(Sure) ? v.At(Sure) : v.At(Again);
            // Held past a frame of a loaded machine: a press and release inside one frame are not seen.
            await Click(button.Center.X, button.Center.Y, holdMs: 600 + 600 * tries);
            for (int i = 0; i < 60 && Restarts() == 0 && view.Now().Armed == v.Armed; i++) await Task.Delay(100);
        }
        v = await view.When(x => x.Say == Said && x.Has(Said) && x.Has(Again));
        Assert.Equal("инвентарь_открыт", Waiting());
        Assert.Equal(1, Restarts());
        var said = v.At(Said);
        await ShotWhen(shots, "обучение-7-заново", img =>
            Assert.True(Lit(img, said.X, said.Y, said.Width, said.Height) > 40, "the restart's line"), client);
    }
}

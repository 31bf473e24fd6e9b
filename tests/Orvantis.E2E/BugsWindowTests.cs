using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;
using Xunit;
using static Orvantis.E2E.RealInput;
using static Orvantis.E2E.WindowTestKit;

namespace Orvantis.E2E;

/// <summary>
/// The window "testing" against the stand-in under real input, the pilot being the owner of the
/// reports: similar reports while the title is typed, a screenshot taken without the window, the
/// report sent and opened in the list with its picture, its state changed, and the reply window.
/// </summary>
public class BugsWindowTests
{
    private static readonly Color Panel = Color.FromBytes(10, 18, 32, 255);

    private sealed class View(JsonObject json) : DemoView(json)
    {
        public string Tab => Text("tab");
        public int Frames => Number("frames");
        public int Shots => Number("shots");
        public string Say => Text("say");
        public bool Shown => Flag("shown");
        public bool ReplyOpen => Flag("reply_open");
        public Rect Window => RectOf(Json["window"]!);
        public bool InReply(string text) => Json["reply"]![text] != null;
        public Rect Reply(string text) => RectOf(Json["reply"]![text]!);
    }

    [Fact]
    public async Task SimilarReportsAShotTheSentReportWithItsPictureAStateChangeAndTheReply()
    {
        await using var s = await ClientSession.StartAsync();
        string shots = Path.Combine(s.DataFolder, "снимки");
        string viewFile = Path.Combine(s.DataFolder, "bugs.json");
        lock (s.Server.World.Gate) s.Server.World.Bugs.SetOwner(s.Pid);
        var prefs = new PreferenceStore(Path.Combine(s.DataFolder, "prefs.json"));
        prefs.SetInt("ui_testing_open", 1);
        prefs.SetInt("ui_overview_open", 0);
        prefs.SetFloat("ui_testing_x", 20);
        prefs.SetFloat("ui_testing_y", -60);
        prefs.SetFloat("ui_testing_w", 640);
        prefs.SetFloat("ui_testing_h", 720);
        prefs.Flush();

        using var client = ChildProcess.Start(ChildProcess.Program("tests/Orvantis.E2E.BugsDemo", "Orvantis.E2E.BugsDemo"),
            s.Args("-out=" + viewFile), s.Env);
        await Live(s, client, shots);

        var view = new DemoReader<View>(viewFile, client, j => new View(j));
        View Now() => view.Now();
        Task<View> When(Func<View, bool> done) => view.When(done);
        Task<View> Press(View v, string text, Func<View, bool> done) => view.Press(v, text, done);

        async Task<View> ScrollTo(View v, string text, int notches)
        {
            for (int i = 0; !(v.At(text).Y > 110 && v.At(text).YMax < 780); i++)
            {
                Assert.True(i < 40, $"\"{text}\" never came into view");
                await Wheel(v.Window.Center.X, v.Window.Center.Y, notches);
                v = Now();
            }
            return v;
        }

        // The title typed: after the pause the similar report shows with its vote button.
        var v = await When(x => x.Has("коротко: что не так") && x.Has("снять кадр игры"));
        // Latin letters: xdotool's Cyrillic does not reach the window under Xvfb. A loaded machine can
        // take the first click before the field is ready for it: then the field is clicked again.
        for (int tries = 0; !Now().Has("NullReference"); tries++)
        {
            Assert.True(tries < 3, "the title field never took the typing");
            var hint = Now().At("коротко: что не так");
            await Click(hint.Center.X, hint.Center.Y);
            await Type("NullReference");
            for (int i = 0; i < 30 && !Now().Has("NullReference"); i++) await Task.Delay(100);
        }
        const string Similar = "#11 Вылет клиента: NullReference в окне рынка";
        v = await When(x => x.Has(Similar) && x.Has("у меня то же"));
        var similar = v.At(Similar);
        await ShotWhen(shots, "находки-1-похожие", img =>
        {
            int gold = Count(img, similar.X, similar.Y, similar.Width, similar.Height, c => c.R8 > 200 && c.G8 > 170 && c.B8 < 140);
            Assert.True(gold > 40, $"the similar report's title in the gold of \"новый\": {gold}");
            var vote = v.At("у меня то же");
            Assert.True(Lit(img, vote.X, vote.Y, vote.Width, vote.Height) > 20, "the vote button");
        }, client);

        // A screenshot: the window goes away for that frame and comes back with the thumbnail.
        var window = v.Window;
        var before = await Shot(shots, "находки-до-кадра");
        Assert.True(Share(before, window.X + 10, window.YMax - 150, window.Width - 20, 100, Panel, 8) > 0.3, "the panel where the window stands");
        v = await Press(v, "снять кадр игры", x => x.Frames == 1 && x.Shown && x.Named("picture"));
        var thumb = v.At("[picture]");
        await ShotWhen(shots, "находки-2-кадр", img =>
        {
            Assert.True(thumb.Width > 100 && thumb.Height > 60, $"the thumbnail's size {thumb}");
            Assert.True(Lit(img, thumb.X, thumb.Y, thumb.Width, thumb.Height) > 30, "the thumbnail shows the game");
        }, client);

        // Sent with a description: the list shows the new report on top; opened, its picture arrives.
        var text = v.At("что делали, что ждали, что вышло");
        await Click(text.Center.X, text.Center.Y);
        await Type("crash on open");
        v = await Press(v, "отправить находку", x => x.Tab == "list" && x.Say.StartsWith("находка #") && x.Has("NullReference"));
        long id;
        byte[] stored;
        lock (s.Server.World.Gate)
        {
            var r = s.Server.World.Bugs.Reports[^1];
            id = r.Id;
            stored = Assert.Single(r.Shots);
        }
        Assert.Equal($"находка #{id} отправлена · кадров: 1", v.Say);
        // The server's copy: the game without the window where the window stood.
        var copy = ImageCodec.Decode(stored);
        Assert.Equal((1280, 800), (copy.Width, copy.Height));
        Assert.True(Share(copy, window.X + 10, window.YMax - 150, window.Width - 20, 100, Panel, 8) < 0.05, "no testing panel in the sent picture");

        v = await Press(v, "NullReference", x => x.Shots == 1 && x.Named("shot") && x.At("[shot]").Height > 100 && !x.Has("у меня то же"));
        var shot = v.At("[shot]");
        await ShotWhen(shots, "находки-3-список", img =>
        {
            var title = v.At("NullReference");
            Assert.True(Lit(img, title.X, title.Y, title.Width, title.Height) > 20, "the new report's row");
            Assert.True(Lit(img, shot.X, shot.Y, shot.Width, Math.Min(shot.Height, 760 - shot.Y)) > 100, "its picture from the server");
        }, client);

        // The owner's state buttons are under the picture: the body scrolled down to them, one of them pressed;
        // the reload may leave the row above the view.
        v = await ScrollTo(v, "принят", 2);
        v = await Press(v, "принят", x => x.Say == "состояние: принят");
        v = await ScrollTo(v, "принят", -2);
        var state = v.At("принят");
        await ShotWhen(shots, "находки-4-состояние", img =>
        {
            int blue = Count(img, state.X, state.Y, state.Width, state.Height, c => c.B8 > 180 && c.R8 < 150 && c.G8 > 130);
            Assert.True(blue > 15, $"the state in blue: {blue}");
        }, client);

        // The reply window: the header names the reporter and the report; the answer goes as a letter.
        v = await ScrollTo(v, "✉ ответить письмом", 2);
        v = await Press(v, "✉ ответить письмом", x => x.ReplyOpen && x.InReply("отправить ответ"));
        string head = v.Json["reply"]!.AsObject().Select(p => p.Key).First(k => k.StartsWith("письмо службы мира пилоту "));
        Assert.EndsWith($"· тема: Находка #{id}: NullReference", head);
        var header = v.Reply(head);
        await ShotWhen(shots, "находки-5-ответ", img =>
        {
            Assert.True(Lit(img, header.X, header.Y, header.Width, header.Height) > 20, "the reply's header");
            var send = v.Reply("отправить ответ");
            Assert.True(Lit(img, send.X, send.Y, send.Width, send.Height) > 20, "the send button");
        }, client);
        await Type("Thanks");
        var sendAt = v.Reply("отправить ответ");
        await Click(sendAt.Center.X, sendAt.Center.Y);
        await When(x => x.Say == "ответ отправлен письмом" && !x.ReplyOpen);
        Assert.Contains(s.Server.LogLines, l => l.Contains($"#{id}: NullReference — Thanks"));
    }
}
